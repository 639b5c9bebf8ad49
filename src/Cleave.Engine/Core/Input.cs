using System.Numerics;

namespace Cleave.Engine;

/// <summary>The keys the game reacts to by name (menus, pause, full screen).</summary>
public enum Key { Enter, Space, Escape, Tab, Left, Right, Up, Down, P, F11 }

/// <summary>
/// The primary pointer (left mouse button or the first touch) of the current frame, in screen
/// pixels with the origin at the bottom left and Y up, and the named keys pressed since the last
/// frame. The host feeds one pointer sample per frame and each key press as it happens.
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
    /// <summary>A key went down this frame (any key, named or not; a held key's repeats count for the named ones).</summary>
    public static bool AnyKeyPressed => S.AnyKeyPressed;
    /// <summary>Whether <paramref name="key"/> was pressed (or repeated by holding it) since the last frame.</summary>
    public static bool GetKeyDown(Key key) => S.KeyPressed(key);
    /// <summary>Whether a shift key is held this frame.</summary>
    public static bool ShiftHeld => S.Shift;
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
    bool _shift;
    Vector2 _position;
    int _keysFed;        // keys pressed since the last frame, one bit per Key
    int _keysPressed;    // the frame's

    public bool Pressed { get; private set; }
    public bool Held { get; private set; }
    public bool Released { get; private set; }
    public bool AnyKey { get; private set; }
    /// <summary>A key went down since the last frame: a named key's press (or repeat), or any key where none was held.</summary>
    public bool AnyKeyPressed { get; private set; }
    public Vector2 Position { get; private set; }
    public bool Shift { get; private set; }
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Whether <paramref name="key"/> was pressed since the frame before this one.</summary>
    public bool KeyPressed(Key key) => (_keysPressed & (1 << (int)key)) != 0;

    /// <summary>Records a press of <paramref name="key"/> (or a repeat while it is held); the next frame sees it.</summary>
    public void FeedKey(Key key) => _keysFed |= 1 << (int)key;

    /// <summary>Records whether a shift key is held now.</summary>
    public void FeedShift(bool held) => _shift = held;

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
        _keysPressed = _keysFed;
        _keysFed = 0;
        Shift = _shift;
        Position = _position;
        AnyKeyPressed = _keysPressed != 0 || (_anyKey && !AnyKey);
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
