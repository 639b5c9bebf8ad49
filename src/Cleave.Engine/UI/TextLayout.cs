using System.Text;

namespace Cleave.Engine.UI;

/// <summary>One laid-out line: its text (trailing spaces and carriage returns removed) and advance width.</summary>
public readonly record struct TextLine(string Text, float Width);

/// <summary>
/// Breaks a text into lines: always at line feeds, and, when wrapping, before a word that would
/// pass the width (after spaces, and between East Asian wide characters, never before closing
/// punctuation). A word longer than the width is broken between characters.
/// </summary>
public static class TextLayout
{
    const string NO_BREAK_BEFORE = "、。，．！？：；」』）】〕〉》ー・ぁぃぅぇぉっゃゅょァィゥェォッャュョ,.!?:;)]}";

    /// <summary>Appends the lines of <paramref name="text"/> to <paramref name="lines"/>; a <paramref name="maxWidth"/> of infinity or below 0 does not wrap.</summary>
    public static void BreakLines(string text, float fontSize, float maxWidth, ITextMeasurer measurer, List<TextLine> lines)
    {
        bool wrap = maxWidth >= 0 && !float.IsPositiveInfinity(maxWidth);
        int start = 0;
        while (true)
        {
            int lf = text.IndexOf('\n', start);
            int end = lf < 0 ? text.Length : lf;
            if (wrap) Wrap(text, start, end, fontSize, maxWidth, measurer, lines);
            else AddLine(text, start, end, fontSize, measurer, lines);
            if (lf < 0) break;
            start = lf + 1;
        }
    }

    static void Wrap(string text, int start, int end, float fontSize, float maxWidth, ITextMeasurer measurer, List<TextLine> lines)
    {
        int lineStart = start, breakAt = -1;
        float width = 0, widthAtBreak = 0;
        int prev = -1;
        for (int i = start; i < end;)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out Rune rune, out int len);
            int cp = rune.Value;
            bool space = cp is ' ' or '\t' or 0x3000;
            if (i > lineStart && CanBreakBefore(prev, cp)) { breakAt = i; widthAtBreak = width; }
            float w = measurer.MeasureWidth(text.AsSpan(i, len), fontSize);
            if (!space && i > lineStart && width + w > maxWidth + 1e-3f)
            {
                if (breakAt > lineStart)
                {
                    AddLine(text, lineStart, breakAt, fontSize, measurer, lines);
                    width -= widthAtBreak;
                    lineStart = SkipSpaces(text, breakAt, i);
                }
                else
                {
                    AddLine(text, lineStart, i, fontSize, measurer, lines);
                    width = 0;
                    lineStart = i;
                }
                breakAt = -1;
            }
            width += w;
            prev = cp;
            i += len;
        }
        AddLine(text, lineStart, end, fontSize, measurer, lines);
    }

    static int SkipSpaces(string text, int from, int to)
    {
        while (from < to && text[from] == ' ') from++;
        return from;
    }

    static bool CanBreakBefore(int prev, int cp)
    {
        if (cp < 0x10000 && NO_BREAK_BEFORE.Contains((char)cp)) return false;
        if (prev is ' ' or '\t' or 0x3000) return cp is not (' ' or '\t' or 0x3000);
        return FixedAdvanceTextMeasurer.IsWide(prev) || FixedAdvanceTextMeasurer.IsWide(cp);
    }

    static void AddLine(string text, int start, int end, float fontSize, ITextMeasurer measurer, List<TextLine> lines)
    {
        while (end > start && text[end - 1] is ' ' or '\r' or '\t') end--;
        string line = text[start..end];
        if (line.Contains('\r')) line = line.Replace("\r", "");
        lines.Add(new TextLine(line, line.Length == 0 ? 0f : measurer.MeasureWidth(line, fontSize)));
    }
}
