/*
 * Follows the slow scale of stage objects from the call that changes it to the frame that applies
 * it. Each object has a base scale of its own, and its effective slowScale is that base times the
 * global WholeSlowScale held to 0..1, recomputed once a frame. SlowObjectsHolder broadcasts a mode
 * to the registered objects, while AllSlow ramps the global factor over time. The mode and the
 * global factor are static, so a change made through one object or one test step is seen by the
 * others.
 */
using System.Collections;
using Cleave.Engine;

namespace Cleave.Game.Tests.stage;

/// <summary>Per-object slow scales, the global factor and its ramp, on real objects and frames.</summary>
public sealed class SlowMotionTests : StageFixture
{
    const float FRAME = 1f / 32f; // seconds: ramps of 1/4 s take 8 frames exactly

    public SlowMotionTests() : base(FRAME) { }

    public static TheoryData<eSlowMode, float, eSlowMode> Modes => new()
    {
        // mode, factor of the object, global mode after
        { eSlowMode.Normal, 0.01f, eSlowMode.Normal },
        { eSlowMode.Boss, 0.01f, eSlowMode.Boss },
        { eSlowMode.Bonus, 0.025f, eSlowMode.Bonus },
        { eSlowMode.Fever, 0f, eSlowMode.Fever },
        { eSlowMode.None, 1f, eSlowMode.None },
    };

    /// <summary>
    /// Slow writes the mode's factor straight to slowScale and raises isUpdate; the next frame
    /// moves it into baseScale, multiplies by the global factor and lowers the flag. For Bonus at a
    /// global 0.5 that reads 0.025 right after the call and 0.0125 from the next frame on.
    /// </summary>
    [Theory]
    [MemberData(nameof(Modes))]
    public void A_factor_set_by_slow_holds_raw_until_the_next_frame_and_then_becomes_the_base(eSlowMode mode, float factor, eSlowMode global)
    {
        ProbeObject o = ProbeObject.Make();
        _host.Step();
        StageObjectBase.SlowMode = eSlowMode.Boss; // something else, so a mode None must write it
        StageObjectBase.WholeSlowScale = 0.5f;
        _host.Step();
        Assert.Equal(0.5f, o.slowScale, 6);

        o.Slow(mode);

        Assert.Equal(factor, o.slowScale, 6);   // the raw factor, not yet times the global one
        Assert.Equal(1f, o.baseScale, 6);       // the base still the old one
        Assert.True(o.isUpdate);
        Assert.Equal(global, StageObjectBase.SlowMode);

        _host.Step();
        Assert.Equal(factor, o.baseScale, 6);
        Assert.Equal(factor * 0.5f, o.slowScale, 6);
        Assert.False(o.isUpdate);

        _host.Step(3);                          // stays at the base times the global factor
        Assert.Equal(factor * 0.5f, o.slowScale, 6);
    }

    [Fact]
    public void Slow_with_mode_none_runs_the_derived_release()
    {
        ProbeObject o = ProbeObject.Make();
        o.Slow(eSlowMode.Normal);
        _host.Step();

        o.Slow(eSlowMode.None);

        Assert.Equal(1, o.releases);
        Assert.Equal(eSlowMode.None, StageObjectBase.SlowMode);
        // The scale is read after a frame because a release, like a slow-down, settles only in the
        // next update.
        _host.Step();
        Assert.Equal(1f, o.slowScale);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]        // frozen, whatever the base
    [InlineData(1.5f, 1f, 0.01f)]   // above 1 counts as 1
    [InlineData(0.5f, 0.5f, 0.005f)]
    [InlineData(-1f, 0f, 0f)]       // below 0 counts as 0
    public void The_global_factor_is_applied_clamped_from_the_next_frame(float whole, float released, float slowed)
    {
        ProbeObject free = ProbeObject.Make("free"), slow = ProbeObject.Make("slow");
        slow.Slow(eSlowMode.Normal);
        // This frame turns the slowed object's 0.01 into its base, so the expected values are 0.01
        // times the clamped factor: 0.005 for 0.5, and 0.01 for 1.5.
        _host.Step();

        StageObjectBase.WholeSlowScale = whole;
        Assert.Equal(1f, free.slowScale);       // not before the next frame
        _host.Step();

        Assert.Equal(released, free.slowScale, 6);
        Assert.Equal(slowed, slow.slowScale, 6);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.5f, 1f)]
    public void An_object_set_up_during_slow_motion_moves_at_the_global_factor_with_base_one(float whole, float expected)
    {
        ProbeObject old = ProbeObject.Make("old"), fresh = ProbeObject.Make("fresh");
        // The broadcast slows the fresh object as well, which gives its set-up a base of 0.01 to
        // bring back to 1.
        SlowObjectsHolder.instance.SlowAll(eSlowMode.Normal);
        _host.Step();
        // No frame runs between this and the set-up, so the expected scale shows that the set-up
        // itself applies the global factor.
        StageObjectBase.WholeSlowScale = whole;

        Cleaner.instance.SetUp(fresh);

        Assert.Equal(1, fresh.setUps);
        Assert.Equal(expected, fresh.slowScale, 6);
        Assert.Equal(1f, fresh.baseScale);
        Assert.False(fresh.isUpdate);
        Assert.Equal(eSlowMode.Normal, StageObjectBase.SlowMode); // set-up leaves the global mode alone
        // The extra frames show that no slow-down left pending from before the set-up comes back,
        // and that the old object keeps its own base of 0.01.
        _host.Step(2);
        Assert.Equal(expected, fresh.slowScale, 6);
        Assert.Equal(0.01f * Math.Clamp(whole, 0f, 1f), old.slowScale, 6);
    }

    [Fact]
    public void Objects_register_in_order_when_created_and_leave_both_registries_when_destroyed()
    {
        ProbeObject a = ProbeObject.Make("a"), b = ProbeObject.Make("b"), c = ProbeObject.Make("c");
        Assert.Equal(new ISlowable[] { a, b, c }, SlowObjectsHolder.instance.SlowObjectList);
        Assert.True(Cleaner.instance.IsRegistered(b));
        Assert.Null(Cleaner.instance.GetInfo(b));

        SceneObject.Destroy(b.SceneObject);
        // Destroy takes effect during the frame, so the registries are read after it.
        _host.Step();

        Assert.Equal(new ISlowable[] { a, c }, SlowObjectsHolder.instance.SlowObjectList);
        Assert.False(Cleaner.instance.IsRegistered(b));
    }

    [Fact]
    public void An_object_destroyed_after_the_registries_is_no_trouble()
    {
        ProbeObject o = ProbeObject.Make();
        SceneObject.DestroyImmediate(SlowObjectsHolder.instance.SceneObject);
        SceneObject.DestroyImmediate(Cleaner.instance.SceneObject);

        SceneObject.DestroyImmediate(o.SceneObject);

        // Asked through IsAvailable, which shows that the object's destruction did not bring
        // either registry back to life.
        Assert.False(SlowObjectsHolder.IsAvailable());
        Assert.False(Cleaner.IsAvailable());
    }

    [Fact]
    public void The_broadcast_reaches_every_registered_object_and_release_brings_them_back()
    {
        ProbeObject a = ProbeObject.Make("a"), b = ProbeObject.Make("b");
        SlowObjectsHolder.instance.SlowAll(eSlowMode.Bonus);
        _host.Step();
        Assert.Equal(0.025f, a.slowScale, 6);
        Assert.Equal(0.025f, b.slowScale, 6);

        SlowObjectsHolder.instance.ReleaseSlowAll();
        _host.Step();

        Assert.Equal(1f, a.slowScale);
        Assert.Equal(1f, b.slowScale);
        Assert.Equal(eSlowMode.None, StageObjectBase.SlowMode);
    }

    [Fact]
    public void The_ramp_moves_the_global_factor_linearly_over_its_duration_and_objects_follow_it()
    {
        ProbeObject o = ProbeObject.Make();
        _host.Step();
        var seen = new List<float>();
        var followed = new List<float>();

        // From 1 to 0 in 0.25 s at 1/32 s a frame is eight steps of 0.125.
        StageObjectBase.AllSlow(0f, 0.25f);
        seen.Add(StageObjectBase.WholeSlowScale);
        // Twelve samples cover the value right after the call, the skipped pass, the eight steps
        // and two more frames in which the factor must stay at 0.
        while (seen.Count < 12)
        {
            _host.Step();
            seen.Add(StageObjectBase.WholeSlowScale);
            followed.Add(o.slowScale);
        }

        // The first step runs inside the call; a routine started between passes skips the next pass.
        float[] expected = { 1f, 1f, 0.875f, 0.75f, 0.625f, 0.5f, 0.375f, 0.25f, 0.125f, 0f, 0f, 0f };
        // Compared without a tolerance: steps of 1/32 s over 1/4 s are powers of two, so the
        // floats are exact.
        Assert.Equal(expected, seen.ToArray());
        Assert.False(StageObjectBase.IsLerpingAllSlow);
        Assert.Equal(0f, followed[^1]);
        // Each frame the object applies the factor the ramp wrote before (the scheduler steps first or last: either way within a frame).
        for (int i = 1; i < followed.Count; i++) Assert.True(followed[i] <= followed[i - 1]);
    }

    [Fact]
    public void A_ramp_of_duration_zero_sets_the_target_at_once()
    {
        // Starts away from the target so that the jump shows; no frame is stepped, so the call
        // alone must finish the ramp.
        StageObjectBase.WholeSlowScale = 0f;

        StageObjectBase.AllSlow(1f, 0f);

        Assert.Equal(1f, StageObjectBase.WholeSlowScale);
        Assert.False(StageObjectBase.IsLerpingAllSlow);
    }

    [Fact]
    public void A_new_ramp_ends_the_running_one_and_starts_from_where_it_stood()
    {
        StageObjectBase.AllSlow(0f, 0.25f);
        _host.Step(5);                          // 1 skipped + 4 steps: 0.5
        Assert.Equal(0.5f, StageObjectBase.WholeSlowScale, 6);

        StageObjectBase.AllSlow(1f, 0.25f);
        // 20 frames are well past the end of both ramps, so a first ramp still running would have
        // shown itself by now.
        _host.Step(20);

        Assert.Equal(1f, StageObjectBase.WholeSlowScale);  // the old ramp would have left 0
    }
}
