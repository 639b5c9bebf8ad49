/*
 * Build sets up a camera, a light, moving objects and an interface layer, and Report turns a list
 * of frame times measured elsewhere into printed figures. Spin and Orbit move the spheres and the
 * trail on each update, so successive frames differ. BuildInterface places its elements through
 * Add, which parents, anchors and colours each one. The layout is fixed by index arithmetic, while
 * sphere colours and speeds come from a random source seeded by the world.
 */
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;
using Image = Cleave.Engine.UI.Image;

namespace Cleave.Desktop.Scenes;

/// <summary>
/// A busy scene for timing the drawing (<c>--draw-benchmark</c>): 300 low-poly spheres of 100
/// triangles each (30,000 triangles), each with its own colour, turning in front of the camera,
/// with a trail and a particle effect, under a full interface layer (a top bar with counters, a
/// gauge, a grid of 24 icons with labels, a slider and a line of Japanese text).
/// </summary>
internal static class DrawBenchmarkScene
{
    /// <summary>
    /// The placement in Build assumes this count: 15 columns by 20 rows, roughly centred on the
    /// origin. Another count leaves the grid off centre vertically.
    /// </summary>
    public const int MESHES = 300;
    /// <summary>
    /// The two stacks at the poles give one triangle per slice and the other four give two, hence
    /// the − 2.
    /// </summary>
    const int SLICES = 10, STACKS = 6;  // 10 × (2 × 6 − 2) = 100 triangles

    /// <summary>
    /// The world supplies only the random seed; the new objects are not handed to it here.
    /// </summary>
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

        // One mesh serves all the spheres; only their materials differ.
        Mesh sphere = Primitives.Sphere(0.45f, SLICES, STACKS, "BenchSphere");
        // Takes one draw from the world's generator, so whatever uses that generator afterwards
        // sees a shifted sequence.
        var random = new RandomSource((int)world.Random.NextUInt());
        for (int i = 0; i < MESHES; i++)
        {
            var o = new SceneObject($"Sphere{i}");
            // Sphere 0 lands at (−6.65, −9.5, 0) and sphere 299 at (6.65, 8.55, 2.5); the i % 7
            // term staggers the depth.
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
        // With a lifetime of 2, about 400 particles are alive once emission has settled, unless
        // the system caps them lower.
        ps.RateOverTime = 200f;
        ps.StartLifetime = 2f;
        ps.StartSize = 0.2f;
        ps.StartSpeed = 2f;
        ps.Material = new Material("Spark", ShaderKind.Additive);

        BuildInterface();
    }

    static void BuildInterface()
    {
        var canvasObject = new SceneObject("Canvas_Bench");
        canvasObject.AddComponent<CanvasScaler>();
        Canvas canvas = canvasObject.AddComponent<Canvas>();

        Image bar = Add<Image>("TopBar", canvas, new Vector2(540, -80), new Vector2(1040, 120), Color.FromBytes(20, 20, 40, 200));
        for (int i = 0; i < 3; i++)
        {
            Text counter = Add<Text>($"Counter{i}", bar, new Vector2(-340 + 340 * i, 0), new Vector2(330, 90), Color.White, centred: true);
            counter.Value = $"{1234 * (i + 1)} コイン";
            counter.FontSize = 50;
            counter.Alignment = TextAnchor.MiddleCenter;
        }
        Image gauge = Add<Image>("Gauge", canvas, new Vector2(540, -190), new Vector2(900, 40), Color.FromBytes(230, 180, 40));
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Horizontal;
        gauge.FillAmount = 0.7f;

        for (int i = 0; i < 24; i++)
        {
            // Six columns by four rows: icon 23 sits at (940, −1530).
            var at = new Vector2(140 + 160 * (i % 6), -1080 - 150 * (i / 6));
            // The casts hold for 24 icons: at i = 23 red is 224 and blue is 59. From i = 27 red
            // would pass 255 and wrap.
            Image icon = Add<Image>($"Icon{i}", canvas, at, new Vector2(120, 120), Color.FromBytes((byte)(40 + 8 * i), 120, (byte)(220 - 7 * i), 230));
            Text label = Add<Text>($"Label{i}", icon, new Vector2(0, -50), new Vector2(140, 40), Color.White, centred: true);
            label.Value = $"Lv.{i + 1}";
            label.FontSize = 30;
            label.Alignment = TextAnchor.MiddleCenter;
        }

        Image track = Add<Image>("Slider", canvas, new Vector2(540, -1860), new Vector2(800, 40), Color.FromBytes(80, 80, 80));
        // Stretched anchors with zero size make the fill match the track's rectangle until the
        // slider drives it.
        Image fill = Add<Image>("Fill", track, Vector2.Zero, Vector2.Zero, Color.FromBytes(60, 200, 120), stretch: true);
        Slider slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.Value = 0.4f;

        Text hint = Add<Text>("Hint", canvas, new Vector2(540, -1730), new Vector2(1000, 80), Color.White);
        hint.Value = "画面をスワイプして斬ろう";
        hint.FontSize = 60;
        hint.Alignment = TextAnchor.MiddleCenter;
    }

    // Placed from the top-left corner of the parent (centred on the parent with centred).
    static T Add<T>(string name, Component parent, Vector2 position, Vector2 size, Color color, bool centred = false, bool stretch = false)
        where T : Graphic, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        RectTransform rt = o.AddComponent<RectTransform>();
        // (0, 1) is the parent's top-left corner with y upward, so offsets down the screen are
        // negative.
        Vector2 anchor = centred ? new Vector2(0.5f) : new Vector2(0, 1);
        // Stretch overrides centred, and size then counts as an addition to the parent's size.
        rt.AnchorMin = stretch ? Vector2.Zero : anchor;
        rt.AnchorMax = stretch ? Vector2.One : anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        T g = o.AddComponent<T>();
        g.Color = color;
        return g;
    }

    /// <summary>Prints the median and 99th percentile of the frame times (the first frames, which upload, are left out).</summary>
    public static void Report(List<double> times)
    {
        const int WARM_UP = 30; // frames
        // Past this check at least one time remains, so the indexing below cannot fail.
        if (times.Count <= WARM_UP) { Console.WriteLine("draw_frame_ms_median: n/a (too few frames)"); return; }
        double[] t = times.Skip(WARM_UP).Order().ToArray();
        // For an even count this is the upper of the two middle values, not their mean.
        double median = t[t.Length / 2];
        // Nearest rank: 250 times give ceil(247.5) − 1 = index 247, the third slowest. Below 100
        // times it is simply the slowest.
        double p99 = t[Math.Min(t.Length - 1, (int)Math.Ceiling(t.Length * 0.99) - 1)];
        Console.WriteLine($"draw_frame_ms_median: {median:0.###} ms");
        Console.WriteLine($"draw_frame_ms_p99: {p99:0.###} ms");
        Console.WriteLine($"draw_frames: {t.Length}");
        // Counts collections since the process started, so scene building and the warm-up frames
        // are included.
        Console.WriteLine($"draw_gc_gen0: {GC.CollectionCount(0)}");
    }

    sealed class Spin : Behaviour
    {
        public float Speed; // degrees a second
        /// <summary>
        /// Scaling by the frame's duration keeps the turning rate independent of the frame rate.
        /// </summary>
        protected override void Update() => Transform.Rotate(new Vector3(0, Speed * Time.DeltaTime, 0));
    }

    sealed class Orbit : Behaviour
    {
        protected override void Update()
        {
            // Two radians per unit of elapsed time, so a full circle takes about 3.14 units.
            float a = Time.Elapsed * 2f;
            Transform.Position = new Vector3(MathF.Cos(a) * 5f, MathF.Sin(a) * 5f, -2f);
        }
    }
}
