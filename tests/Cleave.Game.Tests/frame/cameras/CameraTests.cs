/*
 * Tests how cameras and canvas layers adapt to the shape of the screen, and how cameras are found
 * by name. Each test opens a HeadlessHost before it makes any scene object, giving it a screen
 * size where the result depends on one. The fitting tests configure their components on an
 * inactive object and then activate it, after which the fit must be done and the fitting component
 * disabled.
 */
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.Rendering;
using Vetra;

namespace Cleave.Game.Tests.frame;

public sealed class CameraTests
{
    static (Camera, CameraScaler) MakeCamera(bool orthographic, float size)
    {
        var o = new SceneObject("Camera");
        // Inactive until the camera size and target resolution are set, because the fit is
        // expected to be complete as soon as SetActive(true) returns.
        o.SetActive(false);
        var camera = o.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        if (orthographic) camera.OrthographicSize = size;
        else camera.FieldOfView = size;
        var scaler = o.AddComponent<CameraScaler>();
        scaler.targetResolution = new Vector2(1080, 1920);
        o.SetActive(true);
        return (camera, scaler);
    }

    /// <summary>
    /// For 1080x2400 the aspect is 0.45 against a target of 0.5625, a ratio of 0.8. A perspective
    /// view of 60 degrees becomes 2 * atan(tan(30°) / 0.8), about 71.6.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, false, 60f, 71.6f)] // taller than the target: the view widens
    [InlineData(1080, 1920, false, 60f, 60f)]   // the target's shape: unchanged
    [InlineData(1440, 1920, false, 60f, 60f)]   // wider than the target: the authored size
    [InlineData(1080, 2400, true, 5f, 6.25f)]   // orthographic: size / (a / t)
    [InlineData(540, 1920, true, 5f, 10f)]
    public void The_camera_is_fitted_to_the_screen_once_and_the_scaler_switches_off(int width, int height, bool orthographic, float size, float expected)
    {
        using var host = new HeadlessHost(width, height);
        var (camera, scaler) = MakeCamera(orthographic, size);

        float actual = orthographic ? camera.OrthographicSize : camera.FieldOfView;
        Assert.InRange(actual, expected - 0.05f, expected + 0.05f);
        Assert.False(scaler.Enabled);
        // GetSize answers the authored size, not the fitted one.
        Assert.Equal(size, scaler.GetSize());
    }

    [Fact]
    public void Setting_a_size_fits_again_from_it()
    {
        using var host = new HeadlessHost(1080, 2400);
        var (camera, scaler) = MakeCamera(false, 60f);
        scaler.SetSize(40f);
        // The fit starts from the new 40 degrees, not from the earlier fitted angle: with the
        // ratio 0.8 it gives about 48.9, compared to three decimals.
        Assert.Equal(CameraScaler.FittedFieldOfView(40f, 0.45f / 0.5625f), camera.FieldOfView, 3);
        Assert.False(scaler.Enabled);
    }

    [Theory]
    [InlineData(1080, 2400, 0f)] // narrower than the reference: match the width
    [InlineData(1080, 1920, 0f)] // the reference's shape
    [InlineData(1440, 1920, 1f)] // wider: match the height
    [InlineData(1920, 1080, 1f)]
    public void A_layer_matches_the_screen_s_limiting_side_and_the_controller_switches_off(int width, int height, float match)
    {
        using var host = new HeadlessHost(width, height);
        var o = new SceneObject("Canvas");
        o.SetActive(false);
        var scaler = o.AddComponent<Cleave.Engine.UI.CanvasScaler>();
        // Starts at a value that no case expects, so a match of 0 or 1 must come from the
        // controller.
        scaler.MatchWidthOrHeight = 0.5f;
        var controller = o.AddComponent<ScreenMatchController>();
        o.SetActive(true);
        Assert.Equal(match, scaler.MatchWidthOrHeight);
        Assert.False(controller.Enabled);
    }

    [Fact]
    public void The_holder_keeps_the_first_camera_of_a_name_and_answers_nothing_for_unknown_names()
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("UICamera").AddComponent<Camera>();
        var second = new SceneObject("UICamera").AddComponent<Camera>();
        CameraHolder holder = CameraHolder.instance;

        holder.Register("UICamera", first);
        // A second camera under a taken name is ignored and does not replace the first.
        holder.Register("UICamera", second);

        Assert.Same(first, holder.GetCamera("UICamera"));
        Assert.Null(holder.GetCamera("MainCamera"));
        holder.SetActiveCamera("UICamera", false);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.True(second.SceneObject.ActiveSelf);
        // An unknown name must do nothing; the test fails here only if the call throws.
        holder.SetActiveCamera("Nobody", false);
    }
}
