/*
 * Checks the PNG encoder and decoder, by a round trip through a texture and by decoding small
 * files built by hand. Png and Chunk assemble those files byte by byte, which gives the tests
 * palettes, bit depths and faults to feed to the decoder. Decoded data is RGBA with the bottom row
 * first, the reverse of the row order in the file.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Cleave.Engine.Rendering;

namespace Cleave.Engine.Tests.Rendering;

public class PngCodecTests
{
    [Fact]
    public void Encoded_pixels_decode_to_the_same_bytes_with_the_bottom_row_first()
    {
        var t = new Texture2D(5, 3, "t");
        // Gives the pixels differing values so that swapped channels or flipped rows show up.
        // Pixel (4, 2) gets 4 · 50 = 200, 2 · 100 = 200, 4 · 2 · 20 = 160 and 255 - 40 = 215.
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 5; x++)
                t.SetPixel(x, y, Color.FromBytes((byte)(x * 50), (byte)(y * 100), (byte)(x * y * 20), (byte)(255 - x * 10)));
        byte[] png = PngCodec.Encode(t.Width, t.Height, t.Pixels);
        Texture2D back = PngCodec.LoadTexture(png, "back");
        Assert.Equal((5, 3), (back.Width, back.Height));
        Assert.Equal(t.Pixels, back.Pixels);
        Assert.Equal(Color.FromBytes(200, 200, 160, 215), back.GetPixel(4, 2));
    }

    /// <summary>A PNG of a given colour type and depth, rows unfiltered (filter byte 0), with optional extra chunks.</summary>
    static byte[] Png(int w, int h, int colorType, int depth, byte[][] rows, params (string Type, byte[] Data)[] extra)
    {
        using var file = new MemoryStream();
        file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // Width and height take the first eight bytes, then depth and colour type; the last three
        // stay zero, for the standard compression and filter methods and no interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = (byte)depth; ihdr[9] = (byte)colorType;
        Chunk(file, "IHDR", ihdr);
        // The extra chunks go before the image data, where PNG requires a palette to be.
        foreach (var (type, data) in extra) Chunk(file, type, data);
        using var raw = new MemoryStream();
        foreach (byte[] row in rows) { raw.WriteByte(0); raw.Write(row); }
        using var z = new MemoryStream();
        // The compressor has to be closed before its output is read, as the end of the stream is
        // written only then; leaveOpen keeps the memory stream usable afterwards.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw.ToArray());
        Chunk(file, "IDAT", z.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    // The reader does not check CRCs, so the tests write zeros there.
    static void Chunk(Stream s, string type, byte[] data)
    {
        var n = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(n, data.Length);
        s.Write(n);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write(new byte[4]);
    }

    [Fact]
    public void A_two_bit_palette_with_transparency_expands_to_rgba()
    {
        // 4 pixels in one byte: indices 0, 1, 2, 3; palette red, green, blue, white; index 1 half transparent.
        byte[] png = Png(4, 1, 3, 2, new[] { new byte[] { 0b00_01_10_11 } },
            ("PLTE", new byte[] { 255, 0, 0, 0, 255, 0, 0, 0, 255, 255, 255, 255 }),
            ("tRNS", new byte[] { 255, 128 }));
        var (w, h, rgba) = PngCodec.Decode(png);
        Assert.Equal((4, 1), (w, h));
        // The transparency chunk has two entries for four colours, so indices 2 and 3 fall back to
        // an alpha of 255.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 255, 255, 255, 255, 255 }, rgba);
    }

    [Fact]
    public void Sixteen_bit_grey_keeps_the_high_byte_and_rows_are_flipped()
    {
        byte[] png = Png(1, 2, 0, 16, new[] { new byte[] { 0xAB, 0xCD }, new byte[] { 0x12, 0x34 } });
        var (_, _, rgba) = PngCodec.Decode(png);
        // Row 0 of the result is the bottom row of the image (the file's second row).
        Assert.Equal(new byte[] { 0x12, 0x12, 0x12, 255, 0xAB, 0xAB, 0xAB, 255 }, rgba);
    }

    /// <summary>
    /// The cut lengths are exact. The signature and header chunk take 8 + 25 = 33 bytes. Cutting at
    /// 40 leaves 7 bytes, too few for the next chunk's length and type; cutting at 44 leaves those
    /// 8 and 3 bytes of data, fewer than the length promises. In the fifth case the header declares
    /// two rows and only one is supplied.
    /// </summary>
    public static IEnumerable<object[]> Faults() => new[]
    {
        new object[] { new byte[] { 1, 2, 3 }, "not a PNG" },
        new object[] { Png(1, 1, 6, 8, new[] { new byte[4] }).AsSpan(0, 40).ToArray(), "ends before its IEND" },
        new object[] { Png(1, 1, 6, 8, new[] { new byte[4] }).AsSpan(0, 44).ToArray(), "runs past the end" },
        new object[] { Png(1, 1, 5, 8, new[] { new byte[4] }), "colour type 5" },
        new object[] { Png(2, 2, 6, 8, new[] { new byte[8] }), "damaged or too short" },
        new object[] { Png(1, 1, 3, 8, new[] { new byte[1] }), "without a palette" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Damaged_or_unsupported_files_are_refused_with_a_reason(byte[] png, string reason)
    {
        // The same exception type is expected for every fault, so the message text is what tells
        // them apart; rewording a message in the codec means changing the table above.
        var e = Assert.Throws<InvalidDataException>(() => PngCodec.Decode(png));
        Assert.Contains(reason, e.Message);
    }
}
