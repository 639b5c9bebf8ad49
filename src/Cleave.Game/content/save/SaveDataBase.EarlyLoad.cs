using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Cleave.Engine;

namespace Vetra;

// The start-up's early read of the first record: read and parsed on a worker thread once the
// cipher's early read has the cipher, taken by the first load of that record.
public abstract partial class SaveDataBase
{
    /// <summary>A record read and parsed on a worker thread, with the file bytes it came from.</summary>
    internal sealed class EarlyRecord
    {
        public required Aes.Prepared Cipher;
        public required string File;
        public required byte[] Raw;
        public required SaveDataBase Record;
    }

    static (string path, Type type, Task<EarlyRecord?> read)? _early_record { get => World.earlyRecord; set => World.earlyRecord = value; }

    /// <summary>
    /// Reads the record of a logical name on a worker thread, once the cipher's early read
    /// (<see cref="Aes.BeginEarlyLoad"/>, started first) has the cipher; the first
    /// <see cref="Load{T}"/> of that name takes the record when the file still holds exactly the
    /// bytes read here. Anything that goes wrong here is left to that load, which meets it again
    /// and handles it as ever.
    /// </summary>
    internal static void BeginEarlyLoad<T>(string path) where T : SaveDataBase, new()
    {
        _early_record = null;
        if (Aes.earlyLoad is not { } cipher) return;
        string data_folder = Application.PersistentDataPath;
        _early_record = (path, typeof(T), cipher.ContinueWith(t => ReadEarly<T>(t.Result, data_folder, path),
            CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default));
    }

    static EarlyRecord? ReadEarly<T>(Aes.Prepared cipher, string data_folder, string path) where T : SaveDataBase, new()
    {
        // The record's reader and writer are built first: a missing file is written as a new
        // record right after the load, so they are needed either way.
        JsonTypeInfo<T> info = ContentJson.TypeInfo<T>();
        string file = FilePath(data_folder, path, cipher.Encrypt);
        if (!File.Exists(file)) return null;
        byte[] raw = File.ReadAllBytes(file);
        T record = JsonSerializer.Deserialize(cipher.Decrypt(raw), info) ?? throw new JsonException("the record is null");
        return new EarlyRecord { Cipher = cipher, File = file, Raw = raw, Record = record };
    }

    /// <summary>The record read early for this name, class, file and exactly these bytes with the cipher in use, once; null otherwise.</summary>
    static T? TakeEarly<T>(string path, string file, byte[] raw) where T : SaveDataBase
    {
        if (_early_record is not { } early || early.path != path || early.type != typeof(T)) return null;
        _early_record = null;
        EarlyRecord? read;
        // Whatever failed on the worker (a missing file, a damaged one, a failed cipher) is met
        // again by the load itself, which reports it; here it only means there is nothing to take.
        try { read = early.read.GetAwaiter().GetResult(); }
        catch (Exception) { return null; }
        if (read is null || read.File != file || !Aes.IsConfiguredWith(read.Cipher) || !read.Raw.AsSpan().SequenceEqual(raw)) return null;
        return (T)read.Record;
    }

    /// <summary>The early read of a record in progress, or null (tests wait for it).</summary>
    internal static Task? earlyRecordRead => _early_record?.read;

    /// <summary>Drops a record read early and not taken.</summary>
    internal static void EndEarlyLoad()
    {
        if (_early_record is { } early) early.read.ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
        _early_record = null;
    }
}
