using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;
using Raylib_cs;
using Camera = Cleave.Engine.Rendering.Camera;
using EngineColor = Cleave.Engine.Rendering.Color;

namespace Cleave.Desktop.Ui;

/// <summary>
/// Paints the interface layers of a world with raylib into the current render target. The draw
/// lists are laid out on the game's screen (<see cref="GameWorld.ScreenWidth"/> ×
/// <see cref="GameWorld.ScreenHeight"/>, flipped here to raylib's top-down units), which the
/// target's 2D projection maps onto its pixels (<see cref="Rendering.ImageTarget"/>);
/// <see cref="PixelScale"/> says how many pixels a unit covers, so that scissor boxes fall on the
/// right pixels and texts are rasterized at the size they appear.
/// <para>
/// Use, once per frame after the world's step: <see cref="BeginFrame(GameWorld, Rendering.ImageTarget)"/> (builds
/// the draw lists for that target), then <see cref="PaintCamera"/> in each camera's
/// pass after its 3D content (the canvases that camera renders; the last active camera by depth
/// also gets the overlay canvases, so that they end up over everything), or
/// <see cref="PaintOverlays"/> when the host draws overlays itself or has no camera. To paint the
/// same frame into a second target of another size, call <see cref="BeginSurface"/> first.
/// Creating the painter installs its font's metrics as <see cref="TextMetrics.Measurer"/>; it
/// needs the window (a GL context).
/// </para>
/// </summary>
internal sealed class UiPainter : IDisposable
{
    readonly Rendering.TextureCache _textures = new();
    readonly List<Camera> _cameras = new();
    IReadOnlyList<UiDrawList> _lists = Array.Empty<UiDrawList>();
    Rendering.ImageTarget? _target;
    GameWorld? _world;
    Camera? _lastCamera;
    bool _overlaysPainted;
    int _frame;

    public UiPainter() : this(UiFont.Load())
    {
    }

    /// <summary>A painter drawing with <paramref name="font"/> (its first page is made now), which becomes the measurer.</summary>
    public UiPainter(UiFont font)
    {
        Font = font;
        Font.Flush();
        // A font installed already (before the window opened) stays as it is: layouts made with it stay valid.
        if (TextMetrics.Measurer != Font) TextMetrics.Measurer = Font;
    }

    public UiFont Font { get; }

    /// <summary>Pixels of the current target per unit of the game's screen, across and down (1 × 1 when the target is the screen's size).</summary>
    public Vector2 PixelScale { get; private set; } = Vector2.One;

    /// <summary>Builds this frame's draw lists of <paramref name="world"/> for the current framebuffer, of the screen's size.</summary>
    public void BeginFrame(GameWorld world) => BeginFrame(world, null);

    /// <summary>Builds this frame's draw lists of <paramref name="world"/> for <paramref name="target"/> (null: the current framebuffer, of the screen's size).</summary>
    public void BeginFrame(GameWorld world, Rendering.ImageTarget? target)
    {
        _frame++;
        _world = world;
        _lists = UiSystem.Of(world).BuildDrawLists();
        RenderRegistry.Of(world).GetCamerasByDepth(_cameras);
        _lastCamera = null;
        foreach (Camera c in _cameras)
            if (c.IsActiveAndEnabled) _lastCamera = c;
        if (_frame % 30 == 0) _textures.Sweep(_frame);
        BeginSurface(target);
    }

    /// <summary>Readies this frame's draw lists for painting into <paramref name="target"/> (null: the current framebuffer, of the screen's size).</summary>
    public void BeginSurface(Rendering.ImageTarget? target)
    {
        _target = target;
        PixelScale = target?.Scale ?? Vector2.One;
        _overlaysPainted = false;
        // Every new character of the frame's texts, at the size it shows, in one rasterization per size.
        float pixels = TextScale;
        foreach (UiDrawList list in _lists)
            foreach (UiTextRun run in list.TextRuns) Font.Require(run.Text, Font.GlyphBoxHeight(run.FontSize) * pixels);
        Font.Flush();
    }

    // Texts are drawn upright or turned, so their size on the target is taken along the smaller scale.
    float TextScale => MathF.Min(PixelScale.X, PixelScale.Y);

    /// <summary>Paints the canvases rendered by <paramref name="camera"/> (and the overlays after the last camera).</summary>
    public void PaintCamera(Camera camera)
    {
        foreach (UiDrawList list in _lists)
            if (list.Camera == camera) Paint(list);
        if (camera == _lastCamera) PaintOverlays();
    }

    /// <summary>Paints the overlay canvases (once per frame).</summary>
    public void PaintOverlays()
    {
        if (_overlaysPainted) return;
        _overlaysPainted = true;
        foreach (UiDrawList list in _lists)
            if (list.Camera is null) Paint(list);
    }

    /// <summary>Paints one draw list.</summary>
    public void Paint(UiDrawList list)
    {
        if (list.Commands.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        float h = list.ScreenHeight;
        bool scissor = false;
        Engine.UI.Rect clip = default;
        foreach (UiDrawCommand cmd in list.Commands)
        {
            if (cmd.Clipped != scissor || (cmd.Clipped && cmd.Clip != clip))
            {
                if (scissor) Unclip();
                scissor = cmd.Clipped;
                clip = cmd.Clip;
                if (scissor)
                {
                    // The box on the target's pixels, rounded outwards.
                    int x0 = (int)MathF.Floor(clip.X * PixelScale.X), y0 = (int)MathF.Floor((h - clip.YMax) * PixelScale.Y);
                    int x1 = (int)MathF.Ceiling(clip.XMax * PixelScale.X), y1 = (int)MathF.Ceiling((h - clip.Y) * PixelScale.Y);
                    Clip(x0, y0, x1 - x0, y1 - y0);
                }
            }
            if (cmd.Kind == UiDrawKind.Triangles) PaintTriangles(list, cmd, h);
            else PaintText(list, cmd, h);
        }
        if (scissor) Unclip();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    // A box of the target's pixels (origin top left); without a target, of the current framebuffer.
    void Clip(int x, int y, int width, int height)
    {
        if (_target is not null) _target.Clip(x, y, width, height);
        else Raylib.BeginScissorMode(x, y, width, height);
    }

    void Unclip()
    {
        if (_target is not null) _target.Unclip();
        else Raylib.EndScissorMode();
    }

    void PaintTriangles(UiDrawList list, UiDrawCommand cmd, float h)
    {
        Raylib_cs.Texture2D tex = _textures.Get(cmd.Texture, _frame);
        List<UiVertex> v = list.Vertices;
        int end = cmd.First + cmd.Count;
        // Everything the painter draws goes to rlgl's batch as quads, as raylib's own text does: a
        // triangle is a quad whose last corner repeats its third. With one mode only, a command
        // shares the batch with those before it (one upload and one draw per texture in a row,
        // not one per command) and rlgl never has to line up draws of different modes, which
        // misplaced vertices (ghost triangles, torn glyphs) when triangles and quads shared a batch.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = cmd.First; i + 2 < end; i += 3)
        {
            Vertex(v[i], h);
            Vertex(v[i + 1], h);
            Vertex(v[i + 2], h);
            Vertex(v[i + 2], h);
        }
        Rlgl.End();
    }

    static void Vertex(UiVertex x, float h)
    {
        Raylib_cs.Color c = ToRaylib(x.Color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(x.Uv.X, x.Uv.Y);
        Rlgl.Vertex2f(x.Position.X, h - x.Position.Y);
    }

    void PaintText(UiDrawList list, UiDrawCommand cmd, float h)
    {
        float pixels = TextScale;
        for (int i = cmd.First; i < cmd.First + cmd.Count; i++)
        {
            UiTextRun run = list.TextRuns[i];
            float inset = (run.LineHeight - Font.GlyphBoxHeight(run.FontSize)) * 0.5f;
            var corner = new Vector2(run.Position.X, h - run.Position.Y);
            if (run.Rotation == 0f)
            {
                Font.Draw(run.Text, corner + new Vector2(0, inset), run.FontSize, ToRaylib(run.Color), pixels);
                continue;
            }
            // Turned about the box's corner; raylib's Y runs down, so anticlockwise is a negative angle.
            Rlgl.PushMatrix();
            Rlgl.Translatef(corner.X, corner.Y, 0f);
            Rlgl.Rotatef(-run.Rotation, 0f, 0f, 1f);
            Font.Draw(run.Text, new Vector2(0, inset), run.FontSize, ToRaylib(run.Color), pixels);
            Rlgl.PopMatrix();
        }
    }

    static Raylib_cs.Color ToRaylib(EngineColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    static byte B(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public void Dispose()
    {
        if (TextMetrics.Measurer == Font) TextMetrics.Measurer = FixedAdvanceTextMeasurer.Instance;
        Font.Dispose();
        _textures.Dispose();
    }
}
