/*
 * Checks the camera rig of the running game by starting the controller's routines and reading
 * where the neck, the root and the main camera end up. GameFixture must exist before Rig is read,
 * since Rig looks up the controller's singleton; the field initializer sees to that, and xUnit
 * builds and disposes a new instance for each test. Most tests first run ResetInTween, which
 * straightens the neck for first person.
 */
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Game.Tests.menus;
using Vetra;

namespace Cleave.Game.Tests.stage;

/// <summary>The camera rig as the resource scene lays it out, in the whole game: its sway, boss flight, vignette and death.</summary>
public sealed class ShippedCameraRigTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    static MainCameraController Rig => MainCameraController.instance;

    /// <summary>
    /// The sway turns the neck itself, so a loop still running after ResetInTween would move it off
    /// identity within the 30 extra frames.
    /// </summary>
    [Fact]
    public void On_the_title_the_neck_sways_and_the_sway_stops_with_the_neck_straight_when_play_starts()
    {
        Transform neck = Rig.neck!;
        Quaternion first = neck.LocalRotation;
        _game.Host.Step(60);
        Assert.NotEqual(first, neck.LocalRotation);
        Assert.True(TweenUtility.IsPlaying(Rig.tweens.ToArray(), MainCameraController.IN_LOOP_TWEEN_GROUP));
        Assert.True(_game.RunToEnd(Rig.ResetInTween()));
        Assert.Equal(Quaternion.Identity, neck.LocalRotation);
        _game.Host.Step(30);
        Assert.Equal(Quaternion.Identity, neck.LocalRotation);
    }

    /// <summary>
    /// With the point at z = 60, the eye must stop between z = 50 and 57, at a height of 1 to 2.5.
    /// The way back is compared exactly with the title's own placement, so the tween's start value
    /// and the menu's settings have to agree.
    /// </summary>
    [Fact]
    public void The_boss_flight_takes_the_camera_in_front_of_its_point_and_back_to_the_title_place()
    {
        Assert.NotNull(Rig.beginLevelTween.rootPos);
        Assert.NotNull(Rig.beginLevelTween.mainPos);
        // As a stage starts it: in first person.
        Assert.True(_game.RunToEnd(Rig.ResetInTween()));
        _game.Host.Step(90);
        Vector3 boss = new(0, 0, 60);
        Assert.True(_game.RunToEnd(Rig.BeginLevelMove(boss, false, 0.5f), 120));
        Vector3 eye = Rig.mainCamera!.Transform.Position;
        Assert.InRange(boss.Z - eye.Z, 3f, 10f);
        Assert.InRange(eye.Y, 1f, 2.5f);
        Assert.True(_game.RunToEnd(Rig.BeginLevelMove(boss, true, 0.5f), 120));
        Menu_Title title = _game.Menu<Menu_Title>(Menu_Title.MENU_NAME);
        Assert.Equal(title.cameraSettings!.LookAtPoint.Pos, Rig.Transform.Position);
        Assert.Equal(Vector3.Zero, Rig.mainCamera.Transform.LocalPosition);
    }

    /// <summary>
    /// The flag alone isn't enough: ActiveVignette asks the world which volume is in effect.
    /// </summary>
    [Fact]
    public void The_vignette_is_the_main_camera_s_and_starts_off()
    {
        PostProcessVolume volume = Assert.IsType<PostProcessVolume>(Rig.postProcessVolume);
        Assert.Same(Rig.mainCamera!.SceneObject, volume.SceneObject);
        Assert.Null(PostProcessVolume.ActiveVignette(GameWorld.Current));
        Rig.SetPostProcessVignette(true);
        Assert.Same(volume, PostProcessVolume.ActiveVignette(GameWorld.Current));
        Rig.SetPostProcessVignette(false);
        Assert.Null(PostProcessVolume.ActiveVignette(GameWorld.Current));
    }

    [Fact]
    public void The_death_animation_drops_and_rolls_the_view_and_is_waited_for()
    {
        Assert.True(_game.RunToEnd(Rig.ResetInTween()));
        Transform neck = Rig.neck!;
        Assert.True(_game.RunToEnd(Rig.ProdDeadAnimation(MainCameraController.eDeadAnimationType.Right), 180));
        Assert.True(neck.LocalPosition.Y < -0.5f, $"the view stayed at {neck.LocalPosition}");
        float roll = neck.LocalEulerAngles.Z;
        // The range also fixes the direction: a roll the other way would read as negative or as
        // nearly a full turn, and fail either way.
        Assert.InRange(roll, 30f, 90f);
        Rig.ResetNeckPlacement();
        Assert.Equal(Vector3.Zero, neck.LocalPosition);
    }
}
