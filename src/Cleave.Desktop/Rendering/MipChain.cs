namespace Cleave.Desktop.Rendering;

/// <summary>
/// The smaller copies of an RGBA texture, made on the CPU and uploaded with it: each level half the
/// one above (rounded down, at least one pixel), each of its pixels the rounded mean of the 2 × 2
/// pixels it covers (clamped at an odd edge). The driver could make them (glGenerateMipmap), but a
/// software driver prepares a drawing pipeline for that on its first use, which cost a start-up
/// about 190 ms in the frame that first showed a filtered texture; averaging a few small textures
/// here takes well under a millisecond.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels of a full chain for <paramref name="width"/> × <paramref name="height"/>: down to 1 × 1.</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        for (int size = Math.Max(width, height); size > 1; size >>= 1) levels++;
        return levels;
    }

    /// <summary>
    /// Bytes of all levels one after the other, level 0 a copy of <paramref name="rgba"/>
    /// (<paramref name="width"/> × <paramref name="height"/> pixels, four bytes each), as a texture
    /// upload with mipmaps reads them.
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"{width} × {height} has no pixels");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{rgba.Length} bytes for {width} × {height} RGBA pixels", nameof(rgba));
        int total = 0;
        for (int w = width, h = height, l = Levels(width, height); l > 0; l--, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += w * h * 4;
        var chain = new byte[total];
        rgba.CopyTo(chain);
        int src = 0, sw = width, sh = height;
        for (int dst = width * height * 4; dst < total;)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            Halve(chain.AsSpan(src, sw * sh * 4), sw, sh, chain.AsSpan(dst, dw * dh * 4), dw, dh);
            src = dst;
            dst += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
        return chain;
    }

    static void Halve(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh)
    {
        for (int y = 0; y < dh; y++)
        {
            int y0 = Math.Min(2 * y, sh - 1) * sw, y1 = Math.Min(2 * y + 1, sh - 1) * sw;
            for (int x = 0; x < dw; x++)
            {
                int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                int a = (y0 + x0) * 4, b = (y0 + x1) * 4, c = (y1 + x0) * 4, d = (y1 + x1) * 4, o = (y * dw + x) * 4;
                for (int k = 0; k < 4; k++)
                    dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
    }
}
