using System.Text;
using SysAes = System.Security.Cryptography.Aes;

namespace Vetra;

// The start-up's early read of the cipher settings: made on a worker thread while the main thread
// builds the first scenes, taken by the first need of the settings.
public static partial class Aes
{
    /// <summary>The settings, cipher and enciphered texts made on a worker thread by <see cref="BeginEarlyLoad"/>.</summary>
    internal sealed class Prepared
    {
        public required string Key;
        public required string Iv;
        public required SysAes Cipher;
        public required Dictionary<string, string> Texts;

        /// <summary>The Base64 ciphertext of a text, with a cipher of its own (so that it may run on a worker thread while the store uses <see cref="Cipher"/>).</summary>
        public string Encrypt(string text)
        {
            if (Texts.TryGetValue(text, out string? cipher)) return cipher;
            using SysAes aes = Build(Key, Iv);
            return Aes.Encrypt(aes, text);
        }

        /// <summary>Deciphers Base64 ciphertext, with a cipher and buffer of its own.</summary>
        public byte[] Decrypt(byte[] bytes)
        {
            byte[] cipher = Convert.FromBase64String(Encoding.ASCII.GetString(bytes));
            using SysAes aes = Build(Key, Iv);
            return Aes.Decrypt(aes, cipher, new byte[BUFFER_SIZE]);
        }
    }

    static (string path, Task<Prepared> prepare)? _early_load { get => World.earlyLoad; set => World.earlyLoad = value; }
    // Base64 ciphertexts of texts enciphered ahead of use with the current key (cleared when the key changes).
    static Dictionary<string, string> _prepared_texts => World.preparedTexts;

    /// <summary>
    /// Starts reading the settings file of the built-in resources on a worker thread, building the
    /// cipher and enciphering <paramref name="texts"/> (the save names the start-up looks up
    /// first), while the main thread does other work; the first need of the settings
    /// (<see cref="LoadSettings()"/>) takes the result, and <see cref="Encrypt(string)"/> answers
    /// those texts without enciphering them again. <see cref="EndEarlyLoad"/> drops a result that
    /// was not taken.
    /// </summary>
    internal static void BeginEarlyLoad(params string[] texts)
    {
        string path = DefaultSettingsPath;
        _early_load = (path, Task.Run(() => Prepare(path, texts)));
    }

    static Prepared Prepare(string path, string[] texts)
    {
        Settings s = ReadSettings(path);
        SysAes cipher = Build(s.aesKey, s.aesIv);
        var enciphered = new Dictionary<string, string>(texts.Length);
        foreach (string text in texts) enciphered[text] = Encrypt(cipher, text);
        return new Prepared { Key = s.aesKey, Iv = s.aesIv, Cipher = cipher, Texts = enciphered };
    }

    /// <summary>The early read in progress (for work that needs the cipher on a worker thread too), or null.</summary>
    internal static Task<Prepared>? earlyLoad => _early_load?.prepare;

    /// <summary>Whether the store enciphers with the key and vector of <paramref name="prepared"/>.</summary>
    internal static bool IsConfiguredWith(Prepared prepared) => _AES_KEY == prepared.Key && _AES_IV == prepared.Iv;

    /// <summary>Drops the early read, if any (its result, or its failure, is no longer wanted).</summary>
    internal static void EndEarlyLoad()
    {
        if (_early_load is { } early)
            early.prepare.ContinueWith(static t => { if (t.IsFaulted) _ = t.Exception; else t.Result.Cipher.Dispose(); }, TaskScheduler.Default);
        _early_load = null;
    }

    /// <summary>
    /// Takes the early read of <paramref name="path"/> when there is one. A problem with the file
    /// is thrown as the plain read's; any other failure (building the cipher) leaves the settings
    /// to the plain read, so that it shows where it always did.
    /// </summary>
    static bool TakeEarlyLoad(string path)
    {
        if (_early_load is not { } early || early.path != path) return false;
        _early_load = null;
        Prepared prepared;
        try { prepared = early.prepare.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is not ContentException) { return false; }
        Configure(prepared.Key, prepared.Iv);
        _aes_manage = prepared.Cipher;
        foreach ((string text, string cipher) in prepared.Texts) _prepared_texts[text] = cipher;
        return true;
    }
}
