using Cleave.Engine;
using Cleave.Game.Tests.menus;
using Vetra;

namespace Cleave.Game.Tests.options;

/// <summary>
/// The settings in the running game: changes apply at once and are written to the file a moment
/// after the last one, at once when the focus goes, and with the window's place when the
/// application ends; camera shake switched off keeps the camera still.
/// </summary>
public sealed class SettingsHolderTests : IDisposable
{
    readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    static PlayerSettings OnDisk() => PlayerSettingsFile.Load(Application.PersistentDataPath, out _);

    [Fact]
    public void A_slider_dragged_is_written_once_a_moment_after_its_last_change()
    {
        SettingsHolder settings = SettingsHolder.instance;
        _f.Host.RunFor(SettingsHolder.SAVE_DELAY + 0.1f);
        Assert.False(settings.isDirty);
        DateTime before = File.GetLastWriteTimeUtc(PlayerSettingsFile.PathIn(Application.PersistentDataPath));
        for (int i = 1; i <= 10; i++)
        {
            settings.effectVolume = 1f - i * 0.05f;
            _f.Host.Step();
        }
        Assert.Equal(PlayerSettings.DEFAULT_EFFECT_VOLUME, OnDisk().effectVolume);
        Assert.Equal(0.5f, SoundManager.instance.GetPlayer(SoundManager.eAudioClipType.SE).userVolume, 3);
        _f.Host.RunFor(SettingsHolder.SAVE_DELAY + 0.05f);
        Assert.Equal(0.5f, OnDisk().effectVolume, 3);
        Assert.True(File.GetLastWriteTimeUtc(PlayerSettingsFile.PathIn(Application.PersistentDataPath)) >= before);
    }

    [Fact]
    public void Losing_the_focus_writes_a_change_at_once()
    {
        SettingsHolder.instance.cameraShake = false;
        _f.Host.SetFocus(false);
        Assert.False(OnDisk().cameraShake);
    }

    [Fact]
    public void The_end_of_the_application_writes_where_the_window_stood_and_the_full_screen_switch()
    {
        _f.Host.World.Display.WindowPlacement = new WindowPlacement(120, 80, 600, 1000);
        Screen.FullScreen = true;   // as the host sets it when the player presses F11
        _f.Host.Step();
        _f.Host.World.NotifyQuitting();
        PlayerSettings disk = OnDisk();
        Assert.True(disk.fullScreen);
        Assert.Equal((true, 120, 80, 600, 1000), (disk.windowPlaced, disk.windowX, disk.windowY, disk.windowWidth, disk.windowHeight));
    }

    [Fact]
    public void Camera_shake_switched_off_leaves_the_camera_at_rest()
    {
        MainCameraController camera = MainCameraController.instance;
        SettingsHolder.instance.cameraShake = false;
        camera.Shake(0.5f, 0.5f);
        _f.Host.Step(5);
        Assert.False(camera.shaker!.isShake);
        SettingsHolder.instance.cameraShake = true;
        camera.Shake(0.5f, 0.5f);
        _f.Host.Step(2);
        Assert.True(camera.shaker!.isShake);
    }
}
