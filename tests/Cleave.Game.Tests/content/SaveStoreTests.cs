/*
 * Checks the save store from the file format to recovery after damage and failed writes. Most
 * tests build a ContentFixture, step its host once so that the holder loads its record, change
 * that record, save, and then look at the file or load it again through SaveDataBase. The openssl
 * program serves as an independent reader of the format, so it has to be installed. Write failures
 * are produced by the static _before_replace hook or by blocking the data folder, and the outcome
 * is read from the holder's or the store's result.
 */
using System.Diagnostics;
using System.Text.Json;
using Vetra;

namespace Cleave.Game.Tests.Content;

public class SaveStoreTests
{
    // The member order of the save file's JSON: the record's fields in declared order.
    static readonly string[] SYSTEM_MEMBERS =
    {
        "username", "play_count", "last_login_day", "option_flag", "end_game_time", "game_startup_count",
        "stage", "arrival_max_stage", "currentTutorialIndex", "tutorialSuccessfulList", "feverGaugeAmount",
        "bombDefeatNum", "bossDefeatNum", "isAppReview", "skinBuyCount", "coin_num", "rare_coin",
        "chara_skinId", "weapon_skinId", "slash_effect_skinId", "special_skill_skinId", "environment_skinId",
        "cpsquare_show_timing", "fill_box_progress", "reward_order", "current_chest_num", "chest_step_num",
        "chest_continue_step_num", "skinList", "analytics_stage_in", "analytics_stage_out",
        "health_level", "power_level", "skill_gauge_speed_level", "reaction_rate_level", "offline_earning_level",
    };

    /// <summary>
    /// Feeds the input to openssl and returns what it prints. Closing the input marks its end;
    /// without that openssl would go on waiting for more. A non-zero exit code fails the test with
    /// openssl's own error text.
    /// </summary>
    static string OpenSsl(string arguments, string input)
    {
        var psi = new ProcessStartInfo("openssl", arguments)
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        using Process p = Process.Start(psi)!;
        p.StandardInput.Write(input);
        p.StandardInput.Close();
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "openssl failed: " + error);
        return output;
    }

    /// <summary>
    /// The holder has to be asked for before the step, because the step is what runs its Start.
    /// </summary>
    static SaveDataHolder StartHolder(ContentFixture f)
    {
        SaveDataHolder holder = SaveDataHolder.instance;
        f.Host.Step();  // Start loads the record
        return holder;
    }

    [Fact]
    public void Saved_file_is_deciphered_by_openssl_into_compact_json_in_declared_order()
    {
        using var f = new ContentFixture();
        SaveDataHolder holder = StartHolder(f);
        holder.system_data.coinNum = 1234;
        holder.system_data.stage = 7;
        holder.system_data.tutorialSuccessfulList.Add(true);
        holder.SystemSave();
        Assert.Equal(SaveDataBase.eResult.Success, holder.resutl);

        (string key, string iv) = Aes.HexPair();
        // With -A openssl expects the Base64 on a single line, so this also shows that the file
        // has no line breaks.
        string json = OpenSsl($"enc -d -aes-128-cbc -K {key} -iv {iv} -base64 -A", File.ReadAllText(f.SaveFile));
        Assert.DoesNotContain("\n", json);
        Assert.DoesNotContain(": ", json);
        using JsonDocument doc = JsonDocument.Parse(json);
        // Arrays are compared element by element, so a member that is added, removed or moved
        // fails here and SYSTEM_MEMBERS must change with it.
        Assert.Equal(SYSTEM_MEMBERS, doc.RootElement.EnumerateObject().Select(m => m.Name).ToArray());
        Assert.Equal(1234, doc.RootElement.GetProperty("coin_num").GetInt32());
        Assert.Equal(7, doc.RootElement.GetProperty("stage").GetInt32());
        // A new game owns just skin 1, already open. The raw text also fixes the member order
        // within a skin.
        Assert.Equal("""[{"id":1,"openCount":0,"isOpen":true,"isNew":false}]""", doc.RootElement.GetProperty("skinList").GetRawText());

        // The file name is "m" + Base64 of the enciphered logical name + ".dat".
        string name = OpenSsl($"enc -aes-128-cbc -K {key} -iv {iv} -base64 -A", "system").Trim();
        // Key and IV are the same for each name, so a logical name gives the same file name every
        // time and the save can be found again.
        Assert.Equal(Path.Combine(f.DataFolder, "m" + name + ".dat"), f.SaveFile);
    }

    [Fact]
    public void First_start_without_a_file_is_a_new_game_and_writes_a_default_file()
    {
        using var f = new ContentFixture();
        SaveDataHolder holder = StartHolder(f);
        Assert.True(File.Exists(f.SaveFile));
        SystemSaveData d = holder.system_data;
        Assert.Equal(new[] { 1 }, d.skinList!.Select(s => s.id));
        Assert.Equal(3, d.cpsquare_show_timing);
        // The first start counts itself, so the number is 1 and not 0.
        Assert.Equal(1, d.game_startup_count);
    }

    public static TheoryData<string> Damages => new() { "truncate", "flip", "garbage", "empty", "plain-json" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_becomes_a_new_game_and_is_replaced_by_a_readable_default(string damage)
    {
        using var f = new ContentFixture();
        SaveDataHolder holder = StartHolder(f);
        holder.system_data.coinNum = 500;
        holder.system_data.stage = 4;
        holder.system_data.skinList!.Add(new SaveData_Skin { id = 3, isOpen = true });
        holder.SystemSave();
        string text = File.ReadAllText(f.SaveFile);
        // Each damage breaks a different property. "flip" swaps the sixth character for "A", or
        // for "B" if it was "A", so the text stays valid Base64 of the same length but deciphers
        // differently. "plain-json" is a readable record that was never enciphered, and its 999
        // coins must not be accepted.
        string damaged = damage switch
        {
            "truncate" => text[..(text.Length / 2)],
            "flip" => text[..5] + (text[5] == 'A' ? 'B' : 'A') + text[6..],
            "garbage" => "not base64 at all!",
            "empty" => "",
            _ => """{"coin_num":999}""",
        };
        File.WriteAllText(f.SaveFile, damaged);

        // A second host stands for the restarted game. Its data path is pointed at the same folder
        // before the holder is asked for, so the damaged file is the one it loads.
        using var restarted = new Cleave.Engine.Hosting.HeadlessHost();
        Cleave.Engine.Application.PersistentDataPath = f.DataFolder;
        SaveDataHolder again = SaveDataHolder.instance;
        restarted.Step();
        // Zero coins, stage 0 and skin 1 alone show that nothing of the saved 500, 4 and skin 3
        // was carried over.
        Assert.Equal(0, again.system_data.coinNum);
        Assert.Equal(0, again.system_data.stage);
        Assert.Equal(new[] { 1 }, again.system_data.skinList!.Select(s => s.id));

        // The replacement is a readable default record.
        SystemSaveData? reread = null;
        Co.Run(SaveDataBase.Load<SystemSaveData>(SaveDataHolder.SYSTEM_DATA_NAME, d => reread = d));
        Assert.Equal(SaveDataBase.eResult.Success, SaveDataBase.result);
        Assert.NotNull(reread);
    }

    [Fact]
    public void A_crash_between_writing_and_replacing_leaves_the_previous_save_readable()
    {
        using var f = new ContentFixture();
        SaveDataHolder holder = StartHolder(f);
        holder.system_data.coinNum = 100;
        holder.SystemSave();

        holder.system_data.coinNum = 200;
        // The hook throws before the save file is replaced, so the 200 stays in memory and the
        // file keeps the 100.
        SaveDataBase._before_replace = _ => throw new IOException("power lost");
        holder.SystemSave();
        Assert.Equal(SaveDataBase.eResult.Failed, holder.resutl);
        // The hook is static and would make the last save of this test fail too.
        SaveDataBase._before_replace = null;

        // A crash may also leave the temporary file behind; it does not disturb the next load.
        File.WriteAllText(f.SaveFile + ".tmp", "half a write");
        SystemSaveData? loaded = null;
        Co.Run(SaveDataBase.Load<SystemSaveData>(SaveDataHolder.SYSTEM_DATA_NAME, d => loaded = d));
        Assert.Equal(SaveDataBase.eResult.Success, SaveDataBase.result);
        Assert.Equal(100, loaded!.coinNum);

        // This save has to get past the leftover temporary file and leave none behind.
        holder.SystemSave();
        Assert.Equal(SaveDataBase.eResult.Success, holder.resutl);
        Assert.False(File.Exists(f.SaveFile + ".tmp"));
    }

    [Theory]
    [InlineData(true, SaveDataHolder.MAX_FORCE_ATTEMPTS)]
    [InlineData(false, 1)]
    public void A_forced_save_that_keeps_failing_gives_up_after_a_bounded_number_of_attempts(bool force, int attempts)
    {
        using var f = new ContentFixture();
        SaveDataHolder holder = StartHolder(f);
        int writes = 0;
        // The hook runs once per attempt, so the counter gives the number of attempts: the full
        // limit for a forced save, one for an ordinary save.
        SaveDataBase._before_replace = _ => { writes++; throw new IOException("the disk went away"); };
        var save = Co.Run(holder.Save(SaveDataHolder.SYSTEM_DATA_NAME, holder.system_data, force_save: force));
        Assert.False(Co.IsRun(save));
        Assert.Equal(attempts, writes);
        Assert.Equal(SaveDataBase.eResult.Failed, holder.resutl);
        // The flag has to be cleared after giving up as well, not only after a success.
        Assert.False(SaveDataBase.isOnSave);
    }

    [Fact]
    public void An_unwritable_data_folder_fails_the_save_without_hanging()
    {
        using var f = new ContentFixture();
        SaveDataHolder holder = StartHolder(f);
        Directory.Delete(f.DataFolder, true);
        // With a regular file at the folder's path, neither the folder nor a file inside it can be
        // created, whatever rights the process has.
        File.WriteAllText(f.DataFolder, "in the way");  // the folder is a file now
        try
        {
            var save = Co.Run(holder.Save(SaveDataHolder.SYSTEM_DATA_NAME, holder.system_data, force_save: true));
            Assert.False(Co.IsRun(save));
            Assert.Equal(SaveDataBase.eResult.Failed, holder.resutl);
        }
        finally
        {
            // Runs even if an assertion fails, so that the fixture has a folder at its path again.
            File.Delete(f.DataFolder);
            Directory.CreateDirectory(f.DataFolder);
        }
    }

    [Fact]
    public void Losing_focus_counts_a_start_and_saves_each_time()
    {
        using var f = new ContentFixture();
        SaveDataHolder holder = StartHolder(f);
        f.Host.SetFocus(false);
        f.Host.SetFocus(true);
        f.Host.SetFocus(false);
        // The start counts 1 and each loss of focus adds one; regaining focus adds nothing, so 1 +
        // 1 + 1 = 3.
        Assert.Equal(3, holder.system_data.game_startup_count);
        SystemSaveData? loaded = null;
        Co.Run(SaveDataBase.Load<SystemSaveData>(SaveDataHolder.SYSTEM_DATA_NAME, d => loaded = d));
        Assert.Equal(3, loaded!.game_startup_count);
    }

    [Fact]
    public void Override_load_keeps_members_the_text_lacks()
    {
        using var f = new ContentFixture();
        var record = new SystemSaveData { username = "Kept", stage = 9 };
        // The text has no username, so "Kept" stays, while stage goes from 9 to 2. The unknown
        // member is skipped without an error.
        SaveDataBase.FromBytes("""{"stage":2,"unknown":1}"""u8.ToArray(), ref record, is_override: true);
        Assert.Equal("Kept", record.username);
        Assert.Equal(2, record.stage);
    }
}
