/*
 * Runs the player's mover on real frames of 1/32 s. Straight moves, jump arcs and body turns are
 * routines started through Co.Run and advance by frame time times the mover's SlowScale; the
 * view's turn and the wind are handled in Execute, which MoverDriver calls each frame where a test
 * needs them. MakeRig builds a player with its body, view, camera and wind and sets it up, so most
 * tests only start a routine, step and compare positions or angles. Expected frame counts include
 * the one pass a routine skips after being started from outside the scheduler.
 */
using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Animation;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;

namespace Cleave.Game.Tests.stage;

/// <summary>Calls the mover's per-frame work each frame at a chosen slow scale, as the player's routine does.</summary>
public sealed class MoverDriver : Behaviour
{
    public PlayableMovement? mover;
    public float slowScale = 1f;

    protected override void Update()
    {
        if (mover is null) return;
        // Set before Execute, so that the work of this frame already uses the new scale.
        mover.SlowScale = slowScale;
        mover.Execute();
    }
}

/// <summary>The player's mover: moves, arcs, body turns, the view's turn and the wind, on real frames.</summary>
public sealed class MovementTests : StageFixture
{
    const float FRAME = 1f / 32f; // seconds: durations of 1/4 s are 8 frames exactly

    public MovementTests() : base(FRAME) { }

    sealed class Rig
    {
        public required PlayableMovement mover;
        /// <summary>
        /// Two separate children of the player: look-at and travel direction turn the view, while
        /// SlerpRotate turns the body.
        /// </summary>
        public required Transform view, body;
        public required SlowParticle wind;
        public required Camera camera;
    }

    /// <summary>
    /// Builds the hierarchy by hand: body and view hang under the player, the camera under the view
    /// at a height of 1.5, so it turns with the view. The start position lets several rigs run side
    /// by side in one test.
    /// </summary>
    static Rig MakeRig(Vector3 start = default)
    {
        var player = new SceneObject("Player") { Tag = ObjectTag.Player };
        player.Transform.Position = start;
        var body = new SceneObject("Body");
        body.Transform.SetParent(player.Transform, false);
        var view = new SceneObject("View");
        view.Transform.SetParent(player.Transform, false);
        var cameraObject = new SceneObject("MainCamera");
        cameraObject.Transform.SetParent(view.Transform, false);
        cameraObject.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        Camera camera = cameraObject.AddComponent<Camera>();

        var windObject = new SceneObject("EffectTrails01");
        var system = windObject.AddComponent<ParticleSystem>();
        // The wind must stay still until PlayWind, or a test could not tell who started it.
        system.PlayOnAwake = false;
        system.Duration = 0.5f;
        system.Looping = false;
        SlowParticle wind = windObject.AddComponent<SlowParticle>();

        PlayableMovement mover = player.AddComponent<PlayableMovement>();
        mover.lookAtTrans = view.Transform;
        mover.rotTrans = body.Transform;
        mover.windEffect = wind;
        mover.mainCamera = camera;
        // Comes after the fields are filled, so the set-up works with this wind and camera. The
        // pool test at the end leaves both empty and has the set-up find them.
        Cleaner.instance.SetUp(mover);
        return new Rig { mover = mover, view = view.Transform, body = body.Transform, wind = wind, camera = camera };
    }

    /// <summary>Steps until the routine has ended; answers the number of frames it took (a routine that ends in its first step takes 0).</summary>
    int FramesToEnd(IEnumerator routine, int max = 1000)
    {
        // Run executes the routine's first step within the call, so a routine that ends there is
        // no longer running when the loop is reached and the answer is 0.
        IEnumerator? handle = Co.Run(routine);
        int frames = 0;
        // The limit keeps a routine that never ends, as at slow scale zero, from hanging the test;
        // the count then comes back as max.
        while (Co.IsRun(handle) && frames < max)
        {
            _host.Step();
            frames++;
        }
        return frames;
    }

    // A routine started outside the scheduler's pass waits one pass before its second step, so a
    // move of n frames' worth of scaled time ends in frame n + 1.
    public static TheoryData<float, float, int> Durations => new()
    {
        // duration, slow scale, frames to land
        { 0.25f, 1f, 9 },
        { 0.25f, 0.5f, 17 },       // half speed: twice as long
        { 0.25f, 0.25f, 33 },
        { 0f, 1f, 0 },             // lands in its first step
    };

    /// <summary>
    /// 0.25 s is 8 frames at full speed. At a scale of 0.5 each frame counts for half, so 16 are
    /// needed, and the skipped pass makes 17. The landing is compared exactly, so the last step
    /// must set the target itself and not a point close to it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Durations))]
    public void A_straight_move_lands_on_its_target_in_its_time_under_the_slow_scale(float duration, float slow, int frames)
    {
        Rig rig = MakeRig();
        rig.mover.SlowScale = slow;
        var to = new Vector3(4, 0, 8);

        Assert.Equal(frames, FramesToEnd(rig.mover.LerpMovement(to, duration, null)));
        Assert.Equal(to, rig.mover.Transform.Position);
    }

    [Fact]
    public void A_straight_move_follows_its_curve_and_is_halfway_at_half_time()
    {
        Rig linear = MakeRig();
        Co.Run(linear.mover.LerpMovement(new Vector3(0, 0, 8), 0.25f, null));
        Rig eased = MakeRig(new Vector3(10, 0, 0));
        // Quarter of the way at half time, then the rest.
        var curve = new Curve(new Keyframe(0f, 0f, 0f, 0.5f), new Keyframe(0.5f, 0.25f, 0.5f, 1.5f), new Keyframe(1f, 1f, 1.5f, 0f));
        // Both moves cover 8 units in the same time, so they differ only by the curve: at half
        // time the linear one is at 8 × 0.5 = 4 and the eased one at 8 × 0.25 = 2.
        Co.Run(eased.mover.LerpMovement(new Vector3(10, 0, 8), 0.25f, curve));

        _host.Step(5); // 1 skipped pass + 4 steps = half the time

        Assert.Equal(4f, linear.mover.Transform.Position.Z, 4);
        Assert.Equal(2f, eased.mover.Transform.Position.Z, 4);
    }

    [Fact]
    public void With_slow_scale_zero_a_move_never_advances_the_view_does_not_turn_and_the_wind_is_stopped_and_hidden()
    {
        Rig rig = MakeRig();
        // Without the driver nothing would call Execute, and the view and the wind would stay as
        // they are for the wrong reason.
        var driver = rig.mover.SceneObject.AddComponent<MoverDriver>();
        driver.mover = rig.mover;
        // Played for a frame at full speed first, so that the stop below is a real change.
        rig.mover.PlayWind();
        _host.Step();
        Assert.True(rig.wind.IsPlaying);
        rig.view.Rotation = MathUtil.Euler(0, 30, 0);
        rig.mover.lookAtTarget = new SceneObject("target").Transform; // straight ahead: would turn the view
        rig.mover.lookAtTarget.Position = new Vector3(0, 0, 10);
        // Reaches the mover in the driver's next Update. The move started below takes its first
        // step before that, still at scale 1, but that step covers no time; its second step comes
        // a pass later and finds the zero.
        driver.slowScale = 0f;

        IEnumerator? move = Co.Run(rig.mover.LerpMovement(new Vector3(0, 0, 5), 0.1f, null));
        // 40 frames are 1.25 s, far longer than the 0.1 s move would need at any normal speed.
        _host.Step(40);

        Assert.True(Co.IsRun(move));
        Assert.Equal(Vector3.Zero, rig.mover.Transform.Position);
        Assert.True(Quaternion.Dot(MathUtil.Euler(0, 30, 0), rig.view.Rotation) > 0.99999f);
        Assert.False(rig.wind.IsPlaying);
        Assert.False(rig.wind.SceneObject.ActiveSelf);
        // At scale zero the move would not end by itself.
        Co.End(ref move);
    }

    [Fact]
    public void A_jump_arc_rises_and_lands_exactly_on_its_target_and_takes_twice_as_long_at_half_speed()
    {
        // Three arcs share the same frames: level at full speed, level at half speed, and one that
        // lands a unit higher. They stand 10 units apart on X and differ only in what the test
        // compares.
        Rig fast = MakeRig();
        Rig slow = MakeRig(new Vector3(10, 0, 0));
        Rig up = MakeRig(new Vector3(20, 0, 0));
        slow.mover.SlowScale = 0.5f;
        Co.Run(fast.mover.ParabolaMovement(new Vector3(0, 0, 4), -1.8f, 1f));
        IEnumerator? slowArc = Co.Run(slow.mover.ParabolaMovement(new Vector3(10, 0, 4), -1.8f, 1f));
        Co.Run(up.mover.ParabolaMovement(new Vector3(20, 1, 4), -1.8f, 1f));

        _host.Step(17); // 1 skipped pass + 16 steps = 0.5 s of arc time
        // Level arc: v = (0 − 0.5 · (−1.8) · 1²) / 1 = 0.9, y(0.5) = 0.45 − 0.225; the top of the arc.
        Assert.Equal(0.225f, fast.mover.Transform.Position.Y, 4);
        // The horizontal part is even: half the time gives half of the 4 units, whatever the
        // height does.
        Assert.Equal(2f, fast.mover.Transform.Position.Z, 4);
        Assert.Equal(0.9f * 0.25f - 0.9f * 0.0625f, slow.mover.Transform.Position.Y, 4); // 0.25 s at half speed
        // Upward arc: v = 1.9, y(0.5) = 0.95 − 0.225.
        Assert.Equal(0.725f, up.mover.Transform.Position.Y, 4);

        // 32 counted steps are the full second for the two fast arcs. The slow one has covered
        // only 0.5 s of its own time, so it is just at its top of 0.225.
        _host.Step(16);
        Assert.Equal(new Vector3(0, 0, 4), fast.mover.Transform.Position);
        Assert.Equal(new Vector3(20, 1, 4), up.mover.Transform.Position);
        Assert.True(Co.IsRun(slowArc));
        Assert.Equal(0.225f, slow.mover.Transform.Position.Y, 4);

        // 64 counted steps at half speed make up the slow arc's full second.
        _host.Step(32);
        Assert.Equal(new Vector3(10, 0, 4), slow.mover.Transform.Position);
    }

    [Fact]
    public void Clear_stops_a_running_straight_move_and_the_next_one_but_not_a_jump_arc()
    {
        Rig rig = MakeRig();
        var rb = rig.mover.SceneObject.AddComponent<Rigidbody>();
        // Gravity would move the body on its own and spoil the comparison of positions.
        rb.UseGravity = false;
        rig.mover.SceneObject.AddComponent<BoxCollider>();
        IEnumerator? move = Co.Run(rig.mover.LerpMovement(new Vector3(0, 0, 8), 0.25f, null));
        _host.Step(3);
        // Given by hand after the last step, so that Clear has a velocity to remove and the
        // position noted next is not yet affected by it.
        rb.Velocity = new Vector3(1, 2, 3);
        Vector3 stopped = rig.mover.Transform.Position;

        rig.mover.Clear();
        _host.Step();

        Assert.False(Co.IsRun(move));
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(stopped, rig.mover.Transform.Position);
        // The clear outlasts the move it stopped: a new straight move ends in its first step
        // without moving the player.
        Assert.Equal(0, FramesToEnd(rig.mover.LerpMovement(new Vector3(0, 0, 8), 0.25f, null)));
        Assert.Equal(stopped, rig.mover.Transform.Position);

        // Run without a new set-up in between, so the arc lands even though straight moves are
        // still refused.
        FramesToEnd(rig.mover.ParabolaMovement(new Vector3(0, 0, 3), -1.8f, 0.25f));
        Assert.Equal(new Vector3(0, 0, 3), rig.mover.Transform.Position);
    }

    [Theory]
    [InlineData(1f, 9)]
    [InlineData(0.5f, 17)]
    public void A_body_turn_reaches_its_target_in_its_time(float slow, int frames)
    {
        Rig rig = MakeRig();
        rig.mover.SlowScale = slow;
        Quaternion target = MathUtil.Euler(0, 90, 0);

        Assert.Equal(frames, FramesToEnd(rig.mover.SlerpRotate(target, 0.25f)));
        // The turn is written to the body's local rotation; the player itself is not turned.
        Assert.True(MathUtil.Angle(target, rig.body.LocalRotation) < 0.01f);
    }

    [Fact]
    public void A_body_turn_to_the_current_rotation_ends_at_once_and_sets_nothing()
    {
        Rig rig = MakeRig();
        Quaternion current = MathUtil.Euler(0, 45, 0);
        rig.body.LocalRotation = current;
        // Half a degree away counts as already there. The turn ends in its first step despite its
        // duration of 1 s, and the body keeps its exact rotation instead of snapping to the
        // target.
        Quaternion almost = MathUtil.Euler(0, 45.5f, 0);

        Assert.Equal(0, FramesToEnd(rig.mover.SlerpRotate(almost, 1f)));
        Assert.Equal(current, rig.body.LocalRotation);
    }

    [Fact]
    public void The_view_turns_toward_the_direction_of_travel_at_its_rate()
    {
        Rig rig = MakeRig();
        var driver = rig.mover.SceneObject.AddComponent<MoverDriver>();
        driver.mover = rig.mover;
        // Travel along +X is a yaw of 90°, while the view starts at 0°.
        Co.Run(rig.mover.LerpMovement(new Vector3(8, 0, 0), 1f, null)); // to the right

        _host.Step(3);
        float early = MathUtil.Angle(rig.view.Rotation, MathUtil.Euler(0, 90, 0));
        // Runs on past the end of the 1 s move, so the view must have come close to the direction
        // of travel and not swung back afterwards.
        _host.Step(60);
        float late = MathUtil.Angle(rig.view.Rotation, MathUtil.Euler(0, 90, 0));

        Assert.InRange(early, 60f, 89.9f);   // it turns gradually (3 per second), not at once
        Assert.True(late < 5f);
    }

    [Fact]
    public void A_look_at_target_in_front_is_followed_and_one_behind_is_dropped_for_good()
    {
        Rig rig = MakeRig();
        var driver = rig.mover.SceneObject.AddComponent<MoverDriver>();
        driver.mover = rig.mover;
        var target = new SceneObject("target").Transform;
        target.Position = new Vector3(5, 0, 5);       // 45° to the right: dot 0.71
        rig.mover.lookAtTarget = target;

        // About 2.8 s, enough for the gradual turn to come within 2° of the target's direction.
        _host.Step(90);
        Assert.True(MathUtil.Angle(rig.view.Rotation, MathUtil.Euler(0, 45, 0)) < 2f);
        Assert.Same(target, rig.mover.lookAtTarget);

        // The −0.71 is measured against +Z, where the unturned player faces. The view has already
        // turned to 45° and would give about 0, so it is the player's own facing that decides what
        // is behind.
        target.Position = new Vector3(5, 0, -5);      // behind: dot −0.71
        _host.Step();
        Assert.Null(rig.mover.lookAtTarget);
        target.Position = new Vector3(0, 0, 5);       // in front again: not taken up by itself
        _host.Step(5);
        Assert.Null(rig.mover.lookAtTarget);
    }

    [Fact]
    public void The_finishing_game_ignores_look_at_targets()
    {
        Rig rig = MakeRig();
        var driver = rig.mover.SceneObject.AddComponent<MoverDriver>();
        driver.mover = rig.mover;
        var target = new SceneObject("target").Transform;
        target.Position = new Vector3(5, 0, 5);
        rig.mover.lookAtTarget = target;
        rig.mover.isPlayingFinishGame = true;

        _host.Step(30);

        Assert.True(MathUtil.Angle(rig.view.Rotation, Quaternion.Identity) < 0.01f);
        // Ignored, not dropped: the target is still set, unlike one that falls behind the player.
        Assert.Same(target, rig.mover.lookAtTarget);
    }

    [Fact]
    public void Entering_a_look_at_trigger_gives_the_player_its_target_and_hides_the_target()
    {
        Rig rig = MakeRig();
        rig.mover.SceneObject.AddComponent<BoxCollider>();
        rig.mover.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        var zone = new SceneObject("LookAt");
        zone.Transform.Position = new Vector3(0, 0, 3);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 2);
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(3, 0, 10);
        // Switched off while the component is added, so that its start-up work waits until target
        // is assigned; switching the zone on then hides the target.
        zone.SetActive(false);
        LookAtTarget look = zone.AddComponent<LookAtTarget>();
        look.target = target.Transform;
        zone.SetActive(true);
        Assert.False(target.ActiveSelf);

        // A tagged object without a mover changes nothing.
        var stranger = new SceneObject("stranger") { Tag = ObjectTag.Player };
        stranger.Transform.Position = new Vector3(0, 0, 3);
        stranger.AddComponent<BoxCollider>();
        stranger.AddComponent<Rigidbody>().IsKinematic = true;

        // The path crosses the box, which spans z 2 to 4. Six units in 16 frames are 0.375 a
        // frame, so the player cannot step over it between two frames.
        FramesToEnd(rig.mover.LerpMovement(new Vector3(0, 0, 6), 0.5f, null));

        Assert.Same(target.Transform, rig.mover.lookAtTarget);
    }

    [Fact]
    public void Set_up_rents_the_wind_from_the_pool_places_it_at_the_camera_and_tear_down_hides_it()
    {
        var packObject = new SceneObject("ResourcePack");
        ResourcePack pack = packObject.AddComponent<ResourcePack>();
        // The pool is filled under the name the mover uses for its wind, so the set-up can find a
        // copy of this template.
        SceneObject windTemplate = SceneObject.CreateTemplate(PlayableMovement.WIND_EFFECT_NAME);
        windTemplate.AddComponent<ParticleSystem>().PlayOnAwake = false;
        windTemplate.AddComponent<SlowParticle>();
        pack.AddPool(new ResourcePack.ObjectPool { prefab = windTemplate, parent = packObject.Transform });
        var cameraObject = new SceneObject("MainCamera");
        cameraObject.Transform.Position = new Vector3(1, 2, 3);
        var camera = cameraObject.AddComponent<Camera>();
        Vetra.CameraHolder.instance.Register("MainCamera", camera);
        var player = new SceneObject("Player");
        var view = new SceneObject("View");
        view.Transform.SetParent(player.Transform, false);
        PlayableMovement mover = player.AddComponent<PlayableMovement>();
        // The wind and the camera are left unset on purpose: the set-up has to take the one from
        // the pool and the other from the camera holder.
        mover.lookAtTrans = view.Transform;

        Cleaner.instance.SetUp(mover);

        SlowParticle wind = Assert.IsType<SlowParticle>(mover.windEffect);
        Assert.Same(camera, mover.mainCamera);
        Assert.Equal(new Vector3(1, 2, 3), wind.Transform.Position);
        // The record names the camera's own transform, not a copied position, so a later set-up of
        // the wind would put it where the camera is by then.
        Assert.Same(camera.Transform, Cleaner.instance.GetInfo(wind)!.point);
        Assert.False(wind.SceneObject.ActiveSelf);

        mover.PlayWind();
        Assert.True(wind.IsPlaying);
        // Reaches both the mover, which is cleared, and the playing wind, which is hidden.
        Cleaner.instance.AllTearDown();
        Assert.True(mover.isClear);
        Assert.False(wind.SceneObject.ActiveSelf);
    }
}
