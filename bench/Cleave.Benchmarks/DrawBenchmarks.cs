using System.Diagnostics;
using System.Globalization;

namespace Cleave.Benchmarks;

/// <summary>
/// Costs of the desktop renderer in a real window on a virtual X server (software OpenGL):
/// <list type="bullet">
/// <item>the frame time of a busy scene (300 meshes, 30,000 triangles, a trail, particles and a
/// full interface layer; the game executable's <c>--draw-benchmark</c>) in a 540 × 960 window and
/// in a 1080 × 1920 one, median and 99th percentile (<c>draw_frame_ms_median_540</c>, …);</item>
/// <item>what the idle title costs the machine: the game's CPU time (its own threads and the
/// software renderer's) over 10 s of wall time at the title in a 540 × 960 window
/// (<c>draw_cpu_cores_title_540</c>, in cores kept busy).</item>
/// </list>
/// Without Xvfb and without a display it says it was skipped.
/// </summary>
public sealed class DrawQuickBenchmark : IQuickBenchmark
{
    const int FRAMES = 600;
    static readonly (int Width, int Height)[] Sizes = { (540, 960), (1080, 1920) };
    static readonly TimeSpan TitleSettle = TimeSpan.FromSeconds(4);    // start-up and the title's opening
    static readonly TimeSpan TitleMeasure = TimeSpan.FromSeconds(10);

    public void Run(Action<string, double, string> report)
    {
        using VirtualDisplay? display = VirtualDisplay.Open(1200, 2000, out string? failure);
        if (display is null)
        {
            Console.WriteLine($"draw_frame_ms: skipped ({failure})");
            return;
        }
        string game = Path.Combine(AppContext.BaseDirectory, "Cleave.dll");
        foreach ((int w, int h) in Sizes)
            MeasureBusyScene(display, game, w, h, report);
        MeasureTitleCpu(display, game, report);
    }

    static void MeasureBusyScene(VirtualDisplay display, string game, int width, int height, Action<string, double, string> report)
    {
        string size = width.ToString(CultureInfo.InvariantCulture);
        using Process p = Process.Start(display.Start("dotnet", game, "--draw-benchmark", "--size", $"{width}x{height}",
            "--frames", FRAMES.ToString(CultureInfo.InvariantCulture)))!;
        Task<string> errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        bool any = false;
        foreach (string line in output.Split('\n'))
        {
            // "draw_frame_ms_median: 4.2 ms" for the window of this size
            string[] parts = line.Split(':', 2);
            if (parts.Length != 2 || !parts[0].StartsWith("draw_frame_ms_", StringComparison.Ordinal)) continue;
            string[] value = parts[1].Trim().Split(' ');
            if (double.TryParse(value[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double ms))
            {
                report($"{parts[0]}_{size}", ms, "ms");
                any = true;
            }
        }
        if (!any) Console.WriteLine($"draw_frame_ms_{size}: failed (exit code {p.ExitCode}) {errors.Result.Split('\n').LastOrDefault(l => l.Length > 0)}");
    }

    static void MeasureTitleCpu(VirtualDisplay display, string game, Action<string, double, string> report)
    {
        string data = Path.Combine(Path.GetTempPath(), $"cleave-title-cpu-{Environment.ProcessId}");
        using Process p = Process.Start(display.Start("dotnet", game, "--size", "540x960", "--data-dir", data))!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        try
        {
            Thread.Sleep(TitleSettle);
            if (p.HasExited) { Console.WriteLine($"draw_cpu_cores_title_540: failed (the game quit, exit code {p.ExitCode})"); return; }
            p.Refresh();
            TimeSpan cpu0 = p.TotalProcessorTime;
            var wall = Stopwatch.StartNew();
            Thread.Sleep(TitleMeasure);
            p.Refresh();
            TimeSpan cpu1 = p.TotalProcessorTime;
            report("draw_cpu_cores_title_540", (cpu1 - cpu0).TotalSeconds / wall.Elapsed.TotalSeconds, "cores");
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
