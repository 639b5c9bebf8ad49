/*
 * Boots the game headless with GameBoot.Start and steps the host frame by frame until the main
 * part runs or StartupError is set. The passing tests then look at the loaded content, the sounds
 * and the save record; the failing ones look at the report, the error screen and the save file.
 * The tests that save a record first keep a fixed order: redirect the assets, write the save, drop
 * its holder, break or delete one asset, and only then boot. StartupError, Log.Sink,
 * Application.DataPath and the managers' instances are static, so what one test leaves there can
 * reach the next.
 */
using Cleave.Engine;
using Vetra;

namespace Cleave.Game.Tests.Content;

/// <summary>The whole start-up, headless: the start scene, the logo part's loading, the main part.</summary>
public class StartupTests
{
    /// <summary>
    /// Both conditions are needed: Part_Main can already be the current part while the transition
    /// to it is still running. At 60 frames a second the default of 600 gives the boot ten seconds.
    /// </summary>
    static bool RunUntilMain(ContentFixture f, int frames = 600) => f.Host.RunUntil(
        () => PartManager.instance.currentExecutePart is Part_Main && !PartManager.instance.isTransiting, frames);

    [Fact]
    public void Start_up_loads_settings_tables_messages_and_sounds_and_reaches_the_main_part()
    {
        using var f = new ContentFixture();
        // The settings are held statically, so whatever an earlier test published is dropped
        // before this boot.
        GameConstant.Publish(null);
        // A player who chose Japanese: the catalogue of the settings' language is loaded.
        PlayerSettingsFile.Save(f.DataFolder, new PlayerSettings { language = "JP" });
        GameBoot.Start(f.Host.World);
        // The start-up error comes first as the failure text, so a content problem shows itself
        // instead of looking like a timeout.
        Assert.True(RunUntilMain(f), StartupError.Message ?? "the main part was not reached");
        Assert.False(StartupError.HasError);

        Assert.Equal(18, GameConstant.settings.MaxStageNum);
        MasterDataManager master = MasterDataManager.instance;
        // Get is generic and the table types are known only at run time, so each one is closed
        // over its type by reflection. The file name serves as the assertion's message.
        foreach ((string file, Type table) in MasterDataManager.TABLES)
            Assert.True(master.errors.Count == 0 && typeof(MasterDataManager).GetMethod("Get")!.MakeGenericMethod(table).Invoke(master, null) is not null, file);
        // The Japanese text proves that the language saved before the boot picked the catalogue.
        Assert.Equal("タップしてスタート", MessageManager.instance.GetMessage(100));
        for (int se = 1; se <= 10; se++) Assert.True(SoundManager.instance.IsExist(SoundManager.eAudioClipType.SE, se));
        Assert.True(File.Exists(f.SaveFile));
        // A new game: the skin shop, built at start-up, has made every skin of the table known to
        // the record; the first of each kind is owned and equipped, every other one locked.
        SystemSaveData record = SaveDataHolder.instance.system_data;
        MasterData_Skin.Skin[] skins = master.Get<MasterData_Skin>()!.skin;
        // Both sides are sorted because the record's order does not matter here. Nothing removes
        // duplicates, so a skin entered twice in the record fails as surely as a missing one.
        Assert.Equal(skins.Select(s => s.id).Order(), record.skinList!.Select(s => s.id).Order());
        // GroupBy keeps the table's order, so the first of a type is its topmost row, not the one
        // with the lowest id. Reordering rows in the skin table changes what a new player owns.
        int[] firsts = skins.GroupBy(s => s.type).Select(g => g.First().id).ToArray();
        Assert.Equal(firsts.Order(), record.skinList!.Where(s => s.isOpen).Select(s => s.id).Order());
        Assert.All(record.skinList!, s => Assert.False(s.isNew));
        foreach (MasterData_Skin.Skin first in skins.GroupBy(s => s.type).Select(g => g.First()))
            Assert.Equal(first.id, record.GetSkinId((eSkinType)first.type));
    }

    [Fact]
    public void A_pitch_without_a_time_returns_to_normal_when_the_part_changes()
    {
        using var f = new ContentFixture();
        GameConstant.Publish(null);
        GameBoot.Start(f.Host.World);
        // The pitch has to be set before a part change, so the run is stopped at the logo part,
        // which comes before the main one.
        Assert.True(f.Host.RunUntil(() => PartManager.instance.currentExecutePart is Part_Logo, 10));
        SoundManager sound = SoundManager.instance;
        sound.AddSound(Cleave.Engine.Audio.AudioClip.Create("SE_99", 1000, 1, new float[5000]));
        // Looping keeps the channel busy until the part changes; a sound that ended earlier would
        // leave nothing to check.
        sound.PlaySE(99, is_loop: true);
        // The 0 is the missing time: no end is given for the changed pitch.
        sound.SetPitch(SoundManager.eAudioClipType.SE, 1.5f, 0f, 99);
        var channel = sound.GetPlayer(SoundManager.eAudioClipType.SE).GetChannel(0)!;
        // Five frames on, the pitch must still be 1.5: a time of zero does not mean that it ends
        // at once.
        f.Host.Step(5);
        Assert.Equal(1.5f, channel.Pitch);
        Assert.True(RunUntilMain(f));
        // One more frame is stepped after the main part is reached, before the channel's pitch is
        // read again.
        f.Host.Step();
        Assert.Equal(1f, channel.Pitch);
    }

    /// <summary>
    /// A bare word after the opening brace is no property name, so a JSON reader fails right at the
    /// start of the file.
    /// </summary>
    const string NOT_JSON = "{ this is not json";

    // Starts the game and runs it until bad content stops it, and two seconds more; answers the console's lines.
    static List<string> BootUntilStopped(ContentFixture f, int frames, string failure)
    {
        var console = new List<string>();
        Action<string> sink = Log.Sink;
        // The sink is static. The finally block puts the old one back even when an assertion
        // throws, so later tests do not log into this list.
        Log.Sink = console.Add;
        try
        {
            GameBoot.Start(f.Host.World);
            Assert.True(f.Host.RunUntil(() => StartupError.HasError, frames), failure);
            // The extra frames give a late save or a late change of part the chance to happen, so
            // the callers' checks show that the game stays stopped and not just that it stopped
            // once.
            f.Host.Step(120);
        }
        finally
        {
            Log.Sink = sink;
        }
        return console;
    }

    public static TheoryData<string, string, string> BrokenContent => new()
    {
        // file, what it is broken with (null: deleted), what the report names
        { "AssetBundles/InApp/Parameter/stage_table.json", NOT_JSON, "stage_table" },
        { "AssetBundles/InApp/Parameter/skin.json", """{"skin":[{"id":1,"\ud800":2}]}""", "skin" },
        { "AssetBundles/InApp/Parameter/game_settings.json", NOT_JSON, "game_settings.json" },
        { "AssetBundles/InApp/Parameter/game_settings.json", """{"MaxStageNum":18,"\udfff":1}""", "game_settings.json" },
        { "AssetBundles/InApp/Message/JP_msg_text.txt", null!, "JP_msg_text" },
        { "AssetBundles/InApp/Message/US_msg_text.txt", null!, "US_msg_text" },
        { "scenes/start.json", NOT_JSON, "scenes/start.json" },
        { "templates/EffectExplosion00.json", NOT_JSON, "templates/EffectExplosion00.json" },  // pooled by the resource scene
        { "scenes/start.json", """{"objects":[{"name":"\ud800"}]}""", "scenes/start.json" },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Bad_content_stops_start_up_with_a_message_naming_the_file_and_leaves_the_save_alone(string file, string content, string named)
    {
        // Declared before the fixture, so it is disposed after it: using declarations unwind in
        // reverse order, and the fixture lives wholly within the redirected path.
        using var assets = new TempAssets();
        using var f = new ContentFixture();
        GameConstant.Publish(null);

        // A player's save from an earlier run.
        var record = new SystemSaveData { coin_num = 777 };
        record.OnLoaded();
        Co.Run(SaveDataHolder.instance.Save(SaveDataHolder.SYSTEM_DATA_NAME, record, false));
        byte[] before = File.ReadAllBytes(f.SaveFile);
        // The write time catches what the bytes cannot: a save rewritten with the same content.
        DateTime written = File.GetLastWriteTimeUtc(f.SaveFile);
        // Without its holder the record is gone from memory, and the boot has to deal with the
        // file as a new process would. DestroyImmediate removes it now, before the boot, and does
        // not wait for a frame.
        SceneObject.DestroyImmediate(SaveDataHolder.instance.SceneObject);

        // The catalogue loaded is the one of the player's language.
        if (file.Contains("/Message/", StringComparison.Ordinal)) PlayerSettingsFile.Save(f.DataFolder, new PlayerSettings { language = named[..2] });
        string path = assets.PathOf(file);
        // Null deletes the file, which tests a missing one; any other content replaces the whole
        // file.
        if (content is null) File.Delete(path);
        else File.WriteAllText(path, content);

        List<string> console = BootUntilStopped(f, 180, "no start-up error within three seconds");
        Assert.Contains(named, StartupError.Message);
        Assert.Contains(console, line => line.Contains(named, StringComparison.Ordinal));
        // An error alone is not enough: the start-up must also not have gone on into the main part
        // behind the screen.
        Assert.IsNotType<Part_Main>(PartManager.instance.currentExecutePart);
        var screen = SceneObject.Find(StartupErrorScreen.OBJECT_NAME)?.GetComponentInChildren<Cleave.Engine.UI.Text>();
        Assert.NotNull(screen);
        Assert.Contains(named, screen!.Value);
        Assert.Equal(before, File.ReadAllBytes(f.SaveFile));
        Assert.Equal(written, File.GetLastWriteTimeUtc(f.SaveFile));
    }

    /// <summary>
    /// The edit is the old text and the new one, split at the bar, so neither may contain a bar.
    /// The quotes around Stage keep the search from matching a longer type name. Renaming "objects"
    /// to "x" behind an empty list leaves valid JSON whose layout has no objects. The template rows
    /// expect the stage layout in the report as well as the template.
    /// </summary>
    public static TheoryData<string, string, string[]> BrokenStageContent => new()
    {
        // file, the text replaced and its replacement, what the report names
        { "AssetBundles/InApp/Part/Stage/Stage01.json", "\"type\": \"Stage\"|\"type\": \"Stagex\"",
          new[] { "AssetBundles/InApp/Part/Stage/Stage01.json", "unknown component type \"Stagex\"" } },
        { "AssetBundles/InApp/Part/Stage/Stage01.json", "\"objects\"|\"objects\": [], \"x\"",
          new[] { "AssetBundles/InApp/Part/Stage/Stage01.json" } },
        { "templates/Bullet.json", "\"type\": \"MeshFilter\"|\"type\": \"MeshFilterx\"",
          new[] { "AssetBundles/InApp/Part/Stage/Stage01.json", "templates/Bullet.json", "MeshFilterx" } },
        { "templates/GunTower.json", "{|{\"name\": \"\\ud800\", ",
          new[] { "AssetBundles/InApp/Part/Stage/Stage01.json", "templates/GunTower.json", "lone surrogate" } },
    };

    [Theory]
    [MemberData(nameof(BrokenStageContent))]
    public void A_broken_stage_layout_or_template_stops_play_on_the_error_screen_and_leaves_the_save_alone(string file, string edit, string[] named)
    {
        using var assets = new TempAssets();
        using var f = new ContentFixture();
        GameConstant.Publish(null);
        var record = new SystemSaveData { coin_num = 777 };
        record.OnLoaded();
        Co.Run(SaveDataHolder.instance.Save(SaveDataHolder.SYSTEM_DATA_NAME, record, false));
        byte[] before = File.ReadAllBytes(f.SaveFile);
        SceneObject.DestroyImmediate(SaveDataHolder.instance.SceneObject);
        string path = assets.PathOf(file);
        string[] parts = edit.Split('|');
        string text = File.ReadAllText(path);
        // If the shipped file no longer holds the text, the test fails here with a clear reason;
        // otherwise IndexOf would give -1 and the slicing below would throw.
        Assert.Contains(parts[0], text);
        // Only the first occurrence is replaced. For the GunTower row that is the file's first
        // brace, so the bad name lands in the outermost object.
        int at = text.IndexOf(parts[0], StringComparison.Ordinal);
        File.WriteAllText(path, text[..at] + parts[1] + text[(at + parts[0].Length)..]);

        // The stage is reached later than the tables, hence 600 frames here against 180 for broken
        // start-up content.
        List<string> console = BootUntilStopped(f, 600, "play did not stop");
        // IsInPlay tells this stop from one during start-up.
        Assert.True(StartupError.IsInPlay);
        Assert.True(CoroutineManager.instance.isPause);
        var screen = SceneObject.Find(StartupErrorScreen.OBJECT_NAME)?.GetComponentInChildren<Cleave.Engine.UI.Text>();
        Assert.NotNull(screen);
        // Single demands exactly one such line, so a report repeated in the 120 frames after the
        // stop would fail.
        string line = Assert.Single(console, l => l.StartsWith("error: play stopped: ", StringComparison.Ordinal));
        foreach (string name in named)
        {
            Assert.Contains(name, screen!.Value);
            Assert.Contains(name, line);
        }
        Assert.Equal(before, File.ReadAllBytes(f.SaveFile));
        // The stop has to hold against a direct request too: the file stays the same when
        // SystemSave is called on the halted game.
        SaveDataHolder.instance.SystemSave();
        Assert.Equal(before, File.ReadAllBytes(f.SaveFile));
    }

    /// <summary>
    /// The index counts from zero, files and rows from one: index 6 needs Stage07.json and is
    /// reported as row 7.
    /// </summary>
    [Theory]
    [InlineData(0, "AssetBundles/InApp/Part/Stage/Stage01.json")]
    [InlineData(6, "AssetBundles/InApp/Part/Stage/Stage07.json")]
    public void A_stage_whose_layout_is_missing_stops_play_on_the_error_screen_naming_the_file_and_its_row(int stage_index, string file)
    {
        using var assets = new TempAssets();
        using var f = new ContentFixture();
        GameConstant.Publish(null);
        var record = new SystemSaveData { coin_num = 777 };
        record.OnLoaded();
        // Both the current stage and the furthest one reached are set, so the record agrees with
        // itself about the stage to play.
        record.stage = record.arrival_max_stage = stage_index;
        Co.Run(SaveDataHolder.instance.Save(SaveDataHolder.SYSTEM_DATA_NAME, record, false));
        byte[] before = File.ReadAllBytes(f.SaveFile);
        SceneObject.DestroyImmediate(SaveDataHolder.instance.SceneObject);
        File.Delete(assets.PathOf(file));

        List<string> console = BootUntilStopped(f, 600, "play did not stop");
        Assert.True(StartupError.IsInPlay);
        string line = Assert.Single(console, l => l.StartsWith("error: play stopped: ", StringComparison.Ordinal));
        var screen = SceneObject.Find(StartupErrorScreen.OBJECT_NAME)?.GetComponentInChildren<Cleave.Engine.UI.Text>();
        Assert.NotNull(screen);
        // The space after the number is part of the match: "row 1 " is not found in "row 10 " or
        // "row 18 ".
        foreach (string named in new[] { file, $"row {stage_index + 1} " })
        {
            Assert.Contains(named, line);
            Assert.Contains(named, screen!.Value);
        }
        // No stand-in was played, and nothing was written.
        Assert.Null(ResourcePack.instance?.Rent<Menu_InGame>(Menu_InGame.MENU_NAME)?.stage);
        Assert.Equal(before, File.ReadAllBytes(f.SaveFile));
    }

    [Fact]
    public void An_unreadable_save_is_neither_moved_nor_replaced_when_bad_content_stops_start_up()
    {
        using var assets = new TempAssets();
        using var f = new ContentFixture();
        GameConstant.Publish(null);
        Aes.EnsureConfigured();
        File.WriteAllText(f.SaveFile, "a save this build cannot read");
        File.WriteAllText(assets.PathOf("AssetBundles/InApp/Parameter/chest_room.json"), NOT_JSON);
        GameBoot.Start(f.Host.World);
        Assert.True(f.Host.RunUntil(() => StartupError.HasError, 180));
        f.Host.Step(120);
        Assert.Equal("a save this build cannot read", File.ReadAllText(f.SaveFile));
        // One file in the folder means that no backup or renamed copy was put beside the save.
        Assert.Single(Directory.GetFiles(f.DataFolder));
        // Null covers both cases: there is no notice at all, or there is one that shows no text.
        Assert.Null(SaveNotice.Find()?.shownText);  // the error screen says what there is to say
    }

    [Fact]
    public void Missing_cipher_settings_stop_start_up_and_never_touch_the_save()
    {
        using var assets = new TempAssets();
        using var f = new ContentFixture();
        File.Delete(assets.PathOf(Aes.SETTINGS_FILE));
        // The cipher settings are remembered statically. Forgetting them makes the boot look for
        // the file, which is now gone from the copy.
        Aes.ForgetSettings();
        try
        {
            GameBoot.Start(f.Host.World);
            f.Host.Step(60);
            Assert.Contains("save_store.json", StartupError.Message);
            Assert.Empty(Directory.GetFiles(f.DataFolder));
            // Asking for a save after the stop must not create a file either.
            SaveDataHolder.instance.SystemSave();
            Assert.Empty(Directory.GetFiles(f.DataFolder));
        }
        finally
        {
            // The next test has to read the settings afresh from the folder that is then in place.
            Aes.ForgetSettings();
        }
    }
}
