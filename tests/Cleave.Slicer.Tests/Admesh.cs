using System.Diagnostics;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Cleave.Slicer.Tests;

/// <summary>Debian's admesh, an independent checker of STL meshes: pieces written as STL and its report read.</summary>
public static class Admesh
{
    /// <summary>The report's figures that must all be 0 for a closed, consistently wound, connected mesh.</summary>
    public static readonly string[] Faults =
    {
        "Degenerate facets", "Edges fixed", "Facets removed", "Facets added", "Facets reversed", "Backwards edges",
        "Facets with 1 disconnected edge", "Facets with 2 disconnected edges", "Facets with 3 disconnected edges",
    };

    public static string? Path()
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            string p = System.IO.Path.Combine(dir, "admesh");
            if (dir.Length > 0 && File.Exists(p)) return p;
        }
        return null;
    }

    public static void WriteStl(MeshBuffer m, string path)
    {
        List<int> tris = MeshChecks.AllTriangles(m);
        using var w = new BinaryWriter(File.Create(path));
        w.Write(new byte[80]);
        w.Write((uint)(tris.Count / 3));
        for (int i = 0; i < tris.Count; i += 3)
        {
            Vector3 a = m.Positions[tris[i]], b = m.Positions[tris[i + 1]], c = m.Positions[tris[i + 2]];
            // STL wants outward normals with counter-clockwise corners by the right-hand rule, which is
            // what (b − a) × (c − a) of our front faces gives numerically.
            Vector3 n = Vector3.Normalize(MeshChecks.FaceNormal(a, b, c));
            foreach (Vector3 v in new[] { n, a, b, c }) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
            w.Write((ushort)0);
        }
    }

    /// <summary>
    /// Runs admesh on <paramref name="stl"/>: its exit code, its whole output, and the figures of its
    /// report by name (lines such as "Edges fixed : 0" or "Facets with 1 disconnected edge : 0 0",
    /// original then final; the first is kept).
    /// </summary>
    public static (int exitCode, string output, Dictionary<string, string> figures) Run(string stl)
    {
        var psi = new ProcessStartInfo(Path()!, $"\"{stl}\"") { RedirectStandardOutput = true, RedirectStandardError = true };
        using Process p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        var figures = new Dictionary<string, string>();
        foreach (Match m in Regex.Matches(output, @"^\s*([A-Za-z][A-Za-z0-9 ]*?)\s*:\s*(\S+)", RegexOptions.Multiline))
            figures[m.Groups[1].Value] = m.Groups[2].Value;
        return (p.ExitCode, output, figures);
    }

    /// <summary>What admesh finds wrong with the mesh in <paramref name="stl"/> (empty when nothing).</summary>
    public static List<string> Problems(string stl)
    {
        var (exitCode, output, figures) = Run(stl);
        var problems = new List<string>();
        if (exitCode != 0) problems.Add($"exit code {exitCode}");
        if (!figures.ContainsKey("Backwards edges")) problems.Add("no report");
        foreach (string figure in Faults)
            if (!figures.TryGetValue(figure, out string? v) || v != "0") problems.Add($"{figure} = {v}");
        if (output.Contains("Reversing all facets")) problems.Add("all facets reversed");
        return problems;
    }
}
