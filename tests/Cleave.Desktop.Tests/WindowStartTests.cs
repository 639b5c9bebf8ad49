/*
 * Checks, without opening a window, how WindowStart.From combines parsed options with remembered
 * settings. Each row of Cases goes through HostOptions.Parse, and the resulting WindowStart is
 * compared as a whole value.
 */
namespace Cleave.Desktop.Tests;

/// <summary>How the window opens: the command line's size wins, otherwise the place and size the settings remember; full screen from either.</summary>
public class WindowStartTests
{
    /// <summary>
    /// The negative windowX shows that a place left of the screen's origin is kept as it is.
    /// </summary>
    static PlayerSettings Left(bool full = false) => new()
    {
        windowPlaced = true, windowX = -200, windowY = 30, windowWidth = 700, windowHeight = 1200, fullScreen = full,
    };

    /// <summary>
    /// A given --size also drops the remembered place: 600x800 comes with null, not (-200, 30).
    /// --fullscreen alone keeps both, and settings with nothing placed give the same 540x960 as no
    /// settings.
    /// </summary>
    public static TheoryData<string[], PlayerSettings?, WindowStart> Cases => new()
    {
        { Array.Empty<string>(), null, new WindowStart(540, 960, null, false) },
        { Array.Empty<string>(), new PlayerSettings(), new WindowStart(540, 960, null, false) },
        { Array.Empty<string>(), Left(), new WindowStart(700, 1200, (-200, 30), false) },
        { Array.Empty<string>(), Left(full: true), new WindowStart(700, 1200, (-200, 30), true) },
        { new[] { "--size", "600x800" }, Left(), new WindowStart(600, 800, null, false) },
        { new[] { "--fullscreen" }, Left(), new WindowStart(700, 1200, (-200, 30), true) },
        { new[] { "--fullscreen" }, null, new WindowStart(540, 960, null, true) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_opens_as_the_options_or_the_remembered_settings_say(string[] args, PlayerSettings? remembered, WindowStart expected)
    {
        HostOptions options = HostOptions.Parse(args, out _)!;
        Assert.Equal(expected, WindowStart.From(options, remembered));
    }
}
