namespace Cleave.Engine.UI;

/// <summary>Clips the drawing and hit-testing of everything below it to its rectangle (axis-aligned on the screen).</summary>
public sealed class RectMask2D : Behaviour;

/// <summary>
/// Clips everything below it to its rectangle, like <see cref="RectMask2D"/> (the shape of the
/// mask's own graphic is not traced: clipping is by the rectangle's screen bounds). Its own
/// graphic is drawn only with <see cref="ShowMaskGraphic"/>; it is hit-tested either way.
/// </summary>
public sealed class Mask : Behaviour
{
    public bool ShowMaskGraphic = true;
}
