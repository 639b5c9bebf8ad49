/*
 * Checks the reading of font files. The helpers assemble sfnt tables and collections byte by byte,
 * big-endian, so the expected numbers are known in advance: Head and Hhea feed Sfnt, and
 * Collection packs finished faces behind one shared header. The first test asks TrueTypeFile to
 * undo that packing, the second asks GlyphMetrics to map characters to glyphs and advances. The
 * last one runs the same readers on a real font that fontconfig reports, where widths can be
 * checked against plausible ranges.
 */
using System.Buffers.Binary;
using System.Text;
using Cleave.Desktop.Ui;

namespace Cleave.Desktop.Tests.Ui;

public class TrueTypeFileTests
{
    // A font file of the given tables: the sfnt header, the table directory, the tables.
    static byte[] Sfnt(params (string Tag, byte[] Data)[] tables)
    {
        var bytes = new List<byte>();
        // Twelve bytes of header and sixteen for each directory record: three tables put the first
        // table at 60, a multiple of 4.
        var header = new byte[12 + 16 * tables.Length];
        BinaryPrimitives.WriteUInt32BigEndian(header, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(4), (ushort)tables.Length);
        int at = header.Length;
        for (int i = 0; i < tables.Length; i++)
        {
            Span<byte> rec = header.AsSpan(12 + 16 * i);
            Encoding.ASCII.GetBytes(tables[i].Tag).CopyTo(rec);
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)tables[i].Data.Length);
            // Rounds the length up to a multiple of 4, as the padding below does: 5 bytes of data
            // advance the offset by 8. If the two disagreed, later records would point beside
            // their tables.
            at += (tables[i].Data.Length + 3) & ~3;
        }
        bytes.AddRange(header);
        foreach ((_, byte[] data) in tables)
        {
            bytes.AddRange(data);
            while (bytes.Count % 4 != 0) bytes.Add(0);
        }
        return bytes.ToArray();
    }

    // A collection of the given faces: offsets in the face directories become offsets into the collection.
    static byte[] Collection(params byte[][] faces)
    {
        int headerSize = 12 + 4 * faces.Length;
        // Zero bytes hold the header's place, so that result.Count is already the file offset of
        // the next face; the finished header is copied over them at the end.
        var result = new List<byte>(new byte[headerSize]);
        var header = new byte[headerSize];
        BinaryPrimitives.WriteUInt32BigEndian(header, 0x74746366);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(8), (uint)faces.Length);
        for (int f = 0; f < faces.Length; f++)
        {
            int baseOffset = result.Count;
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(12 + 4 * f), (uint)baseOffset);
            // Shifts the offsets in a copy, because the test still compares the caller's array
            // with the extracted face.
            byte[] face = (byte[])faces[f].Clone();
            int tables = BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(4));
            for (int t = 0; t < tables; t++)
            {
                Span<byte> off = face.AsSpan(12 + 16 * t + 8);
                // Two faces make a header of 20 bytes. After a first face of 160 the second starts
                // at 180, so its head table at 60 becomes 240.
                BinaryPrimitives.WriteUInt32BigEndian(off, BinaryPrimitives.ReadUInt32BigEndian(off) + (uint)baseOffset);
            }
            result.AddRange(face);
        }
        header.CopyTo(result.ToArray(), 0);
        byte[] bytes = result.ToArray();
        header.CopyTo(bytes, 0);
        return bytes;
    }

    static byte[] Head(ushort unitsPerEm)
    {
        var head = new byte[54];
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), unitsPerEm);
        return head;
    }

    static byte[] Hhea(short ascent, short descent, short gap)
    {
        var hhea = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), ascent);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), descent);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(8), gap);
        return hhea;
    }

    /// <summary>
    /// Packs two faces with different metrics and name lengths, so that taking the wrong one, or
    /// leaving its offsets shifted, shows up in the comparison.
    /// </summary>
    [Fact]
    public void A_face_taken_out_of_a_collection_is_a_font_file_of_its_own()
    {
        byte[] first = Sfnt(("head", Head(1000)), ("hhea", Hhea(800, -200, 100)), ("name", Encoding.ASCII.GetBytes("first")));
        byte[] second = Sfnt(("head", Head(2048)), ("hhea", Hhea(1900, -500, 0)), ("name", Encoding.ASCII.GetBytes("second face")));
        byte[] ttc = Collection(first, second);
        Assert.True(TrueTypeFile.IsCollection(ttc));
        Assert.Equal(2, TrueTypeFile.FaceCount(ttc));

        byte[] face = TrueTypeFile.ExtractFace(ttc, 1);
        Assert.False(TrueTypeFile.IsCollection(face));
        Assert.Equal(second, face);   // the same bytes as the face built on its own
        (float ascent, float descent, float gap) = TrueTypeFile.VerticalMetrics(face);
        Assert.Equal((1900f / 2048, -500f / 2048, 0f), (ascent, descent, gap));
        Assert.Equal((0.8f, -0.2f, 0.1f), TrueTypeFile.VerticalMetrics(TrueTypeFile.ExtractFace(ttc, 0)));

        Assert.Same(first, TrueTypeFile.ExtractFace(first, 0));   // a plain font file stays as it is
        Assert.Throws<ArgumentOutOfRangeException>(() => TrueTypeFile.ExtractFace(ttc, 2));
    }

    [Fact]
    public void Advances_come_from_the_character_map_and_metrics()
    {
        // cmap format 4 with one segment 'A'…'C' → glyphs 1…3, and the closing 0xFFFF segment.
        var cmap = new List<byte>();
        // Keeps the low 16 bits, high byte first, so a negative delta is stored in two's
        // complement: -64 becomes FF C0.
        void U16(int v) { cmap.Add((byte)(v >> 8)); cmap.Add((byte)v); }
        void U32(uint v) { U16((int)(v >> 16)); U16((int)(v & 0xFFFF)); }
        U16(0); U16(1); U16(3); U16(1); U32(12);          // version, one record: platform 3, encoding 1, offset 12
        // The length counts the whole subtable: these 14 bytes, 4 of end codes, 2 of pad, 4 of
        // start codes, 4 of deltas and 4 of range offsets.
        U16(4); U16(32); U16(0); U16(4); U16(4); U16(0); U16(0); // format, length, language, segX2, search, selector, shift
        U16('C'); U16(0xFFFF); U16(0);                    // end codes, pad
        U16('A'); U16(0xFFFF);                            // start codes
        // Glyph = code + delta modulo 65536: 'A' is 65, and 65 - 64 = 1; the closing segment gives
        // 0xFFFF + 1 = 0, the missing glyph.
        U16(1 - 'A'); U16(1);                             // deltas
        U16(0); U16(0);                                   // range offsets
        var hhea = Hhea(800, -200, 0);
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), 3);   // three long metrics
        var hmtx = new byte[12];
        BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(0), 500);  // glyph 0 (missing)
        BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(4), 600);  // 'A'
        BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(8), 700);  // 'B' (and 'C' repeats the last)
        byte[] font = Sfnt(("cmap", cmap.ToArray()), ("head", Head(1000)), ("hhea", hhea), ("hmtx", hmtx));

        var metrics = new GlyphMetrics(font);
        Assert.True(metrics.IsValid);
        Assert.Equal((1, 2, 3, 0), (metrics.Glyph('A'), metrics.Glyph('B'), metrics.Glyph('C'), metrics.Glyph('D')));
        // Glyph 3 lies past the last long metric and takes 700 again; '解' is unmapped and falls
        // back to glyph 0, 500 / 1000.
        Assert.Equal((0.6f, 0.7f, 0.7f, 0.5f), (metrics.Advance('A'), metrics.Advance('B'), metrics.Advance('C'), metrics.Advance('解')));
    }
}

public class FontLocatorTests
{
    [Fact]
    public void Fontconfig_finds_a_face_with_latin_kana_and_the_menus_chinese()
    {
        // The test machines install fontconfig and a CJK font (see .ci/run).
        FontFace face = Assert.Single(FontLocator.AskFontconfig().Take(1));
        Assert.True(File.Exists(face.Path), face.Path);
        byte[] font = TrueTypeFile.ExtractFace(File.ReadAllBytes(face.Path), face.Index);
        var metrics = new GlyphMetrics(font);
        foreach (System.Text.Rune r in FontLocator.REQUIRED.EnumerateRunes())
            Assert.True(metrics.Glyph(r.Value) != 0, $"{face.Path} lacks '{r}'");
        // An ideograph is about one em wide and 'i' much narrower; advances read in wrong units
        // would leave these ranges.
        Assert.InRange(metrics.Advance('解'), 0.8f, 1.2f);
        Assert.InRange(metrics.Advance('i'), 0.1f, 0.6f);
    }
}
