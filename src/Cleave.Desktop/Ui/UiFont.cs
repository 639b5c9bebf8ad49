using System.Numerics;
using System.Text;
using Cleave.Engine.UI;
using Raylib_cs;
using Font = Raylib_cs.Font;

namespace Cleave.Desktop.Ui;

/// <summary>
/// The font the interface is drawn with, and the metrics the engine lays texts out with.
/// Measuring reads the font file's own tables, so it needs no GPU work and gives the same layout
/// at every drawing size. Glyphs are rasterized at the pixel size they are drawn at, rounded up
/// to one of a few <see cref="RASTER_SIZES"/>, so that text is sharp at any window size without
/// keeping every size of every glyph. raylib rasterizes only the code points it is given, so each
/// raster size keeps its glyphs in pages: the first page of <see cref="BASE_SIZE"/> holds printable
/// ASCII and the menus' Japanese and Chinese; when texts bring new code points to a size
/// (<see cref="Require(ReadOnlySpan{char}, float)"/>), the next <see cref="Flush"/> (at most once
/// a frame) rasterizes just those into a new page of that size, and after <see cref="MAX_PAGES"/>
/// pages that size's glyphs are merged into one page again. Without a suitable system font it
/// says so once and uses raylib's built-in font (ASCII only) at every size.
/// </summary>
internal sealed unsafe class UiFont : ITextMeasurer, IDisposable
{
    /// <summary>Pixel size of the first page, made when the font is created.</summary>
    public const int BASE_SIZE = 64; // pixels
    /// <summary>Pixel sizes glyphs are rasterized at; a text is drawn from the smallest at least its own size.</summary>
    public static readonly int[] RASTER_SIZES = { 12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128, 160, 192, 256, 320, 384 };
    /// <summary>Pages of glyphs of one size before they are merged into one.</summary>
    public const int MAX_PAGES = 8;
    const int MAX_MISSING_REPORTS = 20;

    /// <summary>The glyphs of one raster size, in pages.</summary>
    sealed class GlyphPages
    {
        public readonly int Size;
        public readonly HashSet<int> Codepoints = new();    // every code point asked for at this size
        public readonly List<int> Pending = new();           // asked for, not yet on a page
        public readonly List<Font> Pages = new();
        public readonly Dictionary<int, int> PageOf = new();
        public int Loads;

        public GlyphPages(int size) => Size = size;
    }

    readonly byte[]? _file;
    readonly GlyphMetrics? _glyphs;
    readonly GlyphPages?[] _sizes = new GlyphPages?[RASTER_SIZES.Length];
    readonly GlyphPages _base;
    readonly HashSet<int> _reportedMissing = new();
    readonly Dictionary<int, float> _builtInAdvances = new();   // ems, for the built-in font
    readonly (float Ascent, float Descent, float LineGap) _metrics;
    bool _builtIn;
    // The first page, rasterized on a worker from Load on, uploaded by the first Flush.
    Task<GlyphAtlas>? _prepared;
    int[]? _preparedCodepoints;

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
        _base = PagesAt(Array.IndexOf(RASTER_SIZES, BASE_SIZE));
        if (_file is null) return;
        for (int c = 32; c < 127; c++) Note(_base, c);
        foreach (Rune r in FontLocator.REQUIRED.EnumerateRunes()) Note(_base, r.Value);
    }

    /// <summary>What was loaded: the face's file and index, or the built-in font.</summary>
    public string Description { get; }

    public bool HasSystemFont => _file is not null;

    /// <summary>Times glyphs of <see cref="BASE_SIZE"/> were rasterized (a new page or a merge).</summary>
    public int Loads => _base.Loads;

    /// <summary>Pages of glyphs of <see cref="BASE_SIZE"/> now.</summary>
    public int PageCount => _base.Pages.Count;

    /// <summary>Raster sizes that hold glyphs now.</summary>
    public int SizeCount => _sizes.Count(s => s is { Pages.Count: > 0 });

    /// <summary>The system's CJK-capable font, or the built-in one with a note on the console, with its first page made. Needs a window.</summary>
    public static UiFont Create()
    {
        UiFont font = Load();
        font.Flush();
        return font;
    }

    /// <summary>
    /// The system's CJK-capable font (or the built-in one, with a note on the console), read but
    /// not rasterized: it measures texts at once without a window (a system font only), and its
    /// glyphs are made at the first <see cref="Flush"/>, which needs the window.
    /// </summary>
    public static UiFont Load()
    {
        if (FontLocator.Find() is { } f)
        {
            try
            {
                var font = new UiFont(TrueTypeFile.ExtractFace(File.ReadAllBytes(f.Path), f.Index), $"{f.Path} (face {f.Index})");
                font.PrepareFirstPage();
                return font;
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

    void PrepareFirstPage()
    {
        if (_file is not { } file || _base.Pending.Count == 0) return;
        int[] codepoints = _preparedCodepoints = _base.Pending.ToArray();
        _base.Pending.Clear();
        _prepared = Task.Run(() => GlyphAtlas.Rasterize(file, BASE_SIZE, codepoints));
    }

    /// <summary>The raster size a glyph box of <paramref name="pixels"/> pixels is drawn from.</summary>
    public static int RasterSizeFor(float pixels)
    {
        for (int i = 0; i < RASTER_SIZES.Length; i++)
            if (RASTER_SIZES[i] >= pixels) return RASTER_SIZES[i];
        return RASTER_SIZES[^1];
    }

    static int SizeIndex(float pixels)
    {
        for (int i = 0; i < RASTER_SIZES.Length; i++)
            if (RASTER_SIZES[i] >= pixels) return i;
        return RASTER_SIZES.Length - 1;
    }

    GlyphPages PagesAt(int index) => _sizes[index] ??= new GlyphPages(RASTER_SIZES[index]);

    // The built-in font has one size; every raster size draws from it.
    GlyphPages PagesFor(float pixels) => _builtIn ? _base : PagesAt(SizeIndex(pixels));

    /// <summary>Notes the code points of <paramref name="text"/> for <see cref="BASE_SIZE"/>; new ones are rasterized at the next <see cref="Flush"/>.</summary>
    public void Require(ReadOnlySpan<char> text) => Require(text, _base);

    /// <summary>Notes the code points of <paramref name="text"/> for drawing with a glyph box of <paramref name="pixels"/> pixels.</summary>
    public void Require(ReadOnlySpan<char> text, float pixels)
    {
        if (_glyphs is null) return;
        Require(text, PagesFor(pixels));
    }

    void Require(ReadOnlySpan<char> text, GlyphPages pages)
    {
        if (_glyphs is null) return;
        foreach (Rune r in text.EnumerateRunes())
        {
            int cp = r.Value;
            if (cp < 32 || !Note(pages, cp)) continue;
            if (_glyphs.Glyph(cp) == 0 && _reportedMissing.Count < MAX_MISSING_REPORTS && _reportedMissing.Add(cp))
                Console.Error.WriteLine($"cleave: the font {Description} has no glyph for U+{cp:X4} '{r}'; it is drawn blank");
        }
    }

    static bool Note(GlyphPages pages, int cp)
    {
        if (!pages.Codepoints.Add(cp)) return false;
        pages.Pending.Add(cp);
        return true;
    }

    /// <summary>Rasterizes the code points asked for since the last flush, at each size. Needs the window.</summary>
    public void Flush()
    {
        if (_file is null)
        {
            if (!_builtIn) LoadBuiltIn();
            return;
        }
        foreach (GlyphPages? pages in _sizes)
            if (pages is not null) Flush(pages);
    }

    void Flush(GlyphPages pages)
    {
        if (pages == _base && _prepared is { } prepared)
        {
            int[] codepoints = _preparedCodepoints!;
            _prepared = null;
            _preparedCodepoints = null;
            AddPage(pages, prepared.GetAwaiter().GetResult(), codepoints);
        }
        if (pages.Pending.Count == 0 || _file is null) return;
        if (pages.Pages.Count >= MAX_PAGES)
        {
            // Merge: one page with every code point asked for so far at this size. Draws still
            // batched may use the old pages' textures: they go out first.
            Rlgl.DrawRenderBatchActive();
            UnloadPages(pages);
            pages.Pending.Clear();
            pages.Pending.AddRange(pages.Codepoints);
        }
        int[] cps = pages.Pending.ToArray();
        pages.Pending.Clear();
        AddPage(pages, GlyphAtlas.Rasterize(_file, pages.Size, cps), cps);
    }

    void AddPage(GlyphPages pages, GlyphAtlas atlas, int[] codepoints)
    {
        int index = pages.Pages.Count;
        pages.Pages.Add(atlas.Upload());
        foreach (int cp in codepoints) pages.PageOf[cp] = index;
        pages.Loads++;
    }

    void LoadBuiltIn()
    {
        _builtIn = true;
        Font font = Raylib.GetFontDefault();
        _base.Pages.Add(font);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            GlyphInfo g = font.Glyphs[i];
            float advance = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            _builtInAdvances[g.Value] = advance / Math.Max(1, font.BaseSize);
            _base.PageOf[g.Value] = 0;
        }
        _base.Loads++;
    }

    void UnloadPages(GlyphPages pages)
    {
        // The built-in font belongs to raylib.
        if (!_builtIn)
            foreach (Font f in pages.Pages) Raylib.UnloadFont(f);
        pages.Pages.Clear();
        pages.PageOf.Clear();
    }

    /// <summary>Advance of one code point at size 1.</summary>
    float Advance(int cp)
    {
        if (_glyphs is not null) return _glyphs.Advance(cp);
        return _builtInAdvances.TryGetValue(cp, out float a) ? a : _builtInAdvances.GetValueOrDefault('?');
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0;
        foreach (Rune r in text.EnumerateRunes())
            if (r.Value != '\r') w += Advance(r.Value);
        return w * fontSize;
    }

    public float LineHeight(float fontSize) => (_metrics.Ascent - _metrics.Descent + _metrics.LineGap) * fontSize;

    /// <summary>Height of the glyph box raylib draws below a text's top (ascent to descent).</summary>
    public float GlyphBoxHeight(float fontSize) => (_metrics.Ascent - _metrics.Descent) * fontSize;

    /// <summary>Draws one line at one pixel per unit (see the overload).</summary>
    public void Draw(string text, Vector2 topLeft, float fontSize, Raylib_cs.Color color) => Draw(text, topLeft, fontSize, color, 1f);

    /// <summary>
    /// Draws one line with its top-left corner at <paramref name="topLeft"/> (raylib's units, y
    /// down), advancing by the measured widths. A font size is an em, as the metrics measure it;
    /// raylib sizes glyphs by ascent to descent, hence the conversion. <paramref name="pixelsPerUnit"/>
    /// is how many pixels of the target a unit covers: the glyphs come from the raster size nearest
    /// above the drawn size, rasterized first if the text brings new ones.
    /// </summary>
    public void Draw(string text, Vector2 topLeft, float fontSize, Raylib_cs.Color color, float pixelsPerUnit)
    {
        float rasterSize = GlyphBoxHeight(fontSize);
        GlyphPages pages = PagesFor(rasterSize * pixelsPerUnit);
        if (!_builtIn)
        {
            Require(text, pages);
            Flush(pages);
        }
        if (pages.Pages.Count == 0) return;
        float x = topLeft.X;
        foreach (Rune r in text.EnumerateRunes())
        {
            int cp = r.Value;
            if (cp == '\r') continue;
            if (cp != ' ' && cp != 0x3000)
                Raylib.DrawTextCodepoint(pages.Pages[pages.PageOf.GetValueOrDefault(cp)], cp, new Vector2(x, topLeft.Y), rasterSize, color);
            x += Advance(cp) * fontSize;
        }
    }

    public void Dispose()
    {
        // A first page never uploaded (no window came) is freed here.
        if (_prepared is { } prepared)
        {
            _prepared = null;
            try { prepared.GetAwaiter().GetResult().Discard(); }
            catch (InvalidDataException) { }
        }
        foreach (GlyphPages? pages in _sizes)
            if (pages is not null) UnloadPages(pages);
    }
}
