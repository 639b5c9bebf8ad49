using System.Text;
using Cleave.Engine.UI;
using Raylib_cs;
using Font = Raylib_cs.Font;

namespace Cleave.Desktop.Ui;

/// <summary>
/// The font the interface is drawn with, and the metrics the engine lays texts out with. raylib
/// rasterizes only the code points it is given, so the font starts with printable ASCII and the
/// menus' Japanese and Chinese, and is loaded again, with every code point seen so far, whenever a
/// text brings new ones. Without a suitable system font it says so once and uses raylib's
/// built-in font (ASCII only).
/// </summary>
internal sealed unsafe class UiFont : ITextMeasurer, IDisposable
{
    /// <summary>Pixel size the glyphs are rasterized at; drawing scales them.</summary>
    public const int BASE_SIZE = 64; // pixels

    readonly byte[]? _file;
    readonly HashSet<int> _codepoints = new();
    readonly Dictionary<int, float> _advances = new();   // at BASE_SIZE
    readonly List<int> _pending = new();
    readonly (float Ascent, float Descent, float LineGap) _metrics;
    Font _font;
    bool _ownsFont;

    UiFont(byte[]? file, string description)
    {
        _file = file;
        Description = description;
        _metrics = file is null ? (0.8f, -0.2f, 0.2f) : TrueTypeFile.VerticalMetrics(file);
        for (int c = 32; c < 127; c++) _codepoints.Add(c);
        foreach (Rune r in FontLocator.REQUIRED.EnumerateRunes()) _codepoints.Add(r.Value);
        Load();
    }

    /// <summary>What was loaded: the face's file and index, or the built-in font.</summary>
    public string Description { get; }

    public bool HasSystemFont => _file is not null;

    /// <summary>Times the glyph set was loaded (1 + reloads for new code points).</summary>
    public int Loads { get; private set; }

    public Font Font => _font;

    /// <summary>The system's CJK-capable font, or the built-in one with a note on the console. Needs a window.</summary>
    public static UiFont Create()
    {
        FontFace? face = FontLocator.Find();
        if (face is { } f)
        {
            try
            {
                byte[] bytes = TrueTypeFile.ExtractFace(File.ReadAllBytes(f.Path), f.Index);
                return new UiFont(bytes, $"{f.Path} (face {f.Index})");
            }
            catch (Exception e) when (e is IOException or InvalidDataException or ArgumentOutOfRangeException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"cleave: the font {f.Path} could not be read ({e.Message}); texts are drawn with the built-in font");
                return new UiFont(null, "built-in");
            }
        }
        Console.Error.WriteLine("cleave: no font with Japanese and Chinese glyphs was found (for example install fonts-wqy-microhei); " +
                                "texts are drawn with the built-in font, which has ASCII only");
        return new UiFont(null, "built-in");
    }

    /// <summary>Makes sure the glyphs of <paramref name="text"/> are loaded (reloading the font when some are new).</summary>
    public void Require(ReadOnlySpan<char> text)
    {
        if (_file is null) return;
        foreach (Rune r in text.EnumerateRunes())
        {
            int cp = r.Value;
            if (cp < 32 || _codepoints.Contains(cp)) continue;
            _codepoints.Add(cp);
            _pending.Add(cp);
        }
        if (_pending.Count == 0) return;
        _pending.Clear();
        Load();
    }

    void Load()
    {
        if (_ownsFont) Raylib.UnloadFont(_font);
        if (_file is null)
        {
            _font = Raylib.GetFontDefault();
            _ownsFont = false;
        }
        else
        {
            int[] cps = _codepoints.ToArray();
            _font = Raylib.LoadFontFromMemory(".ttf", _file, BASE_SIZE, cps, cps.Length);
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
            _ownsFont = true;
        }
        _advances.Clear();
        float toBase = (float)BASE_SIZE / Math.Max(1, _font.BaseSize);
        for (int i = 0; i < _font.GlyphCount; i++)
        {
            GlyphInfo g = _font.Glyphs[i];
            float advance = g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[i].Width;
            _advances[g.Value] = advance * toBase;
        }
        Loads++;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        Require(text);
        float w = 0;
        foreach (Rune r in text.EnumerateRunes())
        {
            if (r.Value == '\r') continue;
            if (_advances.TryGetValue(r.Value, out float a)) w += a;
            else if (_advances.TryGetValue('?', out float q)) w += q;   // raylib draws '?' for what it lacks
        }
        return w * fontSize / BASE_SIZE;
    }

    public float LineHeight(float fontSize) => (_metrics.Ascent - _metrics.Descent + _metrics.LineGap) * fontSize;

    /// <summary>Height of the glyph box raylib draws from a text's top (ascent to descent).</summary>
    public float GlyphBoxHeight(float fontSize) => _file is null ? fontSize : (_metrics.Ascent - _metrics.Descent) * fontSize;

    public void Dispose()
    {
        if (_ownsFont) Raylib.UnloadFont(_font);
        _ownsFont = false;
    }
}
