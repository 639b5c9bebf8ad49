/*
 * Command lines are parsed here inside the test process, with no game started and no window
 * opened. HostOptions.Parse has two outcomes, and the tests hold it to both: options with a null
 * error, or null options with an error that says why. The last test covers a separate piece, the
 * conversion of a window position into the game's reference pixels.
 */
using Cleave.Desktop;

namespace Cleave.Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void No_options_give_the_portrait_window_defaults()
    {
        // The ! only quiets the compiler: had Parse refused, the check of error comes first and
        // fails showing the reason, before o is used.
        HostOptions o = HostOptions.Parse(Array.Empty<string>(), out string? error)!;
        Assert.Null(error);
        Assert.Equal((540, 960), (o.WindowWidth, o.WindowHeight));
        Assert.Null(o.Frames);
        Assert.False(o.Headless || o.Fullscreen || o.TestScene);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.Stage);
        Assert.False(o.PlayStage);
        Assert.False(o.Autoplay);
        Assert.False(o.FixedStep);
        Assert.False(o.SizeGiven);      // the window the settings remember may take the default's place
        Assert.False(o.ReportScreens);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // The values differ from the defaults, so an option that was dropped would show.
        // --headless is left out because it cannot go with --screenshot, and --soak is accepted
        // only because --autoplay is there. The seed also shows that a value may begin with a
        // dash.
        HostOptions o = HostOptions.Parse(new[]
        {
            "--size", "720x1280", "--fullscreen", "--frames", "60", "--screenshot", "out/shot.png",
            "--data-dir", "/tmp/save", "--seed", "-7", "--test-scene", "--stage", "4", "--play-stage",
            "--menu", "Canvas_Result/skin", "--autoplay", "--fixed-step", "--soak", "500", "--language", "us",
            "--report-screens",
        }, out string? error)!;
        Assert.Null(error);
        Assert.Equal((720, 1280), (o.WindowWidth, o.WindowHeight));
        Assert.True(o.SizeGiven);
        Assert.True(o.ReportScreens);
        Assert.True(o.Fullscreen);
        Assert.Equal(60, o.Frames);
        Assert.Equal("out/shot.png", o.ScreenshotPath);
        Assert.Equal("/tmp/save", o.DataDir);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.TestScene);
        Assert.Equal(4, o.Stage);
        Assert.True(o.PlayStage);
        Assert.Equal("Canvas_Result/skin", o.PreviewMenu);
        Assert.True(o.Autoplay);
        Assert.True(o.FixedStep);
        Assert.Equal(500, o.Soak);
        // Given as "us": the language is accepted in lower case and kept in capitals.
        Assert.Equal("US", o.Language);
    }

    /// <summary>
    /// In each row the first string is the expected part of the reason and the rest form the
    /// command line. Rows with a bare option cover a missing value; "--frames" before "--headless"
    /// shows that a following option is not taken as the value. The row with "--soak" "0" includes
    /// --autoplay so that the count is what gets refused, not the missing player.
    /// </summary>
    [Theory]
    [InlineData("unknown option \"--bogus\"", "--bogus")]
    [InlineData("--size needs WxH", "--size", "540")]
    [InlineData("--size needs WxH", "--size", "10x10")]
    [InlineData("--size needs WxH", "--size")]
    [InlineData("--frames needs a whole number", "--frames", "0")]
    [InlineData("--frames needs a whole number", "--frames", "ten")]
    [InlineData("--frames needs a whole number", "--frames", "--headless")]
    [InlineData("--seed needs a whole number", "--seed", "1.5")]
    [InlineData("--screenshot needs a file name", "--screenshot")]
    [InlineData("--data-dir needs a folder", "--data-dir")]
    [InlineData("--stage needs a stage index", "--stage", "-1")]
    [InlineData("--stage needs a stage index", "--stage", "two")]
    [InlineData("--stage needs a stage index", "--stage")]
    [InlineData("--menu needs one of", "--menu", "Canvas_Title")]
    [InlineData("--menu needs one of", "--menu")]
    [InlineData("cannot be combined with --headless", "--headless", "--screenshot", "a.png")]
    [InlineData("--startup-trace times the headless frame loop; it needs --headless", "--startup-trace")]
    [InlineData("--soak counts the stages the built-in player plays; it needs --autoplay", "--soak", "10")]
    [InlineData("--soak needs a number of stages", "--autoplay", "--soak", "0")]
    [InlineData("--language needs JP or US", "--language", "FR")]
    public void Faulty_command_lines_are_refused_with_a_reason(string reason, params string[] args)
    {
        Assert.Null(HostOptions.Parse(args, out string? error));
        // Contains also fails on a null error, so a refusal without a reason does not pass.
        Assert.Contains(reason, error);
    }

    [Fact]
    public void The_pointer_maps_into_reference_pixels_with_the_origin_at_the_bottom_left()
    {
        // A 1080 × 960 window: the image is 540 wide and centred, with bars of 270 at the sides.
        var dest = new Raylib_cs.Rectangle(270, 0, 540, 960);
        // One window pixel covers 1080 / 540 = 2 reference pixels, and y is turned over. For the
        // centre, x = (540 - 270) × 2 = 540 and y = 1920 - 480 × 2 = 960. These numbers are exact
        // as floats, so plain equality will do.
        Assert.Equal(new System.Numerics.Vector2(0, 1920), DesktopHost.ToReference(new(270, 0), dest));
        Assert.Equal(new System.Numerics.Vector2(540, 960), DesktopHost.ToReference(new(540, 480), dest));
        Assert.Equal(new System.Numerics.Vector2(1080, 0), DesktopHost.ToReference(new(810, 960), dest));
    }
}
