// content/message/: the message catalogue and its control codes.

using System.Collections;
using System.Globalization;
using Cleave.Engine;
using Cleave.Engine.Content;

namespace Vetra;

/// <summary>
/// The numbered catalogue of interface texts of one language, loaded from the package
/// "AssetBundles/InApp/Message" at start-up, and the two placeholder stores: user entries are
/// used up by the first fetch that replaces them, global entries stay. A catalogue that is
/// missing or holds no message is a start-up error naming the file; a number the game asks for
/// that the catalogue lacks (a catalogue cut short, a line lost) shows blank, as ever, and is
/// named on the console once.
/// </summary>
public sealed class MessageManager : Behaviour
{
    public enum eLanguage
    {
        JP = 0,
        US = 1,
        KO = 2,
        TW = 3,
        Max = 4,
    }

    public enum eResourceType
    {
        Text = 0,
        Max = 1,
    }

    public const string RESOURCES_PATH = "AssetBundles/InApp/Message";
    const string TEXT_FILE_SUFFIX = "msg_text";

    static MessageManager? _instance;

    eLanguage _language = eLanguage.JP;
    readonly Dictionary<int, string> _message_table = new();
    readonly ControlCodeStore _user_control_code = new();
    readonly ControlCodeStore _global_control_code = new();
    int _loading_count;
    string _source = RESOURCES_PATH;
    readonly HashSet<int> _missing_told = new();

    /// <summary>The live catalogue; made on a scene object named "MessageManager" when there is none.</summary>
    public static MessageManager instance
    {
        get
        {
            if (IsLive(_instance) || WorldInstances.Live(ref _instance) is not null) return _instance!;
            MessageManager? found = SceneObject.FindFirst<MessageManager>();
            _instance = IsLive(found) ? found : new SceneObject("MessageManager").AddComponent<MessageManager>();
            return _instance!;
        }
    }

    public static bool IsAvailable() => IsLive(_instance) || WorldInstances.Live(ref _instance) is not null;

    static bool IsLive(MessageManager? m) => m is not null && m.IsAlive && m.SceneObject.World == GameWorld.Current;

    public eLanguage language { get => _language; set => _language = value; }
    public ControlCodeStore userControlCode => _user_control_code;
    public ControlCodeStore globalControlCode => _global_control_code;
    public bool isLoading => _loading_count > 0;
    /// <remarks>Each read gives a new wait object, so that any number of routines can wait at once (the scheduler parks only one waiter per object).</remarks>
    public WaitWhileCondition waitLoading => new(() => isLoading);
    /// <summary>Number of messages in the table.</summary>
    public int count => _message_table.Count;

    protected override void Awake()
    {
        if (IsAvailable() && _instance != this)
        {
            SceneObject.DestroyImmediate(this);
            return;
        }
        WorldInstances.Register(ref _instance, this);
    }

    public static string GetLanguageCode(eLanguage language_type) => language_type switch
    {
        eLanguage.JP => "JP",
        eLanguage.US => "US",
        eLanguage.KO => "KO",
        eLanguage.TW => "TW",
        _ => "",
    };

    public static string GetResourceFileName(eLanguage language_type, eResourceType resource_type) =>
        resource_type == eResourceType.Text ? GetLanguageCode(language_type) + "_" + TEXT_FILE_SUFFIX : "";

    /// <summary>Empties the table and starts loading the catalogue of the current language (frame queue).</summary>
    public void LoadAll()
    {
        Clear();
        Co.Run(Load(eResourceType.Text));
    }

    /// <summary>Loads one catalogue of the current language into the table.</summary>
    public IEnumerator Load(eResourceType resource_type)
    {
        string file_name = GetResourceFileName(_language, resource_type);
        _loading_count++;
        AssetBundleLoader loader = AssetBundleLoader.Create(RESOURCES_PATH);
        while (loader.keepWaiting) yield return null;
        TextAsset? asset = null;
        string? error = null;
        yield return loader.LoadAssetRoutine<TextAsset>(file_name, a => asset = a, e => error = e);
        _loading_count--;
        string source = RESOURCES_PATH + "/" + file_name;
        _source = source;
        if (asset is null) StartupError.Report($"{source}: {(error is null ? "not found" : "not readable (" + error + ")")}");
        else if (AddTable(asset.Text) == 0 && _message_table.Count == 0) StartupError.Report($"{source}: holds no message (lines are number|text)");
        loader.Dispose();
    }

    /// <summary>Adds the lines of a catalogue text; numbers already present keep their text. Answers the number of messages added.</summary>
    public int AddTable(string resource)
    {
        int added = 0;
        foreach (string line in resource.Split('\n'))
        {
            string[] fields = line.Split('|');
            if (!int.TryParse(fields[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) continue;
            string message = fields.Length > 1 ? string.Join("\n", fields, 1, fields.Length - 1) : "";
            if (_message_table.TryAdd(id, message)) added++;
        }
        return added;
    }

    public void Clear()
    {
        _message_table.Clear();
        _missing_told.Clear();
    }

    /// <summary>Raised when <see cref="SwitchLanguage"/> has put a new catalogue in place; menus that write catalogue texts in code write them again.</summary>
    public event Action? languageChanged;

    /// <summary>
    /// Routine: reads the catalogue of <paramref name="language_type"/> and puts it in place of the
    /// current one in one step (screens never see an empty table meanwhile), then shows it on
    /// every <see cref="SimpleMessage"/> of the loaded scenes, shown or not, and raises
    /// <see cref="languageChanged"/>. A catalogue that cannot be read leaves the current one and
    /// its language as they were.
    /// </summary>
    public IEnumerator SwitchLanguage(eLanguage language_type)
    {
        string file_name = GetResourceFileName(language_type, eResourceType.Text);
        _loading_count++;
        AssetBundleLoader loader = AssetBundleLoader.Create(RESOURCES_PATH);
        while (loader.keepWaiting) yield return null;
        TextAsset? asset = null;
        yield return loader.LoadAssetRoutine<TextAsset>(file_name, a => asset = a, _ => { });
        _loading_count--;
        loader.Dispose();
        if (asset is null) yield break;
        var previous = new Dictionary<int, string>(_message_table);
        _message_table.Clear();
        if (AddTable(asset.Text) == 0)
        {
            foreach (var (id, text) in previous) _message_table[id] = text;
            yield break;
        }
        _language = language_type;
        foreach (Scene scene in GameWorld.Current.Scenes)
            foreach (SceneObject root in scene.RootObjects)
                foreach (SimpleMessage message in root.GetComponentsInChildren<SimpleMessage>(includeInactive: true))
                    message.Refresh();
        languageChanged?.Invoke();
    }

    /// <summary>The text of the number (empty when unknown); with replacement, user entries first (used up), then global ones.</summary>
    public string GetMessage(int message_id, bool is_replace_control_code = true)
    {
        if (!_message_table.TryGetValue(message_id, out string? message))
        {
            // Numbers below 0 mean "no text" on purpose; others are a gap in the catalogue.
            if (message_id >= 0 && _message_table.Count > 0 && !isLoading && _missing_told.Add(message_id))
                Log.Warn($"{_source}: no message {message_id}; it shows blank (is the catalogue cut short?)");
            return "";
        }
        if (!is_replace_control_code) return message;
        message = _user_control_code.Replace(message, true);
        return _global_control_code.Replace(message, false);
    }
}
