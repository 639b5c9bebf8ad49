using Raylib_cs;

namespace Cleave.Desktop.Tests;

/// <summary>The same, for a table of cases.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "no display (run through scripts/test.sh, which starts a virtual X server)";
    }
}

/// <summary>
/// The window draws the game at its own pixel size, the screenshot at the reference size: both
/// must show the same frame. One run saves both pictures of its last frame (the window as it
/// shows it, bars included, and the 1080 × 1920 screenshot); brought to the same small size, the
/// window's image and the screenshot agree block for block, and the bars are black.
/// </summary>
public class WindowSizeTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    const int SMALL_W = 54, SMALL_H = 96;  // the size both pictures are compared at (a 20th of the reference)

    public static TheoryData<string, int, int, string[]> Cases => new()
    {
        // what, window size, the game's arguments
        { "title", 540, 960, new[] { "--frames", "150" } },
        { "title", 720, 1000, new[] { "--frames", "150" } },
        { "test scene", 540, 960, new[] { "--test-scene", "--frames", "40" } },
        { "test scene", 1000, 900, new[] { "--test-scene", "--frames", "40" } },
        { "stage", 540, 960, new[] { "--stage", "0", "--play-stage", "--frames", "150" } },
        { "stage", 333, 611, new[] { "--stage", "0", "--play-stage", "--frames", "150" } },
    };

    [DisplayTheory]
    [MemberData(nameof(Cases))]
    public void The_window_at_its_own_size_shows_the_frame_the_screenshot_shows_at_the_reference_size(string what, int width, int height, string[] args)
    {
        string stem = Path.Combine(Path.GetTempPath(), $"cleave-size-{Environment.ProcessId}-{what.Replace(' ', '-')}-{width}x{height}");
        string shot = stem + "-screenshot.png", window = stem + "-window.png", data = stem + "-data";
        try
        {
            GameProcess.Result r = GameProcess.Run(Timeout, [.. args, "--fixed-step", "--size", $"{width}x{height}",
                "--screenshot", shot, "--window-shot", window, "--data-dir", data]);
            Assert.True(r.ExitCode == 0, r.Errors);
            using var reference = new SmokeTests.Shot(shot);
            using var seen = new SmokeTests.Shot(window);
            Assert.Equal((1080, 1920), (reference.Width, reference.Height));
            Assert.Equal((width, height), (seen.Width, seen.Height));

            (int x, int y, int w, int h) = DesktopHost.ImagePixels(width, height);
            // Bars where the aspects differ: black.
            if (x > 0) Assert.True(seen.Fraction(0, 0, x, height, IsBlack) > 0.99 && seen.Fraction(x + w, 0, width, height, IsBlack) > 0.99, "side bars are not black");
            if (y > 0) Assert.True(seen.Fraction(0, 0, width, y, IsBlack) > 0.99 && seen.Fraction(0, y + h, width, height, IsBlack) > 0.99, "bars above and below are not black");

            Color[] a = Reduce(shot, 0, 0, 1080, 1920), b = Reduce(window, x, y, w, h);
            int differing = 0;
            double total = 0;
            for (int i = 0; i < a.Length; i++)
            {
                int d = Math.Max(Math.Abs(a[i].R - b[i].R), Math.Max(Math.Abs(a[i].G - b[i].G), Math.Abs(a[i].B - b[i].B)));
                total += d;
                if (d > 40) differing++;
            }
            double mean = total / a.Length;
            // Edges fall on other pixels at another size, so a few blocks along them differ a little; a
            // shifted, scaled or missing part of the picture moves whole rows of blocks.
            Assert.True(mean < 3 && differing < a.Length / 200,
                $"{what} at {width}×{height}: blocks differ by {mean:0.0} on average, {differing} of {a.Length} by more than 40 (pictures kept: {shot}, {window})");
            File.Delete(shot);
            File.Delete(window);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    static bool IsBlack(Color c) => c.R < 8 && c.G < 8 && c.B < 8;

    /// <summary>The part (<paramref name="x"/>, <paramref name="y"/>, <paramref name="w"/>, <paramref name="h"/>) of a PNG brought down to the comparison size.</summary>
    static unsafe Color[] Reduce(string path, int x, int y, int w, int h)
    {
        Image image = Raylib.LoadImage(path);
        try
        {
            Raylib.ImageCrop(ref image, new Rectangle(x, y, w, h));
            Raylib.ImageResize(ref image, SMALL_W, SMALL_H);
            Color* colors = Raylib.LoadImageColors(image);
            Color[] pixels = new ReadOnlySpan<Color>(colors, SMALL_W * SMALL_H).ToArray();
            Raylib.UnloadImageColors(colors);
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
