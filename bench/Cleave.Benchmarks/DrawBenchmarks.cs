using System.Diagnostics;
using System.Globalization;

namespace Cleave.Benchmarks;

/// <summary>
/// Frame time of the desktop renderer on a busy scene (300 meshes, 30,000 triangles, a trail and
/// particles) in a 540 × 960 window: runs the game executable with <c>--draw-benchmark</c> and
/// reports the median and 99th percentile it prints. It needs an X display; without one it runs
/// under <c>xvfb-run</c> (software OpenGL), and where that is missing too it says it was skipped.
/// </summary>
public sealed class DrawQuickBenchmark : IQuickBenchmark
{
    const int FRAMES = 600;

    public void Run(Action<string, double, string> report)
    {
        string game = Path.Combine(AppContext.BaseDirectory, "Cleave.dll");
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        string? xvfb = display ? null : FindOnPath("xvfb-run");
        if (!display && xvfb is null)
        {
            Console.WriteLine("draw_frame_ms: skipped (no X display and no xvfb-run)");
            return;
        }
        var start = new ProcessStartInfo(xvfb ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (xvfb is not null)
            foreach (string a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" }) start.ArgumentList.Add(a);
        foreach (string a in new[] { game, "--draw-benchmark", "--size", "540x960", "--frames", FRAMES.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);

        using Process p = Process.Start(start)!;
        Task<string> errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        bool any = false;
        foreach (string line in output.Split('\n'))
        {
            string[] parts = line.Split(':', 2);
            if (parts.Length != 2 || !parts[0].StartsWith("draw_frame_ms_", StringComparison.Ordinal)) continue;
            string[] value = parts[1].Trim().Split(' ');
            if (double.TryParse(value[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double ms))
            {
                report(parts[0], ms, "ms");
                any = true;
            }
        }
        if (!any) Console.WriteLine($"draw_frame_ms: failed (exit code {p.ExitCode}) {errors.Result.Split('\n').LastOrDefault(l => l.Length > 0)}");
    }

    static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
