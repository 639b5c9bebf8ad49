using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Vetra;

namespace Cleave.Benchmarks;

/// <summary>
/// The whole start-up, headless: the start scene, the logo part's loading (settings, the twelve
/// tables, the catalogue, the sound package, the resource scene) until the main part runs. Save
/// data goes to a temporary folder.
/// </summary>
[MemoryDiagnoser]
public class StartupBenchmarks
{
    const int MAX_FRAMES = 600;

    static readonly string _data_folder = Path.Combine(Path.GetTempPath(), "cleave-bench-" + Environment.ProcessId);

    /// <summary>Runs one start-up; answers the frames it took.</summary>
    public static int StartUp()
    {
        Application.PersistentDataPath = _data_folder;
        using var host = new HeadlessHost();
        GameBoot.Start(host.World);
        int frames = 0;
        while (!(PartManager.instance.currentExecutePart is Part_Main && !PartManager.instance.isTransiting))
        {
            if (StartupError.HasError) throw new InvalidOperationException(StartupError.Message);
            if (++frames > MAX_FRAMES) throw new InvalidOperationException("start-up did not reach the main part");
            host.Step();
        }
        return frames;
    }

    [Benchmark]
    public int StartUpToMainPart() => StartUp();
}

/// <summary>Quick figures of the start-up: wall time and frames until the main part runs.</summary>
public sealed class StartupQuickBenchmark : IQuickBenchmark
{
    const int RUNS = 5;

    public void Run(Action<string, double, string> report)
    {
        StartupBenchmarks.StartUp();  // warm-up: JIT and file cache
        var times = new List<double>();
        int frames = 0;
        for (int i = 0; i < RUNS; i++)
        {
            var watch = Stopwatch.StartNew();
            frames = StartupBenchmarks.StartUp();
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        report("startup.to_main_part", times[RUNS / 2], "ms");
        report("startup.frames", frames, "frames");
    }
}

/// <summary>
/// Cold start-up as a player meets it: publishes the game as it ships (ReadyToRun, see
/// scripts/publish.sh) into a temporary folder, runs it headless with <c>--until-title</c> on an
/// empty data folder and reports the time from process start until the title takes input (median
/// of a few runs, each a fresh process). The same figure for the plain build beside this
/// benchmark (what <c>dotnet run</c> starts, compiled at run time) follows as the developer's figure.
/// </summary>
public sealed class StartupProcessQuickBenchmark : IQuickBenchmark
{
    const int RUNS = 7;

    public void Run(Action<string, double, string> report)
    {
        string published = Path.Combine(Path.GetTempPath(), $"cleave-published-{Environment.ProcessId}");
        try
        {
            if (Publish(published, out string failure))
                Measure("startup_to_title_ms_from_process_start", Path.Combine(published, "Cleave.dll"), report);
            else
                Console.WriteLine($"startup_to_title_ms_from_process_start: failed (publishing the game failed: {failure})");
        }
        finally
        {
            try { Directory.Delete(published, recursive: true); } catch (IOException) { }
        }
        Measure("startup_to_title_ms_dev_build", Path.Combine(AppContext.BaseDirectory, "Cleave.dll"), report);
    }

    /// <summary>Publishes the game's executable project of this repository into <paramref name="folder"/>.</summary>
    static bool Publish(string folder, out string failure) =>
        Publisher.Publish(Path.Combine("src", "Cleave.Desktop", "Cleave.Desktop.csproj"), folder, "Cleave.dll", out failure);

    static void Measure(string name, string game, Action<string, double, string> report)
    {
        var times = new List<double>();
        for (int i = 0; i < RUNS; i++)
        {
            string data = Path.Combine(Path.GetTempPath(), $"cleave-cold-{Environment.ProcessId}-{i}");
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string a in new[] { game, "--headless", "--until-title", "--frames", "3000", "--data-dir", data })
                start.ArgumentList.Add(a);
            using Process p = Process.Start(start)!;
            Task<string> errors = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            _ = errors.Result;
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
            // "title interactive: 412 ms from process start, 127 frames"
            string? line = output.Split('\n').FirstOrDefault(l => l.StartsWith("title interactive: ", StringComparison.Ordinal));
            string? number = line?["title interactive: ".Length..].Split(' ')[0];
            if (number is not null && double.TryParse(number, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double ms))
                times.Add(ms);
        }
        if (times.Count == 0)
        {
            Console.WriteLine($"{name}: failed (the game never reported an interactive title)");
            return;
        }
        times.Sort();
        report(name, times[times.Count / 2], "ms");
    }
}

/// <summary>Publishes a project of this repository as the game ships (Release, ReadyToRun: see scripts/publish.sh).</summary>
internal static class Publisher
{
    /// <summary>Publishes <paramref name="project"/> (relative to the repository) into <paramref name="folder"/>; true once <paramref name="output"/> is there.</summary>
    public static bool Publish(string project, string folder, string output, out string failure)
    {
        string? root = FindRepository();
        if (root is null)
        {
            failure = "the repository (Cleave.sln) was not found above " + AppContext.BaseDirectory;
            return false;
        }
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "publish", Path.Combine(root, project), "-c", "Release", "-o", folder, "-nologo", "-v", "quiet" })
            start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        Task<string> errors = p.StandardError.ReadToEndAsync();
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        failure = (text + errors.Result).Trim();
        return p.ExitCode == 0 && File.Exists(Path.Combine(folder, output));
    }

    static string? FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Cleave.sln"))) return dir.FullName;
        return null;
    }
}

/// <summary>
/// Start-up as a player meets it, in a real window on a virtual X server: the game as it ships
/// (published as scripts/publish.sh does) started cold on an empty data folder with
/// <c>--until-title</c>, against the floor, a bare Raylib-cs program (bench/Cleave.WindowFloor,
/// published alike) that opens a window of the same size and draws one frame. The runs of the two
/// alternate, so that both meet the same load of the machine; medians of seven each.
/// <list type="bullet">
/// <item><c>startup_window_ms_shipped</c>: from process start until the first frame of the
/// interactive title is on screen (the title has faded in and takes input);</item>
/// <item><c>startup_window_first_frame_ms_shipped</c>: until the game's first frame is on screen;</item>
/// <item><c>startup_window_ms_bare_raylib</c>: until the floor's one frame is on screen;</item>
/// <item>their ratios (<c>startup_window_ratio</c> of the interactive title, <c>startup_window_first_frame_ratio</c>).</item>
/// </list>
/// </summary>
public sealed class StartupWindowQuickBenchmark : IQuickBenchmark
{
    const int RUNS = 7;
    const int WIDTH = 540, HEIGHT = 960;   // pixels: the game's default window
    static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(60);

    public void Run(Action<string, double, string> report)
    {
        string root = Path.Combine(Path.GetTempPath(), $"cleave-window-startup-{Environment.ProcessId}");
        string game = Path.Combine(root, "game"), floor = Path.Combine(root, "floor");
        try
        {
            if (!Publisher.Publish(Path.Combine("src", "Cleave.Desktop", "Cleave.Desktop.csproj"), game, "Cleave.dll", out string failure)
                || !Publisher.Publish(Path.Combine("bench", "Cleave.WindowFloor", "Cleave.WindowFloor.csproj"), floor, "WindowFloor.dll", out failure))
            {
                Console.WriteLine($"startup_window_ms: failed (publishing failed: {failure})");
                return;
            }
            using VirtualDisplay? display = VirtualDisplay.Open(1280, 1024, out string? why);
            if (display is null)
            {
                Console.WriteLine($"startup_window_ms: skipped ({why})");
                return;
            }
            var title = new List<double>();
            var first = new List<double>();
            var bare = new List<double>();
            for (int i = 0; i < RUNS; i++)
            {
                string data = Path.Combine(root, "data" + i);
                string game_output = RunOnce(display, Path.Combine(game, "Cleave.dll"), "--until-title", "--size", $"{WIDTH}x{HEIGHT}", "--data-dir", data);
                Add(title, game_output, "title interactive: ");
                Add(first, game_output, "first frame: ");
                Add(bare, RunOnce(display, Path.Combine(floor, "WindowFloor.dll"), WIDTH.ToString(CultureInfo.InvariantCulture), HEIGHT.ToString(CultureInfo.InvariantCulture)), "first frame: ");
            }
            if (title.Count == 0 || bare.Count == 0)
            {
                Console.WriteLine($"startup_window_ms: failed ({title.Count} game runs and {bare.Count} floor runs reported)");
                return;
            }
            double t = Median(title), b = Median(bare);
            report("startup_window_ms_shipped", t, "ms");
            if (first.Count > 0) report("startup_window_first_frame_ms_shipped", Median(first), "ms");
            report("startup_window_ms_bare_raylib", b, "ms");
            report("startup_window_ratio", t / b, "x");
            if (first.Count > 0) report("startup_window_first_frame_ratio", Median(first) / b, "x");
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static string RunOnce(VirtualDisplay display, string dll, params string[] args)
    {
        using Process p = Process.Start(display.Start("dotnet", [dll, .. args]))!;
        Task<string> errors = p.StandardError.ReadToEndAsync();
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(RunTimeout)) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        _ = errors.Result;
        return output.Result;
    }

    // "title interactive: 812 ms from process start, 70 frames", "first frame: 240 ms from process start"
    static void Add(List<double> times, string output, string prefix)
    {
        string? line = output.Split('\n').FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
        string? number = line?[prefix.Length..].Split(' ')[0];
        if (number is not null && double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out double ms)) times.Add(ms);
    }

    static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
