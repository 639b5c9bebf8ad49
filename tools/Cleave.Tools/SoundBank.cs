namespace Cleave.Tools;

/// <summary>
/// The game's sounds, each built from the synthesiser's parts. Effects are numbered as the game
/// plays them: 1 shot, 2 swing, 3 slash, 4 sword drawn, 5 sheathing, 6 sheathed, 7 boss falls,
/// 8 player hit, 9 win fanfare, 10 game over. The music is <see cref="MusicBank"/>'s.
/// </summary>
public static class SoundBank
{
    public static readonly (string Name, Func<Signal> Make)[] Effects =
    {
        ("SE_01", Shot),
        ("SE_02", Swing),
        ("SE_03", Slash),
        ("SE_04", DrawSword),
        ("SE_05", SheatheSword),
        ("SE_06", SheatheEnd),
        ("SE_07", BossFalls),
        ("SE_08", PlayerHit),
        ("SE_09", WinFanfare),
        ("SE_10", GameOver),
    };

    // A gunshot: a noise crack through a closing low-pass over a falling low thump.
    static Signal Shot()
    {
        var crack = Osc.Noise(0.45f, 1).LowPass(Env.Sweep(9000, 400, 0.2f), 2).Shape(Env.Decay(0.04f));
        var thump = Osc.Tone(0.45f, Env.Sweep(150, 45, 0.2f)).Shape(Env.Decay(0.09f));
        var tail = Osc.Noise(0.45f, 2).LowPass(700, 3).Shape(Env.AttackDecay(0.01f, 0.12f));
        return new Signal(0.45f).Mix(crack, 1f).Mix(thump, 0.9f).Mix(tail, 0.35f).Drive(2.2f).Normalize(0.85f).Declick();
    }

    // A blade through air: band-passed noise whose centre rises and falls under a bell.
    static Signal Swing()
    {
        var air = Osc.Noise(0.32f, 3).BandPass(t => 400f + 2200f * MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.28f)), 5f)
            .BandPass(t => 400f + 2200f * MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.28f)), 3f);
        return air.Shape(Env.Bell(0.12f, 0.3f)).Normalize(0.7f).Declick();
    }

    // A clean cut: a sharp transient and a short bright metallic ring.
    static Signal Slash()
    {
        var s = new Signal(0.4f);
        s.Mix(Osc.Noise(0.05f, 4).HighPass(3000).Shape(Env.Decay(0.008f)), 1f);
        float[] partials = { 2150f, 3420f, 5230f, 7010f };
        for (int i = 0; i < partials.Length; i++)
            s.Mix(Osc.Tone(0.4f, partials[i]).Shape(Env.Decay(0.09f / (1 + i * 0.5f))), 0.35f / (1 + i * 0.3f), 0.002f);
        s.Mix(Osc.Noise(0.2f, 5).BandPass(_ => 4200f, 3f).Shape(Env.Decay(0.04f)), 0.6f);
        return s.Normalize(0.8f).Declick();
    }

    // Drawing a sword: a rising scrape ending in a ringing "shing".
    static Signal DrawSword()
    {
        var s = new Signal(0.8f);
        s.Mix(Osc.Noise(0.38f, 6).BandPass(Env.Sweep(1800, 6500, 0.36f), 6f).Shape(Env.AHR(0.05f, 0.25f, 0.08f)), 0.8f);
        float[] ring = { 2960f, 4710f, 6180f };
        foreach (float f in ring)
            s.Mix(Osc.Tone(0.45f, t => f * (1f + 0.002f * MathF.Sin(2 * MathF.PI * 7 * t))).Shape(Env.Decay(0.14f)), 0.3f, 0.34f);
        return s.Normalize(0.8f).Declick();
    }

    // Sheathing: a falling scrape, softer than the draw.
    static Signal SheatheSword()
    {
        var scrape = Osc.Noise(0.4f, 7).BandPass(Env.Sweep(5200, 1500, 0.38f), 6f).BandPass(Env.Sweep(5200, 1500, 0.38f), 4f).Shape(Env.AHR(0.03f, 0.27f, 0.1f));
        return scrape.Normalize(0.6f).Declick();
    }

    // The guard meets the scabbard: a short wooden clack.
    static Signal SheatheEnd()
    {
        var s = new Signal(0.18f);
        s.Mix(Osc.Tone(0.18f, Env.Sweep(420, 260, 0.05f), Wave.Triangle).Shape(Env.Decay(0.03f)), 1f);
        s.Mix(Osc.Noise(0.04f, 8).BandPass(_ => 2500f, 2f).Shape(Env.Decay(0.006f)), 0.8f);
        return s.Normalize(0.75f).Declick();
    }

    // The boss falls: a heavy boom, a long low rumble and a falling groan.
    static Signal BossFalls()
    {
        var s = new Signal(1.7f);
        s.Mix(Osc.Tone(1.7f, Env.Sweep(90, 28, 1.2f)).Shape(Env.AttackDecay(0.01f, 0.5f)), 1f);
        s.Mix(Osc.Noise(1.7f, 9).LowPass(Env.Sweep(1500, 120, 0.8f), 3).Shape(Env.AttackDecay(0.02f, 0.45f)), 1.4f);
        s.Mix(Osc.Tone(1.2f, Env.Sweep(220, 70, 1.1f), Wave.Saw).LowPass(500, 3).Shape(Env.AHR(0.05f, 0.6f, 0.5f)), 0.3f, 0.05f);
        s.Mix(Osc.Noise(0.6f, 10).LowPass(400, 3).Shape(Env.AttackDecay(0.005f, 0.12f)), 1.2f, 0.55f); // it hits the ground
        return s.Normalize(1f).Drive(1.3f).Normalize(0.9f).Declick();
    }

    // The player is hit: a dull thud under a falling buzzy blip.
    static Signal PlayerHit()
    {
        var s = new Signal(0.35f);
        s.Mix(Osc.Tone(0.35f, Env.Sweep(160, 60, 0.15f)).Shape(Env.Decay(0.07f)), 1f);
        s.Mix(Osc.Tone(0.3f, Env.Sweep(460, 140, 0.25f), Wave.Square, 0.3f).LowPass(2500).Shape(Env.AHR(0.005f, 0.12f, 0.15f)), 0.45f);
        s.Mix(Osc.Noise(0.08f, 11).LowPass(2500, 2).Shape(Env.Decay(0.02f)), 0.5f);
        return s.Drive(1.8f).Normalize(0.85f).Declick();
    }

    static Signal Note(int midi, float seconds, Wave wave, float tau)
    {
        var a = Osc.Tone(seconds, Osc.Note(midi), wave);
        var b = Osc.Tone(seconds, Osc.Note(midi) * 1.004f, wave);  // a second voice, slightly detuned
        return new Signal(seconds).Mix(a, 0.5f).Mix(b, 0.5f).LowPass(3500).Shape(Env.AttackDecay(0.01f, tau));
    }

    // The win fanfare: a rising major arpeggio and a held major chord.
    static Signal WinFanfare()
    {
        var s = new Signal(1.9f);
        int[] run = { 72, 76, 79, 84 };  // C5 E5 G5 C6
        for (int i = 0; i < run.Length; i++) s.Mix(Note(run[i], 0.4f, Wave.Square, 0.2f), 0.5f, i * 0.12f);
        foreach (int n in new[] { 72, 76, 79, 84 }) s.Mix(Note(n, 1.3f, Wave.Saw, 0.55f), 0.28f, 0.55f);
        s.Mix(Osc.Tone(1.3f, Osc.Note(48), Wave.Triangle).Shape(Env.AttackDecay(0.01f, 0.6f)), 0.5f, 0.55f);
        return s.Echo(0.11f, 0.18f).Normalize(0.85f).Declick();
    }

    // Game over: a slow descending minor line ending low.
    static Signal GameOver()
    {
        var s = new Signal(2.0f);
        int[] line = { 67, 66, 65, 64 };  // G4 F#4 F4 E4
        for (int i = 0; i < line.Length; i++)
            s.Mix(Note(line[i], i == 3 ? 1.1f : 0.45f, Wave.Triangle, i == 3 ? 0.5f : 0.25f), 0.6f, i * 0.32f);
        s.Mix(Osc.Tone(1.1f, Osc.Note(40), Wave.Saw).LowPass(400, 2).Shape(Env.AttackDecay(0.02f, 0.45f)), 0.45f, 0.96f);
        return s.Normalize(0.8f).Declick();
    }
}
