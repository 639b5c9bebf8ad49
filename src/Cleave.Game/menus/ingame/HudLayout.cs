/// <summary>
/// Where the in-game display sits on the 1080 × 1920 reference screen. The top band holds the
/// coin counter, the level, the progress bar and the hit points; the display draws over the stage
/// there, so a threat inside the band is hidden from the player, and a level never lets scenery
/// fill the band while a wave plays (the level rule).
/// </summary>
public static class HudLayout
{
    public const float REFERENCE_WIDTH = 1080f;  // pixels
    public const float REFERENCE_HEIGHT = 1920f; // pixels
    public const float TOP_BAND_HEIGHT = 420f;   // pixels from the top of the screen
}
