using System.Numerics;
using System.Text;
using Cleave.Engine.UI;
using Raylib_cs;
using Font = Raylib_cs.Font;

namespace Cleave.Desktop.Ui;

/// <summary>
/// The font the interface is drawn with, and the metrics the engine lays texts out with.
/// Measuring reads the font file's own tables, so it needs no GPU work. raylib rasterizes only
/// the code points it is given, so the glyphs live in pages: the first holds printable ASCII and
/// the menus' Japanese and Chinese; when texts bring new code points (<see cref="Require"/>), the
/// next <see cref="Flush"/> (at most once a frame) rasterizes just those into a new page, and
/// after <see cref="MAX_PAGES"/> pages everything is merged into one again. Without a suitable
/// system font it says so once and uses raylib's built-in font (ASCII only).
/// </summary>
internal sealed unsafe class UiFont : ITextMeasurer, IDisposable
{
    /// <summary>Pixel size the glyphs are rasterized at; drawing scales them.</summary>
    public const int BASE_SIZE = 64; // pixels
    /// <summary>Pages of glyphs before they are merged into one.</summary>
    public const int MAX_PAGES = 8;
    /// <summary>
    /// Fewest glyphs on a page: raylib sizes a font's atlas by an estimate that leaves too little
    /// room for a handful of wide glyphs, so small pages are topped up with the code points that
    /// follow the new ones (the rest of a kana row, neighbouring ideographs).
    /// </summary>
    public const int MIN_PAGE_GLYPHS = 32;
    const int MAX_MISSING_REPORTS = 20;

    readonly byte[]? _file;
    readonly GlyphMetrics? _glyphs;
    readonly HashSet<int> _codepoints = new();      // every code point asked for
    readonly List<int> _pending = new();              // asked for, not yet on a page
    readonly List<Font> _pages = new();
    readonly Dictionary<int, int> _pageOf = new();
    readonly HashSet<int> _reportedMissing = new();
    readonly Dictionary<int, float> _builtInAdvances = new();   // ems, for the built-in font
    readonly (float Ascent, float Descent, float LineGap) _metrics;
    bool _ownsPages;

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
        _pending.AddRange(_codepoints);
        if (_file is null) LoadBuiltIn();
        else Flush();
    }

    /// <summary>What was loaded: the face's file and index, or the built-in font.</summary>
    public string Description { get; }

    public bool HasSystemFont => _file is not null;

    /// <summary>Times glyphs were rasterized (a new page or a merge).</summary>
    public int Loads { get; private set; }

    /// <summary>Pages of glyphs now.</summary>
    public int PageCount => _pages.Count;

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
            _pending.Add(cp);
            if (_glyphs.Glyph(cp) == 0 && _reportedMissing.Count < MAX_MISSING_REPORTS && _reportedMissing.Add(cp))
                Console.Error.WriteLine($"cleave: the font {Description} has no glyph for U+{cp:X4} '{r}'; it is drawn blank");
        }
    }

    /// <summary>Rasterizes the code points asked for since the last flush. Needs the window.</summary>
    public void Flush()
    {
        if (_pending.Count == 0 || _file is null) return;
        if (_pages.Count >= MAX_PAGES)
        {
            // Merge: one page with every code point asked for so far.
            UnloadPages();
            _pending.Clear();
            _pending.AddRange(_codepoints);
        }
        TopUp(_pending);
        int[] cps = _pending.ToArray();
        _pending.Clear();
        Font page = Raylib.LoadFontFromMemory(".ttf", _file, BASE_SIZE, cps, cps.Length);
        Raylib.SetTextureFilter(page.Texture, TextureFilter.Bilinear);
        int index = _pages.Count;
        _pages.Add(page);
        foreach (int cp in cps) _pageOf[cp] = index;
        _ownsPages = true;
        Loads++;
    }

    void TopUp(List<int> page)
    {
        int want = MIN_PAGE_GLYPHS - page.Count;
        for (int i = 0; want > 0 && i < page.Count; i++)
            for (int cp = page[i] + 1, tries = 0; want > 0 && tries < 64 && cp <= 0x10FFFF; cp++, tries++)
            {
                if (_codepoints.Contains(cp) || _glyphs!.Glyph(cp) == 0) continue;
                _codepoints.Add(cp);
                page.Add(cp);
                want--;
            }
        // Still short (a font with few glyphs): take printable ASCII again, drawn from this page or another alike.
        for (int cp = 33; page.Count < MIN_PAGE_GLYPHS && cp < 127; cp++)
            if (!page.Contains(cp)) page.Add(cp);
    }

    void LoadBuiltIn()
    {
        _pending.Clear();
        Font font = Raylib.GetFontDefault();
        _pages.Add(font);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            GlyphInfo g = font.Glyphs[i];
            float advance = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            _builtInAdvances[g.Value] = advance / Math.Max(1, font.BaseSize);
            _pageOf[g.Value] = 0;
        }
        Loads++;
    }

    void UnloadPages()
    {
        if (_ownsPages)
            foreach (Font f in _pages) Raylib.UnloadFont(f);
        _pages.Clear();
        _pageOf.Clear();
        _ownsPages = false;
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
            if (cp != ' ' && cp != 0x3000 && _pages.Count > 0)
                Raylib.DrawTextCodepoint(_pages[_pageOf.GetValueOrDefault(cp)], cp, new Vector2(x, topLeft.Y), rasterSize, color);
            x += Advance(cp) * fontSize;
        }
    }

    public void Dispose() => UnloadPages();
}
