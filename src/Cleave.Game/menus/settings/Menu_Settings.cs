using System.Collections;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;
using Vetra;

/// <summary>
/// The settings screen ("Canvas_Settings"), opened from the title's gear and from the pause
/// screen: the music switch (the progress record's), the music and effect volumes, camera shake,
/// full screen and the language. Every change applies at once and is kept
/// (<see cref="SettingsHolder"/>); the screen shows what the settings hold whenever it is open,
/// so a full-screen switch made with F11 shows too. Close (or Escape) returns to the screen
/// below, which waits for <see cref="MenuBase.WaitClose"/>.
/// </summary>
public sealed class Menu_Settings : MenuBase
{
    /// <summary>Real seconds between two sample effects while the effect volume is dragged.</summary>
    public const float SAMPLE_INTERVAL = 0.25f;

    [SerializeField] Item_Switch? _music_switch = null;
    [SerializeField] Slider? _music_slider = null;
    [SerializeField] Slider? _effect_slider = null;
    [SerializeField] Item_Switch? _shake_switch = null;
    [SerializeField] Item_Switch? _full_screen_switch = null;
    [SerializeField] Image? _english_button = null;
    [SerializeField] Image? _japanese_button = null;
    [SerializeField] Color _selected_color = new(1f, 0.78f, 0.2f, 1f);
    [SerializeField] Color _unselected_color = new(0.33f, 0.36f, 0.5f, 1f);
    float _last_sample = float.NegativeInfinity;
    IEnumerator? _close_co;

    static SettingsHolder Settings => SettingsHolder.instance;

    public Item_Switch? musicSwitch => _music_switch;
    public Slider? musicSlider => _music_slider;
    public Slider? effectSlider => _effect_slider;
    public Item_Switch? shakeSwitch => _shake_switch;
    public Item_Switch? fullScreenSwitch => _full_screen_switch;

    /// <summary>Routine: the widgets set from the settings, then the menu's "in".</summary>
    public override IEnumerator Open()
    {
        if (isOpen) yield break;
        _Refresh();
        SetBlockInput(true);
        yield return base.Open();
        SetBlockInput(false);
    }

    protected override void Update()
    {
        if (isOpenWithoutClosing) _Refresh();
    }

    void _Refresh()
    {
        SettingsHolder s = Settings;
        _music_switch?.SetOn(s.musicOn);
        _shake_switch?.SetOn(s.cameraShake);
        _full_screen_switch?.SetOn(s.fullScreen);
        _music_slider?.SetValueWithoutNotify(s.musicVolume);
        _effect_slider?.SetValueWithoutNotify(s.effectVolume);
        bool english = MessageManager.instance.language == MessageManager.eLanguage.US;
        if (_english_button is not null) _english_button.Color = english ? _selected_color : _unselected_color;
        if (_japanese_button is not null) _japanese_button.Color = english ? _unselected_color : _selected_color;
    }

    public void OnClickMusic() => Settings.musicOn = !Settings.musicOn;

    public void OnMusicVolume(float value) => Settings.musicVolume = value;

    /// <summary>The effect volume; a short slash sounds now and then while it is dragged, at the new volume.</summary>
    public void OnEffectVolume(float value)
    {
        Settings.effectVolume = value;
        if (Time.UnscaledElapsed - _last_sample < SAMPLE_INTERVAL || !SoundManager.IsAvailable()) return;
        _last_sample = Time.UnscaledElapsed;
        SoundManager.instance.PlaySE(GameConstant.eSE.Slash);
    }

    public void OnClickCameraShake() => Settings.cameraShake = !Settings.cameraShake;

    public void OnClickFullScreen() => Settings.fullScreen = !Settings.fullScreen;

    public void OnClickEnglish() => Settings.SetLanguage(MessageManager.eLanguage.US);

    public void OnClickJapanese() => Settings.SetLanguage(MessageManager.eLanguage.JP);

    public void OnClickClose()
    {
        if (Co.IsRun(_close_co)) return;
        _close_co = Co.Run(_CloseScreen());
    }

    IEnumerator _CloseScreen()
    {
        SetBlockInput(true);
        // Written now rather than a moment later: the screen is left, the choices are made.
        if (Settings.isDirty) Settings.SaveNow();
        yield return Close();
        SetBlockInput(false);
    }
}
