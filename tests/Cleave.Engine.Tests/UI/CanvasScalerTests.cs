using System.Numerics;
using Cleave.Engine.UI;

namespace Cleave.Engine.Tests.UI;

public class CanvasScalerTests
{
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(1080, 1920, 1f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1080, 2400, 0f, 1f)]      // taller phone, match width: width fits
    [InlineData(1080, 2400, 1f, 1.25f)]   // match height: height fits, sides cut
    [InlineData(1440, 1920, 0f, 1.3333334f)]
    [InlineData(1440, 1920, 1f, 1f)]
    [InlineData(2160, 1920, 0.5f, 1.4142135f)] // geometric mean of 2 and 1
    public void Scale_factor_blends_width_and_height_logarithmically(int width, int height, float match, float expected)
    {
        var scaler = new SceneObject("s").AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = match;
        Assert.Equal(expected, scaler.ComputeScaleFactor(width, height), 4);
    }

    [Theory]
    [InlineData(1080, 1920, 0f, 1080f, 1920f)]
    [InlineData(540, 960, 0f, 1080f, 1920f)]
    [InlineData(1080, 2400, 0f, 1080f, 2400f)]
    [InlineData(1080, 2400, 1f, 864f, 1920f)]
    public void Root_canvas_rect_is_the_screen_in_reference_units(int width, int height, float match, float w, float h)
    {
        using var ui = new UiFixture(width, height, match);
        ui.Host.Step();
        Rect r = ui.Canvas.RectTransform.Rect;
        Assert.Equal(w, r.Width, 3);
        Assert.Equal(h, r.Height, 3);
        // Overlay canvases live in screen pixels: the centre of the canvas is the centre of the screen.
        Assert.Equal(new Vector3(width / 2f, height / 2f, 0), ui.Canvas.Transform.Position);
    }

    [Fact]
    public void Canvas_follows_a_screen_resize()
    {
        using var ui = new UiFixture(1080, 1920);
        RectTransform corner = UiFixture.Rect("corner", ui.Canvas, new Vector2(50, 50), new Vector2(100, 100), anchor: Vector2.One);
        ui.Host.Step();
        ui.Host.World.ScreenWidth = 540;
        ui.Host.World.ScreenHeight = 960;
        ui.Host.Step();
        var corners = new Vector3[4];
        corner.GetWorldCorners(corners);
        // Anchored 50 units beyond the top-right corner, at half scale: 25 pixels beyond it, 50 pixels wide.
        Assert.Equal(new Vector3(540, 960, 0), corners[0]);
        Assert.Equal(new Vector3(590, 1010, 0), corners[2]);
    }
}
