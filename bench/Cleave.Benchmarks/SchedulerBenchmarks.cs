using System.Collections;
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Cleave.Engine.Hosting;

namespace Cleave.Benchmarks;

/// <summary>
/// The routine scheduler in steady state: 512 routines that each wait one tick at a time in the
/// frame queue. One pass steps all of them; a whole frame adds the engine's frame loop around it.
/// </summary>
[MemoryDiagnoser]
public class SchedulerBenchmarks
{
    public const int ROUTINES = 512;

    HeadlessHost _host = null!;
    MiniCoroutine _queue = null!;

    [GlobalSetup]
    public void Setup()
    {
        (_host, _queue) = CreateBusyWorld();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One pass of the frame queue; reported per routine step.</summary>
    [Benchmark(OperationsPerInvoke = ROUTINES)]
    public void RoutineStep() => _queue.Run();

    /// <summary>One whole frame of the world with the 512 routines.</summary>
    [Benchmark]
    public void Frame() => _host.Step();

    /// <summary>A world whose frame queue holds <see cref="ROUTINES"/> running routines, past their first passes.</summary>
    public static (HeadlessHost host, MiniCoroutine queue) CreateBusyWorld()
    {
        var host = new HeadlessHost();
        for (int i = 0; i < ROUTINES; i++) Co.Run(Ticking());
        host.Step(10);
        MiniCoroutine queue = Co.manager.GetQueue(CoroutineManager.eType.Frame);
        if (queue.runNum != ROUTINES) throw new InvalidOperationException($"{queue.runNum} routines running, {ROUTINES} expected");
        return (host, queue);
    }

    static IEnumerator Ticking()
    {
        while (true) yield return null;
    }
}

/// <summary>Quick figures of the scheduler: time per routine step, bytes allocated per frame.</summary>
public sealed class SchedulerQuickBenchmark : IQuickBenchmark
{
    const int WARMUP_PASSES = 2_000;
    const int TIMED_PASSES = 20_000;
    const int MEASURED_FRAMES = 2_000;

    public void Run(Action<string, double, string> report)
    {
        (HeadlessHost host, MiniCoroutine queue) = SchedulerBenchmarks.CreateBusyWorld();
        using (host)
        {
            for (int i = 0; i < WARMUP_PASSES; i++) queue.Run();
            // The best of a few rounds, so that a stray pause of the machine does not count.
            double best = double.MaxValue;
            for (int round = 0; round < 5; round++)
            {
                long start = Stopwatch.GetTimestamp();
                for (int i = 0; i < TIMED_PASSES / 5; i++) queue.Run();
                double ns = Stopwatch.GetElapsedTime(start).TotalNanoseconds;
                best = Math.Min(best, ns / (TIMED_PASSES / 5 * (double)SchedulerBenchmarks.ROUTINES));
            }
            report("scheduler_ns_per_step", best, "ns");

            host.Step(100);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(MEASURED_FRAMES);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            report("scheduler_bytes_per_frame", allocated / (double)MEASURED_FRAMES, "B");
        }
    }
}
