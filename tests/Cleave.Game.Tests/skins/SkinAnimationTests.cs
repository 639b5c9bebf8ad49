/*
 * Checks an animation wrapper against a real animator, reading results both from the wrapper's own
 * answers and from the animator's parameters. The constructor builds a sword whose wrapper has not
 * been set up, so each test chooses when Cleaner.instance.SetUp runs. A state is reached either by
 * Play, which jumps, or by SetState, which goes through a parameter and needs host steps before
 * the animator reacts. Slow motion needs no steps, as its speed parameter is read straight after
 * the call.
 */
using Cleave.Engine;
using Cleave.Engine.Animation;
using Cleave.Game.Tests.stage;

namespace Cleave.Game.Tests.skins;

/// <summary>The animation state wrapper: states by id, what counts as playing, and slow motion through "Speed".</summary>
public sealed class SkinAnimationTests : StageFixture
{
    const float FRAME = 1f / 50f;

    readonly Animator _animator;
    readonly SwordAnimation _sword;

    public SkinAnimationTests() : base(FRAME)
    {
        var sword = new SceneObject("Sword");
        _animator = sword.AddComponent<Animator>();
        _animator.Controller = PlayerRig.SwordController();
        _sword = sword.AddComponent<SwordAnimation>();
    }

    [Fact]
    public void Before_set_up_nothing_counts_as_playing_and_play_is_ignored()
    {
        // Called before SetUp. The animator really stands in Idle afterwards, so the false answer
        // for Idle comes from the wrapper and not from an animator without a state.
        _sword.Play((int)SwordAnimation.eState.PutSword);
        _host.Step();

        Assert.False(_sword.IsPlaying((int)SwordAnimation.eState.Idle));
        Assert.True(_animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Set_up_puts_state_zero_and_full_speed_and_play_jumps_straight_to_a_state()
    {
        // Half speed differs from the expected 1, so the speed check below can pass only if SetUp
        // writes the parameter.
        _animator.SetFloat(SkinAnimationBase.SPEED_PARAMETER, 0.5f);
        _sword.SetState(2);
        Cleaner.instance.SetUp(_sword);
        Assert.Equal(0, _sword.State);
        Assert.Equal(0, _animator.GetInteger(SkinAnimationBase.STATE_PARAMETER));
        Assert.Equal(1f, _animator.GetFloat(SkinAnimationBase.SPEED_PARAMETER));

        _sword.Play((int)SwordAnimation.eState.PutSword);
        // No host step lies between Play and this check, so a Play that went through a crossfade
        // would fail here.
        Assert.True(_animator.GetCurrentAnimatorStateInfo(0).IsName("Base Sword Layer.PutSword"));
        Assert.True(_sword.IsPlaying((int)SwordAnimation.eState.PutSword));
        Assert.False(_sword.IsPlaying((int)SwordAnimation.eState.DrawnSword));

        _host.RunFor(PlayerRig.DRAW_LENGTH + 0.2f); // played out, faded back to idle
        Assert.False(_sword.IsPlaying((int)SwordAnimation.eState.PutSword));
    }

    [Fact]
    public void A_transition_counts_as_playing_whatever_state_is_asked_for()
    {
        Cleaner.instance.SetUp(_sword);
        _sword.SetState((int)SwordAnimation.eState.DrawnSword);
        _host.Step(); // the animator sees the parameter and starts its crossfade
        _host.Step();

        // Without this flag the test would pass with no id checked if no transition came up within
        // the 40 steps.
        bool saw_transition = false;
        for (int i = 0; i < 40 && !saw_transition; i++)
        {
            if (_animator.IsInTransition(0))
            {
                saw_transition = true;
                // The loop asks for states that are neither end of the crossfade too, because a
                // running transition answers true for any id.
                for (int id = 0; id < SwordAnimation.STATE_NAMES.Length; id++) Assert.True(_sword.IsPlaying(id));
            }
            _host.Step();
        }
        Assert.True(saw_transition);
    }

    [Theory]
    [InlineData(eSlowMode.Normal)]
    [InlineData(eSlowMode.Boss)]
    [InlineData(eSlowMode.Bonus)]
    [InlineData(eSlowMode.None)]
    public void Slow_motion_sets_the_speed_to_the_objects_slow_scale_and_release_restores_it(eSlowMode mode)
    {
        var model = new SceneObject("Character");
        Animator animator = model.AddComponent<Animator>();
        animator.Controller = PlayerRig.SwordController(); // "State" and "Speed" are all it needs
        PlayerSkinAnimation anim = model.AddComponent<PlayerSkinAnimation>();
        Cleaner.instance.SetUp(anim);

        anim.Slow(mode);
        // Normal and Boss share the default arm and its SlowScale. None expects 1, so slowing with
        // it leaves the speed where SetUp put it.
        float expected = mode switch
        {
            eSlowMode.Bonus => GameConstant.settings.BonusSlowScale,
            eSlowMode.None => 1f,
            _ => GameConstant.settings.SlowScale,
        };
        Assert.Equal(expected, animator.GetFloat(SkinAnimationBase.SPEED_PARAMETER), 5);

        anim.ReleaseSlow();
        Assert.Equal(1f, animator.GetFloat(SkinAnimationBase.SPEED_PARAMETER));
    }

    [Fact]
    public void A_character_model_freezes_with_the_fever_while_a_sword_keeps_moving()
    {
        var model = new SceneObject("Character");
        Animator animator = model.AddComponent<Animator>();
        animator.Controller = PlayerRig.SwordController();
        PlayerSkinAnimation anim = model.AddComponent<PlayerSkinAnimation>();
        Cleaner.instance.SetUp(anim);
        Cleaner.instance.SetUp(_sword);

        // Both wrappers run on the same kind of controller and get the same mode, so the 0 and the
        // 1 below come from the wrapper types alone.
        anim.Slow(eSlowMode.Fever);
        _sword.Slow(eSlowMode.Fever);

        Assert.Equal(0f, animator.GetFloat(SkinAnimationBase.SPEED_PARAMETER));
        Assert.Equal(1f, _animator.GetFloat(SkinAnimationBase.SPEED_PARAMETER));
    }
}
