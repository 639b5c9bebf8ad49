/*
 * Drives a HeadlessHost frame by frame and compares the callbacks logged in Calls with the
 * expected sequence. Every test gets its host from Host, which empties the static log first.
 * Within a frame, Start comes first, then the physics steps that are due, Update, LateUpdate and
 * last the pending destruction. Physics steps and destruction delays use the scaled clock, so
 * several tests change Time settings after the host is made and before stepping.
 */
using Cleave.Engine;
using Cleave.Engine.Hosting;

namespace Cleave.Engine.Tests.Scene;

/// <summary>Pins the frame loop's order and the timing of Start, enabling and deferred destruction.</summary>
public class FrameOrderTests
{
    /// <summary>
    /// Shared by all probes here and static, so it carries over between tests; Host empties it.
    /// </summary>
    static readonly List<string> Calls = new();

    class Probe : Behaviour
    {
        public string Label = "";
        protected override void Start() => Calls.Add(Label + ".Start");
        protected override void Update() => Calls.Add(Label + ".Update");
        protected override void LateUpdate() => Calls.Add(Label + ".LateUpdate");
        protected override void FixedUpdate() => Calls.Add(Label + ".FixedUpdate");
        protected override void OnDestroy() => Calls.Add(Label + ".OnDestroy");
    }

    /// <summary>Creates another probe from inside its first Update.</summary>
    sealed class Spawner : Probe
    {
        bool _spawned;
        protected override void Update()
        {
            base.Update();
            // Without this guard a new child would appear in each frame and the two-frame sequence
            // would not hold.
            if (_spawned) return;
            _spawned = true;
            new SceneObject("child").AddComponent<Probe>().Label = "spawned";
        }
    }

    /// <summary>
    /// Lower values run earlier; a Probe without the attribute runs between -10 and 10.
    /// </summary>
    [ExecutionOrder(-10)] sealed class Early : Probe;
    [ExecutionOrder(10)] sealed class Late : Probe;

    static HeadlessHost Host(float frameTime = 1f / 60f)
    {
        Calls.Clear();
        return new HeadlessHost(frameTime: frameTime);
    }

    [Fact]
    public void A_behaviour_made_during_update_starts_in_the_next_frame_and_misses_this_late_update()
    {
        using HeadlessHost host = Host();
        new SceneObject("s").AddComponent<Spawner>().Label = "s";
        host.Step();
        host.Step();
        // The child misses the whole first frame after its creation and gets Start at the head of
        // the second. FixedUpdate is absent from the first frame because 1/60 s is too short for a
        // physics step; the 2/60 s gathered by the second frame pay for one.
        Assert.Equal(new[]
        {
            "s.Start", "s.Update", "s.LateUpdate",
            "spawned.Start", "s.FixedUpdate", "spawned.FixedUpdate", "s.Update", "spawned.Update", "s.LateUpdate", "spawned.LateUpdate",
        }, Calls);
    }

    [Fact]
    public void Execution_order_runs_lower_values_first_whatever_the_enabling_order()
    {
        using HeadlessHost host = Host();
        // Created in the reverse of the expected order, so creation order can't produce the right
        // result by chance.
        new SceneObject("l").AddComponent<Late>().Label = "late";
        new SceneObject("n").AddComponent<Probe>().Label = "normal";
        new SceneObject("e").AddComponent<Early>().Label = "early";
        host.Step();
        Assert.Equal(new[] { "early.Update", "normal.Update", "late.Update" }, Calls.Where(c => c.EndsWith(".Update")));
    }

    [Theory]
    [InlineData(0.02f, 1f / 60f, 60, 50)]   // 1 s of frames at 60 fps runs 50 physics steps
    [InlineData(0.02f, 0.05f, 20, 50)]      // long frames run several steps each
    [InlineData(0.02f, 0.25f, 4, 50)]
    public void Physics_steps_follow_the_scaled_clock(float fixedStep, float frameTime, int frames, int expectedSteps)
    {
        using HeadlessHost host = Host(frameTime);
        Time.FixedDeltaTime = fixedStep;
        new SceneObject("p").AddComponent<Probe>().Label = "p";
        host.Step(frames);
        // Time left over from a frame must carry to the next. With 0.05 s frames, 2.5 steps fall
        // due per frame; dropping the half would give 20 × 2 = 40 steps instead of 50.
        Assert.Equal(expectedSteps, Calls.Count(c => c == "p.FixedUpdate"));
    }

    [Fact]
    public void A_time_scale_of_zero_stops_physics_steps_and_the_scaled_clock_but_not_the_real_one()
    {
        using HeadlessHost host = Host();
        new SceneObject("p").AddComponent<Probe>().Label = "p";
        Time.TimeScale = 0f;
        host.Step(30);
        Assert.DoesNotContain("p.FixedUpdate", Calls);
        Assert.Equal(0f, Time.Elapsed);
        // 30 frames of 1/60 s make 0.5 s of real time, compared to three decimals because the sum
        // is built from rounded floats.
        Assert.Equal(0.5f, Time.UnscaledElapsed, 3);
        Assert.Equal(30, Calls.Count(c => c == "p.Update"));
    }

    [Fact]
    public void Destroy_waits_for_the_frame_end_and_a_delay_counts_scaled_seconds()
    {
        using HeadlessHost host = Host(0.1f);
        var now = new SceneObject("now");
        now.AddComponent<Probe>().Label = "now";
        var later = new SceneObject("later");
        later.AddComponent<Probe>().Label = "later";
        SceneObject.Destroy(now);
        SceneObject.Destroy(later, 0.35f);
        // Destroy merely schedules. The object lives through the coming frame, including its
        // LateUpdate, and is gone when Step returns.
        Assert.False(now.IsDestroyed);
        host.Step();
        Assert.True(now.IsDestroyed);
        Assert.Contains("now.LateUpdate", Calls);
        host.Step(2);
        // Three frames have passed, so the scaled clock reads 0.3 s, short of the 0.35 s delay.
        Assert.False(later.IsDestroyed);
        Time.TimeScale = 0.5f;
        host.Step(2);   // 0.3 s + 2 × 0.05 s = 0.4 s ≥ 0.35 s
        Assert.True(later.IsDestroyed);
        Assert.Null(SceneObject.Find("later"));
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_detaches_them()
    {
        using HeadlessHost host = Host();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Probe>().Label = "child";
        // Unlike Destroy, this takes effect before it returns: the child is destroyed and its
        // OnDestroy logged with no frame in between.
        SceneObject.DestroyImmediate(parent);
        Assert.True(child.IsDestroyed);
        Assert.Contains("child.OnDestroy", Calls);
        Assert.DoesNotContain(parent, GameWorld.Current.ActiveScene.RootObjects);
        host.Step();
        Assert.DoesNotContain("child.Update", Calls);
    }
}
