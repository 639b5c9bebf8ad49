// content/masterdata/: the twelve master-data tables, their loading and its early read.

using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Cleave.Engine;
using Cleave.Engine.Content;

namespace Vetra;

/// <summary>
/// Loads the twelve master-data tables from the package "AssetBundles/InApp/Parameter" once at
/// start-up and answers <see cref="Get{T}"/> of a table class afterwards. Tables are JSON in both
/// package kinds (built-in resources and bundles). A table that is missing or cannot be decoded
/// is reported as a start-up error naming the file, and loading still ends instead of waiting.
/// </summary>
public sealed class MasterDataManager : SingletonComponent<MasterDataManager>
{
    public const string ASSETBUNDLE_PATH = "AssetBundles/InApp/Parameter";

    /// <summary>The tables in loading order: file name and table class.</summary>
    public static readonly (string File, Type Table)[] TABLES =
    {
        ("stage_table", typeof(MasterData_StageTable)),
        ("skin", typeof(MasterData_Skin)),
        ("fill_box_exp", typeof(MasterData_FillBoxExp)),
        ("fill_box_reward", typeof(MasterData_FillBoxReward)),
        ("slash_effect_id", typeof(MasterData_SlashEffectId)),
        ("chest_room_reward", typeof(MasterData_ChestRoomReward)),
        ("chest_room", typeof(MasterData_ChestRoom)),
        ("parameter_health", typeof(MasterData_ParameterHealth)),
        ("parameter_power", typeof(MasterData_ParameterPower)),
        ("parameter_skill_gauge_speed", typeof(MasterData_ParameterSkillGaugeSpeed)),
        ("parameter_reaction_rate", typeof(MasterData_ParameterReactionRate)),
        ("parameter_offline_earning", typeof(MasterData_ParameterOfflineEarning)),
    };

    static int __LOAD_MAX_COUNT;

    readonly Dictionary<Type, MasterData_Base> _master_data_list = new();
    readonly List<string> _errors = new();
    int _loading_count;
    int _async_count;

    /// <summary>How many tables are fetched at once: processors − 1, at least 1 (fixed on first read).</summary>
    static int _LOAD_MAX_COUNT
    {
        get
        {
            if (__LOAD_MAX_COUNT == 0) __LOAD_MAX_COUNT = Math.Max(1, Environment.ProcessorCount - 1);
            return __LOAD_MAX_COUNT;
        }
    }

    /// <summary>Overrides the fetch bound (tests of a one-core device); 0 returns to the processor rule.</summary>
    internal static void SetLoadMaxCount(int count) => __LOAD_MAX_COUNT = Math.Max(0, count);

    public bool isLoading => _loading_count > 0 || _async_count > 0;

    /// <summary>Keeps a routine waiting while a table is still loading.</summary>
    /// <remarks>Each read gives a new wait object, so that any number of routines can wait at once (the scheduler parks only one waiter per object).</remarks>
    public WaitWhileCondition waitLoading => new(() => isLoading);

    /// <summary>The problems met by the last load, each naming its file.</summary>
    public IReadOnlyList<string> errors => _errors;

    /// <summary>Highest number of table fetches that were in progress at once (tests).</summary>
    internal int peakAsyncCount { get; private set; }

    /// <summary>The stored table of class <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : MasterData_Base =>
        _master_data_list.TryGetValue(typeof(T), out MasterData_Base? t) ? t as T : null;

    /// <summary>The stored table of a class, or null (tests and tools).</summary>
    internal MasterData_Base? Get(Type table) => _master_data_list.GetValueOrDefault(table);

    /// <summary>Stores a table directly (tests and tools).</summary>
    internal void Set(MasterData_Base table) => _master_data_list[table.GetType()] = table;

    /// <summary>Loads all twelve tables (routine; start it in the frame queue and wait for <see cref="waitLoading"/>).</summary>
    public IEnumerator LoadAll()
    {
        _master_data_list.Clear();
        _errors.Clear();
        _async_count++;
        AssetBundleLoader loader = AssetBundleLoader.Create(ASSETBUNDLE_PATH);
        while (loader.keepWaiting) yield return null;
        _async_count--;
        foreach ((string file, Type table) in TABLES)
        {
            _loading_count++;
            Read(table, loader, file, true);
        }
        while (_loading_count > 0 || _async_count > 0) yield return null;
        MasterDataEarlyRead.End();
        loader.Dispose();
        GC.Collect();
    }

    /// <summary>Loads one table alone (the registry is cleared first).</summary>
    public IEnumerator Load<T>(string file_name, bool is_append) where T : MasterData_Base => _Load(typeof(T), file_name, is_append);

    IEnumerator _Load(Type table, string file_name, bool is_append)
    {
        _master_data_list.Clear();
        _errors.Clear();
        _async_count++;
        AssetBundleLoader loader = AssetBundleLoader.Create(ASSETBUNDLE_PATH);
        while (loader.keepWaiting) yield return null;
        _async_count--;
        _loading_count++;
        Read(table, loader, file_name, is_append);
        while (_loading_count > 0 || _async_count > 0) yield return null;
        loader.Dispose();
    }

    /// <summary>Starts the reader of the package's kind on this component's own routine runner.</summary>
    public void Read<T>(AssetBundleLoader loader, string file_name, bool is_append) where T : MasterData_Base =>
        Read(typeof(T), loader, file_name, is_append);

    void Read(Type table, AssetBundleLoader loader, string file_name, bool is_append) =>
        this.StartRoutine(loader.isAssetBundle ? ReadBinary(table, loader, file_name, is_append) : ReadJson(table, loader, file_name, is_append));

    // Bundles carry the same JSON form: the field layout is the one of the built-in files.
    IEnumerator ReadBinary(Type table, AssetBundleLoader loader, string file_name, bool is_append) =>
        ReadJson(table, loader, file_name, is_append);

    IEnumerator ReadJson(Type table, AssetBundleLoader loader, string file_name, bool is_append)
    {
        while (_async_count >= _LOAD_MAX_COUNT) yield return null;
        _async_count++;
        peakAsyncCount = Math.Max(peakAsyncCount, _async_count);
        TextAsset? asset = null;
        string? fetch_error = null;
        yield return loader.LoadAssetRoutine<TextAsset>(file_name, a => asset = a, e => fetch_error = e);
        string source = (loader.isAssetBundle ? AssetBundlePath.GetStreamingLoadPath(loader.assetbundle_path) : loader.assetbundle_path) + "/" + file_name;
        try
        {
            if (asset is null) throw new ContentException(source, fetch_error is null ? "not found" : Problem(fetch_error));
            string text = asset.Text;
            Store(MasterDataEarlyRead.Take(table, text) ?? Decode(table, text, source), is_append);
        }
        catch (ContentException e)
        {
            _errors.Add(e.Message);
            StartupError.Report(e.Message);
        }
        finally
        {
            _async_count--;
            _loading_count--;
        }
    }

    static string Problem(string error)
    {
        int colon = error.IndexOf(": ", StringComparison.Ordinal);
        return colon >= 0 ? error[(colon + 2)..] : error;
    }

    void Store(MasterData_Base data, bool is_append)
    {
        Type type = data.GetType();
        if (!_master_data_list.TryGetValue(type, out MasterData_Base? stored)) _master_data_list.Add(type, data);
        else if (is_append) stored.Append(data);
        else _master_data_list[type] = data;
    }

    /// <summary>
    /// Decodes the JSON form of a table: one object whose member named as the table's array
    /// field holds the records.
    /// </summary>
    /// <exception cref="ContentException">The text is not such a table, or the class is not a table listed in <see cref="ContentJsonContext"/>; the message names <paramref name="source"/>.</exception>
    public static MasterData_Base Decode(Type table, string json, string source)
    {
        JsonTypeInfo info = ContentJson.TypeInfo(table, source);
        if (info.CreateObject?.Invoke() is not MasterData_Base empty)
            throw new ContentException(source, $"{table.FullName} is not a master-data table class");
        try
        {
            using (JsonDocument doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
            {
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                    throw new ContentException(source, "the table is not a JSON object");
                if (!doc.RootElement.TryGetProperty(empty.ArrayName, out JsonElement array) || array.ValueKind != JsonValueKind.Array)
                    throw new ContentException(source, $"no \"{empty.ArrayName}\" array");
                foreach (JsonElement record in array.EnumerateArray())
                    if (record.ValueKind != JsonValueKind.Object)
                        throw new ContentException(source, $"a record of \"{empty.ArrayName}\" is not an object");
            }
            return (MasterData_Base?)JsonSerializer.Deserialize(json, info)
                ?? throw new ContentException(source, "the table is null");
        }
        // A lone surrogate escape in a string (\ud800) is refused with an InvalidOperationException.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw new ContentException(source, e.Message);
        }
    }

    /// <summary>Decodes the JSON form of a table of class <typeparamref name="T"/>.</summary>
    public static T Decode<T>(string json, string source) where T : MasterData_Base => (T)Decode(typeof(T), json, source);
}
