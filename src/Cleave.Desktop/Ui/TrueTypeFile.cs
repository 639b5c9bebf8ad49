using System.Buffers.Binary;

namespace Cleave.Desktop.Ui;

/// <summary>
/// The little of the TrueType/OpenType file format the text painter needs: taking one face out of
/// a collection (.ttc) as a standalone font file, because raylib reads only single-face files, and
/// the vertical metrics of a face.
/// </summary>
internal static class TrueTypeFile
{
    const uint TTC_TAG = 0x74746366; // "ttcf"

    public static bool IsCollection(ReadOnlySpan<byte> file) => file.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(file) == TTC_TAG;

    /// <summary>Number of faces in a collection (1 for a plain font file).</summary>
    public static int FaceCount(ReadOnlySpan<byte> file) => IsCollection(file) ? (int)BinaryPrimitives.ReadUInt32BigEndian(file[8..]) : 1;

    /// <summary>
    /// Face <paramref name="index"/> of a collection as a standalone font file: its table
    /// directory and tables copied, offsets rewritten. A plain font file is answered as it is.
    /// </summary>
    public static byte[] ExtractFace(byte[] file, int index)
    {
        if (!IsCollection(file)) return file;
        int faces = FaceCount(file);
        if ((uint)index >= (uint)faces) throw new ArgumentOutOfRangeException(nameof(index), $"the collection has {faces} faces");
        int face = checked((int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(12 + 4 * index)));
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(face + 4));
        int headerSize = 12 + 16 * tables;
        long size = headerSize;
        for (int t = 0; t < tables; t++)
            size += Align4(BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(face + 12 + 16 * t + 12)));
        var result = new byte[checked((int)size)];
        file.AsSpan(face, headerSize).CopyTo(result);
        int at = headerSize;
        for (int t = 0; t < tables; t++)
        {
            Span<byte> record = result.AsSpan(12 + 16 * t, 16);
            int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]));
            int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]));
            if (offset < 0 || offset + length > file.Length) throw new InvalidDataException($"table {t} of face {index} lies outside the file");
            file.AsSpan(offset, length).CopyTo(result.AsSpan(at));
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)at);
            at += (int)Align4((uint)length);
        }
        return result;
    }

    static long Align4(uint n) => (n + 3L) & ~3L;

    /// <summary>Ascent, descent (negative) and line gap of a standalone font file, as fractions of the em.</summary>
    public static (float Ascent, float Descent, float LineGap) VerticalMetrics(ReadOnlySpan<byte> font)
    {
        int head = FindTable(font, "head"), hhea = FindTable(font, "hhea");
        if (head < 0 || hhea < 0 || head + 20 > font.Length || hhea + 10 > font.Length) return (0.8f, -0.2f, 0f);
        float em = BinaryPrimitives.ReadUInt16BigEndian(font[(head + 18)..]);
        if (em <= 0) return (0.8f, -0.2f, 0f);
        short ascent = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 4)..]);
        short descent = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 6)..]);
        short gap = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 8)..]);
        return (ascent / em, descent / em, gap / em);
    }

    /// <summary>Offset of a table in a standalone font file, or -1.</summary>
    public static int FindTable(ReadOnlySpan<byte> font, string tag)
    {
        if (font.Length < 12) return -1;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        uint wanted = (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);
        for (int t = 0; t < tables && 12 + 16 * t + 16 <= font.Length; t++)
        {
            ReadOnlySpan<byte> record = font.Slice(12 + 16 * t, 16);
            if (BinaryPrimitives.ReadUInt32BigEndian(record) != wanted) continue;
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            return offset + length <= font.Length ? (int)offset : -1;
        }
        return -1;
    }
}
