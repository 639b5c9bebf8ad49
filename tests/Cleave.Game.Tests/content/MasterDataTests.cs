/*
 * Tests the tables and their manager in two layers. The first works on tables in memory: how
 * Append, Remove and Find treat ids, and what Decode accepts or refuses. The second runs
 * MasterDataManager.LoadAll on a headless host against loose files, a packed bundle and damaged
 * files. Those tests need a ContentFixture before the manager is used, and the ones that change
 * files work through TempAssets.
 */
using Cleave.Engine;
using Cleave.Engine.Content;
using Vetra;

namespace Cleave.Game.Tests.Content;

public class MasterDataTests
{
    /// <summary>
    /// prefab_id is ten times the id, so a replaced record can be told from the one that was there.
    /// </summary>
    static MasterData_StageTable Stages(params int[] ids) =>
        new() { stageTable = ids.Select(i => new MasterData_StageTable.StageTable { id = i, prefab_id = i * 10 }).ToArray() };

    [Fact]
    public void Append_replaces_equal_ids_in_place_and_appends_the_rest_in_order()
    {
        MasterData_StageTable table = Stages(1, 2, 3);
        MasterData_StageTable incoming = Stages(2, 4);
        incoming.stageTable[0].prefab_id = 99;
        table.Append(incoming);
        Assert.Equal(new[] { 1, 2, 3, 4 }, table.stageTable.Select(r => r.id));
        // The incoming record 2 has 99 where the old one had 20, and it must sit at the old index,
        // not at the end.
        Assert.Equal(99, table.stageTable[1].prefab_id);
        table.Append(new MasterData_Skin());  // another table class is ignored
        Assert.Equal(4, table.Count);
    }

    /// <summary>Records as "id:tag", the tag telling which table a record came from.</summary>
    static MasterData_StageTable Tagged(string records) => new()
    {
        stageTable = records.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(r => r.Split(':')).Select(p => new MasterData_StageTable.StageTable { id = int.Parse(p[0]), prefab_id = int.Parse(p[1]) }).ToArray(),
    };

    [Theory]
    [InlineData("1:0 2:0 3:0", "2:1 4:1", "1:0 2:1 3:0 4:1")]        // the worked example
    [InlineData("1:0", "5:1 5:2", "1:0 5:1 5:2")]                     // two new records of one id both follow
    [InlineData("1:0 2:0", "7:1 2:1 7:2 9:1", "1:0 2:1 7:1 7:2 9:1")] // in their incoming order
    [InlineData("1:0 2:0", "2:1 2:2", "1:0 2:2")]                     // two replacements of one record: the last stays
    [InlineData("3:0 3:1", "3:2", "3:2 3:1")]                         // the first existing record of the id is the one replaced
    [InlineData("", "4:1 4:2", "4:1 4:2")]
    [InlineData("1:0", "", "1:0")]
    public void Append_matches_only_the_existing_records_and_keeps_every_new_one(string current, string incoming, string expected)
    {
        MasterData_StageTable table = Tagged(current);
        table.Append(Tagged(incoming));
        // Order and origin are compared in one string, so a record in the right place but from the
        // wrong table fails. An empty table gives an empty string.
        Assert.Equal(expected, string.Join(" ", table.stageTable.Select(r => $"{r.id}:{r.prefab_id}")));
    }

    [Fact]
    public void Remove_Find_and_the_fill_box_key()
    {
        // Id 2 occurs twice on purpose: Remove must take out both records, leaving 1 and 3. For an
        // id that is absent it returns false and changes nothing.
        MasterData_StageTable table = Stages(1, 2, 2, 3);
        Assert.False(table.Remove(7));
        Assert.Equal(4, table.Count);
        Assert.True(table.Remove(2));
        Assert.Equal(new[] { 1, 3 }, table.stageTable.Select(r => r.id));
        // A table without records answers null rather than throwing.
        Assert.Null(new MasterData_Skin().Find(1));

        var rewards = new MasterData_FillBoxReward
        {
            fillBoxReward = new[] { new MasterData_FillBoxReward.FillBoxReward { id = 1, skin_id = 17, order = 5 } },
        };
        // This table is searched by order, not by id: the record with id 1 and order 5 is missed
        // by 1 and found by 5.
        Assert.Null(rewards.Find(1));
        Assert.Equal(17, rewards.Find(5)!.skin_id);
    }

    [Fact]
    public void Json_records_lacking_members_read_zero_and_false_and_unknown_members_are_ignored()
    {
        var t = MasterDataManager.Decode<MasterData_StageTable>("""{"stageTable":[{"id":4,"extra":"x"}]}""", "test");
        Assert.Equal(4, t.stageTable[0].id);
        Assert.False(t.stageTable[0].is_end);
        Assert.Equal(0, t.stageTable[0].total_get_coin);
        var s = MasterDataManager.Decode<MasterData_SlashEffectId>("""{"slashEffectId":[{"id":1,"effect_type":3}]}""", "test");
        Assert.Equal(3, s.slashEffectId[0].effect_type);
    }

    /// <summary>
    /// Each case is a text and a fragment the message must hold; where the fragment is just the
    /// table name, the wording of the problem is left open. The last two hold an escaped half of a
    /// surrogate pair as a member name, once in a record and once at the root. That is well-formed
    /// as an escape but cannot become a string, and it must still end in a ContentException.
    /// </summary>
    [Theory]
    [InlineData("", "stage_table")]
    [InlineData("{\"stageTable\":[{\"id\":1,}", "stage_table")]
    [InlineData("{\"stage\":[]}", "no \"stageTable\" array")]
    [InlineData("{\"stageTable\":[{\"id\":\"one\"}]}", "stage_table")]
    [InlineData("[1,2]", "not a JSON object")]
    [InlineData("{\"stageTable\":[{\"id\":1,\"\\ud800\":2}]}", "stage_table")]
    [InlineData("{\"\\ud800\":1,\"stageTable\":[]}", "stage_table")]
    public void Undecodable_tables_name_the_file_and_the_problem(string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => MasterDataManager.Decode<MasterData_StageTable>(json, "AssetBundles/InApp/Parameter/stage_table"));
        // The name is passed in by the caller, so the full path must appear whatever the kind of
        // failure.
        Assert.Contains("AssetBundles/InApp/Parameter/stage_table", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Expects a finished load without errors and asks for each of the twelve tables by class; a
    /// table added to the manager needs a line here too.
    /// </summary>
    static void AssertAllTablesLoaded(MasterDataManager m)
    {
        Assert.False(m.isLoading);
        Assert.Empty(m.errors);
        Assert.NotNull(m.Get<MasterData_StageTable>());
        Assert.NotNull(m.Get<MasterData_Skin>());
        Assert.NotNull(m.Get<MasterData_FillBoxExp>());
        Assert.NotNull(m.Get<MasterData_FillBoxReward>());
        Assert.NotNull(m.Get<MasterData_SlashEffectId>());
        Assert.NotNull(m.Get<MasterData_ChestRoomReward>());
        Assert.NotNull(m.Get<MasterData_ChestRoom>());
        Assert.NotNull(m.Get<MasterData_ParameterHealth>());
        Assert.NotNull(m.Get<MasterData_ParameterPower>());
        Assert.NotNull(m.Get<MasterData_ParameterSkillGaugeSpeed>());
        Assert.NotNull(m.Get<MasterData_ParameterReactionRate>());
        Assert.NotNull(m.Get<MasterData_ParameterOfflineEarning>());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void LoadAll_reads_the_twelve_built_in_tables_within_the_fetch_bound(int max_count)
    {
        using var f = new ContentFixture();
        // The bound is static and outlives the fixture, hence the finally block that puts it back
        // to 0 even when an assertion fails.
        MasterDataManager.SetLoadMaxCount(max_count);
        try
        {
            MasterDataManager m = MasterDataManager.instance;
            Co.Run(m.LoadAll());
            Assert.True(f.Host.RunUntil(() => !m.isLoading, 200));
            AssertAllTablesLoaded(m);
            Assert.False(StartupError.HasError);
            // With a bound of 1 the peak must be exactly 1: never two fetches at once, and at
            // least one counted. For 0 no peak is asserted.
            if (max_count == 1) Assert.Equal(1, m.peakAsyncCount);
            // Tables are found by their exact class, so asking for the base class gives null
            // although subclasses are stored.
            Assert.Null(m.Get<MasterData_Base>());
        }
        finally
        {
            MasterDataManager.SetLoadMaxCount(0);
        }
    }

    [Fact]
    public void Every_routine_waiting_for_the_tables_waits_until_they_are_loaded()
    {
        using var f = new ContentFixture();
        MasterDataManager m = MasterDataManager.instance;
        var resumed = new List<(int Waiter, bool Loading)>();
        System.Collections.IEnumerator Waiter(int n)
        {
            // Both routines wait on the same manager, which must release every one of them and not
            // just the first.
            yield return m.waitLoading;
            // The flag is noted at the moment of resuming; checking it only at the end would miss
            // a routine released too early.
            resumed.Add((n, m.isLoading));
        }
        Co.Run(m.LoadAll());
        Co.Run(Waiter(1));
        Co.Run(Waiter(2));
        // If either routine is never resumed the count stays below 2 and the bounded wait returns
        // false.
        Assert.True(f.Host.RunUntil(() => resumed.Count == 2, 200));
        Assert.All(resumed, r => Assert.False(r.Loading));
    }

    [Fact]
    public void LoadAll_reads_the_same_tables_from_a_packed_bundle()
    {
        using var assets = new TempAssets();
        using var f = new ContentFixture();
        string bundle = AssetBundlePath.GetStreamingLoadPath(MasterDataManager.ASSETBUNDLE_PATH);
        // The bundle must be packed while the loose files still exist, since they are its source
        // and are deleted next.
        AssetBundle.Pack(assets.PathOf(MasterDataManager.ASSETBUNDLE_PATH), bundle);
        // The built-in copy goes away: whatever loads now came from the bundle.
        Directory.Delete(assets.PathOf(MasterDataManager.ASSETBUNDLE_PATH), true);

        MasterDataManager m = MasterDataManager.instance;
        // A loader of the test's own for the same path, kept only to ask afterwards whether that
        // path was served from a bundle.
        AssetBundleLoader watch = AssetBundleLoader.Create(MasterDataManager.ASSETBUNDLE_PATH);
        Co.Run(m.LoadAll());
        Assert.True(f.Host.RunUntil(() => !m.isLoading, 200));
        Assert.True(watch.isAssetBundle);
        AssertAllTablesLoaded(m);
        // The row count is checked against a separate copy of the table, because the loose files
        // in the temporary tree are gone.
        Assert.Equal(ContentFixture_Authored().stageTable.Length, m.Get<MasterData_StageTable>()!.Count);
    }

    /// <summary>
    /// Reads from the assets beside the test program and not through Application.DataPath, so it
    /// does not depend on the temporary tree.
    /// </summary>
    static MasterData_StageTable ContentFixture_Authored()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "assets", MasterDataManager.ASSETBUNDLE_PATH, "stage_table.json");
        return MasterDataManager.Decode<MasterData_StageTable>(File.ReadAllText(path), path);
    }

    /// <summary>
    /// Each row gives the table file, its new content and a fragment of the expected message. The
    /// content "delete" is a marker for removing the file, not text to write.
    /// </summary>
    public static TheoryData<string, string, string> BrokenTables => new()
    {
        { "skin", "delete", "not found" },
        { "chest_room", "{\"chestRoom\": [", "chest_room" },
        { "parameter_power", "{\"wrong\": []}", "no \"parameterPower\" array" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_broken_table_ends_loading_with_a_startup_error_that_names_the_file(string file, string content, string expected)
    {
        using var assets = new TempAssets();
        using var f = new ContentFixture();
        string path = assets.PathOf(Path.Combine(MasterDataManager.ASSETBUNDLE_PATH, file + ".json"));
        if (content == "delete") File.Delete(path);
        else File.WriteAllText(path, content);

        MasterDataManager m = MasterDataManager.instance;
        Co.Run(m.LoadAll());
        // Loading has to end even when a table fails, otherwise whatever waits on the manager
        // would wait for good.
        Assert.True(f.Host.RunUntil(() => !m.isLoading, 120), "loading never ended");
        Assert.True(StartupError.HasError);
        Assert.Contains(file, StartupError.Message);
        Assert.Contains(expected, StartupError.Message);
        // Exactly one error: the broken table is reported once, and the other tables add none of
        // their own.
        Assert.Single(m.errors);
        // The stage table is not among the broken ones, so it must still be there after the
        // failure.
        Assert.NotNull(m.Get<MasterData_StageTable>());
    }
}
