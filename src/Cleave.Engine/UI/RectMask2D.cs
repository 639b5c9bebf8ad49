namespace Cleave.Engine.UI;

/// <summary>Clips the drawing and hit-testing of everything below it to its rectangle (axis-aligned on the screen).</summary>
public sealed class RectMask2D : Behaviour;
