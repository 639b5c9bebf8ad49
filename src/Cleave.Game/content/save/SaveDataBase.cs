using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Cleave.Engine;

namespace Vetra;

/// <summary>
/// Base of a save record and the store's file operations. A record is written as the Base64
/// text of the AES ciphertext of its compact JSON (members as the fields, in declared order),
/// under the file name "m" + the enciphered logical name + ".dat" in the persistent-data folder.
/// A write goes to a temporary file in the same folder, is flushed to disk and then replaces the
/// old file in one step, so that a crash never leaves a broken save behind.
/// </summary>
[Serializable]
public abstract partial class SaveDataBase
{
    public enum eResult
    {
        Success = 0,
        Failed = 1,
        FailedCausedNoData = 2,
        FailedCausedNoSpace = 3,
        FailedCausedBroken = 4,
    }

    const string FILE_PREFIX = "m";
    const string FILE_EXTENSION = ".dat";
    const string TEMP_EXTENSION = ".tmp";

    /// <summary>The store's state in one world: the outcome of the last operation, the operations in progress, the early read.</summary>
    internal sealed class State
    {
        public eResult result;
        public int loadingCount;
        public (string path, Type type, Task<EarlyRecord?> read)? earlyRecord;
    }

    // The state lives in the world (WorldState); these read and write the current world's.
    static State World => WorldState<State>.Current;
    static eResult _result { get => World.result; set => World.result = value; }
    static int _loading_count { get => World.loadingCount; set => World.loadingCount = value; }

    /// <summary>Outcome of the last file operation of any record.</summary>
    public static eResult result => _result;
    public static bool isSuccess => _result == eResult.Success;
    /// <summary>A file operation is in progress.</summary>
    public static bool isOnSave => _loading_count > 0;

    /// <summary>Called between writing the temporary file and replacing the save (tests simulate a crash there).</summary>
    internal static Action<string>? _before_replace;

    /// <summary>Whether the save file of the logical name exists.</summary>
    public static bool FileExists(string path) => File.Exists(GetFilePath(path));

    /// <summary>
    /// The file of a logical name: only its last component is enciphered, so "system" becomes
    /// the persistent-data folder + "/m" + Base64(AES("system")) + ".dat".
    /// </summary>
    public static string GetFilePath(string path) => FilePath(Application.PersistentDataPath, path, Aes.Encrypt);

    static string FilePath(string data_folder, string path, Func<string, string> encrypt)
    {
        string full = Path.Combine(data_folder, path + FILE_EXTENSION);
        string folder = Path.GetDirectoryName(full) ?? data_folder;
        string name = Path.GetFileNameWithoutExtension(full);
        return Path.Combine(folder, FILE_PREFIX + encrypt(name) + FILE_EXTENSION);
    }

    /// <summary>The record's compact JSON as UTF-8 bytes.</summary>
    /// <exception cref="ContentException">The record's class has no compiled writer (it is missing from <see cref="ContentJsonContext"/>).</exception>
    public byte[] ToBytes() => JsonSerializer.SerializeToUtf8Bytes(this, ContentJson.TypeInfo(GetType()));

    /// <summary>
    /// Parses UTF-8 JSON into a new <typeparamref name="T"/>, or into <paramref name="data"/> when
    /// <paramref name="is_override"/> (members missing from the text keep the record's values).
    /// </summary>
    /// <exception cref="JsonException">The text is not a record of the class.</exception>
    /// <exception cref="ContentException">The class has no compiled reader (it is missing from <see cref="ContentJsonContext"/>).</exception>
    public static void FromBytes<T>(byte[] bytes, ref T data, bool is_override) where T : SaveDataBase, new()
    {
        JsonTypeInfo<T> info = ContentJson.TypeInfo<T>();
        T parsed = JsonSerializer.Deserialize(bytes, info) ?? throw new JsonException("the record is null");
        if (!is_override || data is null)
        {
            data = parsed;
            return;
        }
        // Only the members the text names are taken over; the record keeps the others.
        using JsonDocument doc = JsonDocument.Parse(bytes);
        foreach (JsonProperty member in doc.RootElement.EnumerateObject())
        {
            JsonPropertyInfo? written = Member(info, member.Name);
            if (written?.Get is null || written.Set is null) continue;
            written.Set(data, written.Get(parsed));
        }
    }

    static JsonPropertyInfo? Member(JsonTypeInfo info, string name)
    {
        foreach (JsonPropertyInfo p in info.Properties)
            if (p.Name == name) return p;
        return null;
    }

    /// <summary>Writes the record to its file (completes within its first step).</summary>
    /// <exception cref="ContentException">The record's class is missing from <see cref="ContentJsonContext"/>: a fault of the build, so it is thrown, not reported as a failed save.</exception>
    public System.Collections.IEnumerator Save(string path)
    {
        JsonTypeInfo info = ContentJson.TypeInfo(GetType());
        _loading_count++;
        _result = eResult.Success;
        try
        {
            _result = WriteFile(GetFilePath(path), Aes.Encrypt(JsonSerializer.SerializeToUtf8Bytes(this, info), true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException or NotSupportedException or JsonException or ContentException or ArgumentException)
        {
            _result = eResult.Failed;
        }
        finally
        {
            _loading_count--;
        }
        yield break;
    }

    /// <summary>Writes a missing record: the result is <see cref="eResult.FailedCausedNoData"/>.</summary>
    public static System.Collections.IEnumerator Save(SaveDataBase? data, string path)
    {
        if (data is null)
        {
            _result = eResult.FailedCausedNoData;
            return Empty();
        }
        return data.Save(path);
    }

    static System.Collections.IEnumerator Empty() { yield break; }

    static eResult WriteFile(string file, byte[] content)
    {
        string folder = Path.GetDirectoryName(file)!;
        Directory.CreateDirectory(folder);
        string temp = file + TEMP_EXTENSION;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            _before_replace?.Invoke(file);
            File.Move(temp, file, overwrite: true);
            return eResult.Success;
        }
        catch (IOException e) when (IsDiskFull(e))
        {
            TryDelete(temp);
            return eResult.FailedCausedNoSpace;
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    static bool IsDiskFull(IOException e)
    {
        const int ENOSPC = 28, ERROR_DISK_FULL = 0x70, ERROR_HANDLE_DISK_FULL = 0x27;
        int code = e.HResult & 0xFFFF;
        return code is ENOSPC or ERROR_DISK_FULL or ERROR_HANDLE_DISK_FULL;
    }

    static void TryDelete(string file)
    {
        try { if (File.Exists(file)) File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Reads the record of a logical name. Without a file the result is
    /// <see cref="eResult.FailedCausedNoData"/> and <paramref name="out_action"/> is not called;
    /// a file that cannot be decoded gives <see cref="eResult.Failed"/> and a default record.
    /// </summary>
    /// <remarks>With <paramref name="is_override"/> the text is read into <paramref name="into"/> (when given), whose other members keep their values.</remarks>
    /// <exception cref="ContentException">The record's class is missing from <see cref="ContentJsonContext"/>: a fault of the build, so it is thrown, not reported as a failed load.</exception>
    public static System.Collections.IEnumerator Load<T>(string path, Action<T>? out_action, bool is_override = false, T? into = null) where T : SaveDataBase, new()
    {
        _ = ContentJson.TypeInfo<T>();
        string file;
        try { file = GetFilePath(path); }
        catch (ContentException) { _result = eResult.Failed; yield break; }
        if (!File.Exists(file))
        {
            _result = eResult.FailedCausedNoData;
            yield break;
        }
        _loading_count++;
        _result = eResult.Success;
        T data = new();
        try
        {
            byte[] raw = File.ReadAllBytes(file);
            bool into_given = is_override && into is not null;
            if (!into_given && TakeEarly<T>(path, file, raw) is { } early)
            {
                data = early;
            }
            else
            {
                T loaded = into_given ? into! : new();
                FromBytes(Aes.Decrypt(raw, true), ref loaded, is_override);
                data = loaded;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Security.Cryptography.CryptographicException or JsonException or NotSupportedException or ArgumentException or InvalidOperationException or DecoderFallbackException)
        {
            _result = eResult.Failed;
        }
        try { out_action?.Invoke(data); }
        finally { _loading_count--; }
    }

    /// <summary>Deletes the file of a logical name.</summary>
    public static System.Collections.IEnumerator FileDelete(string path)
    {
        string file;
        try { file = GetFilePath(path); }
        catch (ContentException) { _result = eResult.Failed; yield break; }
        if (!File.Exists(file))
        {
            _result = eResult.FailedCausedNoData;
            yield break;
        }
        _loading_count++;
        _result = eResult.Success;
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _result = eResult.Failed; }
        finally { _loading_count--; }
    }

    /// <summary>Gives nothing while a file operation is in progress.</summary>
    public static System.Collections.IEnumerator WaitSaving()
    {
        while (isOnSave) yield return null;
    }
}
