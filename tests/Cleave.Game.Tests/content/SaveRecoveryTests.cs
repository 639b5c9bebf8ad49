using System.Text;
using Cleave.Engine;
using Vetra;

namespace Cleave.Game.Tests.Content;

/// <summary>
/// A save the game cannot take as it is never costs the player the file: each bad save below is
/// given to a starting holder, which must keep the original bytes on disk (in place or as a
/// time-stamped copy beside the save) and load what the case says.
/// </summary>
public class SaveRecoveryTests
{
    // The player's progress the bad files are made from: 500 coins, stage 2, skins 1 and 3.
    static SystemSaveData GoodRecord()
    {
        var d = new SystemSaveData { coin_num = 500, arrival_max_stage = 3, username = "Aiko" };
        d.OnLoaded();
        d.stage = 2;
        d.skinList!.Add(new SaveData_Skin { id = 3, isOpen = true });
        return d;
    }

    static string GoodJson() => Encoding.UTF8.GetString(GoodRecord().ToBytes());

    static byte[] Encipher(string json) => Aes.Encrypt(Encoding.UTF8.GetBytes(json), true);

    static string Patch(string member, string raw)
    {
        string json = GoodJson();
        int at = json.IndexOf($"\"{member}\":", StringComparison.Ordinal);
        int value = at + member.Length + 3;
        int end = value;
        if (json[value] == '"') end = json.IndexOf('"', value + 1) + 1;
        else while (json[end] is not (',' or '}')) end++;
        return json[..value] + raw + json[end..];
    }

    /// <summary>A bad file, and what the game must load from it: the coins, the stage, the name, and whether the record was lost (a new game).</summary>
    public sealed record Case(string Name, Func<byte[]> File, int Coins, int Stage, string Username, bool Unreadable)
    {
        public override string ToString() => Name;
    }

    const int GOOD_COINS = 500, GOOD_STAGE = 2;

    public static TheoryData<Case> BadSaves => new()
    {
        // Files that hold no record at all: a new game, the file kept aside.
        new Case("empty file", () => Array.Empty<byte>(), 0, 0, "Player1", true),
        new Case("random bytes", () => { var b = new byte[300]; new Random(7).NextBytes(b); return b; }, 0, 0, "Player1", true),
        new Case("truncated", () => { byte[] f = Encipher(GoodJson()); return f[..(f.Length / 2)]; }, 0, 0, "Player1", true),
        new Case("one bit flipped", () => { byte[] f = Encipher(GoodJson()); f[10] ^= 0x04; return f; }, 0, 0, "Player1", true),
        new Case("cipher of text that is not a record", () => Encipher("these are not the droids"), 0, 0, "Player1", true),
        new Case("cipher of a JSON array", () => Encipher("[1,2,3]"), 0, 0, "Player1", true),
        new Case("plain JSON, not enciphered", () => Encoding.UTF8.GetBytes(GoodJson()), 0, 0, "Player1", true),
        new Case("nesting deeper than any reader goes", () => Encipher(new string('[', 5000) + new string(']', 5000)), 0, 0, "Player1", true),
        // One bad member: the rest of the record is kept, the member read as the nearest sound value.
        new Case("coins written as text", () => Encipher(Patch("coin_num", "\"12345\"")), 12345, GOOD_STAGE, "Aiko", false),
        new Case("coins with a fraction", () => Encipher(Patch("coin_num", "1.5")), 2, GOOD_STAGE, "Aiko", false),
        new Case("coins beyond any whole number", () => Encipher(Patch("coin_num", "1e12")), 999_999, GOOD_STAGE, "Aiko", false),
        new Case("coins at the largest whole number", () => Encipher(Patch("coin_num", "2147483647")), 999_999, GOOD_STAGE, "Aiko", false),
        new Case("negative coins", () => Encipher(Patch("coin_num", "-40")), 0, GOOD_STAGE, "Aiko", false),
        new Case("stage that is not a number", () => Encipher(Patch("stage", "\"abc\"")), GOOD_COINS, 0, "Aiko", false),
        new Case("negative stage", () => Encipher(Patch("stage", "-5")), GOOD_COINS, 0, "Aiko", false),
        new Case("stage past the last", () => Encipher(Patch("stage", "99999")), GOOD_COINS, 4, "Aiko", false),
        new Case("name that is a number", () => Encipher(Patch("username", "5")), GOOD_COINS, GOOD_STAGE, "Player1", false),
        new Case("name with a lone surrogate", () => Encipher(Patch("username", "\"\\ud800\"")), GOOD_COINS, GOOD_STAGE, "Player1", false),
        new Case("name nested deep", () => Encipher(Patch("username", new string('[', 40) + new string(']', 40))), GOOD_COINS, GOOD_STAGE, "Player1", false),
        new Case("coins null", () => Encipher(Patch("coin_num", "null")), 0, GOOD_STAGE, "Aiko", false),
    };

    [Theory]
    [MemberData(nameof(BadSaves))]
    public void A_bad_save_keeps_its_bytes_on_disk_and_loads_the_nearest_sound_record(Case bad)
    {
        using var f = new ContentFixture();
        Aes.EnsureConfigured();
        byte[] original = bad.File();
        File.WriteAllBytes(f.SaveFile, original);
        var console = new List<string>();
        Action<string> sink = Log.Sink;
        Log.Sink = console.Add;
        SaveDataHolder holder;
        try
        {
            holder = SaveDataHolder.instance;
            f.Host.Step(3);
        }
        finally
        {
            Log.Sink = sink;
        }

        SystemSaveData d = holder.system_data;
        Assert.Equal(bad.Coins, d.coin_num);
        Assert.Equal(bad.Stage, d.stage);
        Assert.Equal(bad.Username, d.username);
        Assert.Equal(bad.Unreadable ? new[] { 1 } : new[] { 1, 3 }, d.skinList!.Select(s => s.id));

        // The bytes as they were, beside the save; the save itself now holds a sound record.
        string mark = bad.Unreadable ? SaveDataBase.UNREADABLE_MARK : SaveDataBase.MENDED_MARK;
        string[] kept = SaveDataBase.KeptCopies(SaveDataHolder.SYSTEM_DATA_NAME, mark);
        Assert.Single(kept);
        Assert.Equal(original, File.ReadAllBytes(kept[0]));
        SystemSaveData? reread = null;
        Co.Run(SaveDataBase.Load<SystemSaveData>(SaveDataHolder.SYSTEM_DATA_NAME, r => reread = r));
        Assert.Equal(SaveDataBase.eResult.Success, SaveDataBase.result);
        Assert.Empty(SaveDataBase.mendedMembers);
        Assert.Equal(bad.Coins, reread!.coin_num);

        // Told on the console either way; on screen only when the record was lost.
        Assert.Contains(console, line => line.Contains("save", StringComparison.Ordinal) && (line.StartsWith("error", StringComparison.Ordinal) || line.StartsWith("warning", StringComparison.Ordinal)));
        string? notice = SaveNotice.Find()?.shownText;
        if (bad.Unreadable) Assert.Contains("could not be read", notice);
        else Assert.Null(notice);
    }

    [Fact]
    public void The_unreadable_notice_is_shown_once_for_a_while_and_then_goes()
    {
        using var f = new ContentFixture();
        Aes.EnsureConfigured();
        File.WriteAllText(f.SaveFile, "garbage");
        _ = SaveDataHolder.instance;
        f.Host.Step(2);
        Assert.NotNull(SaveNotice.Find()?.shownText);
        f.Host.Step((int)(SaveNotice.UNREADABLE_SECONDS * 60) + 10);
        Assert.Null(SaveNotice.Find()?.shownText);
    }

    [Fact]
    public void Only_the_newest_copies_of_unreadable_saves_are_kept()
    {
        using var f = new ContentFixture();
        Aes.EnsureConfigured();
        var start = new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        for (int i = 0; i < SaveDataBase.MAX_KEPT_UNREADABLE + 3; i++)
        {
            File.WriteAllText(f.SaveFile, "bad " + i);
            SaveDataBase.KeepAside(SaveDataHolder.SYSTEM_DATA_NAME, start.AddMinutes(i));
        }
        string[] kept = SaveDataBase.KeptCopies(SaveDataHolder.SYSTEM_DATA_NAME);
        Assert.Equal(SaveDataBase.MAX_KEPT_UNREADABLE, kept.Length);
        Assert.Equal("bad 3", File.ReadAllText(kept[0]));
        Assert.Equal($"bad {SaveDataBase.MAX_KEPT_UNREADABLE + 2}", File.ReadAllText(kept[^1]));
        // Two in the same second do not overwrite each other.
        File.WriteAllText(f.SaveFile, "same second");
        string again = SaveDataBase.KeepAside(SaveDataHolder.SYSTEM_DATA_NAME, start.AddMinutes(SaveDataBase.MAX_KEPT_UNREADABLE + 2));
        Assert.Equal("same second", File.ReadAllText(again));
        Assert.Equal($"bad {SaveDataBase.MAX_KEPT_UNREADABLE + 2}", File.ReadAllText(kept[^1]));
    }

    [Fact]
    public void An_unreadable_save_that_cannot_be_moved_aside_is_never_written_over()
    {
        using var f = new ContentFixture();
        Aes.EnsureConfigured();
        File.WriteAllText(f.SaveFile, "the only copy");
        // The folder takes no new names: the copy cannot be made, so the save is not replaced.
        SaveDataBase._before_keep_aside = _ => throw new UnauthorizedAccessException("read-only folder");
        SaveDataHolder holder = SaveDataHolder.instance;
        f.Host.Step(2);
        holder.system_data.coinNum = 42;
        holder.SystemSave();
        Assert.Equal("the only copy", File.ReadAllText(f.SaveFile));
        Assert.Contains("moved aside", holder.writeProblem);
        Assert.Contains("could not be saved", SaveNotice.Find()?.shownText);

        // Once the folder allows it, the next save point keeps the copy and writes the record.
        SaveDataBase._before_keep_aside = null;
        holder.SystemSave();
        Assert.Null(holder.writeProblem);
        Assert.Equal("the only copy", File.ReadAllText(Assert.Single(SaveDataBase.KeptCopies(SaveDataHolder.SYSTEM_DATA_NAME))));
        SystemSaveData? reread = null;
        Co.Run(SaveDataBase.Load<SystemSaveData>(SaveDataHolder.SYSTEM_DATA_NAME, r => reread = r));
        Assert.Equal(42, reread!.coin_num);
    }

    [Fact]
    public void Coins_and_counters_saturate_instead_of_wrapping()
    {
        using var f = new ContentFixture();
        var d = new SystemSaveData { coin_num = 999_000 };
        d.AddCoins(int.MaxValue);
        Assert.Equal(999_999, d.coin_num);
        d.AddCoins(int.MinValue);
        Assert.Equal(0, d.coin_num);
        Assert.Equal(int.MaxValue, SystemSaveData.Incremented(int.MaxValue));
    }
}
