/*
 * Checks how tweens advance, end, repeat, wait and act as groups, by running them on scene objects
 * in a HeadlessHost. xUnit builds a new TweenTests for each test, so each one gets its own host,
 * which Dispose closes afterwards. Most tests build disabled tweens with MakeScale, start them,
 * step a counted number of frames and compare time, Enabled and scale with values worked out by
 * hand. A frame moves the clock by a fixed step, so expected times are simply counts of frames.
 * Waiting routines are advanced by hand, some of them through RunToEnd.
 */
using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Animation;
using Cleave.Engine.Hosting;
using Vetra;

namespace Cleave.Game.Tests.tween;

/// <summary>Counts the ends of passes it is told of (a method a file binds to a tween's end).</summary>
public sealed class PassCounter : Component
{
    public int count;
    public void Count() => count++;
}

/// <summary>Play logic and group operations of tweens, on real objects and frames. Frames of 1/32 s and passes of 1/4 s keep the arithmetic exact.</summary>
public sealed class TweenTests : IDisposable
{
    const float FRAME = 1f / 32f;  // seconds
    const float PASS = 0.25f;      // seconds: 8 frames

    readonly HeadlessHost _host = new(frameTime: FRAME);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The tween is disabled as soon as it is added, so no frame moves it until a test starts it.
    /// With a linear curve from scale 0 to 2 the scale follows directly from the time: 4 frames
    /// into a pass of 8 is the fraction 0.5, which shows as a scale of 1 on each axis.
    /// </summary>
    static Tween_Scale MakeScale(SceneObject o, Tween.ePlayType type = Tween.ePlayType.PlayOnce, string group = "", float duration = PASS)
    {
        var t = o.AddComponent<Tween_Scale>();
        t.Enabled = false;
        t.playType = type;
        t.groupName = group;
        t.SetDuration(duration);
        t.curve = Curve.Linear(0f, 0f, 1f, 1f);
        t.from = Vector3.Zero;
        t.to = new Vector3(2f);
        return t;
    }

    /// <summary>
    /// A pass is over only when the time goes beyond its end, so a pass of 8 frames ends in frame
    /// 9. Loop over 26 frames: frame 9 wraps 9/32 to 1/32, frames 17 and 25 wrap again, and frame
    /// 26 leaves 2/32 with three passes finished. PingPong is not clamped when it turns: frame 9
    /// stands at 9/32, frame 18 at 0, and frame 19 at -1/32, where it turns forward again.
    /// </summary>
    public static TheoryData<Tween.ePlayType, bool, int, float, bool, int, bool> PlayTypes => new()
    {
        // type, reversed, frames, time after, still enabled, passes finished, reversed after
        { Tween.ePlayType.PlayOnce, false, 8, PASS, true, 0, false },          // exactly at the end: not yet over (strict test)
        { Tween.ePlayType.PlayOnce, false, 9, PASS, false, 1, false },         // first frame past the end: clamped, stopped
        { Tween.ePlayType.PlayOnce, true, 8, 0f, true, 0, true },              // reversed, exactly at 0: not yet over
        { Tween.ePlayType.PlayOnce, true, 9, 0f, false, 1, true },             // … ends in the next frame
        { Tween.ePlayType.Loop, false, 9, FRAME, true, 1, false },             // wraps by one pass and goes on
        { Tween.ePlayType.Loop, true, 9, PASS - FRAME, true, 1, true },
        { Tween.ePlayType.Loop, false, 26, 2 * FRAME, true, 3, false },
        { Tween.ePlayType.PingPong, false, 9, PASS + FRAME, true, 1, true },   // turns back from where it overshot
        { Tween.ePlayType.PingPong, false, 10, PASS, true, 1, true },
        { Tween.ePlayType.PingPong, false, 19, -FRAME, true, 2, false },
    };

    [Theory]
    [MemberData(nameof(PlayTypes))]
    public void Each_play_type_ends_or_repeats_by_its_rule(Tween.ePlayType type, bool reversed, int frames, float time, bool enabled, int finished, bool reversedAfter)
    {
        var o = new SceneObject("o");
        Tween_Scale t = MakeScale(o, type);
        int count = 0;
        t.onFinished.AddListener(() => count++);

        // A reversed start begins at the end of the pass: the rows with 8 reversed frames reach
        // exactly 0.
        t.Play(reversed);
        _host.Step(frames);

        Assert.Equal(time, t.currentTime, 5);
        Assert.Equal(enabled, t.Enabled);
        Assert.Equal(finished, count);
        Assert.Equal(reversedAfter, t.isReverse);
        // Only a tween that has stopped rests on an end value; in the other rows it is still under
        // way, so the scale is not compared.
        if (type == Tween.ePlayType.PlayOnce && !enabled)
            Assert.Equal(reversed ? Vector3.Zero : new Vector3(2f), o.Transform.LocalScale);
    }

    [Fact]
    public void A_reversed_play_once_tween_resumed_at_time_zero_ends_in_its_next_frame()
    {
        var o = new SceneObject("o");
        Tween_Scale t = MakeScale(o);
        int count = 0;
        t.onFinished.AddListener(() => count++);
        t.Reset(false); // time 0, start value shown, not playing
        Assert.Equal(Vector3.Zero, o.Transform.LocalScale);

        // Resume turns the tween round without moving its time, unlike a reversed Play, which
        // starts from the far end. The next frame takes the time from 0 to -1/32, which is past
        // the end, so it is clamped back to 0, the tween stops and the listener is told once.
        TweenUtility.Resume([t], "", is_reverse: true);
        _host.Step();

        Assert.False(t.Enabled);
        Assert.Equal(1, count);
        Assert.Equal(0f, t.currentTime);
        Assert.Equal(Vector3.Zero, o.Transform.LocalScale);
    }

    [Fact]
    public void A_delay_holds_the_start_value_and_the_time()
    {
        var o = new SceneObject("o");
        Tween_Scale t = MakeScale(o);
        // The delay uses up the first 4 frames while the time stays at 0. The next 4 frames bring
        // the time to 4/32, half of the pass, hence the scale of 1.
        t.delay = 4 * FRAME;
        // A scale that is neither end of the tween, so that the zero seen after Play must have
        // been written by Play itself.
        o.Transform.LocalScale = new Vector3(9f);

        t.Play(false);
        Assert.Equal(Vector3.Zero, o.Transform.LocalScale); // shown at once, before any frame
        _host.Step(4);
        Assert.Equal(0f, t.currentTime);
        Assert.Equal(Vector3.Zero, o.Transform.LocalScale);
        _host.Step(4);
        Assert.Equal(4 * FRAME, t.currentTime, 5);
        Assert.Equal(new Vector3(1f), o.Transform.LocalScale);
    }

    [Fact]
    public void Durations_of_zero_become_one_second_at_reset_or_a_hundredth_through_a_group()
    {
        var o = new SceneObject("o");
        Tween_Scale a = MakeScale(o, group: "in");
        Tween_Scale b = MakeScale(o, group: "out");
        Tween[] both = [a, b];

        Tween.SetDuration(both, 0f, "in");
        // No group is given, so this reaches both tweens and overwrites whatever the call before
        // it stored in the first one.
        TweenUtility.SetDuration(both, -1f);
        Assert.Equal(-1f, a.duration); // without a group the value is stored as given …
        a.Reset(false);
        Assert.Equal(1f, a.duration);  // … and a reset repairs it
        // The group name limits the call to b, whose zero is raised to 0.01 at once, with no reset
        // needed. The first tween keeps the 1 second its reset gave it.
        Tween.SetDuration(both, 0f, "out");
        Assert.Equal(0.01f, b.duration);
        Assert.Equal(1f, a.duration);
    }

    [Fact]
    public void Unscaled_tweens_move_while_the_time_scale_is_zero_and_scaled_ones_wait()
    {
        var o = new SceneObject("o");
        Tween_Scale scaled = MakeScale(o);
        Tween_Scale real = MakeScale(new SceneObject("p"));
        real.isIgnoreTimescale = true;
        // Scaled time stands still from here on, yet the host goes on making frames. Only a tween
        // that counts unscaled time can move, and after 4 frames it stands at 4/32.
        Time.TimeScale = 0f;

        scaled.Play(false);
        real.Play(false);
        _host.Step(4);

        Assert.Equal(0f, scaled.currentTime);
        Assert.Equal(4 * FRAME, real.currentTime, 5);
    }

    [Fact]
    public void The_time_scale_tween_drives_the_engine_clock_with_the_fraction_clamped()
    {
        var o = new SceneObject("o");
        var t = o.AddComponent<Tween_Timescale>();
        // Kept disabled so that no frame writes the clock; the test passes fractions straight to
        // UpdateValue. From 1 to 0.2, the fraction 0.5 gives 1 - 0.5 * 0.8 = 0.6. Unclamped, 1.4
        // would give -0.12 and -3 would give 3.4.
        t.Enabled = false;
        t.from = 1f;
        t.to = 0.2f;
        t.UpdateValue(0.5f);
        Assert.Equal(0.6f, Time.TimeScale, 5);
        t.UpdateValue(1.4f); // an overshooting curve does not push the clock past the end value
        Assert.Equal(0.2f, Time.TimeScale, 5);
        t.UpdateValue(-3f);
        Assert.Equal(1f, Time.TimeScale, 5);
    }

    [Fact]
    public void Groups_select_by_exact_name_and_an_empty_name_selects_all()
    {
        var root = new SceneObject("root");
        Tween_Scale a = MakeScale(root, group: "in");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);
        // The name differs from the first tween's group in case alone, so a comparison that
        // ignored case would select both tweens and fail the checks below.
        Tween_Scale b = MakeScale(child, group: "In");
        var hidden = new SceneObject("hidden");
        hidden.Transform.SetParent(root.Transform, false);
        // This tween is in the group asked for later, so it is missing from that result because
        // its object is inactive, not because of its name.
        MakeScale(hidden, group: "in");
        hidden.SetActive(false);

        Tween[] all = TweenUtility.GetTweens(root.Transform);
        Assert.Equal(new Tween[] { a, b }, all); // inactive descendants are left out
        Assert.Equal(new Tween[] { a }, TweenUtility.GetTweens(root.Transform, "in"));
        Assert.Empty(TweenUtility.GetTweens(null));

        TweenUtility.PlayForward(all, "in");
        Assert.True(a.Enabled);
        Assert.False(b.Enabled);
        Assert.True(Tween.IsPlaying(all, ""));
        Assert.False(Tween.IsPlaying(all, "In"));
        TweenUtility.Pause(all);
        Assert.False(TweenUtility.IsPlaying(all));
        // A null or empty list must be accepted quietly; the test fails here if either call
        // throws.
        TweenUtility.PlayForward(null);
        TweenUtility.PlayForward([]);
    }

    [Fact]
    public void Pause_keeps_the_time_and_resume_continues()
    {
        var o = new SceneObject("o");
        Tween_Scale t = MakeScale(o);
        Tween[] ts = [t];
        TweenUtility.PlayForward(ts);
        _host.Step(3);
        TweenUtility.Pause(ts);
        // Three more frames pass while the tween is paused. The time must stay at 3/32, and one
        // frame after Resume it must be 4/32 rather than starting again from 0.
        _host.Step(3);
        Assert.Equal(3 * FRAME, t.currentTime, 5);
        Tween.Resume(ts);
        _host.Step(1);
        Assert.Equal(4 * FRAME, t.currentTime, 5);
    }

    // Steps a routine the way the scheduler does: first step at once, then one per frame.
    int RunToEnd(IEnumerator routine, int maxFrames)
    {
        int frames = 0;
        while (routine.MoveNext())
        {
            if (frames == maxFrames) return -1;
            _host.Step();
            frames++;
        }
        return frames;
    }

    [Fact]
    public void Waiting_for_a_group_ends_with_its_last_tween()
    {
        var o = new SceneObject("o");
        Tween_Scale fast = MakeScale(o, group: "in", duration: PASS / 2);
        Tween_Scale slow = MakeScale(o, group: "in");
        // A looping tween outside the group waited for. If the wait took it in as well, it would
        // not end and RunToEnd would give -1.
        MakeScale(o, Tween.ePlayType.Loop, group: "any");

        // The fast tween has a pass of 4 frames and is over in its fifth, so a count of 9 shows
        // that the wait goes on to the slower one.
        int frames = RunToEnd(TweenUtility.PlayWhileEnd(o.GetComponents<Tween>(), "in"), 100);

        Assert.Equal(9, frames); // the slow one ends in its ninth frame
        Assert.False(fast.Enabled || slow.Enabled);
        Assert.Equal(new Vector3(2f), o.Transform.LocalScale);
    }

    [Fact]
    public void Waiting_for_a_group_that_matches_nothing_ends_at_once()
    {
        var o = new SceneObject("o");
        Tween[] ts = [MakeScale(o, group: "in")];
        Assert.False(Tween.PlayWhileEnd(ts, "out").MoveNext());
        Assert.False(TweenUtility.PlayWhileEnd(ts, "out").MoveNext());
        Assert.False(TweenUtility.PlayWhileEnd(null).MoveNext());
        // A name that matches nothing must not start the tweens of other groups either.
        Assert.False(ts[0].Enabled);
    }

    [Fact]
    public void Waiting_for_a_looping_tween_lasts_until_it_is_paused()
    {
        var o = new SceneObject("o");
        Tween[] ts = [MakeScale(o, Tween.ePlayType.Loop)];
        IEnumerator wait = Tween.PlayWhileEnd(ts);

        Assert.Equal(-1, RunToEnd(wait, 100));
        // Pausing switches the tween off, which the same suspended wait notices at its next step.
        TweenUtility.Pause(ts);
        Assert.False(wait.MoveNext());
    }

    [Fact]
    public void The_utility_wait_and_is_playing_end_when_the_tweens_object_is_deactivated()
    {
        var o = new SceneObject("o");
        // PingPong does not end by itself, so nothing but the deactivation can end the wait.
        Tween[] ts = [MakeScale(o, Tween.ePlayType.PingPong, group: "any")];
        IEnumerator utility = TweenUtility.PlayWhileEnd(ts, "any");
        Assert.True(utility.MoveNext());
        _host.Step();
        Assert.True(utility.MoveNext());
        Assert.True(TweenUtility.IsPlaying(ts, "any"));

        o.SetActive(false);

        // Deactivating the object leaves the tween's own switch on. The check with a group name
        // therefore has to look at the object too, or the wait would last forever.
        Assert.True(ts[0].Enabled);
        Assert.False(TweenUtility.IsPlaying(ts, "any"));
        Assert.True(TweenUtility.IsPlaying(ts)); // without a group only the switch counts
        Assert.False(utility.MoveNext());
    }

    [Fact]
    public void Random_play_starts_within_the_delay_and_the_pass()
    {
        var o = new SceneObject("o");
        Tween_Scale t = MakeScale(o, Tween.ePlayType.Loop);
        t.isRandomPlay = true;
        t.delay = 1f;
        var seen = new HashSet<float>();
        for (int i = 0; i < 20; i++)
        {
            t.Reset(false);
            Assert.InRange(t.currentTime, 0f, PASS);
            Assert.InRange(t.currentDelay, 0f, 1f);
            seen.Add(t.currentTime);
        }
        // Random values may repeat, so the test asks for more than 10 different times in 20 resets
        // instead of 20. A start that was not random would give a single one.
        Assert.True(seen.Count > 10);
    }

    [Fact]
    public void A_method_bound_to_the_end_of_a_pass_is_called_on_the_copy_of_a_template()
    {
        SceneObject template = SceneObject.CreateTemplate("Banner");
        var counter = template.AddComponent<PassCounter>();
        Tween_Scale t = MakeScale(template);
        // The binding holds the counter component and the method's name. Instantiating must
        // redirect it to the copy's own counter, so a pass ending on the copy counts there and
        // leaves the template's count at 0.
        t.onFinished.AddPersistentListener(counter, nameof(PassCounter.Count));

        SceneObject copy = SceneObject.Instantiate(template);
        copy.GetComponent<Tween_Scale>()!.Play(false);
        _host.Step(9);

        Assert.Equal(1, copy.GetComponent<PassCounter>()!.count);
        Assert.Equal(0, counter.count);
    }

    [Fact]
    public void An_instantiated_tween_keeps_its_authored_settings_but_not_its_listeners()
    {
        SceneObject template = SceneObject.CreateTemplate("Banner");
        Tween_Scale t = MakeScale(template, Tween.ePlayType.PingPong, group: "in");
        t.curve = new Curve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1.5f), new Keyframe(1f, 1f));
        t.onFinished.AddListener(() => { });

        SceneObject copy = SceneObject.Instantiate(template);
        Tween_Scale c = copy.GetComponent<Tween_Scale>()!;

        Assert.Equal((Tween.ePlayType.PingPong, "in", PASS), (c.playType, c.groupName, c.duration));
        Assert.Equal(1.5f, c.curve.Evaluate(0.5f), 5);
        // The copy needs a curve object of its own; with a shared one, editing the curve of either
        // tween would change both.
        Assert.NotSame(t.curve, c.curve);
        // Listeners added by AddListener are left behind, unlike the persistent ones in the test
        // above.
        Assert.Equal(0, c.onFinished.ListenerCount);
    }
}
