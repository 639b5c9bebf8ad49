using Cleave.Engine.Rendering;

/// <summary>Colour helpers for the authored models.</summary>
public static class Palette
{
    public static Color Hex(string hex) => Color.FromHex(hex);

    /// <summary>The colour scaled toward black (f below 1) or white (f above 1).</summary>
    public static Color Shade(Color c, float f) => f <= 1f
        ? new Color(c.R * f, c.G * f, c.B * f, c.A)
        : Color.Lerp(c, Color.White, Math.Clamp(f - 1f, 0f, 1f)).WithAlpha(c.A);

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
}
