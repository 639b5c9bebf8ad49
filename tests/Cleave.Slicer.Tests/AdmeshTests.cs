/*
 * Cuts fixed shapes and seeded random chains with the slicer, writes the pieces as STL files and
 * has the external admesh program look for holes and flipped facets. The attribute skips both
 * theories where the program is not on the PATH. The fixed cuts fail at the first bad figure,
 * while the random chains gather problems as text and assert on them at the end. The files go into
 * a temporary directory that a finally block deletes, so a failure message has to carry admesh's
 * findings itself.
 */
using System.Numerics;

namespace Cleave.Slicer.Tests;

/// <summary>A theory that runs only where Debian's admesh is installed (CI installs it).</summary>
public sealed class AdmeshTheoryAttribute : TheoryAttribute
{
    public AdmeshTheoryAttribute()
    {
        // xUnit reports a theory with a Skip text as skipped, so a machine without the tool shows
        // neither a failure nor a false pass.
        if (AdmeshTests.AdmeshPath() is null) Skip = "admesh is not installed here (apt-get install admesh); CI runs this check";
    }
}

/// <summary>Pieces written as STL and checked by an independent tool for holes and flipped facets.</summary>
public class AdmeshTests
{
    public static string? AdmeshPath() => Admesh.Path();

    static void WriteStl(MeshBuffer m, string path) => Admesh.WriteStl(m, path);

    /// <summary>
    /// Requires exit code 0 and a printed report before any figure is read. The whole output is
    /// added under "(output)", a key no parsed figure can have, since their names begin with a
    /// letter.
    /// </summary>
    static Dictionary<string, string> RunAdmesh(string stl)
    {
        var (exitCode, output, figures) = Admesh.Run(stl);
        Assert.True(exitCode == 0, output);
        Assert.True(figures.ContainsKey("Backwards edges"), output);
        figures["(output)"] = output;
        return figures;
    }

    public static TheoryData<string> Cuts => new() { "sphere", "torus ring", "torus through the axis", "L step", "box diagonal", "third generation" };

    [AdmeshTheory]
    [MemberData(nameof(Cuts))]
    public void Pieces_have_no_holes_and_no_flipped_facets(string name)
    {
        var slicer = new MeshSlicer();
        var front = new MeshBuffer();
        var back = new MeshBuffer();
        // The name "third generation" has no arm of its own and is handled by the default one, as
        // any misspelt name would be.
        bool ok = name switch
        {
            "sphere" => slicer.Split(TestMeshes.Sphere(1f, 32, 16), new CutPlane(new(0.1f, 0, 0), new(1, 0.4f, 0.2f)), front, back),
            "torus ring" => slicer.Split(TestMeshes.Torus(2f, 0.5f, 32, 16), new CutPlane(new(0, 0.1f, 0), Vector3.UnitY), front, back),
            "torus through the axis" => slicer.Split(TestMeshes.Torus(2f, 0.5f, 32, 16), new CutPlane(Vector3.Zero, Vector3.UnitX), front, back),
            "L step" => slicer.Split(TestMeshes.LPrism(), new CutPlane(new(1, 0, 0), Vector3.UnitX), front, back),
            "box diagonal" => slicer.Split(TestMeshes.Box(Vector3.Zero, new(2, 2, 2)), new CutPlane(Vector3.Zero, new(1, 0, -1)), front, back),
            _ => ThirdGeneration(slicer, front, back),
        };
        Assert.True(ok);
        string dir = Path.Combine(Path.GetTempPath(), "cleave-admesh-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            foreach (var (piece, side) in new[] { (front, "front"), (back, "back") })
            {
                string path = Path.Combine(dir, $"{name.Replace(' ', '_')}_{side}.stl");
                WriteStl(piece, path);
                Dictionary<string, string> f = RunAdmesh(path);
                string output = f["(output)"];
                // A figure missing from the report fails just as a nonzero one does.
                foreach (string figure in Admesh.Faults)
                    Assert.True(f.TryGetValue(figure, out string? v) && v == "0", $"{side}: {figure} = {v}\n{output}");
                // A mesh wound inside out as a whole is still consistent from edge to edge, so
                // this is looked for in the text.
                Assert.DoesNotContain("Reversing all facets", output);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Cuts a torus, then its front piece, then the front piece of that, and returns the last two
    /// pieces; b and d are dropped. A failed cut stops the chain. Around x = 1000 neighbouring
    /// floats lie about 0.00006 apart, so rounding weighs far more than near the origin.
    /// </summary>
    static bool ThirdGeneration(MeshSlicer slicer, MeshBuffer front, MeshBuffer back)
    {
        var a = new MeshBuffer();
        var b = new MeshBuffer();
        var c = new MeshBuffer();
        var d = new MeshBuffer();
        return slicer.Split(TestMeshes.Torus(2f, 0.6f, 40, 20, new Vector3(1000, 0, 0)), new CutPlane(new(1000, 0, 0), new(1, 0.2f, 0)), a, b)
            && slicer.Split(a, new CutPlane(new(1000.3f, 0.1f, 0.4f), new(0.1f, 1, 0.4f)), c, d)
            && slicer.Split(c, new CutPlane(new(1001.9f, 0.05f, 0.3f), new(-0.3f, 0.5f, 1)), front, back);
    }

    /// <summary>Every piece of every cut of random chains (the slicing property's cases, seeded) passes admesh.</summary>
    [AdmeshTheory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Pieces_of_random_chains_of_cuts_pass_admesh(int seed)
    {
        // The seed is part of the name so that the rows of the theory do not delete each other's
        // files.
        string dir = Path.Combine(Path.GetTempPath(), $"cleave-admesh-chains-{Environment.ProcessId}-{seed}");
        Directory.CreateDirectory(dir);
        var problems = new List<string>();
        int checkedPieces = 0;
        try
        {
            var random = new Random(seed);
            var run = new Property.SliceRun();
            for (int i = 0; i < 8; i++)
            {
                Property.SliceCase c = Property.SliceCase.Random(random, maxDetail: 30);
                // Set anew for each case, so that a problem is reported with the case it came
                // from.
                run.OnPieces = (step, front, back) =>
                {
                    foreach (var (piece, side) in new[] { (front, "front"), (back, "back") })
                    {
                        string path = Path.Combine(dir, $"{i}_{step}_{side}.stl");
                        Admesh.WriteStl(piece, path);
                        checkedPieces++;
                        foreach (string problem in Admesh.Problems(path)) problems.Add($"{c}\ncut {step + 1}, {side}: {problem}");
                    }
                };
                Property.SliceRunResult r = run.Run(c);
                Assert.False(r.Failed, r.Describe(c));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
        // Without this the test would pass if the callback had never been called.
        Assert.True(checkedPieces > 0);
        Assert.Empty(problems);
    }
}
