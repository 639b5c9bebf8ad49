namespace Cleave.Tools;

/// <summary>
/// A buffer of music that repeats: whatever is mixed in past its end carries on from its start,
/// so a note that rings over the last bar line sounds on into the first bar of the next round
/// and the joint is as smooth as any other moment of the piece. Times are in beats of a fixed
/// tempo; the length is a whole number of bars.
/// </summary>
public sealed class Loop
{
    public readonly Signal Buffer;
    public readonly float Bpm;
    public readonly int Bars;
    public readonly int BeatsPerBar;

    public Loop(float bpm, int bars, int beatsPerBar = 4)
    {
        Bpm = bpm;
        Bars = bars;
        BeatsPerBar = beatsPerBar;
        Buffer = new Signal(bars * beatsPerBar * Beat);
    }

    /// <summary>Seconds per beat.</summary>
    public float Beat => 60f / Bpm;

    public int Beats => Bars * BeatsPerBar;

    /// <summary>Adds <paramref name="sound"/> scaled by <paramref name="gain"/> from <paramref name="beat"/> on, wrapping past the end.</summary>
    public Loop At(float beat, Signal sound, float gain = 1f)
    {
        float[] s = Buffer.S;
        int n = s.Length;
        int offset = (int)MathF.Round(beat * Beat * Signal.RATE) % n;
        if (offset < 0) offset += n;
        for (int i = 0; i < sound.Length; i++) s[(offset + i) % n] += sound.S[i] * gain;
        return this;
    }

    /// <summary>A feedback echo that runs round the loop: the echoes of the last bars fall into the first ones.</summary>
    public Loop Echo(float seconds, float feedback)
    {
        float[] dry = (float[])Buffer.S.Clone();
        float[] wet = Buffer.S;
        int n = wet.Length, d = Math.Max(1, (int)(seconds * Signal.RATE));
        // Each pass adds one more round of echoes; with a feedback below one half, a few rounds settle it.
        for (int pass = 0; pass < 8; pass++)
            for (int i = 0; i < n; i++)
                wet[i] = dry[i] + feedback * wet[((i - d) % n + n) % n];
        return this;
    }

    /// <summary>The finished loop: scaled to <paramref name="peak"/> and softly limited. Nothing fades at the ends.</summary>
    public Signal Master(float peak = 0.82f, float drive = 1.15f)
    {
        Buffer.Normalize(1f).Drive(drive).Normalize(peak);
        return Buffer;
    }
}
