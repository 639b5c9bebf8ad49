using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.Serialization;
using Vetra;

namespace Cleave.Benchmarks;

/// <summary>
/// A busy interface frame of tweens (buttons that pulse, banners that loop: 300 looping and
/// ping-ponging tweens on interface-free objects), and the reading of the shipped resource scene
/// with its menu templates.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    public const int TWEENS = 300;

    HeadlessHost? _host;

    /// <summary>A world with <see cref="TWEENS"/> playing tweens; answers the host.</summary>
    public static HeadlessHost BuildBusyWorld()
    {
        var host = new HeadlessHost();
        for (int i = 0; i < TWEENS; i++)
        {
            var o = new SceneObject("Pulse" + i);
            Tween t = (i % 3) switch
            {
                0 => o.AddComponent<Tween_Scale>(),
                1 => o.AddComponent<Tween_Position>(),
                _ => o.AddComponent<Tween_Rotation>(),
            };
            t.playType = i % 2 == 0 ? Tween.ePlayType.Loop : Tween.ePlayType.PingPong;
            t.SetDuration(0.5f + i % 7 * 0.1f);
            t.Play(false);
        }
        host.Step(2);
        return host;
    }

    /// <summary>Reads the resource scene (and, the first time, its templates) into a fresh world.</summary>
    public static int LoadResourceScene()
    {
        using var host = new HeadlessHost();
        AssetRegistry assets = SceneFiles.Install(host.World);
        GameBoot.RegisterAssets(assets);
        Scene scene = SceneManager.LoadScene("resource") ?? throw new InvalidOperationException("the resource scene did not load");
        return scene.RootObjects.Count;
    }

    [GlobalSetup(Target = nameof(FrameOfTweens))]
    public void Setup() => _host = BuildBusyWorld();

    [GlobalCleanup(Target = nameof(FrameOfTweens))]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void FrameOfTweens() => _host!.Step();

    [Benchmark]
    public int ResourceSceneLoad() => LoadResourceScene();
}

/// <summary>Quick figures: a frame of 300 tweens (time and bytes allocated) and the resource scene's load.</summary>
public sealed class TweenQuickBenchmark : IQuickBenchmark
{
    const int FRAMES = 600;
    const int LOADS = 5;

    public void Run(Action<string, double, string> report)
    {
        using (HeadlessHost host = TweenBenchmarks.BuildBusyWorld())
        {
            host.Step(60); // warm-up
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            host.Step(FRAMES);
            watch.Stop();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            report("tween.frame_300_tweens", watch.Elapsed.TotalMilliseconds * 1000.0 / FRAMES, "us");
            report("tween.bytes_per_frame", (double)allocated / FRAMES, "B");
        }
        TweenBenchmarks.LoadResourceScene(); // warm-up: JIT, files, sprites
        var times = new List<double>();
        for (int i = 0; i < LOADS; i++)
        {
            var watch = Stopwatch.StartNew();
            TweenBenchmarks.LoadResourceScene();
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        report("scenefile.resource_scene_load", times[LOADS / 2], "ms");
    }
}
