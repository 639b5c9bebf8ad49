/*
 * Checks text from line breaking up to the runs handed to the renderer. The first tests call
 * TextLayout directly with a fixed-advance measurer, so widths can be counted by hand; the later
 * ones put a Text component on a canvas and read its lines, preferred sizes and draw list. The
 * measurer that components use is static state shared between tests, so a test that swaps it must
 * put it back.
 */
using System.Numerics;
using Cleave.Engine.UI;

namespace Cleave.Engine.Tests.UI;

public class TextTests
{
    static string[] Lines(string text, float width, float size = 10) =>
        LinesOf(text, width, size).Select(l => l.Text).ToArray();

    static List<TextLine> LinesOf(string text, float width, float size = 10)
    {
        var lines = new List<TextLine>();
        TextLayout.BreakLines(text, size, width, FixedAdvanceTextMeasurer.Instance, lines);
        return lines;
    }

    /// <summary>
    /// Width 60 takes "hello world" (11 × 5 = 55) but not the next word, and 25 takes "hello"
    /// exactly, so a line may fill its width. Six of the seven characters before "。" would fit in
    /// 60, but the mark may not start a line and pulls "取" down with it. Empty text still yields
    /// one empty line.
    /// </summary>
    [Theory]
    // At size 10 a Latin character is 5 wide, a CJK one 10.
    [InlineData("one\ntwo", float.PositiveInfinity, new[] { "one", "two" })]
    [InlineData("a\r\nb\n\nc", float.PositiveInfinity, new[] { "a", "b", "", "c" })]
    [InlineData("hello world again", 60f, new[] { "hello world", "again" })]
    [InlineData("hello world again", 25f, new[] { "hello", "world", "again" })]
    [InlineData("abcdefghij", 25f, new[] { "abcde", "fghij" })]          // a word longer than the line breaks between letters
    [InlineData("解锁填充框", 30f, new[] { "解锁填", "充框" })]            // CJK breaks between any two characters
    [InlineData("在抽奖池获取。", 60f, new[] { "在抽奖池获", "取。" })]     // but never before closing punctuation
    [InlineData("x2 coins\nnext", 1000f, new[] { "x2 coins", "next" })]
    [InlineData("", 100f, new[] { "" })]
    public void Lines_break_at_line_feeds_and_wrap_at_the_width(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    [Fact]
    public void Line_widths_leave_out_trailing_spaces()
    {
        List<TextLine> lines = LinesOf("ab   cd", 20f);
        // All of it would be 35 wide, over the limit of 20. The three spaces at the break belong
        // to neither line, so both measure 2 × 5.
        Assert.Equal(new[] { ("ab", 10f), ("cd", 10f) }, lines.Select(l => (l.Text, l.Width)));
    }

    static Text MakeText(UiFixture ui, string value, Vector2 size, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        RectTransform rt = UiFixture.Rect("text", ui.Canvas, Vector2.Zero, size);
        var text = rt.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = 20;
        text.Alignment = alignment;
        return text;
    }

    [Fact]
    public void Preferred_sizes_use_the_metrics()
    {
        using var ui = new UiFixture();
        Text text = MakeText(ui, "coins\n解锁", new Vector2(1000, 100));
        Assert.Equal(50f, text.PreferredWidth);              // "coins" 5 × 10; "解锁" 2 × 20
        Assert.Equal(24f + 24f, text.PreferredHeight, 3);   // two lines of 1.2 × 20
        text.LineSpacing = 2f;
        // Spacing stretches the second line's share only: the first stays 24 and the next counts
        // 24 × 2.
        Assert.Equal(24f + 48f, text.PreferredHeight, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -100f, 50f)]
    [InlineData(TextAnchor.UpperRight, 100f - 40f, 50f)]
    [InlineData(TextAnchor.MiddleCenter, -20f, 12f)]
    [InlineData(TextAnchor.LowerCenter, -20f, -50f + 24f)]
    public void Alignment_places_the_lines_in_the_rectangle(TextAnchor alignment, float left, float top)
    {
        using var ui = new UiFixture();
        MakeText(ui, "abcd", new Vector2(200, 100), alignment);   // 4 × 10 wide, 24 tall
        UiTextRun run = Assert.Single(ui.Draw()[0].TextRuns);
        Assert.Equal("abcd", run.Text);
        // A run's position is the top-left corner of its line. The rectangle spans -100 to 100 and
        // -50 to 50, so centring puts the left at -40 / 2 and the top at 24 / 2.
        Assert.Equal(UiFixture.Screen(left, top), run.Position);
        Assert.Equal(20f, run.FontSize);
        Assert.Equal(24f, run.LineHeight, 3);
    }

    [Fact]
    public void Wrapped_text_draws_one_run_per_line_and_truncates_below_the_rectangle()
    {
        using var ui = new UiFixture();
        Text text = MakeText(ui, "alpha beta gamma", new Vector2(60, 50));
        Assert.Equal(new[] { "alpha", "beta", "gamma" }, text.Lines.Select(l => l.Text));
        // Lines holds all the wrapped lines; the cut happens on drawing. Two lines need 48 of the
        // 50 units of height, a third would need 72.
        Assert.Equal(new[] { "alpha", "beta" }, ui.Draw()[0].TextRuns.Select(r => r.Text));
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(3, ui.Draw()[0].TextRuns.Count);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // With horizontal overflow the width no longer wraps, so the three words become one line.
        Assert.Equal("alpha beta gamma", Assert.Single(ui.Draw()[0].TextRuns).Text);
    }

    [Fact]
    public void Text_runs_scale_with_the_canvas()
    {
        using var ui = new UiFixture(540, 960);
        MakeText(ui, "hi", new Vector2(200, 100));
        UiTextRun run = Assert.Single(ui.Draw()[0].TextRuns);
        Assert.Equal(10f, run.FontSize);
        Assert.Equal(12f, run.LineHeight, 3);
    }

    sealed class WideMeasurer : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize;
        public float LineHeight(float fontSize) => fontSize;
    }

    [Fact]
    public void A_new_measurer_relays_the_text_out()
    {
        using var ui = new UiFixture();
        Text text = MakeText(ui, "abcd efgh", new Vector2(100, 100));
        // Nine characters of 10 fit in 100. The new measurer makes them 180 wide but each word 80,
        // so the text has to wrap, although nothing on the component itself changed.
        Assert.Single(text.Lines);
        try
        {
            TextMetrics.Measurer = new WideMeasurer();
            Assert.Equal(new[] { "abcd", "efgh" }, text.Lines.Select(l => l.Text));
        }
        finally
        {
            // Runs even if the assertion fails, so the wide measurer can't leak into other tests.
            TextMetrics.Measurer = FixedAdvanceTextMeasurer.Instance;
        }
    }

    [Fact]
    public void Turned_and_scaled_texts_report_their_turn_and_pixel_size()
    {
        using var ui = new UiFixture();
        Text text = MakeText(ui, "x2.5", new Vector2(200, 100));
        text.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        text.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        UiTextRun run = Assert.Single(ui.Draw()[0].TextRuns);
        Assert.Equal(30f, run.Rotation, 3);
        // The font size of 20 times the scale of 1.5; that it equals the angle in degrees is a
        // coincidence of the numbers.
        Assert.Equal(30f, run.FontSize, 3);
        // The top-left corner (-100, 50) of the rectangle, scaled and turned about its centre.
        Vector2 expected = UiFixture.Screen(0, 0) + Vector2.Transform(new Vector2(-150, 75), Matrix3x2.CreateRotation(MathF.PI / 6));
        Assert.Equal(expected.X, run.Position.X, 2);
        Assert.Equal(expected.Y, run.Position.Y, 2);
    }
}
