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
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(540, 960, "ui sprites");
        try
        {
            RenderTexture2D target = Raylib.LoadRenderTexture(W, H);
            using var host = new HeadlessHost(W, H);
            using var painter = new UiPainter();

            // A texture whose left half is orange and right half transparent, over a dark layer;
            // then a plain-colour image after it, so that the texture must be switched back.
            var texture = new EngineTexture(2, 1, "half") { FilterMode = Cleave.Engine.Rendering.FilterMode.Point };
            texture.SetPixel(0, 0, EngineColor.FromBytes(250, 140, 20));
            texture.SetPixel(1, 0, new EngineColor(1f, 1f, 1f, 0f));
            texture.Apply();
            var root = new SceneObject("Canvas_Sprites");
            root.AddComponent<CanvasScaler>();
            var canvas = root.AddComponent<Canvas>();
            Add(canvas, Vector2.Zero, new Vector2(W, H)).Color = EngineColor.FromBytes(20, 20, 60);
            Add(canvas, new Vector2(0, 300), new Vector2(400, 200)).Sprite = Sprite.Create(texture);
            Add(canvas, new Vector2(0, -300), new Vector2(400, 200)).Color = EngineColor.FromBytes(40, 200, 80);
            host.Step();

            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            painter.BeginFrame(host.World);
            painter.PaintOverlays();
            Raylib.EndTextureMode();

            Raylib_cs.Image shot = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref shot);
            try
            {
                Raylib_cs.Color At(int x, int y) => Raylib.GetImageColor(shot, x, H - 1 - y);
                bool Near(Raylib_cs.Color c, int r, int g, int b) => Math.Abs(c.R - r) < 30 && Math.Abs(c.G - g) < 30 && Math.Abs(c.B - b) < 30;
                Assert.True(Near(At(440, 1260), 250, 140, 20), $"textured half: {At(440, 1260)}");
                Assert.True(Near(At(640, 1260), 20, 20, 60), $"transparent half shows the layer: {At(640, 1260)}");
                Assert.True(Near(At(540, 660), 40, 200, 80), $"plain image after it: {At(540, 660)}");
            }
            finally
            {
                Raylib.UnloadImage(shot);
                Raylib.UnloadRenderTexture(target);
            }
        }
        finally
        {
            Raylib.CloseWindow();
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
        image.Color = EngineColor.White;
        return image;
    }
}
