using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cleave.Engine.Rendering;
using Cleave.Slicer;
using Cleave.Slicer.Tests;

namespace Cleave.Benchmarks;

/// <summary>The pure split (caps included) of spheres of about 1k, 10k and 100k triangles, cut through the middle into reused buffers.</summary>
[MemoryDiagnoser]
public class SlicerBenchmarks
{
    [Params(1_000, 10_000, 100_000)]
    public int Triangles;

    Mesh _mesh = null!;
    readonly MeshSlicer _slicer = new();
    readonly MeshBuffer _front = new(), _back = new();
    static readonly CutPlane Plane = new(new Vector3(0.013f, 0.021f, -0.007f), new Vector3(0.31f, 1f, 0.17f));

    [GlobalSetup]
    public void Setup()
    {
        _mesh = TestMeshes.SphereOfTriangles(Triangles);
        _slicer.Split(_mesh, Plane, _front, _back);
    }

    [Benchmark]
    public bool Split() => _slicer.Split(_mesh, Plane, _front, _back);
}

/// <summary>Quick figures: time per input triangle, the caps' share of it, and bytes allocated per slice once warm.</summary>
public sealed class SlicerQuickBenchmark : IQuickBenchmark
{
    public void Run(Action<string, double, string> report)
    {
        var plane = new CutPlane(new Vector3(0.013f, 0.021f, -0.007f), new Vector3(0.31f, 1f, 0.17f));
        foreach (var (size, label) in new[] { (1_000, "1k"), (10_000, "10k"), (100_000, "100k") })
        {
            Mesh mesh = TestMeshes.SphereOfTriangles(size);
            var slicer = new MeshSlicer();
            var front = new MeshBuffer();
            var back = new MeshBuffer();
            int triangles = mesh.TriangleCount;
            int reps = Math.Max(20, 20_000_000 / triangles);
            // Warm up for long enough that the runtime has recompiled the hot methods at full
            // optimisation (it waits a while before it does) and the buffers are at working size.
            long warm = Stopwatch.GetTimestamp();
            while (Stopwatch.GetElapsedTime(warm).TotalSeconds < 1.0) slicer.Split(mesh, plane, front, back);

            double best = double.MaxValue, capShare = 0;
            long bytes = 0;
            for (int round = 0; round < 5; round++)
            {
                slicer.CapTicks = 0;
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                for (int i = 0; i < reps; i++) slicer.Split(mesh, plane, front, back);
                long ticks = Stopwatch.GetTimestamp() - start;
                long used = GC.GetAllocatedBytesForCurrentThread() - allocated;
                double ns = ticks * 1e9 / Stopwatch.Frequency / reps / triangles;
                if (ns < best)
                {
                    best = ns;
                    capShare = 100.0 * slicer.CapTicks / ticks;
                    bytes = used / reps;
                }
            }
            report($"slice_ns_per_triangle_{label}", best, "ns");
            if (label == "10k")
            {
                report("slice_cap_share_10k", capShare, "%");
                report("slice_bytes_per_slice_10k", bytes, "B");
            }
        }
    }
}
