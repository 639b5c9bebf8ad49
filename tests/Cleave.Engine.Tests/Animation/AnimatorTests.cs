using Cleave.Engine.Animation;
using Cleave.Engine.Hosting;

namespace Cleave.Engine.Tests.Animation;

public class AnimatorTests
{
    const float FRAME = 1f / 16f; // exact in binary, so frame counts map to times without rounding

    /// <summary>
    /// A character with an "Arm" child and a controller with the parameters "State" (int), "Speed"
    /// (float, 1), "Hit" (trigger) and the states of the base layer:
    /// Idle (looping, 1 s), Run (looping, 1 s), Attack (once, 0.5 s) and Hurt (once, 0.25 s).
    /// Any state → Run when State = 1, → Attack when State = 2 (neither restarts itself), Hit → Hurt;
    /// Attack and Hurt go back to Idle at their end; Run → Idle when State = 0. Every clip sets the
    /// arm's x to a value of its own plus its progress, so the pose tells which clip is shown.
    /// </summary>
    sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new(frameTime: FRAME);
        public readonly SceneObject Root = new("Character");
        public readonly SceneObject Arm = new("Arm");
        public readonly Animator Animator;
        public readonly AnimatorController Controller = new("Character");

        public Fixture()
        {
            Arm.Transform.SetParent(Root.Transform, false);
            Controller.AddParameter("State", AnimatorControllerParameterType.Int);
            Controller.AddParameter("Speed", AnimatorControllerParameterType.Float, 1f);
            Controller.AddParameter("Hit", AnimatorControllerParameterType.Trigger);
            AnimatorControllerLayer layer = Controller.AddLayer("Base Layer");
            AnimatorState idle = layer.AddState("Idle", Clip("Idle", 0f, 1f, WrapMode.Loop)).WithSpeedParameter("Speed");
            AnimatorState run = layer.AddState("Run", Clip("Run", 10f, 1f, WrapMode.Loop)).WithSpeedParameter("Speed");
            AnimatorState attack = layer.AddState("Attack", Clip("Attack", 20f, 0.5f, WrapMode.Once)).WithSpeedParameter("Speed");
            AnimatorState hurt = layer.AddState("Hurt", Clip("Hurt", 30f, 0.25f, WrapMode.Once));
            layer.AddAnyStateTransition(run).When("State", AnimatorConditionMode.Equals, 1);
            layer.AddAnyStateTransition(attack).When("State", AnimatorConditionMode.Equals, 2);
            layer.AddAnyStateTransition(hurt).When("Hit", AnimatorConditionMode.If);
            attack.AddTransition(idle).AfterExitTime(1f);
            hurt.AddTransition(idle).AfterExitTime(1f);
            run.AddTransition(idle).When("State", AnimatorConditionMode.Equals, 0);
            Animator = Root.AddComponent<Animator>();
            Animator.Controller = Controller;
        }

        /// <summary>A clip moving the arm's x from <paramref name="at"/> to at + 1 over <paramref name="length"/>.</summary>
        public static AnimationClip Clip(string name, float at, float length, WrapMode wrap) =>
            new AnimationClip(name, wrap).SetCurve("Arm", AnimatedProperty.LocalPositionX, Curve.Linear(0f, at, length, at + 1f));

        public AnimatorStateInfo State => Animator.GetCurrentAnimatorStateInfo(0);
        public float ArmX => Arm.Transform.LocalPosition.X;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Starts_in_the_default_state_and_poses_it()
    {
        using var f = new Fixture();
        f.Host.Step(8);
        Assert.True(f.State.IsName("Base Layer.Idle"));
        Assert.True(f.State.IsName("Idle"));
        Assert.False(f.State.IsName("Run"));
        Assert.Equal(0.5f, f.State.NormalizedTime, 4);
        Assert.Equal(0.5f, f.ArmX, 4);
    }

    [Fact]
    public void An_int_parameter_change_is_followed_at_the_next_advance()
    {
        using var f = new Fixture();
        f.Host.Step(2);
        f.Animator.SetInteger("State", 1);
        Assert.True(f.State.IsName("Idle")); // parameters are read when the animator advances
        f.Host.Step();
        Assert.True(f.State.IsName("Run"));
        Assert.Equal(Animator.StringToHash("Base Layer.Run"), f.State.FullPathHash);
        Assert.Equal(Animator.StringToHash("Run"), f.State.ShortNameHash);
        f.Host.Step(4);
        Assert.Equal(4 * FRAME, f.State.NormalizedTime, 4); // the any-state transition does not restart Run
        Assert.Equal(10f + 4 * FRAME, f.ArmX, 4);

        f.Animator.SetInteger("State", 0);
        f.Host.Step();
        Assert.True(f.State.IsName("Idle"));
    }

    [Fact]
    public void A_transition_with_exit_time_waits_for_the_end_of_the_state()
    {
        using var f = new Fixture();
        f.Animator.SetInteger("State", 2);
        f.Host.Step();
        Assert.True(f.State.IsName("Attack"));
        f.Animator.SetInteger("State", 3); // nothing leads anywhere on 3: Attack plays out

        int frames = 0;
        while (f.State.IsName("Attack") && frames < 100)
        {
            f.Host.Step();
            frames++;
        }
        // Attack lasts 0.5 s = 8 frames; it was entered with time 0 and leaves when its time reaches 0.5.
        Assert.Equal(8, frames);
        Assert.True(f.State.IsName("Idle"));
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_it_starts()
    {
        using var f = new Fixture();
        f.Host.Step();
        f.Animator.SetTrigger("Hit");
        f.Host.Step();
        Assert.True(f.State.IsName("Hurt"));
        f.Host.Step(4); // Hurt lasts 4 frames, then back to Idle
        Assert.True(f.State.IsName("Idle"));
        f.Host.Step(10);
        Assert.True(f.State.IsName("Idle")); // the trigger did not fire a second time

        f.Animator.SetTrigger("Hit");
        f.Animator.ResetTrigger("Hit");
        f.Host.Step();
        Assert.True(f.State.IsName("Idle"));
    }

    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 0.25f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(0.5f, 0.5f, 0.125f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f)]
    public void Speed_parameter_and_animator_speed_scale_time(float speedParameter, float animatorSpeed, float expectedNormalized)
    {
        using var f = new Fixture();
        f.Animator.SetFloat("Speed", speedParameter);
        f.Animator.Speed = animatorSpeed;
        f.Host.Step(8); // 0.5 s
        Assert.Equal(expectedNormalized, f.State.NormalizedTime, 4);
        Assert.Equal(speedParameter, f.State.SpeedMultiplier);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 1f, true, 0.5f)]
    [InlineData(AnimatorUpdateMode.Normal, 0f, true, 0f)]
    [InlineData(AnimatorUpdateMode.Normal, 0.5f, true, 0.25f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0f, true, 0.5f)]
    [InlineData(AnimatorUpdateMode.Manual, 1f, true, 0f)]
    [InlineData(AnimatorUpdateMode.Normal, 1f, false, 0f)]
    public void Clock_follows_the_update_mode_and_a_disabled_animator_stands_still(AnimatorUpdateMode mode, float timeScale, bool enabled, float expectedNormalized)
    {
        using var f = new Fixture();
        f.Animator.UpdateMode = mode;
        f.Animator.Enabled = enabled;
        Time.TimeScale = timeScale;
        f.Host.Step(8);
        Assert.Equal(expectedNormalized, f.State.NormalizedTime, 4);
    }

    [Fact]
    public void Manual_update_steps_a_disabled_animator()
    {
        using var f = new Fixture();
        f.Animator.Enabled = false;
        f.Animator.Update(0.25f);
        Assert.Equal(0.25f, f.State.NormalizedTime, 4);
        Assert.Equal(0.25f, f.ArmX, 4);
    }

    [Fact]
    public void Play_jumps_at_once_by_full_name_short_name_or_hash()
    {
        using var f = new Fixture();
        f.Animator.Play("Base Layer.Attack", 0, 0.5f);
        Assert.True(f.State.IsName("Attack"));
        Assert.Equal(0.5f, f.State.NormalizedTime);
        f.Host.Step();
        Assert.Equal(20.5f + FRAME / 0.5f, f.ArmX, 4);

        f.Animator.Play("Run");
        Assert.True(f.State.IsName("Run"));
        Assert.Equal(0f, f.State.NormalizedTime);
        f.Animator.Play(Animator.StringToHash("Base Layer.Hurt"));
        Assert.True(f.State.IsName("Hurt"));
        f.Animator.Play("Nowhere"); // unknown: reported, ignored
        Assert.True(f.State.IsName("Hurt"));
    }

    [Fact]
    public void A_crossfade_blends_the_two_poses_and_then_settles_in_the_destination()
    {
        using var f = new Fixture();
        f.Animator.Play("Idle");
        f.Animator.CrossFadeInFixedTime("Run", 0.5f);
        Assert.True(f.Animator.IsInTransition(0));
        Assert.True(f.Animator.GetNextAnimatorStateInfo(0).IsName("Run"));

        f.Host.Step(4); // 0.25 s of 0.5 s
        Assert.Equal(0.5f, f.Animator.GetTransitionProgress(0), 4);
        // Idle shows 0 + 0.25, Run shows 10 + 0.25: halfway between them.
        Assert.Equal(5.25f, f.ArmX, 3);
        Assert.True(f.State.IsName("Idle"));

        f.Host.Step(4);
        Assert.False(f.Animator.IsInTransition(0));
        Assert.True(f.State.IsName("Run"));
        Assert.Equal(10.5f, f.ArmX, 3);
    }

    [Theory]
    // A turn one clip does not animate at all, blended into a turn below zero (read back as 358, 356...).
    [InlineData(AnimatedProperty.LocalRotationX, 4f, -22f, 0f, -22f)]
    // The same heading written as 350 by one clip and -10 by the other: no turn at all.
    [InlineData(AnimatedProperty.LocalRotationY, -10f, 350f, -10f, -10f)]
    // Across the back: from 170 to -170 the short way is 20 degrees through 180.
    [InlineData(AnimatedProperty.LocalRotationY, 170f, -170f, 170f, -170f)]
    public void A_crossfade_of_turns_goes_the_short_way_round(AnimatedProperty fromProperty, float fromAngle, float toYaw, float startYaw, float endYaw)
    {
        using var f = new Fixture();
        AnimatorControllerLayer layer = f.Controller.Layers[0];
        layer.AddState("Rest", new AnimationClip("Rest", WrapMode.Loop).SetCurve("Arm", fromProperty, new Curve(new Keyframe(0f, fromAngle))));
        layer.AddState("Aim", new AnimationClip("Aim", WrapMode.Loop).SetCurve("Arm", AnimatedProperty.LocalRotationY, new Curve(new Keyframe(0f, toYaw))));
        f.Animator.Rebind();
        f.Animator.Play("Rest");
        f.Host.Step(2);
        Assert.Equal(0f, MathUtil.DeltaAngle(startYaw, Yaw(f.Arm)), 2);

        f.Animator.CrossFadeInFixedTime("Aim", 0.5f);
        float span = MathUtil.DeltaAngle(startYaw, endYaw);
        for (int frame = 0; frame < 12; frame++)
        {
            f.Host.Step();
            // Every pose of the fade lies on the short arc from the start heading to the end one.
            float along = MathUtil.DeltaAngle(startYaw, Yaw(f.Arm));
            Assert.InRange(span >= 0f ? along : -along, -0.01f, MathF.Abs(span) + 0.01f);
        }
        Assert.False(f.Animator.IsInTransition(0));
        Assert.Equal(0f, MathUtil.DeltaAngle(endYaw, Yaw(f.Arm)), 2);
    }

    static float Yaw(SceneObject o)
    {
        System.Numerics.Vector3 forward = o.Transform.Forward;
        return MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
    }

    [Fact]
    public void Transition_durations_crossfade_and_a_trigger_waits_for_the_fade()
    {
        using var f = new Fixture();
        AnimatorControllerLayer layer = f.Controller.Layers[0];
        layer.AnyStateTransitions[0].WithDuration(0.25f); // into Run
        f.Animator.Rebind();
        f.Animator.SetInteger("State", 1);
        f.Host.Step();
        Assert.True(f.Animator.IsInTransition(0));
        Assert.True(f.State.IsName("Idle"));
        f.Animator.SetTrigger("Hit"); // no transition starts while one is running
        f.Host.Step(4);
        Assert.False(f.Animator.IsInTransition(0));
        Assert.True(f.State.IsName("Run"));
        f.Host.Step();
        Assert.True(f.State.IsName("Hurt")); // the trigger stayed set until it could be used
    }

    sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = new();
        void Step(string foot) => Heard.Add(foot);
        void Land() => Heard.Add("land");
    }

    [Theory]
    [InlineData(WrapMode.Loop, 40, new[] { "left", "right", "left", "right", "left" })] // 2.5 s: 0.25, 0.75, 1.25, 1.75, 2.25
    [InlineData(WrapMode.PingPong, 40, new[] { "left", "right", "right", "left", "left" })] // there and back: 0.25, 0.75, 1.25, 1.75, 2.25
    [InlineData(WrapMode.Once, 40, new[] { "left", "right", "land" })]
    public void Events_reach_the_behaviours_once_per_pass(WrapMode wrap, int frames, string[] expected)
    {
        using var f = new Fixture();
        AnimationClip walk = Fixture.Clip("Walk", 0f, 1f, wrap);
        walk.AddEvent(0.25f, "Step").StringParameter = "left";
        walk.AddEvent(0.75f, "Step").StringParameter = "right";
        if (wrap == WrapMode.Once) walk.AddEvent(1f, "Land");
        f.Controller.Layers[0].States[0].Clip = walk;
        f.Animator.Rebind();
        Listener listener = f.Root.AddComponent<Listener>();

        f.Host.Step(frames);

        Assert.Equal(expected, listener.Heard);
    }

    [Theory]
    [InlineData(0f, 3)] // 0, 1, 2
    [InlineData(1f, 2)] // 1, 2: the end of a pass is not met when playback begins
    public void Events_at_the_ends_of_a_loop_fire_once_per_pass(float time, int expected)
    {
        using var f = new Fixture();
        int calls = 0;
        f.Controller.Layers[0].States[0].Clip!.AddEvent(time, () => calls++); // Idle, 1 s loop
        f.Animator.Rebind();
        f.Host.Step(40); // 2.5 s
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void Events_at_the_start_fire_on_entry_and_not_again_while_frozen()
    {
        using var f = new Fixture();
        int calls = 0;
        f.Controller.Layers[0].States[2].Clip!.AddEvent(0f, () => calls++); // Attack
        f.Animator.SetFloat("Speed", 0f);
        f.Animator.Play("Attack");
        f.Host.Step(10);
        Assert.Equal(1, calls);
        f.Animator.Play("Attack");
        f.Host.Step();
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Reactivation_starts_over_with_default_states_and_parameters_unless_kept()
    {
        using var f = new Fixture();
        var fresh = new SceneObject("Fresh");
        fresh.SetActive(false);
        var early = fresh.AddComponent<Animator>();
        early.Controller = f.Controller;
        early.SetFloat("Speed", 0.5f); // set before the first activation: kept
        fresh.SetActive(true);
        Assert.Equal(0.5f, early.GetFloat("Speed"));

        f.Animator.SetInteger("State", 1);
        f.Animator.SetTrigger("Hit");
        f.Animator.Play("Run", 0, 0.5f);
        f.Host.Step();
        f.Root.SetActive(false);
        f.Root.SetActive(true);
        Assert.True(f.State.IsName("Idle"));
        Assert.Equal(0f, f.State.NormalizedTime);
        Assert.Equal(1f, f.Animator.GetFloat("Speed"));
        Assert.Equal(0, f.Animator.GetInteger("State"));
        f.Host.Step();
        Assert.True(f.State.IsName("Idle")); // neither the old State nor the old trigger acts

        f.Animator.KeepStateOnDisable = true;
        f.Animator.SetFloat("Speed", 0.5f);
        f.Animator.Play("Run", 0, 0.5f);
        f.Root.SetActive(false);
        f.Root.SetActive(true);
        Assert.True(f.State.IsName("Run"));
        Assert.Equal(0.5f, f.Animator.GetFloat("Speed"));
    }

    [Fact]
    public void A_node_added_while_the_object_was_inactive_is_found_when_it_is_active_again()
    {
        using var f = new Fixture();
        f.Controller.Layers[0].States[0].Clip!.SetCurve("Hat", AnimatedProperty.LocalPositionY, new Curve(new Keyframe(0f, 2f)));
        f.Animator.Rebind();
        f.Host.Step();
        f.Root.SetActive(false);
        var hat = new SceneObject("Hat");
        hat.Transform.SetParent(f.Root.Transform, false);
        f.Root.SetActive(true);
        f.Host.Step();
        Assert.Equal(2f, hat.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_are_ignored()
    {
        using var f = new Fixture();
        f.Animator.SetInteger("Nothing", 3);
        f.Animator.SetInteger("Speed", 3); // a float parameter
        Assert.Equal(1f, f.Animator.GetFloat("Speed"));
        Assert.Equal(0, f.Animator.GetInteger("Nothing"));
        Assert.True(f.Animator.HasParameter("State"));
        Assert.False(f.Animator.HasParameter("Nothing"));
        f.Host.Step();
        Assert.True(f.State.IsName("Idle"));
    }

    [Fact]
    public void Instantiated_copies_share_the_controller_but_run_on_their_own()
    {
        using var f = new Fixture();
        SceneObject copy = SceneObject.Instantiate(f.Root);
        var other = copy.GetComponent<Animator>()!;
        Assert.Same(f.Controller, other.Controller);
        other.SetInteger("State", 1);
        f.Host.Step();
        Assert.True(other.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        Assert.True(f.State.IsName("Idle"));
        Assert.Equal(10f, copy.Transform.Find("Arm")!.LocalPosition.X, 4); // entered this frame, on the copy's own arm
        Assert.Equal(FRAME, f.ArmX, 4);
    }

    [Fact]
    public void A_sword_draw_driven_by_an_int_state_plays_once_and_returns_to_idle()
    {
        // The shape skin animations rely on: an int "State" picks the state from any state, a
        // float "Speed" scales it, and "playing" means in a transition or in the state before its end.
        using var host = new HeadlessHost(frameTime: FRAME);
        var sword = new SceneObject("SwordRoot");
        var blade = new SceneObject("Sword");
        blade.Transform.SetParent(sword.Transform, false);
        var c = new AnimatorController("Sword");
        c.AddParameter("State", AnimatorControllerParameterType.Int);
        c.AddParameter("Speed", AnimatorControllerParameterType.Float, 1f);
        AnimatorControllerLayer layer = c.AddLayer("Base Sword Layer");
        AnimatorState idle = layer.AddState("Idle").WithSpeedParameter("Speed");
        var draw = new AnimationClip("DrawnSword").SetCurve("Sword", AnimatedProperty.LocalRotationX, Curve.Linear(0f, 0f, 0.5f, 90f));
        AnimatorState drawn = layer.AddState("DrawnSword", draw).WithSpeedParameter("Speed");
        layer.AddAnyStateTransition(drawn).When("State", AnimatorConditionMode.Equals, 1);
        drawn.AddTransition(idle).AfterExitTime(1f).WithDuration(0.125f);
        idle.Transitions.Add(new AnimatorStateTransition { DestinationState = "Idle", HasExitTime = true, ExitTime = 0.5f }); // harmless self loop
        var animator = sword.AddComponent<Animator>();
        animator.Controller = c;
        int drawnHash = Animator.StringToHash("Base Sword Layer.DrawnSword");
        bool IsPlaying(int hash) => animator.IsInTransition(0)
            || animator.GetCurrentAnimatorStateInfo(0) is var info && info.FullPathHash == hash && info.NormalizedTime < 1f;

        host.Step(3);
        animator.SetInteger("State", 1);
        host.Step();
        Assert.True(IsPlaying(drawnHash));
        int frames = 1;
        while (IsPlaying(drawnHash) && frames < 100)
        {
            host.Step();
            frames++;
        }
        // The frame that enters the draw at time 0, 0.5 s of drawing (8 frames), the 0.125 s fade back (2 frames).
        Assert.Equal(1 + 8 + 2, frames);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Base Sword Layer.Idle"));
        Assert.Equal(90f, blade.Transform.LocalEulerAngles.X, 2);

        animator.SetInteger("State", 0);
        animator.Play(drawnHash, 0, 0f);
        animator.SetFloat("Speed", 0.5f); // slowed: the draw and its fade take twice as long
        frames = 0;
        while (IsPlaying(drawnHash) && frames < 100)
        {
            host.Step();
            frames++;
        }
        Assert.Equal(16 + 4, frames); // Play enters at once: no entry frame
    }

    [Fact]
    public void A_second_layer_overrides_the_base_by_its_weight()
    {
        using var f = new Fixture();
        AnimatorControllerLayer upper = f.Controller.AddLayer("Upper");
        upper.AddState("Wave", new AnimationClip("Wave").SetCurve("Arm", AnimatedProperty.LocalPositionX, new Curve(new Keyframe(0f, 100f))));
        f.Animator.Rebind();
        Assert.Equal(0f, f.Animator.GetLayerWeight(1));
        f.Host.Step();
        Assert.Equal(FRAME, f.ArmX, 4);

        f.Animator.SetLayerWeight(f.Animator.GetLayerIndex("Upper"), 0.5f);
        f.Host.Step();
        Assert.Equal((2 * FRAME + 100f) / 2f, f.ArmX, 3);
    }

    [Fact]
    public void A_controller_described_only_by_its_fields_plays_like_a_built_one()
    {
        // What a content file fills in: no builder calls, states and parameters referred to by name.
        using var f = new Fixture();
        var data = new AnimatorController
        {
            Name = "Door",
            Parameters = { new AnimatorControllerParameter { Name = "Open", Type = AnimatorControllerParameterType.Bool } },
            Layers =
            {
                new AnimatorControllerLayer
                {
                    Name = "Base Layer",
                    DefaultState = "Closed",
                    States =
                    {
                        new AnimatorState { Name = "Opening", Clip = Fixture.Clip("Opening", 50f, 0.5f, WrapMode.Once),
                            Transitions = { new AnimatorStateTransition { DestinationState = "Closed", Conditions = { new AnimatorCondition { Parameter = "Open", Mode = AnimatorConditionMode.IfNot } } } } },
                        new AnimatorState { Name = "Closed", Clip = Fixture.Clip("Closed", 40f, 1f, WrapMode.Loop),
                            Transitions = { new AnimatorStateTransition { DestinationState = "Opening", Conditions = { new AnimatorCondition { Parameter = "Open", Mode = AnimatorConditionMode.If } } } } },
                    },
                },
            },
        };
        f.Animator.Controller = data;
        f.Host.Step();
        Assert.True(f.State.IsName("Base Layer.Closed"));
        f.Animator.SetBool("Open", true);
        f.Host.Step();
        Assert.True(f.State.IsName("Opening"));
        Assert.True(f.Animator.GetBool("Open"));
        f.Host.Step(20);
        Assert.True(f.State.IsName("Opening")); // stays on its last frame while the bool holds
        Assert.Equal(51f, f.ArmX, 4);
        f.Animator.SetBool("Open", false);
        f.Host.Step();
        Assert.True(f.State.IsName("Closed"));
    }
}
