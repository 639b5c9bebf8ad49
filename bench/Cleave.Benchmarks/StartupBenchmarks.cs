using System.Diagnostics;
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
    static bool Publish(string folder, out string failure)
    {
        string? project = FindProject();
        if (project is null)
        {
            failure = "the repository (Cleave.sln) was not found above " + AppContext.BaseDirectory;
            return false;
        }
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "publish", project, "-c", "Release", "-o", folder, "-nologo", "-v", "quiet" })
            start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        Task<string> errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        failure = (output + errors.Result).Trim();
        return p.ExitCode == 0 && File.Exists(Path.Combine(folder, "Cleave.dll"));
    }

    static string? FindProject()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Cleave.sln")))
                return Path.Combine(dir.FullName, "src", "Cleave.Desktop", "Cleave.Desktop.csproj");
        }
        return null;
    }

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
