/*
 * Compares the output of Vetra's Aes, which the alias binds to the bare name, with the same
 * encryption done directly by .NET. UseSettings writes a settings file to a temporary folder and
 * points Application.DataPath at it, BeginEarlyLoad may start a read, and EnsureConfigured or the
 * first Encrypt takes the result. The settings and the data path are static, so the constructor
 * clears the settings before each case and Dispose restores both.
 */
using System.Security.Cryptography;
using System.Text;
using Cleave.Engine;
using Vetra;
using Aes = Vetra.Aes;

namespace Cleave.Game.Tests.Content;

/// <summary>
/// The start-up reads the save store's cipher settings, builds the cipher and enciphers the first
/// save name on a worker thread; the store must then behave exactly as after a plain read, with
/// the settings of the folder in force when it first needs them.
/// </summary>
public sealed class SaveCipherEarlyLoadTests : IDisposable
{
    readonly string _previous = Application.DataPath;
    /// <summary>
    /// Only a name at first: the folder is not created until UseSettings runs, so a test can also
    /// use it as a folder without settings.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "cleave-cipher-" + Guid.NewGuid().ToString("N"));

    public SaveCipherEarlyLoadTests() => Aes.ForgetSettings();

    public void Dispose()
    {
        // A load that was begun but not taken is dropped before the settings are forgotten and the
        // folder is deleted.
        Aes.EndEarlyLoad();
        Aes.ForgetSettings();
        Application.DataPath = _previous;
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    void UseSettings(string json)
    {
        string path = Path.Combine(_folder, Aes.SETTINGS_FILE);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        // Set last, so the settings file is complete before anything can look for it here.
        Application.DataPath = _folder;
    }

    /// <summary>
    /// The expected text: AES in CBC mode with PKCS7 padding over the UTF-8 bytes, written as
    /// Base64. Key and IV are 16 ASCII characters, one byte each, which makes it AES-128.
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
        Assert.Equal((Convert.ToHexString("0123456789abcdef"u8), Convert.ToHexString("fedcba9876543210"u8)), Aes.HexPair());
        // "system" is the name handed to the early load and "other" is not, so both prepared and
        // fresh names are compared.
        foreach (string name in new[] { "system", "other" })
            Assert.Equal(Enciphered("0123456789abcdef", "fedcba9876543210", name), Aes.Encrypt(name));
        Assert.Equal("round trip", Aes.Decrypt(Aes.Encrypt("round trip")));
    }

    [Fact]
    public void An_early_read_of_another_folder_is_not_taken()
    {
        // Begun while DataPath still names the previous folder. Encrypt then configures itself
        // from the new one, with no call to EnsureConfigured.
        Aes.BeginEarlyLoad("system");  // the shipped settings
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
        // Reset replaces the key alone, so the expected text pairs the C key with the B IV set by
        // Configure.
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
        // The plain read supplies the reference message. BeginEarlyLoad does not throw for the
        // same file; the failure waits until EnsureConfigured takes it, and the cipher stays
        // unconfigured.
        var plain = Assert.Throws<ContentException>(() => Aes.LoadSettings(path));
        Aes.BeginEarlyLoad("system");
        var taken = Assert.Throws<ContentException>(() => Aes.EnsureConfigured());
        Assert.Equal(path, taken.File);
        Assert.Equal(plain.Message, taken.Message);
        Assert.False(Aes.IsConfigured);
    }

    [Fact]
    public void A_failed_early_read_that_is_never_taken_is_dropped_quietly()
    {
        Application.DataPath = _folder;  // no settings file there
        Aes.BeginEarlyLoad("system");
        // The folder path is the same before and after, so a change of folder cannot be what
        // discards the failed read; EndEarlyLoad has to do it, or Encrypt below would throw.
        Aes.EndEarlyLoad();
        UseSettings("""{"aesKey":"0123456789abcdef","aesIv":"fedcba9876543210"}""");
        Assert.Equal(Enciphered("0123456789abcdef", "fedcba9876543210", "system"), Aes.Encrypt("system"));
    }
}
