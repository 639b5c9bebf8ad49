/*
 * Builds the solid meshes that the random cases cut and keeps each one for reuse. Build looks a
 * case up in a shared cache and on a miss makes the mesh at the origin, then moves it away if the
 * case asks for that. The random sizes come from a generator seeded with the variant, so the same
 * case gives the same mesh in every run. Star prisms and grid boxes are assembled here from vertex
 * lists and pass through Outward, which settles their winding; the other shapes come from the test
 * meshes or the model library.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Cleave.Engine.Rendering;

namespace Cleave.Slicer.Tests.Property;

/// <summary>The closed meshes of the slicing property, built from a case's shape, detail and variant.</summary>
public static class SliceShapes
{
    /// <summary>The game's models that stages make cuttable.</summary>
    public static readonly string[] GameModels =
    {
        "Bomb", "BombFuse", "Bullet", "BulletBlue", "Deco_Bamboo", "Deco_Barrel", "Deco_Cactus",
        "Deco_Crate", "Deco_Lantern", "Deco_Melon", "Deco_StoneLantern", "Deco_Vase",
    };

    static readonly ModelLibrary s_library = new();
    /// <summary>
    /// The key holds the four values that shape the mesh; cases that differ only in their planes
    /// share one entry.
    /// </summary>
    static readonly ConcurrentDictionary<(ShapeKind, int, int, int), Mesh> s_built = new();

    /// <summary>Direction in which meshes are moved away from the origin (not along an axis, so that every coordinate grows).</summary>
    static readonly Vector3 OffsetDirection = Vector3.Normalize(new Vector3(1f, 0.6f, -0.8f));

    /// <summary>The case's mesh (shared between calls: never change it).</summary>
    public static Mesh Build(SliceCase c) => s_built.GetOrAdd((c.Shape, c.Detail, c.Variant, c.OffsetPower), _ => Make(c));

    static Mesh Make(SliceCase c)
    {
        Mesh mesh = MakeAtOrigin(c.Shape, c.Detail, c.Variant);
        // The shift is ten to this power, so 4 moves the mesh 10,000 units, where floats are much
        // coarser; 0 leaves it at the origin rather than moving it by one unit.
        if (c.OffsetPower > 0)
        {
            Vector3 offset = OffsetDirection * MathF.Pow(10f, c.OffsetPower);
            Vector3[] p = mesh.Positions;
            for (int i = 0; i < p.Length; i++) p[i] += offset;
            mesh.Positions = p;
        }
        return mesh;
    }

    static Mesh MakeAtOrigin(ShapeKind shape, int detail, int variant)
    {
        // The order of the draws below is part of each shape: an added or swapped draw changes the
        // mesh that a stored case stands for.
        var random = new Random(variant);
        switch (shape)
        {
            case ShapeKind.Sphere:
                return TestMeshes.Sphere(0.5f + random.NextSingle(), 4 + detail, 3 + detail / 2);
            case ShapeKind.Torus:
                {
                    float major = 1f + random.NextSingle();
                    // The tube's radius is 0.1 to 0.6 of the ring's, so the hole stays open.
                    return TestMeshes.Torus(major, major * (0.1f + 0.5f * random.NextSingle()), 6 + detail, 3 + detail / 2);
                }
            case ShapeKind.Extrusion:
                return StarPrism(3 + detail, random);
            case ShapeKind.Box:
                {
                    var size = new Vector3(0.2f + random.NextSingle() * 2f, 0.2f + random.NextSingle() * 2f, 0.2f + random.NextSingle() * 2f);
                    // Three steps of detail add one cell per side, up to 12: detail 6 gives 3
                    // cells, detail 33 and above give 12.
                    return detail == 0 ? TestMeshes.Box(Vector3.Zero, size) : GridBox(size, Math.Min(1 + detail / 3, 12));
                }
            default:
                // The library's mesh is copied because Make may move the positions of what it
                // gets.
                return s_library.Get(ModelLibrary.PREFIX + GameModels[variant % GameModels.Length])!.Copy();
        }
    }

    /// <summary>
    /// A concave star (a point every 360/<paramref name="points"/> degrees, radii drawn between deep
    /// notches and long arms) extruded along z; each end is fanned from a centre vertex.
    /// </summary>
    public static Mesh StarPrism(int points, Random random)
    {
        var outline = new Vector2[points];
        for (int i = 0; i < points; i++)
        {
            // The jitter is at most 0.2 of a step either way, so the angles keep rising and the
            // outline cannot cross itself. With three points the widest gap is 1.4 × 120 = 168
            // degrees, still under 180, so the centre stays inside and the ends can be fanned from
            // it.
            float angle = (i + 0.4f * (random.NextSingle() - 0.5f)) * MathF.Tau / points;
            float radius = random.Next(3) == 0 ? 0.15f + 0.2f * random.NextSingle() : 0.6f + 0.6f * random.NextSingle();
            outline[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        float depth = 0.2f + 1.5f * random.NextSingle();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        for (int side = 0; side < 2; side++)
        {
            float z = side == 0 ? 0f : depth;
            var n = side == 0 ? -Vector3.UnitZ : Vector3.UnitZ;
            int centre = positions.Count;
            positions.Add(new Vector3(0, 0, z)); normals.Add(n); uvs.Add(Vector2.Zero);
            foreach (Vector2 p in outline) { positions.Add(new Vector3(p, z)); normals.Add(n); uvs.Add(p); }
            for (int i = 0; i < points; i++)
            {
                int a = centre + 1 + i, b = centre + 1 + (i + 1) % points;
                // The two ends face opposite ways, so the same outline is walked in opposite
                // directions.
                if (side == 1) tris.AddRange(new[] { centre, a, b });
                else tris.AddRange(new[] { centre, b, a });
            }
        }
        for (int i = 0; i < points; i++)
        {
            Vector2 p = outline[i], q = outline[(i + 1) % points];
            // The outline runs counter-clockwise, so its edge turned a quarter clockwise points
            // outwards: from (1, 0) to (0, 1) this gives (1, 1) before normalizing. Each wall has
            // four vertices of its own, which keeps its normal flat.
            var n = Vector3.Normalize(new Vector3(q.Y - p.Y, p.X - q.X, 0));
            int b = positions.Count;
            positions.Add(new Vector3(p, 0)); positions.Add(new Vector3(q, 0));
            positions.Add(new Vector3(q, depth)); positions.Add(new Vector3(p, depth));
            for (int k = 0; k < 4; k++) { normals.Add(n); uvs.Add(new Vector2(k & 1, k >> 1)); }
            tris.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        return Outward("Star prism", positions, normals, uvs, tris);
    }

    /// <summary>A box whose faces are grids of <paramref name="cells"/> × <paramref name="cells"/> quads (vertices shared within a face, seams along the box's edges).</summary>
    public static Mesh GridBox(Vector3 size, int cells)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        Vector3 h = size * 0.5f;
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            int b = positions.Count;
            for (int i = 0; i <= cells; i++)
                for (int j = 0; j <= cells; j++)
                {
                    // The ends come out as exactly -1 and 1, so faces that meet at an edge put
                    // their separate vertices at the same positions and the box is closed.
                    float s = -1f + 2f * i / cells, t = -1f + 2f * j / cells;
                    positions.Add((n + u * s + v * t) * h);
                    normals.Add(n);
                    uvs.Add(new Vector2(s, t));
                }
            for (int i = 0; i < cells; i++)
                for (int j = 0; j < cells; j++)
                {
                    // A row holds cells + 1 vertices: with 3 cells, i = 1 and j = 2 give a = b + 6
                    // and, one row on, c = b + 10.
                    int a = b + i * (cells + 1) + j, c = a + cells + 1;
                    // Alternate diagonals, as authored grids often have.
                    if (((i + j) & 1) == 0) tris.AddRange(new[] { a, c, c + 1, a, c + 1, a + 1 });
                    else tris.AddRange(new[] { a, c, a + 1, a + 1, c, c + 1 });
                }
        }
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        return Outward("Grid box", positions, normals, uvs, tris);
    }

    /// <summary>A mesh of these lists, every triangle wound to face outwards.</summary>
    static Mesh Outward(string name, List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs, List<int> tris)
    {
        int[] t = tris.ToArray();
        // Each triangle is turned to agree with its face's normal.
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = positions[t[i]], b = positions[t[i + 1]], c = positions[t[i + 2]];
            // The first corner's normal can speak for the whole triangle because the builders
            // share no vertex between faces of different direction. Two corners are swapped when
            // the winding disagrees.
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), normals[t[i]]) < 0) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        }
        var mesh = new Mesh(name) { Positions = positions.ToArray(), Normals = normals.ToArray(), Uvs = uvs.ToArray() };
        mesh.SetTriangles(t, 0);
        return mesh;
    }
}
