using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Cleave.Engine;
using SysAes = System.Security.Cryptography.Aes;

namespace Vetra;

/// <summary>
/// The save files' cipher: AES-128 in CBC mode with PKCS#7 padding, one key and one
/// initialisation vector for every file. Both are a build setting (the file
/// <see cref="SETTINGS_FILE"/> beside the executable's resources), never constants in the code;
/// files written with one pair are readable only with the same pair.
/// </summary>
public static partial class Aes
{
    /// <summary>The settings file with the two 16-character ASCII texts, relative to the resources folder.</summary>
    public const string SETTINGS_FILE = "Settings/save_store.json";
    /// <summary>Length of the key and of the vector text, characters (= bytes).</summary>
    public const int KEY_LENGTH = 16;
    const int BUFFER_SIZE = 32768; // bytes

    /// <summary>The settings file's record.</summary>
    [Serializable]
    internal sealed class Settings
    {
        public string aesKey = "";
        public string aesIv = "";
    }

    /// <summary>The cipher's state in one world: the key and vector set, the cipher built from them, the early read and what it enciphered ahead.</summary>
    internal sealed class State : IDisposable
    {
        public string? key;
        public string? iv;
        public SysAes? cipher;
        public readonly byte[] buffer = new byte[BUFFER_SIZE];
        public (string path, Task<Prepared> prepare)? earlyLoad;
        public readonly Dictionary<string, string> preparedTexts = new();

        public void Dispose() => cipher?.Dispose();
    }

    // The state lives in the world (WorldState); these read and write the current world's.
    static State World => WorldState<State>.Current;
    static string? _AES_KEY { get => World.key; set => World.key = value; }
    static string? _AES_IV { get => World.iv; set => World.iv = value; }
    static SysAes? _aes_manage { get => World.cipher; set => World.cipher = value; }
    static byte[] _buffer => World.buffer;

    /// <summary>Whether a key and vector are set (configured or read from the settings file).</summary>
    public static bool IsConfigured => _AES_KEY is not null && _AES_IV is not null;

    /// <summary>Sets the key and vector texts (16 ASCII characters each).</summary>
    /// <exception cref="ArgumentException">A text is not 16 ASCII characters.</exception>
    public static void Configure(string key, string iv)
    {
        Check(key, "key");
        Check(iv, "vector");
        _AES_KEY = key;
        _AES_IV = iv;
        _aes_manage?.Dispose();
        _aes_manage = null;
        _prepared_texts.Clear();
    }

    static string DefaultSettingsPath => Path.Combine(Application.DataPath, SETTINGS_FILE);

    /// <summary>Reads the key and vector from the settings file of the built-in resources (or takes the early read of it).</summary>
    /// <exception cref="ContentException">The file is missing or does not hold a valid pair.</exception>
    public static void LoadSettings()
    {
        string path = DefaultSettingsPath;
        if (!TakeEarlyLoad(path)) LoadSettings(path);
    }

    /// <inheritdoc cref="LoadSettings()"/>
    public static void LoadSettings(string path)
    {
        Settings s = ReadSettings(path);
        Configure(s.aesKey, s.aesIv);
    }

    static Settings ReadSettings(string path)
    {
        string text = ContentJson.ReadText(path);
        try
        {
            Settings s = JsonSerializer.Deserialize(text, ContentJsonContext.Default.SaveStoreSettings)
                ?? throw new JsonException("the file holds null");
            Check(s.aesKey, "key");
            Check(s.aesIv, "vector");
            return s;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            throw new ContentException(path, e.Message);
        }
    }

    /// <summary>Drops the key and vector, so that the next use reads the settings file again (tests).</summary>
    internal static void ForgetSettings()
    {
        _AES_KEY = _AES_IV = null;
        _aes_manage?.Dispose();
        _aes_manage = null;
        _prepared_texts.Clear();
    }

    /// <summary>Loads the settings unless a pair is already set.</summary>
    public static void EnsureConfigured()
    {
        if (!IsConfigured) LoadSettings();
    }

    static void Check(string text, string what)
    {
        if (text is null || text.Length != KEY_LENGTH || !Ascii.IsValid(text))
            throw new ArgumentException($"the cipher {what} must be {KEY_LENGTH} ASCII characters");
    }

    /// <summary>Builds the cipher from the configured key.</summary>
    public static void Reset()
    {
        EnsureConfigured();
        Reset(_AES_KEY!);
    }

    /// <summary>Builds the cipher from another key text (the vector stays the configured one).</summary>
    public static void Reset(string key)
    {
        EnsureConfigured();
        Check(key, "key");
        _aes_manage?.Dispose();
        _aes_manage = Build(key, _AES_IV!);
        _prepared_texts.Clear();
    }

    static SysAes Build(string key, string iv)
    {
        var aes = SysAes.Create();
        aes.BlockSize = 128;
        aes.KeySize = 128;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.Key = Encoding.UTF8.GetBytes(key);
        aes.IV = Encoding.UTF8.GetBytes(iv);
        return aes;
    }

    static SysAes Cipher
    {
        get
        {
            // Configuring may bring the cipher made early; otherwise it is built here.
            if (_aes_manage is null) EnsureConfigured();
            if (_aes_manage is null) Reset();
            return _aes_manage!;
        }
    }

    /// <summary>Enciphers <paramref name="bytes"/>; with <paramref name="use_base64"/> answers the UTF-8 bytes of the Base64 text of the ciphertext.</summary>
    public static byte[] Encrypt(byte[] bytes, bool use_base64) => Encrypt(Cipher, bytes, use_base64);

    static byte[] Encrypt(SysAes aes, byte[] bytes, bool use_base64)
    {
        byte[] cipher = aes.EncryptCbc(bytes, aes.IV, PaddingMode.PKCS7);
        return use_base64 ? Encoding.ASCII.GetBytes(Convert.ToBase64String(cipher)) : cipher;
    }

    static string Encrypt(SysAes aes, string text) => Encoding.ASCII.GetString(Encrypt(aes, Encoding.UTF8.GetBytes(text), true));

    /// <summary>Deciphers <paramref name="bytes"/> (first decoding them as Base64 text with <paramref name="use_base64"/>).</summary>
    /// <exception cref="FormatException">Not Base64 text.</exception>
    /// <exception cref="CryptographicException">Not a ciphertext of this key (wrong length or padding).</exception>
    public static byte[] Decrypt(byte[] bytes, bool use_base64)
    {
        byte[] cipher = use_base64 ? Convert.FromBase64String(Encoding.ASCII.GetString(bytes)) : bytes;
        return Decrypt(Cipher, cipher, _buffer);
    }

    static byte[] Decrypt(SysAes aes, byte[] cipher, byte[] buffer)
    {
        using ICryptoTransform decryptor = aes.CreateDecryptor();
        using var input = new MemoryStream(cipher, writable: false);
        using var crypto = new CryptoStream(input, decryptor, CryptoStreamMode.Read);
        using var output = new MemoryStream(cipher.Length);
        int read;
        while ((read = crypto.Read(buffer, 0, buffer.Length)) > 0) output.Write(buffer, 0, read);
        return output.ToArray();
    }

    /// <summary>UTF-8 text in, Base64 text of the ciphertext out.</summary>
    public static string Encrypt(string text)
    {
        SysAes aes = Cipher;  // configures first, which may bring the texts enciphered early
        return _prepared_texts.TryGetValue(text, out string? cipher) ? cipher : Encrypt(aes, text);
    }

    /// <summary>Base64 text of a ciphertext in, the UTF-8 text out.</summary>
    public static string Decrypt(string text) => Encoding.UTF8.GetString(Decrypt(Encoding.ASCII.GetBytes(text), true));

    /// <summary>The key and vector as hexadecimal digits (for tools that check a file independently).</summary>
    internal static (string Key, string Iv) HexPair()
    {
        EnsureConfigured();
        return (Convert.ToHexString(Encoding.UTF8.GetBytes(_AES_KEY!)), Convert.ToHexString(Encoding.UTF8.GetBytes(_AES_IV!)));
    }
}
