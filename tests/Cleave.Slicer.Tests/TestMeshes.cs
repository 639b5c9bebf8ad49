/*
 * Generates closed triangle meshes from a few parameters, with no state kept between calls. The
 * primitive shapes fill parallel position, normal and uv lists plus a list of vertex indices,
 * three per triangle, and hand them to Build. Build measures the enclosed volume with SignedVolume
 * and turns the triangles round if it is negative, so a shape needs consistent winding but not a
 * particular direction. Box and Prism repeat vertices at hard edges, while Torus and Sphere share
 * them between neighbouring triangles. Combine joins finished meshes and bypasses Build, so their
 * winding stays as it was.
 */
using System.Numerics;
using Cleave.Engine.Rendering;

namespace Cleave.Slicer.Tests;

/// <summary>Small procedural closed meshes for the slicer's tests and benchmarks, all facing outwards.</summary>
public static class TestMeshes
{
    /// <summary>A box with a vertex per face corner (hard edges and uv seams, as authored models have).</summary>
    public static Mesh Box(Vector3 center, Vector3 size)
    {
        Vector3 h = size * 0.5f;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // Corners c0..c3 go round the face so that (c1 − c0) × (c2 − c0) points along n.
            int b = positions.Count;
            // The dot product with |n| picks the half extent along the face's axis and is positive
            // for either sign of n. With size (2, 4, 6) and n = −X it gives 1, so o is the face
            // centre at center − (1, 0, 0).
            Vector3 o = center + n * Vector3.Dot(h, Vector3.Abs(n));
            Vector3 hu = u * Vector3.Dot(h, Vector3.Abs(u)), hv = v * Vector3.Dot(h, Vector3.Abs(v));
            Vector3[] c = { o - hu - hv, o - hu + hv, o + hu + hv, o + hu - hv };
            // As listed, the corners wind along −(u × v). The three positive faces are passed with
            // u × v = n and get reversed here; the three negative ones already wind along n.
            if (Vector3.Dot(Vector3.Cross(c[1] - c[0], c[2] - c[0]), n) < 0) Array.Reverse(c);
            // Assigned by place in the final corner order, so on a reversed face (0, 0) belongs to
            // o + hu − hv.
            Vector2[] uv = { new(0, 0), new(0, 1), new(1, 1), new(1, 0) };
            for (int i = 0; i < 4; i++) { positions.Add(c[i]); normals.Add(n); uvs.Add(uv[i]); }
            tris.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return Build("Box", positions, normals, uvs, tris);
    }

    /// <summary>
    /// A prism: <paramref name="outline"/> (counter-clockwise in x, y, fan-triangulable from its
    /// first point) extruded along +z by <paramref name="depth"/>.
    /// </summary>
    public static Mesh Prism(IReadOnlyList<Vector2> outline, float depth, Vector3 offset = default)
    {
        // Consecutive outline points, including last to first, must differ, or the wall between
        // them gets a NaN normal. Wall normals point outwards only for a counter-clockwise
        // outline, and Build does not correct normals.
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        int n = outline.Count;
        // End faces.
        for (int side = 0; side < 2; side++)
        {
            int b = positions.Count;
            float z = side == 0 ? 0 : depth;
            var nrm = side == 0 ? -Vector3.UnitZ : Vector3.UnitZ;
            foreach (Vector2 p in outline) { positions.Add(offset + new Vector3(p, z)); normals.Add(nrm); uvs.Add(p); }
            // A fan of n − 2 triangles from point 0. For the L outline these are four triangles
            // with areas 1, 0.5, 0.5 and 1, together 3. The z = 0 end swaps two indices so that it
            // faces −z.
            for (int i = 1; i + 1 < n; i++)
                if (side == 1) tris.AddRange(new[] { b, b + i, b + i + 1 });
                else tris.AddRange(new[] { b, b + i + 1, b + i });
        }
        // Walls.
        for (int i = 0; i < n; i++)
        {
            // The modulo closes the outline with a wall from the last point back to the first.
            Vector2 p = outline[i], q = outline[(i + 1) % n];
            Vector2 d = Vector2.Normalize(q - p);
            // The edge direction turned clockwise by 90°: the edge (0, 0) → (2, 0) gives (0, −1,
            // 0), away from the interior on its left.
            var nrm = new Vector3(d.Y, -d.X, 0);
            int b = positions.Count;
            positions.Add(offset + new Vector3(p, 0)); positions.Add(offset + new Vector3(q, 0));
            positions.Add(offset + new Vector3(q, depth)); positions.Add(offset + new Vector3(p, depth));
            float len = Vector2.Distance(p, q);
            // Wall uvs are in mesh units, edge length by depth, and start again at 0 on each wall.
            uvs.Add(new(0, 0)); uvs.Add(new(len, 0)); uvs.Add(new(len, depth)); uvs.Add(new(0, depth));
            for (int k = 0; k < 4; k++) normals.Add(nrm);
            tris.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        return Build("Prism", positions, normals, uvs, tris);
    }

    /// <summary>An L: a 2 × 2 square less its 1 × 1 upper-right quarter, extruded by <paramref name="depth"/>.</summary>
    public static Mesh LPrism(float depth = 1f) => Prism(new Vector2[]
    {
        new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2),
    }, depth);

    /// <summary>
    /// A torus around the y axis: ring radius <paramref name="major"/>, tube radius <paramref name="minor"/>,
    /// <paramref name="ringSegments"/> around the axis (the first at +x) and <paramref name="tubeSegments"/>
    /// around the tube (the first on the outer equator). Vertices are shared (welded).
    /// </summary>
    public static Mesh Torus(float major, float minor, int ringSegments, int tubeSegments, Vector3 center = default)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        for (int i = 0; i < ringSegments; i++)
            for (int j = 0; j < tubeSegments; j++)
            {
                double u = 2 * Math.PI * i / ringSegments, v = 2 * Math.PI * j / tubeSegments;
                var n = new Vector3((float)(Math.Cos(v) * Math.Cos(u)), (float)Math.Sin(v), (float)(Math.Cos(v) * Math.Sin(u)));
                // Distance from the y axis, between major − minor and major + minor. Keep minor
                // below major, or the tube reaches the axis and meets itself.
                double rho = major + minor * Math.Cos(v);
                positions.Add(center + new Vector3((float)(rho * Math.Cos(u)), (float)(minor * Math.Sin(v)), (float)(rho * Math.Sin(u))));
                normals.Add(n);
                uvs.Add(new((float)i / ringSegments, (float)j / tubeSegments));
            }
        for (int i = 0; i < ringSegments; i++)
            for (int j = 0; j < tubeSegments; j++)
            {
                // Vertex (i, j) is stored at i * tubeSegments + j, and both indices wrap to close
                // the surface. With 4 ring and 3 tube segments, the last quad (i = 3, j = 2) uses
                // a = 11, b = 2, c = 0, d = 9.
                int a = i * tubeSegments + j, b = (i + 1) % ringSegments * tubeSegments + j;
                int c = (i + 1) % ringSegments * tubeSegments + (j + 1) % tubeSegments, d = i * tubeSegments + (j + 1) % tubeSegments;
                // This order winds inwards; the torus relies on Build to turn it round.
                tris.AddRange(new[] { a, b, c, a, c, d });
            }
        return Build("Torus", positions, normals, uvs, tris);
    }

    /// <summary>A latitude-longitude sphere with shared vertices (2 × segments × (rings − 1) triangles).</summary>
    public static Mesh Sphere(float radius, int segments, int rings, Vector3 center = default)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        positions.Add(center + new Vector3(0, radius, 0)); normals.Add(Vector3.UnitY); uvs.Add(new(0.5f, 1));
        for (int r = 1; r < rings; r++)
        {
            double theta = Math.PI * r / rings;
            for (int s = 0; s < segments; s++)
            {
                double phi = 2 * Math.PI * s / segments;
                var n = new Vector3((float)(Math.Sin(theta) * Math.Cos(phi)), (float)Math.Cos(theta), (float)(Math.Sin(theta) * Math.Sin(phi)));
                positions.Add(center + n * radius);
                normals.Add(n);
                uvs.Add(new((float)s / segments, 1 - (float)r / rings));
            }
        }
        int south = positions.Count;
        positions.Add(center + new Vector3(0, -radius, 0)); normals.Add(-Vector3.UnitY); uvs.Add(new(0.5f, 0));
        // Index 0 is the north pole, then come rings 1 to rings − 1, then the south pole. The
        // modulo joins the seam: with 8 segments, Ring(2, 8) is 9, the same as Ring(2, 0). At
        // least 2 rings are needed, since Ring(0, s) would fall outside this layout.
        int Ring(int r, int s) => 1 + (r - 1) * segments + (s % segments);
        for (int s = 0; s < segments; s++)
        {
            tris.AddRange(new[] { 0, Ring(1, s + 1), Ring(1, s) });
            for (int r = 1; r + 1 < rings; r++)
                tris.AddRange(new[] { Ring(r, s), Ring(r, s + 1), Ring(r + 1, s + 1), Ring(r, s), Ring(r + 1, s + 1), Ring(r + 1, s) });
            tris.AddRange(new[] { Ring(rings - 1, s), Ring(rings - 1, s + 1), south });
        }
        return Build("Sphere", positions, normals, uvs, tris);
    }

    /// <summary>Several meshes as one (one sub-mesh), e.g. nested or side-by-side rings.</summary>
    public static Mesh Combine(params Mesh[] meshes)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        foreach (Mesh m in meshes)
        {
            int b = positions.Count;
            positions.AddRange(m.Positions);
            normals.AddRange(m.Normals);
            uvs.AddRange(m.Uvs);
            // Indices are shifted past the vertices already copied, which needs each mesh's
            // normals and uvs to match its positions in number.
            foreach (int i in m.GetAllTriangles()) tris.Add(b + i);
        }
        var mesh = new Mesh("Combined") { Positions = positions.ToArray(), Normals = normals.ToArray(), Uvs = uvs.ToArray() };
        mesh.SetTriangles(tris.ToArray(), 0);
        return mesh;
    }

    /// <summary>A sphere of about <paramref name="triangles"/> triangles.</summary>
    public static Mesh SphereOfTriangles(int triangles, float radius = 1f)
    {
        // Solves 2 × segments × (rings − 1) for about twice as many segments as rings. Asking for
        // 1000 gives 16 rings and 33 segments, so 990 triangles; the minimum of 3 each means never
        // fewer than 12.
        int rings = Math.Max(3, (int)Math.Round(Math.Sqrt(triangles / 4.0)));
        int segments = Math.Max(3, (int)Math.Round(triangles / (2.0 * (rings - 1))));
        return Sphere(radius, segments, rings);
    }

    /// <summary>
    /// Expects triangles that all wind the same way, since they are flipped together or not at all.
    /// Normals are stored unchanged, so callers must supply outward ones.
    /// </summary>
    static Mesh Build(string name, List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs, List<int> tris)
    {
        var mesh = new Mesh(name) { Positions = positions.ToArray(), Normals = normals.ToArray(), Uvs = uvs.ToArray() };
        int[] t = tris.ToArray();
        if (SignedVolume(positions, t) < 0)
            for (int i = 0; i < t.Length; i += 3) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        mesh.SetTriangles(t, 0);
        return mesh;
    }

    /// <summary>Volume enclosed by the triangles (divergence theorem, in double about the first point), positive when they face outwards.</summary>
    public static double SignedVolume(IReadOnlyList<Vector3> p, IReadOnlyList<int> t)
    {
        // An empty list has no first point to measure from.
        if (t.Count == 0) return 0;
        // For a closed mesh the reference point does not change the volume, but a nearby one keeps
        // the terms small and limits cancellation when the mesh lies far from the origin. For an
        // open mesh the result depends on this choice.
        Vector3 o = p[t[0]];
        double v = 0;
        for (int i = 0; i + 2 < t.Count; i += 3)
        {
            Vector3 a = p[t[i]], b = p[t[i + 1]], c = p[t[i + 2]];
            double ax = (double)a.X - o.X, ay = (double)a.Y - o.Y, az = (double)a.Z - o.Z;
            double bx = (double)b.X - o.X, by = (double)b.Y - o.Y, bz = (double)b.Z - o.Z;
            double cx = (double)c.X - o.X, cy = (double)c.Y - o.Y, cz = (double)c.Z - o.Z;
            // Adds a · (b × c), six times the signed volume of the tetrahedron from o to the
            // triangle, hence the division by 6 at the end. A 2 × 3 × 4 box sums to 144 and
            // returns 24.
            v += ax * (by * cz - bz * cy) + ay * (bz * cx - bx * cz) + az * (bx * cy - by * cx);
        }
        return v / 6;
    }
}
