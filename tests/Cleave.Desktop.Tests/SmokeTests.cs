using System.Text.RegularExpressions;
using Raylib_cs;

namespace Cleave.Desktop.Tests;

/// <summary>The real executable in a real window (a virtual X server under the test script).</summary>
public class SmokeTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [Fact]
    public void Headless_runs_the_frames_and_exits_0()
    {
        GameProcess.Result r = GameProcess.Run(Timeout, "--headless", "--frames", "30");
        Assert.True(r.ExitCode == 0, r.Errors);
    }

    [Fact]
    public void Headless_autoplay_plays_the_game_from_the_title_and_prints_the_stages_cleared()
    {
        string data = Path.Combine(Path.GetTempPath(), $"cleave-autoplay-data-{Environment.ProcessId}");
        try
        {
            // Two minutes of play: the title, stage 1, its result, the title, stage 2, its result.
            GameProcess.Result r = GameProcess.Run(Timeout, "--autoplay", "--headless", "--frames", "7200", "--data-dir", data);
            Assert.True(r.ExitCode == 0, r.Errors);
            string console = r.Output + r.Errors;
            Assert.Contains("stage 1 cleared", console);
            Assert.Contains("stage 2 cleared", console);
            Assert.DoesNotContain("lost", console);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    [Fact]
    public void Play_stage_leaves_the_save_as_it_was()
    {
        string data = Path.Combine(Path.GetTempPath(), $"cleave-play-stage-data-{Environment.ProcessId}");
        try
        {
            // A normal run writes the save; stages played directly from another index leave it alone.
            GameProcess.Result first = GameProcess.Run(Timeout, "--headless", "--frames", "200", "--data-dir", data);
            Assert.True(first.ExitCode == 0, first.Errors);
            string save = Assert.Single(Directory.GetFiles(data));
            byte[] before = File.ReadAllBytes(save);
            GameProcess.Result r = GameProcess.Run(Timeout, "--headless", "--play-stage", "--stage", "3", "--autoplay", "--frames", "3000", "--data-dir", data);
            Assert.True(r.ExitCode == 0, r.Errors);
            Assert.Contains("direct start: stage index 3", r.Output + r.Errors);
            Assert.Equal(before, File.ReadAllBytes(Assert.Single(Directory.GetFiles(data))));
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    [Fact]
    public void Until_title_quits_once_the_title_takes_input_and_reports_the_time()
    {
        string data = Path.Combine(Path.GetTempPath(), $"cleave-until-title-{Environment.ProcessId}");
        try
        {
            GameProcess.Result r = GameProcess.Run(Timeout, "--headless", "--until-title", "--frames", "3000", "--data-dir", data);
            Assert.True(r.ExitCode == 0, r.Errors);
            Match m = Regex.Match(r.Output, @"title interactive: (\d+) ms from process start, (\d+) frames");
            Assert.True(m.Success, r.Output);
            Assert.InRange(int.Parse(m.Groups[2].Value), 1, 2999);  // it quit early, not at the frame limit
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    [DisplayFact]
    public void Until_title_in_the_window_quits_once_the_interactive_title_is_on_screen_and_reports_both_times()
    {
        string data = Path.Combine(Path.GetTempPath(), $"cleave-until-title-window-{Environment.ProcessId}");
        try
        {
            GameProcess.Result r = GameProcess.Run(Timeout, "--until-title", "--frames", "3000", "--data-dir", data);
            Assert.True(r.ExitCode == 0, r.Errors);
            Match first = Regex.Match(r.Output, @"first frame: (\d+) ms from process start");
            Match title = Regex.Match(r.Output, @"title interactive: (\d+) ms from process start, (\d+) frames");
            Assert.True(first.Success && title.Success, r.Output);
            // The window shows its first frame before the title has faded in and takes input.
            Assert.True(int.Parse(first.Groups[1].Value) < int.Parse(title.Groups[1].Value), r.Output);
            Assert.InRange(int.Parse(title.Groups[2].Value), 2, 2999);  // it quit early, not at the frame limit
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    [Fact]
    public void Startup_trace_prints_the_boot_and_every_frame_until_the_title_takes_input()
    {
        string data = Path.Combine(Path.GetTempPath(), $"cleave-startup-trace-{Environment.ProcessId}");
        try
        {
            GameProcess.Result r = GameProcess.Run(Timeout, "--headless", "--until-title", "--startup-trace", "--frames", "3000", "--data-dir", data);
            Assert.True(r.ExitCode == 0, r.Errors);
            Assert.Matches(@"startup trace: boot: \d+\.\d ms, jit \+\d+, gc \d+/\d+/\d+", r.Output);
            int[] frames = Regex.Matches(r.Output, @"startup trace: frame (\d+): \d+\.\d ms").Select(m => int.Parse(m.Groups[1].Value)).ToArray();
            int title_frames = int.Parse(Regex.Match(r.Output, @"title interactive: \d+ ms from process start, (\d+) frames").Groups[1].Value);
            // One line per frame, in order, up to the frame the title took input in; then the summary.
            Assert.Equal(Enumerable.Range(0, title_frames), frames);
            Assert.Matches(@"startup trace: title ready after \d+\.\d ms, \d+ methods compiled", r.Output);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    [Fact]
    public void An_unknown_option_prints_the_usage_and_exits_2()
    {
        GameProcess.Result r = GameProcess.Run(Timeout, "--no-such-option");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("unknown option \"--no-such-option\"", r.Errors);
        Assert.Contains("--screenshot FILE", r.Errors);
    }

    [Fact]
    public void Without_a_display_the_window_refuses_with_a_message_and_exit_1()
    {
        if (!OperatingSystem.IsLinux()) return;
        GameProcess.Result r = GameProcess.Run(Timeout, env => { env.Remove("DISPLAY"); env.Remove("WAYLAND_DISPLAY"); }, "--frames", "5");
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("no display", r.Errors);
    }

    [DisplayFact]
    public void Sixty_frames_open_the_window_and_exit_0()
    {
        GameProcess.Result r = GameProcess.Run(Timeout, "--frames", "60");
        Assert.True(r.ExitCode == 0, r.Errors);
    }

    [DisplayFact]
    public void The_test_scene_shows_lit_meshes_culled_faces_a_trail_particles_and_an_interface_layer()
    {
        string path = Path.Combine(Path.GetTempPath(), $"cleave-smoke-{Environment.ProcessId}.png");
        File.Delete(path);
        GameProcess.Result r = GameProcess.Run(Timeout, "--test-scene", "--frames", "40", "--screenshot", path);
        Assert.True(r.ExitCode == 0, r.Errors);
        Assert.True(File.Exists(path), "no screenshot written");
        using var shot = new Shot(path);
        Assert.Equal((1080, 1920), (shot.Width, shot.Height));

        // The background at the top edge; the corners tinted red by the vignette.
        Assert.True(shot.Near(540, 15, 20, 23, 31, 12), $"top edge is {shot.At(540, 15)}");
        foreach ((int x, int y) in new[] { (3, 3), (1076, 3), (3, 1916), (1076, 1916) })
            Assert.True(shot.At(x, y).R > 70 && shot.At(x, y).G < 40, $"corner ({x}, {y}) is {shot.At(x, y)}");
        // The square facing the camera shows (top left); the one facing away is culled (top right).
        Assert.True(shot.Fraction(120, 160, 340, 380, IsGreen) > 0.9);
        Assert.Equal(0, shot.Count(0, 0, 1080, 700, IsMagenta));
        // The second camera clears the depth: its cube, farther than the red box, shows over it.
        Assert.True(shot.Fraction(221, 857, 261, 897, c => c.R is > 100 and < 160 && c.G < 30 && c.B > 220) > 0.9, $"depth check: {shot.At(241, 877)}");
        // A mirroring scale keeps the front facing the camera.
        Assert.True(shot.Fraction(180, 1195, 220, 1245, IsWhite) > 0.9, $"mirrored square: {shot.At(200, 1220)}");
        // The skinned square is drawn where its bone took it, not where it was bound.
        bool IsLime(Color c) => c.R is > 120 and < 180 && c.G > 230 && c.B < 30;
        Assert.True(shot.Fraction(890, 1205, 920, 1235, IsLime) > 0.9, $"skinned square: {shot.At(905, 1220)}");
        Assert.Equal(0, shot.Count(860, 420, 950, 510, IsLime));
        // The textured square: uv (0, 0) at its bottom left, the texture not mirrored.
        Assert.True(shot.Fraction(490, 1240, 525, 1270, c => c.R > 230 && c.G < 30 && c.B < 30) > 0.9, $"lower left: {shot.At(507, 1255)}");
        Assert.True(shot.Fraction(555, 1240, 590, 1270, c => c.G > 230 && c.R < 30 && c.B < 30) > 0.9, $"lower right: {shot.At(572, 1255)}");
        Assert.True(shot.Fraction(490, 1170, 525, 1200, c => c.B > 230 && c.R < 30 && c.G < 30) > 0.9, $"upper left: {shot.At(507, 1185)}");
        Assert.True(shot.Fraction(555, 1170, 590, 1200, IsWhite) > 0.9, $"upper right: {shot.At(572, 1185)}");
        // +X is to the right: the red box left of the middle, the blue one right of it.
        Assert.True(shot.Count(0, 600, 540, 1120, IsRed) > 40_000);
        Assert.True(shot.Count(540, 600, 1080, 1120, IsBlue) > 40_000);
        Assert.Equal(0, shot.Count(540, 600, 1080, 1120, IsRed));
        // Lit: faces turned to the light are brighter than those turned away.
        Assert.True(shot.Count(0, 600, 540, 1120, c => IsRed(c) && c.R > 200) > 5_000);
        Assert.True(shot.Count(0, 600, 540, 1120, c => IsRed(c) && c.R < 110) > 5_000);
        // The blue box is too large to batch: drawn from its own buffers, lit the same way.
        Assert.True(shot.Count(540, 600, 1080, 1120, c => IsBlue(c) && c.B > 190) > 5_000);
        Assert.True(shot.Count(540, 600, 1080, 1120, c => IsBlue(c) && c.B < 110) > 5_000);
        // The trail sweeps across the lower middle; the particles glow at the bottom.
        Assert.True(shot.Count(0, 1320, 1080, 1460, IsYellow) > 30_000);
        Assert.True(shot.Count(300, 1620, 780, 1920, IsCyan) > 10_000);
        // The interface layer over it: an orange image, a slider half full, and the two lines of text.
        Assert.True(shot.Fraction(640, 480, 740, 540, c => c.R > 220 && c.G is > 110 and < 170 && c.B < 40) > 0.9);
        Assert.True(shot.Fraction(110, 495, 290, 525, c => c.R < 30 && c.G > 130 && c.B > 130) > 0.9);
        Assert.True(shot.Fraction(310, 495, 490, 525, c => c.R is > 70 and < 110 && c.G is > 70 and < 110) > 0.9);
        int japanese = shot.Count(550, 110, 1050, 210, IsWhite), chinese = shot.Count(550, 270, 1050, 370, IsWhite);
        Assert.True(japanese > 1500, $"Japanese line: {japanese} white pixels");
        Assert.True(chinese > 1500, $"Chinese line: {chinese} white pixels");
        File.Delete(path);
    }

    static bool IsWhite(Color c) => c.R > 200 && c.G > 200 && c.B > 200;
    static bool IsGreen(Color c) => c.G > 180 && c.R < 80 && c.B < 100;
    static bool IsMagenta(Color c) => c.R > 150 && c.B > 150 && c.G < 80;
    static bool IsRed(Color c) => c.R > 50 && c.R > 2 * (c.G + c.B);
    static bool IsBlue(Color c) => c.B > 50 && c.B > 2 * (c.R + c.G) / 2 && c.B > c.R * 2;
    static bool IsYellow(Color c) => c.R > 200 && c.G > 180 && c.B < 90;
    static bool IsCyan(Color c) => c.G > 150 && c.B > 150 && c.R < 0.8 * c.G;

    [DisplayFact]
    public void Play_stage_shows_the_first_stage_in_first_person_under_its_sky()
    {
        string path = Path.Combine(Path.GetTempPath(), $"cleave-stage-{Environment.ProcessId}.png");
        string data = Path.Combine(Path.GetTempPath(), $"cleave-stage-data-{Environment.ProcessId}");
        File.Delete(path);
        GameProcess.Result r = GameProcess.Run(Timeout, "--stage", "0", "--play-stage", "--fixed-step", "--frames", "150", "--screenshot", path, "--data-dir", data);
        Directory.Delete(data, true);
        Assert.True(r.ExitCode == 0, r.Errors);
        Assert.Contains("direct start: stage index 0, layout Stage01", r.Output + r.Errors);
        using var shot = new Shot(path);
        // Two and a half seconds into play whatever the frames took (--fixed-step): the day sky of the first environment skin above, the path ahead below, bamboo on both sides.
        Assert.True(shot.Near(120, 60, 127, 214, 255, 30), $"sky is {shot.At(120, 60)}");
        Assert.True(shot.Fraction(440, 1500, 640, 1700, c => c.R > 180 && c.G > 150 && c.B < 190) > 0.8, $"path is {shot.At(540, 1600)}");
        static bool IsLeafGreen(Color c) => c.G > 120 && c.G > c.R + 30 && c.G > c.B + 30;
        Assert.True(shot.Count(0, 600, 300, 1100, IsLeafGreen) > 3000);
        Assert.True(shot.Count(780, 600, 1080, 1100, IsLeafGreen) > 3000);
    }

    /// <summary>A PNG read through Raylib's image loader (no window needed), with region counts.</summary>
    internal sealed class Shot : IDisposable
    {
        readonly Image _image;
        readonly Color[] _pixels;

        public unsafe Shot(string path)
        {
            _image = Raylib.LoadImage(path);
            Width = _image.Width;
            Height = _image.Height;
            Color* colors = Raylib.LoadImageColors(_image);
            _pixels = new ReadOnlySpan<Color>(colors, Width * Height).ToArray();
            Raylib.UnloadImageColors(colors);
        }

        public int Width { get; }
        public int Height { get; }

        /// <summary>The pixel at (x, y), y from the top of the image.</summary>
        public Color At(int x, int y) => _pixels[y * Width + x];

        public bool Near(int x, int y, int r, int g, int b, int tolerance)
        {
            Color c = At(x, y);
            return Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;
        }

        public int Count(int x0, int y0, int x1, int y1, Func<Color, bool> test)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    if (test(At(x, y))) n++;
            return n;
        }

        public double Fraction(int x0, int y0, int x1, int y1, Func<Color, bool> test) =>
            (double)Count(x0, y0, x1, y1, test) / ((x1 - x0) * (y1 - y0));

        public void Dispose() => Raylib.UnloadImage(_image);
    }
}
