namespace Cleave.Tools;

/// <summary>
/// The synthesiser's building blocks: a mono sample buffer, oscillators, seeded noise,
/// envelopes and simple filters. Everything is deterministic, so the generated files are the
/// same on every run.
/// </summary>
public sealed class Signal
{
    public const int RATE = 22050; // samples per second

    public readonly float[] S;

    public Signal(float seconds) => S = new float[(int)MathF.Ceiling(seconds * RATE)];

    public int Length => S.Length;
    public float Seconds => (float)S.Length / RATE;

    /// <summary>Adds <paramref name="other"/> scaled by <paramref name="gain"/>, starting at <paramref name="at"/> seconds.</summary>
    public Signal Mix(Signal other, float gain = 1f, float at = 0f)
    {
        int offset = (int)(at * RATE);
        for (int i = 0; i < other.Length && offset + i < Length; i++) S[offset + i] += other.S[i] * gain;
        return this;
    }

    /// <summary>Multiplies by an envelope function of time in seconds.</summary>
    public Signal Shape(Func<float, float> envelope)
    {
        for (int i = 0; i < Length; i++) S[i] *= envelope((float)i / RATE);
        return this;
    }

    public Signal Gain(float g)
    {
        for (int i = 0; i < Length; i++) S[i] *= g;
        return this;
    }

    /// <summary>Soft clipping (tanh) with a drive factor.</summary>
    public Signal Drive(float drive)
    {
        float norm = MathF.Tanh(drive);
        for (int i = 0; i < Length; i++) S[i] = MathF.Tanh(S[i] * drive) / norm;
        return this;
    }

    /// <summary>Scales so that the loudest sample is <paramref name="peak"/>.</summary>
    public Signal Normalize(float peak = 0.9f)
    {
        float max = 1e-9f;
        foreach (float v in S) max = MathF.Max(max, MathF.Abs(v));
        return Gain(peak / max);
    }

    /// <summary>Short fades at both ends, so that no file starts or stops with a click.</summary>
    public Signal Declick(float fadeIn = 0.001f, float fadeOut = 0.01f)
    {
        int nIn = Math.Min(Length / 2, (int)(fadeIn * RATE));
        int nOut = Math.Min(Length / 2, (int)(fadeOut * RATE));
        for (int i = 0; i < nIn; i++) S[i] *= (float)i / nIn;
        for (int i = 0; i < nOut; i++) S[Length - 1 - i] *= (float)i / nOut;
        return this;
    }

    /// <summary>Low-pass of <paramref name="poles"/> one-pole stages (6 dB per octave each) with a cut-off that may change over time (Hz).</summary>
    public Signal LowPass(Func<float, float> cutoff, int poles = 1)
    {
        var y = new float[poles];
        for (int i = 0; i < Length; i++)
        {
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff((float)i / RATE) / RATE);
            float x = S[i];
            for (int p = 0; p < poles; p++)
            {
                y[p] += a * (x - y[p]);
                x = y[p];
            }
            S[i] = x;
        }
        return this;
    }

    public Signal LowPass(float cutoff, int poles = 1) => LowPass(_ => cutoff, poles);

    /// <summary>One-pole high-pass (Hz).</summary>
    public Signal HighPass(float cutoff)
    {
        float a = MathF.Exp(-2f * MathF.PI * cutoff / RATE);
        float prevX = 0, y = 0;
        for (int i = 0; i < Length; i++)
        {
            float x = S[i];
            y = a * (y + x - prevX);
            prevX = x;
            S[i] = y;
        }
        return this;
    }

    /// <summary>State-variable band-pass with a centre that may move (Hz) and a quality factor.</summary>
    public Signal BandPass(Func<float, float> centre, float q)
    {
        float low = 0, band = 0;
        float damp = 1f / q;
        for (int i = 0; i < Length; i++)
        {
            float f = 2f * MathF.Sin(MathF.PI * MathF.Min(centre((float)i / RATE), RATE / 6f) / RATE);
            float high = S[i] - low - damp * band;
            band += f * high;
            low += f * band;
            S[i] = band;
        }
        return this;
    }

    /// <summary>A feedback delay (echo) of <paramref name="seconds"/> with a feedback gain.</summary>
    public Signal Echo(float seconds, float feedback)
    {
        int d = (int)(seconds * RATE);
        for (int i = d; i < Length; i++) S[i] += S[i - d] * feedback;
        return this;
    }
}

public enum Wave { Sine, Square, Saw, Triangle }

/// <summary>Sources: oscillators with a frequency that may sweep, and seeded noise.</summary>
public static class Osc
{
    /// <summary>An oscillator whose frequency (Hz) is a function of time.</summary>
    public static Signal Tone(float seconds, Func<float, float> freq, Wave wave = Wave.Sine, float duty = 0.5f)
    {
        var s = new Signal(seconds);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Signal.RATE;
            phase += freq(t) / Signal.RATE;
            float p = (float)(phase - Math.Floor(phase));
            s.S[i] = wave switch
            {
                Wave.Sine => MathF.Sin(2f * MathF.PI * p),
                Wave.Square => p < duty ? 1f : -1f,
                Wave.Saw => 2f * p - 1f,
                _ => 1f - 4f * MathF.Abs(p - 0.5f),
            };
        }
        return s;
    }

    public static Signal Tone(float seconds, float freq, Wave wave = Wave.Sine) => Tone(seconds, _ => freq, wave);

    /// <summary>White noise from a fixed seed.</summary>
    public static Signal Noise(float seconds, int seed)
    {
        var s = new Signal(seconds);
        uint x = (uint)seed * 2654435761u + 1u;
        for (int i = 0; i < s.Length; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            s.S[i] = (x / (float)uint.MaxValue) * 2f - 1f;
        }
        return s;
    }

    /// <summary>The frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}

/// <summary>Envelopes as functions of time in seconds.</summary>
public static class Env
{
    /// <summary>Instant attack, exponential decay with the given time constant.</summary>
    public static Func<float, float> Decay(float tau) => t => MathF.Exp(-t / tau);

    /// <summary>Linear attack, then exponential decay.</summary>
    public static Func<float, float> AttackDecay(float attack, float tau) =>
        t => t < attack ? t / attack : MathF.Exp(-(t - attack) / tau);

    /// <summary>Attack, hold at 1, release (linear segments).</summary>
    public static Func<float, float> AHR(float attack, float hold, float release) => t =>
        t < attack ? t / attack
        : t < attack + hold ? 1f
        : MathF.Max(0f, 1f - (t - attack - hold) / release);

    /// <summary>A smooth bell that peaks at <paramref name="peak"/> seconds and ends at <paramref name="length"/>.</summary>
    public static Func<float, float> Bell(float peak, float length) => t =>
        t <= 0 || t >= length ? 0f
        : t < peak ? MathF.Sin(MathF.PI * 0.5f * t / peak)
        : MathF.Cos(MathF.PI * 0.5f * (t - peak) / (length - peak));

    /// <summary>An exponential sweep from <paramref name="from"/> to <paramref name="to"/> over <paramref name="seconds"/>.</summary>
    public static Func<float, float> Sweep(float from, float to, float seconds) =>
        t => from * MathF.Pow(to / from, MathF.Min(1f, t / seconds));
}
