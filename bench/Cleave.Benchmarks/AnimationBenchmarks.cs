/*
 * Measures what it costs to advance animated rigs by one frame, with no window and no host
 * stepping in the timed part. Two harnesses share the same world builder and the same update
 * loops: BenchmarkDotNet builds the world in its setup, steps it in the two benchmark methods and
 * disposes the host in cleanup, while the quick benchmark builds a world of its own and times its
 * passes by stopwatch. Players keep their playback state from one pass to the next, so the passes
 * continue one long run. BenchmarkDotNet's figures are per character; the quick ones are per pass
 * over the whole set.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Cleave.Engine;
using Cleave.Engine.Animation;
using Cleave.Engine.Hosting;

namespace Cleave.Benchmarks;

/// <summary>
/// Animation players in steady state: 100 characters, each an animator on a five-node rig
/// (a looping idle of nine curves with a speed parameter, crossfading into a run now and then),
/// and 100 legacy players on the same rigs.
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    /// <summary>
    /// Also the divisor of the per-character figures and part of the quick figures' names, as in
    /// "animator_us_per_update_100", so changing it renames them.
    /// </summary>
    public const int CHARACTERS = 100;
    const float FRAME = 1f / 60f;

    HeadlessHost _host = null!;
    Animator[] _animators = null!;
    Cleave.Engine.Animation.Animation[] _players = null!;

    [GlobalSetup]
    public void Setup() => (_host, _animators, _players) = CreateWorld();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One advance of every animator; reported per animator.</summary>
    [Benchmark(OperationsPerInvoke = CHARACTERS)]
    public void AnimatorUpdate() => UpdateAnimators(_animators);

    /// <summary>One advance of every legacy player; reported per player.</summary>
    [Benchmark(OperationsPerInvoke = CHARACTERS)]
    public void LegacyUpdate() => UpdatePlayers(_players);

    /// <summary>
    /// The step is a fixed 1/60 s, not measured time, so a slow machine advances the clips exactly
    /// as far as a fast one.
    /// </summary>
    public static void UpdateAnimators(Animator[] animators)
    {
        foreach (Animator a in animators) a.Update(FRAME);
    }

    public static void UpdatePlayers(Cleave.Engine.Animation.Animation[] players)
    {
        foreach (Cleave.Engine.Animation.Animation p in players) p.Update(FRAME);
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it when done with the players.
    /// </summary>
    public static (HeadlessHost, Animator[], Cleave.Engine.Animation.Animation[]) CreateWorld()
    {
        var host = new HeadlessHost();
        // The two clips and the controller are shared by the whole set; each character has its own
        // rig and player.
        AnimationClip idle = Clip("Idle", 0f), run = Clip("Run", 1f);
        var controller = new AnimatorController("Character");
        controller.AddParameter("State", AnimatorControllerParameterType.Int);
        controller.AddParameter("Speed", AnimatorControllerParameterType.Float, 1f);
        AnimatorControllerLayer layer = controller.AddLayer("Base Layer");
        AnimatorState idleState = layer.AddState("Idle", idle).WithSpeedParameter("Speed");
        idleState.Loop = true;
        AnimatorState runState = layer.AddState("Run", run).WithSpeedParameter("Speed");
        runState.Loop = true;
        layer.AddAnyStateTransition(runState).When("State", AnimatorConditionMode.Equals, 1).WithDuration(0.2f);
        runState.AddTransition(idleState).When("State", AnimatorConditionMode.Equals, 0).WithDuration(0.2f);

        var animators = new Animator[CHARACTERS];
        var players = new Cleave.Engine.Animation.Animation[CHARACTERS];
        for (int i = 0; i < CHARACTERS; i++)
        {
            animators[i] = Rig("Animated" + i).AddComponent<Animator>();
            animators[i].Controller = controller;
            animators[i].UpdateMode = AnimatorUpdateMode.Manual;
            // Odd characters get 1 and meet the condition into Run; even ones get 0, which does
            // not.
            animators[i].SetInteger("State", i % 2);

            SceneObject legacy = Rig("Legacy" + i);
            // Inactive while the player is added and given its clips, so both are in place when
            // the object is activated.
            legacy.SetActive(false);
            players[i] = legacy.AddComponent<Cleave.Engine.Animation.Animation>();
            players[i].Clip = idle;
            players[i].Clips.Add(run);
            legacy.SetActive(true);
            players[i].Enabled = false; // stepped by hand
            players[i].Play(i % 2 == 0 ? "Idle" : "Run");
        }
        // 30 steps of 1/60 s make 0.5 s, so a 0.2 s crossfade begun on the first step has time to
        // end before measuring starts.
        for (int f = 0; f < 30; f++)
        {
            UpdateAnimators(animators);
            UpdatePlayers(players);
        }
        return (host, animators, players);
    }

    /// <summary>Body, Body/Head, Body/ArmL, Body/ArmR, Body/ArmR/Sword.</summary>
    static SceneObject Rig(string name)
    {
        var root = new SceneObject(name);
        // These names must match the curve paths in Clip, which start below the root and leave its
        // name out.
        SceneObject body = Child(root, "Body");
        Child(body, "Head");
        Child(body, "ArmL");
        Child(Child(body, "ArmR"), "Sword");
        return root;
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    static AnimationClip Clip(string name, float phase)
    {
        var clip = new AnimationClip(name, WrapMode.Loop);
        // Rises from 0 to amplitude + phase at 0.5 s and returns to 0 at 1 s, so the loop closes
        // without a jump. Body's first curve peaks at 0.1 in Idle and 1.1 in Run.
        Curve Wave(float amplitude) => new(new Keyframe(0f, 0f), new Keyframe(0.5f, amplitude + phase), new Keyframe(1f, 0f));
        clip.SetLocalPosition("Body", Wave(0.1f), Wave(0.05f), Wave(0f));
        clip.SetLocalRotation("Body/Head", Wave(10f), Wave(20f), Wave(0f));
        clip.SetCurve("Body/ArmL", AnimatedProperty.LocalRotationX, Wave(45f));
        clip.SetCurve("Body/ArmR", AnimatedProperty.LocalRotationX, Wave(-45f));
        clip.SetCurve("Body/ArmR/Sword", AnimatedProperty.LocalRotationZ, Wave(30f));
        return clip;
    }
}

/// <summary>Quick figures of animation: microseconds to advance 100 animators or legacy players, bytes allocated per advance.</summary>
public sealed class AnimationQuickBenchmark : IQuickBenchmark
{
    const int WARMUP_PASSES = 500;
    const int TIMED_PASSES = 2_000;

    public void Run(Action<string, double, string> report)
    {
        (HeadlessHost host, Animator[] animators, Cleave.Engine.Animation.Animation[] players) = AnimationBenchmarks.CreateWorld();
        using (host)
        {
            Measure("animator", () => AnimationBenchmarks.UpdateAnimators(animators), report);
            Measure("legacy_animation", () => AnimationBenchmarks.UpdatePlayers(players), report);
        }
    }

    static void Measure(string name, Action pass, Action<string, double, string> report)
    {
        for (int i = 0; i < WARMUP_PASSES; i++) pass();
        // The best of a few rounds, so that a stray pause of the machine does not count.
        double best = double.MaxValue;
        for (int round = 0; round < 5; round++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < TIMED_PASSES / 5; i++) pass();
            // Each round runs 2,000 / 5 = 400 passes, and dividing by the same 400 gives
            // microseconds per pass.
            best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalMicroseconds / (TIMED_PASSES / 5));
        }
        report($"{name}_us_per_update_{AnimationBenchmarks.CHARACTERS}", best, "us");

        // Allocation is counted in a separate loop over the full 2,000 passes, and for this thread
        // only; averaging in double keeps fractions of a byte visible.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < TIMED_PASSES; i++) pass();
        report($"{name}_bytes_per_update_{AnimationBenchmarks.CHARACTERS}", (GC.GetAllocatedBytesForCurrentThread() - before) / (double)TIMED_PASSES, "B");
    }
}
