/*
 * Checks the overlay that marks where a bullet struck the player, on a small scene built by hand.
 * The constructor builds a canvas, an overlay with one marker below it and a camera, then
 * registers the overlay with the Cleaner and sets it up. The tests call PlayDamage with a world
 * position and read the marker's visibility and screen position. Tearing the overlay down, or the
 * end of the marker's flash, must hide the marker again.
 */
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;
using Cleave.Game.Tests.stage;
using Vetra;

namespace Cleave.Game.Tests.menus;

/// <summary>The damage overlay: set-up under its point, the flashes, and the hit marker over the spot a bullet struck.</summary>
public sealed class DamageOverlayTests : StageFixture
{
    readonly Canvas _canvas;
    readonly Item_DamageUI _overlay;
    readonly RectTransform _marker;
    readonly Camera _camera;

    /// <summary>
    /// The order matters: the marker hangs below the overlay before SetUp runs, because set-up is
    /// expected to leave it in hitImages. The overlay itself is built without a parent, and set-up
    /// moves it under the canvas given in SetUpInfo.
    /// </summary>
    public DamageOverlayTests()
    {
        var canvas_object = new SceneObject("Canvas_InGame");
        canvas_object.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0f;
        _canvas = canvas_object.AddComponent<Canvas>();

        var overlay = new SceneObject("Item_DamageUI");
        overlay.AddComponent<RectTransform>();
        _overlay = overlay.AddComponent<Item_DamageUI>();
        var hit = new SceneObject("Hit");
        hit.Transform.SetParent(overlay.Transform, false);
        hit.AddComponent<RectTransform>();
        var bullet = new SceneObject("Bullet");
        bullet.Transform.SetParent(hit.Transform, false);
        _marker = bullet.AddComponent<RectTransform>();
        _marker.SizeDelta = new Vector2(100f, 100f);

        var camera_object = new SceneObject("MainCamera");
        _camera = camera_object.AddComponent<Camera>();
        // PlayDamage is given a world position but no camera, so the camera is registered under
        // its name before any test runs.
        CameraHolder.instance.Register("MainCamera", _camera);

        Cleaner.instance.Register(_overlay, new Cleaner.SetUpInfo(_canvas.Transform));
        Cleaner.instance.SetUp(_overlay);
    }

    [Fact]
    public void Set_up_puts_the_overlay_under_its_point_with_the_markers_hidden()
    {
        Assert.Same(_canvas.Transform, _overlay.Transform.Parent);
        Assert.Same(_marker.SceneObject, Assert.Single(_overlay.hitImages));
        Assert.False(_marker.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The first point lies on the axis of the camera, which stands unmoved at the origin. The
    /// others lie to either side, above and below, and at other depths.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(1f, -0.5f, 4f)]
    [InlineData(-1.5f, 2f, 8f)]
    public void The_hit_marker_shows_over_the_screen_point_of_the_bullet(float x, float y, float z)
    {
        var position = new Vector3(x, y, z);
        // Projected with the same camera the scene registers, so the marker's own screen point can
        // be compared with it to within one pixel.
        Vector2 expected = RectTransformUtility.WorldToScreenPoint(_camera, position);

        Co.Run(_overlay.PlayDamage(Item_DamageUI.eHitImageType.Bullet, position));

        Assert.True(_overlay.SceneObject.ActiveSelf);
        Assert.True(_marker.SceneObject.ActiveSelf);
        Vector2 shown = RectTransformUtility.ScreenPointOf(_marker);
        Assert.True(Vector2.Distance(expected, shown) < 1f, $"marker at {shown}, bullet seen at {expected}");

        Cleaner.instance.TearDown(_overlay);
        Assert.False(_marker.SceneObject.ActiveSelf);
    }

    [Fact]
    public void After_a_hit_the_player_lives_through_the_marker_goes_when_its_flash_has_played_out()
    {
        // The constructor has already set the overlay up without this tween, so SetUp is called
        // again below once it is in place. It starts disabled so that it does not play before the
        // hit.
        Tween_Scale flash = _marker.SceneObject.AddComponent<Tween_Scale>();
        flash.groupName = Item_DamageUI.DIE_TWEEN_GROUP;
        flash.SetDuration(0.4f);
        flash.isIgnoreTimescale = true;
        flash.Enabled = false;
        Cleaner.instance.SetUp(_overlay);

        Co.Run(_overlay.PlayDamage(Item_DamageUI.eHitImageType.Bullet, new Vector3(0f, 0f, 5f), is_die: false));
        // 0.2 s is halfway through the 0.4 s flash, so the marker must still show. The next 0.4 s
        // bring the total to 0.6 s, well past its end.
        _host.RunFor(0.2f);
        Assert.True(_marker.SceneObject.ActiveSelf, "the marker went before its flash ended");
        _host.RunFor(0.4f);
        Assert.False(_marker.SceneObject.ActiveSelf, "the marker stayed after its flash");
    }
}
