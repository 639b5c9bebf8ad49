using System.Numerics;
using System.Text.Json;
using Cleave.Engine;
using Cleave.Engine.Physics;
using Vetra;

namespace Cleave.Game.Tests.levels;

/// <summary>The stage layouts of the stage package: a path, waves with guns and markers, decorations and a goal.</summary>
public sealed class StageLayoutFileTests : LevelContentFixture
{
    static string Folder => Path.Combine(Application.DataPath, "AssetBundles", "InApp", "Part", "Stage");

    static List<string> LayoutNames() =>
        Directory.GetFiles(Folder, "Stage*.json").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal).ToList();

    // The boss stages' layouts (stage-table rows of type Boss) and the others.
    static readonly string[] BOSS_LAYOUTS = { "Stage06", "Stage12", "Stage18" };

    public static TheoryData<string> Layouts()
    {
        var data = new TheoryData<string>();
        foreach (string n in LayoutNames().Except(BOSS_LAYOUTS)) data.Add(n);
        return data;
    }

    public static TheoryData<string> BossLayouts()
    {
        var data = new TheoryData<string>();
        foreach (string n in BOSS_LAYOUTS) data.Add(n);
        return data;
    }

    SceneObject Load(string name)
    {
        AssetBundleLoader loader = AssetBundleLoader.Create(StageDirectStart.STAGE_PACKAGE);
        try
        {
            _host.RunUntil(() => !loader.keepWaiting, 60);
            return loader.LoadAsset<SceneObject>(name) ?? throw new InvalidOperationException($"{name} did not load");
        }
        finally
        {
            loader.Dispose();
        }
    }

    [Fact]
    public void There_are_at_least_five_layouts_and_the_fallback_layout_exists()
    {
        Assert.True(LayoutNames().Count >= 5);
        Assert.Contains(StageDirectStart.StageName(StageDirectStart.FALLBACK_PREFAB_ID), LayoutNames());
    }

    [Fact]
    public void The_first_prefab_ids_of_the_stage_table_have_layouts()
    {
        string table = File.ReadAllText(Path.Combine(Application.DataPath, "AssetBundles", "InApp", "Parameter", "stage_table.json"));
        var ids = JsonDocument.Parse(table).RootElement.GetProperty("stageTable").EnumerateArray().Select(r => r.GetProperty("prefab_id").GetInt32()).Take(5);
        foreach (int id in ids) Assert.True(File.Exists(Path.Combine(Folder, StageDirectStart.StageName(id) + ".json")), $"no layout for prefab id {id}");
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_layout_has_a_path_waves_with_guns_and_markers_decorations_and_a_goal(string name)
    {
        SceneObject template = Load(name);
        Stage stage = Assert.IsType<Stage>(template.GetComponent<StageBase>());
        Assert.NotNull(stage.playerStartPoint);
        Assert.True(stage.playerMovementPoints.Length >= 4);
        Assert.All(stage.playerMovementPoints, row => Assert.NotNull(row.point));
        Assert.Contains(stage.playerMovementPoints, row => row.moveType == PlayableMovement.eMoveType.Parabola);
        Assert.True(stage.stageWaves.Length >= 3);
        foreach (StageWave wave in stage.stageWaves)
        {
            Assert.NotNull(wave.waveInfo.passingTrans);
            Assert.NotEmpty(wave.waveInfo.guns);
            Assert.True(wave.CutObjectNum >= wave.waveInfo.guns.Length);
            // The marker lies on the path: some path point is beyond it.
            Assert.Contains(stage.playerMovementPoints, row => row.point!.Position.Z > wave.waveInfo.passingTrans!.Position.Z);
        }
        Assert.NotEmpty(stage.slashables);
        Transform goal = Assert.IsType<Transform>(stage.goalPoint);
        Assert.Equal(ObjectTag.GoalArea, goal.SceneObject.Tag);
        Assert.True(goal.SceneObject.GetComponent<Collider>()!.IsTrigger);
        // The path runs through the goal.
        Assert.True(stage.playerMovementPoints[^1].point!.Position.Z > goal.Position.Z);
    }

    [Theory]
    [MemberData(nameof(BossLayouts))]
    public void A_boss_layout_opens_with_the_boss_shot_has_gun_waves_and_ends_with_the_boss_on_the_path_before_the_goal(string name)
    {
        SceneObject template = Load(name);
        StageBoss stage = Assert.IsType<StageBoss>(template.GetComponent<StageBase>());
        EnemyBoss boss = Assert.IsType<EnemyBoss>(stage.enemyBoss);
        StageWave[] waves = stage.stageWaves;
        Assert.True(waves.Length >= 3, $"{name}: {waves.Length} waves");
        // The opening shot is a wave of its own, of one, that nothing fires by a marker.
        Assert.Equal(1, waves[0].CutObjectNum);
        Assert.Null(waves[0].waveInfo.passingTrans);
        // Between them, the stage's gun waves, each with its marker on the path.
        foreach (StageWave wave in waves[1..^1])
        {
            Assert.NotNull(wave.waveInfo.passingTrans);
            Assert.NotEmpty(wave.waveInfo.guns);
            Assert.Contains(stage.playerMovementPoints, row => row.point!.Position.Z > wave.waveInfo.passingTrans!.Position.Z);
        }
        // The boss's wave: its weapons and every hit point, fired by no gun.
        StageWave last = waves[^1];
        Assert.Empty(last.waveInfo.guns);
        BossModel model = Assert.IsType<BossModel>(boss.bossModelResources[(int)boss.modelType]);
        Assert.Equal(model.GetWeapon(boss.weaponKind).Length + EnemyBoss.BOSS_HP_MAX, last.CutObjectNum);
        Assert.NotEmpty(model.GetWeapon(boss.weaponKind));
        // The boss stands on the path, facing back along it, beyond the last guns and before the goal; its run is sent from in front of it.
        float last_guns = waves[^2].waveInfo.guns.Max(g => g.Transform.Position.Z);
        Transform goal = Assert.IsType<Transform>(stage.goalPoint);
        Assert.InRange(boss.Transform.Position.Z, last_guns + 10f, goal.Position.Z - 5f);
        Assert.Equal(0f, boss.Transform.Position.X, 2);
        Assert.True(Vector3.Dot(boss.Transform.Forward, Vector3.UnitZ) < -0.99f, $"{name}: the boss faces {boss.Transform.Forward}");
        BossMoveSender sender = Assert.Single(template.GetComponentsInChildren<BossMoveSender>(includeInactive: true));
        Assert.Same(boss, sender.boss);
        Assert.True(sender.GetComponent<Collider>()!.IsTrigger);
        Assert.InRange(sender.Transform.Position.Z, last_guns, boss.Transform.Position.Z - 5f);
        Assert.True(stage.playerMovementPoints[^1].point!.Position.Z > goal.Position.Z);
        Assert.NotNull(boss.attackCollider);
        Assert.Equal(ObjectTag.BossWeapon, boss.attackCollider!.SceneObject.Tag);
        Assert.Equal(ObjectTag.Character, boss.SceneObject.Tag);
        Assert.Equal((int)GameSettings.eLayer.CutObject, boss.SceneObject.Layer);
    }

    [Fact]
    public void Later_stages_fire_more_and_bring_bombs_from_the_fourth_layout_and_groups_later()
    {
        int[] totals = LayoutNames().Select(n => Load(n).GetComponent<StageBase>()!.GetCutObjectNum()).ToArray();
        for (int i = 1; i < totals.Length; i++) Assert.True(totals[i] >= totals[i - 1] , $"stage {i + 1} asks for fewer cuts ({totals[i]}) than stage {i} ({totals[i - 1]})");
        bool HasBullet<T>(string n) where T : BulletBase =>
            Load(n).GetComponent<StageBase>()!.stageWaves.SelectMany(w => w.waveInfo.guns).Any(g => g is Gun { bulletOrigin: T });
        Assert.False(HasBullet<BulletBomb>("Stage01"));
        Assert.True(HasBullet<BulletBomb>("Stage04"));
        Assert.True(HasBullet<BulletGroup>("Stage05"));
    }
}
