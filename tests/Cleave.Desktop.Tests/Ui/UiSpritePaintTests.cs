/*
 * Checks how images that carry a sprite are painted, by colour at chosen screen points. Each test
 * passes Paint two callbacks: one fills a canvas, the other gets a function that reads the
 * finished picture, while Paint owns the window, host, painter and read-back image around them.
 * Add places an image's centre relative to the canvas centre, (540, 960), and the sampled points
 * are worked out from that, so a moved image needs its points moved too.
 */
using System.Numerics;
using Cleave.Desktop.Ui;
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.UI;
using Raylib_cs;
using EngineColor = Cleave.Engine.Rendering.Color;
using EngineTexture = Cleave.Engine.Rendering.Texture2D;
using Image = Cleave.Engine.UI.Image;

namespace Cleave.Desktop.Tests.Ui;

public class UiSpritePaintTests
{
    const int W = 1080, H = 1920;

    [WindowFact]
    public void Images_are_painted_with_their_sprite_s_texture()
    {
        Paint("ui sprites", canvas =>
        {
            // A texture whose left half is orange and right half transparent, over a dark layer;
            // then a plain-colour image after it, so that the texture must be switched back.
            var texture = new EngineTexture(2, 1, "half") { FilterMode = Cleave.Engine.Rendering.FilterMode.Point };
            texture.SetPixel(0, 0, EngineColor.FromBytes(250, 140, 20));
            // White behind zero alpha: if the alpha were ignored, the right half would come out
            // white and not as the dark layer.
            texture.SetPixel(1, 0, new EngineColor(1f, 1f, 1f, 0f));
            texture.Apply();
            Add(canvas, Vector2.Zero, new Vector2(W, H)).Color = EngineColor.FromBytes(20, 20, 60);
            // Centre (540, 1260), x from 340 to 740: the texture's halves meet at 540, and the
            // samples lie 100 to each side.
            Add(canvas, new Vector2(0, 300), new Vector2(400, 200)).Sprite = Sprite.Create(texture);
            Add(canvas, new Vector2(0, -300), new Vector2(400, 200)).Color = EngineColor.FromBytes(40, 200, 80);
        }, At =>
        {
            bool Near(Raylib_cs.Color c, int r, int g, int b) => Math.Abs(c.R - r) < 30 && Math.Abs(c.G - g) < 30 && Math.Abs(c.B - b) < 30;
            Assert.True(Near(At(440, 1260), 250, 140, 20), $"textured half: {At(440, 1260)}");
            Assert.True(Near(At(640, 1260), 20, 20, 60), $"transparent half shows the layer: {At(640, 1260)}");
            Assert.True(Near(At(540, 660), 40, 200, 80), $"plain image after it: {At(540, 660)}");
        });
    }

    // Images of one texture one after another, with texts between them (the stat buttons of the
    // title, a box grid): each is painted where it stands and nothing is painted between them.
    [WindowFact]
    public void Images_of_one_texture_with_texts_between_them_each_land_in_their_own_place()
    {
        const int ROWS = 8;
        var background = EngineColor.FromBytes(20, 20, 60);
        var colours = new[] { EngineColor.FromBytes(230, 40, 40), EngineColor.FromBytes(40, 200, 80), EngineColor.FromBytes(40, 90, 230) };
        Paint("ui runs", canvas =>
        {
            var texture = new EngineTexture(4, 4, "plain");
            // White texels leave the image's own colour as it is, so neighbours can share a
            // texture and still be told apart.
            texture.Fill(EngineColor.White);
            texture.Apply();
            Sprite sprite = Sprite.Create(texture);
            Add(canvas, Vector2.Zero, new Vector2(W, H)).Color = background;
            for (int row = 0; row < ROWS; row++)
                for (int col = 0; col < 3; col++)
                {
                    // On screen x is 240, 540 or 840, and y runs from 1760 in row 0 down to 220 in
                    // row 7.
                    var at = new Vector2(-300 + col * 300, 800 - row * 220);
                    Image image = Add(canvas, at, new Vector2(160, 120));
                    image.Sprite = sprite;
                    image.Color = colours[col];
                    var label = new SceneObject("label");
                    label.Transform.SetParent(canvas.Transform, worldPositionStays: false);
                    var rt = label.AddComponent<RectTransform>();
                    rt.SizeDelta = new Vector2(200, 50);
                    // The image reaches 60 below its centre, the label covers 65 to 115 below, and
                    // the next row's image starts at 160, so none of them overlap.
                    rt.AnchoredPosition = at - new Vector2(0, 90);
                    Text text = label.AddComponent<Text>();
                    // Joined as text from the left: row 3, column 1 reads Lv31, not Lv4.
                    text.Value = "Lv" + row + col;
                    text.FontSize = 36;
                }
        }, At =>
        {
            bool Near(Raylib_cs.Color c, EngineColor e) =>
                Math.Abs(c.R - e.R * 255) < 30 && Math.Abs(c.G - e.G * 255) < 30 && Math.Abs(c.B - e.B * 255) < 30;
            // Gathers the faults first, so that one failing run lists them together instead of
            // stopping at the first.
            var faults = new List<string>();
            for (int row = 0; row < ROWS; row++)
                for (int col = 0; col < 3; col++)
                {
                    int x = 540 - 300 + col * 300, y = 960 + 800 - row * 220;
                    if (!Near(At(x, y), colours[col])) faults.Add($"image {row}/{col} at ({x}, {y}): {At(x, y)}");
                    // Beside the image, between the columns: the background only.
                    if (col < 2 && !Near(At(x + 150, y), background)) faults.Add($"between {row}/{col} and the next at ({x + 150}, {y}): {At(x + 150, y)}");
                }
            Assert.Empty(faults);
        });
    }

    /// <summary>
    /// Builds an overlay layer with <paramref name="build"/>, paints it in a hidden window at
    /// 1080 × 1920 and hands <paramref name="look"/> the colour at a screen point (y up).
    /// </summary>
    static void Paint(string title, Action<Canvas> build, Action<Func<int, int, Raylib_cs.Color>> look)
    {
        // The using declarations release in reverse order, painter, host, window, so the painter
        // goes while the window is still open.
        using var window = HiddenWindow.Open(title);
        RenderTexture2D target = window.Target(W, H);
        using var host = new HeadlessHost(W, H);
        using var painter = new UiPainter();
        var root = new SceneObject("Canvas_" + title);
        root.AddComponent<CanvasScaler>();
        build(root.AddComponent<Canvas>());
        host.Step();

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        painter.BeginFrame(host.World);
        painter.PaintOverlays();
        Raylib.EndTextureMode();

        Raylib_cs.Image shot = HiddenWindow.ReadBack(target);
        Raylib.ImageFlipVertical(ref shot);
        try
        {
            // After the flip row 0 is the top, so y 0 reads row 1919. The function is good only
            // until look returns, as the image is unloaded right after.
            look((x, y) => Raylib.GetImageColor(shot, x, H - 1 - y));
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    static Image Add(Canvas canvas, Vector2 position, Vector2 size)
    {
        var o = new SceneObject("image");
        o.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        var image = o.AddComponent<Image>();
        // Shows a sprite's texture in its own colours; callers set a tint on the returned image.
        image.Color = EngineColor.White;
        return image;
    }
}
