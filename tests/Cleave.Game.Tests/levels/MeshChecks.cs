using System.Numerics;
using Cleave.Engine.Rendering;

namespace Cleave.Game.Tests.levels;

/// <summary>Solid-geometry checks of a mesh: closed by position, wound outward.</summary>
internal static class MeshChecks
{
    /// <summary>Edges (by corner positions) that are not met by exactly one triangle in each direction.</summary>
    public static List<string> OpenEdges(Mesh mesh)
    {
        var count = new Dictionary<(Vector3, Vector3), int>();
        int[] t = mesh.GetAllTriangles();
        Vector3[] p = mesh.Positions;
        for (int i = 0; i < t.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                Vector3 a = p[t[i + k]], b = p[t[i + (k + 1) % 3]];
                if (a == b) continue;
                count[(a, b)] = count.GetValueOrDefault((a, b)) + 1;
            }
        var open = new List<string>();
        foreach (var ((a, b), n) in count)
            if (n != 1 || count.GetValueOrDefault((b, a)) != 1) open.Add($"{a} -> {b} ({n}, back {count.GetValueOrDefault((b, a))})");
        return open;
    }

    /// <summary>Signed volume: positive when the faces' fronts ((b − a) × (c − a)) point outward.</summary>
    public static float SignedVolume(Mesh mesh)
    {
        int[] t = mesh.GetAllTriangles();
        Vector3[] p = mesh.Positions;
        double v = 0;
        for (int i = 0; i < t.Length; i += 3)
            v += Vector3.Dot(p[t[i]], Vector3.Cross(p[t[i + 1]], p[t[i + 2]]));
        return (float)(v / 6.0);
    }
}
