/*
 * Tests the slicer on known shapes, where volumes, cap areas and attributes can be worked out, and
 * on seeded random planes. The usual path is to build a mesh, split it into a front and a back
 * buffer, and then measure the pieces with the mesh checks: closed surface, volume, area and
 * duplicate vertices. Several tests feed pieces back in as input, since a cut piece must be as
 * good a starting point as a fresh mesh. Throughout, the cap is read as the last sub-mesh of a
 * piece, so that order is part of what is tested.
 */
using System.Numerics;
using Cleave.Engine.Rendering;

namespace Cleave.Slicer.Tests;

/// <summary>
/// Fixed cuts with exact expectations. The theory rows name their meshes, and the tests build them
/// from the name.
/// </summary>
public class SplitTests
{
    /// <summary>
    /// At 10,000 neighbouring floats lie about 0.001 apart, so a mesh of unit size there has only
    /// about a thousand steps per unit to place its vertices on.
    /// </summary>
    static readonly Vector3 Far = new(10_000f, 10_000f, 10_000f);

    /// <summary>
    /// Each call builds a new mesh. An unknown name throws, so a misspelt row fails instead of
    /// testing another shape.
    /// </summary>
    static Mesh Make(string name) => name switch
    {
        "box" => TestMeshes.Box(Vector3.Zero, new Vector3(2, 2, 2)),
        "flat box" => TestMeshes.Box(new Vector3(0.5f, 0, 0), new Vector3(3, 0.5f, 1)),
        "L" => TestMeshes.LPrism(),
        "torus" => TestMeshes.Torus(2f, 0.5f, 32, 16),
        "sphere" => TestMeshes.Sphere(1f, 24, 12),
        "far sphere" => TestMeshes.Sphere(1f, 24, 12, Far),
        "far box" => TestMeshes.Box(Far, new Vector3(2, 2, 2)),
        _ => throw new ArgumentException(name),
    };

    /// <summary>Mesh, plane point, plane normal: cuts that must each give two closed pieces.</summary>
    public static TheoryData<string, Vector3, Vector3> Cuts => new()
    {
        { "box", new(0, 0.3f, 0), new(0, 1, 0) },
        { "box", new(0.1f, 0.2f, -0.3f), new(1, 2, 3) },
        // Through the box's diagonal: the plane holds four corners and two edges.
        { "box", Vector3.Zero, new(1, 0, -1) },
        // Through the middle: on the plane lie the midpoints the side faces' diagonals cross.
        { "box", Vector3.Zero, new(0, 0, 1) },
        { "flat box", new(0.2f, 0, 0), new(1, 0.05f, 0) },
        { "L", new(0, 0, 0.5f), new(0, 0, 1) },
        { "L", new(1, 1, 0), new(1, 1, 0.3f) },
        // Along the inner step of the L: the plane holds a whole wall.
        { "L", new(1, 0, 0), new(1, 0, 0) },
        { "L", new(0, 1.5f, 0), new(0, -1, 0) },
        { "torus", new(0, 0.1f, 0), new(0, 1, 0) },
        // Through the tube's vertex rings: exactly through vertices.
        { "torus", Vector3.Zero, new(0, 1, 0) },
        { "torus", Vector3.Zero, new(1, 0, 0) },
        { "torus", new(0.3f, 0, 0), new(1, 0.2f, 0.1f) },
        { "sphere", Vector3.Zero, new(0, 1, 0) },
        { "sphere", new(0.2f, 0.1f, 0), new(0.3f, -1, 0.7f) },
        { "far sphere", Far + new Vector3(0.1f, 0, 0), new(1, 1, 0) },
        { "far box", Far, new(1, 0, -1) },
    };

    /// <summary>
    /// One cut is held to the whole contract: both pieces closed, on their own side, adding up to
    /// the input's volume, capped with outward faces and free of duplicate vertices.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cuts))]
    public void Pieces_are_closed_lie_on_their_side_and_keep_the_volume(string name, Vector3 point, Vector3 normal)
    {
        Mesh mesh = Make(name);
        var plane = new CutPlane(point, normal);
        var slicer = new MeshSlicer();
        var front = new MeshBuffer();
        var back = new MeshBuffer();

        Assert.True(slicer.Split(mesh, plane, front, back));

        Assert.Null(MeshChecks.ClosedFault(front));
        Assert.Null(MeshChecks.ClosedFault(back));
        double whole = MeshChecks.Volume(mesh), vf = MeshChecks.Volume(front), vb = MeshChecks.Volume(back);
        // The sum below would also accept one piece with all the volume and one with none, so each
        // must have some.
        Assert.True(vf > 0 && vb > 0, $"volumes {vf}, {vb}");
        // The tolerance scales with the mesh: the box of volume 8 may be off by 0.00008.
        Assert.Equal(whole, vf + vb, whole * 1e-5);
        // A vertex counts as on the plane within a small part of the mesh's size, or a few float
        // steps at its distance from the origin: by that much a piece may reach over.
        Vector3 far = Vector3.Max(Vector3.Abs(mesh.Bounds.Min), Vector3.Abs(mesh.Bounds.Max));
        // The larger allowance counts. For the far box the first term scales with its size, 2, and
        // the second with its farthest coordinate, 10,001. Both constants belong to the slicer, so
        // the test follows when they change.
        float onPlane = MathF.Max(MeshSlicer.PLANE_EPSILON * MathF.Max(mesh.Bounds.Size.X, MathF.Max(mesh.Bounds.Size.Y, mesh.Bounds.Size.Z)), MeshSlicer.FLOAT_STEPS_EPSILON * MathF.Max(far.X, MathF.Max(far.Y, far.Z)));
        AssertOnSide(front, plane, +1, onPlane * 1.5f);
        AssertOnSide(back, plane, -1, onPlane * 1.5f);
        // The front piece lies on the side the normal points to, so its cap looks back against the
        // normal; the back piece's cap looks along it.
        AssertCapFacesOut(front, plane.Normal * -1);
        AssertCapFacesOut(back, plane.Normal);
        Assert.Equal(0, MeshChecks.DuplicateVertices(front));
        Assert.Equal(0, MeshChecks.DuplicateVertices(back));
    }

    /// <summary>
    /// The sign turns the distance so that the piece's own side is positive. For the back piece a
    /// vertex at -0.5 becomes 0.5 and passes, while one at 0.5 becomes -0.5 and fails.
    /// </summary>
    static void AssertOnSide(MeshBuffer piece, CutPlane plane, int sign, float tolerance)
    {
        for (int i = 0; i < piece.VertexCount; i++)
        {
            float d = plane.GetDistance(piece.Positions[i]) * sign;
            Assert.True(d >= -tolerance, $"vertex {i} at {piece.Positions[i]} lies {d} on the wrong side");
        }
    }

    static void AssertCapFacesOut(MeshBuffer piece, Vector3 outward)
    {
        int cap = piece.SubMeshCount - 1;
        ReadOnlySpan<int> t = piece.GetTriangles(cap);
        // Without this an empty cap would pass, as the loop below would have nothing to check.
        Assert.True(t.Length > 0, "no cap");
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = piece.Positions[t[i]], b = piece.Positions[t[i + 1]], c = piece.Positions[t[i + 2]];
            Vector3 n = MeshChecks.FaceNormal(a, b, c);
            // The winding is tested by its sign only, while the stored normals must match the
            // direction to five decimals. The two can disagree, so both are looked at.
            Assert.True(Vector3.Dot(n, outward) > 0, $"cap triangle {i / 3} faces {n}, not {outward}");
            for (int k = 0; k < 3; k++)
            {
                Assert.Equal(outward.X, piece.Normals[t[i + k]].X, 5);
                Assert.Equal(outward.Y, piece.Normals[t[i + k]].Y, 5);
                Assert.Equal(outward.Z, piece.Normals[t[i + k]].Z, 5);
            }
        }
    }

    /// <summary>Area of a regular polygon of <paramref name="sides"/> sides and circumradius <paramref name="r"/>.</summary>
    static double PolygonArea(int sides, double r) => 0.5 * sides * r * r * Math.Sin(2 * Math.PI / sides);

    /// <summary>Radii where a torus tube's polygon meets the height <paramref name="h"/> (inner, outer).</summary>
    static (double inner, double outer) TubeRadii(double major, double minor, int tube, double h)
    {
        // Collects the radius at each tube edge that meets the height. The tube is a polygon, so
        // the crossing is interpolated along the straight edge. With radii 2 and 0.5, 16 sides and
        // h = 0.13, the outer edge runs from height 0 to 0.1913, t is 0.679 and the radius about
        // 2.474; the inner one is about 1.526.
        var found = new List<double>();
        for (int j = 0; j < tube; j++)
        {
            double v0 = 2 * Math.PI * j / tube, v1 = 2 * Math.PI * (j + 1) / tube;
            double y0 = minor * Math.Sin(v0), y1 = minor * Math.Sin(v1);
            // Equal signs mean the edge stays on one side, and a level edge would divide by zero.
            // An edge that ends exactly at h is kept, so a radius may be found twice, which does
            // not change the minimum or maximum.
            if ((y0 - h) * (y1 - h) > 0 || y0 == y1) continue;
            double t = (h - y0) / (y1 - y0);
            found.Add(major + minor * (Math.Cos(v0) + (Math.Cos(v1) - Math.Cos(v0)) * t));
        }
        // Both calls throw on an empty list, so h must lie within the tube's height.
        return (found.Min(), found.Max());
    }

    /// <summary>
    /// Rows with area 0 get their expected value in the test, where it is computed from the radii
    /// of the mesh built there.
    /// </summary>
    public static TheoryData<string, double> CapCases => new()
    {
        // The L's cross-section: the concave L itself, area 3.
        { "L across its depth", 3.0 },
        // A torus cut along its ring: an annulus, the hole left open.
        { "torus ring", 0 },
        { "torus ring off the vertices", 0 },
        // A torus cut through its axis: two separate discs.
        { "torus through the axis", 2 * PolygonArea(16, 0.5) },
        { "far L", 3.0 },
        // A ring inside the hole of a bigger ring: an island within a hole, each with its own hole.
        { "nested rings", 0 },
        // Two rings side by side: two outlines, each with a hole.
        { "rings side by side", 0 },
    };

    /// <summary>
    /// The area shows both kinds of error: a filled hole makes the cap too large, a lost outline
    /// too small.
    /// </summary>
    [Theory]
    [MemberData(nameof(CapCases))]
    public void Caps_fill_exactly_the_cross_section(string name, double expected)
    {
        Mesh mesh;
        CutPlane plane;
        switch (name)
        {
            case "L across its depth":
                mesh = TestMeshes.LPrism(); plane = new(new(0, 0, 0.5f), Vector3.UnitZ); break;
            case "far L":
                mesh = TestMeshes.Prism(new Vector2[] { new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2) }, 1f, Far);
                plane = new(Far + new Vector3(0, 0, 0.37f), Vector3.UnitZ); break;
            case "torus ring":
                mesh = TestMeshes.Torus(2f, 0.5f, 32, 16); plane = new(Vector3.Zero, Vector3.UnitY);
                // At height 0 the tube reaches 2 ± 0.5, so the ring lies between radii 2.5 and
                // 1.5. The 32-sided polygons give about 12.49 where true circles would give 12.57,
                // too far off for the tolerance below.
                expected = PolygonArea(32, 2.5) - PolygonArea(32, 1.5); break;
            case "torus ring off the vertices":
                mesh = TestMeshes.Torus(2f, 0.5f, 32, 16); plane = new(new(0, 0.13f, 0), Vector3.UnitY);
                var (inner, outer) = TubeRadii(2, 0.5, 16, 0.13);
                expected = PolygonArea(32, outer) - PolygonArea(32, inner); break;
            case "nested rings":
                mesh = TestMeshes.Combine(TestMeshes.Torus(3f, 0.5f, 32, 16), TestMeshes.Torus(1.2f, 0.4f, 32, 16));
                plane = new(Vector3.Zero, Vector3.UnitY);
                // The outer ring spans radii 2.5 to 3.5 and the inner one 0.8 to 1.6, so the inner
                // ring lies inside the hole without touching it, and the two areas add.
                expected = PolygonArea(32, 3.5) - PolygonArea(32, 2.5) + PolygonArea(32, 1.6) - PolygonArea(32, 0.8); break;
            case "rings side by side":
                mesh = TestMeshes.Combine(TestMeshes.Torus(1f, 0.3f, 32, 16, new Vector3(-1.5f, 0, 0)), TestMeshes.Torus(1f, 0.3f, 32, 16, new Vector3(1.5f, 0, 0)));
                plane = new(Vector3.Zero, Vector3.UnitY);
                // Each ring reaches 1.3 from a centre at x = ±1.5, which leaves a gap of 0.4
                // between them.
                expected = 2 * (PolygonArea(32, 1.3) - PolygonArea(32, 0.7)); break;
            // This takes the row through the axis, whose expected area comes from the table.
            default:
                // The ring's segments put vertex columns at ±z, so the plane x = 0 meets the tube polygons exactly.
                mesh = TestMeshes.Torus(2f, 0.5f, 32, 16); plane = new(Vector3.Zero, Vector3.UnitX); break;
        }
        var front = new MeshBuffer();
        var back = new MeshBuffer();
        Assert.True(new MeshSlicer().Split(mesh, plane, front, back));

        int cap = front.SubMeshCount - 1;
        // The cut adds one sub-mesh to those of the input, however many separate regions the cap
        // has.
        Assert.Equal(mesh.SubMeshCount + 1, front.SubMeshCount);
        Assert.Equal(expected, MeshChecks.Area(front, cap), expected * 1e-4);
        Assert.Equal(expected, MeshChecks.Area(back, cap), expected * 1e-4);
        Assert.Null(MeshChecks.ClosedFault(front));
        Assert.Null(MeshChecks.ClosedFault(back));
    }

    /// <summary>
    /// Each round cuts every piece so far with the next plane, so the second and third planes also
    /// run through caps made by earlier cuts.
    /// </summary>
    [Fact]
    public void Three_generations_of_cuts_stay_closed_and_keep_the_volume()
    {
        Mesh whole = TestMeshes.Torus(2f, 0.6f, 40, 20, new Vector3(3, -2, 5));
        double volume = MeshChecks.Volume(whole);
        var slicer = new MeshSlicer();
        var pieces = new List<MeshBuffer>();
        var input = new MeshBuffer();
        input.CopyFrom(whole);
        var current = new List<MeshBuffer> { input };
        var planes = new[]
        {
            new CutPlane(new(3, -2, 5), new(1, 0.2f, 0)),
            new CutPlane(new(3.3f, -1.9f, 5.4f), new(0.1f, 1, 0.4f)),
            new CutPlane(new(2.9f, -2.05f, 4.3f), new(-0.3f, 0.5f, 1)),
        };
        foreach (CutPlane plane in planes)
        {
            var next = new List<MeshBuffer>();
            foreach (MeshBuffer piece in current)
            {
                var f = new MeshBuffer();
                var b = new MeshBuffer();
                // A piece the plane misses is carried over whole; dropping it would break the
                // volume sum at the end.
                if (!slicer.Split(piece, plane, f, b)) { next.Add(piece); continue; }
                next.Add(f);
                next.Add(b);
            }
            current = next;
        }
        // Three planes give at most 8 pieces. At least 6 are required, so the checks below cannot
        // pass on a mesh that was hardly cut.
        Assert.True(current.Count >= 6, $"{current.Count} pieces");
        foreach (MeshBuffer piece in current)
        {
            Assert.Null(MeshChecks.ClosedFault(piece));
            Assert.True(MeshChecks.Volume(piece) > 0);
            // One cap sub-mesh per cut the piece went through.
            Assert.InRange(piece.SubMeshCount, 2, 4);
        }
        // Some piece must have gone through all three cuts: its surface plus three caps.
        Assert.Contains(current, p => p.SubMeshCount == 4);
        Assert.Equal(volume, current.Sum(MeshChecks.Volume), volume * 1e-5);
    }

    /// <summary>
    /// The box spans -1 to 1, so the first two planes lie clear of it. The last row has no
    /// direction at all, and the slicer must refuse it like a miss.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Misses => new()
    {
        { new(0, 5, 0), new(0, 1, 0) },
        { new(0, -5, 0), new(0, 1, 0) },
        // Along a face: everything lies on one side or in the plane.
        { new(0, 1, 0), new(0, 1, 0) },
        { new(0, 1, 0), new(0, -1, 0) },
        { new(0, 0, 0), new(0, 0, 0) },
    };

    /// <summary>
    /// Both ways into the slicer must report the failure by returning false, not by throwing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Misses))]
    public void A_plane_that_does_not_divide_the_mesh_fails(Vector3 point, Vector3 normal)
    {
        Mesh box = TestMeshes.Box(Vector3.Zero, new Vector3(2, 2, 2));
        Assert.False(new MeshSlicer().Split(box, new CutPlane(point, normal), new MeshBuffer(), new MeshBuffer()));
        Assert.False(MeshSlicer.TrySplit(box, new CutPlane(point, normal), out _, out _));
    }

    /// <summary>
    /// Each attribute is made a linear function of position, so the right value at any new vertex
    /// can be read from where that vertex lies.
    /// </summary>
    [Fact]
    public void New_vertices_interpolate_the_attributes_and_the_input_is_unchanged()
    {
        // Colours and uvs that vary linearly over each face: interpolation must land exactly on them.
        Mesh box = TestMeshes.Box(new Vector3(0.5f, 0.5f, 0.5f), Vector3.One);
        // The box spans 0 to 1 on each axis, so positions serve directly as colours, and y and 1 -
        // y as bone weights that add up to 1.
        box.Colors = box.Positions.Select(p => new Color(p.X, p.Y, p.Z, 1)).ToArray();
        box.BoneWeights = box.Positions.Select(p => new BoneWeight { Bone0 = 1, Weight0 = p.Y, Bone1 = 2, Weight1 = 1 - p.Y }).ToArray();
        box.BindPoses = new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0), Matrix4x4.CreateTranslation(0, -2, 0) };
        // Clones hold the state before the cut, since comparing the mesh's arrays with themselves
        // would prove nothing.
        Vector3[] positions = (Vector3[])box.Positions.Clone();
        int[] tris = (int[])box.GetTriangles(0).Clone();
        int version = box.Version;

        var front = new MeshBuffer();
        var back = new MeshBuffer();
        Assert.True(new MeshSlicer().Split(box, new CutPlane(new(0, 0.3f, 0), new(0.2f, 1, 0.1f)), front, back));

        foreach (MeshBuffer piece in new[] { front, back })
        {
            Assert.True(piece.HasColors && piece.HasBoneWeights && piece.HasUvs && piece.HasNormals);
            ReadOnlySpan<int> surface = piece.GetTriangles(0);
            // Only vertices of the original surface are taken, each once. Cap vertices have a
            // colour of their own and would not follow the position.
            var used = new HashSet<int>(surface.ToArray());
            foreach (int i in used)
            {
                Vector3 p = piece.Positions[i];
                Color c = piece.Colors[i];
                Assert.Equal(p.X, c.R, 4);
                Assert.Equal(p.Y, c.G, 4);
                Assert.Equal(p.Z, c.B, 4);
                Assert.Equal(1f, piece.Normals[i].Length(), 4);
                BoneWeight w = piece.BoneWeights[i];
                // Bone 1 may sit in either of the first two slots, and if it is in neither its
                // weight counts as 0. At y = 0.3 both (1: 0.3, 2: 0.7) and the reverse order pass.
                float w1 = w.Bone0 == 1 ? w.Weight0 : w.Bone1 == 1 ? w.Weight1 : 0;
                Assert.Equal(p.Y, w1, 4);
                Assert.Equal(1f, w.Weight0 + w.Weight1 + w.Weight2 + w.Weight3, 4);
            }
            // Cap: white, planar uvs that follow the position.
            ReadOnlySpan<int> cap = piece.GetTriangles(piece.SubMeshCount - 1);
            foreach (int i in cap) Assert.Equal(new Color(1, 1, 1, 1), piece.Colors[i]);
            Assert.Equal(box.BindPoses, piece.ToMesh().BindPoses);
        }
        Assert.Equal(positions, box.Positions);
        Assert.Equal(tris, box.GetTriangles(0));
        Assert.Equal(version, box.Version);
    }

    /// <summary>
    /// The sphere is divided into two sub-meshes by height, so a triangle that ends up in the wrong
    /// one gives itself away by its y.
    /// </summary>
    [Fact]
    public void Sub_meshes_keep_their_triangles_apart_and_the_cap_comes_last()
    {
        Mesh sphere = TestMeshes.Sphere(1f, 16, 8);
        int[] all = sphere.GetTriangles(0);
        // Upper half of the sphere in sub-mesh 0, lower half in sub-mesh 1.
        var upper = new List<int>();
        var lower = new List<int>();
        for (int i = 0; i < all.Length; i += 3)
        {
            // The sum of the three heights has the same sign as their mean, which is enough to
            // choose the half.
            float cy = sphere.Positions[all[i]].Y + sphere.Positions[all[i + 1]].Y + sphere.Positions[all[i + 2]].Y;
            (cy > 0 ? upper : lower).AddRange(all.AsSpan(i, 3).ToArray());
        }
        sphere.SetTriangles(upper.ToArray(), 0);
        sphere.SetTriangles(lower.ToArray(), 1);

        var front = new MeshBuffer();
        var back = new MeshBuffer();
        Assert.True(new MeshSlicer().Split(sphere, new CutPlane(Vector3.Zero, new(1, 0.3f, 0)), front, back));
        // Two sub-meshes of the input and the cap after them.
        Assert.Equal(3, front.SubMeshCount);
        Assert.Equal(3, back.SubMeshCount);
        // Every piece triangle of sub-mesh s comes from an input triangle of sub-mesh s, so it lies
        // in that sub-mesh's half of the sphere.
        const float splitY = 0f;
        foreach (MeshBuffer piece in new[] { front, back })
        {
            for (int s = 0; s < 2; s++)
            {
                ReadOnlySpan<int> t = piece.GetTriangles(s);
                // The plane is steep and passes through the centre, so it crosses both halves and
                // each piece must keep triangles of both.
                Assert.True(t.Length > 0);
                for (int i = 0; i < t.Length; i += 3)
                {
                    float y = (piece.Positions[t[i]].Y + piece.Positions[t[i + 1]].Y + piece.Positions[t[i + 2]].Y) / 3;
                    // The small slack takes up rounding in triangles that touch y = 0.
                    Assert.True(s == 0 ? y >= splitY - 1e-4f : y <= splitY + 1e-4f, $"sub-mesh {s} triangle at y {y}");
                }
            }
            Assert.True(piece.GetTriangles(2).Length > 0);
            Assert.Null(MeshChecks.ClosedFault(piece));
        }
    }

    /// <summary>
    /// The torus is cut, then a box, then the torus again with the same objects. Anything left over
    /// from an earlier cut would make the last result differ from that of a new slicer.
    /// </summary>
    [Fact]
    public void A_reused_slicer_and_buffers_give_the_same_result_as_fresh_ones()
    {
        Mesh torus = TestMeshes.Torus(2f, 0.5f, 24, 12);
        Mesh box = TestMeshes.Box(Vector3.Zero, Vector3.One);
        var plane = new CutPlane(new(0.1f, 0.05f, 0), new(0.3f, 1, 0.2f));
        var slicer = new MeshSlicer();
        var front = new MeshBuffer();
        var back = new MeshBuffer();
        Assert.True(slicer.Split(torus, plane, front, back));
        Assert.True(slicer.Split(box, plane, front, back));
        Assert.True(slicer.Split(torus, plane, front, back));

        var f2 = new MeshBuffer();
        var b2 = new MeshBuffer();
        Assert.True(new MeshSlicer().Split(torus, plane, f2, b2));
        Assert.Equal(f2.VertexCount, front.VertexCount);
        // Positions must match exactly, in value and order. The spans end at VertexCount, so spare
        // room in either array takes no part.
        Assert.Equal(f2.Positions.AsSpan(0, f2.VertexCount).ToArray(), front.Positions.AsSpan(0, front.VertexCount).ToArray());
        for (int s = 0; s < f2.SubMeshCount; s++) Assert.Equal(f2.GetTriangles(s).ToArray(), front.GetTriangles(s).ToArray());
    }
}

/// <summary>
/// Random planes on a handful of shapes, with pieces cut again and again.
/// </summary>
public class SplitFuzzTests
{
    public static TheoryData<string> Meshes => new() { "box", "L", "torus", "sphere", "far torus" };

    static Mesh Make(string name) => name switch
    {
        "box" => TestMeshes.Box(new Vector3(0.2f, -0.1f, 0.3f), new Vector3(1, 2, 0.5f)),
        "L" => TestMeshes.LPrism(0.7f),
        "torus" => TestMeshes.Torus(1.5f, 0.4f, 24, 12),
        "sphere" => TestMeshes.Sphere(1f, 20, 10),
        _ => TestMeshes.Torus(1.5f, 0.4f, 24, 12, new Vector3(-8000, 3000, 10_000)),
    };

    /// <summary>
    /// Random planes through random points of the mesh's box, each piece cut again twice: every
    /// piece of every generation must be closed and the volumes must add up.
    /// </summary>
    [Theory]
    [MemberData(nameof(Meshes))]
    public void Random_cuts_and_recuts_keep_every_piece_closed(string name)
    {
        Mesh mesh = Make(name);
        // The fixed seed repeats the same planes in every run, so the round and generation in a
        // failure message can be found again.
        var random = new Random(1234);
        var slicer = new MeshSlicer();
        Bounds box = mesh.Bounds;
        // Points stay within 0.8 of the extents around the centre. The box is that of the whole
        // mesh, not of the piece, so planes of later generations may miss a small piece.
        Vector3 RandomPoint() => box.Center + box.Extents * 0.8f * new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
        Vector3 RandomNormal() => new(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
        double whole = MeshChecks.Volume(mesh);
        int cuts = 0;
        for (int round = 0; round < 40; round++)
        {
            var input = new MeshBuffer();
            input.CopyFrom(mesh);
            var pieces = new List<MeshBuffer> { input };
            for (int generation = 0; generation < 3; generation++)
            {
                var next = new List<MeshBuffer>();
                foreach (MeshBuffer piece in pieces)
                {
                    var f = new MeshBuffer();
                    var b = new MeshBuffer();
                    var plane = new CutPlane(RandomPoint(), RandomNormal());
                    if (!slicer.Split(piece, plane, f, b)) { next.Add(piece); continue; }
                    cuts++;
                    foreach (MeshBuffer p in new[] { f, b })
                    {
                        string? fault = MeshChecks.ClosedFault(p);
                        Assert.True(fault is null, $"round {round}, generation {generation}, plane {plane}: {fault}");
                    }
                    next.Add(f);
                    next.Add(b);
                }
                pieces = next;
            }
            // Pieces that were not divided are still in the list, so the sum covers the whole mesh
            // in every round.
            Assert.Equal(whole, pieces.Sum(MeshChecks.Volume), Math.Abs(whole) * 1e-4);
        }
        // A round makes at most 1 + 2 + 4 = 7 cuts, 280 in all. The lower bound keeps the test
        // from passing when most planes are refused.
        Assert.True(cuts > 100, $"only {cuts} cuts");
    }
}

/// <summary>
/// Meshes with a hole: the slicer must still split them, and cap only what the cut outline
/// encloses.
/// </summary>
public class OpenMeshTests
{
    /// <summary>A box without its top face: authored models are not always closed.</summary>
    static Mesh OpenBox()
    {
        Mesh box = TestMeshes.Box(Vector3.Zero, new Vector3(2, 2, 2));
        int[] t = box.GetTriangles(0);
        var kept = new List<int>();
        for (int i = 0; i < t.Length; i += 3)
        {
            // The top lies at y = 1. A wall triangle also has a corner at the bottom, so only
            // triangles with all three corners up there are dropped.
            bool top = box.Positions[t[i]].Y > 0.9f && box.Positions[t[i + 1]].Y > 0.9f && box.Positions[t[i + 2]].Y > 0.9f;
            if (!top) kept.AddRange(t.AsSpan(i, 3).ToArray());
        }
        box.SetTriangles(kept.ToArray(), 0);
        return box;
    }

    /// <summary>
    /// The cut at y = 0.2 passes below the opening and meets all four walls, so its outline is a
    /// closed square of 2 by 2, area 4, for both pieces.
    /// </summary>
    [Fact]
    public void An_open_mesh_cut_round_its_opening_is_capped_where_the_outline_closes()
    {
        var front = new MeshBuffer();
        var back = new MeshBuffer();
        Assert.True(new MeshSlicer().Split(OpenBox(), new CutPlane(new(0, 0.2f, 0), Vector3.UnitY), front, back));
        // The lower part is closed again by the cap; the upper keeps its opening.
        Assert.Null(MeshChecks.ClosedFault(back));
        Assert.Equal(4.0, MeshChecks.Area(back, back.SubMeshCount - 1), 1e-4);
        Assert.Equal(4.0, MeshChecks.Area(front, front.SubMeshCount - 1), 1e-4);
    }

    [Fact]
    public void An_open_mesh_cut_across_its_opening_splits_without_a_cap()
    {
        var front = new MeshBuffer();
        var back = new MeshBuffer();
        Assert.True(new MeshSlicer().Split(OpenBox(), new CutPlane(new(0.3f, 0, 0), new(1, 0, 0.2f)), front, back));
        // The cut outline is a U, not a loop: nothing to fill.
        Assert.Equal(0, front.GetTriangleIndexCount(front.SubMeshCount - 1));
        // The cap's sub-mesh exists even when it is empty, so the last index still means the cap.
        Assert.Equal(0, back.GetTriangleIndexCount(back.SubMeshCount - 1));
        Assert.True(front.TriangleCount > 0 && back.TriangleCount > 0);
    }
}

/// <summary>
/// Follows a single piece through many cuts, where small errors have the most chance to build up.
/// </summary>
public class DeepRecutTests
{
    /// <summary>Like bamboo in the bonus game: a piece of a piece, ten generations deep, stays closed.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(114)]
    public void Ten_generations_of_one_piece_stay_closed(int seed)
    {
        var random = new Random(seed);
        var slicer = new MeshSlicer();
        var piece = new MeshBuffer();
        piece.CopyFrom(TestMeshes.Prism(Enumerable.Range(0, 16).Select(i => new Vector2(MathF.Cos(i * MathF.Tau / 16), MathF.Sin(i * MathF.Tau / 16)) * 0.3f).ToArray(), 4f));
        for (int generation = 0; generation < 10; generation++)
        {
            // The box is taken anew from the current piece, so the planes follow it as it shrinks.
            Bounds b = piece.Bounds;
            var f = new MeshBuffer();
            var k = new MeshBuffer();
            // A plane through the box of a thin wedge may miss the wedge itself: then try another.
            bool cut = false;
            CutPlane plane = default;
            for (int attempt = 0; attempt < 20 && !cut; attempt++)
            {
                // The point stays within 0.15 of the extents from the centre, and the normal leans
                // at most about 25 degrees from z, the prism's long axis, so the cuts run mostly
                // across it.
                plane = new CutPlane(b.Center + b.Extents * 0.3f * new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f),
                    new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, 1.5f));
                cut = slicer.Split(piece, plane, f, k);
            }
            Assert.True(cut, $"generation {generation}");
            Assert.Null(MeshChecks.ClosedFault(f));
            Assert.Null(MeshChecks.ClosedFault(k));
            // Measured against the piece just cut rather than the first prism, so the tolerance
            // shrinks with the piece.
            Assert.Equal(MeshChecks.Volume(piece), MeshChecks.Volume(f) + MeshChecks.Volume(k), MeshChecks.Volume(piece) * 1e-4);
            piece = random.Next(2) == 0 ? f : k;
        }
        // The prism's one sub-mesh and a cap for each of the ten cuts.
        Assert.Equal(11, piece.SubMeshCount);
    }
}
