/*
 * Tests the name-based clip player by stepping a headless host frame by frame and reading back the
 * x position of an animated child object. Each test builds its own Fixture, starts clips on the
 * player, advances the host and compares pose, clip time and playing state with values worked out
 * from the frame count. The clips are linear ramps or constants, so a pose translates directly
 * into a clip time or a blend weight. Calls that change playback come before the step, because the
 * step is what moves time on and writes the pose.
 */
using Cleave.Engine.Animation;
using Cleave.Engine.Hosting;

namespace Cleave.Engine.Tests.Animation;

public class AnimationPlayerTests
{
    /// <summary>
    /// A power of two, exact in a float, so 16 steps add up to exactly 1 s.
    /// </summary>
    const float FRAME = 1f / 16f;

    /// <summary>A camera rig with a "Neck" child and a player holding clips that move the neck's x from 0 to 1 over 1 s, one per wrap mode.</summary>
    sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new(frameTime: FRAME);
        public readonly SceneObject Rig = new("Rig");
        public readonly SceneObject Neck = new("Neck");
        /// <summary>
        /// Written in full because the plain name Animation resolves to the enclosing test
        /// namespace here.
        /// </summary>
        public readonly Cleave.Engine.Animation.Animation Player;

        public Fixture(bool playAutomatically = false)
        {
            Neck.Transform.SetParent(Rig.Transform, false);
            // The rig stays inactive while the player is set up, so the activation at the end
            // already finds the clips and PlayAutomatically in place.
            Rig.SetActive(false);
            Player = Rig.AddComponent<Cleave.Engine.Animation.Animation>();
            Player.PlayAutomatically = playAutomatically;
            Player.Clip = Clip("DeadAnimation_01", WrapMode.Once);
            Player.Clips.Add(Clip("Sway", WrapMode.Loop));
            Player.Clips.Add(Clip("Nod", WrapMode.PingPong));
            Player.Clips.Add(Clip("Hold", WrapMode.ClampForever));
            Rig.SetActive(true);
        }

        /// <summary>
        /// Equal from and to values give a constant pose, which the crossfade test relies on.
        /// </summary>
        public static AnimationClip Clip(string name, WrapMode wrap, float from = 0f, float to = 1f) =>
            new AnimationClip(name, wrap).SetCurve("Neck", AnimatedProperty.LocalPositionX, Curve.Linear(0f, from, 1f, to));

        public float NeckX => Neck.Transform.LocalPosition.X;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_once_clip_plays_to_its_last_frame_and_stops()
    {
        using var f = new Fixture();
        Assert.True(f.Player.Play("DeadAnimation_01"));
        int frames = 0;
        // The cap turns a clip that never stops into a failed frame count instead of an endless
        // loop.
        while (f.Player.IsPlaying("DeadAnimation_01") && frames < 100)
        {
            f.Host.Step();
            frames++;
        }
        Assert.Equal(16, frames); // 1 s
        Assert.Equal(1f, f.NeckX, 4);
        Assert.Equal(0f, f.Player["DeadAnimation_01"]!.Time); // rewound for the next play
        Assert.False(f.Player.IsPlayingAny);

        f.Host.Step(4);
        Assert.Equal(1f, f.NeckX, 4); // the last frame stays shown
        f.Player.Play("DeadAnimation_01");
        f.Host.Step();
        Assert.Equal(FRAME, f.NeckX, 4); // and a new play starts over
    }

    /// <summary>
    /// 24 frames are 1.5 s: the loop wraps to 0.5 and the ping-pong is on its way back at 0.5. The
    /// 20 frame row tells the two apart, since 1.25 s gives 0.75 going back but would give 0.25
    /// looping. Hold and the once clip show the same pose after 2.5 s and differ in whether they
    /// still count as playing.
    /// </summary>
    [Theory]
    [InlineData("Sway", 24, true, 0.5f)]
    [InlineData("Nod", 24, true, 0.5f)]
    [InlineData("Nod", 20, true, 0.75f)]
    [InlineData("Hold", 40, true, 1f)]
    [InlineData("DeadAnimation_01", 40, false, 1f)]
    public void Wrap_modes_decide_the_pose_and_whether_the_clip_still_plays(string clip, int frames, bool playing, float expectedX)
    {
        using var f = new Fixture();
        f.Player.Play(clip);
        f.Host.Step(frames);
        Assert.Equal(playing, f.Player.IsPlaying(clip));
        Assert.Equal(expectedX, f.NeckX, 4);
    }

    [Fact]
    public void State_speed_time_and_normalized_time_control_playback()
    {
        using var f = new Fixture();
        AnimationState sway = f.Player["Sway"]!;
        // 4 frames are 0.25 s, doubled to 0.5 s of clip time.
        sway.Speed = 2f;
        f.Player.Play("Sway");
        f.Host.Step(4);
        Assert.Equal(0.5f, sway.Time, 4);
        Assert.Equal(0.5f, sway.NormalizedTime, 4);
        Assert.Equal(0.5f, f.NeckX, 4);

        sway.NormalizedTime = 0.25f;
        // With speed 0 the next step still applies the pose at the time just set, but does not
        // advance it.
        sway.Speed = 0f;
        f.Host.Step();
        Assert.Equal(0.25f, f.NeckX, 4);
        Assert.Equal(1f, sway.Length);
    }

    [Fact]
    public void Play_switches_clips_stop_keeps_the_pose_and_unknown_names_fail()
    {
        using var f = new Fixture();
        f.Player.Play("Sway");
        f.Host.Step(4);
        f.Player.Play("Hold");
        Assert.False(f.Player.IsPlaying("Sway"));
        Assert.True(f.Player.IsPlaying("Hold"));
        f.Host.Step(2);
        // Hold began at 0 when it replaced Sway; Sway's time carried on would have given 6 frames.
        Assert.Equal(2 * FRAME, f.NeckX, 4);

        f.Player.Stop();
        Assert.False(f.Player.IsPlayingAny);
        f.Host.Step(3);
        Assert.Equal(2 * FRAME, f.NeckX, 4);

        Assert.False(f.Player.Play("Missing"));
        Assert.False(f.Player.IsPlaying("Missing"));
        Assert.Null(f.Player["Missing"]);
    }

    [Fact]
    public void Playing_an_already_playing_clip_keeps_its_time()
    {
        using var f = new Fixture();
        f.Player.Play("Sway");
        f.Host.Step(4);
        f.Player.Play("Sway");
        f.Host.Step();
        // A restart would leave the time at 1 frame instead of 5.
        Assert.Equal(5 * FRAME, f.Player["Sway"]!.Time, 4);
    }

    [Fact]
    public void The_default_clip_starts_by_itself_when_enabled()
    {
        using var f = new Fixture(playAutomatically: true);
        Assert.True(f.Player.IsPlaying("DeadAnimation_01"));
        // Stopped first, so that only the new activation can account for the clip playing again.
        f.Player.Stop();
        f.Rig.SetActive(false);
        f.Rig.SetActive(true);
        Assert.True(f.Player.IsPlaying("DeadAnimation_01"));
    }

    [Fact]
    public void A_crossfade_blends_and_then_stops_the_clip_faded_out()
    {
        using var f = new Fixture();
        // Constant poses of 0 and 10 make x equal to ten times the weight of High.
        f.Player.AddClip(Fixture.Clip("Low", WrapMode.Loop, 0f, 0f), "Low");
        f.Player.AddClip(Fixture.Clip("High", WrapMode.Loop, 10f, 10f), "High");
        f.Player.Play("Low");
        f.Host.Step();
        f.Player.CrossFade("High", 0.5f);
        // 0.25 s of a 0.5 s fade gives both clips half the weight, hence 5.
        f.Host.Step(4);
        Assert.Equal(5f, f.NeckX, 3);
        Assert.True(f.Player.IsPlaying("Low"));
        f.Host.Step(4);
        Assert.False(f.Player.IsPlaying("Low"));
        Assert.True(f.Player.IsPlaying("High"));
        Assert.Equal(10f, f.NeckX, 3);
    }

    /// <summary>
    /// 8 frames are 0.5 s of real time; the scaled clock turns that into 0 or 0.25 s, while the
    /// unscaled one ignores the scale.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 0f, 0.5f)]
    [InlineData(false, 0.5f, 0.25f)]
    public void Playback_runs_on_the_chosen_clock_and_a_disabled_player_stands_still(bool unscaled, float timeScale, float expectedX)
    {
        using var f = new Fixture();
        f.Player.UseUnscaledTime = unscaled;
        Time.TimeScale = timeScale;
        f.Player.Play("Sway");
        f.Host.Step(8);
        Assert.Equal(expectedX, f.NeckX, 4);

        // If still running, the last two rows would move on to 0.75 and 0.375.
        f.Player.Enabled = false;
        f.Host.Step(4);
        Assert.Equal(expectedX, f.NeckX, 4);
    }

    sealed class Listener : Behaviour
    {
        public int Landed;
        public float LastValue = -1f;
        /// <summary>
        /// Called by the event through its name, with the event's FloatParameter as the argument.
        /// </summary>
        void Land(float value)
        {
            Landed++;
            LastValue = value;
        }
    }

    [Fact]
    public void An_event_at_the_end_of_a_once_clip_fires_once_per_play()
    {
        using var f = new Fixture();
        Listener listener = f.Rig.AddComponent<Listener>();
        f.Player.Clip!.AddEvent(1f, "Land").FloatParameter = 2.5f;
        f.Player.Play();
        // 30 frames run well past the 16 of the clip, so a repeated call after the end would show
        // in the count.
        f.Host.Step(30);
        Assert.Equal(1, listener.Landed);
        Assert.Equal(2.5f, listener.LastValue);
        f.Player.Play();
        f.Host.Step(30);
        Assert.Equal(2, listener.Landed);
    }
}
