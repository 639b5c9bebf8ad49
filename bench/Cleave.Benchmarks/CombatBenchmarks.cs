using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;
using Cleave.Slicer;
using Cleave.Slicer.Tests;
using Vetra;

namespace Cleave.Benchmarks;

/// <summary>
/// A wave in slow motion as the game plays it, headless: the player with its slicer and slasher,
/// the main camera, a floor, bullets fired at the player, and targets cut by the real slicer
/// whose pieces fly apart, turn into falling slashable pieces and land.
/// </summary>
internal sealed class BusyStage : IDisposable
{
    public const float FRAME = 1f / 60f;      // seconds
    const float BULLET_SPEED = 2f;            // m/s

    readonly HeadlessHost _host = new(frameTime: FRAME);
    readonly Material _cap = new("Cap");
    readonly Mesh _mesh = TestMeshes.Sphere(0.2f, 16, 12);
    readonly BulletBase _bullet_origin;
    public readonly Slasher slasher;
    public readonly MeshCutter cutter;
    public readonly List<BulletBase> bullets = new();
    int _made;

    public BusyStage()
    {
        // The game's physics world is prepared at start-up, with room for a busy stage's contacts.
        PhysicsWorld.Prepare(_host.World);
        GameConstant.Publish(new GameSettings());
        StageObjectBase.WholeSlowScale = 1f;
        StageObjectBase.SlowMode = eSlowMode.None;

        var camera = new SceneObject("MainCamera").AddComponent<Camera>();
        CameraHolder.instance.Register("MainCamera", camera);
        var player = new SceneObject("Player") { Layer = (int)GameSettings.eLayer.Player };
        cutter = player.AddComponent<MeshCutter>();
        slasher = player.AddComponent<Slasher>();
        var body = new SceneObject("Body") { Layer = (int)GameSettings.eLayer.Player };
        body.Transform.SetParent(player.Transform, false);
        BoxCollider trigger = body.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        body.AddComponent<PlayerGameOver>();
        Player p = player.AddComponent<Player>();
        Cleaner.instance.SetUp(p);
        Co.Run(p.Execute());

        swing = new SceneObject("Swing").AddComponent<Swing>();
        swing.stage = this;

        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -3f, 10f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);

        SceneObject template = SceneObject.CreateTemplate("Bullet");
        template.Tag = ObjectTag.SlowObject;
        template.Layer = 22;
        Target(template);
        template.AddComponent<Rigidbody>().UseGravity = false;
        _bullet_origin = template.AddComponent<Bullet>();
    }

    void Target(SceneObject root)
    {
        SceneObject mesh = root.IsTemplate ? SceneObject.CreateTemplate("Body") : new SceneObject("Body");
        mesh.Tag = root.Tag;
        mesh.Layer = 22;
        mesh.Transform.SetParent(root.Transform, false);
        mesh.AddComponent<MeshFilter>().Mesh = _mesh;
        mesh.AddComponent<MeshRenderer>().SharedMaterials = new Material?[] { new Material("Skin") };
        root.AddComponent<SphereCollider>().Radius = 0.2f;
        CutTarget cut = root.AddComponent<CutTarget>();
        cut.MeshTransform = mesh.Transform;
        cut.CapMaterial = _cap;
    }

    /// <summary>A wave target standing in front of the player, ready to be cut.</summary>
    public SceneObject MakeTarget()
    {
        int i = _made++;
        var root = new SceneObject("Target" + i) { Tag = ObjectTag.SlowObject, Layer = 22 };
        root.Transform.Position = new Vector3((i % 10 - 4.5f) * 0.8f, (i / 10 % 10 - 4.5f) * 0.5f, 8f + i / 100);
        Target(root);
        Bullet target = root.AddComponent<Bullet>();
        Cleaner.instance.SetUp(target);
        return root;
    }

    /// <summary>Bullets launched at the player from far ahead, spread across the view.</summary>
    public void Fire(int count)
    {
        for (int i = 0; i < count; i++)
        {
            BulletBase bullet = SceneObject.Instantiate(_bullet_origin);
            bullet.SceneObject.SetActive(true);
            List<TweenDurationInfo>? none = null;
            bullet.SetUp(BULLET_SPEED, ref none, null, false);
            bullet.Transform.Position = new Vector3((i % 6 - 2.5f) * 0.9f, (i / 6 - 2f) * 0.7f, 30f + i);
            bullet.Transform.Rotation = MathUtil.Euler(0f, 180f, 0f);
            bullet.ShootMove();
            bullets.Add(bullet);
        }
    }

    /// <summary>Cuts <paramref name="targets"/> in the next frame's update, as the slash does; <see cref="Swing.RequestMs"/> times the requests.</summary>
    public Swing swing { get; private set; } = null!;

    /// <summary>Asks for a cut of <paramref name="target"/> through its centre, as a slash would.</summary>
    public void Cut(SceneObject target)
    {
        Vector3 centre = target.Transform.Position;
        slasher.Cut(ref target, centre, new Vector3(1f, 0.3f, 0f), new Vector3(0.3f, -1f, 0f), -1f, false);
    }

    /// <summary>Steps frames (without pacing) until every cut request was answered.</summary>
    public void WaitCuts()
    {
        var clock = Stopwatch.StartNew();
        while (cutter.PendingCount > 0)
        {
            if (clock.Elapsed.TotalSeconds > 30) throw new InvalidOperationException("the slicer did not answer");
            Step();
            Thread.Sleep(1);
        }
    }

    public static void SlowAll(eSlowMode mode)
    {
        foreach (ISlowable slowable in SlowObjectsHolder.instance.SlowObjectList.ToArray()) slowable.Slow(mode);
    }

    public int PieceCount => SceneObject.FindAll<SlashableObject>().Count(s => s.IsAlive && !s.IsDefeated);

    public int SleepingPieceCount => SceneObject.FindAll<SlashableObject>()
        .Count(s => s.IsAlive && !s.IsDefeated && s.GetComponent<Rigidbody>() is { IsSleeping: true });

    public void Step() => _host.Step();

    public void Dispose()
    {
        StageObjectBase.WholeSlowScale = 1f;
        StageObjectBase.SlowMode = eSlowMode.None;
        GameConstant.Publish(null);
        _host.Dispose();
    }
}

/// <summary>Cuts the targets it is given in its next update, timing the requests.</summary>
internal sealed class Swing : Behaviour
{
    public BusyStage stage = null!;
    readonly List<SceneObject> _targets = new();

    /// <summary>Milliseconds the requests of the last update took.</summary>
    public double RequestMs { get; private set; }

    public void Queue(IEnumerable<SceneObject> targets) => _targets.AddRange(targets);

    protected override void Update()
    {
        if (_targets.Count == 0) return;
        long start = Stopwatch.GetTimestamp();
        foreach (SceneObject target in _targets) stage.Cut(target);
        RequestMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        _targets.Clear();
    }
}

[MemoryDiagnoser]
public class CombatBenchmarks
{
    BusyStage _stage = null!;

    [GlobalSetup]
    public void Setup()
    {
        _stage = new BusyStage();
        CombatQuickBenchmark.MakeBusy(_stage);
    }

    [GlobalCleanup]
    public void Cleanup() => _stage.Dispose();

    [Benchmark(Description = "a frame of a busy stage: 30 bullets in flight, 200 pieces falling")]
    public void BusyFrame() => _stage.Step();
}

/// <summary>
/// Quick figures of the slash's costs on the main thread: one frame of a busy stage (30 bullets
/// in flight in slow motion, 200 pieces falling and landing) with the bytes it allocates, the
/// same stage seconds later with its pieces lying on the floor (most of them asleep), a frame
/// with only the bullets in flight (nothing being cut), one cut from the request until its
/// pieces fly (its main-thread milliseconds, and the frames it takes at a real 60 Hz cadence
/// while the slicer's workers cut), and a sweep of thirty cuts in one frame.
/// </summary>
public sealed class CombatQuickBenchmark : IQuickBenchmark
{
    const int BULLETS = 30;
    const int CUT_TARGETS = 100;   // two pieces each
    const int TIMED_FRAMES = 120;
    const int CUTS = 25;
    // A fresh process runs its first rounds on quickly compiled code (tiered compilation moves the
    // hot paths of the physics to optimised code after a few seconds); the best round counts.
    const int BUSY_ROUNDS = 6;
    const int SETTLE_FRAMES = 300;    // 5 s more: the pieces have landed and lie still

    /// <summary>Fires the bullets, cuts the targets and lets their pieces turn into falling pieces.</summary>
    internal static void MakeBusy(BusyStage stage)
    {
        stage.Fire(BULLETS);
        var targets = Enumerable.Range(0, CUT_TARGETS).Select(_ => stage.MakeTarget()).ToList();
        stage.Step();
        BusyStage.SlowAll(eSlowMode.Normal);
        foreach (SceneObject target in targets) stage.Cut(target);
        stage.WaitCuts();
        for (int i = 0; i < 20; i++) stage.Step();   // past the pieces' float: they fall
    }

    public void Run(Action<string, double, string> report)
    {
        double best_frame = double.MaxValue, bytes = 0, best_resting = double.MaxValue, resting_bytes = 0;
        int pieces = 0, asleep = 0;
        var watch = new Stopwatch();
        for (int round = 0; round < BUSY_ROUNDS; round++)
        {
            using var stage = new BusyStage();
            MakeBusy(stage);
            pieces = stage.PieceCount;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            for (int i = 0; i < TIMED_FRAMES; i++) stage.Step();
            watch.Stop();
            bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)TIMED_FRAMES;
            best_frame = Math.Min(best_frame, watch.Elapsed.TotalMilliseconds / TIMED_FRAMES);

            // The same stage once its pieces lie on the floor (the bullets still in flight).
            for (int i = 0; i < SETTLE_FRAMES; i++) stage.Step();
            asleep = stage.SleepingPieceCount;
            allocated = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            for (int i = 0; i < TIMED_FRAMES; i++) stage.Step();
            watch.Stop();
            resting_bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)TIMED_FRAMES;
            best_resting = Math.Min(best_resting, watch.Elapsed.TotalMilliseconds / TIMED_FRAMES);
        }
        if (pieces < 2 * CUT_TARGETS) throw new InvalidOperationException($"only {pieces} pieces in play");
        report("stage_frame_ms_busy", best_frame, "ms");
        report("stage_frame_bytes_busy", bytes, "B");
        report("stage_frame_ms_pieces_resting", best_resting, "ms");
        report("stage_frame_bytes_pieces_resting", resting_bytes, "B");
        report("stage_pieces_asleep_resting", asleep, "pieces");

        MeasureBulletsOnly(report);
        MeasureCut(report);
        MeasureSweep(report);
    }

    /// <summary>Bytes a frame allocates with only the bullets in flight in slow motion (nothing being cut).</summary>
    static void MeasureBulletsOnly(Action<string, double, string> report)
    {
        const int WARMUP_FRAMES = 240;
        using var stage = new BusyStage();
        stage.Fire(BULLETS);
        BusyStage.SlowAll(eSlowMode.Normal);
        for (int i = 0; i < WARMUP_FRAMES; i++) stage.Step();
        var watch = Stopwatch.StartNew();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < TIMED_FRAMES; i++) stage.Step();
        watch.Stop();
        report("stage_frame_bytes_bullets_only", (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)TIMED_FRAMES, "B");
        report("stage_frame_ms_bullets_only", watch.Elapsed.TotalMilliseconds / TIMED_FRAMES, "ms");
    }

    /// <summary>
    /// Cuts targets one at a time as the slash does (in a frame's update), frames paced at 60 Hz of
    /// wall time: the frames from the frame of the request until the one whose update gives the
    /// pieces their push, and the main-thread time the cut costs. That is the request, plus what the frame that takes up the answer costs over the frame before the
    /// request (the pieces built, their colliders, bodies and push), plus what the frame in which
    /// the pieces turn into cuttable, falling pieces costs over that same frame. The pieces are
    /// cleared away after each cut, so that no cut's frames hold the fall and landing of another's.
    /// </summary>
    static void MeasureCut(Action<string, double, string> report)
    {
        const int WARM_UP = 5;
        using var stage = new BusyStage();
        var targets = Enumerable.Range(0, CUTS + WARM_UP).Select(_ => stage.MakeTarget()).ToList();
        BusyStage.SlowAll(eSlowMode.Normal);
        var pacer = new Pacer(stage);
        pacer.Steps(10);

        var costs = new List<double>();
        var frame_counts = new List<int>();
        for (int c = 0; c < targets.Count; c++)
        {
            CutCost cost = MeasureCuts(stage, pacer, targets.GetRange(c, 1));
            if (c < WARM_UP) continue;   // the first cuts warm the code up
            costs.Add(cost.Ms);
            frame_counts.Add(cost.Frames);
        }
        costs.Sort();
        frame_counts.Sort();
        report("cut_main_thread_ms", costs[costs.Count / 2], "ms");
        report("cut_frames_until_pieces_fly", frame_counts[frame_counts.Count / 2], "frames");
        report("cut_frames_until_pieces_fly_max", frame_counts[^1], "frames");
    }

    /// <summary>
    /// A sweep: thirty targets cut in one frame, as the special skill or a boss's closing blast
    /// cuts them, measured as one cut is (the requests, the frame that takes the answers up, the
    /// frame their pieces turn in); the best of a few sweeps, the first ones warming the code up.
    /// </summary>
    static void MeasureSweep(Action<string, double, string> report)
    {
        const int SWEEP = 30, SWEEPS = 5;
        using var stage = new BusyStage();
        BusyStage.SlowAll(eSlowMode.Normal);
        var pacer = new Pacer(stage);
        double best = double.MaxValue;
        int frames = 0;
        for (int s = 0; s < SWEEPS; s++)
        {
            var targets = Enumerable.Range(0, SWEEP).Select(_ => stage.MakeTarget()).ToList();
            BusyStage.SlowAll(eSlowMode.Normal);
            pacer.Steps(10);
            CutCost cost = MeasureCuts(stage, pacer, targets);
            best = Math.Min(best, cost.Ms);
            frames = Math.Max(frames, cost.Frames);
        }
        report("sweep_30_cuts_main_thread_ms", best, "ms");
        report("sweep_30_cuts_frames_until_pieces_fly", frames, "frames");
    }

    readonly record struct CutCost(double Ms, int Frames);

    /// <summary>Cuts <paramref name="targets"/> in one frame and measures them (see <see cref="MeasureCut"/>).</summary>
    static CutCost MeasureCuts(BusyStage stage, Pacer pacer, List<SceneObject> targets)
    {
        const int SETTLE = 20;       // frames: a third of a second, past the last pieces' turn
        const int MAX_FRAMES = 600;
        pacer.Steps(SETTLE);
        double before = pacer.TimedStep();

        int answered = 0;
        var pieces = new List<SceneObject>();
        Slasher.CutHandler handler = (p, _, _) => { answered++; pieces.AddRange(p); };
        stage.slasher.OnCut += handler;
        int frames = 0;
        try
        {
            // The frame of the swipe: the requests are made in its update.
            stage.swing.Queue(targets);
            pacer.TimedStep();
            double cost = stage.swing.RequestMs;
            while (answered < targets.Count)
            {
                if (++frames > MAX_FRAMES) throw new InvalidOperationException("the cut never came back");
                double frame = pacer.TimedStep();
                if (answered > 0) cost += Math.Max(0, frame - before);
            }
            // The frame the pieces turn into cuttable, falling pieces.
            for (int f = 0; f < MAX_FRAMES && !pieces.All(p => p.GetComponent<SlashableObject>() is not null); f++)
            {
                double frame = pacer.TimedStep();
                if (pieces.Any(p => p.GetComponent<SlashableObject>() is not null)) cost += Math.Max(0, frame - before);
            }
            return new CutCost(cost, frames);
        }
        finally
        {
            stage.slasher.OnCut -= handler;
            // Gone before the next cut, so that their fall and landing are not in its frames.
            foreach (SceneObject piece in pieces)
                if (piece.IsAlive) SceneObject.Destroy(piece.Transform.Parent?.SceneObject ?? piece);
            pacer.Steps(1);
        }
    }

    /// <summary>Steps frames a frame time apart in wall time, as the window does; a timed step reports the step's own milliseconds.</summary>
    sealed class Pacer(BusyStage stage)
    {
        readonly Stopwatch _since = Stopwatch.StartNew();

        public void Steps(int n)
        {
            for (int i = 0; i < n; i++) TimedStep();
        }

        public double TimedStep()
        {
            while (_since.Elapsed.TotalSeconds < BusyStage.FRAME) Thread.SpinWait(50);
            _since.Restart();
            long start = Stopwatch.GetTimestamp();
            stage.Step();
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }
}
