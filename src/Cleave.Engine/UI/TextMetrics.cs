namespace Cleave.Engine.UI;

/// <summary>
/// Font metrics for laying out text; the host supplies them (the desktop from its real font).
/// Sizes are in the text's own units (canvas units): the width of a string at font size
/// <c>s</c> is <c>s</c> times its width at size 1.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of one line of text at <paramref name="fontSize"/>.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Distance between the tops of two lines at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize);
}

/// <summary>
/// Metrics without a font, so that layouts are the same on every machine: every character is
/// half the font size wide, except East Asian wide characters (CJK, kana, hangul, full-width
/// forms), which are one font size wide; a line is 1.2 font sizes tall.
/// </summary>
public sealed class FixedAdvanceTextMeasurer : ITextMeasurer
{
    public const float NARROW_ADVANCE = 0.5f; // font sizes
    public const float WIDE_ADVANCE = 1f;     // font sizes
    public const float LINE_HEIGHT = 1.2f;    // font sizes

    public static readonly FixedAdvanceTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0;
        foreach (System.Text.Rune r in text.EnumerateRunes())
            w += r.Value == '\r' ? 0f : IsWide(r.Value) ? WIDE_ADVANCE : NARROW_ADVANCE;
        return w * fontSize;
    }

    public float LineHeight(float fontSize) => LINE_HEIGHT * fontSize;

    /// <summary>Whether a code point is drawn full width in East Asian text.</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F       // hangul jamo
            or >= 0x2E80 and <= 0xA4CF      // CJK radicals … yi (kana, CJK ideographs, punctuation)
            or >= 0xAC00 and <= 0xD7A3      // hangul syllables
            or >= 0xF900 and <= 0xFAFF      // CJK compatibility ideographs
            or >= 0xFE30 and <= 0xFE4F      // CJK compatibility forms
            or >= 0xFF00 and <= 0xFF60      // full-width forms
            or >= 0xFFE0 and <= 0xFFE6
            or >= 0x20000 and <= 0x3FFFD;   // CJK extension planes
}

/// <summary>The metrics texts are laid out with: the host's, or <see cref="FixedAdvanceTextMeasurer"/>.</summary>
public static class TextMetrics
{
    static ITextMeasurer _measurer = FixedAdvanceTextMeasurer.Instance;

    /// <summary>Grows whenever <see cref="Measurer"/> changes, so cached layouts know to redo themselves.</summary>
    public static int Version { get; private set; }

    public static ITextMeasurer Measurer
    {
        get => _measurer;
        set
        {
            _measurer = value ?? FixedAdvanceTextMeasurer.Instance;
            Version++;
        }
    }
}

/// <summary>A font by name. The host decides which face draws it; texts without one use the host's default.</summary>
public sealed class Font
{
    public Font(string name) => Name = name;
    public string Name { get; }
    public override string ToString() => $"Font {Name}";
}
