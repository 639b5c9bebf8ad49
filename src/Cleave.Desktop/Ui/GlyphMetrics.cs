/*
 * Answers which glyph a font holds for a code point and how wide it is, straight from the font's
 * bytes. The constructor locates the tables through TrueTypeFile.FindTable and settles on one
 * character-map subtable. Lookups then search that subtable with Format4 or Format12, read the
 * advance and cache both results. When a needed table is missing, IsValid stays false and lookups
 * give glyph 0 with advance 0. Lookups write to a plain Dictionary, so concurrent calls on one
 * instance need a lock.
 */
using System.Buffers.Binary;

namespace Cleave.Desktop.Ui;

/// <summary>
/// Horizontal advances of a standalone TrueType/OpenType font, read from its character map
/// ('cmap', formats 4 and 12) and horizontal metrics ('hmtx'), so that texts can be measured
/// without rasterizing anything. Advances are in ems.
/// </summary>
internal sealed class GlyphMetrics
{
    readonly byte[] _font;
    readonly int _cmap = -1, _hmtx = -1, _metricCount;
    readonly int _format;
    readonly float _em;
    readonly Dictionary<int, (int Glyph, float Advance)> _cache = new();

    public GlyphMetrics(byte[] font)
    {
        _font = font;
        int head = TrueTypeFile.FindTable(font, "head"), hhea = TrueTypeFile.FindTable(font, "hhea");
        _hmtx = TrueTypeFile.FindTable(font, "hmtx");
        int cmap = TrueTypeFile.FindTable(font, "cmap");
        // Returning here leaves _em at 0 and _cmap at -1, which is what makes IsValid false.
        if (head < 0 || hhea < 0 || _hmtx < 0 || cmap < 0 || head + 20 > font.Length || hhea + 36 > font.Length) return;
        _em = Read16(head + 18);
        _metricCount = Read16(hhea + 34);
        (_cmap, _format) = PickSubtable(cmap);
    }

    /// <summary>Whether the tables needed for measuring are there.</summary>
    public bool IsValid => _em > 0 && _cmap >= 0 && _metricCount > 0;

    /// <summary>The glyph of a code point (0: the font lacks it).</summary>
    public int Glyph(int codepoint) => Lookup(codepoint).Glyph;

    /// <summary>Advance width of a code point's glyph (the missing-glyph one when the font lacks it), in ems.</summary>
    public float Advance(int codepoint) => Lookup(codepoint).Advance;

    (int Glyph, float Advance) Lookup(int cp)
    {
        if (_cache.TryGetValue(cp, out var hit)) return hit;
        int glyph = IsValid ? (_format == 12 ? Format12(cp) : Format4(cp)) : 0;
        float advance = 0;
        if (IsValid)
        {
            // Glyphs past the last metric share its advance: with 3 metrics, glyph 7 reads entry
            // 2, 8 bytes into the table.
            int metric = Math.Min(glyph, _metricCount - 1);
            int at = _hmtx + metric * 4;
            if (at + 2 <= _font.Length) advance = Read16(at) / _em;
        }
        return _cache[cp] = (glyph, advance);
    }

    (int Offset, int Format) PickSubtable(int cmap)
    {
        int count = Read16(cmap + 2);
        int best = -1, bestFormat = 0, bestRank = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            if (rec + 8 > _font.Length) break;
            int platform = Read16(rec), encoding = Read16(rec + 2);
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(_font.AsSpan(rec + 4));
            if (offset + 4 > _font.Length) continue;
            int format = Read16(offset);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            // Only subtables whose fixed parts lie inside the file.
            int rank = format == 12 && offset + 16 <= _font.Length ? 2
                : format == 4 && offset + 14 <= _font.Length && offset + 16 + 4 * Read16(offset + 6) <= _font.Length ? 1
                : -1;
            // Format 12 outranks format 4 because it also reaches code points above 0xFFFF;
            // between equals the first stays, and rank -1 never wins.
            if (rank > bestRank) { best = offset; bestFormat = format; bestRank = rank; }
        }
        return bestRank < 0 ? (-1, 0) : (best, bestFormat);
    }

    int Format4(int cp)
    {
        if (cp > 0xFFFF) return 0;
        int t = _cmap;
        int segX2 = Read16(t + 6);
        // segX2 is the byte length of each of four parallel arrays, and the extra 2 skips a
        // padding word. With segX2 = 8 they start at t+14, t+24, t+32 and t+40.
        int ends = t + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2; s += 2)
        {
            int end = Read16(ends + s);
            // Segments are sorted by end, so only the first one ending at or after cp can contain
            // it.
            if (end < cp) continue;
            int start = Read16(starts + s);
            if (start > cp) return 0;
            int delta = Read16(deltas + s), range = Read16(ranges + s);
            // The sum wraps at 16 bits, which lets a delta act as negative: 0x41 + 0xFFE3 gives
            // glyph 0x24.
            if (range == 0) return (cp + delta) & 0xFFFF;
            // range counts bytes from its own slot in the ranges array, hence the ranges + s.
            int at = ranges + s + range + 2 * (cp - start);
            if (at + 2 > _font.Length) return 0;
            int g = Read16(at);
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    int Format12(int cp)
    {
        int t = _cmap;
        uint groups = BinaryPrimitives.ReadUInt32BigEndian(_font.AsSpan(t + 12));
        // The group count is capped to the 12-byte groups that fit in the file, keeping the binary
        // search's reads inside it.
        int lo = 0, hi = (int)Math.Min(groups, (uint)((_font.Length - t - 16) / 12)) - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2, g = t + 16 + mid * 12;
            uint start = BinaryPrimitives.ReadUInt32BigEndian(_font.AsSpan(g));
            uint end = BinaryPrimitives.ReadUInt32BigEndian(_font.AsSpan(g + 4));
            if ((uint)cp < start) hi = mid - 1;
            else if ((uint)cp > end) lo = mid + 1;
            else return (int)(BinaryPrimitives.ReadUInt32BigEndian(_font.AsSpan(g + 8)) + ((uint)cp - start));
        }
        return 0;
    }

    int Read16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_font.AsSpan(at));
}
