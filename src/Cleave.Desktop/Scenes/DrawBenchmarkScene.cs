using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;

namespace Cleave.Desktop.Scenes;

/// <summary>
/// A busy scene for timing the drawing (<c>--draw-benchmark</c>): 300 low-poly spheres of 100
/// triangles each (30,000 triangles), each with its own colour, turning in front of the camera,
/// with a trail and a particle effect.
/// </summary>
internal static class DrawBenchmarkScene
{
    public const int MESHES = 300;
    const int SLICES = 10, STACKS = 6;  // 10 × (2 × 6 − 2) = 100 triangles

    public static void Build(GameWorld world)
    {
        var camObject = new SceneObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        camObject.Transform.Position = new Vector3(0, 0, -16);
        Camera cam = camObject.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.15f, 0.18f, 0.25f);
        var lightObject = new SceneObject("Light");
        lightObject.Transform.Rotation = MathUtil.LookRotation(new Vector3(0.3f, -1f, 0.5f), Vector3.UnitY);
        lightObject.AddComponent<Light>();

        Mesh sphere = Primitives.Sphere(0.45f, SLICES, STACKS, "BenchSphere");
        var random = new RandomSource((int)world.Random.NextUInt());
        for (int i = 0; i < MESHES; i++)
        {
            var o = new SceneObject($"Sphere{i}");
            o.Transform.Position = new Vector3((i % 15 - 7) * 0.95f, (i / 15 - 10) * 0.95f, (i % 7) * 0.5f);
            o.AddComponent<MeshFilter>().Mesh = sphere;
            o.AddComponent<MeshRenderer>().SharedMaterial = new Material($"M{i}", new Color(random.NextFloat(), random.NextFloat(), random.NextFloat()));
            o.AddComponent<Spin>().Speed = 30f + 60f * random.NextFloat();
        }

        var trailObject = new SceneObject("Trail");
        TrailRenderer trail = trailObject.AddComponent<TrailRenderer>();
        trail.Time = 0.6f;
        trail.StartWidth = 0.4f;
        trailObject.AddComponent<Orbit>();

        var fx = new SceneObject("Particles");
        ParticleSystem ps = fx.AddComponent<ParticleSystem>();
        ps.RateOverTime = 200f;
        ps.StartLifetime = 2f;
        ps.StartSize = 0.2f;
        ps.StartSpeed = 2f;
        ps.Material = new Material("Spark", ShaderKind.Additive);
    }

    /// <summary>Prints the median and 99th percentile of the frame times (the first frames, which upload, are left out).</summary>
    public static void Report(List<double> times)
    {
        const int WARM_UP = 30; // frames
        if (times.Count <= WARM_UP) { Console.WriteLine("draw_frame_ms_median: n/a (too few frames)"); return; }
        double[] t = times.Skip(WARM_UP).Order().ToArray();
        double median = t[t.Length / 2];
        double p99 = t[Math.Min(t.Length - 1, (int)Math.Ceiling(t.Length * 0.99) - 1)];
        Console.WriteLine($"draw_frame_ms_median: {median:0.###} ms");
        Console.WriteLine($"draw_frame_ms_p99: {p99:0.###} ms");
        Console.WriteLine($"draw_frames: {t.Length}");
    }

    sealed class Spin : Behaviour
    {
        public float Speed; // degrees a second
        protected override void Update() => Transform.Rotate(new Vector3(0, Speed * Time.DeltaTime, 0));
    }

    sealed class Orbit : Behaviour
    {
        protected override void Update()
        {
            float a = Time.Elapsed * 2f;
            Transform.Position = new Vector3(MathF.Cos(a) * 5f, MathF.Sin(a) * 5f, -2f);
        }
    }
}
