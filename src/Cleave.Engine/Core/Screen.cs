namespace Cleave.Engine;

/// <summary>The size in pixels of the screen the game draws to; the host sets it.</summary>
public static class Screen
{
    public static int Width => GameWorld.Current.ScreenWidth;
    public static int Height => GameWorld.Current.ScreenHeight;
    public static float Aspect => Height > 0 ? (float)Width / Height : 1f;
    /// <summary>Whether the window fills the screen; setting it asks the host to switch.</summary>
    public static bool FullScreen { get => GameWorld.Current.Display.FullScreen; set => GameWorld.Current.Display.FullScreen = value; }
}
