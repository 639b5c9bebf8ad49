/*
 * Tests a camera rig built in code, a position shaker and a two-point gliding camera, frame by
 * frame. MakeRig assembles joints, tweens, clip and controller and returns them as a Rig, so a
 * test can start a controller routine and read the joint it should have moved. FramesToEnd runs
 * such a routine and returns its frame count, which the tests compare with a duration at 1/32 s a
 * frame. Tests that start from the title view first pass the controller to Cleaner's SetUp; the
 * others use the rig as built.
 */
using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Animation;
using Cleave.Engine.Rendering;
using Vetra;

namespace Cleave.Game.Tests.stage;

/// <summary>The main camera rig, its shaker and the gliding scene camera, on real frames.</summary>
public sealed class CameraTests : StageFixture
{
    /// <summary>
    /// A power of two, so frame times add up without rounding: 8 frames are exactly 0.25 s and 16
    /// exactly 0.5 s. A step such as 1/30 could drift and shift the end of a routine by a frame,
    /// breaking the exact counts below.
    /// </summary>
    const float FRAME = 1f / 32f;  // seconds
    const float PASS = 0.25f;      // seconds: 8 frames
    static readonly Vector3 TITLE_VIEW = new(0, 2, -5);   // local position of the arm at the end of "in"

    public CameraTests() : base(FRAME) { }

    /// <summary>
    /// Handles to the parts that MakeRig creates. The members are required, so a part added here
    /// but not filled in there is a compile error.
    /// </summary>
    sealed class Rig
    {
        public required MainCameraController controller;
        public required Transform root, arm, sway, neck, main, shake;
        public required Tween_Position inTween, rootPos, mainPos;
        public required Tween_Rotation sway_tween;
        public required Camera camera;
        public required PostProcessVolume volume;
        public required CameraScaler scaler;
        public required Cleave.Engine.Animation.Animation animation;
    }

    /// <summary>
    /// Adds a tween that is switched off, so it rests until the controller starts it. The linear
    /// 0-to-1 curve makes progress equal to the elapsed share of PASS; the caller sets the group
    /// and end values.
    /// </summary>
    static T Quiet<T>(SceneObject o) where T : Tween, new()
    {
        var t = o.AddComponent<T>();
        t.Enabled = false;
        t.curve = Curve.Linear(0f, 0f, 1f, 1f);
        t.SetDuration(PASS);
        return t;
    }

    static Transform Child(string name, Transform parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        return o.Transform;
    }

    // The rig as the scene lays it out: root (boss flight) / arm ("in") / sway ("in_loop") / neck / main camera / shaker.
    static Rig MakeRig()
    {
        // The root stays inactive until the last step, so the components wake with their
        // references and tween values in place.
        var rootObject = new SceneObject("MainCameraRig");
        rootObject.SetActive(false);
        Transform root = rootObject.Transform;
        Transform arm = Child("Arm", root), sway = Child("Sway", arm), neck = Child("Neck", sway), main = Child("Main", neck), shake = Child("Shake", main);

        // The target is left unset because BeginLevelMove receives it as an argument; the start
        // value, zero, is where the reverse flight ends.
        Tween_Position rootPos = Quiet<Tween_Position>(rootObject);
        rootPos.groupName = "boss";
        rootPos.from = Vector3.Zero;
        Tween_Position inTween = Quiet<Tween_Position>(arm.SceneObject);
        inTween.groupName = MainCameraController.IN_TWEEN_GROUP;
        inTween.from = Vector3.Zero;
        inTween.to = TITLE_VIEW;
        Tween_Rotation swayTween = Quiet<Tween_Rotation>(sway.SceneObject);
        swayTween.groupName = MainCameraController.IN_LOOP_TWEEN_GROUP;
        swayTween.playType = Tween.ePlayType.PingPong;
        swayTween.to = new Vector3(0, 5, 0);
        Tween_Position mainPos = Quiet<Tween_Position>(main.SceneObject);
        mainPos.groupName = "boss";
        mainPos.from = Vector3.Zero;
        mainPos.to = new Vector3(0, 0.5f, 0);

        Camera camera = main.SceneObject.AddComponent<Camera>();
        CameraScaler scaler = main.SceneObject.AddComponent<CameraScaler>();
        PostProcessVolume volume = main.SceneObject.AddComponent<PostProcessVolume>();
        volume.VignetteEnabled = true;
        var animation = rootObject.AddComponent<Cleave.Engine.Animation.Animation>();
        animation.PlayAutomatically = false;
        var dead = new AnimationClip(MainCameraController.DEAD_ANIMATION_NAME);
        // The path runs from the object holding the Animation, so it must match the joint names
        // above. In 0.5 s the neck turns to 60 degrees about X and 30 about Z; no position is
        // keyed.
        dead.SetLocalRotation("Arm/Sway/Neck", Curve.Linear(0f, 0f, 0.5f, 60f), Curve.Linear(0f, 0f, 0.5f, 0f), Curve.Linear(0f, 0f, 0.5f, 30f));
        animation.AddClip(dead, MainCameraController.DEAD_ANIMATION_NAME);
        CameraShaker shaker = shake.SceneObject.AddComponent<CameraShaker>();

        MainCameraController controller = rootObject.AddComponent<MainCameraController>();
        controller.neck = neck;
        controller.shaker = shaker;
        controller.postProcessVolume = volume;
        controller.cameraAnimation = animation;
        controller.scaler = scaler;
        controller.beginLevelTween = new MainCameraController.BeginLevelTweenInfo { rootPos = rootPos, mainPos = mainPos };
        CameraHolder.instance.Register(ObjectNames.MAIN_CAMERA, camera);
        rootObject.SetActive(true);
        return new Rig
        {
            controller = controller, root = root, arm = arm, sway = sway, neck = neck, main = main, shake = shake,
            inTween = inTween, rootPos = rootPos, mainPos = mainPos, sway_tween = swayTween,
            camera = camera, volume = volume, scaler = scaler, animation = animation,
        };
    }

    /// <summary>
    /// Starts the routine and steps the host until it ends. A routine already over when Co.Run
    /// returns gives 0, and one that hangs gives max, so the caller's check on the count fails
    /// instead of the test looping forever.
    /// </summary>
    int FramesToEnd(IEnumerator routine, int max = 1000)
    {
        IEnumerator? handle = Co.Run(routine);
        int frames = 0;
        while (Co.IsRun(handle) && frames < max)
        {
            _host.Step();
            frames++;
        }
        return frames;
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The count of four shows that the controller has collected the tweens of the root and of the
    /// joints below it. MakeRig switches the vignette on, so finding it off proves that SetUp did
    /// it.
    /// </summary>
    [Fact]
    public void The_rig_is_the_singleton_registered_with_slow_motion_and_set_up_as_the_title_view()
    {
        Rig rig = MakeRig();
        Assert.Same(rig.controller, MainCameraController.instance);
        Assert.Contains(rig.controller, SlowObjectsHolder.instance.SlowObjectList);
        Assert.Equal(4, rig.controller.tweens.Count);

        Cleaner.instance.SetUp(rig.controller);

        Assert.Same(rig.camera, rig.controller.mainCamera);
        Assert.False(rig.volume.VignetteEnabled);
        Assert.Equal(TITLE_VIEW, rig.arm.LocalPosition);     // "in" at the end of its pass …
        Assert.False(rig.inTween.Enabled);                    // … and paused
        Assert.True(rig.sway_tween.Enabled);
        Assert.Equal(80f, rig.scaler.GetSize());
        Assert.False(rig.rootPos.Enabled);                    // other groups are left alone
    }

    /// <summary>
    /// A scale of 0 would halt anything that follows it. Yet after 9 steps (one skipped pass, then
    /// 8 frames or 0.25 s) the arm has arrived, and after 18 the 0.5 s neck return is over, as at
    /// full speed.
    /// </summary>
    [Fact]
    public void Slow_motion_leaves_the_camera_alone()
    {
        Rig rig = MakeRig();
        Cleaner.instance.SetUp(rig.controller);
        IEnumerator? into = Co.Run(rig.controller.ResetInTween());

        SlowObjectsHolder.instance.SlowAll(eSlowMode.Fever);
        StageObjectBase.WholeSlowScale = 0f;
        _host.Step(9);
        Assert.Equal(Vector3.Zero, rig.arm.LocalPosition);    // "in" played through at full speed
        _host.Step(9);
        Assert.False(Co.IsRun(into));                         // and so did the neck's return
    }

    /// <summary>
    /// SetUp leaves the arm at the title view, so ending at zero means that the tween ran from its
    /// end to its start. The neck needs 0.5 s against the arm's 0.25 s and so decides the routine's
    /// length.
    /// </summary>
    [Fact]
    public void Into_first_person_turns_the_neck_straight_in_its_time_and_plays_in_backwards()
    {
        Rig rig = MakeRig();
        Cleaner.instance.SetUp(rig.controller);
        rig.neck.LocalRotation = MathUtil.Euler(20, 40, 0);

        int frames = FramesToEnd(rig.controller.ResetInTween());

        // 0.5 s = 16 frames, the last one at exactly t = 0.5 included; one skipped pass first.
        Assert.Equal(18, frames);
        Assert.Equal(Quaternion.Identity, rig.neck.LocalRotation);
        Assert.Equal(Vector3.Zero, rig.arm.LocalPosition);
        Assert.False(rig.sway_tween.Enabled);
    }

    /// <summary>
    /// With a linear curve the angle falls evenly: from 80 degrees, half of the time leaves 80 x (1
    /// - 0.5) = 40.
    /// </summary>
    [Fact]
    public void The_neck_return_follows_its_curve()
    {
        Rig rig = MakeRig();
        rig.controller.neckResetRotAnimCurve = Curve.Linear(0f, 0f, 1f, 1f);
        rig.neck.LocalRotation = MathUtil.Euler(0, 80, 0);

        Co.Run(rig.controller.ResetInTween());
        _host.Step(9); // one skipped pass, then 8 frames: half of 0.5 s

        Assert.Equal(40f, MathUtil.Angle(Quaternion.Identity, rig.neck.LocalRotation), 2);
    }

    /// <summary>
    /// The arm is first brought to zero, because SetUp already puts it at the title view and the
    /// last check would otherwise pass without movement. The 0.25 s pass is 8 frames; the range
    /// leaves room for starting and ending.
    /// </summary>
    [Fact]
    public void The_pull_back_plays_in_forward_to_the_title_view_and_starts_the_sway()
    {
        Rig rig = MakeRig();
        Cleaner.instance.SetUp(rig.controller);
        FramesToEnd(rig.controller.ResetInTween());
        Assert.Equal(Vector3.Zero, rig.arm.LocalPosition);

        int frames = FramesToEnd(rig.controller.PlayEndLevelTween());

        Assert.InRange(frames, 9, 11);
        Assert.Equal(TITLE_VIEW, rig.arm.LocalPosition);
        Assert.True(rig.sway_tween.Enabled);
    }

    /// <summary>
    /// The point is offset and turned, so a rig that kept its local values on parenting would jump.
    /// Moving the point from x = 10 to 20 carries the rig from x = 1 to 11, and detaching must keep
    /// that latest world placement.
    /// </summary>
    [Fact]
    public void The_rig_rides_on_a_new_parent_keeping_its_world_placement_and_leaves_it_the_same_way()
    {
        Rig rig = MakeRig();
        rig.root.Position = new Vector3(1, 2, 3);
        rig.root.Rotation = MathUtil.Euler(0, 30, 0);
        var point = new SceneObject("CameraPoint").Transform;
        point.Position = new Vector3(10, 0, 0);
        point.Rotation = MathUtil.Euler(0, 90, 0);

        rig.controller.SetCameraParent(point);
        Assert.Same(point, rig.root.Parent);
        AssertNear(new Vector3(1, 2, 3), rig.root.Position);
        point.Position = new Vector3(20, 0, 0);             // the rig now rides along
        AssertNear(new Vector3(11, 2, 3), rig.root.Position);

        rig.controller.SetCameraParent(null);
        Assert.Null(rig.root.Parent);
        AssertNear(new Vector3(11, 2, 3), rig.root.Position);
        Assert.True(MathUtil.Angle(MathUtil.Euler(0, 30, 0), rig.root.Rotation) < 0.01f);
    }

    /// <summary>
    /// Rotations are compared by the angle between them, as different Euler triples can describe
    /// one orientation.
    /// </summary>
    [Fact]
    public void A_fixed_placement_puts_the_rig_at_its_position_and_angles()
    {
        Rig rig = MakeRig();
        var settings = new CameraSettings { LookAtPoint = new ParamPlacement { Pos = new Vector3(0, 3, -4), Rot = new Vector3(15, 180, 0) } };

        rig.controller.FixedCamera(settings.LookAtPoint);

        AssertNear(new Vector3(0, 3, -4), rig.root.Position);
        Assert.True(MathUtil.Angle(MathUtil.Euler(15, 180, 0), rig.root.Rotation) < 0.01f);
    }

    /// <summary>
    /// The duration argument replaces the tweens' own 0.25 s: 0.5 s is 16 frames out, 0.25 s is 8
    /// back. The root is displaced before the return, so ending at zero shows that the reverse run
    /// uses the tween's start value, not an offset from where the rig stands.
    /// </summary>
    [Fact]
    public void The_boss_flight_goes_to_its_point_in_its_time_and_the_reverse_returns_to_the_start_values_from_anywhere()
    {
        Rig rig = MakeRig();
        var boss = new Vector3(0, 4, 30);

        int there = FramesToEnd(rig.controller.BeginLevelMove(boss, is_reverse: false, duration: 0.5f));
        Assert.InRange(there, 16, 18);
        AssertNear(boss, rig.root.LocalPosition);
        AssertNear(new Vector3(0, 0.5f, 0), rig.main.LocalPosition);

        rig.root.LocalPosition = new Vector3(-7, 1, 2);      // wherever the rig was moved meanwhile
        int back = FramesToEnd(rig.controller.BeginLevelMove(boss, is_reverse: true, duration: 0.25f));

        Assert.InRange(back, 8, 10);
        AssertNear(Vector3.Zero, rig.root.LocalPosition);
        AssertNear(Vector3.Zero, rig.main.LocalPosition);
    }

    /// <summary>
    /// The clip turns the neck without moving it, so the test shifts the position by hand to give
    /// the reset something to undo.
    /// </summary>
    [Fact]
    public void The_death_animation_is_waited_for_and_the_neck_placement_reset_afterwards()
    {
        Rig rig = MakeRig();

        int frames = FramesToEnd(rig.controller.ProdDeadAnimation(MainCameraController.eDeadAnimationType.Right));

        Assert.InRange(frames, 16, 18);                      // a 0.5 s clip
        Assert.True(MathUtil.Angle(Quaternion.Identity, rig.neck.LocalRotation) > 30f);
        rig.neck.LocalPosition = new Vector3(0.1f, 0, 0);
        rig.controller.ResetNeckPlacement();
        Assert.Equal(Vector3.Zero, rig.neck.LocalPosition);
        Assert.Equal(Quaternion.Identity, rig.neck.LocalRotation);
    }

    [Fact]
    public void The_vignette_is_switched_on_and_off()
    {
        Rig rig = MakeRig();
        rig.controller.SetPostProcessVignette(false);
        Assert.Null(PostProcessVolume.ActiveVignette(_host.World));
        rig.controller.SetPostProcessVignette(true);
        Assert.Same(rig.volume, PostProcessVolume.ActiveVignette(_host.World));
    }

    // ---- the shaker ----

    static CameraShaker MakeShaker(Vector3 rest)
    {
        var o = new SceneObject("Shake");
        // Callers pass a rest position away from the origin, which tells a shaker that returns to
        // it from one that resets to zero.
        o.Transform.LocalPosition = rest;
        return o.AddComponent<CameraShaker>();
    }

    /// <summary>
    /// Offsets are read before each step, so the first sample is taken right after the Shake call.
    /// Eight samples span 0.25 s, and the ninth step lets the routine end and restore the position.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]       // the stage frozen by the engine's clock: the shake still runs its real time
    [InlineData(0.25f)]
    public void A_shake_moves_sideways_and_up_within_its_magnitude_for_its_real_time_and_comes_back(float timeScale)
    {
        var rest = new Vector3(1, 2, 3);
        CameraShaker shaker = MakeShaker(rest);
        Time.TimeScale = timeScale;

        IEnumerator? handle = shaker.Shake(0.08f, 0.25f);
        var offsets = new List<Vector3>();
        for (int i = 0; i < 8; i++)
        {
            offsets.Add(shaker.Transform.LocalPosition - rest);
            Assert.True(shaker.isShake);
            _host.Step();
        }
        _host.Step();

        Assert.False(Co.IsRun(handle));
        Assert.False(shaker.isShake);
        Assert.Equal(rest, shaker.Transform.LocalPosition);
        Assert.All(offsets, d => Assert.True(MathF.Abs(d.X) <= 0.08f && MathF.Abs(d.Y) <= 0.08f && d.Z == 0f));
        // Guards against a shaker that never moves, which would pass the limits above.
        Assert.Contains(offsets, d => d != Vector3.Zero);
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// The first shake has had 2 of its 16 frames, so the restored position and cleared flag come
    /// from the zero-length call, which finishes before it returns.
    /// </summary>
    [Fact]
    public void A_shake_of_duration_zero_only_restores_the_rest_position()
    {
        var rest = new Vector3(0, 1, 0);
        CameraShaker shaker = MakeShaker(rest);
        shaker.Shake(0.1f, 0.5f);
        _host.Step(2);

        IEnumerator? handle = shaker.Shake(0.1f, 0f);

        Assert.False(Co.IsRun(handle));
        Assert.Equal(rest, shaker.Transform.LocalPosition);
        Assert.False(shaker.isShake);
    }

    /// <summary>
    /// The first shake lasts 8 frames; the second lasts 16 and starts 3 frames later. Six steps on,
    /// the first has had 9 and is over while the second still runs.
    /// </summary>
    [Fact]
    public void Overlapping_shakes_share_the_first_rest_position_and_the_second_keeps_shaking_after_the_first_ends()
    {
        var rest = new Vector3(0, 1, 0);
        CameraShaker shaker = MakeShaker(rest);
        IEnumerator? first = shaker.Shake(0.1f, 0.25f);
        _host.Step(3);
        Assert.NotEqual(rest, shaker.Transform.LocalPosition);

        IEnumerator? second = shaker.Shake(0.05f, 0.5f);     // starts from a shaken position
        Assert.Equal(rest, shaker.beginPos);
        _host.Step(6);
        Assert.False(Co.IsRun(first));
        Assert.True(Co.IsRun(second));
        // From here the second shake's 0.05 is the limit. Had it taken the shaken position as its
        // rest, offsets could reach 0.1 + 0.05 = 0.15. The 1e-6 covers rounding in the
        // subtraction.
        for (int i = 0; i < 5; i++)
        {
            Vector3 d = shaker.Transform.LocalPosition - rest;
            Assert.True(MathF.Abs(d.X) <= 0.05f + 1e-6f && MathF.Abs(d.Y) <= 0.05f + 1e-6f, $"shaking around {shaker.Transform.LocalPosition}");
            _host.Step();
        }

        _host.Step(20);
        Assert.False(Co.IsRun(second));
        Assert.Equal(rest, shaker.Transform.LocalPosition);
    }

    [Fact]
    public void The_rig_passes_shakes_to_its_shaker()
    {
        Rig rig = MakeRig();
        rig.controller.Shake(0.08f, 0.1f);
        Assert.True(rig.controller.shaker!.isShake);
        _host.Step(10);
        Assert.Equal(Vector3.Zero, rig.shake.LocalPosition);
    }

    // ---- the gliding scene camera ----

    [Fact]
    public void A_gliding_camera_starts_at_its_start_eases_to_its_end_looking_at_its_point_and_turns_back()
    {
        // The object is inactive while its fields are set, so the glide starts from these points.
        // Both ends lie sqrt(104) = 10.198 from the origin; a straight path would cut inside, down
        // to about 7.35 halfway.
        var o = new SceneObject("Glide");
        o.SetActive(false);
        CameraMove move = o.AddComponent<CameraMove>();
        move.startPoint = new Vector3(0, 2, -10);
        move.endPoint = new Vector3(10, 2, 0);
        move.lookAt = Vector3.Zero;
        move.speed = 4f;
        o.SetActive(true);

        _host.Step();
        Assert.Equal(move.endPoint, move.curEndPoint);
        float firstDistance = Vector3.Distance(o.Transform.Position, move.endPoint);
        Assert.True(firstDistance < Vector3.Distance(move.startPoint, move.endPoint));
        Vector3 toCentre = Vector3.Normalize(-o.Transform.Position);
        Assert.True(Vector3.Dot(o.Transform.Forward, toCentre) > 0.9999f);
        // A spherical glide keeps the distance from the origin between the two ends' (both about 10.2).
        Assert.InRange(o.Transform.Position.Length(), 10.19f, 10.21f);

        // curEndPoint is the end being approached, so its change marks a turn. At the first turn
        // the camera must be within 0.001 of the end; the second wait shows that it turns again.
        Assert.True(_host.RunUntil(() => move.curEndPoint == move.startPoint, 600));
        Assert.True(Vector3.Distance(o.Transform.Position, move.endPoint) < 0.001f);
        Assert.True(_host.RunUntil(() => move.curEndPoint == move.endPoint, 600));
    }
}
