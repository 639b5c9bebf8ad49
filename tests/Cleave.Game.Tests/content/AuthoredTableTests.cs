/*
 * Checks the shipped JSON itself rather than game logic: each test reads files under
 * Application.DataPath and asserts the relations between rows that look-ups by position, id or
 * level depend on. Most tables go through Table and so through the game's own decoder. The stat
 * tables and the boss list are parsed as raw JSON, which checks their member names as they stand
 * in the file. Nothing is written and no state is kept between tests, so they can run in any
 * order.
 */
using System.Text.Json;
using Cleave.Engine;
using Vetra;

namespace Cleave.Game.Tests.Content;

/// <summary>The shipped tables keep the invariants the game's look-ups rely on.</summary>
public class AuthoredTableTests
{
    static T Table<T>(string file) where T : MasterData_Base => ContentFixture.AuthoredTable<T>(file);

    /// <summary>
    /// The settings are read from disk again on each call, so a test that needs several values
    /// should keep the returned record.
    /// </summary>
    static GameSettings Settings() =>
        GameSettings.Load(Path.Combine(Application.DataPath, GameSettings.PACKAGE_PATH, GameSettings.FILE_NAME + ".json"));

    [Fact]
    public void Stages_form_chapters_that_end_in_is_end_rows_and_mix_every_kind()
    {
        var rows = Table<MasterData_StageTable>("stage_table").stageTable;
        Assert.True(rows.Length >= 10);
        Assert.True(rows.Length >= Settings().MaxStageNum);
        // The loop below examines a chapter only on reaching its is_end row, so rows after the
        // last one would go unchecked without this line.
        Assert.True(rows[^1].is_end);
        // Ids must be exactly 1 to n in file order; a gap, a duplicate or two swapped rows fails.
        // Stage n is then at index n - 1.
        Assert.Equal(Enumerable.Range(1, rows.Length), rows.Select(r => r.id));
        int chapters = rows.Count(r => r.is_end);
        Assert.True(chapters >= 2);
        // Every chapter holds a normal stage; boss and bonus stages appear.
        int start = 0;
        // With is_end at indices 2 and 5 the slices are rows 0 to 2 and rows 3 to 5. The end of a
        // range is exclusive, hence i + 1.
        for (int i = 0; i < rows.Length; i++)
        {
            if (!rows[i].is_end) continue;
            Assert.Contains(rows[start..(i + 1)], r => r.stage_type == (int)eStageType.Normal);
            start = i + 1;
        }
        Assert.Contains(rows, r => r.stage_type == (int)eStageType.Boss);
        Assert.Contains(rows, r => r.stage_type == (int)eStageType.Bonus);
        Assert.All(rows, r =>
        {
            // InRange includes both ends and Max counts the values, so the highest one allowed is
            // Max - 1.
            Assert.InRange(r.stage_type, 0, (int)eStageType.Max - 1);
            Assert.InRange(r.boss_cutin_type, 0, (int)eBossCutinType.Max - 1);
            Assert.True(r.min_deco_obj_drop_coin <= r.max_deco_obj_drop_coin);
            Assert.True(r.total_get_coin > 0);
        });
    }

    [Fact]
    public void Skins_run_1_2_3_in_order_over_all_five_types_and_the_first_is_a_slash_effect()
    {
        var skins = Table<MasterData_Skin>("skin").skin;
        // The test below finds a skin as skins[skin_id - 1], which is right only while ids run 1
        // to n without gaps.
        Assert.Equal(Enumerable.Range(1, skins.Length), skins.Select(s => s.id));
        for (int t = 0; t < (int)eSkinType.Max; t++)
            Assert.Contains(skins, s => s.type == t);
        Assert.Equal((int)eSkinType.SlashEffect, skins[0].type);
        Assert.All(skins, s => Assert.InRange(s.skin_buy_type, 0, (int)eSkinBuyType.Max - 1));
    }

    [Fact]
    public void Position_lookups_find_their_rows()
    {
        var skins = Table<MasterData_Skin>("skin").skin;
        var effects = Table<MasterData_SlashEffectId>("slash_effect_id").slashEffectId;
        int max_resource = skins.Where(s => s.type == (int)eSkinType.SlashEffect).Max(s => s.resource_id);
        // Indexing needs one row more than the highest resource id: a highest id of 4 needs at
        // least 5 rows.
        Assert.True(effects.Length > max_resource, "the slash-effect table is indexed by resource id");
        Assert.All(effects, e => Assert.InRange(e.effect_type, 0, 4));

        Assert.True(Table<MasterData_ChestRoom>("chest_room").chestRoom.Length >= 9);
        var chest_skins = Table<MasterData_ChestRoomReward>("chest_room_reward").chestRoomReward;
        // A skin_id of 0 or one past the table throws on the index, which fails the test as well.
        Assert.All(chest_skins, r => Assert.Equal((int)eSkinType.SpecialSkill, skins[r.skin_id - 1].type));

        var fill_rewards = Table<MasterData_FillBoxReward>("fill_box_reward").fillBoxReward;
        // Unlike the ids, order counts from 0.
        Assert.Equal(Enumerable.Range(0, fill_rewards.Length), fill_rewards.Select(r => r.order));
        Assert.All(fill_rewards, r => Assert.Equal((int)eSkinType.Environment, skins[r.skin_id - 1].type));
        int environments = skins.Count(s => s.type == (int)eSkinType.Environment);
        var exp = Table<MasterData_FillBoxExp>("fill_box_exp").fillBoxExp;
        // With 4 environment skins, rows giving progress are needed for 1, 2 and 3 owned; none is
        // demanded once all are owned.
        for (int owned = 1; owned < environments; owned++)
            Assert.Contains(exp, e => e.enviroment_gain == owned && e.add_progress > 0);
    }

    public static TheoryData<string> StatFiles => new()
    {
        "parameter_health", "parameter_power", "parameter_skill_gauge_speed", "parameter_reaction_rate", "parameter_offline_earning",
    };

    [Theory]
    [MemberData(nameof(StatFiles))]
    public void Stat_tables_hold_one_row_per_level_from_1_keyed_by_the_level(string file)
    {
        string path = Path.Combine(Application.DataPath, MasterDataManager.ASSETBUNDLE_PATH, file + ".json");
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
        // The array's name differs from file to file, so it is taken as the only member of the
        // root. Single throws if there are none or several.
        JsonElement rows = doc.RootElement.EnumerateObject().Single().Value;
        int level = 1;
        foreach (JsonElement row in rows.EnumerateArray())
        {
            Assert.Equal(level, row.GetProperty("level").GetInt32());
            Assert.Equal(level, row.GetProperty("id").GetInt32());  // buttons find the row of a level by id
            Assert.True(row.GetProperty("cost").GetInt32() > 0);
            // Whole and fractional numbers both pass, while a quoted number does not.
            Assert.Equal(JsonValueKind.Number, row.GetProperty("value").ValueKind);
            level++;
        }
        // The counter ends one past the last row, so this asks for at least five levels.
        Assert.True(level > 5);
    }

    [Fact]
    public void Boss_list_names_the_boss_stages()
    {
        var rows = Table<MasterData_StageTable>("stage_table").stageTable;
        string path = Path.Combine(Application.DataPath, MasterDataManager.ASSETBUNDLE_PATH, "BossData.json");
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
        var ids = doc.RootElement.GetProperty("modelDatas").EnumerateArray().Select(b => b.GetProperty("stageId").GetInt32()).ToArray();
        // The sequences are compared in order, so the boss list must follow the stage table as
        // well as name the same stages.
        Assert.Equal(rows.Where(r => r.stage_type == (int)eStageType.Boss).Select(r => r.id), ids);
    }

    [Fact]
    public void Settings_file_has_plausible_tables_ordered_by_time()
    {
        GameSettings s = Settings();
        Assert.NotNull(s.FeverInfos);
        Assert.NotEmpty(s.FeverInfos!);
        Assert.NotEmpty(s.WaveCoinInfos);
        // Comparing with the sorted copy allows equal durations but no decrease.
        Assert.Equal(s.FeverInfos!.Select(i => i.duration).Order(), s.FeverInfos!.Select(i => i.duration));
        Assert.Equal(s.WaveCoinInfos.Select(i => i.duration).Order(), s.WaveCoinInfos.Select(i => i.duration));
        Assert.Equal(3, s.ResultCoinMagnifications.Length);
        Assert.All(s.ResultCoinMagnifications, m => Assert.True(m >= 1f));
        Assert.Equal(2, s.MaxPlayerHP);
        Assert.Equal(1 << 22, GameSettings.CutObjectMask);
    }

    [Fact]
    public void A_fresh_settings_record_carries_the_defaults()
    {
        // An empty object sets no member, so what is read back are the class's own defaults.
        var s = GameSettings.FromJson("{}");
        Assert.Equal((5, 999999, 3, 5, 3), (s.MaxStageNum, s.MaxCoinNum, s.MaxRareCoinNum, s.MaxChestRewardSkinInterval, s.ChestStepLoopStartIndex));
        Assert.Null(s.FeverInfos);
        Assert.Equal(3, s.WaveCoinInfos.Length);
        Assert.Equal((0.5f, 2f), (s.WaveCoinInfos[0].duration, s.WaveCoinInfos[0].magnification));
        Assert.Equal((0.01f, 0.025f, 510f, 770f), (s.SlowScale, s.BonusSlowScale, s.CPSquarePosX, s.CPSquarePosY));
    }
}
