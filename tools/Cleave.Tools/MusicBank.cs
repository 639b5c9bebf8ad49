using static Cleave.Tools.Instruments;

namespace Cleave.Tools;

/// <summary>
/// The game's music: three pieces that repeat without a seam, each a whole number of bars built
/// in a <see cref="Loop"/>. Music 1 is the title (calm, F major), 2 the stage (driving, A minor),
/// 3 the boss fight (heavy drums, D minor with a flattened second).
/// </summary>
public static class MusicBank
{
    public static readonly (string Name, Func<Signal> Make)[] Music =
    {
        ("BGM_0001", Title),
        ("BGM_0002", Stage),
        ("BGM_0003", Boss),
    };

    // A melody line: (beat within the piece, note, length in beats).
    readonly record struct N(float Beat, int Midi, float Length);

    /// <summary>Notes given bar by bar as (note, beats) pairs, one after the other.</summary>
    static List<N> Line(int first_bar, params (int Midi, float Beats)[][] bars)
    {
        var line = new List<N>();
        for (int b = 0; b < bars.Length; b++)
        {
            float beat = (first_bar + b) * 4;
            foreach (var (midi, beats) in bars[b])
            {
                if (midi > 0) line.Add(new N(beat, midi, beats));
                beat += beats;
            }
        }
        return line;
    }

    // ---- the title: 92 beats a minute, eight bars ----

    static Signal Title()
    {
        var loop = new Loop(92f, 8);
        var fx = new Loop(92f, 8);   // what goes through the echo
        float beat = loop.Beat, bar = 4 * beat;
        // F  Am  Bb  C  F  Dm  Bb  C
        int[][] chords = { new[] { 57, 60, 65 }, new[] { 57, 60, 64 }, new[] { 58, 62, 65 }, new[] { 55, 60, 64 },
                           new[] { 57, 60, 65 }, new[] { 57, 62, 65 }, new[] { 58, 62, 65 }, new[] { 55, 60, 64 } };
        int[] roots = { 41, 45, 46, 48, 41, 50, 46, 48 };
        for (int b = 0; b < loop.Bars; b++)
        {
            loop.At(b * 4, Pad(chords[b], bar, 1100f, 0.9f), 0.34f);
            // The bass holds the root for two beats and the fifth for two.
            loop.At(b * 4, Bass(roots[b], 2 * beat - 0.02f, Wave.Triangle, 500f), 0.32f);
            loop.At(b * 4 + 2, Bass(roots[b] + 7, 2 * beat - 0.02f, Wave.Triangle, 500f), 0.26f);
            // A plucked arpeggio rising through the chord, in eighths.
            int[] arp = { 0, 1, 2, 1, 0, 2, 1, 2 };
            for (int e = 0; e < 8; e++)
            {
                int note = chords[b][arp[e]] + (e >= 4 ? 12 : 0);
                fx.At(b * 4 + e * 0.5f, Pluck(note, beat * 1.2f, 0.994f, 60 + e), e % 2 == 0 ? 0.2f : 0.14f);
            }
            // Soft time: a low kick on one and three, a rim on two and four, a shaker in eighths.
            loop.At(b * 4, Kick(50f, 0.3f), 0.42f).At(b * 4 + 2, Kick(50f, 0.3f), 0.3f);
            loop.At(b * 4 + 1, Rim(), 0.12f).At(b * 4 + 3, Rim(), 0.12f);
            for (int e = 0; e < 8; e++) loop.At(b * 4 + e * 0.5f, Shaker(70 + e), e % 2 == 1 ? 0.11f : 0.06f);
        }
        var melody = Line(0,
            new[] { (84, 2f), (81, 1f), (77, 1f) },
            new[] { (76, 3f), (72, 1f) },
            new[] { (74, 1f), (77, 1f), (82, 2f) },
            new[] { (81, 1f), (79, 1f), (76, 2f) },
            new[] { (77, 1f), (81, 1f), (84, 2f) },
            new[] { (86, 1f), (84, 1f), (81, 2f) },
            new[] { (82, 1f), (81, 1f), (77, 1f), (74, 1f) },
            new[] { (76, 2f), (79, 2f) });
        foreach (N n in melody) fx.At(n.Beat, Bell(n.Midi, n.Length * beat + 0.6f), 0.22f);
        fx.Echo(beat * 0.75f, 0.3f);
        loop.Buffer.Mix(fx.Buffer);
        return loop.Master(0.8f, 1.05f);
    }

    // ---- a stage: 128 beats a minute, sixteen bars ----

    static Signal Stage()
    {
        var loop = new Loop(128f, 16);
        var fx = new Loop(128f, 16);
        float beat = loop.Beat, bar = 4 * beat;
        int[] am = { 57, 60, 64 }, f = { 57, 60, 65 }, c = { 55, 60, 64 }, g = { 55, 59, 62 }, e = { 56, 59, 64 };
        int[][] chords = { am, f, c, g, am, f, c, g, f, g, am, am, f, g, e, e };
        int[] roots = { 45, 41, 48, 43, 45, 41, 48, 43, 41, 43, 45, 45, 41, 43, 40, 40 };
        for (int b = 0; b < loop.Bars; b++)
        {
            float b0 = b * 4;
            bool lift = b >= 8;   // the second half: open hats, clap, a brighter pad
            for (int q = 0; q < 4; q++)
            {
                loop.At(b0 + q, Kick(46f), 0.55f);
                if (q % 2 == 1) loop.At(b0 + q, lift ? Clap() : Snare(), lift ? 0.55f : 0.5f);
                if (lift) loop.At(b0 + q + 0.5f, Hat(open: true, seed: 80 + q), 0.14f);
            }
            for (int s = 0; s < 16; s++)
                loop.At(b0 + s * 0.25f, Hat(seed: 90 + s), s % 4 == 2 ? 0.2f : s % 2 == 1 ? 0.08f : 0.12f);
            // Bass in eighths, the root with an octave leap before the next bar.
            for (int h = 0; h < 8; h++)
            {
                int note = roots[b] + (h == 7 ? 12 : 0);
                loop.At(b0 + h * 0.5f, Bass(note, beat * 0.45f, Wave.Saw, 1400f, 1.4f), h % 2 == 0 ? 0.3f : 0.24f);
            }
            loop.At(b0, Pad(chords[b], bar, lift ? 2000f : 1400f, 0.4f), 0.36f);
            // A plucked arpeggio in sixteenths, an octave up.
            int[] arp = { 0, 1, 2, 1 };
            for (int s = 0; s < 16; s++)
                fx.At(b0 + s * 0.25f, Pluck(chords[b][arp[s % 4]] + 12, beat * 0.4f, 0.99f, 100 + s), 0.2f);
        }
        // The tune: quietly plucked in the first half, sung out by the lead in the second.
        var first = Line(0,
            new[] { (69, 1f), (72, 1f), (76, 2f) },
            new[] { (77, 1.5f), (76, 0.5f), (72, 2f) },
            new[] { (79, 1f), (76, 1f), (72, 1f), (76, 1f) },
            new[] { (74, 3f), (71, 1f) },
            new[] { (69, 1f), (72, 1f), (76, 1f), (81, 1f) },
            new[] { (77, 1.5f), (76, 0.5f), (72, 1f), (69, 1f) },
            new[] { (67, 1f), (72, 1f), (76, 1f), (79, 1f) },
            new[] { (71, 2f), (74, 2f) });
        foreach (N n in first) fx.At(n.Beat, Pluck(n.Midi, n.Length * beat, 0.997f, 130), 0.42f);
        var second = Line(8,
            new[] { (81, 1f), (79, 1f), (77, 1f), (76, 1f) },
            new[] { (74, 1f), (76, 1f), (79, 2f) },
            new[] { (76, 1.5f), (74, 0.5f), (72, 1f), (71, 1f) },
            new[] { (69, 4f) },
            new[] { (77, 1f), (76, 1f), (72, 1f), (69, 1f) },
            new[] { (71, 1f), (74, 1f), (79, 2f) },
            new[] { (80, 2f), (76, 2f) },
            new[] { (71, 1f), (74, 1f), (76, 1f), (68, 1f) });
        foreach (N n in second) fx.At(n.Beat, Lead(n.Midi, n.Length * beat * 0.95f, 0.35f), 0.26f);
        fx.Echo(beat * 0.75f, 0.25f);
        loop.Buffer.Mix(fx.Buffer);
        return loop.Master(0.82f, 1.2f);
    }

    // ---- the boss: 150 beats a minute, sixteen bars ----

    static Signal Boss()
    {
        var loop = new Loop(150f, 16);
        var fx = new Loop(150f, 16);
        float beat = loop.Beat, bar = 4 * beat;
        int[] dm = { 62, 65, 69 }, eb = { 63, 67, 70 }, bb = { 58, 62, 65 }, cM = { 60, 64, 67 }, a = { 61, 64, 69 };
        int[][] chords = { dm, dm, eb, dm, bb, cM, dm, a, dm, dm, eb, dm, bb, cM, dm, a };
        int[] roots = { 38, 38, 39, 38, 34, 36, 38, 33, 38, 38, 39, 38, 34, 36, 38, 33 };
        for (int b = 0; b < loop.Bars; b++)
        {
            float b0 = b * 4;
            bool lift = b >= 8;
            // Big drums on one, the and of two and three; kick on every beat, snare on two and four.
            loop.At(b0, Taiko(), 0.5f).At(b0 + 1.5f, Taiko(), 0.36f).At(b0 + 2, Taiko(), 0.42f);
            for (int q = 0; q < 4; q++)
            {
                loop.At(b0 + q, Kick(42f, 0.3f), 0.42f);
                if (q % 2 == 1) loop.At(b0 + q, Snare(120 + q), 0.5f);
                loop.At(b0 + q + 0.5f, Hat(seed: 130 + q), 0.12f);
            }
            // Every fourth bar ends in a roll down the toms.
            if (b % 4 == 3)
                for (int t = 0; t < 4; t++) loop.At(b0 + 3 + t * 0.25f, Tom(260f - 45f * t, 120f - 18f * t), 0.5f);
            // A driving, slightly overdriven bass: eighths, sixteenths in the second half.
            int steps = lift ? 16 : 8;
            for (int s = 0; s < steps; s++)
            {
                float at = b0 + s * 4f / steps;
                int note = roots[b] + (s == steps - 1 ? 1 : 0);   // a step up into the next bar
                loop.At(at, Bass(note, 4f / steps * beat * 0.85f, Wave.Saw, 1600f, 2.2f), 0.26f);
            }
            // Brass hits on one and the and of two; strings in tremolo under the second half.
            loop.At(b0, Stab(chords[b], beat * 0.9f), 0.6f).At(b0 + 1.5f, Stab(chords[b], beat * 0.45f), 0.45f);
            if (lift) loop.At(b0, Tremolo(chords[b].Select(n => n + 12).ToArray(), bar, 2f / beat), 0.3f);
        }
        var tune = Line(8,
            new[] { (74, 1.5f), (75, 0.5f), (74, 1f), (72, 1f) },
            new[] { (74, 2f), (69, 2f) },
            new[] { (75, 1f), (77, 1f), (79, 1f), (77, 1f) },
            new[] { (75, 2f), (74, 2f) },
            new[] { (70, 1f), (74, 1f), (77, 2f) },
            new[] { (72, 1f), (76, 1f), (79, 2f) },
            new[] { (77, 1f), (76, 1f), (74, 2f) },
            new[] { (73, 2f), (69, 2f) });
        foreach (N n in tune) fx.At(n.Beat, Lead(n.Midi, n.Length * beat * 0.95f, 0.5f).Drive(1.6f), 0.3f);
        fx.Echo(beat * 0.5f, 0.22f);
        loop.Buffer.Mix(fx.Buffer);
        return loop.Master(0.84f, 1.35f);
    }
}
