using System.Numerics;
using System.Text;
using Cleave.Engine.UI;
using Raylib_cs;
using Font = Raylib_cs.Font;

namespace Cleave.Desktop.Ui;

/// <summary>
/// The font the interface is drawn with, and the metrics the engine lays texts out with.
/// Measuring reads the font file's own tables, so it needs no GPU work. raylib rasterizes only
/// the code points it is given, so the glyph atlas starts with printable ASCII and the menus'
/// Japanese and Chinese, and is built again, with every code point seen so far, at most once per
/// frame when texts bring new ones (<see cref="Require"/>, then <see cref="Flush"/>). Without a
/// suitable system font it says so once and uses raylib's built-in font (ASCII only).
/// </summary>
internal sealed unsafe class UiFont : ITextMeasurer, IDisposable
{
    /// <summary>Pixel size the glyphs are rasterized at; drawing scales them.</summary>
    public const int BASE_SIZE = 64; // pixels
    const int MAX_MISSING_REPORTS = 20;

    readonly byte[]? _file;
    readonly GlyphMetrics? _glyphs;
    readonly HashSet<int> _codepoints = new();
    readonly HashSet<int> _reportedMissing = new();
    readonly Dictionary<int, float> _builtInAdvances = new();   // ems, for the built-in font
    readonly (float Ascent, float Descent, float LineGap) _metrics;
    bool _pending;
    Font _font;
    bool _ownsFont;

    UiFont(byte[]? file, string description)
    {
        _file = file;
        Description = description;
        if (file is not null)
        {
            _glyphs = new GlyphMetrics(file);
            if (!_glyphs.IsValid) { _file = null; _glyphs = null; }
        }
        _metrics = _file is null ? (1f, 0f, 0.2f) : TrueTypeFile.VerticalMetrics(_file);
        for (int c = 32; c < 127; c++) _codepoints.Add(c);
        foreach (Rune r in FontLocator.REQUIRED.EnumerateRunes()) _codepoints.Add(r.Value);
        Load();
    }

    /// <summary>What was loaded: the face's file and index, or the built-in font.</summary>
    public string Description { get; }

    public bool HasSystemFont => _file is not null;

    /// <summary>Times the glyph atlas was built (1 + rebuilds for new code points).</summary>
    public int Loads { get; private set; }

    public Font Font => _font;

    /// <summary>The system's CJK-capable font, or the built-in one with a note on the console. Needs a window.</summary>
    public static UiFont Create()
    {
        if (FontLocator.Find() is { } f)
        {
            try
            {
                return new UiFont(TrueTypeFile.ExtractFace(File.ReadAllBytes(f.Path), f.Index), $"{f.Path} (face {f.Index})");
            }
            catch (Exception e) when (e is IOException or InvalidDataException or ArgumentOutOfRangeException or UnauthorizedAccessException or OverflowException)
            {
                Console.Error.WriteLine($"cleave: the font {f.Path} could not be read ({e.Message}); texts are drawn with the built-in font");
                return new UiFont(null, "built-in");
            }
        }
        Console.Error.WriteLine("cleave: no font with Japanese and Chinese glyphs was found (for example install fonts-wqy-microhei); " +
                                "texts are drawn with the built-in font, which has ASCII only");
        return new UiFont(null, "built-in");
    }

    /// <summary>Notes the code points of <paramref name="text"/>; new ones are rasterized at the next <see cref="Flush"/>.</summary>
    public void Require(ReadOnlySpan<char> text)
    {
        if (_glyphs is null) return;
        foreach (Rune r in text.EnumerateRunes())
        {
            int cp = r.Value;
            if (cp < 32 || !_codepoints.Add(cp)) continue;
            _pending = true;
            if (_glyphs.Glyph(cp) == 0 && _reportedMissing.Count < MAX_MISSING_REPORTS && _reportedMissing.Add(cp))
                Console.Error.WriteLine($"cleave: the font {Description} has no glyph for U+{cp:X4} '{r}'; it is drawn blank");
        }
    }

    /// <summary>Rebuilds the glyph atlas if texts brought new code points. Needs the window.</summary>
    public void Flush()
    {
        if (!_pending) return;
        _pending = false;
        Load();
    }

    void Load()
    {
        if (_ownsFont) Raylib.UnloadFont(_font);
        if (_file is null)
        {
            _font = Raylib.GetFontDefault();
            _ownsFont = false;
            _builtInAdvances.Clear();
            for (int i = 0; i < _font.GlyphCount; i++)
            {
                GlyphInfo g = _font.Glyphs[i];
                float advance = g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[i].Width;
                _builtInAdvances[g.Value] = advance / Math.Max(1, _font.BaseSize);
            }
        }
        else
        {
            int[] cps = _codepoints.ToArray();
            _font = Raylib.LoadFontFromMemory(".ttf", _file, BASE_SIZE, cps, cps.Length);
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
            _ownsFont = true;
        }
        Loads++;
    }

    /// <summary>Advance of one code point at size 1.</summary>
    float Advance(int cp)
    {
        if (_glyphs is not null) return _glyphs.Advance(cp);
        return _builtInAdvances.TryGetValue(cp, out float a) ? a : _builtInAdvances.GetValueOrDefault('?');
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        Require(text);
        float w = 0;
        foreach (Rune r in text.EnumerateRunes())
            if (r.Value != '\r') w += Advance(r.Value);
        return w * fontSize;
    }

    public float LineHeight(float fontSize) => (_metrics.Ascent - _metrics.Descent + _metrics.LineGap) * fontSize;

    /// <summary>Height of the glyph box raylib draws below a text's top (ascent to descent).</summary>
    public float GlyphBoxHeight(float fontSize) => (_metrics.Ascent - _metrics.Descent) * fontSize;

    /// <summary>
    /// Draws one line with its top-left corner at <paramref name="topLeft"/> (raylib pixels),
    /// advancing by the measured widths. A font size is an em, as the metrics measure it; raylib
    /// sizes glyphs by ascent to descent, hence the conversion.
    /// </summary>
    public void Draw(string text, Vector2 topLeft, float fontSize, Raylib_cs.Color color)
    {
        float x = topLeft.X;
        float rasterSize = GlyphBoxHeight(fontSize);
        foreach (Rune r in text.EnumerateRunes())
        {
            int cp = r.Value;
            if (cp == '\r') continue;
            if (cp != ' ' && cp != 0x3000) Raylib.DrawTextCodepoint(_font, cp, new Vector2(x, topLeft.Y), rasterSize, color);
            x += Advance(cp) * fontSize;
        }
    }

    public void Dispose()
    {
        if (_ownsFont) Raylib.UnloadFont(_font);
        _ownsFont = false;
    }
}
