// The player's own settings beside the progress record: the settings file, the settings screen,
// the pause screen, the music and keyboard control of the menus. Rules of play never read these;
// they only change how the game sounds, looks and is steered.

using Vetra;

/// <summary>
/// The player's settings that are not part of the progress record: the volumes, camera shake, the
/// language, full screen and where the window stands. The switches of the progress record
/// (music off, vibration off) stay in the record. Kept in <see cref="PlayerSettingsFile.FILE_NAME"/>
/// in the data folder, members named as the fields; <see cref="Mend"/> makes any values sound.
/// </summary>
[Serializable]
public sealed class PlayerSettings
{
    public const float DEFAULT_MUSIC_VOLUME = 0.7f;
    public const float DEFAULT_EFFECT_VOLUME = 1f;
    /// <summary>The smallest window side kept (pixels); a smaller remembered window is forgotten.</summary>
    public const int MIN_WINDOW_SIDE = 135;
    public const int MAX_WINDOW_SIDE = 16384;

    /// <summary>Music volume 0 … 1 (music also needs the record's switch on).</summary>
    public float musicVolume = DEFAULT_MUSIC_VOLUME;
    /// <summary>Sound-effect volume 0 … 1.</summary>
    public float effectVolume = DEFAULT_EFFECT_VOLUME;
    /// <summary>Whether hits and blows shake the camera (off for players who get motion-sick).</summary>
    public bool cameraShake = true;
    /// <summary>The catalogue's language code ("US", "JP"); empty until the first start has chosen one.</summary>
    public string language = "";
    public bool fullScreen;
    /// <summary>Whether the window's place below is known.</summary>
    public bool windowPlaced;
    /// <summary>The window's top left corner on the desktop and its size, in pixels at normal density.</summary>
    public int windowX, windowY, windowWidth, windowHeight;

    /// <summary>The languages the game ships a catalogue for, in the order the settings screen offers them.</summary>
    public static readonly MessageManager.eLanguage[] LANGUAGES = { MessageManager.eLanguage.US, MessageManager.eLanguage.JP };

    /// <summary>The shipped language of a code ("US", "JP"; exact case), or false.</summary>
    public static bool TryParseLanguage(string? code, out MessageManager.eLanguage language)
    {
        foreach (MessageManager.eLanguage l in LANGUAGES)
            if (MessageManager.GetLanguageCode(l) == code) { language = l; return true; }
        language = MessageManager.eLanguage.US;
        return false;
    }

    /// <summary>Puts every value into its range: volumes 0 … 1 (a value that is not a number becomes the default), an unknown language is forgotten, a window too small or too large is forgotten.</summary>
    public PlayerSettings Mend()
    {
        musicVolume = float.IsFinite(musicVolume) ? Math.Clamp(musicVolume, 0f, 1f) : DEFAULT_MUSIC_VOLUME;
        effectVolume = float.IsFinite(effectVolume) ? Math.Clamp(effectVolume, 0f, 1f) : DEFAULT_EFFECT_VOLUME;
        language ??= "";
        if (language.Length > 0 && !TryParseLanguage(language, out _)) language = "";
        if (windowPlaced && (windowWidth is < MIN_WINDOW_SIDE or > MAX_WINDOW_SIDE || windowHeight is < MIN_WINDOW_SIDE or > MAX_WINDOW_SIDE))
            windowPlaced = false;
        if (!windowPlaced) windowX = windowY = windowWidth = windowHeight = 0;
        return this;
    }

    public PlayerSettings Copy() => (PlayerSettings)MemberwiseClone();
}
