using Cleave.Engine;
using Vetra;

/// <summary>
/// The player's settings in the running game. Made when first asked for (the logo part asks for
/// the language), it reads the settings file; until the player chooses a language, the game
/// speaks the system's (<see cref="SystemLocale"/>). Every frame it
/// applies the volumes to the sound manager (music silent while the progress record's music switch
/// is off) and notes a full-screen switch made with F11. A change is written to the file a moment
/// after the last one (dragging a slider writes once), and at once when the application loses the
/// focus or ends, together with where the window stands.
/// </summary>
public sealed class SettingsHolder : SingletonComponent<SettingsHolder>
{
    public const float SAVE_DELAY = 0.4f; // real seconds from the last change to the write

    PlayerSettings _settings = new();
    MessageManager.eLanguage _system_language = MessageManager.eLanguage.US;
    bool _dirty;
    float _since_change;
    bool _seen_full_screen;
    string? _reported;

    /// <summary>Raised after any setting changed (also the music switch and the language).</summary>
    public event Action? changed;

    /// <summary>A copy of the settings as they stand.</summary>
    public PlayerSettings current => _settings.Copy();

    /// <summary>Whether a change waits to be written.</summary>
    public bool isDirty => _dirty;

    protected override void OnAwake()
    {
        _settings = PlayerSettingsFile.Load(out string? problem);
        if (problem is not null) _Report("the settings could not be read, the defaults are used: " + problem);
        _system_language = SystemLocale.Language();
        _seen_full_screen = Screen.FullScreen;
    }

    /// <summary>
    /// The player's language: the one chosen in the settings, or until one is chosen the system's
    /// (the game shows it unless the host chose another for the run).
    /// </summary>
    public MessageManager.eLanguage language =>
        PlayerSettings.TryParseLanguage(_settings.language, out MessageManager.eLanguage l) ? l : _system_language;

    /// <summary>Switches every screen to <paramref name="value"/> at once (the catalogue is read in the frames that follow) and keeps it.</summary>
    public void SetLanguage(MessageManager.eLanguage value)
    {
        string code = MessageManager.GetLanguageCode(value);
        if (!PlayerSettings.TryParseLanguage(code, out _)) return;
        // The screens may speak another language than the settings' for this run (--language).
        bool shown = MessageManager.instance.language == value;
        if (!shown) Co.Run(MessageManager.instance.SwitchLanguage(value));
        if (code == _settings.language) return;
        _settings.language = code;
        _MarkChanged();
    }

    public float musicVolume
    {
        get => _settings.musicVolume;
        set { _settings.musicVolume = value; _settings.Mend(); _MarkChanged(); }
    }

    public float effectVolume
    {
        get => _settings.effectVolume;
        set { _settings.effectVolume = value; _settings.Mend(); _MarkChanged(); }
    }

    /// <summary>Whether hits shake the camera.</summary>
    public bool cameraShake
    {
        get => _settings.cameraShake;
        set { _settings.cameraShake = value; _MarkChanged(); }
    }

    /// <summary>The progress record's music switch (its <c>BGMOff</c> flag, saved with the record).</summary>
    public bool musicOn
    {
        get => !(SaveDataHolder.IsAvailable() && SaveDataHolder.instance.system_data.isOptionFlag(SystemSaveData.eOptionFlag.BGMOff));
        set
        {
            if (value == musicOn) return;
            SaveDataHolder.instance.system_data.setOptionFlag(SystemSaveData.eOptionFlag.BGMOff, !value);
            SaveDataHolder.instance.SystemSave();
            _Apply();
            changed?.Invoke();
        }
    }

    /// <summary>Whether the window fills the screen (the host switches when it is set).</summary>
    public bool fullScreen
    {
        get => Screen.FullScreen;
        set
        {
            if (value == Screen.FullScreen) return;
            Screen.FullScreen = value;
            _NoteFullScreen();
        }
    }

    /// <summary>Whether camera shake is allowed now (true when there are no settings in this world).</summary>
    public static bool IsCameraShakeOn() => !IsAvailable() || instance.cameraShake;

    protected override void Update()
    {
        _Apply();
        if (Screen.FullScreen != _seen_full_screen) _NoteFullScreen();
        if (!_dirty) return;
        _since_change += Time.UnscaledDeltaTime;
        if (_since_change >= SAVE_DELAY) SaveNow();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus && _dirty) SaveNow();
    }

    protected override void OnApplicationQuit()
    {
        // The host reports the place only while the window is not full screen: the last one is the one to open at.
        if (SceneObject.World.Display.WindowPlacement is { } place)
        {
            var before = (_settings.windowPlaced, _settings.windowX, _settings.windowY, _settings.windowWidth, _settings.windowHeight);
            _settings.windowPlaced = true;
            (_settings.windowX, _settings.windowY, _settings.windowWidth, _settings.windowHeight) = (place.X, place.Y, place.Width, place.Height);
            _settings.Mend();
            if (before != (_settings.windowPlaced, _settings.windowX, _settings.windowY, _settings.windowWidth, _settings.windowHeight)) _dirty = true;
        }
        if (_dirty) SaveNow();
    }

    /// <summary>Writes the settings now (not after a start-up error); a failure is reported on the log (once per reason) and the write is tried again at the next change.</summary>
    public void SaveNow()
    {
        // A start-up stopped by broken content leaves the data folder as it found it.
        if (StartupError.HasError) return;
        _dirty = false;
        _since_change = 0f;
        if (PlayerSettingsFile.Save(Application.PersistentDataPath, _settings) is { } problem)
            _Report("the settings could not be written: " + problem);
    }

    void _NoteFullScreen()
    {
        _seen_full_screen = Screen.FullScreen;
        if (_settings.fullScreen == _seen_full_screen) return;
        _settings.fullScreen = _seen_full_screen;
        _MarkChanged();
    }

    void _MarkChanged()
    {
        _dirty = true;
        _since_change = 0f;
        _Apply();
        changed?.Invoke();
    }

    /// <summary>The volumes into the sound manager's players.</summary>
    void _Apply()
    {
        if (!SoundManager.IsAvailable()) return;
        SoundManager sound = SoundManager.instance;
        sound.GetPlayer(SoundManager.eAudioClipType.BGM).userVolume = musicOn ? _settings.musicVolume : 0f;
        sound.GetPlayer(SoundManager.eAudioClipType.SE).userVolume = _settings.effectVolume;
        sound.GetPlayer(SoundManager.eAudioClipType.Voice).userVolume = _settings.effectVolume;
    }

    void _Report(string message)
    {
        if (message == _reported) return;
        _reported = message;
        Log.Warn(message);
    }
}
