/*
 * Reads the shipped stage files as data and holds them to the rules the game's levels rely on; no
 * stage is played. Layout names come from the folder listing, and the theory data splits them into
 * boss layouts and the rest. Load fetches a layout by name through the stage package, and the
 * tests then inspect the components on the template it returns. The tests of the whole set join
 * the rows of stage_table.json to files by way of prefab_id, so folder, table and settings have to
 * change together.
 */
using System.Numerics;
using System.Text.Json;
using Cleave.Engine;
using Cleave.Engine.Physics;
using Vetra;

namespace Cleave.Game.Tests.levels;

/// <summary>The stage layouts of the stage package: a path, waves with guns and markers, decorations and a goal.</summary>
public sealed class StageLayoutFileTests : LevelContentFixture
{
    /// <summary>
    /// Worked out at each use, so it follows whatever Application.DataPath holds at that moment.
    /// </summary>
    static string Folder => Path.Combine(Application.DataPath, "AssetBundles", "InApp", "Part", "Stage");

    /// <summary>
    /// Ordinal order equals stage order only while the numbers are padded to two digits: "Stage06"
    /// sorts before "Stage12", but "Stage6" would sort after it. The test of rising cut totals
    /// depends on this order.
    /// </summary>
    static List<string> LayoutNames() =>
        Directory.GetFiles(Folder, "Stage*.json").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal).ToList();

    // The boss stages' layouts (stage-table rows of type Boss) and the others.
    static readonly string[] BOSS_LAYOUTS = { "Stage06", "Stage12", "Stage18" };

    /// <summary>
    /// A new file in the folder gets its test case by itself. A new boss layout must also be added
    /// to BOSS_LAYOUTS, or it lands here and fails the exact type check for Stage.
    /// </summary>
    public static TheoryData<string> Layouts()
    {
        var data = new TheoryData<string>();
        foreach (string n in LayoutNames().Except(BOSS_LAYOUTS)) data.Add(n);
        return data;
    }

    /// <summary>
    /// Taken from the fixed list and not from the folder, so a boss layout whose file is missing
    /// still gets a case and fails there, where a folder listing would silently drop it.
    /// </summary>
    public static TheoryData<string> BossLayouts()
    {
        var data = new TheoryData<string>();
        foreach (string n in BOSS_LAYOUTS) data.Add(n);
        return data;
    }

    /// <summary>
    /// Returns the template after the loader has been disposed, so callers use it without holding
    /// the package open. A layout that comes back null turns into an exception with its name.
    /// </summary>
    SceneObject Load(string name)
    {
        AssetBundleLoader loader = AssetBundleLoader.Create(StageDirectStart.STAGE_PACKAGE);
        try
        {
            // The loader makes its progress while the host steps frames, so the asset is asked for
            // only after this wait of at most 60 frames.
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

    /// <summary>
    /// Keeps the rows in the order of the table, which the ramp test reads as the order of play. A
    /// row that lacks one of the three properties throws and fails the calling test.
    /// </summary>
    static List<(int id, int prefab_id, int stage_type)> TableRows()
    {
        string table = File.ReadAllText(Path.Combine(Application.DataPath, "AssetBundles", "InApp", "Parameter", "stage_table.json"));
        return JsonDocument.Parse(table).RootElement.GetProperty("stageTable").EnumerateArray()
            .Select(r => (r.GetProperty("id").GetInt32(), r.GetProperty("prefab_id").GetInt32(), r.GetProperty("stage_type").GetInt32())).ToList();
    }

    /// <summary>
    /// Compares table and folder in both directions: each row needs its file unless it is listed as
    /// pending, and each file needs a row.
    /// </summary>
    [Fact]
    public void Every_row_of_the_stage_table_has_its_layout_but_the_pending_ones_whose_layouts_are_not_there_yet()
    {
        List<(int id, int prefab_id, int stage_type)> rows = TableRows();
        Assert.Equal(MaxStageNum(), rows.Count);
        // Faults are gathered and reported together, so one run names all the rows that need work.
        var failures = new List<string>();
        foreach ((int id, int prefab_id, int stage_type) in rows)
        {
            // Two of the four combinations are faults: a pending layout that exists, because the
            // list is then out of date, and a missing layout that is not pending.
            bool exists = File.Exists(Path.Combine(Application.DataPath, StagePlay.LayoutFileName(prefab_id)));
            bool pending = StagePlay.PENDING_LAYOUT_PREFAB_IDS.Contains(prefab_id);
            if (pending && exists) failures.Add($"row {id}: {StagePlay.LayoutFileName(prefab_id)} is there now; take {prefab_id} off StagePlay.PENDING_LAYOUT_PREFAB_IDS");
            if (!pending && !exists) failures.Add($"row {id}: no layout {StagePlay.LayoutFileName(prefab_id)}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // Only the boss stages may wait for their layouts.
        Assert.All(StagePlay.PENDING_LAYOUT_PREFAB_IDS, p => Assert.Contains(rows, r => r.prefab_id == p && r.stage_type == (int)eStageType.Boss));
        // And no layout lies in the package that no row plays.
        Assert.All(LayoutNames(), n => Assert.Contains(rows, r => StageDirectStart.StageName(r.prefab_id) == n));
    }

    static int MaxStageNum()
    {
        string settings = File.ReadAllText(Path.Combine(Application.DataPath, "AssetBundles", "InApp", "Parameter", "game_settings.json"));
        return JsonDocument.Parse(settings).RootElement.GetProperty("MaxStageNum").GetInt32();
    }

    [Fact]
    public void No_two_layouts_are_the_same_stage_under_another_name()
    {
        // Each file without its comment line and with its own name put aside.
        var seen = new Dictionary<string, string>();
        foreach (string name in LayoutNames())
        {
            string text = File.ReadAllText(Path.Combine(Folder, name + ".json"));
            // Comment lines go first, then each occurrence of the layout's own name becomes
            // "Stage". Stage03 and Stage04 that differ only in their names thus give the same
            // body, while any other difference, even in spacing, keeps them apart.
            string body = string.Join("\n", text.Split('\n').Where(l => !l.TrimStart().StartsWith("//", StringComparison.Ordinal))).Replace(name, "Stage");
            Assert.False(seen.TryGetValue(body, out string? twin), $"{name} is {twin} again");
            // Bodies are unique by now, so the final count equals the number of layouts.
            seen[body] = name;
        }
        Assert.True(seen.Count >= 15);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_layout_has_a_path_waves_with_guns_and_markers_decorations_and_a_goal(string name)
    {
        SceneObject template = Load(name);
        // IsType wants exactly Stage; a derived type fails.
        Stage stage = Assert.IsType<Stage>(template.GetComponent<StageBase>());
        Assert.NotNull(stage.playerStartPoint);
        Assert.True(stage.playerMovementPoints.Length >= 4);
        // Checked before the wave loop, which reads each point's position without a null test.
        Assert.All(stage.playerMovementPoints, row => Assert.NotNull(row.point));
        Assert.Contains(stage.playerMovementPoints, row => row.moveType == PlayableMovement.eMoveType.Parabola);
        Assert.True(stage.stageWaves.Length >= 3);
        foreach (StageWave wave in stage.stageWaves)
        {
            Assert.NotNull(wave.waveInfo.passingTrans);
            Assert.NotEmpty(wave.waveInfo.guns);
            // A wave must ask for at least one cut per gun.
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
        // Three is the least that gives the slices below a meaning: the opening shot, one gun wave
        // and the boss's wave. With fewer, waves[^2] would be the opening shot, which is not
        // checked for guns.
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
        // The clear count is one cut per weapon plus the boss's full hit points, so changing the
        // weapon kind or BOSS_HP_MAX means changing this wave's number in the layouts too.
        Assert.Equal(model.GetWeapon(boss.weaponKind).Length + EnemyBoss.BOSS_HP_MAX, last.CutObjectNum);
        Assert.NotEmpty(model.GetWeapon(boss.weaponKind));
        // The boss stands on the path, facing back along it, beyond the last guns and before the goal; its run is sent from in front of it.
        float last_guns = waves[^2].waveInfo.guns.Max(g => g.Transform.Position.Z);
        Transform goal = Assert.IsType<Transform>(stage.goalPoint);
        // With the last gun at Z 100 and the goal at 130, the boss may stand from 110 to 125. The
        // goal therefore has to lie at least 15 beyond the last gun.
        Assert.InRange(boss.Transform.Position.Z, last_guns + 10f, goal.Position.Z - 5f);
        Assert.Equal(0f, boss.Transform.Position.X, 2);
        // A dot product of -1 is straight back along the path; -0.99 allows about 8 degrees of
        // turn.
        Assert.True(Vector3.Dot(boss.Transform.Forward, Vector3.UnitZ) < -0.99f, $"{name}: the boss faces {boss.Transform.Forward}");
        BossMoveSender sender = Assert.Single(template.GetComponentsInChildren<BossMoveSender>(includeInactive: true));
        Assert.Same(boss, sender.boss);
        Assert.True(sender.GetComponent<Collider>()!.IsTrigger);
        // For a boss at Z 115 behind guns ending at 100, the trigger may lie from 100 to 110.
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
        // Equal totals pass: 12, 12, 15 is fine, 12, 11 is not.
        for (int i = 1; i < totals.Length; i++) Assert.True(totals[i] >= totals[i - 1] , $"stage {i + 1} asks for fewer cuts ({totals[i]}) than stage {i} ({totals[i - 1]})");
        // The pattern matches by type, so entries that are not a Gun, or whose bulletOrigin is
        // null, simply do not count.
        bool HasBullet<T>(string n) where T : BulletBase =>
            Load(n).GetComponent<StageBase>()!.stageWaves.SelectMany(w => w.waveInfo.guns).Any(g => g is Gun { bulletOrigin: T });
        Assert.False(HasBullet<BulletBomb>("Stage01"));
        Assert.True(HasBullet<BulletBomb>("Stage04"));
        Assert.True(HasBullet<BulletGroup>("Stage05"));
    }

    [Fact]
    public void The_normal_stages_ramp_up_in_shot_speed_and_wave_size_and_each_ends_in_bamboo_while_the_bonus_stages_do_not()
    {
        var normal = new List<(string name, float speed, float wave, int bombs, int groups)>();
        foreach ((int id, int prefab_id, int stage_type) in TableRows())
        {
            string name = StageDirectStart.StageName(prefab_id);
            // Skipped before Load, so a boss row whose layout is still pending cannot fail this
            // test.
            if (stage_type == (int)eStageType.Boss) continue;
            StageBase stage = Load(name).GetComponent<StageBase>()!;
            if (stage_type == (int)eStageType.Bonus)
            {
                Assert.Null(stage.EndGame);
                continue;
            }
            BambooSlashGame bamboo = Assert.IsType<BambooSlashGame>(stage.EndGame);
            Assert.InRange(bamboo.wavePoints.Length, 2, bamboo.maxWavePointNum);
            Gun[] guns = stage.stageWaves.SelectMany(w => w.waveInfo.guns).OfType<Gun>().ToArray();
            // Speed is that of the fastest gun firing a Bullet; Max throws if the stage has none.
            // Wave size is the average number of cuts per wave, with the cast made before the
            // division to keep the fraction: 25 cuts in 4 waves give 6.25.
            normal.Add((name, guns.Where(g => g.bulletOrigin is Bullet).Max(g => g.speed), (float)stage.GetCutObjectNum() / stage.stageWaves.Length,
                guns.Count(g => g.bulletOrigin is BulletBomb), guns.Count(g => g.bulletOrigin is BulletGroup)));
        }
        Assert.True(normal.Count >= 12);
        // Neighbours are compared in table order and may be equal; only a drop fails.
        for (int i = 1; i < normal.Count; i++)
        {
            Assert.True(normal[i].speed >= normal[i - 1].speed, $"{normal[i].name} shoots slower ({normal[i].speed} m/s) than {normal[i - 1].name} ({normal[i - 1].speed})");
            Assert.True(normal[i].wave >= normal[i - 1].wave, $"{normal[i].name} has smaller waves ({normal[i].wave:0.0}) than {normal[i - 1].name} ({normal[i - 1].wave:0.0})");
        }
        // From the second chapter on (the stages after the first boss) every stage brings bombs and groups.
        Assert.All(normal.Skip(4), n => Assert.True(n.bombs > 0 && n.groups > 0, $"{n.name}: {n.bombs} bombs, {n.groups} groups"));
        // The steps above may all be level, so this demands a real rise: the last normal stage
        // must shoot more than twice as fast as the first.
        Assert.True(normal[^1].speed > normal[0].speed * 2f);
    }
}
