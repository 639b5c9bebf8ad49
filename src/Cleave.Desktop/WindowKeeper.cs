using System.Numerics;
using Cleave.Engine;
using Raylib_cs;

namespace Cleave.Desktop;

/// <summary>How the window opens: its apparent size, where it stands (null: where the desktop puts it) and whether it fills the screen.</summary>
public readonly record struct WindowStart(int Width, int Height, (int X, int Y)? Position, bool FullScreen)
{
    /// <summary>
    /// The window the options ask for, or, for the game when the options do not set a size, the
    /// one the player's settings remember (full screen from either).
    /// </summary>
    public static WindowStart From(HostOptions options, PlayerSettings? remembered)
    {
        bool full = options.Fullscreen || (remembered?.fullScreen ?? false);
        if (options.SizeGiven || remembered is not { windowPlaced: true } r)
            return new WindowStart(options.WindowWidth, options.WindowHeight, null, full);
        return new WindowStart(r.windowWidth, r.windowHeight, (r.windowX, r.windowY), full);
    }
}

/// <summary>
/// The window's size, place and full-screen state. It opens the window at its apparent size
/// multiplied by the screen's content scale (a screen of twice the density gets twice the pixels,
/// so the window looks as large as on a normal one), at its remembered place when that still lies
/// on a monitor, full screen when asked. Every frame it follows the game's full-screen request
/// and F11 (<see cref="DisplayState.FullScreen"/>) and, while the window is not full screen,
/// reports where it stands, its size again in apparent pixels, for the settings to keep.
/// </summary>
internal sealed class WindowKeeper
{
    /// <summary>How much of a remembered window must lie on a monitor for it to open there (pixels each way).</summary>
    const int MIN_VISIBLE = 64;

    float _scale = 1f;
    bool _full;

    /// <summary>The screen's content scale the window was sized by (1 on a screen of normal density).</summary>
    public float Scale => _scale;

    /// <summary>Sizes and places the window just opened at <paramref name="start"/>'s apparent size, and tells <paramref name="display"/>.</summary>
    public void Open(WindowStart start, DisplayState display)
    {
        Vector2 dpi = Raylib.GetWindowScaleDPI();
        _scale = float.IsFinite(dpi.X) && dpi.X > 1.01f ? MathF.Min(dpi.X, 4f) : 1f;
        if (_scale > 1f)
        {
            Raylib.SetWindowMinSize(Scaled(135), Scaled(240));
            Raylib.SetWindowSize(Scaled(start.Width), Scaled(start.Height));
        }
        if (start.Position is { } p && IsOnAMonitor(p.X, p.Y, Scaled(start.Width), Scaled(start.Height)))
            Raylib.SetWindowPosition(p.X, p.Y);
        if (start.FullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
            _full = true;
        }
        display.FullScreen = _full;
    }

    int Scaled(int apparent) => (int)MathF.Round(apparent * _scale);

    /// <summary>Once a frame, before the game's step: F11, the game's full-screen request, the window's place.</summary>
    public void Update(DisplayState display)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) display.FullScreen = !display.FullScreen;
        if (display.FullScreen != _full)
        {
            Raylib.ToggleBorderlessWindowed();
            _full = display.FullScreen;
        }
        if (_full || Raylib.IsWindowMinimized()) return;
        Vector2 at = Raylib.GetWindowPosition();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w <= 0 || h <= 0) return;
        display.WindowPlacement = new WindowPlacement((int)at.X, (int)at.Y, (int)MathF.Round(w / _scale), (int)MathF.Round(h / _scale));
    }

    static bool IsOnAMonitor(int x, int y, int w, int h)
    {
        int count = Raylib.GetMonitorCount();
        for (int m = 0; m < count; m++)
        {
            Vector2 at = Raylib.GetMonitorPosition(m);
            int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            int overlap_w = Math.Min(x + w, (int)at.X + mw) - Math.Max(x, (int)at.X);
            int overlap_h = Math.Min(y + h, (int)at.Y + mh) - Math.Max(y, (int)at.Y);
            if (overlap_w >= MIN_VISIBLE && overlap_h >= MIN_VISIBLE) return true;
        }
        return false;
    }
}
