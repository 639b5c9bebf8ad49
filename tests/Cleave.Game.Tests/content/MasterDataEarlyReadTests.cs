/*
 * Covers the hand-over between MasterDataEarlyRead, which decodes tables ahead of time, and
 * MasterDataManager, which fetches them later. Begin starts the early decoding, Take gives up a
 * decoded table if class and text both match, and End drops what is left. The early results are
 * static state, so every test must leave them cleared. LoadAll here drives the manager's routine
 * on a headless host until it has finished.
 */
using System.Text.Json;
using Cleave.Engine;
using Vetra;

namespace Cleave.Game.Tests.Content;

/// <summary>
/// The start-up decodes the built-in tables on a worker thread before the manager fetches them;
/// the manager must end with exactly the tables a plain load gives, from the files as they are
/// when it fetches them, and report broken ones as ever.
/// </summary>
public sealed class MasterDataEarlyReadTests : IDisposable
{
    /// <summary>
    /// Runs after each test, failed ones included, so no decoded table is left for the next.
    /// </summary>
    public void Dispose() => MasterDataEarlyRead.End();

    static string TablePath(string root, string file) => Path.Combine(root, MasterDataManager.ASSETBUNDLE_PATH, file + ".json");

    static string Written(MasterData_Base table) => JsonSerializer.Serialize(table, ContentJson.TypeInfo(table.GetType()));

    static MasterDataManager LoadAll(ContentFixture f)
    {
        MasterDataManager m = MasterDataManager.instance;
        Co.Run(m.LoadAll());
        // The wait is bounded, so a load that never finishes fails here instead of hanging the
        // run.
        Assert.True(f.Host.RunUntil(() => !m.isLoading, 200), "loading never ended");
        return m;
    }

    [Fact]
    public void A_load_after_the_early_read_holds_the_tables_of_a_plain_decode()
    {
        MasterDataEarlyRead.Begin();
        using var f = new ContentFixture();
        MasterDataManager m = LoadAll(f);
        Assert.Empty(m.errors);
        foreach ((string file, Type type) in MasterDataManager.TABLES)
        {
            string path = TablePath(Application.DataPath, file);
            MasterData_Base plain = MasterDataManager.Decode(type, File.ReadAllText(path), path);
            MasterData_Base? stored = m.Get(type);
            Assert.NotNull(stored);
            // Tables are compared as written JSON, which covers every stored member without
            // needing equality on the classes.
            Assert.Equal(Written(plain), Written(stored!));
        }
    }

    [Fact]
    public void A_decoded_table_is_handed_out_once_and_only_for_its_own_text()
    {
        string path = TablePath(Application.DataPath, "skin");
        string text = File.ReadAllText(path);
        MasterDataEarlyRead.Begin();
        // One added space makes it a different text, and the next line asks with the right text
        // but the wrong class. Neither refusal may use up the table, since the third request must
        // still get it.
        Assert.Null(MasterDataEarlyRead.Take(typeof(MasterData_Skin), text + " "));
        Assert.Null(MasterDataEarlyRead.Take(typeof(MasterData_StageTable), text));
        MasterData_Base? taken = MasterDataEarlyRead.Take(typeof(MasterData_Skin), text);
        Assert.IsType<MasterData_Skin>(taken);
        Assert.Equal(Written(MasterDataManager.Decode<MasterData_Skin>(text, path)), Written(taken!));
        Assert.Null(MasterDataEarlyRead.Take(typeof(MasterData_Skin), text));

        MasterDataEarlyRead.Begin();
        MasterDataEarlyRead.End();
        Assert.Null(MasterDataEarlyRead.Take(typeof(MasterData_Skin), text));
    }

    [Fact]
    public void A_table_changed_after_the_early_read_is_loaded_as_it_is_when_fetched()
    {
        using var assets = new TempAssets();
        MasterDataEarlyRead.Begin();
        MasterDataEarlyRead.Take(typeof(MasterData_Skin), "");  // let the worker finish first
        // The shipped table has many rows, so a single row with 77 coins can come only from the
        // new text.
        File.WriteAllText(TablePath(assets.Root, "chest_room"), """{"chestRoom":[{"id":5,"coin_amount":77}]}""");
        using var f = new ContentFixture();
        MasterDataManager m = LoadAll(f);
        Assert.Empty(m.errors);
        MasterData_ChestRoom.ChestRoom only = Assert.Single(m.Get<MasterData_ChestRoom>()!.chestRoom);
        Assert.Equal(77, only.coin_amount);
    }

    [Fact]
    public void A_broken_table_is_still_reported_naming_its_file()
    {
        using var assets = new TempAssets();
        // Written before Begin, so the early read meets the broken text too and must leave the
        // reporting to the manager.
        File.WriteAllText(TablePath(assets.Root, "fill_box_exp"), """{"fillBoxExp": [""");
        MasterDataEarlyRead.Begin();
        using var f = new ContentFixture();
        MasterDataManager m = LoadAll(f);
        Assert.Contains("fill_box_exp", Assert.Single(m.errors));
        Assert.True(StartupError.HasError);
        // One broken table must not keep the others from loading.
        Assert.NotNull(m.Get<MasterData_Skin>());
    }
}
