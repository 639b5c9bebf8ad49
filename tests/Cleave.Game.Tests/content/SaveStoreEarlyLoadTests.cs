/*
 * Checks that reading the cipher settings and the first save record ahead of time on a worker
 * changes nothing a later load can see. The first group of tests compares Aes with values computed
 * by .NET's own AES; the second writes enciphered records, starts the early reads and runs the
 * load routine to its end. Both work on static state (data path, cipher settings, pending early
 * reads), so the constructor and Dispose clear it around each case. In the record tests, a change
 * made after BeginEarly is known to come after the worker's read, because BeginEarly waits for it.
 */
using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Cleave.Engine;
using Vetra;
using Aes = Vetra.Aes;

namespace Cleave.Game.Tests.Content;

/// <summary>
/// The start-up reads the save store's cipher settings, builds the cipher, enciphers the first
/// save name and reads that record on a worker thread; the store must then behave exactly as after
/// a plain read, with the settings of the folder in force when it first needs them and the record
/// file as it is when it is loaded.
/// </summary>
public sealed class SaveStoreEarlyLoadTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor and the test body, so this holds the path as
    /// it was before the test redirected it.
    /// </summary>
    readonly string _previous = Application.DataPath;
    readonly string _folder = Path.Combine(Path.GetTempPath(), "cleave-cipher-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit builds a new instance for each case, so no case starts with the key an earlier one
    /// left in the static settings.
    /// </summary>
    public SaveStoreEarlyLoadTests() => Aes.ForgetSettings();

    /// <summary>
    /// The early reads are ended first, while the data path and the folder they may be reading
    /// still stand. The folder is deleted only if it exists, since the record tests and the case
    /// without a settings file never create it.
    /// </summary>
    public void Dispose()
    {
        SaveDataBase.EndEarlyLoad();
        Aes.EndEarlyLoad();
        Aes.ForgetSettings();
        Application.DataPath = _previous;
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The file is complete before the data path names its folder, so a read through the new path
    /// can't meet a missing or half-written file.
    /// </summary>
    void UseSettings(string json)
    {
        string path = Path.Combine(_folder, Aes.SETTINGS_FILE);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        Application.DataPath = _folder;
    }

    /// <summary>
    /// The reference value comes from the platform's AES and not from the class under test. A key
    /// of 16 ASCII characters gives 16 bytes, hence AES-128, in CBC mode with PKCS7 padding and
    /// Base64 output.
    /// </summary>
    static string Enciphered(string key, string iv, string text)
    {
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(key);
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(text), Encoding.ASCII.GetBytes(iv), PaddingMode.PKCS7));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_store_enciphers_as_after_a_plain_read_with_or_without_the_early_one(bool early)
    {
        UseSettings("""{"aesKey":"0123456789abcdef","aesIv":"fedcba9876543210"}""");
        if (early) Aes.BeginEarlyLoad("system");
        Aes.EnsureConfigured();
        // HexPair gives the key and IV bytes as upper-case hex: the character "0" is byte 0x30, so
        // this key starts with 3031.
        Assert.Equal((Convert.ToHexString("0123456789abcdef"u8), Convert.ToHexString("fedcba9876543210"u8)), Aes.HexPair());
        // Only "system" was handed to the early read; "other" has to be enciphered on demand, so
        // both ways are compared with the reference.
        foreach (string name in new[] { "system", "other" })
            Assert.Equal(Enciphered("0123456789abcdef", "fedcba9876543210", name), Aes.Encrypt(name));
        Assert.Equal("round trip", Aes.Decrypt(Aes.Encrypt("round trip")));
    }

    [Fact]
    public void An_early_read_of_another_folder_is_not_taken()
    {
        Aes.BeginEarlyLoad("system");  // the shipped settings
        // The data path changes after the early read began. Nothing calls EnsureConfigured here,
        // so the settings are first needed inside Encrypt, which must use this folder's key.
        UseSettings("""{"aesKey":"AAAAAAAAAAAAAAAA","aesIv":"BBBBBBBBBBBBBBBB"}""");
        Assert.Equal(Enciphered("AAAAAAAAAAAAAAAA", "BBBBBBBBBBBBBBBB", "system"), Aes.Encrypt("system"));
    }

    [Fact]
    public void Names_enciphered_early_are_dropped_when_the_key_changes()
    {
        UseSettings("""{"aesKey":"0123456789abcdef","aesIv":"fedcba9876543210"}""");
        Aes.BeginEarlyLoad("system");
        Aes.EnsureConfigured();
        Aes.Configure("AAAAAAAAAAAAAAAA", "BBBBBBBBBBBBBBBB");
        Assert.Equal(Enciphered("AAAAAAAAAAAAAAAA", "BBBBBBBBBBBBBBBB", "system"), Aes.Encrypt("system"));
        // Reset takes only a key. The IV of the preceding Configure stays in force, as the B's in
        // the expected value show.
        Aes.Reset("CCCCCCCCCCCCCCCC");
        Assert.Equal(Enciphered("CCCCCCCCCCCCCCCC", "BBBBBBBBBBBBBBBB", "system"), Aes.Encrypt("system"));
    }

    [Theory]
    [InlineData(null)]                                                   // no file
    [InlineData("""{"aesKey":"0123""")]                                  // broken JSON
    [InlineData("""{"aesKey":"short","aesIv":"fedcba9876543210"}""")]    // not 16 characters
    public void A_failed_early_read_surfaces_as_the_same_content_error_when_taken(string? json)
    {
        if (json is null) Application.DataPath = _folder;
        else UseSettings(json);
        string path = Path.Combine(_folder, Aes.SETTINGS_FILE);
        // A direct read of the same path supplies the expected message, so the test doesn't depend
        // on its wording.
        var plain = Assert.Throws<ContentException>(() => Aes.LoadSettings(path));
        Aes.BeginEarlyLoad("system");
        var taken = Assert.Throws<ContentException>(() => Aes.EnsureConfigured());
        Assert.Equal(path, taken.File);
        Assert.Equal(plain.Message, taken.Message);
        // The failure leaves the cipher unconfigured, not half set with a key or an IV.
        Assert.False(Aes.IsConfigured);
    }

    [Fact]
    public void A_failed_early_read_that_is_never_taken_is_dropped_quietly()
    {
        // The early read fails on its worker. EndEarlyLoad must not rethrow that, and the next
        // Encrypt must read the settings afresh.
        Application.DataPath = _folder;  // no settings file there
        Aes.BeginEarlyLoad("system");
        Aes.EndEarlyLoad();
        UseSettings("""{"aesKey":"0123456789abcdef","aesIv":"fedcba9876543210"}""");
        Assert.Equal(Enciphered("0123456789abcdef", "fedcba9876543210", "system"), Aes.Encrypt("system"));
    }

    const string NAME = SaveDataHolder.SYSTEM_DATA_NAME;

    /// <summary>
    /// The stage tells one written record from another; the other values differ from the defaults,
    /// so a lost text, number, fraction or list would show. The tutorial list's braces add to the
    /// list the record already has, while skinList is assigned a new one.
    /// </summary>
    static SystemSaveData Record(int stage) => new()
    {
        username = "Early", stage = stage, coin_num = 321, feverGaugeAmount = 0.75f,
        tutorialSuccessfulList = { true, false },
        skinList = new() { new SaveData_Skin { id = 1, isOpen = true }, new SaveData_Skin { id = 4, isNew = true } },
    };

    static void Write(SaveDataBase record) => Write(record.ToBytes());

    /// <summary>
    /// Taking raw bytes lets a test store correctly enciphered JSON that no record would produce,
    /// such as an array or a single member.
    /// </summary>
    static void Write(byte[] json)
    {
        string file = SaveDataBase.GetFilePath(NAME);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, Aes.Encrypt(json, true));
    }

    /// <summary>Starts the early reads as the start-up does and lets the worker finish.</summary>
    static void BeginEarly<T>() where T : SaveDataBase, new()
    {
        // Write has already configured the cipher, so the settings are dropped to make the early
        // path read them again.
        Aes.ForgetSettings();
        Aes.BeginEarlyLoad(NAME);
        SaveDataBase.BeginEarlyLoad<T>(NAME);
        // A failed read is ignored here because the test expects it to show up later as the result
        // of Load.
        try { SaveDataBase.earlyRecordRead!.Wait(); } catch (AggregateException) { }
        Aes.EnsureConfigured();
    }

    /// <summary>
    /// Steps the routine by hand, without a host, and ignores what it yields. The result is static,
    /// so it is read straight after the routine ends, before another load can overwrite it.
    /// </summary>
    static (T? Record, SaveDataBase.eResult Result) Load<T>(bool is_override = false, T? into = null) where T : SaveDataBase, new()
    {
        T? loaded = null;
        IEnumerator routine = SaveDataBase.Load<T>(NAME, d => loaded = d, is_override, into);
        while (routine.MoveNext()) { }
        return (loaded, SaveDataBase.result);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_record_loads_the_same_with_or_without_the_early_read(bool early)
    {
        using var f = new ContentFixture();
        Write(Record(6));
        if (early) BeginEarly<SystemSaveData>();
        (SystemSaveData? loaded, SaveDataBase.eResult result) = Load<SystemSaveData>();
        Assert.Equal(SaveDataBase.eResult.Success, result);
        Assert.Equal(Record(6).ToBytes(), loaded!.ToBytes());
    }

    [Fact]
    public void A_file_rewritten_after_the_early_read_is_loaded_as_it_is_then()
    {
        using var f = new ContentFixture();
        Write(Record(6));
        BeginEarly<SystemSaveData>();
        // Stages 6 and 9 give JSON of equal length and so files of equal size; a check on size
        // alone would wrongly keep the early record.
        Write(Record(9));
        Assert.Equal(9, Load<SystemSaveData>().Record!.stage);
        // Taken at most once: a later load reads the file again.
        Write(Record(11));
        Assert.Equal(11, Load<SystemSaveData>().Record!.stage);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("plain-json")]
    [InlineData("not-a-record")]
    public void A_damaged_file_read_early_fails_the_load_as_ever(string damage)
    {
        using var f = new ContentFixture();
        string file = SaveDataBase.GetFilePath(NAME);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The array is enciphered properly and fails only when read as a record. The other two
        // texts already fail as Base64, which has neither spaces nor braces.
        if (damage == "not-a-record") Write("[1,2,3]"u8.ToArray());
        else File.WriteAllText(file, damage == "garbage" ? "not base64 at all!" : """{"coin_num":999}""");
        BeginEarly<SystemSaveData>();
        (SystemSaveData? loaded, SaveDataBase.eResult result) = Load<SystemSaveData>();
        Assert.Equal(SaveDataBase.eResult.Failed, result);
        // The callback still receives a record after a failure, one with default values.
        Assert.Equal(new SystemSaveData().ToBytes(), loaded!.ToBytes());
    }

    [Fact]
    public void A_load_into_a_given_record_or_of_another_class_does_not_take_the_early_one()
    {
        using var f = new ContentFixture();
        Write("""{"stage":2}"""u8.ToArray());
        BeginEarly<SystemSaveData>();
        var into = new SystemSaveData { username = "Kept", stage = 5 };
        (SystemSaveData? loaded, _) = Load(is_override: true, into: into);
        Assert.Same(into, loaded);
        // The JSON has only a stage, so 5 becomes 2 and the name stays. Taking the early record
        // would have returned another object without the name.
        Assert.Equal(("Kept", 2), (loaded!.username, loaded.stage));

        BeginEarly<SystemSaveData>();
        (SaveData_Skin? skin, SaveDataBase.eResult result) = Load<SaveData_Skin>();
        Assert.Equal(SaveDataBase.eResult.Success, result);
        // The file has no id, so the skin keeps 0. The pending early record is a SystemSaveData
        // and can't serve this load.
        Assert.Equal(0, skin!.id);
    }
}
