using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;
using Raylib_cs;
using Camera = Cleave.Engine.Rendering.Camera;
using EngineColor = Cleave.Engine.Rendering.Color;

namespace Cleave.Desktop.Ui;

/// <summary>
/// Paints the interface layers of a world with raylib into the current render target, which is
/// the game's screen (<see cref="GameWorld.ScreenWidth"/> × <see cref="GameWorld.ScreenHeight"/>
/// pixels, the engine's draw lists flipped to raylib's top-down pixels).
/// <para>
/// Use, once per frame after the world's step: <see cref="BeginFrame"/> (builds the draw lists),
/// then <see cref="PaintCamera"/> in each camera's pass after its 3D content (the canvases that
/// camera renders; the last active camera by depth also gets the overlay canvases, so that they
/// end up over everything), or <see cref="PaintOverlays"/> when the host draws overlays itself
/// or has no camera. Creating the painter installs its font's metrics as
/// <see cref="TextMetrics.Measurer"/>; it needs the window (a GL context).
/// </para>
/// </summary>
internal sealed class UiPainter : IDisposable
{
    const int MAX_BATCH_VERTICES = 3000; // per immediate-mode run; raylib's batch holds more

    readonly Rendering.TextureCache _textures = new();
    readonly List<Camera> _cameras = new();
    IReadOnlyList<UiDrawList> _lists = Array.Empty<UiDrawList>();
    GameWorld? _world;
    Camera? _lastCamera;
    bool _overlaysPainted;
    int _frame;

    public UiPainter()
    {
        Font = UiFont.Create();
        TextMetrics.Measurer = Font;
    }

    public UiFont Font { get; }

    /// <summary>Builds this frame's draw lists of <paramref name="world"/>.</summary>
    public void BeginFrame(GameWorld world)
    {
        _frame++;
        _world = world;
        _lists = UiSystem.Of(world).BuildDrawLists();
        // Every new character of the frame's texts in one rebuild of the glyph atlas.
        foreach (UiDrawList list in _lists)
            foreach (UiTextRun run in list.TextRuns) Font.Require(run.Text);
        Font.Flush();
        _overlaysPainted = false;
        RenderRegistry.Of(world).GetCamerasByDepth(_cameras);
        _lastCamera = null;
        foreach (Camera c in _cameras)
            if (c.IsActiveAndEnabled) _lastCamera = c;
        if (_frame % 30 == 0) _textures.Sweep(_frame);
    }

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
                if (scissor) Raylib.EndScissorMode();
                scissor = cmd.Clipped;
                clip = cmd.Clip;
                if (scissor)
                    Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(h - clip.YMax),
                        (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
            }
            if (cmd.Kind == UiDrawKind.Triangles) PaintTriangles(list, cmd, h);
            else PaintText(list, cmd, h);
        }
        if (scissor) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    void PaintTriangles(UiDrawList list, UiDrawCommand cmd, float h)
    {
        Raylib_cs.Texture2D tex = _textures.Get(cmd.Texture, _frame);
        List<UiVertex> v = list.Vertices;
        int end = cmd.First + cmd.Count;
        for (int start = cmd.First; start < end; start += MAX_BATCH_VERTICES)
        {
            int stop = Math.Min(end, start + MAX_BATCH_VERTICES);
            // rlBegin opens a draw of a new mode with the default (white) texture, so the texture is
            // set after it; flushing first keeps each command in a draw of its own.
            Rlgl.DrawRenderBatchActive();
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(tex.Id);
            for (int i = start; i < stop; i++)
            {
                UiVertex x = v[i];
                Raylib_cs.Color c = ToRaylib(x.Color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(x.Uv.X, x.Uv.Y);
                Rlgl.Vertex2f(x.Position.X, h - x.Position.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    void PaintText(UiDrawList list, UiDrawCommand cmd, float h)
    {
        Font.Flush();   // a list painted without BeginFrame
        for (int i = cmd.First; i < cmd.First + cmd.Count; i++)
        {
            UiTextRun run = list.TextRuns[i];
            float inset = (run.LineHeight - Font.GlyphBoxHeight(run.FontSize)) * 0.5f;
            var corner = new Vector2(run.Position.X, h - run.Position.Y);
            if (run.Rotation == 0f)
            {
                Font.Draw(run.Text, corner + new Vector2(0, inset), run.FontSize, ToRaylib(run.Color));
                continue;
            }
            // Turned about the box's corner; raylib's Y runs down, so anticlockwise is a negative angle.
            Rlgl.PushMatrix();
            Rlgl.Translatef(corner.X, corner.Y, 0f);
            Rlgl.Rotatef(-run.Rotation, 0f, 0f, 1f);
            Font.Draw(run.Text, new Vector2(0, inset), run.FontSize, ToRaylib(run.Color));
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
