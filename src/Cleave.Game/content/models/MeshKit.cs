using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;

/// <summary>
/// Builds flat-shaded low-poly meshes from primitives, each face with its own colour. Every
/// triangle gets three vertices of its own (face normal, face colour), so the look stays faceted
/// whatever the renderer does with normals. Front faces wind clockwise seen from outside (the
/// engine is left-handed: +X right, +Y up, +Z forward). Each primitive is closed and computes each
/// corner once, so shared edges meet at bit-identical positions: the slicer welds cut outlines by
/// position and caps them, and a closed part of a mesh stays closed after a cut.
/// </summary>
public sealed class MeshKit
{
    readonly List<Vector3> _positions = new();
    readonly List<Vector3> _normals = new();
    readonly List<Color> _colors = new();
    readonly List<int> _triangles = new();

    public int TriangleCount => _triangles.Count / 3;

    /// <summary>One triangle a → b → c, clockwise seen from its front.</summary>
    public MeshKit Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        // (b − a) × (c − a) points out of a clockwise front in a left-handed frame.
        Vector3 n = MathUtil.NormalizeSafe(Vector3.Cross(b - a, c - a));
        int i = _positions.Count;
        _positions.Add(a); _positions.Add(b); _positions.Add(c);
        _normals.Add(n); _normals.Add(n); _normals.Add(n);
        _colors.Add(color); _colors.Add(color); _colors.Add(color);
        _triangles.Add(i); _triangles.Add(i + 1); _triangles.Add(i + 2);
        return this;
    }

    /// <summary>A quad a → b → c → d, clockwise seen from its front.</summary>
    public MeshKit Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Triangle(a, b, c, color);
        return Triangle(a, c, d, color);
    }

    /// <summary>A box of <paramref name="size"/> centred on the pose's origin; one colour per face or one for all.</summary>
    public MeshKit Box(Matrix4x4 pose, Vector3 size, Color color) => BevelBox(pose, size, 0f, color, color);

    /// <summary>
    /// A box whose edges are cut by <paramref name="bevel"/> (0: a plain box). The six big faces
    /// get <paramref name="color"/>, the bevels <paramref name="bevelColor"/>.
    /// </summary>
    public MeshKit BevelBox(Matrix4x4 pose, Vector3 size, float bevel, Color color, Color bevelColor)
    {
        Vector3 h = size * 0.5f;
        bevel = Math.Clamp(bevel, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.95f);
        if (bevel <= 0f)
        {
            Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), pose);
            Vector3 a = P(-1, -1, -1), b = P(1, -1, -1), c = P(1, 1, -1), d = P(-1, 1, -1);
            Vector3 e = P(-1, -1, 1), f = P(1, -1, 1), g = P(1, 1, 1), k = P(-1, 1, 1);
            Quad(a, d, c, b, color);   // −Z
            Quad(e, f, g, k, color);   // +Z
            Quad(a, e, k, d, color);   // −X
            Quad(b, c, g, f, color);   // +X
            Quad(d, k, g, c, color);   // +Y
            Quad(a, b, f, e, color);   // −Y
            return this;
        }
        // A bevelled box is the convex hull of three boxes, each shrunk by the bevel along two axes.
        Vector3 i = h - new Vector3(bevel);
        Vector3 V(int sx, int sy, int sz, int axis)
        {
            // Corner (sx, sy, sz) of the box pushed out along one axis only.
            var p = new Vector3(sx * i.X, sy * i.Y, sz * i.Z);
            if (axis == 0) p.X = sx * h.X; else if (axis == 1) p.Y = sy * h.Y; else p.Z = sz * h.Z;
            return Vector3.Transform(p, pose);
        }
        // The box is convex about its centre: every face is turned to face away from it.
        Vector3 o = Vector3.Transform(Vector3.Zero, pose);
        for (int s = -1; s <= 1; s += 2)
        {
            QuadOut(o, V(s, -1, -1, 0), V(s, 1, -1, 0), V(s, 1, 1, 0), V(s, -1, 1, 0), color);
            QuadOut(o, V(-1, s, -1, 1), V(-1, s, 1, 1), V(1, s, 1, 1), V(1, s, -1, 1), color);
            QuadOut(o, V(-1, -1, s, 2), V(-1, 1, s, 2), V(1, 1, s, 2), V(1, -1, s, 2), color);
        }
        // Edge bevels (12) and corner triangles (8).
        for (int a = -1; a <= 1; a += 2)
            for (int b = -1; b <= 1; b += 2)
            {
                QuadOut(o, V(-1, a, b, 1), V(1, a, b, 1), V(1, a, b, 2), V(-1, a, b, 2), bevelColor);
                QuadOut(o, V(a, -1, b, 0), V(a, -1, b, 2), V(a, 1, b, 2), V(a, 1, b, 0), bevelColor);
                QuadOut(o, V(a, b, -1, 0), V(a, b, 1, 0), V(a, b, 1, 1), V(a, b, -1, 1), bevelColor);
                for (int c = -1; c <= 1; c += 2)
                    TriangleOut(o, V(a, b, c, 0), V(a, b, c, 1), V(a, b, c, 2), bevelColor);
            }
        return this;
    }

    /// <summary>A quad of a convex solid around <paramref name="inside"/>, turned to face away from it.</summary>
    public MeshKit QuadOut(Vector3 inside, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        return Vector3.Dot(n, a - inside) >= 0f ? Quad(a, b, c, d, color) : Quad(a, d, c, b, color);
    }

    /// <summary>A triangle of a convex solid around <paramref name="inside"/>, turned to face away from it.</summary>
    public MeshKit TriangleOut(Vector3 inside, Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        return Vector3.Dot(n, a - inside) >= 0f ? Triangle(a, b, c, color) : Triangle(a, c, b, color);
    }

    /// <summary>
    /// A solid of revolution about the pose's +Y axis: <paramref name="profile"/> lists (radius, height)
    /// from the bottom up; a radius of 0 closes the solid in a point, otherwise the ends get flat
    /// caps. <paramref name="colorAt"/> colours the band above profile point i (null: one colour).
    /// </summary>
    public MeshKit Lathe(Matrix4x4 pose, IReadOnlyList<Vector2> profile, int segments, Color color,
        Func<int, Color>? colorAt = null, Color? capColor = null, float twist = 0f)
    {
        int n = profile.Count;
        if (n < 2 || segments < 3) throw new ArgumentException("a lathe needs two profile points and three segments");
        var rings = new Vector3[n][];
        for (int r = 0; r < n; r++)
        {
            rings[r] = new Vector3[segments];
            float turn = twist * r;
            for (int s = 0; s < segments; s++)
            {
                float a = MathF.Tau * s / segments + turn;
                var p = new Vector3(MathF.Cos(a) * profile[r].X, profile[r].Y, MathF.Sin(a) * profile[r].X);
                rings[r][s] = Vector3.Transform(p, pose);
            }
        }
        Vector3 bottomCentre = Vector3.Transform(new Vector3(0, profile[0].Y, 0), pose);
        Vector3 topCentre = Vector3.Transform(new Vector3(0, profile[n - 1].Y, 0), pose);
        for (int r = 0; r + 1 < n; r++)
        {
            Color c = colorAt?.Invoke(r) ?? color;
            bool lowPoint = profile[r].X <= 0f, highPoint = profile[r + 1].X <= 0f;
            for (int s = 0; s < segments; s++)
            {
                int t = (s + 1) % segments;
                Vector3 a = rings[r][s], b = rings[r][t], cc = rings[r + 1][t], d = rings[r + 1][s];
                // Seen from outside, going up and around (angle grows toward +Z from +X): a, d, cc, b is clockwise.
                if (lowPoint && highPoint) continue;
                if (lowPoint) Triangle(bottomCentre, d, cc, c);
                else if (highPoint) Triangle(a, topCentre, b, c);
                else Quad(a, d, cc, b, c);
            }
        }
        Color cap = capColor ?? color;
        if (profile[0].X > 0f)
            for (int s = 0; s < segments; s++) Triangle(bottomCentre, rings[0][s], rings[0][(s + 1) % segments], cap);
        if (profile[n - 1].X > 0f)
            for (int s = 0; s < segments; s++) Triangle(topCentre, rings[n - 1][(s + 1) % segments], rings[n - 1][s], cap);
        return this;
    }

    /// <summary>A prism of <paramref name="segments"/> sides standing on the pose's origin, along +Y.</summary>
    public MeshKit Cylinder(Matrix4x4 pose, float radius, float height, int segments, Color color, Color? capColor = null) =>
        Lathe(pose, new[] { new Vector2(radius, 0f), new Vector2(radius, height) }, segments, color, capColor: capColor);

    /// <summary>A frustum (top radius 0: a cone) standing on the pose's origin, along +Y.</summary>
    public MeshKit Cone(Matrix4x4 pose, float bottomRadius, float topRadius, float height, int segments, Color color, Color? capColor = null) =>
        Lathe(pose, new[] { new Vector2(bottomRadius, 0f), new Vector2(topRadius, height) }, segments, color, capColor: capColor);

    /// <summary>A low-poly ball: a lathe of <paramref name="stacks"/> bands from pole to pole, centred on the pose's origin.</summary>
    public MeshKit Sphere(Matrix4x4 pose, float radius, int segments, int stacks, Color color, Func<int, Color>? bandColor = null)
    {
        var profile = new Vector2[stacks + 1];
        for (int i = 0; i <= stacks; i++)
        {
            float phi = MathF.PI * i / stacks;
            profile[i] = new Vector2(i == 0 || i == stacks ? 0f : MathF.Sin(phi) * radius, -MathF.Cos(phi) * radius);
        }
        return Lathe(pose, profile, segments, color, bandColor);
    }

    /// <summary>An icosphere (20 faces, each split <paramref name="subdivisions"/> times), centred on the pose's origin.</summary>
    public MeshKit Icosphere(Matrix4x4 pose, float radius, int subdivisions, Color color, Func<Vector3, Color>? colorOf = null)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < v.Count; i++) v[i] = Vector3.Normalize(v[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int s = 0; s < subdivisions; s++)
        {
            var mid = new Dictionary<long, int>();
            int Mid(int a, int b)
            {
                long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                if (mid.TryGetValue(key, out int m)) return m;
                v.Add(Vector3.Normalize((v[a] + v[b]) * 0.5f));
                return mid[key] = v.Count - 1;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        var world = v.ConvertAll(p => Vector3.Transform(p * radius, pose));
        foreach (var (a, b, c) in faces)
        {
            Color col = colorOf?.Invoke(Vector3.Normalize(v[a] + v[b] + v[c])) ?? color;
            Triangle(world[a], world[b], world[c], col);
        }
        return this;
    }

    /// <summary>A capsule along the pose's +Y from 0 to <paramref name="length"/> (the ends' centres), radius <paramref name="radius"/>.</summary>
    public MeshKit Capsule(Matrix4x4 pose, float radius, float length, int segments, int capStacks, Color color, Color? endColor = null)
    {
        var profile = new List<Vector2>();
        for (int i = 0; i <= capStacks; i++)
        {
            float phi = MathF.PI * 0.5f * i / capStacks;
            profile.Add(new Vector2(i == 0 ? 0f : MathF.Sin(phi) * radius, -MathF.Cos(phi) * radius));
        }
        for (int i = 0; i <= capStacks; i++)
        {
            float phi = MathF.PI * 0.5f * i / capStacks;
            profile.Add(new Vector2(i == capStacks ? 0f : MathF.Cos(phi) * radius, length + MathF.Sin(phi) * radius));
        }
        int band = capStacks;
        Color end = endColor ?? color;
        return Lathe(pose, profile, segments, color, r => r < band - 1 || r > band + 1 ? end : color);
    }

    /// <summary>A ring about the pose's +Y axis: <paramref name="major"/> radius to the tube's centre, <paramref name="minor"/> the tube's.</summary>
    public MeshKit Torus(Matrix4x4 pose, float major, float minor, int segments, int sides, Color color)
    {
        var ring = new Vector3[segments, sides];
        for (int s = 0; s < segments; s++)
        {
            float a = MathF.Tau * s / segments;
            for (int k = 0; k < sides; k++)
            {
                float b = MathF.Tau * k / sides;
                float r = major + MathF.Cos(b) * minor;
                ring[s, k] = Vector3.Transform(new Vector3(MathF.Cos(a) * r, MathF.Sin(b) * minor, MathF.Sin(a) * r), pose);
            }
        }
        for (int s = 0; s < segments; s++)
        {
            int s1 = (s + 1) % segments;
            for (int k = 0; k < sides; k++)
            {
                int k1 = (k + 1) % sides;
                Quad(ring[s, k], ring[s, k1], ring[s1, k1], ring[s1, k], color);
            }
        }
        return this;
    }

    /// <summary>
    /// A prism from a polygon in the pose's XY plane (counter-clockwise seen from −Z, i.e. from
    /// the front of a camera looking along +Z), pushed from z = −depth/2 to +depth/2. The polygon
    /// must be convex or star-shaped about its first point's fan (the caps are fanned from point 0).
    /// </summary>
    public MeshKit Extrude(Matrix4x4 pose, IReadOnlyList<Vector2> polygon, float depth, Color color, Color? sideColor = null)
    {
        int n = polygon.Count;
        if (n < 3) throw new ArgumentException("an extrusion needs a polygon of three points");
        float h = depth * 0.5f;
        var front = new Vector3[n];
        var back = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            front[i] = Vector3.Transform(new Vector3(polygon[i].X, polygon[i].Y, -h), pose);
            back[i] = Vector3.Transform(new Vector3(polygon[i].X, polygon[i].Y, h), pose);
        }
        // A camera at −Z looking along +Z sees the polygon counter-clockwise; the front cap faces
        // that camera and must wind clockwise to it, so its fan runs backwards.
        for (int i = 1; i + 1 < n; i++) Triangle(front[0], front[i + 1], front[i], color);
        for (int i = 1; i + 1 < n; i++) Triangle(back[0], back[i], back[i + 1], color);
        Color side = sideColor ?? color;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Quad(front[i], front[j], back[j], back[i], side);
        }
        return this;
    }

    /// <summary>Appends every triangle of <paramref name="other"/>.</summary>
    public MeshKit Append(MeshKit other)
    {
        int offset = _positions.Count;
        _positions.AddRange(other._positions);
        _normals.AddRange(other._normals);
        _colors.AddRange(other._colors);
        foreach (int t in other._triangles) _triangles.Add(t + offset);
        return this;
    }

    /// <summary>The mesh of everything added so far.</summary>
    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Positions = _positions.ToArray(),
            Normals = _normals.ToArray(),
            Colors = _colors.ToArray(),
            Uvs = new Vector2[_positions.Count],
        };
        mesh.SetTriangles(_triangles.ToArray(), 0);
        return mesh;
    }

    /// <summary>Placement helpers: a pose from a position, Euler degrees and a scale.</summary>
    public static Matrix4x4 Pose(Vector3 position, Vector3 euler = default, float scale = 1f) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(euler)) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 Pose(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
}
