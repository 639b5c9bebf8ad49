namespace Cleave.Engine;

/// <summary>
/// The window as the game sees it. The game may ask for full screen by setting
/// <see cref="FullScreen"/>; the host follows it every frame and sets it itself when the user
/// switches (F11). While the window is not full screen, the host reports where it stands in
/// <see cref="WindowPlacement"/>, in pixels of the desktop at the screen's normal density (a
/// window on a screen of twice the density is twice as many pixels, with the same placement).
/// </summary>
public sealed class DisplayState
{
    /// <summary>Whether the window fills the screen.</summary>
    public bool FullScreen { get; set; }

    /// <summary>Where the window last stood while not full screen; null until the host reports it (and without a window).</summary>
    public WindowPlacement? WindowPlacement { get; set; }
}

/// <summary>A window's position (its top left corner on the desktop) and size.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height);
