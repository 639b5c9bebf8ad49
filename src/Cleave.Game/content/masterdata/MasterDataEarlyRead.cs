using Cleave.Engine;
using Cleave.Engine.Content;

namespace Vetra;

/// <summary>
/// Reads and decodes the built-in master-data tables on a worker thread from the start of the
/// game on, while the main thread builds the first scenes; the manager's loading, which fetches
/// the tables over many frames later, takes each decoded table instead of decoding the same text
/// again on the main thread. A table is handed out once and only for exactly the text it was
/// decoded from, so a table that comes from a bundle, or a file that changed in between, is
/// decoded as usual. Tables that fail here are left to the usual path, which reports them.
/// </summary>
static class MasterDataEarlyRead
{
    internal sealed class Entry
    {
        public required Type Table;
        public required string Text;
        public required MasterData_Base Decoded;
    }

    /// <summary>The early read of one world.</summary>
    internal sealed class State
    {
        public Task<List<Entry>>? reading;
    }

    // The state lives in the world (WorldState); this reads and writes the current world's.
    static Task<List<Entry>>? _reading { get => WorldState<State>.Current.reading; set => WorldState<State>.Current.reading = value; }

    /// <summary>Starts reading the tables of <see cref="MasterDataManager.TABLES"/> from the built-in resources (not when the package comes as a bundle file).</summary>
    public static void Begin()
    {
        string folder = Path.Combine(Application.DataPath, MasterDataManager.ASSETBUNDLE_PATH);
        _reading = File.Exists(AssetBundlePath.GetStreamingLoadPath(MasterDataManager.ASSETBUNDLE_PATH))
            ? null
            : Task.Factory.StartNew(() => Read(folder), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    static List<Entry> Read(string folder)
    {
        var entries = new List<Entry>(MasterDataManager.TABLES.Length);
        foreach ((string file, Type table) in MasterDataManager.TABLES)
        {
            string path = Path.Combine(folder, file + ".json");
            try
            {
                // Decoded into text the way a fetched text asset decodes its bytes, so the texts compare equal.
                string text = new TextAsset(file, File.ReadAllBytes(path)).Text;
                entries.Add(new Entry { Table = table, Text = text, Decoded = MasterDataManager.Decode(table, text, path) });
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentException) { }
        }
        return entries;
    }

    /// <summary>
    /// The table decoded early from exactly <paramref name="text"/> (waiting for the worker if it
    /// is still at it), handed out once; null when there is none.
    /// </summary>
    public static MasterData_Base? Take(Type table, string text)
    {
        if (_reading is null) return null;
        List<Entry> entries;
        try { entries = _reading.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            // A fault of the early read only costs the time it saves.
            Log.Warn($"the early read of the master data failed: {e.Message}");
            _reading = null;
            return null;
        }
        int at = entries.FindIndex(e => e.Table == table && string.Equals(e.Text, text, StringComparison.Ordinal));
        if (at < 0) return null;
        MasterData_Base decoded = entries[at].Decoded;
        entries.RemoveAt(at);
        return decoded;
    }

    /// <summary>Drops what was not taken.</summary>
    public static void End() => _reading = null;
}
