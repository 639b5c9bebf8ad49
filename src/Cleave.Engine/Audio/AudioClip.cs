namespace Cleave.Engine.Audio;

/// <summary>
/// A sound held in memory: interleaved samples in −1 … 1 at a sample rate. Clips are assets,
/// shared between copies of a scene object, and never change after they are made.
/// </summary>
public sealed class AudioClip
{
    readonly float[] _samples;
    short[]? _pcm16;

    AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        _samples = samples;
    }

    public string Name { get; }
    /// <summary>Sample frames per second.</summary>
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int FrameCount => _samples.Length / Channels;
    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;
    /// <summary>Interleaved samples in −1 … 1.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>The samples as interleaved signed 16-bit integers (made once, on first use).</summary>
    public ReadOnlySpan<short> Pcm16
    {
        get
        {
            if (_pcm16 is null)
            {
                var pcm = new short[_samples.Length];
                for (int i = 0; i < pcm.Length; i++) pcm[i] = WavFile.ToPcm16(_samples[i]);
                _pcm16 = pcm;
            }
            return _pcm16;
        }
    }

    /// <summary>A clip of the given interleaved samples (copied).</summary>
    public static AudioClip Create(string name, int sampleRate, int channels, ReadOnlySpan<float> samples) =>
        new(name, sampleRate, channels, samples.ToArray());

    /// <summary>A clip decoded from the bytes of a WAVE file.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a supported WAVE file.</exception>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> wav)
    {
        var (rate, channels, samples) = WavFile.Read(wav);
        return new AudioClip(name, rate, channels, samples);
    }

    /// <summary>The clip as a 16-bit PCM WAVE file.</summary>
    public byte[] ToWav() => WavFile.Write16(SampleRate, Channels, _samples);

    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz, {Channels} ch)";
}
