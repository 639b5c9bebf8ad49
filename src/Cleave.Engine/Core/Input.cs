using System.Numerics;

namespace Cleave.Engine;

/// <summary>
/// The primary pointer (left mouse button or the first touch) of the current frame, in screen
/// pixels with the origin at the bottom left and Y up. The host feeds one sample per frame.
/// </summary>
public static class Input
{
    static InputState S => GameWorld.Current.Input;

    /// <summary>The pointer went down this frame.</summary>
    public static bool PointerPressed => S.Pressed;
    /// <summary>The pointer is down (also in the frame it went down).</summary>
    public static bool PointerHeld => S.Held;
    /// <summary>The pointer went up this frame.</summary>
    public static bool PointerReleased => S.Released;
    /// <summary>Pointer position in screen pixels (origin bottom left, Y up).</summary>
    public static Vector2 PointerPosition => S.Position;
    /// <summary>A key or the pointer is down this frame.</summary>
    public static bool AnyKeyHeld => S.Held || S.AnyKey;
    /// <summary>Whether more than the first touch is reported; the desktop has one pointer either way.</summary>
    public static bool MultiTouchEnabled { get => S.MultiTouchEnabled; set => S.MultiTouchEnabled = value; }
}

/// <summary>Pointer state of one world; the host calls <see cref="Feed"/> once or more before each frame.</summary>
public sealed class InputState
{
    bool _down;          // what the host reports now
    bool _pressLatched;  // went down since the last frame
    bool _releaseLatched;// went up since the last frame
    bool _carryRelease;  // a click happened between frames: release it in the next frame
    bool _anyKey;
    Vector2 _position;

    public bool Pressed { get; private set; }
    public bool Held { get; private set; }
    public bool Released { get; private set; }
    public bool AnyKey { get; private set; }
    public Vector2 Position { get; private set; }
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>
    /// Records the pointer as the host sees it now. A press and release that both happen between
    /// two frames are kept: the game sees the press in one frame and the release in the next.
    /// </summary>
    public void Feed(bool down, Vector2 position, bool anyKey = false)
    {
        if (down && !_down) _pressLatched = true;
        if (!down && _down) _releaseLatched = true;
        _down = down;
        _position = position;
        _anyKey = anyKey;
    }

    internal void BeginFrame()
    {
        Position = _position;
        AnyKey = _anyKey;
        Pressed = false;
        Released = false;
        if (_carryRelease)
        {
            _carryRelease = false;
            Held = false;
            Released = true;
            _pressLatched = _down;
            _releaseLatched = false;
            return;
        }
        if (!Held)
        {
            if (_down || _pressLatched)
            {
                Pressed = true;
                Held = true;
                _carryRelease = !_down;
            }
        }
        else if (!_down || _releaseLatched)
        {
            Released = true;
            Held = false;
            // Released and pressed again between frames: the new press shows next frame.
            _pressLatched = _down;
            _releaseLatched = false;
            return;
        }
        _pressLatched = false;
        _releaseLatched = false;
    }
}
