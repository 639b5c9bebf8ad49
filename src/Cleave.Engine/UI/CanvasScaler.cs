using System.Numerics;

namespace Cleave.Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> turns the screen size into a scale factor.</summary>
public enum ScaleMode
{
    /// <summary>One canvas unit is one screen pixel (times <see cref="CanvasScaler.ScaleFactor"/>).</summary>
    ConstantPixelSize,
    /// <summary>The reference resolution is fitted to the screen by width, height or between.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// Sizes a root canvas for a reference resolution. With <see cref="ScaleMode.ScaleWithScreenSize"/>
/// the scale factor is <c>2^lerp(log2(w / refW), log2(h / refH), match)</c>: match 0 fits the
/// reference width to the screen, 1 the height, values between blend the two logarithmically.
/// </summary>
public sealed class CanvasScaler : Component
{
    public const float REFERENCE_WIDTH = 1080f;  // reference pixels
    public const float REFERENCE_HEIGHT = 1920f; // reference pixels

    public ScaleMode UiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution = new(REFERENCE_WIDTH, REFERENCE_HEIGHT);
    /// <summary>0 = match width, 1 = match height.</summary>
    public float MatchWidthOrHeight;
    /// <summary>The scale of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor = 1f;

    /// <summary>The scale factor for a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public float ComputeScaleFactor(float width, float height)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return MathF.Max(1e-4f, ScaleFactor);
        if (width <= 0 || height <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
        float logW = MathF.Log2(width / ReferenceResolution.X);
        float logH = MathF.Log2(height / ReferenceResolution.Y);
        float match = MathUtil.Clamp01(MatchWidthOrHeight);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }
}
