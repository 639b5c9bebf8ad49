using Cleave.Engine.Rendering;
using System.Numerics;

namespace Cleave.Engine.UI;

/// <summary>Where a text block sits in its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode
{
    /// <summary>Lines below the rectangle are not drawn (the first line always is).</summary>
    Truncate,
    Overflow,
}

/// <summary>
/// A text drawn in its rectangle: broken into lines at line feeds and, with
/// <see cref="HorizontalOverflow"/> <see cref="HorizontalWrapMode.Wrap"/>, at the rectangle's width;
/// placed by <see cref="Alignment"/>. Metrics come from <see cref="TextMetrics.Measurer"/>.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    [SerializeField] string _value = "";
    [SerializeField] int _fontSize = 14;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow = VerticalWrapMode.Truncate;
    /// <summary>Line distance as a multiple of the font's line height.</summary>
    public float LineSpacing = 1f;
    public Font? Font;

    [NonSerialized] readonly List<TextLine> _lines = new();
    [NonSerialized] LayoutKey _layoutKey;

    /// <summary>The text shown (null reads as empty).</summary>
    public string Value { get => _value; set => _value = value ?? ""; }

    /// <summary>Font size in canvas units (at least 0).</summary>
    public int FontSize { get => _fontSize; set => _fontSize = Math.Max(0, value); }

    /// <summary>Width of the longest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            List<TextLine> lines = PreferredBuffer;
            lines.Clear();
            TextLayout.BreakLines(_value, _fontSize, float.PositiveInfinity, TextMetrics.Measurer, lines);
            float w = 0;
            foreach (TextLine l in lines) w = MathF.Max(w, l.Width);
            lines.Clear();
            return w;
        }
    }

    // Interface work happens on the main thread only.
    static readonly List<TextLine> PreferredBuffer = new();

    /// <summary>Height of all lines, wrapped at the current width when wrapping.</summary>
    public float PreferredHeight => BlockHeight(Lines.Count);

    /// <summary>The lines as laid out for the current rectangle (before truncation).</summary>
    public IReadOnlyList<TextLine> Lines
    {
        get
        {
            float width = HorizontalOverflow == HorizontalWrapMode.Wrap ? RectTransform.Rect.Width : float.PositiveInfinity;
            var key = new LayoutKey(_value, _fontSize, width, TextMetrics.Measurer, TextMetrics.Version);
            if (key != _layoutKey)
            {
                _lines.Clear();
                TextLayout.BreakLines(_value, _fontSize, width, TextMetrics.Measurer, _lines);
                _layoutKey = key;
            }
            return _lines;
        }
    }

    float LineStep => TextMetrics.Measurer.LineHeight(_fontSize) * LineSpacing;

    float BlockHeight(int lines) => lines == 0 ? 0 : TextMetrics.Measurer.LineHeight(_fontSize) + (lines - 1) * LineStep;

    /// <summary>The lines drawn and the top-left corner of each line's box, in local coordinates.</summary>
    public int GetVisibleLines(List<(TextLine Line, Vector2 TopLeft)> into)
    {
        into.Clear();
        IReadOnlyList<TextLine> lines = Lines;
        if (lines.Count == 0 || _fontSize <= 0) return 0;
        Rect r = RectTransform.Rect;
        float lineHeight = TextMetrics.Measurer.LineHeight(_fontSize), step = LineStep;
        int count = lines.Count;
        if (VerticalOverflow == VerticalWrapMode.Truncate)
        {
            int fit = step > 0 ? (int)MathF.Floor((r.Height - lineHeight) / step + 1e-4f) + 1 : count;
            count = Math.Clamp(fit, 1, count);
        }
        float block = BlockHeight(count);
        int row = (int)Alignment / 3, column = (int)Alignment % 3;
        float top = row switch
        {
            0 => r.YMax,
            1 => r.Center.Y + block * 0.5f,
            _ => r.YMin + block,
        };
        for (int i = 0; i < count; i++)
        {
            TextLine line = lines[i];
            float x = column switch
            {
                0 => r.XMin,
                1 => r.Center.X - line.Width * 0.5f,
                _ => r.XMax - line.Width,
            };
            into.Add((line, new Vector2(x, top - i * step)));
        }
        return count;
    }

    [NonSerialized] List<(TextLine, Vector2)>? _visible;

    protected internal override void OnPopulate(UiDrawBuilder builder)
    {
        _visible ??= new List<(TextLine, Vector2)>();
        GetVisibleLines(_visible);
        Color color = Color * TintColor;
        color.A *= RendererAlpha;
        float lineHeight = TextMetrics.Measurer.LineHeight(_fontSize);
        foreach ((TextLine line, Vector2 topLeft) in _visible)
            builder.AddText(line.Text, topLeft, _fontSize, lineHeight, color, Font);
    }

    readonly record struct LayoutKey(string? Value, int FontSize, float Width, ITextMeasurer? Measurer, int MetricsVersion);
}
