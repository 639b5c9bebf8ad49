using System.Numerics;
using Cleave.Engine;
using Cleave.Slicer;

namespace Cleave.Game.Tests.combat.boss;

/// <summary>The boss's rules at their edges: the pieces' drift, the swing of each weapon, who sends the boss running.</summary>
public sealed class BossRuleTests
{
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Drifts => new()
    {
        // plane normal, the piece's middle (the plane through the origin), the cut part's drift, the piece's drift
        { Vector3.UnitY, new Vector3(0, 1, 0), Vector3.Zero, new Vector3(0, 1, 0) },                  // above: pushed up
        { Vector3.UnitY, new Vector3(0, -1, 0), Vector3.Zero, Vector3.Zero },                          // below: its push would point down, clamped to 0
        { Vector3.UnitX, new Vector3(2, 0, 0), Vector3.Zero, new Vector3(-1, 0, 0) },                  // sideways: the x part turned round (the boss's frame)
        { Vector3.UnitX, new Vector3(-2, 0, 0), Vector3.Zero, new Vector3(1, 0, 0) },
        { Vector3.UnitZ, new Vector3(0, 0, -3), Vector3.Zero, new Vector3(0, 0, -1) },
        { Vector3.UnitY, new Vector3(0, -1, 0), new Vector3(0, -1, 0), new Vector3(0, -0.8f, 0) },    // only the inherited drift can go down
        { Vector3.UnitY, new Vector3(0, 1, 0), new Vector3(1, 0.5f, 0), new Vector3(0.8f, 1.4f, 0) },
    };

    [Theory]
    [MemberData(nameof(Drifts))]
    public void A_piece_drifts_off_its_side_of_the_cut_never_down_by_its_own_push(Vector3 normal, Vector3 centre, Vector3 parent, Vector3 expected)
    {
        Vector3 v = EnemyBoss.PieceDrift(new CutPlane(Vector3.Zero, normal), centre, parent);
        Assert.True(Vector3.Distance(expected, v) < 1e-5f, $"drift {v}, expected {expected}");
    }

    public static TheoryData<EnemyBoss.eAttackSwordPattern, int, BossAnimation.eState> Swings => new()
    {
        { EnemyBoss.eAttackSwordPattern.Pattern00, 0, BossAnimation.eState.AttackSwordRight },
        { EnemyBoss.eAttackSwordPattern.Pattern01, 0, BossAnimation.eState.AttackSwordRightPattern01 },
        { EnemyBoss.eAttackSwordPattern.Pattern02, 0, BossAnimation.eState.AttackSwordRightPattern02 },
        { EnemyBoss.eAttackSwordPattern.Pattern00, 1, BossAnimation.eState.AttackSwordLeft },
        { EnemyBoss.eAttackSwordPattern.Pattern00, 2, BossAnimation.eState.AttackSwordRight },
        { EnemyBoss.eAttackSwordPattern.Pattern01, 1, BossAnimation.eState.Cutin00 },
    };

    [Theory]
    [MemberData(nameof(Swings))]
    public void Even_weapons_swing_with_the_pattern_and_odd_ones_three_states_further(EnemyBoss.eAttackSwordPattern pattern, int index, BossAnimation.eState state)
    {
        Assert.Equal((int)state, EnemyBoss.AttackState(pattern, index));
    }

    [Fact]
    public void A_boss_without_hit_points_is_not_sent_running_and_meeting_it_starts_nothing()
    {
        using var fight = new BossFight("Stage06");
        fight.Start();
        Assert.True(fight.RunUntil(() => fight.Stage.currentWave == fight.Stage.stageWaves[^1]));
        fight.Boss.status!.hp = 0;
        float boss_z = fight.Boss.Transform.Position.Z;
        // The player walks through the sender and the boss's reach, on past where the boss stands.
        Assert.True(fight.RunUntil(() => fight.Player.Transform.Position.Z > boss_z + 1f));
        Assert.NotEqual((int)BossAnimation.eState.Run, fight.Boss.bossAnim!.State);
        Assert.False(Co.IsRun(fight.Boss.checkSwordDefeatCo));
        Assert.Equal(1f, StageObjectBase.WholeSlowScale);
        Assert.Equal(eSlowMode.None, StageObjectBase.SlowMode);
    }

    [Fact]
    public void A_run_trigger_without_a_boss_switches_itself_off_when_the_player_comes()
    {
        using var fight = new BossFight("Stage06");
        BossMoveSender sender = fight.Level.Root.GetComponentInChildren<BossMoveSender>()!;
        sender.boss = null;
        fight.Start();
        bool ran = false;
        Assert.True(fight.RunUntil(() =>
        {
            ran |= fight.Boss.bossAnim!.State == (int)BossAnimation.eState.Run;
            return fight.Player.Transform.Position.Z > sender.Transform.Position.Z + 2f;
        }));
        Assert.False(sender.Enabled);
        Assert.False(ran, "the boss ran");
    }
}
