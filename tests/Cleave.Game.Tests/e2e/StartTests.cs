using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;
using Cleave.Game.Tests.menus;
using Vetra;

namespace Cleave.Game.Tests.e2e;

/// <summary>
/// A stage started from the title by a tap and the same stage started directly
/// (<c>--stage N --play-stage</c>) play alike: the same camera path, frame for frame from the
/// start of play, the same shots at the same moments, and the camera riding on the player's
/// camera point all through the run.
/// </summary>
public sealed class StartTests : IDisposable
{
    const int START_UP_FRAMES = 900;
    const int PLAY_FRAMES = 30 * 60; // the first waves of stage 2 and the stretch past its second wave's guns
    const int STAGE_INDEX = 1;

    readonly string _previous_data_folder = Application.PersistentDataPath;
    readonly List<string> _folders = new();
    HeadlessHost? _host;

    public void Dispose()
    {
        _host?.Dispose();
        StageObjectBase.WholeSlowScale = 1f;
        StageObjectBase.SlowMode = eSlowMode.None;
        Application.PersistentDataPath = _previous_data_folder;
        foreach (string f in _folders)
            try { Directory.Delete(f, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>What a frame of play showed: where the camera rig stood, where the view looked, how many shots were in the air.</summary>
    readonly record struct Frame(Vector3 rig, Vector3 forward, Vector3 player, int shots, float offPoint);

    void Launch()
    {
        _host?.Dispose();
        string folder = Path.Combine(Path.GetTempPath(), "cleave-start-" + Guid.NewGuid().ToString("N"));
        _folders.Add(folder);
        Application.PersistentDataPath = folder;
        _host = new HeadlessHost(1080, 1920, 5) { Settle = GameFixture.WaitForCuts };
        GameBoot.Start(_host.World);
    }

    List<Frame> Record()
    {
        Assert.True(_host!.RunUntil(() => ResourcePack.instance?.Rent<Menu_InGame>(Menu_InGame.MENU_NAME) is { IsPlaying: true }, START_UP_FRAMES), "the stage never started");
        Menu_InGame in_game = ResourcePack.instance!.Rent<Menu_InGame>(Menu_InGame.MENU_NAME)!;
        var frames = new List<Frame>();
        for (int i = 0; i < PLAY_FRAMES; i++)
        {
            _host.Step();
            if (in_game.stage?.player is not { } player || Camera.Main is not { } camera) break;
            Transform rig = MainCameraController.instance.Transform;
            // While the stage runs the rig hangs from the player's camera point.
            float off = rig.Parent == player.CameraPoint ? Vector3.Distance(rig.Position, player.CameraPoint!.Position) : -1f;
            frames.Add(new Frame(rig.Position, camera.Transform.Forward, player.Transform.Position,
                SceneObject.FindAll<BulletBase>().Count(b => b is not BulletGroup && b.IsActiveAndEnabled), off));
        }
        return frames;
    }

    [Fact]
    public void A_stage_started_from_the_title_and_started_directly_play_with_the_same_camera_and_timing()
    {
        Launch();
        StageDirectStart.Create(STAGE_INDEX, false); // the stage index only; a person taps the title
        Assert.True(_host!.RunUntil(() => ResourcePack.instance?.Rent<Menu_Title>(Menu_Title.MENU_NAME) is { } t
            && t.isOpenWithoutClosing && !t.IsBlockInput() && FadeManager.IsAvailable() && !FadeManager.instance.IsFade()
            && PartManager.instance.currentExecutePart is Part_Main && !PartManager.instance.isTransiting
            && ResourcePack.instance.Rent<Menu_InGame>(Menu_InGame.MENU_NAME)?.stage is not null, START_UP_FRAMES), "the title never took input");
        Button start = AutoPlayer.FindButton(ResourcePack.instance!.Rent<Menu_Title>(Menu_Title.MENU_NAME)!, AutoPlayer.START_METHOD)!;
        _host.Tap(RectTransformUtility.ScreenPointOf(start.SceneObject.GetComponent<RectTransform>()!));
        List<Frame> tapped = Record();

        Launch();
        StageDirectStart.Create(STAGE_INDEX, true);
        List<Frame> direct = Record();

        Assert.True(tapped.Count > PLAY_FRAMES / 2 && direct.Count > PLAY_FRAMES / 2, $"{tapped.Count} and {direct.Count} frames of play");
        int n = Math.Min(tapped.Count, direct.Count);
        for (int i = 0; i < n; i++)
        {
            Frame a = tapped[i], b = direct[i];
            Assert.True(Vector3.Distance(a.rig, b.rig) < 0.01f, $"frame {i}: the camera stands at {a.rig} after the tap, at {b.rig} started directly");
            Assert.True(Vector3.Dot(a.forward, b.forward) > 0.9999f, $"frame {i}: the view looks along {a.forward} after the tap, {b.forward} started directly");
            Assert.True(Vector3.Distance(a.player, b.player) < 0.01f, $"frame {i}: the player is at {a.player} after the tap, {b.player} started directly");
            Assert.Equal(a.shots, b.shots);
            if (a.offPoint >= 0f) Assert.True(a.offPoint < 0.01f, $"frame {i}: the camera rides {a.offPoint} m off the player's camera point");
        }
        Assert.Contains(tapped, f => f.shots > 0);
        Assert.Contains(tapped, f => f.offPoint >= 0f);
    }
}
