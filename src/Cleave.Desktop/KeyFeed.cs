using Cleave.Engine;
using Raylib_cs;

namespace Cleave.Desktop;

/// <summary>
/// The keys the game reacts to, from the keyboard into the world's input once a frame: a press,
/// and for the keys that move through a menu (Tab, the arrows) also the repeats of a held key.
/// </summary>
internal static class KeyFeed
{
    static readonly (KeyboardKey From, Key To, bool Repeats)[] KEYS =
    {
        (KeyboardKey.Enter, Key.Enter, false),
        (KeyboardKey.KpEnter, Key.Enter, false),
        (KeyboardKey.Space, Key.Space, false),
        (KeyboardKey.Escape, Key.Escape, false),
        (KeyboardKey.Tab, Key.Tab, true),
        (KeyboardKey.Left, Key.Left, true),
        (KeyboardKey.Right, Key.Right, true),
        (KeyboardKey.Up, Key.Up, true),
        (KeyboardKey.Down, Key.Down, true),
        (KeyboardKey.P, Key.P, false),
        (KeyboardKey.F11, Key.F11, false),
    };

    public static void Feed(InputState input)
    {
        foreach (var (from, to, repeats) in KEYS)
            if (Raylib.IsKeyPressed(from) || (repeats && Raylib.IsKeyPressedRepeat(from))) input.FeedKey(to);
        input.FeedShift(Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift));
    }
}
