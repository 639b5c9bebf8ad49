/*
 * Plays the player through set-up, contacts, the per-frame loop and the end of a stage by stepping
 * real frames and physics. Each test makes its own rig, because some have to change the settings
 * or the stage record before set-up reads them. Contacts come from bullets whose height picks the
 * trigger: at 1 m they cross the slow field and then the body, at 3 m they skim the field and pass
 * over the body. Calls to Damage replace a bullet where only the hit points matter.
 */
using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;
using Vetra;

namespace Cleave.Game.Tests.stage;

/// <summary>The player: set-up at its point, the slow field, hit points, the per-frame loop, goal and finish, on real frames and physics.</summary>
public sealed class PlayerTests : PlayerFixture
{
    [Fact]
    public void Set_up_places_the_player_at_the_point_ready_and_dressed()
    {
        // A position and a yaw away from zero, so that a player left at the origin would fail the
        // checks below.
        PlayerRig rig = PlayerRig.Make(new Vector3(1f, 0f, 5f), start_yaw: 90f);
        rig.SetUp();
        Player player = rig.player;

        Assert.Equal(new Vector3(1f, 0f, 5f), player.Transform.Position);
        Assert.Equal(90f, player.Transform.EulerAngles.Y, 3);
        Assert.Equal(Player.eState.None, player.state);
        Assert.False(player.IsClear);
        Assert.False(player.IsPlayingFinishGame);
        Assert.False(player.IsGameOver);
        Assert.False(player.swordAnim!.SceneObject.ActiveSelf);
        Assert.True(player.modelRoot!.SceneObject.ActiveSelf);
        Assert.Equal(2, rig.gameOver.currentHp);

        // Dressed in the default skins: the character under the model root, the sword in its hand.
        SkinCharacterModel model = Assert.IsType<SkinCharacterModel>(player.charaModel);
        Assert.Equal("Skin01(Clone)", model.Name);
        Assert.Same(player.modelRoot, model.Transform.Parent);
        ItemAttachment? weapon = model.Attachment!.GetItem(eAttachmentType.RightHand);
        Assert.NotNull(weapon);
        Assert.Equal("SkinWeapon01(Clone)", weapon!.Name);
        Assert.Equal("HandR", weapon.Transform.Parent!.Name);
        Assert.Equal(new Vector3(0f, 0.3f, 0f), weapon.Transform.LocalPosition); // size class M

        // The trail is cleared: off for 0.1 s, then on again with at least the shortest lifetime.
        TrailRenderer trail = Assert.IsType<TrailRenderer>(player.trailRenderer);
        Assert.False(trail.SceneObject.ActiveSelf);
        // Ten frames, comfortably past the 0.1 s for which the trail stays off.
        _host.RunFor(0.2f);
        Assert.True(trail.SceneObject.ActiveSelf);
        Assert.Equal(TrailExtension.TRAIL_TIME, trail.Time);
    }

    [Fact]
    public void A_second_set_up_starts_over_and_forgets_the_previous_stages_listeners()
    {
        PlayerRig rig = PlayerRig.Make();
        rig.SetUp();
        int hits = 0, damages = 0;
        rig.slowField.OnHit += _ => hits++;
        rig.player.SetDamageAction(() => damages++);
        // Together with GameClear this leaves a used player behind, one hit point down and
        // cleared, so the second set-up has something to undo.
        rig.gameOver.Damage(null, is_send_damage: true);
        rig.player.GameClear();
        Assert.Equal(1, damages);

        rig.SetUp();
        PlayerRig.Bullet(new Vector3(0f, 1f, 8f), 10f);
        // From z = 8 the bullet touches the body after about 0.74 s and is 4 m behind the player
        // at the end, so a second strike on its way out would show in the hit points.
        _host.RunFor(1.2f);

        Assert.Equal(0, hits);                   // the old subscriber is gone
        Assert.Equal(1, rig.gameOver.currentHp); // the bullet struck once, at full hit points again
        Assert.False(rig.player.IsClear);
    }

    [Fact]
    public void An_incoming_bullet_slows_the_stage_once_then_costs_a_hit_point_and_the_second_ends_the_stage()
    {
        PlayerRig rig = PlayerRig.Make();
        rig.SetUp();
        var modes = new List<eSlowMode>();
        rig.slowField.OnHit += mode => modes.Add(mode);
        int damages = 0;
        rig.player.SetDamageAction(() => damages++);
        IEnumerator? loop = Co.Run(rig.player.Execute());

        PlayerRig.Bullet(new Vector3(0f, 1f, 10f), 10f);
        // After 0.6 s the bullet's centre is at z = 4: inside the field, which begins at 4.5, and
        // still far from the body, which it touches at 0.6.
        _host.RunFor(0.6f);
        Assert.Equal(new[] { eSlowMode.Normal }, modes); // entered the field once, still flying inside it
        Assert.Equal(2, rig.gameOver.currentHp);

        bool shook = false;
        // The shake is noted before the damage count is compared, so it is caught on any frame up
        // to the hit, even if it has ended by the time the wait is over.
        _host.RunUntil(() => (shook |= rig.shaker.isShake) && damages == 1, 200);
        Assert.Equal(1, rig.gameOver.currentHp);
        Assert.True(shook);
        Assert.False(rig.player.IsGameOver);
        Assert.True(Co.IsRun(loop));

        // With one hit point left, the same shot must slow the stage again and then end it.
        PlayerRig.Bullet(new Vector3(0f, 1f, 10f), 10f);
        _host.RunFor(1.5f);
        Assert.Equal(2, modes.Count);
        Assert.Equal(2, damages);
        Assert.Equal(0, rig.gameOver.currentHp);
        Assert.True(rig.player.IsGameOver);
        Assert.False(Co.IsRun(loop)); // the per-frame loop ends with the game over
    }

    /// <summary>
    /// Three tags that count, two that do not, then the first tag again with one flag changed at a
    /// time, so that a miss in the last two rows can be due to that flag alone.
    /// </summary>
    public static TheoryData<string, bool, bool, int> SlowFieldCases => new()
    {
        // tag, already cut, is a defeat object, expected hits
        { ObjectTag.SlowObject, false, true, 1 },
        { ObjectTag.FailureObject, false, true, 1 },
        { ObjectTag.GimmickObject, false, true, 1 },
        { ObjectTag.BossWeapon, false, true, 0 },
        { "Untagged", false, true, 0 },
        { ObjectTag.SlowObject, true, true, 0 },
        { ObjectTag.SlowObject, false, false, 0 },
    };

    [Theory, MemberData(nameof(SlowFieldCases))]
    public void The_slow_field_reacts_only_to_objects_that_can_still_be_cut(string tag, bool defeated, bool is_defeat_object, int expected)
    {
        PlayerRig rig = PlayerRig.Make();
        rig.SetUp();
        int hits = 0;
        rig.slowField.OnHit += _ => hits++;
        TestDefeatable bullet = PlayerRig.Bullet(new Vector3(0f, 3f, 10f), 10f, tag); // over the body, through the field
        // The flags are set before any frame has run, so the field already finds them at first
        // contact.
        bullet.defeated = defeated;
        bullet.isDefeatObject = is_defeat_object;

        // In 1.5 s the bullet travels from z = 10 to z = -5, through the whole depth of the field.
        _host.RunFor(1.5f);

        Assert.Equal(expected, hits);
    }

    [Fact]
    public void A_finished_slow_field_reacts_to_nothing_until_the_next_set_up()
    {
        PlayerRig rig = PlayerRig.Make();
        rig.SetUp();
        // Raised after set-up, because set-up lowers it again, as the last check shows.
        rig.slowField.isFinish = true;
        int hits = 0;
        rig.slowField.OnHit += _ => hits++;
        PlayerRig.Bullet(new Vector3(0f, 3f, 10f), 10f);
        _host.RunFor(1.5f);
        Assert.Equal(0, hits);

        rig.SetUp();
        Assert.False(rig.slowField.isFinish);
    }

    /// <summary>
    /// Hit points and handler calls have separate columns because they can differ: the boss's
    /// weapon takes a point without calling the handler.
    /// </summary>
    public static TheoryData<string, bool, eSlowMode, int, int> BodyCases => new()
    {
        // tag, already cut, slow mode, hit points lost, damage handler calls
        { ObjectTag.SlowObject, false, eSlowMode.Normal, 1, 1 },
        { ObjectTag.GimmickObject, false, eSlowMode.Normal, 1, 1 },
        { ObjectTag.BossWeapon, false, eSlowMode.Normal, 1, 0 },   // the boss's weapon hurts but does not clear the wave
        { ObjectTag.FailureObject, false, eSlowMode.Normal, 0, 0 },
        { ObjectTag.SlowObject, true, eSlowMode.Normal, 0, 0 },    // a cut object passes through
        { ObjectTag.SlowObject, false, eSlowMode.Boss, 0, 0 },     // the boss-body fight: contacts cost nothing
    };

    [Theory, MemberData(nameof(BodyCases))]
    public void The_body_costs_a_hit_point_for_what_can_still_hurt(string tag, bool defeated, eSlowMode mode, int lost, int damages)
    {
        PlayerRig rig = PlayerRig.Make();
        rig.SetUp();
        int calls = 0;
        rig.player.SetDamageAction(() => calls++);
        // The mode is set after set-up, so that set-up cannot overwrite it. The player's loop is
        // not started here, so the boss mode does not set off the sword's draw.
        StageObjectBase.SlowMode = mode;
        TestDefeatable bullet = PlayerRig.Bullet(new Vector3(0f, 1f, 10f), 10f, tag);
        bullet.defeated = defeated;

        _host.RunFor(1.5f);

        // The default of two hit points leaves one after a strike, so none of these cases may end
        // the game.
        Assert.Equal(2 - lost, rig.gameOver.currentHp);
        Assert.Equal(damages, calls);
        Assert.False(rig.player.IsGameOver);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Hit_points_come_from_the_settings_alone_and_the_last_one_ends_the_stage(int max_hp)
    {
        // Has to come before SetUp, which fills the current hit points from this setting.
        GameConstant.settings.MaxPlayerHP = max_hp;
        Record.health_level = 9; // stats do not change the number
        PlayerRig rig = PlayerRig.Make();
        rig.SetUp();
        Assert.Equal(max_hp, rig.gameOver.currentHp);

        // Spends every point but the last. With a maximum of 1 the body never runs and the single
        // Damage below ends the game; with 3 the player survives two hits first.
        for (int hit = 1; hit < max_hp; hit++)
        {
            rig.gameOver.Damage(null, is_send_damage: true);
            Assert.False(rig.gameOver.IsGameOver);
        }
        rig.gameOver.Damage(null, is_send_damage: true);
        Assert.True(rig.gameOver.IsGameOver);
        Assert.True(rig.player.IsGameOver);
    }

    [Theory]
    [InlineData(eStageType.Normal, eSlowMode.Normal, true)]
    [InlineData(eStageType.Boss, eSlowMode.Normal, true)]
    [InlineData(eStageType.Bonus, eSlowMode.Bonus, false)]
    public void The_stage_kind_sets_the_slow_mode_and_a_bonus_stage_ends_without_a_death_sequence(eStageType type, eSlowMode expected_mode, bool shows_death)
    {
        // One hit point makes the single bullet fatal, so each kind of stage reaches its ending in
        // one flight.
        GameConstant.settings.MaxPlayerHP = 1;
        // The stage's kind is recorded before the rig is set up, so that set-up and play both see
        // it.
        PlayStageOf(type);
        PlayerRig rig = PlayerRig.Make();
        rig.SetUp();
        var modes = new List<eSlowMode>();
        rig.slowField.OnHit += modes.Add;
        Item_DamageUI overlay = Assert.IsType<Item_DamageUI>(rig.gameOver.damageUi);
        Assert.False(overlay.SceneObject.ActiveSelf);

        PlayerRig.Bullet(new Vector3(0f, 1f, 10f), 10f);
        _host.RunFor(1.5f);

        Assert.Equal(new[] { expected_mode }, modes);
        Assert.True(rig.player.IsGameOver);
        // The game is over in all three cases; what differs is the overlay, which stays hidden in
        // a bonus stage.
        Assert.Equal(shows_death, overlay.SceneObject.ActiveSelf);
        Assert.Equal(shows_death, overlay.hitImages[0].ActiveSelf); // the marker where the bullet struck
    }

    [Fact]
    public void Tear_down_of_the_hit_points_hides_the_overlay_and_straightens_the_neck()
    {
        PlayerRig rig = PlayerRig.Make();
        rig.SetUp();
        // One of the two points goes, which is enough to bring up the overlay that the tear-down
        // has to hide.
        rig.gameOver.Damage(null, is_send_damage: false);
        Item_DamageUI overlay = rig.gameOver.damageUi!;
        Assert.True(overlay.SceneObject.ActiveSelf);
        // Tilted by hand, since the neck would otherwise already be straight and the last check
        // would prove nothing.
        rig.cameraController.neck!.LocalEulerAngles = new Vector3(0f, 0f, 40f);

        Cleaner.instance.TearDown(rig.gameOver);

        Assert.False(overlay.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, rig.cameraController.neck.LocalEulerAngles);
    }

    [Fact]
    public void The_loop_drives_the_mover_at_the_players_slow_scale_and_ends_when_stopped()
    {
        PlayerRig rig = PlayerRig.Make();
        rig.SetUp();
        IEnumerator? loop = Co.Run(rig.player.Execute());
        // Two steps give the loop time to hand the player's scale to the mover, both here and
        // after the slow-down.
        _host.Step(2);
        Assert.Equal(1f, rig.player.move!.SlowScale);

        foreach (ISlowable slowable in SlowObjectsHolder.instance.SlowObjectList) slowable.Slow(eSlowMode.Normal);
        _host.Step(2);
        Assert.Equal(GameConstant.settings.SlowScale, rig.player.move.SlowScale, 5);

        // The loop notices the flag within the next frame and ends by itself; nothing stops the
        // coroutine from outside.
        rig.player.isStop = true;
        _host.Step();
        Assert.False(Co.IsRun(loop));
    }

    [Fact]
    public void When_the_boss_falters_the_loop_draws_the_sword_once_and_ignores_swipes_meanwhile()
    {
        PlayerRig rig = PlayerRig.Make();
        rig.SetUp();
        Co.Run(rig.player.Execute());
        // One ordinary frame first, so that the loop is already running when the mode changes and
        // has to notice the change itself.
        _host.Step();

        StageObjectBase.SlowMode = eSlowMode.Boss;
        _host.Step();
        Assert.True(rig.player.isBattleBoss);
        Assert.Equal(Player.eState.DrawnSword, rig.player.state);
        Assert.True(rig.player.swordAnim!.SceneObject.ActiveSelf);

        _host.RunUntil(() => rig.player.state == Player.eState.None, 200);
        // Checked again because the wait also gives up at its limit, with the sword still drawn.
        Assert.Equal(Player.eState.None, rig.player.state);
        Assert.False(rig.player.swordAnim.SceneObject.ActiveSelf);
        // The test leaves the mode at Boss, so a loop that went by the mode alone would draw again
        // during these ten frames.
        _host.Step(10);
        Assert.Equal(Player.eState.None, rig.player.state); // drawn once only
    }

    [Fact]
    public void Entering_the_goal_area_starts_the_finishing_game_unless_the_stage_is_finished()
    {
        PlayerRig rig = PlayerRig.Make();
        rig.SetUp();
        var goal = new SceneObject("GoalArea") { Tag = ObjectTag.GoalArea, Layer = 24 };
        goal.Transform.Position = new Vector3(0f, 1f, 20f);
        BoxCollider box = goal.AddComponent<BoxCollider>();
        // One metre deep around z = 20, the area begins at 19.5. A player standing at 19.5 has its
        // body sphere 0.4 m inside.
        box.Size = new Vector3(6f, 6f, 1f);
        box.IsTrigger = true;

        rig.player.GameClear();
        rig.player.Transform.Position = new Vector3(0f, 0f, 15f); // the field in front reaches the goal
        _host.Step(3);
        Assert.False(rig.player.IsPlayingFinishGame);

        // Stepping back to the origin takes the player out of the area, so that the next move
        // enters it anew.
        rig.player.Transform.Position = Vector3.Zero;
        _host.Step(3);
        // With the clear flag lowered, entering the goal has to start the game that was refused
        // before.
        rig.player.IsClear = false;
        rig.player.Transform.Position = new Vector3(0f, 0f, 19.5f);
        _host.Step(3);
        Assert.True(rig.player.IsPlayingFinishGame);
    }

    [Fact]
    public void Finish_and_clear_stop_the_movement()
    {
        PlayerRig rig = PlayerRig.Make();
        rig.SetUp();
        // Finishing comes before clearing, so the test can show that it marks the mover without
        // marking the stage as cleared.
        rig.player.SetFinishGame();
        Assert.True(rig.player.move!.isPlayingFinishGame);
        Assert.False(rig.player.IsClear);

        rig.player.GameClear();
        Assert.True(rig.player.IsClear);
        // Clearing has to reach the mover's own flag as well as the player's, since the mover
        // keeps a separate copy of it.
        Assert.True(rig.player.move.isClear);
    }
}
