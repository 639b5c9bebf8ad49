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

    public static TheoryData<string> Layouts()
    {
        var data = new TheoryData<string>();
        foreach (string n in LayoutNames()) data.Add(n);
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
