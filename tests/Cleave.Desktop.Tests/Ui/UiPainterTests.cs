/*
 * Draws a canvas and font pages in a hidden raylib window, reads the pixels back and checks them
 * by colour and by count. Each test opens the window first, since raylib's textures need its
 * graphics context, and the using declarations release painter or font before the window.
 * BuildLayer places images, a slider and texts where the painter test samples them, so the two
 * must change together. The font test follows the number of atlas pages while characters are
 * added. WindowFact skips these tests on Linux when no X display is set.
 */
using System.Numerics;
using Cleave.Desktop.Ui;
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.UI;
using Raylib_cs;
using EngineColor = Cleave.Engine.Rendering.Color;
using Image = Cleave.Engine.UI.Image;

namespace Cleave.Desktop.Tests.Ui;

/// <summary>A test that opens a raylib window: needs an X display (the test script starts a virtual one).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        // Decided in the constructor, so xunit has the reason before a window is opened; an empty
        // DISPLAY counts as none, and other systems go on to run the test.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no X display (run through scripts/test.sh, which starts a virtual X server)";
    }
}

public class UiPainterTests
{
    const int W = 1080, H = 1920;

    [WindowFact]
    public void Paints_images_fills_a_slider_and_Japanese_and_Chinese_text()
    {
        using var window = HiddenWindow.Open("ui painter");
        RenderTexture2D target = window.Target(W, H);
        using var host = new HeadlessHost(W, H);
        using var painter = new UiPainter();
        Assert.True(painter.Font.HasSystemFont, $"no CJK font found; loaded {painter.Font.Description}");

        Canvas canvas = BuildLayer();
        host.Step();
        // The measurer is the real font now: wide characters are about one font size wide.
        Assert.InRange(painter.Font.MeasureWidth("解锁填充框", 100), 400, 560);
        Assert.InRange(painter.Font.MeasureWidth("ゲーム", 100), 240, 340);

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        painter.BeginFrame(host.World);
        painter.PaintOverlays();
        Raylib.EndTextureMode();

        Raylib_cs.Image shot = HiddenWindow.ReadBack(target);
        Raylib.ImageFlipVertical(ref shot);
        string path = Path.Combine(Path.GetTempPath(), $"cleave-ui-painter-{Environment.ProcessId}.png");
        Raylib.ExportImage(shot, path);
        try
        {
            // Screen y is up: the image row of screen y is H - 1 - y.
            Raylib_cs.Color At(int x, int y) => Raylib.GetImageColor(shot, x, H - 1 - y);
            bool Near(Raylib_cs.Color c, int r, int g, int b) => Math.Abs(c.R - r) < 30 && Math.Abs(c.G - g) < 30 && Math.Abs(c.B - b) < 30;
            // Samples every second pixel in both directions, with the upper bounds excluded: the
            // 680 × 120 box of a text line gives 340 × 60 = 20400 samples.
            int Bright(int x0, int y0, int x1, int y1)
            {
                int n = 0;
                for (int y = y0; y < y1; y += 2)
                    for (int x = x0; x < x1; x += 2)
                        if (At(x, y) is { R: > 200, G: > 200, B: > 200 }) n++;
                return n;
            }

            // Anchored at the top left, (0, 1920), and moved by (200, -200): the centre is (200,
            // 1720).
            Assert.True(Near(At(200, 1720), 230, 40, 40), $"red square: {At(200, 1720)} ({path})");
            Assert.True(Near(At(5, 5), 20, 20, 60), $"background panel: {At(5, 5)}");
            // Radial fill of a quarter from the bottom, clockwise: the lower-left quarter of the dial only.
            Assert.True(Near(At(540 - 60, 1300 - 60), 40, 90, 230), $"dial lower left: {At(480, 1240)}");
            Assert.True(Near(At(540 + 60, 1300 + 60), 20, 20, 60), $"dial upper right: {At(600, 1360)}");
            // Slider at 0.25: its fill covers the first quarter of the bar.
            Assert.True(Near(At(200, 400), 40, 200, 80), $"slider fill: {At(200, 400)}");
            Assert.True(Near(At(700, 400), 90, 90, 90), $"slider background: {At(700, 400)}");
            // Both lines of text leave many white pixels in their boxes, and none spill over the panel's upper half.
            Assert.True(Bright(200, 880, 880, 1000) > 800, "Chinese line missing");
            Assert.True(Bright(200, 740, 880, 860) > 600, "Japanese line missing");
            // The band lies between the dial's top at 1450 and the red square's lower edge at
            // 1620, over plain panel.
            Assert.True(Bright(0, 1500, 1080, 1600) == 0, "text drawn outside its lines");
            _ = canvas;
            // Turned a quarter anticlockwise about its centre (120, 760): a column of ink, no row.
            Assert.True(Bright(90, 620, 150, 900) > 300, "turned text missing");
            Assert.True(Bright(0, 600, 80, 900) == 0, "turned text not turned");   // unturned, it would cross x 5 … 235
            File.Delete(path);   // kept only when an assertion fails, to look at
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    [WindowFact]
    public void New_characters_go_to_small_pages_that_are_merged_when_there_are_many()
    {
        using var window = HiddenWindow.Open("ui font", 320, 240);
        using UiFont font = UiFont.Create();
        Assert.True(font.HasSystemFont);
        Assert.Equal(1, font.PageCount);
        font.Require("coins 123 解锁");   // all on the first page already
        font.Flush();
        Assert.Equal(1, font.PageCount);
        string added = "";
        // Page 1 came with Create, so the loop ends with exactly MAX_PAGES pages and no merge yet.
        // Steps of 100 keep the sets apart, as one set spans 35 codes.
        for (int k = 1; k < UiFont.MAX_PAGES; k++)
        {
            // Six new ideographs a page: a set raylib's own atlas estimate leaves too little room for.
            string c = string.Concat(Enumerable.Range(0, 6).Select(j => (char)(0x4E00 + 100 * k + 7 * j)));
            added += c;
            font.Require(c);
            font.Flush();
            Assert.Equal(1 + k, font.PageCount);
        }
        AssertEveryGlyphInked(window, font, added);

        // A new character with the pages at their limit: this flush has to bring everything
        // together on a single page.
        font.Require("開");
        font.Flush();
        Assert.Equal(1, font.PageCount);
        // One load at creation, MAX_PAGES - 1 in the loop and one for the merge; the flush that
        // needed nothing new adds none.
        Assert.Equal(UiFont.MAX_PAGES + 1, font.Loads);
        AssertEveryGlyphInked(window, font, added + "開");
    }

    // Draws each character in a cell of its own and counts the white pixels there.
    static void AssertEveryGlyphInked(HiddenWindow window, UiFont font, string characters)
    {
        // Text of size 32 starts 4 pixels into a cell of 40, which leaves a margin so that one
        // glyph's ink isn't counted for its neighbour.
        const int CELL = 40;
        RenderTexture2D target = window.Target(CELL * characters.Length, CELL);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        for (int i = 0; i < characters.Length; i++)
            font.Draw(characters[i].ToString(), new Vector2(i * CELL + 4, 4), 32, Raylib_cs.Color.White);
        Raylib.EndTextureMode();
        // Not flipped, since the count covers the cell's full height and comes out the same upside
        // down.
        Raylib_cs.Image shot = HiddenWindow.ReadBack(target);
        try
        {
            for (int i = 0; i < characters.Length; i++)
            {
                int ink = 0;
                for (int y = 0; y < CELL; y++)
                    for (int x = i * CELL; x < (i + 1) * CELL; x++)
                        if (Raylib.GetImageColor(shot, x, y).R > 128) ink++;
                Assert.True(ink > 20, $"'{characters[i]}' drew {ink} pixels");
            }
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    /// <summary>
    /// Positions are offsets from the canvas centre (540, 960), y up, unless an anchor is given.
    /// The panel fills the canvas and comes first, so that the others are painted over it.
    /// </summary>
    static Canvas BuildLayer()
    {
        var o = new SceneObject("Canvas_Test");
        o.AddComponent<CanvasScaler>();
        var canvas = o.AddComponent<Canvas>();

        Image panel = Add<Image>("panel", canvas, Vector2.Zero, Vector2.Zero);
        panel.RectTransform.AnchorMin = Vector2.Zero;
        panel.RectTransform.AnchorMax = Vector2.One;
        panel.Color = EngineColor.FromBytes(20, 20, 60);

        Image red = Add<Image>("red", canvas, new Vector2(200, -200), new Vector2(200, 200), anchor: new Vector2(0, 1));
        red.Color = EngineColor.FromBytes(230, 40, 40);

        Image dial = Add<Image>("dial", canvas, new Vector2(0, 340), new Vector2(300, 300));
        dial.Color = EngineColor.FromBytes(40, 90, 230);
        dial.Type = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial360;
        dial.FillAmount = 0.25f;

        Image bar = Add<Image>("bar", canvas, new Vector2(0, -560), new Vector2(800, 60));
        bar.Color = EngineColor.FromBytes(90, 90, 90);
        // Starts without a size of its own: the slider has to stretch it to 0.25 of the bar, 200
        // of 800 units.
        Image fill = Add<Image>("fill", bar, Vector2.Zero, Vector2.Zero);
        fill.Color = EngineColor.FromBytes(40, 200, 80);
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.Value = 0.25f;

        // Centre y 960 - 20 = 940 and height 120 give 880 to 1000, the rows the test scans.
        Text chinese = Add<Text>("cn", canvas, new Vector2(0, -20), new Vector2(1000, 120));
        chinese.Value = "解锁填充框";
        chinese.FontSize = 96;
        chinese.Alignment = TextAnchor.MiddleCenter;
        Text japanese = Add<Text>("jp", canvas, new Vector2(0, -160), new Vector2(1000, 120));
        japanese.Value = "在抽奖池获取 ゲーム";
        japanese.FontSize = 80;
        japanese.Alignment = TextAnchor.MiddleCenter;
        Text turned = Add<Text>("turned", canvas, new Vector2(-420, -200), new Vector2(300, 80));
        turned.Value = "回転ABC";
        turned.FontSize = 60;
        turned.Alignment = TextAnchor.MiddleCenter;
        turned.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        return canvas;
    }

    static T Add<T>(string name, Component parent, Vector2 position, Vector2 size, Vector2? anchor = null) where T : Graphic, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rt = o.AddComponent<RectTransform>();
        // Both anchors on one point make SizeDelta the actual size; once a caller spreads them, as
        // for the panel, it counts relative to the parent.
        rt.AnchorMin = rt.AnchorMax = anchor ?? new Vector2(0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        var g = o.AddComponent<T>();
        // White is what the test counts as text; the images replace it with a colour of their own.
        g.Color = EngineColor.White;
        return g;
    }
}
