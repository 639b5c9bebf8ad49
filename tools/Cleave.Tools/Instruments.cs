namespace Cleave.Tools;

/// <summary>
/// The instruments of the music, each a function from a pitch (MIDI note number) and a length to
/// a finished note. Drums have no pitch. Every source is deterministic (seeded noise), so the
/// generated music is the same on every run.
/// </summary>
public static class Instruments
{
    // ---- drums ----

    /// <summary>A bass drum: a sine falling from a knock to a low thump, with a short click on top.</summary>
    public static Signal Kick(float low = 45f, float length = 0.35f)
    {
        var body = Osc.Tone(length, Env.Sweep(165, low, 0.07f)).Shape(Env.AttackDecay(0.002f, length * 0.32f));
        var click = Osc.Noise(0.01f, 31).LowPass(3500, 1).Shape(Env.Decay(0.002f));
        return new Signal(length).Mix(body, 1f).Mix(click, 0.25f);
    }

    /// <summary>A snare: band-passed noise over a short tonal body.</summary>
    public static Signal Snare(int seed = 32)
    {
        var s = new Signal(0.25f);
        s.Mix(Osc.Noise(0.25f, seed).BandPass(_ => 2200f, 0.9f).Shape(Env.AttackDecay(0.001f, 0.06f)), 1f);
        s.Mix(Osc.Tone(0.12f, Env.Sweep(240, 180, 0.05f), Wave.Triangle).Shape(Env.Decay(0.035f)), 0.7f);
        return s;
    }

    /// <summary>A clap: three quick noise bursts and a short tail.</summary>
    public static Signal Clap()
    {
        var s = new Signal(0.22f);
        for (int i = 0; i < 3; i++)
            s.Mix(Osc.Noise(0.02f, 40 + i).BandPass(_ => 1400f, 1.5f).Shape(Env.Decay(0.004f)), 0.8f, i * 0.011f);
        s.Mix(Osc.Noise(0.2f, 44).BandPass(_ => 1300f, 1.2f).Shape(Env.AttackDecay(0.001f, 0.045f)), 0.9f, 0.03f);
        return s;
    }

    /// <summary>A hi-hat: high-passed noise, short when closed, long when open.</summary>
    public static Signal Hat(bool open = false, int seed = 33)
    {
        float length = open ? 0.3f : 0.06f;
        return Osc.Noise(length, seed).HighPass(7000).HighPass(5000).Shape(Env.AttackDecay(0.001f, open ? 0.09f : 0.012f));
    }

    /// <summary>A shaker: a soft swell of band-passed noise.</summary>
    public static Signal Shaker(int seed = 34) =>
        Osc.Noise(0.09f, seed).BandPass(_ => 6500f, 1.4f).Shape(Env.AHR(0.02f, 0.01f, 0.05f));

    /// <summary>A rim click: a short high knock.</summary>
    public static Signal Rim() =>
        new Signal(0.06f).Mix(Osc.Tone(0.06f, 1700f, Wave.Triangle).Shape(Env.Decay(0.008f)), 0.8f)
            .Mix(Osc.Noise(0.02f, 35).HighPass(2500).Shape(Env.Decay(0.004f)), 0.5f);

    /// <summary>A tom: a sine falling from <paramref name="from"/> to <paramref name="to"/> Hz with a skin of noise.</summary>
    public static Signal Tom(float from, float to)
    {
        var s = new Signal(0.5f);
        s.Mix(Osc.Tone(0.5f, Env.Sweep(from, to, 0.25f)).Shape(Env.AttackDecay(0.002f, 0.16f)), 1f);
        s.Mix(Osc.Noise(0.05f, 36).LowPass(2000, 2).Shape(Env.Decay(0.01f)), 0.3f);
        return s;
    }

    /// <summary>A big drum: a deep boom with a slap on the skin, long enough to fill a beat.</summary>
    public static Signal Taiko()
    {
        var s = new Signal(0.7f);
        s.Mix(Osc.Tone(0.7f, Env.Sweep(110, 52, 0.3f)).Shape(Env.AttackDecay(0.003f, 0.26f)), 1f);
        s.Mix(Osc.Noise(0.7f, 37).LowPass(600, 2).Shape(Env.AttackDecay(0.002f, 0.08f)), 0.9f);
        s.Mix(Osc.Noise(0.03f, 38).BandPass(_ => 1200f, 1f).Shape(Env.Decay(0.006f)), 0.5f);
        return s;
    }

    // ---- pitched ----

    /// <summary>A plucked string (a burst of noise in a damped delay line, the Karplus–Strong way).</summary>
    public static Signal Pluck(int midi, float seconds, float damping = 0.996f, int seed = 50)
    {
        var s = new Signal(seconds);
        int period = Math.Max(2, (int)MathF.Round(Signal.RATE / Osc.Note(midi)));
        float[] line = Osc.Noise((period + 1f) / Signal.RATE, seed + midi).LowPass(5000, 1).S;
        for (int i = 0; i < s.Length; i++)
        {
            int k = i % period;
            s.S[i] = line[k];
            line[k] = damping * 0.5f * (line[k] + line[(k + 1) % period]);
        }
        return s.Shape(Env.AHR(0.002f, seconds - 0.05f, 0.048f));
    }

    /// <summary>A bell: a sine whose phase a second sine, at twice its frequency, shakes less and less; softened above 5 kHz.</summary>
    public static Signal Bell(int midi, float seconds, float brightness = 1.2f)
    {
        var s = new Signal(seconds);
        float f = Osc.Note(midi);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Signal.RATE;
            float index = brightness * MathF.Exp(-t / 0.35f);
            float mod = MathF.Sin(2f * MathF.PI * 2f * f * t);
            s.S[i] = MathF.Sin(2f * MathF.PI * f * t + index * mod);
        }
        return s.LowPass(5000f, 1).Shape(Env.AttackDecay(0.003f, seconds * 0.4f)).Shape(Env.AHR(0f, seconds - 0.05f, 0.05f));
    }

    /// <summary>A pad: a chord of softly detuned saws, darkened, swelling in and fading out.</summary>
    public static Signal Pad(int[] notes, float seconds, float cutoff = 1300f, float release = 0.8f)
    {
        float total = seconds + release;
        var s = new Signal(total);
        foreach (int n in notes)
        {
            float f = Osc.Note(n);
            foreach (float detune in new[] { 0.996f, 1f, 1.004f })
                s.Mix(Osc.Tone(total, f * detune, Wave.Saw), 1f / 3f);
        }
        return s.LowPass(cutoff, 2).Shape(Env.AHR(Math.Min(0.35f, seconds * 0.4f), seconds - Math.Min(0.35f, seconds * 0.4f), release))
            .Gain(1f / notes.Length);
    }

    /// <summary>A bass note: a saw (or another wave) through a low-pass that closes after the attack.</summary>
    public static Signal Bass(int midi, float seconds, Wave wave = Wave.Saw, float cutoff = 900f, float drive = 1f)
    {
        float f = Osc.Note(midi);
        var s = new Signal(seconds)
            .Mix(Osc.Tone(seconds, f, wave), 0.7f)
            .Mix(Osc.Tone(seconds, f * 0.5f), 0.3f)   // a sine an octave below for weight
            .LowPass(t => cutoff * (0.35f + 0.65f * MathF.Exp(-t / 0.08f)), 2)
            .Shape(Env.AHR(0.004f, seconds - 0.03f, 0.026f));
        return drive > 1f ? s.Drive(drive) : s;
    }

    /// <summary>A lead voice: two slightly detuned squares with a gentle vibrato that sets in after the attack.</summary>
    public static Signal Lead(int midi, float seconds, float duty = 0.5f)
    {
        float f = Osc.Note(midi);
        Func<float, float> pitch = t => f * (1f + 0.006f * MathF.Min(1f, t / 0.25f) * MathF.Sin(2f * MathF.PI * 5.5f * t));
        var s = new Signal(seconds)
            .Mix(Osc.Tone(seconds, pitch, Wave.Square, duty), 0.5f)
            .Mix(Osc.Tone(seconds, t => pitch(t) * 1.003f, Wave.Square, duty), 0.5f)
            .LowPass(2800, 2);
        return s.Shape(Env.AHR(0.01f, seconds - 0.07f, 0.06f));
    }

    /// <summary>A brass-like stab: a saw chord whose filter opens fast and closes again.</summary>
    public static Signal Stab(int[] notes, float seconds)
    {
        var s = new Signal(seconds);
        foreach (int n in notes)
        {
            float f = Osc.Note(n);
            s.Mix(Osc.Tone(seconds, f, Wave.Saw), 0.5f).Mix(Osc.Tone(seconds, f * 1.005f, Wave.Saw), 0.5f);
        }
        return s.LowPass(t => 600f + 3400f * MathF.Exp(-t / 0.09f), 2)
            .Shape(Env.AHR(0.008f, seconds * 0.6f, seconds * 0.4f - 0.008f)).Gain(1f / notes.Length);
    }

    /// <summary>Strings played tremolo: a chord of saws, softened, pulsing in sixteenths at <paramref name="rate"/> Hz.</summary>
    public static Signal Tremolo(int[] notes, float seconds, float rate)
    {
        var s = new Signal(seconds);
        foreach (int n in notes)
            s.Mix(Osc.Tone(seconds, Osc.Note(n), Wave.Saw), 1f / notes.Length).Mix(Osc.Tone(seconds, Osc.Note(n) * 1.003f, Wave.Saw), 0.6f / notes.Length);
        return s.LowPass(1800, 2).Shape(t => 0.55f + 0.45f * MathF.Cos(2f * MathF.PI * rate * t))
            .Shape(Env.AHR(0.05f, seconds - 0.15f, 0.1f));
    }
}
