using Raylib_cs;
using Font = Raylib_cs.Font;

namespace Cleave.Desktop.Ui;

/// <summary>
/// One page of glyphs of one pixel size, made in two steps: <see cref="Rasterize"/> renders the
/// glyphs and packs them into an atlas image (CPU only, so it may run on any thread), and
/// <see cref="Upload"/> makes the GPU texture and the raylib font of it (main thread, with the
/// window). The atlas is packed in rows and sized to what it holds, so any number of glyphs of
/// any width fits (raylib's own atlas estimate drops glyphs when a page holds only a few wide ones).
/// </summary>
internal sealed unsafe class GlyphAtlas
{
    /// <summary>Empty pixels around each glyph, so that filtering never reads a neighbour.</summary>
    public const int PADDING = 4; // pixels

    GlyphInfo* _glyphs;
    Rectangle* _recs;
    Image _atlas;

    GlyphAtlas(int size, int count)
    {
        Size = size;
        Count = count;
    }

    public int Size { get; }
    public int Count { get; }

    /// <summary>Renders <paramref name="codepoints"/> of the font file at <paramref name="size"/> pixels and packs them.</summary>
    public static GlyphAtlas Rasterize(byte[] file, int size, int[] codepoints)
    {
        var page = new GlyphAtlas(size, codepoints.Length);
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            page._glyphs = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
        if (page._glyphs == null) throw new InvalidDataException($"the font could not be rasterized at {size} px");
        page.Pack();
        return page;
    }

    void Pack()
    {
        // Rows as wide as the square that would hold every glyph, at least the widest glyph.
        long area = 0;
        int widest = 1;
        for (int i = 0; i < Count; i++)
        {
            Image g = _glyphs[i].Image;
            area += (long)(g.Width + 2 * PADDING) * (g.Height + 2 * PADDING);
            widest = Math.Max(widest, g.Width + 2 * PADDING);
        }
        int width = Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area) * 1.1));
        _recs = (Rectangle*)Raylib.MemAlloc((uint)(Count * sizeof(Rectangle)));
        int x = 0, y = 0, row = 0;
        for (int i = 0; i < Count; i++)
        {
            Image g = _glyphs[i].Image;
            int w = g.Width + 2 * PADDING, h = g.Height + 2 * PADDING;
            if (x + w > width) { x = 0; y += row; row = 0; }
            _recs[i] = new Rectangle(x + PADDING, y + PADDING, g.Width, g.Height);
            x += w;
            row = Math.Max(row, h);
        }
        int height = Math.Max(1, y + row);

        // Grey and alpha, as raylib keeps font atlases: white, with the glyph's coverage as alpha.
        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        for (int p = 0; p < width * height; p++) pixels[2 * p] = 255;
        for (int i = 0; i < Count; i++)
        {
            Image g = _glyphs[i].Image;
            if (g.Data == null || g.Format != PixelFormat.UncompressedGrayscale) continue;
            var src = (byte*)g.Data;
            int gx = (int)_recs[i].X, gy = (int)_recs[i].Y;
            for (int r = 0; r < g.Height; r++)
                for (int c = 0; c < g.Width; c++)
                    pixels[2 * ((gy + r) * width + gx + c) + 1] = src[r * g.Width + c];
        }
        _atlas = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    /// <summary>Frees the page without uploading it.</summary>
    public void Discard()
    {
        if (_glyphs != null) Raylib.UnloadFontData(_glyphs, Count);
        if (_recs != null) Raylib.MemFree(_recs);
        if (_atlas.Data != null) Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
        _atlas = default;
    }

    /// <summary>The raylib font of this page, its texture uploaded; the page's memory passes to it (free it with <see cref="Raylib.UnloadFont"/>).</summary>
    public Font Upload()
    {
        Texture2D texture = Raylib.LoadTextureFromImage(_atlas);
        Raylib.UnloadImage(_atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        var font = new Font
        {
            BaseSize = Size, GlyphCount = Count, GlyphPadding = PADDING,
            Texture = texture, Recs = _recs, Glyphs = _glyphs,
        };
        _atlas = default;
        _recs = null;
        _glyphs = null;
        return font;
    }
}
