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

    /// <summary>Unreadable files kept beside the save: the newest this many, older ones are removed.</summary>
    public const int MAX_KEPT_UNREADABLE = 5;
    /// <summary>What the name of a kept unreadable file adds to the save's name, before its time stamp.</summary>
    public const string UNREADABLE_MARK = ".unreadable-";
    /// <summary>The same for a file that was read only by mending unsound members (the mended record replaces it).</summary>
    public const string MENDED_MARK = ".mended-";

    /// <summary>The store's state in one world: the outcome of the last operation and why it failed, the members mended, the operations in progress, the early read.</summary>
    internal sealed class State
    {
        public eResult result;
        public int loadingCount;
        public string? problem;
        public readonly List<string> mendedMembers = new();
        public (string path, Type type, Task<EarlyRecord?> read)? earlyRecord;
    }

    // The state lives in the world (WorldState); these read and write the current world's.
    static State World => WorldState<State>.Current;
    static eResult _result { get => World.result; set => World.result = value; }
    static int _loading_count { get => World.loadingCount; set => World.loadingCount = value; }
    static string? _problem { get => World.problem; set => World.problem = value; }
    static List<string> _mended_members => World.mendedMembers;

    /// <summary>Outcome of the last file operation of any record.</summary>
    public static eResult result => _result;
    /// <summary>Why the last file operation failed (the file and the cause), or null after a success.</summary>
    public static string? problem => _problem;
    /// <summary>Members of the last record loaded that were unsound and read as the nearest sound value (paths such as "coin_num").</summary>
    public static IReadOnlyList<string> mendedMembers => _mended_members;
    public static bool isSuccess => _result == eResult.Success;
    /// <summary>A file operation is in progress.</summary>
    public static bool isOnSave => _loading_count > 0;

    /// <summary>Records a failed file operation made outside the record's own operations (moving an unreadable file aside).</summary>
    internal static void ReportProblem(string problem)
    {
        _result = eResult.Failed;
        _problem = problem;
    }

    /// <summary>Called between writing the temporary file and replacing the save (tests simulate a crash there).</summary>
    internal static Action<string>? _before_replace;
    /// <summary>Called before a file is moved aside (tests simulate a folder that refuses it).</summary>
    internal static Action<string>? _before_keep_aside;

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
        _problem = null;
        string file = path;
        try
        {
            file = GetFilePath(path);
            _result = WriteFile(file, Aes.Encrypt(JsonSerializer.SerializeToUtf8Bytes(this, info), true));
            if (_result == eResult.FailedCausedNoSpace) _problem = $"{file}: the disk is full";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException or NotSupportedException or JsonException or ContentException or ArgumentException)
        {
            _result = eResult.Failed;
            _problem = $"{file}: {e.Message}";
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
            _problem = $"{path}: no record to write";
            return Empty();
        }
        return data.Save(path);
    }

    static System.Collections.IEnumerator Empty() { yield break; }

    static eResult WriteFile(string file, byte[] content)
    {
        try
        {
            AtomicFile.Write(file, content, () => _before_replace?.Invoke(file));
            return eResult.Success;
        }
        catch (IOException e) when (IsDiskFull(e))
        {
            return eResult.FailedCausedNoSpace;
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
    /// a file that cannot be deciphered or is not a JSON object gives <see cref="eResult.Failed"/>,
    /// <see cref="problem"/> says why, and a default record is handed on. Members of the wrong kind
    /// or out of their type's range do not make the file unreadable: they are read as the nearest
    /// sound value (<see cref="mendedMembers"/> names them).
    /// </summary>
    /// <remarks>With <paramref name="is_override"/> the text is read into <paramref name="into"/> (when given), whose other members keep their values.</remarks>
    /// <exception cref="ContentException">The record's class is missing from <see cref="ContentJsonContext"/>: a fault of the build, so it is thrown, not reported as a failed load.</exception>
    public static System.Collections.IEnumerator Load<T>(string path, Action<T>? out_action, bool is_override = false, T? into = null) where T : SaveDataBase, new()
    {
        JsonTypeInfo<T> info = ContentJson.TypeInfo<T>();
        _mended_members.Clear();
        _problem = null;
        string file;
        try { file = GetFilePath(path); }
        catch (ContentException e) { _result = eResult.Failed; _problem = e.Message; yield break; }
        if (!File.Exists(file))
        {
            _result = eResult.FailedCausedNoData;
            _problem = $"{file}: no such file";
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
                byte[] plain = Decipher(raw);
                try
                {
                    FromBytes(plain, ref loaded, is_override);
                }
                catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
                {
                    // One bad member is mended; text that is no record at all stays unreadable.
                    byte[] mended = SaveRecordMender.Mend(plain, info, _mended_members);
                    if (!into_given) loaded = new();
                    FromBytes(mended, ref loaded, is_override);
                }
                data = loaded;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Security.Cryptography.CryptographicException or JsonException or NotSupportedException or ArgumentException or InvalidOperationException or DecoderFallbackException)
        {
            _result = eResult.Failed;
            _problem = $"{file}: {Cause(e)}";
            _mended_members.Clear();
            data = new();
        }
        try { out_action?.Invoke(data); }
        finally { _loading_count--; }
    }

    static byte[] Decipher(byte[] raw)
    {
        if (raw.Length == 0) throw new FormatException("the file is empty");
        return Aes.Decrypt(raw, true);
    }

    static string Cause(Exception e) => e switch
    {
        FormatException => "not Base64 text (" + e.Message + ")",
        System.Security.Cryptography.CryptographicException => "not a cipher text of this game's key (" + e.Message + ")",
        JsonException or InvalidOperationException or DecoderFallbackException => "not a record (" + e.Message + ")",
        _ => e.Message,
    };

    /// <summary>
    /// Moves the file of a logical name aside, beside it under the save's name + <paramref name="mark"/>
    /// (<see cref="UNREADABLE_MARK"/> or <see cref="MENDED_MARK"/>) + the time (UTC, to the
    /// second), so that a file the game cannot take as it is never lost; only the newest
    /// <see cref="MAX_KEPT_UNREADABLE"/> copies of each mark are kept. Answers the copy's path.
    /// </summary>
    /// <exception cref="IOException">The file could not be moved (it stays where it was).</exception>
    /// <exception cref="UnauthorizedAccessException">The folder does not allow it (the file stays where it was).</exception>
    public static string KeepAside(string path, DateTime utc_now, string mark = UNREADABLE_MARK)
    {
        string file = GetFilePath(path);
        string stamp = utc_now.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        // Later copies of the same second count on from the latest one, so that names keep their order.
        int last = 0;
        foreach (string copy in Kept(file, mark))
        {
            (string copy_stamp, int n) = KeptOrder(Path.GetFileName(copy)[(Path.GetFileName(file) + mark).Length..]);
            if (copy_stamp == stamp) last = Math.Max(last, n);
        }
        string kept = file + mark + stamp + (last == 0 ? "" : "-" + (last + 1));
        for (int n = last + 2; File.Exists(kept) || Directory.Exists(kept); n++) kept = file + mark + stamp + "-" + n;
        _before_keep_aside?.Invoke(file);
        File.Move(file, kept);
        PruneKept(file, mark);
        return kept;
    }

    /// <summary>The copies of one mark kept beside the file of a logical name, oldest first (by the stamp in their names).</summary>
    public static string[] KeptCopies(string path, string mark = UNREADABLE_MARK) => Kept(GetFilePath(path), mark);

    static string[] Kept(string file, string mark)
    {
        string folder = Path.GetDirectoryName(file)!;
        if (!Directory.Exists(folder)) return Array.Empty<string>();
        string prefix = Path.GetFileName(file) + mark;
        return Directory.GetFiles(folder, prefix + "*")
            .Where(f => Path.GetFileName(f).StartsWith(prefix, StringComparison.Ordinal))
            .Select(f => (file: f, order: KeptOrder(Path.GetFileName(f)[prefix.Length..])))
            .OrderBy(k => k.order.stamp, StringComparer.Ordinal).ThenBy(k => k.order.n)
            .Select(k => k.file).ToArray();
    }

    // A copy's place in time: its stamp, then the number of copies made before it in the same second.
    static (string stamp, int n) KeptOrder(string suffix)
    {
        int dash = suffix.LastIndexOf('-');
        return dash > 0 && int.TryParse(suffix.AsSpan(dash + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
            ? (suffix[..dash], n)
            : (suffix, 1);
    }

    static void PruneKept(string file, string mark)
    {
        string[] kept = Kept(file, mark);
        for (int i = 0; i < kept.Length - MAX_KEPT_UNREADABLE; i++) TryDelete(kept[i]);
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

    /// <summary>
    /// Why <paramref name="folder"/> cannot hold the save files, or null when it can: it is made
    /// when missing, and a small file is written into it and removed again.
    /// </summary>
    public static string? FolderProblem(string folder)
    {
        try
        {
            if (File.Exists(folder)) return "it is not a folder";
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}{TEMP_EXTENSION}");
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                stream.WriteByte(0);
                stream.Flush(flushToDisk: true);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }

    /// <summary>Gives nothing while a file operation is in progress.</summary>
    public static System.Collections.IEnumerator WaitSaving()
    {
        while (isOnSave) yield return null;
    }
}
