using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;
using Cleave.Slicer;
using Vetra;

namespace Cleave.Game.Tests.combat.boss;

/// <summary>
/// The boss fight on the shipped boss stages, headless with the real stage, boss, physics and
/// slicer, cut through the slash input: the opening, the sword windows, the falter, the cuts, the
/// closing, and the rules at their edges.
/// </summary>
public sealed class BossFightTests
{
    [Fact]
    public void The_opening_flies_to_the_boss_freezes_the_stage_while_it_fires_and_thaws_it_on_the_way_back()
    {
        using var fight = new BossFight("Stage06");
        fight.Start();
        MainCameraController camera = MainCameraController.instance;
        // The boss takes aim: the stage stands still and the camera is at the boss.
        Assert.True(fight.RunUntil(() => fight.Boss.bossAnim!.State == (int)BossAnimation.eState.Ready));
        Assert.Equal(0f, StageObjectBase.WholeSlowScale);
        Vector3 boss = fight.Boss.Transform.Position;
        Assert.True(Vector3.Distance(camera.mainCamera!.Transform.Position, boss) < 8f, $"the camera is at {camera.mainCamera.Transform.Position}, the boss at {boss}");
        // The shot: a shell from the boss's gun, fired while everything stands still, that waits for the thaw.
        // Taking aim, the boss keeps its face to the camera (its chest turns no more than the aim asks).
        Transform head = HierarchyUtility.FindChildRecursive(fight.Boss.Transform, "Head")!;
        Transform chest = HierarchyUtility.FindChildRecursive(fight.Boss.Transform, "Chest")!;
        float worst_head = 1f, worst_chest = 1f;
        Assert.True(fight.RunUntil(() =>
        {
            Vector3 to_camera = Vector3.Normalize(camera.mainCamera.Transform.Position - head.Position);
            worst_head = MathF.Min(worst_head, Vector3.Dot(head.Forward, to_camera));
            worst_chest = MathF.Min(worst_chest, Vector3.Dot(chest.Forward, to_camera));
            return fight.Boss.gun!.lastBullet is not null;
        }));
        Assert.True(worst_head > 0.9f, $"the boss's head turned from the camera (cosine {worst_head:F2})");
        Assert.True(worst_chest > 0.85f, $"the boss's chest turned from the camera (cosine {worst_chest:F2})");
        BulletBase shell = fight.Boss.gun!.lastBullet!;
        Vector3 fired_at = shell.Transform.Position;
        fight.Step(5);
        Assert.Equal(fired_at, shell.Transform.Position);
        // Flying back the stage runs again; at the end the camera rides on the player, the shell on its way to it.
        Assert.True(fight.RunUntil(() => camera.Transform.Parent == fight.Player.CameraPoint));
        Assert.Equal(1f, StageObjectBase.WholeSlowScale);
        Assert.Equal(fight.Player.CameraPoint!.Position, camera.mainCamera.Transform.Position);
        Assert.True(shell.Transform.Position.Z < fired_at.Z - 5f, "the shell did not fly");
        Vector3 to_player = Vector3.Normalize(fight.Player.gameOver!.Transform.Position - shell.Transform.Position);
        Assert.True(Vector3.Dot(shell.Transform.Forward, to_player) > 0.99f, "the shell does not fly at the player's body");
        // It is the first wave's: a hit on the player clears that wave.
        Assert.True(fight.RunUntil(() => fight.Stage.CurrentWave > 0));
    }

    [Fact]
    public void The_boss_fight_from_its_charge_to_the_blast_of_its_pieces()
    {
        using var fight = new BossFight("Stage06");
        fight.Start();
        StageWave boss_wave = fight.Stage.stageWaves[^1];
        int hp = 99;
        // The charge: the boss runs at the player once the player has come close, its weapon out.
        Assert.True(fight.RunUntil(() => fight.Boss.bossAnim!.State == (int)BossAnimation.eState.Run));
        Assert.Same(boss_wave, fight.Stage.currentWave);
        Assert.True(fight.Weapon.SceneObject.ActiveInHierarchy);
        Assert.False(fight.Boss.gunModel!.ActiveSelf);
        // The swing freezes the stage and opens the window: the weapon may be cut, the boss may not.
        fight.ToWindow();
        Assert.Equal(0f, StageObjectBase.WholeSlowScale);
        Assert.True(fight.Boss.selfRb!.IsKinematic);
        Assert.False(fight.Boss.Collider!.Enabled);
        hp = fight.Player.gameOver!.currentHp;
        // Broken, the boss falters: the slow mode becomes Boss, the screen's edges darken, the player draws the sword for it.
        fight.CutWeapon();
        Assert.True(fight.RunUntil(() => StageObjectBase.SlowMode == eSlowMode.Boss, 60));
        Assert.True(fight.Weapon.IsDefeated);
        Assert.Equal((int)BossAnimation.eState.Falter, fight.Boss.bossAnim!.State);
        Assert.NotNull(PostProcessVolume.ActiveVignette(GameWorld.Current));
        Assert.True(fight.Boss.falterEffectObj!.ActiveSelf);
        Assert.True(fight.Boss.Collider.Enabled);
        Assert.True(fight.RunUntil(() => fight.Player.isBattleBoss && fight.Player.state == Player.eState.None, 300));
        // Every cut takes one hit point: the boss's own (two pieces) and each piece's after it.
        List<int> seen = fight.CutToDeath();
        Assert.Equal(Enumerable.Range(0, EnemyBoss.BOSS_HP_MAX).Reverse(), seen);
        Assert.True(fight.Boss.isDead);
        Assert.Equal(hp, fight.Player.gameOver.currentHp);
        // The frozen slash effects wait on the boss until it falls.
        Slasher slasher = fight.Player.slasher!;
        Assert.NotEmpty(slasher.pauseObjList);
        // The pieces left whole by the cuts.
        List<EnemyBoss> pieces = SceneObject.FindAll<EnemyBoss>().Where(p => p.isDefeatObj && p.GetComponent<Renderer>() is { Enabled: true }).ToList();
        Assert.True(pieces.Count >= 2);
        var blown = new HashSet<EnemyBoss>();
        // The closing: the sword sheathed, the effects go on, the pieces are blown apart and fall, the stage runs on.
        int defeated_before = SaveDataHolder.instance.system_data.bossDefeatNum;
        Assert.True(fight.RunUntil(() => fight.Player.state == Player.eState.StorageSword, 60));
        Assert.True(fight.RunUntil(() =>
        {
            foreach (EnemyBoss p in pieces)
                if (p.IsAlive && p.GetComponent<Rigidbody>() is { Velocity.Y: > 0.5f }) blown.Add(p);
            return blown.Count == pieces.Count && slasher.pauseObjList.Count == 0;
        }, 300), $"{blown.Count} of {pieces.Count} pieces were blown up, {slasher.pauseObjList.Count} slash effects still frozen");
        Assert.True(fight.RunUntil(() => StageObjectBase.WholeSlowScale == 1f && fight.Stage.CurrentWave == fight.Stage.stageWaves.Length, 300));
        Assert.Null(PostProcessVolume.ActiveVignette(GameWorld.Current));
        Assert.Equal(defeated_before + 1, SaveDataHolder.instance.system_data.bossDefeatNum);
        Assert.True(fight.RunUntil(() => pieces.All(p => !p.IsAlive), 300), "the pieces outlived their fall");
        // Dead, the boss starts nothing more: the player walks through where it stood to the goal.
        Assert.True(fight.RunUntil(() => !Co.IsRun(fight.Run)));
        Assert.True(fight.Stage.IsPlayingFinishGame || fight.Stage.IsClear);
        Assert.False(Co.IsRun(fight.Boss.checkSwordDefeatCo));
        Assert.Equal(hp, fight.Player.gameOver.currentHp);
    }

    [Fact]
    public void A_sword_window_left_alone_strikes_the_player_once_and_keeps_the_wave()
    {
        using var fight = new BossFight("Stage06");
        fight.Start();
        fight.ToWindow();
        int hp = fight.Player.gameOver!.currentHp;
        float opened = Time.Elapsed;
        BossAttackCollider strike = fight.Boss.attackCollider!;
        Assert.True(fight.RunUntil(() => strike.SceneObject.ActiveSelf, 400));
        Assert.InRange(Time.Elapsed - opened, fight.Boss.waitAttack, fight.Boss.waitAttack + 0.1f);
        Assert.True(fight.RunUntil(() => fight.Player.gameOver.currentHp < hp, 120), "the strike did not reach the player");
        Assert.Equal(hp - 1, fight.Player.gameOver.currentHp);
        // The boss's wave goes on: the weapon can still be broken, and no second strike comes.
        fight.Step(300);
        Assert.Equal(hp - 1, fight.Player.gameOver.currentHp);
        Assert.Same(fight.Stage.stageWaves[^1], fight.Stage.currentWave);
        Assert.True(fight.IsWindowOpen);
        fight.CutWeapon();
        Assert.True(fight.RunUntil(() => StageObjectBase.SlowMode == eSlowMode.Boss, 60));
        Assert.False(strike.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_sword_hint_holds_the_strike_while_it_shows_and_is_taught_by_the_cut_leaving_the_stage_frozen()
    {
        using var fight = new BossFight("Stage06", hints_taught: false);
        List<bool> taught = SaveDataHolder.instance.system_data.tutorialSuccessfulList;
        while (taught.Count < (int)Item_Tutorial.eTutorialKind.Max) taught.Add(false);
        for (int i = 0; i < taught.Count; i++) taught[i] = i != (int)Item_Tutorial.eTutorialKind.BossSword;
        fight.Start();
        fight.ToWindow();
        TutorialHints hints = TutorialHints.instance;
        Assert.True(fight.RunUntil(() => hints.shownKind == Item_Tutorial.eTutorialKind.BossSword, 60), "the sword's hint did not show");
        // Longer than the window's wait, and the hint's hand shows: no strike while the hint is up.
        fight.Step((int)((fight.Boss.waitAttack + 0.5f) * 60));
        Assert.True(hints.IsPlaying);
        Assert.False(fight.Boss.attackCollider!.SceneObject.ActiveSelf);
        fight.CutWeapon();
        Assert.True(fight.RunUntil(() => StageObjectBase.SlowMode == eSlowMode.Boss, 60));
        Assert.True(taught[(int)Item_Tutorial.eTutorialKind.BossSword]);
        Assert.Equal(Item_Tutorial.eTutorialKind.None, hints.shownKind);
        Assert.Equal(0f, StageObjectBase.WholeSlowScale);
    }

    [Fact]
    public void Two_weapons_make_two_windows_the_second_with_the_left_swing_after_a_short_freeze()
    {
        using var fight = new BossFight("Stage18");
        fight.Start();
        Assert.Equal(2, fight.Boss.weapons.Count);
        fight.ToWindow();
        Assert.Equal(EnemyBoss.AttackState(fight.Boss.attackSwordPattern, 0), fight.Boss.bossAnim!.State);
        fight.CutWeapon();
        // Between the windows the slow mode is None and the next weapon swings out.
        Assert.True(fight.RunUntil(() => !fight.IsWindowOpen, 60));
        Assert.True(fight.RunUntil(() => fight.Boss.currentWeaponIndex == 1, 60));
        float broken = Time.Elapsed;
        Assert.True(fight.RunUntil(() => fight.Boss.bossAnim.State == (int)BossAnimation.eState.AttackSwordLeft, 120));
        Assert.InRange(Time.Elapsed - broken, fight.Boss.waitSecondAttack - 0.05f, fight.Boss.waitSecondAttack + 0.1f);
        float swing = Time.Elapsed;
        fight.ToWindow();
        // The second swing freezes after 0.1 s, and the window opens 0.1 s later.
        Assert.InRange(Time.Elapsed - swing, 0.15f, 0.3f);
        Assert.True(fight.Weapon.SceneObject.ActiveInHierarchy);
        fight.CutWeapon();
        Assert.True(fight.RunUntil(() => StageObjectBase.SlowMode == eSlowMode.Boss, 60));
        Assert.Equal(1, fight.Boss.currentWeaponIndex);
    }

    [Fact]
    public void A_hit_in_the_boss_wave_clears_it_the_ordinary_way_at_once()
    {
        using var fight = new BossFight("Stage06");
        fight.Start();
        fight.ToWindow();
        int wave = fight.Stage.CurrentWave;
        // A hit the wave hears of (a bullet's): the wave counts as cleared while the slow mode is Normal.
        fight.Player.gameOver!.Damage(null, is_send_damage: true);
        Assert.True(fight.RunUntil(() => fight.Stage.CurrentWave == wave + 1, (int)(StageBase.WAVE_CLEAR_RELEASE_DELAY * 60) + 10));
        Assert.False(fight.Boss.isDead);
    }

    [Fact]
    public void The_closing_waits_for_the_boss_to_die_even_when_its_wave_has_its_cuts()
    {
        using var fight = new BossFight("Stage06");
        StageWave boss_wave = fight.Stage.stageWaves[^1];
        boss_wave.CutObjectNum = 2; // the weapon and one cut of the boss
        fight.Start();
        fight.BreakWeapons();
        Assert.True(fight.RunUntil(() => fight.Player.state == Player.eState.None && fight.Player.isBattleBoss, 300));
        fight.CutPart(fight.Parts()[0]);
        Assert.True(fight.RunUntil(() => boss_wave.IsClear, 30));
        int wave = fight.Stage.CurrentWave;
        fight.Step(120);
        Assert.Equal(wave, fight.Stage.CurrentWave);
        Assert.Equal(eSlowMode.Boss, StageObjectBase.SlowMode);
        fight.CutToDeath();
        Assert.True(fight.RunUntil(() => fight.Stage.CurrentWave == wave + 1, 600));
    }

    [Fact]
    public void A_stage_set_up_again_puts_the_boss_back_where_it_stood_at_the_first_set_up()
    {
        using var fight = new BossFight("Stage12");
        fight.Stage.SetUp();
        Transform boss = fight.Boss.Transform;
        Vector3 at = boss.Position, angles = boss.EulerAngles;
        boss.Position = at + new Vector3(3, 0, -7);
        boss.EulerAngles = new Vector3(0, 45, 0);
        fight.Stage.SetUp();
        Assert.Equal(at, boss.Position);
        Assert.Equal(angles, boss.EulerAngles);
        Assert.Equal(EnemyBoss.BOSS_HP_MAX, fight.Boss.status!.hp);
        Assert.Equal(at, fight.Stage.startBossPoint.Pos);
    }
}
