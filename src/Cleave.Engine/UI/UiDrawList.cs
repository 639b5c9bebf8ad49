using System.Numerics;
using Cleave.Engine.Rendering;

namespace Cleave.Engine.UI;

/// <summary>A vertex of interface geometry: screen pixels (origin bottom left, Y up), texture coordinates (v up), colour.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>
/// One line of text to draw: <see cref="Text"/> at pixel size <see cref="FontSize"/>, its line box
/// starting at <see cref="Position"/> (the box's top-left corner in screen pixels, origin bottom
/// left, Y up) and <see cref="LineHeight"/> pixels tall; the glyphs sit centred in the box. The box
/// is turned by <see cref="Rotation"/> degrees anticlockwise about that corner. The line breaking
/// and alignment are already done with the host's font metrics.
/// </summary>
public readonly record struct UiTextRun(string Text, Vector2 Position, float FontSize, float LineHeight, Color Color, Font? Font, float Rotation = 0f);

public enum UiDrawKind { Triangles, Text }

/// <summary>
/// A run of the draw list: <see cref="Count"/> vertices (a multiple of 3, triangles) from
/// <see cref="First"/> of <see cref="UiDrawList.Vertices"/> with <see cref="Texture"/> (null: plain
/// colour, a white texture), or <see cref="Count"/> runs from <see cref="First"/> of
/// <see cref="UiDrawList.TextRuns"/>. With <see cref="Clipped"/>, nothing outside
/// <see cref="Clip"/> (screen pixels) is drawn.
/// </summary>
public readonly record struct UiDrawCommand(UiDrawKind Kind, Texture2D? Texture, int First, int Count, bool Clipped, Rect Clip);

/// <summary>
/// What one canvas draws in one frame, in draw order, in screen pixels of a
/// <see cref="ScreenWidth"/> × <see cref="ScreenHeight"/> screen (origin bottom left, Y up).
/// Triangles are not wound consistently (mirrored elements flip them): draw both faces.
/// <para>
/// The host gets the lists of a frame from <see cref="UiSystem.BuildDrawLists"/>, in order: a
/// list whose <see cref="Camera"/> is set is drawn in that camera's pass after its 3D content,
/// those without a camera (overlays) are drawn after every camera, over everything.
/// </para>
/// </summary>
public sealed class UiDrawList
{
    public Canvas Canvas { get; internal set; } = null!;
    /// <summary>The camera whose pass draws this list, or null for an overlay.</summary>
    public Camera? Camera { get; internal set; }
    public int SortingOrder { get; internal set; }
    public int ScreenWidth { get; internal set; }
    public int ScreenHeight { get; internal set; }
    public List<UiVertex> Vertices { get; } = new();
    public List<UiTextRun> TextRuns { get; } = new();
    public List<UiDrawCommand> Commands { get; } = new();

    internal void Clear()
    {
        Vertices.Clear();
        TextRuns.Clear();
        Commands.Clear();
    }
}

/// <summary>
/// Collects one graphic's triangles and text into a <see cref="UiDrawList"/>: the graphic gives
/// positions in its rectangle's local space and its own colours; the builder maps them to the
/// screen and applies the tint, the canvas groups' alpha and the clip.
/// </summary>
public sealed class UiDrawBuilder
{
    UiDrawList _list = null!;
    Matrix3x2 _toScreen;
    Color _multiply;
    bool _clipped;
    Rect _clip;

    internal void Begin(UiDrawList list, Matrix3x2 toScreen, Color multiply, bool clipped, Rect clip)
    {
        _list = list;
        _toScreen = toScreen;
        _multiply = multiply;
        _clipped = clipped;
        _clip = clip;
    }

    /// <summary>Screen pixels per local unit along the element's vertical axis.</summary>
    public float ScreenScale => new Vector2(_toScreen.M21, _toScreen.M22).Length();

    /// <summary>Adds a triangle; positions in local space.</summary>
    public void AddTriangle(Texture2D? texture, UiVertex a, UiVertex b, UiVertex c)
    {
        OpenCommand(UiDrawKind.Triangles, texture);
        _list.Vertices.Add(Map(a));
        _list.Vertices.Add(Map(b));
        _list.Vertices.Add(Map(c));
        Grow(3);
    }

    /// <summary>Adds the quad <paramref name="rect"/> with texture coordinates <paramref name="uv"/> in one colour.</summary>
    public void AddQuad(Texture2D? texture, Rect rect, Rect uv, Color color)
    {
        var v0 = new UiVertex(rect.Min, uv.Min, color);
        var v1 = new UiVertex(new Vector2(rect.XMin, rect.YMax), new Vector2(uv.XMin, uv.YMax), color);
        var v2 = new UiVertex(rect.Max, uv.Max, color);
        var v3 = new UiVertex(new Vector2(rect.XMax, rect.YMin), new Vector2(uv.XMax, uv.YMin), color);
        AddTriangle(texture, v0, v1, v2);
        AddTriangle(texture, v0, v2, v3);
    }

    /// <summary>Adds a line of text whose line box has its top-left corner at <paramref name="localTopLeft"/>; sizes in local units.</summary>
    public void AddText(string line, Vector2 localTopLeft, float fontSize, float lineHeight, Color color, Font? font)
    {
        if (line.Length == 0) return;
        OpenCommand(UiDrawKind.Text, null);
        float s = ScreenScale;
        float rotation = MathF.Atan2(_toScreen.M12, _toScreen.M11) * (180f / MathF.PI);
        if (MathF.Abs(rotation) < 1e-3f) rotation = 0f;
        _list.TextRuns.Add(new UiTextRun(line, Vector2.Transform(localTopLeft, _toScreen), fontSize * s, lineHeight * s, color * _multiply, font, rotation));
        Grow(1);
    }

    UiVertex Map(UiVertex v) => new(Vector2.Transform(v.Position, _toScreen), v.Uv, v.Color * _multiply);

    void OpenCommand(UiDrawKind kind, Texture2D? texture)
    {
        List<UiDrawCommand> cmds = _list.Commands;
        if (cmds.Count > 0)
        {
            UiDrawCommand last = cmds[^1];
            if (last.Kind == kind && last.Texture == texture && last.Clipped == _clipped && (!_clipped || last.Clip == _clip)) return;
        }
        int first = kind == UiDrawKind.Text ? _list.TextRuns.Count : _list.Vertices.Count;
        cmds.Add(new UiDrawCommand(kind, texture, first, 0, _clipped, _clip));
    }

    void Grow(int n)
    {
        List<UiDrawCommand> cmds = _list.Commands;
        cmds[^1] = cmds[^1] with { Count = cmds[^1].Count + n };
    }
}
