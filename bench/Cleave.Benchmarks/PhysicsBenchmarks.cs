using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.Physics;

namespace Cleave.Benchmarks;

/// <summary>
/// A scene of <see cref="BODIES"/> boxes falling in a grid onto a floor (single-threaded physics,
/// one fixed step per frame), and ray casts into it.
/// </summary>
internal sealed class FallingBoxes : IDisposable
{
    public const int BODIES = 500;
    public const int COLUMNS = 20;
    public const float SPACING = 1.5f;     // metres between neighbours
    public const int RAY_LAYER = 22;

    readonly HeadlessHost _host = new(frameTime: 0.02f);
    readonly List<(Rigidbody Body, Vector3 Position, Quaternion Rotation)> _start = new();
    readonly Vector3[] _rayOrigins;
    readonly Vector3[] _rayDirections;
    int _ray;

    public FallingBoxes(int rays = 1024)
    {
        var floor = new SceneObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        var random = new Random(7);   // a fixed layout; the game's own random source is not involved
        for (int i = 0; i < BODIES; i++)
        {
            var box = new SceneObject("box" + i) { Layer = RAY_LAYER };
            box.Transform.Position = Cell(i) + new Vector3(0, 1f + 4f * random.NextSingle(), 0);
            box.Transform.Rotation = MathUtil.Euler(Range(random, 0f, 90f), Range(random, 0f, 90f), 0f);
            box.AddComponent<BoxCollider>().Size = new Vector3(0.6f);
            var rb = box.AddComponent<Rigidbody>();
            rb.Mass = 0.6f;
            _start.Add((rb, box.Transform.Position, box.Transform.Rotation));
        }
        _rayOrigins = new Vector3[rays];
        _rayDirections = new Vector3[rays];
        for (int i = 0; i < rays; i++)
        {
            Vector3 target = Cell(random.Next(BODIES)) + new Vector3(Range(random, -0.5f, 0.5f), Range(random, 0f, 2f), Range(random, -0.5f, 0.5f));
            _rayOrigins[i] = new Vector3(Range(random, -20f, 20f), 15f, -25f);
            _rayDirections[i] = Vector3.Normalize(target - _rayOrigins[i]);
        }
    }

    static float Range(Random random, float min, float max) => min + (max - min) * random.NextSingle();

    static Vector3 Cell(int i) => new((i % COLUMNS - COLUMNS / 2) * SPACING, 0f, (i / COLUMNS - BODIES / COLUMNS / 2) * SPACING);

    public PhysicsWorld Physics => PhysicsWorld.Current;

    /// <summary>Puts every box back at its starting height, at rest, to fall again.</summary>
    public void Reset()
    {
        foreach ((Rigidbody body, Vector3 position, Quaternion rotation) in _start)
        {
            body.Transform.SetPositionAndRotation(position, rotation);
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>One frame holding exactly one physics step.</summary>
    public void Step() => _host.Step();

    public bool CastNext()
    {
        int i = _ray++ & (_rayOrigins.Length - 1);
        return Cleave.Engine.Physics.Physics.Raycast(_rayOrigins[i], _rayDirections[i], out _, 60f, 1 << RAY_LAYER);
    }

    public void Dispose() => _host.Dispose();
}

[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    FallingBoxes _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new FallingBoxes();
        for (int i = 0; i < 100; i++) _scene.Step();   // let them land
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark(Description = "one physics step, 500 boxes")]
    public void Step() => _scene.Step();

    [Benchmark(Description = "ray cast into 500 boxes")]
    public bool Raycast() => _scene.CastNext();
}

/// <summary>
/// Quick figures: time per active body per step with 500 boxes falling, landing and resting,
/// time per ray cast among them, and bytes allocated per step. Each round first lets the boxes
/// fall twice (so that the physics world's contact pools have grown and the code is jitted), then
/// drops them again and measures.
/// </summary>
public sealed class PhysicsQuickBenchmark : IQuickBenchmark
{
    const int WARMUP_DROPS = 2;
    const int TIMED_STEPS = 150;     // 3 s: the fall, the landing and resting on the floor
    const int RAYS = 20_000;

    public void Run(Action<string, double, string> report)
    {
        double bestStep = double.MaxValue, bestRay = double.MaxValue, bytes = 0;
        for (int round = 0; round < 3; round++)
        {
            using var scene = new FallingBoxes();
            for (int drop = 0; drop < WARMUP_DROPS; drop++)
            {
                for (int i = 0; i < TIMED_STEPS; i++) scene.Step();
                scene.Reset();
            }

            long bodySteps = 0;
            var watch = new Stopwatch();
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            for (int i = 0; i < TIMED_STEPS; i++)
            {
                scene.Step();
                bodySteps += scene.Physics.ActiveRigidbodyCount;
            }
            watch.Stop();
            bytes = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)TIMED_STEPS;
            bestStep = Math.Min(bestStep, watch.Elapsed.TotalMicroseconds / bodySteps);

            int hits = 0;
            for (int i = 0; i < 1000; i++) if (scene.CastNext()) hits++;
            watch.Restart();
            for (int i = 0; i < RAYS; i++) if (scene.CastNext()) hits++;
            watch.Stop();
            bestRay = Math.Min(bestRay, watch.Elapsed.TotalNanoseconds / RAYS);
            if (hits == 0) throw new InvalidOperationException("the rays missed every box");
        }
        report($"physics_us_per_body_step_{FallingBoxes.BODIES}", bestStep, "us");
        report($"physics_ns_per_raycast_{FallingBoxes.BODIES}", bestRay, "ns");
        report("physics_bytes_per_step", bytes, "B");
    }
}
