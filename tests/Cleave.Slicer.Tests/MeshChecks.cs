using System.Numerics;
using Cleave.Engine.Rendering;

namespace Cleave.Slicer.Tests;

/// <summary>Independent measurements of slicer output: closedness, volume, areas, duplicates.</summary>
public static class MeshChecks
{
    public static List<int> AllTriangles(MeshBuffer m)
    {
        var all = new List<int>();
        for (int s = 0; s < m.SubMeshCount; s++) all.AddRange(m.GetTriangles(s).ToArray());
        return all;
    }

    public static List<int> AllTriangles(Mesh m) => m.GetAllTriangles().ToList();

    public static IReadOnlyList<Vector3> Positions(MeshBuffer m) => m.Positions.AsSpan(0, m.VertexCount).ToArray();

    public static double Volume(MeshBuffer m) => TestMeshes.SignedVolume(Positions(m), AllTriangles(m));

    public static double Volume(Mesh m) => TestMeshes.SignedVolume(m.Positions, m.GetAllTriangles());

    /// <summary>
    /// Null when every edge (vertices welded by position) is used by exactly two triangles, once in
    /// each direction (closed and consistently wound); otherwise a description of the first fault.
    /// </summary>
    public static string? ClosedFault(IReadOnlyList<Vector3> positions, IReadOnlyList<int> tris)
    {
        var ids = new Dictionary<Vector3, int>();
        int Id(int v) => ids.TryGetValue(positions[v], out int id) ? id : ids[positions[v]] = ids.Count;
        var edges = new Dictionary<(int, int), int>();
        for (int i = 0; i + 2 < tris.Count; i += 3)
        {
            int a = Id(tris[i]), b = Id(tris[i + 1]), c = Id(tris[i + 2]);
            if (a == b || b == c || c == a) return $"degenerate triangle {i / 3}";
            foreach (var e in new[] { (a, b), (b, c), (c, a) })
                edges[e] = edges.GetValueOrDefault(e) + 1;
        }
        foreach (var ((a, b), n) in edges)
        {
            if (n != 1) return $"edge {a}->{b} used {n} times in one direction";
            if (!edges.ContainsKey((b, a))) return $"edge {a}->{b} ({PositionOf(ids, a)} -> {PositionOf(ids, b)}) has no partner";
        }
        return null;
    }

    static Vector3 PositionOf(Dictionary<Vector3, int> ids, int id) => ids.First(kv => kv.Value == id).Key;

    public static string? ClosedFault(MeshBuffer m) => ClosedFault(Positions(m), AllTriangles(m));

    /// <summary>Sum of triangle areas of one sub-mesh, in double.</summary>
    public static double Area(MeshBuffer m, int subMesh)
    {
        ReadOnlySpan<int> t = m.GetTriangles(subMesh);
        double sum = 0;
        for (int i = 0; i + 2 < t.Length; i += 3)
            sum += TriangleArea(m.Positions[t[i]], m.Positions[t[i + 1]], m.Positions[t[i + 2]]);
        return sum;
    }

    public static double TriangleArea(Vector3 a, Vector3 b, Vector3 c)
    {
        double ux = (double)b.X - a.X, uy = (double)b.Y - a.Y, uz = (double)b.Z - a.Z;
        double vx = (double)c.X - a.X, vy = (double)c.Y - a.Y, vz = (double)c.Z - a.Z;
        double x = uy * vz - uz * vy, y = uz * vx - ux * vz, z = ux * vy - uy * vx;
        return 0.5 * Math.Sqrt(x * x + y * y + z * z);
    }

    /// <summary>Geometric normal (b − a) × (c − a) of a triangle, in double then rounded.</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        double ux = (double)b.X - a.X, uy = (double)b.Y - a.Y, uz = (double)b.Z - a.Z;
        double vx = (double)c.X - a.X, vy = (double)c.Y - a.Y, vz = (double)c.Z - a.Z;
        return new Vector3((float)(uy * vz - uz * vy), (float)(uz * vx - ux * vz), (float)(ux * vy - uy * vx));
    }

    /// <summary>Number of vertices that repeat an earlier vertex in every attribute.</summary>
    public static int DuplicateVertices(MeshBuffer m)
    {
        var seen = new HashSet<(Vector3, Vector3, Vector2, Color)>();
        int dup = 0;
        for (int i = 0; i < m.VertexCount; i++)
        {
            var key = (m.Positions[i], m.HasNormals ? m.Normals[i] : default, m.HasUvs ? m.Uvs[i] : default, m.HasColors ? m.Colors[i] : default);
            if (!seen.Add(key)) dup++;
        }
        return dup;
    }
}
