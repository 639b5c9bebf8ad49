/*
 * Runs the player's sword coroutines frame by frame and checks what can be seen on the way: the
 * player's state, the animator's state, the camera shake and the boss-slash banner. The
 * constructor gives each test a rig that is already set up. Run samples before each step and
 * serves the tests that look at states, while the banner test has its own loop because it compares
 * banner and sword after each step.
 */
using System.Collections;
using Cleave.Engine;
using Cleave.Engine.Animation;
using Cleave.Engine.Serialization;

namespace Cleave.Game.Tests.stage;

/// <summary>The player's sword: the draw and the sheath, their states, and the draw during the fever sweep.</summary>
public sealed class PlayerSwordTests : PlayerFixture
{
    readonly PlayerRig _rig;

    public PlayerSwordTests()
    {
        _rig = PlayerRig.Make();
        _rig.SetUp();
    }

    /// <summary>Runs a sword routine to its end, noting the player's states and the animator's states on the way.</summary>
    (int frames, HashSet<Player.eState> states, HashSet<string> anim_states, bool shook) Run(IEnumerator routine)
    {
        // Co.Run has already carried the routine to its first yield when sampling begins, and
        // nothing is sampled after the last step. The sets therefore hold what was seen while the
        // routine ran, without the None it leaves behind.
        var states = new HashSet<Player.eState>();
        var anim_states = new HashSet<string>();
        bool shook = false;
        IEnumerator? handle = Co.Run(routine);
        int frames = 0;
        // The limit is 20 s of game time. A routine that hangs comes back with 1000 frames instead
        // of blocking the test run.
        while (Co.IsRun(handle) && frames < 1000)
        {
            states.Add(_rig.player.state);
            AnimatorStateInfo info = _rig.swordAnimator.GetCurrentAnimatorStateInfo(0);
            foreach (string name in new[] { "Idle", "DrawnSword", "PutSword" })
                if (info.IsName(name)) anim_states.Add(name);
            // A shake may last a few frames only, so one sighting is kept for the rest of the run.
            shook |= _rig.shaker.isShake;
            _host.Step();
            frames++;
        }
        return (frames, states, anim_states, shook);
    }

    [Fact]
    public void The_draw_shows_the_sword_plays_its_draw_to_the_end_and_hides_it()
    {
        (int frames, HashSet<Player.eState> states, HashSet<string> anim_states, _) = Run(_rig.player.DrawnSwordReaction(false));

        // The set must hold this one state and no other, so the player may not fall back to None
        // halfway through the draw.
        Assert.Equal(new[] { Player.eState.DrawnSword }, states);
        Assert.Contains("DrawnSword", anim_states);
        // 0.25 s at 0.02 s per frame is 12.5, so 13 frames is the least that passes; a routine
        // that hid the sword early would fall below it.
        Assert.True(frames * FRAME >= PlayerRig.DRAW_LENGTH, $"the draw ended after {frames} frames");
        Assert.Equal(Player.eState.None, _rig.player.state);
        Assert.False(_rig.player.swordAnim!.SceneObject.ActiveSelf);
        Assert.Equal((int)SwordAnimation.eState.Idle, _rig.player.swordAnim.State); // at rest again
    }

    [Fact]
    public void The_sheath_plays_the_put_away_state_shakes_the_camera_and_hides_the_sword()
    {
        (int frames, HashSet<Player.eState> states, HashSet<string> anim_states, bool shook) = Run(_rig.player.StorageSwordReaction());

        Assert.Equal(new[] { Player.eState.StorageSword }, states);
        Assert.Contains("PutSword", anim_states);
        Assert.DoesNotContain("DrawnSword", anim_states);
        Assert.True(shook);
        // The sheath has to outlast its clip by 0.1 s: 0.35 s is 17.5 frames, so at least 18.
        Assert.True(frames * FRAME >= PlayerRig.DRAW_LENGTH + 0.1f, $"the sheath ended after {frames} frames");
        Assert.Equal(Player.eState.None, _rig.player.state);
        Assert.False(_rig.player.swordAnim!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_sweeps_draw_ends_although_the_fever_freezes_the_stage()
    {
        // A sword that keeps its parameters while hidden hears the freeze and must still draw.
        _rig.swordAnimator.KeepStateOnDisable = true;
        // The sword is shown and then set up again, which hides it. With its state kept while
        // disabled, it goes into the freeze with live parameters, the case in which the draw could
        // stall.
        _rig.player.swordAnim!.SetActive(true);
        _rig.SetUp();
        foreach (ISlowable slowable in SlowObjectsHolder.instance.SlowObjectList) slowable.Slow(eSlowMode.Fever);
        _host.Step();

        (int frames, _, HashSet<string> anim_states, _) = Run(_rig.player.DrawnSwordReaction(_rig.player.swordAnim, false));

        Assert.Contains("DrawnSword", anim_states);
        // 100 frames are 2 s, well above the clip's length. A draw stuck at the frozen speed would
        // run into the limit of 1000 instead.
        Assert.True(frames < 100, $"the draw took {frames} frames");
        // The draw must get through without lifting the freeze, so the stage is still in fever
        // afterwards.
        Assert.Equal(eSlowMode.Fever, StageObjectBase.SlowMode);
    }

    [Fact]
    public void In_ordinary_slow_motion_the_sword_slows_with_the_stage()
    {
        // The test does not address the sword directly: the slow-down has to reach it through the
        // holder's list, as it does for the stage.
        foreach (ISlowable slowable in SlowObjectsHolder.instance.SlowObjectList) slowable.Slow(eSlowMode.Normal);
        Assert.Equal(GameConstant.settings.SlowScale, _rig.swordAnimator.GetFloat(SkinAnimationBase.SPEED_PARAMETER), 5);

        foreach (ISlowable slowable in SlowObjectsHolder.instance.SlowObjectList) slowable.ReleaseSlow();
        Assert.Equal(1f, _rig.swordAnimator.GetFloat(SkinAnimationBase.SPEED_PARAMETER));
    }

    // The in-game display with its boss-slash banner, as its template lays it out.
    const string HUD = """
    { "objects": [ { "name": "Canvas_InGame", "active": true,
        "components": [ { "type": "Menu_InGame", "fields": { "_boss_slash": { "ref": "Canvas_InGame/BossSlash" } } } ],
        "children": [ { "name": "BossSlash", "active": false } ] } ] }
    """;

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]  // with the game's own sword controller
    public void The_draw_for_the_boss_fight_shows_the_boss_slash_banner_after_the_draw(bool is_show_slash_text, bool authored_controller)
    {
        if (authored_controller)
        {
            // Rebind starts the animator afresh on the newly assigned controller, so the state
            // names asked for below are looked up in that one.
            _rig.swordAnimator.Controller = SceneFiles.Install(_host.World).Resolve<AnimatorController>("PlayerSword");
            Assert.NotNull(_rig.swordAnimator.Controller);
            _rig.swordAnimator.Rebind();
        }
        // The banner starts inactive in this scene, so if it is seen active later, the routine has
        // shown it.
        SceneFile.BuildScene(HUD, "hud.json", _host.World.CreateScene("hud"));
        SceneObject hud = SceneObject.Find("Canvas_InGame")!;
        // The display that shows the player's stage hands the player its banner.
        _rig.player.showBossSlash = hud.GetComponent<Menu_InGame>()!.ProdBossSlash;
        SceneObject banner = hud.Transform.Find("BossSlash")!.SceneObject;

        bool banner_with_sword = false, banner_after_draw = false;
        IEnumerator? handle = Co.Run(_rig.player.DrawnSwordReaction(is_show_slash_text));
        for (int i = 0; i < 1000 && Co.IsRun(handle); i++)
        {
            _host.Step();
            // A blend counts as drawing too, because the sword is still moving while the animator
            // passes between idle and the clip.
            bool drawing = _rig.swordAnimator.GetCurrentAnimatorStateInfo(0).IsName("DrawnSword") || _rig.swordAnimator.IsInTransition(0);
            if (banner.ActiveSelf && drawing) banner_with_sword = true;
            if (banner.ActiveSelf && !drawing) banner_after_draw = true;
        }

        // The loop also stops after 1000 frames, so this tells a finished routine from one that
        // was cut off.
        Assert.False(Co.IsRun(handle));
        Assert.False(banner_with_sword);
        Assert.Equal(is_show_slash_text, banner_after_draw);
        Assert.False(banner.ActiveSelf);
        Assert.False(_rig.player.swordAnim!.SceneObject.ActiveSelf);
    }
}
