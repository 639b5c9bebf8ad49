using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Cleave.Desktop.Scenes;
using Raylib_cs;

namespace Cleave.Desktop.Tests;

/// <summary>A test that drives the real window with xdotool; skipped without a display or without xdotool.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "no X display";
        else if (PointerTests.FindOnPath("xdotool") is null) Skip = "xdotool is not installed";
    }
}

/// <summary>The same, for a table of cases.</summary>
public sealed class XdotoolTheoryAttribute : TheoryAttribute
{
    public XdotoolTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "no X display";
        else if (PointerTests.FindOnPath("xdotool") is null) Skip = "xdotool is not installed";
    }
}

public class PointerTests
{
    internal static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    [XdotoolFact]
    public void Mouse_presses_reach_the_game_in_reference_pixels_from_the_bottom_left_through_the_letterbox()
    {
        // A landscape window: the portrait image is 540 × 960 in the middle, with 270-pixel bars.
        using var game = new WindowGame("--test-scene", "--size", "1080x960", "--frames", "3600");
        Click(game.Window, 270 + 135, 240);   // a quarter across, a quarter down the image
        Click(game.Window, 270 + 405, 720);   // three quarters across, three quarters down
        game.WaitForReleases(2);
        lock (game.Presses)
        {
            Assert.Equal(2, game.Presses.Count);
            Assert.Equal(2, game.Releases.Count);
            AssertNear(new Vector2(270, 1440), game.Presses[0], 4f);
            AssertNear(new Vector2(270, 1440), game.Releases[0], 4f);
            AssertNear(new Vector2(810, 480), game.Presses[1], 4f);
        }
    }

    /// <summary>
    /// A drag made with the mouse in windows of several shapes: it reaches the game where it went
    /// (pressed at its start, released at its end, in reference pixels), and the trail that follows
    /// the pointer, placed as the player places the swipe trail, is drawn along the drag and nowhere
    /// else on the game's image.
    /// </summary>
    [XdotoolTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1000, 1000)]
    [InlineData(540, 1000)]
    public void A_drag_reaches_the_game_where_it_went_and_its_trail_is_drawn_under_it(int width, int height)
    {
        string shotPath = Path.Combine(Path.GetTempPath(), $"cleave-drag-{width}x{height}-{Environment.ProcessId}.png");
        File.Delete(shotPath);
        // A diagonal stroke over the boxes, in pixels of the 1080 × 1920 image from its bottom left.
        Vector2 from = new(200f, 700f), to = new(880f, 1000f);
        Rectangle dest = DesktopHost.Letterbox(width, height);
        // Eight seconds at 60 frames a second: time enough for the drag, however slowly xdotool runs, before the picture is taken.
        using (var game = new WindowGame("--test-scene", "--size", $"{width}x{height}", "--frames", "480", "--screenshot", shotPath))
        {
            const int STEPS = 16;
            Xdotool("mousemove", "--window", game.Window, WindowX(from, dest), WindowY(from, dest));
            Thread.Sleep(100);
            Xdotool("mousedown", "1");
            // The window reports where the pointer is once a frame: the press must have a frame of
            // its own before the pointer moves on, or the game sees it where the first move ended.
            // A loaded machine can take a good part of a second for a few frames.
            Thread.Sleep(400);
            for (int i = 1; i <= STEPS; i++)
            {
                Thread.Sleep(25);
                Vector2 p = Vector2.Lerp(from, to, (float)i / STEPS);
                Xdotool("mousemove", "--window", game.Window, WindowX(p, dest), WindowY(p, dest));
            }
            Thread.Sleep(150);
            Xdotool("mouseup", "1");
            game.WaitForReleases(1);
            // A window pixel covers up to 1 / scale reference pixels.
            float tolerance = 1.5f / (dest.Width / DesktopHost.REFERENCE_WIDTH);
            lock (game.Presses)
            {
                Assert.Single(game.Presses);
                AssertNear(from, game.Presses[0], tolerance);
                AssertNear(to, game.Releases[0], tolerance);
            }
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end after its frames");
        }

        Assert.True(File.Exists(shotPath), "no screenshot written");
        using var shot = new SmokeTests.Shot(shotPath);
        var tint = TestScene.POINTER_TRAIL_COLOR;
        bool IsTrail(Color c) => Math.Abs(c.R - tint.R * 255f) < 30 && Math.Abs(c.G - tint.G * 255f) < 30 && Math.Abs(c.B - tint.B * 255f) < 30;
        int onStroke = 0, offStroke = 0;
        float farthest = 0f;
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                if (!IsTrail(shot.At(x, y))) continue;
                // Image rows run from the top; the game's y from the bottom.
                float d = DistanceToSegment(new Vector2(x + 0.5f, shot.Height - y - 0.5f), from, to);
                farthest = MathF.Max(farthest, d);
                if (d <= TestScene.POINTER_TRAIL_WIDTH * 0.5f + 3f) onStroke++;
                else offStroke++;
            }
        float area = Vector2.Distance(from, to) * TestScene.POINTER_TRAIL_WIDTH;
        Assert.True(onStroke > 0.8f * area, $"{width}×{height}: the trail covers {onStroke} pixels along the stroke, expected about {area:0}");
        Assert.True(offStroke == 0, $"{width}×{height}: {offStroke} trail pixels off the stroke, up to {farthest:0} pixels from it");
        File.Delete(shotPath);
    }

    static void AssertNear(Vector2 expected, Vector2 actual, float tolerance) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected about {expected}, got {actual}");

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    // Where the window shows a point of the game's image (window pixels from the top left).
    static string WindowX(Vector2 reference, Rectangle dest) =>
        ((int)MathF.Round(dest.X + reference.X * dest.Width / DesktopHost.REFERENCE_WIDTH)).ToString(CultureInfo.InvariantCulture);

    static string WindowY(Vector2 reference, Rectangle dest) =>
        ((int)MathF.Round(dest.Y + (DesktopHost.REFERENCE_HEIGHT - reference.Y) * dest.Height / DesktopHost.REFERENCE_HEIGHT)).ToString(CultureInfo.InvariantCulture);

    // Held for a few frames: a press and release within one frame would still count, but a real
    // finger stays down longer, and the position is read while it is down.
    static void Click(string window, int x, int y)
    {
        Xdotool("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(150);
        Xdotool("mousedown", "1");
        Thread.Sleep(200);
        Xdotool("mouseup", "1");
        Thread.Sleep(150);
    }

    internal static string Xdotool(params string[] args) => XdotoolOn(null, args);

    /// <summary>Runs xdotool on the X display <paramref name="display"/> (null: the one of DISPLAY) and answers what it printed.</summary>
    internal static string XdotoolOn(string? display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (display is not null) start.Environment["DISPLAY"] = display;
        foreach (string a in args) start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    /// <summary>The game in its window, with the presses and releases its test scene prints; killed when disposed if still running.</summary>
    sealed class WindowGame : IDisposable
    {
        static readonly Regex Report = new(@"^pointer (pressed|released) at (-?[\d.]+), (-?[\d.]+)$");
        readonly Process _process;
        readonly ManualResetEventSlim _ready = new();

        public List<Vector2> Presses { get; } = new();
        public List<Vector2> Releases { get; } = new();
        public string Window { get; }

        public WindowGame(params string[] args)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Cleave.dll"));
            foreach (string a in args) start.ArgumentList.Add(a);
            _process = Process.Start(start)!;
            _process.OutputDataReceived += (_, e) =>
            {
                if (e.Data == "pointer report ready") _ready.Set();
                if (e.Data is null || Report.Match(e.Data) is not { Success: true } m) return;
                var p = new Vector2(float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
                lock (Presses) (m.Groups[1].Value == "pressed" ? Presses : Releases).Add(p);
            };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
            try
            {
                Window = WaitForWindow(_process.Id);
                // Input before the window draws could go nowhere: wait until the game has run a few frames.
                Assert.True(_ready.Wait(TimeSpan.FromSeconds(60)), "the test scene did not start");
            }
            catch
            {
                Dispose();
                throw;
            }
        }

        public void WaitForReleases(int count)
        {
            var until = DateTime.UtcNow.AddSeconds(20);
            while (DateTime.UtcNow < until)
            {
                lock (Presses) if (Releases.Count >= count) return;
                Thread.Sleep(50);
            }
        }

        public bool WaitForExit(TimeSpan timeout) => _process.WaitForExit(timeout);

        // The window of this process: another game may have a window on the same display.
        static string WaitForWindow(int pid)
        {
            var until = DateTime.UtcNow.AddSeconds(30);
            while (DateTime.UtcNow < until)
            {
                string id = Xdotool("search", "--pid", pid.ToString(CultureInfo.InvariantCulture), "--name", "^Cleave$").Trim().Split('\n')[0];
                if (id.Length > 0) return id;
                Thread.Sleep(200);
            }
            throw new TimeoutException("the game window did not appear");
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            _process.Dispose();
            _ready.Dispose();
        }
    }
}
