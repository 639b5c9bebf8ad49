/*
 * Decode walks the chunks, joins the IDAT data and inflates it in one go, then takes each row
 * through Unfilter and hands its pixels to Pixel, which turns any colour type into four bytes.
 * Encode runs the other way: it filters rows, deflates them and lets WriteChunk frame each part
 * with its length and CRC. Both flip the row order, because PNG stores the top row first. The only
 * shared state is the CRC table, built once; decoding skips the chunk CRCs without comparing them.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Cleave.Engine.Rendering;

/// <summary>
/// Reads and writes PNG images as RGBA8 pixels with the bottom row first (the layout of
/// <see cref="Texture2D"/>). Reads every non-interlaced colour type (grey, grey with alpha, RGB,
/// RGBA, palette with transparency) at 1, 2, 4, 8 or 16 bits; 16-bit samples keep their high byte.
/// Writes RGBA8 with one filter per row. A file that is not such a PNG raises
/// <see cref="InvalidDataException"/>.
/// </summary>
public static class PngCodec
{
    static ReadOnlySpan<byte> Signature => new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>Decodes <paramref name="png"/> into width, height and RGBA bytes (bottom row first).</summary>
    /// <exception cref="InvalidDataException">Not a PNG, or one this reader does not handle.</exception>
    public static (int Width, int Height, byte[] Rgba) Decode(ReadOnlySpan<byte> png)
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, depth = 0, colorType = 0;
        byte[]? palette = null, transparency = null;
        using var idat = new MemoryStream();
        int pos = 8;
        bool header = false, end = false;
        while (!end)
        {
            if (pos + 8 > png.Length) throw new InvalidDataException("PNG ends before its IEND chunk");
            int length = BinaryPrimitives.ReadInt32BigEndian(png.Slice(pos, 4));
            ReadOnlySpan<byte> type = png.Slice(pos + 4, 4);
            // A chunk takes 12 bytes besides its data: 4 for the length, 4 for the type and 4 for
            // the trailing CRC. The length field counts the data alone.
            if (length < 0 || pos + 12 + length > png.Length) throw new InvalidDataException("PNG chunk runs past the end of the file");
            ReadOnlySpan<byte> data = png.Slice(pos + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length < 13) throw new InvalidDataException("PNG header too short");
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                depth = data[8];
                colorType = data[9];
                if (data[12] != 0) throw new InvalidDataException("interlaced PNG files are not supported");
                // The product is taken as a long so it cannot wrap before the comparison. The cap
                // of 67,108,864 pixels keeps the RGBA output within 268,435,456 bytes, which still
                // fits an int.
                if (width <= 0 || height <= 0 || (long)width * height > 1 << 26) throw new InvalidDataException($"PNG size {width} × {height} out of range");
                bool ok = colorType switch
                {
                    0 => depth is 1 or 2 or 4 or 8 or 16,
                    3 => depth is 1 or 2 or 4 or 8,
                    2 or 4 or 6 => depth is 8 or 16,
                    _ => false,
                };
                if (!ok) throw new InvalidDataException($"PNG colour type {colorType} with {depth} bits is not valid");
                header = true;
            }
            else if (type.SequenceEqual("PLTE"u8)) palette = data.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) transparency = data.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(data);
            else if (type.SequenceEqual("IEND"u8)) end = true;
            pos += 12 + length;
        }
        if (!header) throw new InvalidDataException("PNG has no header");
        if (colorType == 3 && palette is null) throw new InvalidDataException("palette PNG without a palette");

        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int bitsPerPixel = channels * depth;
        // Rows are padded to whole bytes: 10 pixels of 1 bit give (10 + 7) / 8 = 2 bytes.
        int stride = (width * bitsPerPixel + 7) / 8;
        // Filters look back by whole bytes to the pixel on the left; where several pixels share a
        // byte, the step is 1.
        int bpp = Math.Max(1, bitsPerPixel / 8);
        // Each row is preceded by one byte naming its filter.
        byte[] raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            z.ReadExactly(raw);
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException)
        {
            throw new InvalidDataException("PNG image data is damaged or too short", e);
        }

        var rgba = new byte[width * height * 4];
        // Holds the reconstructed row above. It starts as zeros, which is what the filters expect
        // above the first row, and trades places with line after each row.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            // Must run before Pixel reads the row, and on every row in order, since the next row
            // may be predicted from this one.
            Unfilter(filter, line, prev, bpp);
            // PNG rows run from the top; the texture's from the bottom.
            int outRow = (height - 1 - y) * width * 4;
            for (int x = 0; x < width; x++)
                Pixel(line, x, colorType, depth, palette, transparency, rgba.AsSpan(outRow + x * 4, 4));
            (prev, line) = (line, prev);
        }
        return (width, height, rgba);
    }

    /// <summary>A texture decoded from PNG bytes.</summary>
    public static Texture2D LoadTexture(ReadOnlySpan<byte> png, string name)
    {
        // No flip is needed here, as Decode already answers in the texture's row order.
        var (w, h, rgba) = Decode(png);
        return new Texture2D(w, h, rgba, name);
    }

    /// <summary>Encodes RGBA bytes (bottom row first) as a PNG file.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"{width} × {height} RGBA pixels need {width * height * 4} bytes, not {rgba.Length}");
        int stride = width * 4;
        var raw = new byte[(stride + 1) * height];
        for (int y = 0; y < height; y++)
        {
            // With height 3, y = 0 reads source row 2, the top one. The row above in the picture
            // therefore lies one stride further on in rgba.
            int src = (height - 1 - y) * stride, dst = y * (stride + 1);
            // Filter "Up" against the row above: smooth images pack much better than unfiltered.
            raw[dst] = (byte)(y == 0 ? 0 : 2);
            // The difference wraps modulo 256 and the reader's addition wraps back: 10 under 250
            // is stored as 16, and 250 + 16 gives 10 again.
            for (int i = 0; i < stride; i++)
                raw[dst + 1 + i] = y == 0 ? rgba[src + i] : (byte)(rgba[src + i] - rgba[src + stride + i]);
        }
        using var compressed = new MemoryStream();
        // Disposing the stream writes out the last compressed bytes, so it must happen before the
        // length is read below; leaveOpen keeps that length readable.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);

        using var file = new MemoryStream();
        file.Write(Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        // 8 bits per sample, colour type 6 (RGBA), then the standard compression and filter
        // methods and no interlacing.
        ihdr[8] = 8; ihdr[9] = 6; ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        WriteChunk(file, "IHDR"u8, ihdr);
        // GetBuffer exposes the whole backing array, so it is cut to the bytes actually written.
        WriteChunk(file, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(file, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return file.ToArray();
    }

    /// <summary>
    /// Rebuilds the row in place. Bytes go left to right because line[i - bpp] must already be
    /// reconstructed when it is used; additions wrap modulo 256.
    /// </summary>
    static void Unfilter(int filter, byte[] line, byte[] prev, int bpp)
    {
        switch (filter)
        {
            case 0: break;
            case 1: for (int i = bpp; i < line.Length; i++) line[i] += line[i - bpp]; break;
            case 2: for (int i = 0; i < line.Length; i++) line[i] += prev[i]; break;
            case 3:
                // The sum is an int, so it does not wrap before halving: 200 and 100 give 150.
                for (int i = 0; i < line.Length; i++)
                    line[i] += (byte)(((i >= bpp ? line[i - bpp] : 0) + prev[i]) >> 1);
                break;
            case 4:
                for (int i = 0; i < line.Length; i++)
                {
                    int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    // Paeth picks the neighbour nearest to a + b - c, ties going to left, then
                    // above. For a = 50, b = 80, c = 60, p is 70 and the distances are 20, 10, 10,
                    // so b is used.
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    line[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default: throw new InvalidDataException($"unknown PNG row filter {filter}");
        }
    }

    static void Pixel(byte[] line, int x, int colorType, int depth, byte[]? palette, byte[]? trns, Span<byte> o)
    {
        int Sample(int channel, int channels)
        {
            if (depth == 8) return line[x * channels + channel];
            if (depth == 16) return line[(x * channels + channel) * 2];
            // Packed samples start at the high bit. At depth 2, x = 5 begins at bit 10: byte 1,
            // shifted right by 4, masked with 3.
            int bit = x * depth;
            int v = (line[bit >> 3] >> (8 - depth - (bit & 7))) & ((1 << depth) - 1);
            // Palette indices stay as they are; grey is stretched to 0..255, so 2 of 3 becomes
            // 170.
            return colorType == 3 ? v : v * 255 / ((1 << depth) - 1);
        }
        // The unscaled sample at full depth, because the tRNS key is given in those units.
        // Comparing only high bytes would also clear 16-bit neighbours of the key colour.
        int Raw16(int channel, int channels) => depth == 16
            ? (line[(x * channels + channel) * 2] << 8) | line[(x * channels + channel) * 2 + 1]
            : depth == 8 ? line[x * channels + channel] : ((line[(x * depth) >> 3] >> (8 - depth - ((x * depth) & 7))) & ((1 << depth) - 1));
        switch (colorType)
        {
            case 0:
            {
                byte g = (byte)Sample(0, 1);
                bool clear = trns is { Length: >= 2 } && Raw16(0, 1) == ((trns[0] << 8) | trns[1]);
                o[0] = o[1] = o[2] = g; o[3] = clear ? (byte)0 : (byte)255;
                break;
            }
            case 2:
            {
                o[0] = (byte)Sample(0, 3); o[1] = (byte)Sample(1, 3); o[2] = (byte)Sample(2, 3);
                bool clear = trns is { Length: >= 6 }
                    && Raw16(0, 3) == ((trns[0] << 8) | trns[1]) && Raw16(1, 3) == ((trns[2] << 8) | trns[3]) && Raw16(2, 3) == ((trns[4] << 8) | trns[5]);
                o[3] = clear ? (byte)0 : (byte)255;
                break;
            }
            case 3:
            {
                int i = Sample(0, 1);
                // Decode has already refused type 3 without a palette, so only the index needs
                // checking.
                if (i * 3 + 2 >= palette!.Length) throw new InvalidDataException($"PNG palette index {i} outside the palette");
                o[0] = palette[i * 3]; o[1] = palette[i * 3 + 1]; o[2] = palette[i * 3 + 2];
                // tRNS may be shorter than the palette; the remaining entries are opaque.
                o[3] = trns is not null && i < trns.Length ? trns[i] : (byte)255;
                break;
            }
            case 4:
                o[0] = o[1] = o[2] = (byte)Sample(0, 2); o[3] = (byte)Sample(1, 2);
                break;
            // Only type 6 gets here, as the header check rejects unknown types.
            default:
                o[0] = (byte)Sample(0, 4); o[1] = (byte)Sample(1, 4); o[2] = (byte)Sample(2, 4); o[3] = (byte)Sample(3, 4);
                break;
        }
    }

    static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(n, data.Length);
        s.Write(n);
        s.Write(type);
        s.Write(data);
        // The CRC covers type and data but not the length. Crc32 leaves the starting value and
        // final inversion to its caller, so the two calls chain as one run.
        uint crc = Crc32(Crc32(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(n, crc);
        s.Write(n);
    }

    static readonly uint[] CrcTable = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Entry n is the CRC effect of one byte, low bit first. For n = 128, seven shifts
            // leave 1 and the eighth yields 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    static uint Crc32(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
