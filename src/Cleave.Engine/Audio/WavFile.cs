/*
 * Converts between WAVE file bytes and interleaved float samples, holding no state between calls.
 * Read walks the chunk list, remembers the fields of the format chunk, and hands the first data
 * chunk to Decode, which checks those fields and scales each sample. Write16 goes the other way:
 * it lays down a fixed 44-byte header and then passes each sample through ToPcm16.
 */
using System.Buffers.Binary;
using System.Text;

namespace Cleave.Engine.Audio;

/// <summary>
/// Reads and writes RIFF/WAVE files of linear PCM (8, 16, 24 or 32-bit integers, 32-bit floats).
/// Unknown chunks are skipped; a file that is not such a WAVE raises <see cref="InvalidDataException"/>.
/// </summary>
public static class WavFile
{
    /// <summary>Decodes a WAVE file into interleaved samples in −1 … 1.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a PCM or float WAVE file.</exception>
    public static (int SampleRate, int Channels, float[] Samples) Read(ReadOnlySpan<byte> data)
    {
        // The length test comes first because the two slices after it would throw a range
        // exception on fewer than 12 bytes.
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        int pos = 12;
        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        while (pos + 8 <= data.Length)
        {
            ReadOnlySpan<byte> id = data.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(pos + 4, 4));
            pos += 8;
            if (size < 0) throw new InvalidDataException("negative chunk size");
            // A chunk may declare more bytes than remain, so a truncated data chunk yields the
            // samples that are present.
            int available = Math.Min(size, data.Length - pos);
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) throw new InvalidDataException("format chunk too short");
                ReadOnlySpan<byte> f = data.Slice(pos, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // 0xFFFE marks the extensible layout, where the real format code is the first two
                // bytes of the sub-format field at offset 24.
                if (format == 0xFFFE && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("data chunk before the format chunk");
                return (rate, channels, Decode(data.Slice(pos, available), format, channels, rate, bits));
            }
            // Chunks are padded to an even length and the size leaves the pad byte out: a size of
            // 5 advances 6.
            pos += size + (size & 1);
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no format chunk");
    }

    static float[] Decode(ReadOnlySpan<byte> pcm, int format, int channels, int rate, int bits)
    {
        if (channels is < 1 or > 8) throw new InvalidDataException($"unsupported channel count {channels}");
        if (rate is < 1000 or > 384000) throw new InvalidDataException($"unsupported sample rate {rate}");
        int bytes = bits / 8;
        // This check must precede the division by bytes below, which is zero when bits is under 8.
        bool ok = (format == 1 && bits is 8 or 16 or 24 or 32) || (format == 3 && bits == 32);
        if (!ok) throw new InvalidDataException($"unsupported sample format {format} with {bits} bits");
        // Rounds down to whole frames: 11 bytes of 16-bit stereo give 5 samples, then 2 frames, so
        // 4 samples.
        int count = pcm.Length / bytes / channels * channels;
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> s = pcm.Slice(i * bytes, bytes);
            // 8-bit samples are unsigned around 128, so 0 becomes −1. For 24 bits, the sbyte cast
            // on the top byte carries the sign: bytes 00 00 80 give −8388608, hence −1.
            samples[i] = (format, bits) switch
            {
                (3, _) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return samples;
    }

    /// <summary>Encodes interleaved samples (clamped to −1 … 1) as a 16-bit PCM WAVE file.</summary>
    public static byte[] Write16(int sampleRate, int channels, ReadOnlySpan<float> samples)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        Span<byte> b = bytes;
        Encoding.ASCII.GetBytes("RIFF", b);
        // The RIFF size omits its own first 8 bytes, so the 44-byte header counts as 36.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ", b[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        Encoding.ASCII.GetBytes("data", b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b[(44 + i * 2)..], ToPcm16(samples[i]));
        return bytes;
    }

    /// <summary>
    /// Scaling by 32767 maps 1 to 32767 and −1 to −32767. Clamping before the cast keeps louder
    /// input from wrapping: 2 gives 65534, stored as 32767.
    /// </summary>
    internal static short ToPcm16(float s) => (short)Math.Clamp((int)MathF.Round(s * 32767f), -32768, 32767);
}
