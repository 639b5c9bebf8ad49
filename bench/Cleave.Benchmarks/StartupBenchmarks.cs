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
