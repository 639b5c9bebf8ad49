/*
 * Drives the settings screen with simulated taps inside the running game and checks both the state
 * behind a control and what the control shows. The constructor opens the screen from the title and
 * waits until it takes input, so a test begins on a screen that is ready to be pressed. Tests then
 * press controls by their path under the screen and read back the progress record, the settings
 * holder, the full-screen state or the file on disk. Screen.FullScreen is static and not owned by
 * the fixture, so Dispose sets it back for the tests that follow.
 */
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.UI;
using Cleave.Game.Tests.menus;
using Vetra;

namespace Cleave.Game.Tests.options;

/// <summary>
/// The settings screen of the whole game, operated as a player taps it: every control changes its
/// setting at once, shows the new state, and the change is kept.
/// </summary>
public sealed class SettingsScreenTests : IDisposable
{
    readonly GameFixture _f = new();
    readonly Menu_Settings _settings;

    public SettingsScreenTests()
    {
        _f.Press(_f.Menu<Menu_Title>(ObjectNames.TITLE_MENU), "SettingsButton");
        _settings = _f.Menu<Menu_Settings>(ObjectNames.SETTINGS_MENU);
        // An open menu can still be blocking input, so the wait asks for both; the setup fails if
        // this takes more than 60 frames.
        Assert.True(_f.Host.RunUntil(() => _settings.isOpenWithoutClosing && !_settings.IsBlockInput(), 60));
    }

    public void Dispose()
    {
        Screen.FullScreen = false;
        _f.Dispose();
    }

    static SettingsHolder Settings => SettingsHolder.instance;

    [Fact]
    public void The_music_switch_sets_the_record_s_music_flag_and_saves_the_record()
    {
        Assert.True(_settings.musicSwitch!.isOn);
        _f.Press(_settings, "Panel/Music/Switch");
        // The flag is the inverse of the switch: BGMOff is set when the switch shows off, and
        // cleared when it shows on.
        Assert.True(_f.Save.isOptionFlag(SystemSaveData.eOptionFlag.BGMOff));
        Assert.False(_settings.musicSwitch.isOn);
        // The record on disk says so too.
        SystemSaveData? disk = null;
        // Loads a separate copy from storage, because _f.Save would show the flag even if nothing
        // had been written.
        Co.Run(SaveDataBase.Load<SystemSaveData>(SaveDataHolder.SYSTEM_DATA_NAME, d => disk = d));
        Assert.True(disk!.isOptionFlag(SystemSaveData.eOptionFlag.BGMOff));
        _f.Press(_settings, "Panel/Music/Switch");
        Assert.False(_f.Save.isOptionFlag(SystemSaveData.eOptionFlag.BGMOff));
        Assert.True(_settings.musicSwitch.isOn);
    }

    [Theory]
    [InlineData("Panel/MusicVolume/Slider", 0.25f)]
    [InlineData("Panel/EffectVolume/Slider", 0.8f)]
    public void A_volume_slider_follows_a_tap_along_its_track(string path, float at)
    {
        RectTransform track = _settings.Transform.Find(path + "/Track")!.SceneObject.GetComponent<RectTransform>()!;
        // The point is a fraction of the track's rectangle: (0.25, 0.5) is a quarter along and
        // halfway up, so the slider should then read 0.25. Comparing to two decimals leaves room
        // for rounding.
        _f.Host.Tap(RectTransformUtility.ScreenPointOf(track, new Vector2(at, 0.5f)));
        float value = path.Contains("Music") ? Settings.musicVolume : Settings.effectVolume;
        Assert.Equal(at, value, 2);
    }

    [Fact]
    public void Camera_shake_and_full_screen_switch_their_settings()
    {
        _f.Press(_settings, "Panel/CameraShake/Switch");
        Assert.False(Settings.cameraShake);
        Assert.False(_settings.shakeSwitch!.isOn);
        _f.Press(_settings, "Panel/FullScreen/Switch");
        Assert.True(Screen.FullScreen);
        // The state is checked straight after the press, but the switch is given a frame to show
        // it.
        _f.Host.Step();
        Assert.True(_settings.fullScreenSwitch!.isOn);
        // F11 in the window changes the same state; the screen shows it.
        Screen.FullScreen = false;
        _f.Host.Step(2);
        Assert.False(_settings.fullScreenSwitch.isOn);
    }

    [Fact]
    public void The_language_buttons_switch_the_screens_at_once()
    {
        Text heading = _settings.Transform.Find("Panel/Heading")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal("Settings", heading.Value);
        _f.Press(_settings, "Panel/Language/Choices/Japanese");
        Assert.True(_f.Host.RunUntil(() => heading.Value == "設定", 10));
        Assert.Equal(MessageManager.eLanguage.JP, Settings.language);
        _f.Press(_settings, "Panel/Language/Choices/English");
        Assert.True(_f.Host.RunUntil(() => heading.Value == "Settings", 10));
    }

    [Fact]
    public void Close_writes_the_changes_and_gives_the_title_back()
    {
        _f.Press(_settings, "Panel/CameraShake/Switch");
        _f.Press(_settings, "Panel/Close");
        Assert.True(_f.Host.RunUntil(() => !_settings.isOpen, 60));
        // A fresh load from the file, so the value held in memory by the settings holder cannot
        // satisfy this check.
        Assert.False(PlayerSettingsFile.Load(Application.PersistentDataPath, out _).cameraShake);
        Assert.True(_f.Host.RunUntil(() => !_f.Menu<Menu_Title>(ObjectNames.TITLE_MENU).IsBlockInput(), 10));
    }
}
