using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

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

public class PointerTests
{
    internal static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    [XdotoolFact]
    public void Mouse_presses_reach_the_game_in_reference_pixels_from_the_bottom_left_through_the_letterbox()
    {
        // A landscape window: the portrait image is 540 × 960 in the middle, with 270-pixel bars.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "Cleave.dll"), "--test-scene", "--size", "1080x960", "--frames", "3600" })
            start.ArgumentList.Add(a);
        using Process game = Process.Start(start)!;
        var presses = new List<Vector2>();
        var releases = new List<Vector2>();
        var pattern = new Regex(@"^pointer (pressed|released) at (-?[\d.]+), (-?[\d.]+)$");
        using var ready = new ManualResetEventSlim();
        game.OutputDataReceived += (_, e) =>
        {
            if (e.Data == "pointer report ready") ready.Set();
            if (e.Data is null || pattern.Match(e.Data) is not { Success: true } m) return;
            var p = new Vector2(float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
            lock (presses) (m.Groups[1].Value == "pressed" ? presses : releases).Add(p);
        };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            string window = WaitForWindow();
            // Clicks before the window draws could go nowhere: wait until the game has run a few frames.
            Assert.True(ready.Wait(TimeSpan.FromSeconds(60)), "the test scene did not start");
            Click(window, 270 + 135, 240);   // a quarter across, a quarter down the image
            Click(window, 270 + 405, 720);   // three quarters across, three quarters down
            var until = DateTime.UtcNow.AddSeconds(20);
            while (DateTime.UtcNow < until)
            {
                lock (presses) if (releases.Count >= 2) break;
                Thread.Sleep(50);
            }
            lock (presses)
            {
                Assert.Equal(2, presses.Count);
                Assert.Equal(2, releases.Count);
                AssertNear(new Vector2(270, 1440), presses[0]);
                AssertNear(new Vector2(270, 1440), releases[0]);
                AssertNear(new Vector2(810, 480), presses[1]);
            }
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 4f, $"expected about {expected}, got {actual}");

    static string WaitForWindow()
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
        {
            string id = Xdotool("search", "--name", "^Cleave$").Trim().Split('\n')[0];
            if (id.Length > 0) return id;
            Thread.Sleep(200);
        }
        throw new TimeoutException("the game window did not appear");
    }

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

    static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}
