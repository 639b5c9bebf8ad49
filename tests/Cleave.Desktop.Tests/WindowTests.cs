using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;

namespace Cleave.Desktop.Tests;

/// <summary>
/// The game in its real window under the virtual X server, driven from outside as a person
/// would: keys and clicks through xdotool, pictures of the window as the X server holds them,
/// closing it as a window manager's close button does. The game says when a screen takes input
/// (<c>--report-screens</c>); everything else is judged from the window and the files it leaves.
/// </summary>
public sealed class WindowTests : IDisposable
{
    static readonly TimeSpan READY = TimeSpan.FromSeconds(90);
    readonly string _data = Path.Combine(Path.GetTempPath(), "cleave-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(_data);

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [XdotoolFact]
    public void Escape_in_a_stage_shows_the_pause_screen_and_the_stage_stands_still_until_resumed()
    {
        using var game = new GameWindow(_data, "--stage", "1");
        game.WaitFor("screen Canvas_Title ready");
        game.PressUntil("Return", "stage playing");
        Thread.Sleep(1500);
        var before = game.Capture();
        Thread.Sleep(1000);
        Assert.True(Differs(before, game.Capture()) > 1000, "the stage did not move while it was played");

        game.PressUntil("Escape", "screen Canvas_Pause ready");
        var paused = game.Capture();
        // The pause screen's resume button, green, in the middle of its panel.
        int resume = paused.Pixels[(int)(paused.Height * 785f / 1920f) * paused.Width + paused.Width / 2];
        Assert.True(((resume >> 8) & 0xFF) > 150 && (resume >> 16) < 120, $"no resume button where it should be (0x{resume:X6})");
        Thread.Sleep(1000);
        Assert.Equal(0, Differs(paused, game.Capture()));

        game.PressUntil("Escape", "screen Canvas_Pause gone");
        Thread.Sleep(1000);
        Assert.True(Differs(paused, game.Capture()) > 1000, "the stage did not go on after the pause");
        Assert.Equal(0, game.CloseAndWait());
    }

    [XdotoolFact]
    public void The_settings_music_switch_changes_the_saved_flag_and_closing_the_window_exits_0_with_the_save_intact()
    {
        using (var game = new GameWindow(_data))
        {
            game.WaitFor("screen Canvas_Title ready");
            var written = DateTime.UtcNow.AddSeconds(20);
            while (Directory.GetFiles(_data, "m*.dat").Length == 0 && DateTime.UtcNow < written) Thread.Sleep(100);
            Assert.False(MusicOff(ReadSave()), "a fresh save has the music off");
            game.ClickReference(102, 122);              // the gear at the top left
            game.WaitFor("screen Canvas_Settings ready");
            game.ClickReference(820, 490);              // the music switch, the first row's
            var until = DateTime.UtcNow.AddSeconds(20);
            while (!MusicOff(ReadSave()) && DateTime.UtcNow < until) Thread.Sleep(100);
            Assert.True(MusicOff(ReadSave()), "the music switch did not reach the saved record");
            Assert.Equal(0, game.CloseAndWait());
        }
        JsonElement record = ReadSave();
        Assert.True(MusicOff(record));
        Assert.Equal(0, record.GetProperty("stage").GetInt32());
        Assert.True(record.GetProperty("skinList").GetArrayLength() > 0);
        Assert.Empty(Directory.GetFiles(_data, "*.tmp"));
    }

    [XdotoolFact]
    public void The_window_opens_again_where_and_as_large_as_it_was_left()
    {
        (int X, int Y, int Width, int Height) left;
        using (var game = new GameWindow(_data))
        {
            game.WaitFor("screen Canvas_Title ready");
            Xdotool("windowsize", game.Window, "600", "1000");
            Xdotool("windowmove", game.Window, "130", "40");
            Thread.Sleep(800);
            left = game.Geometry();
            Assert.Equal((130, 40, 600, 1000), left);
            Assert.Equal(0, game.CloseAndWait());
        }
        using (var again = new GameWindow(_data))
        {
            again.WaitFor("screen Canvas_Title ready");
            Assert.Equal(left, again.Geometry());
            Assert.Equal(0, again.CloseAndWait());
        }
    }

    [XdotoolFact]
    public void A_screen_of_twice_the_density_gets_a_window_of_the_same_apparent_size()
    {
        using var server = new PrivateXServer(1600, 2200);
        using (var x = new X11(server.Display)) x.SetDpi(192);
        using var game = GameWindow.On(server.Display, _data, "--test-scene");
        game.WaitFor("pointer report ready");
        var (_, _, w, h) = game.Geometry();
        Assert.Equal((2 * HostOptions.DEFAULT_WIDTH, 2 * HostOptions.DEFAULT_HEIGHT), (w, h));
        Assert.Equal(0, game.CloseAndWait());
    }

    // ---- the save, read as a person with the cipher would (docs/content-files.md) ----

    JsonElement ReadSave()
    {
        string file = Directory.GetFiles(_data, "m*.dat").Single();
        using JsonDocument store = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Settings", "save_store.json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = System.Text.Encoding.ASCII.GetBytes(store.RootElement.GetProperty("aesKey").GetString()!);
        aes.IV = System.Text.Encoding.ASCII.GetBytes(store.RootElement.GetProperty("aesIv").GetString()!);
        byte[] plain = aes.DecryptCbc(Convert.FromBase64String(File.ReadAllText(file)), aes.IV, PaddingMode.PKCS7);
        return JsonDocument.Parse(plain).RootElement.Clone();
    }

    static bool MusicOff(JsonElement record) => (record.GetProperty("option_flag").GetInt32() & 1) != 0;

    /// <summary>Pixels that differ between two pictures of the window.</summary>
    static int Differs((int Width, int Height, int[] Pixels) a, (int Width, int Height, int[] Pixels) b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int n = 0;
        for (int i = 0; i < a.Pixels.Length; i++)
            if (a.Pixels[i] != b.Pixels[i]) n++;
        return n;
    }

    static string Xdotool(params string[] args) => PointerTests.Xdotool(args);

    static string XdotoolOn(string? display, params string[] args) => PointerTests.XdotoolOn(display, args);

    /// <summary>The game in a window of its own process on a data folder, with what it prints.</summary>
    sealed class GameWindow : IDisposable
    {
        readonly Process _process;
        readonly List<string> _lines = new();
        readonly string? _display;

        public string Window { get; }

        public GameWindow(string data, params string[] args) : this(null, data, args) { }

        /// <summary>The game on the X display <paramref name="display"/> (null: the shared one).</summary>
        public static GameWindow On(string display, string data, params string[] args) => new(display, data, args);

        GameWindow(string? display, string data, string[] args)
        {
            _display = display;
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            if (display is not null) start.Environment["DISPLAY"] = display;
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Cleave.dll"));
            foreach (string a in new[] { "--data-dir", data, "--report-screens" }.Concat(args)) start.ArgumentList.Add(a);
            _process = Process.Start(start)!;
            _process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_lines) _lines.Add(e.Data); };
            _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_lines) _lines.Add(e.Data); };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
            try
            {
                Window = FindWindow();
            }
            catch
            {
                Dispose();
                throw;
            }
        }

        string FindWindow()
        {
            var until = DateTime.UtcNow + READY;
            while (DateTime.UtcNow < until)
            {
                if (_process.HasExited) throw new InvalidOperationException($"the game ended ({_process.ExitCode}) before its window appeared: {string.Join(" | ", Lines())}");
                string id = XdotoolOn(_display, "search", "--pid", _process.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Cleave$").Trim().Split('\n')[0];
                if (id.Length > 0) return id;
                Thread.Sleep(200);
            }
            throw new TimeoutException("the game window did not appear");
        }

        bool Said(string line)
        {
            lock (_lines) return _lines.Contains(line);
        }

        public void WaitFor(string line)
        {
            var until = DateTime.UtcNow + READY;
            while (!Said(line))
            {
                if (DateTime.UtcNow > until) throw new TimeoutException($"the game never said \"{line}\"; it said: {string.Join(" | ", Lines())}");
                if (_process.HasExited) throw new InvalidOperationException($"the game ended ({_process.ExitCode}) before saying \"{line}\"");
                Thread.Sleep(50);
            }
        }

        string[] Lines()
        {
            lock (_lines) return _lines.ToArray();
        }

        /// <summary>
        /// Presses a key in the window, held for a while as a finger holds it (again after a while,
        /// as a person would when nothing happens), until the game says <paramref name="line"/>.
        /// The game reads a key as pressed when it is down at the start of a frame: a press and a
        /// release sent together (<c>xdotool key</c>) fell within one frame and went unseen,
        /// nearly always when the machine was loaded and frames were long.
        /// </summary>
        public void PressUntil(string key, string line)
        {
            for (int attempt = 0; attempt < 10 && !Said(line); attempt++)
            {
                XdotoolOn(_display, "windowfocus", "--sync", Window);
                XdotoolOn(_display, "keydown", key);
                Thread.Sleep(250);
                XdotoolOn(_display, "keyup", key);
                var until = DateTime.UtcNow.AddSeconds(3);
                while (!Said(line) && DateTime.UtcNow < until) Thread.Sleep(50);
            }
            WaitFor(line);
        }

        /// <summary>Clicks where the window shows the point (x, y) of the 1080 × 1920 picture, y from its top; held for a few frames, as a finger is.</summary>
        public void ClickReference(float x, float y)
        {
            var (_, _, w, h) = Geometry();
            Raylib_cs.Rectangle dest = DesktopHost.Letterbox(w, h);
            string wx = ((int)(dest.X + x * dest.Width / DesktopHost.REFERENCE_WIDTH)).ToString(CultureInfo.InvariantCulture);
            string wy = ((int)(dest.Y + y * dest.Height / DesktopHost.REFERENCE_HEIGHT)).ToString(CultureInfo.InvariantCulture);
            XdotoolOn(_display, "mousemove", "--window", Window, wx, wy);
            Thread.Sleep(200);
            XdotoolOn(_display, "mousedown", "1");
            Thread.Sleep(250);
            XdotoolOn(_display, "mouseup", "1");
        }

        public (int X, int Y, int Width, int Height) Geometry()
        {
            using var x = new X11(_display);
            return x.Geometry(Window);
        }

        public (int Width, int Height, int[] Pixels) Capture()
        {
            using var x = new X11(_display);
            return x.Capture(Window);
        }

        /// <summary>Closes the window as its close button would; answers the exit code.</summary>
        public int CloseAndWait()
        {
            using (var x = new X11(_display)) x.Close(Window);
            Assert.True(_process.WaitForExit(60_000), "the game did not end after its window was closed");
            return _process.ExitCode;
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            _process.Dispose();
        }
    }

    /// <summary>A virtual X server of its own (Xvfb), for a screen unlike the shared one; ended when disposed.</summary>
    sealed class PrivateXServer : IDisposable
    {
        readonly Process _process;

        public string Display { get; }

        public PrivateXServer(int width, int height)
        {
            var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
            // -displayfd: the server picks a free display and writes its number; -noreset keeps the
            // screen's resources when the last program leaves.
            foreach (string a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-noreset", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            _process = Process.Start(start)!;
            _process.BeginErrorReadLine();
            string? number = _process.StandardOutput.ReadLine();
            if (string.IsNullOrWhiteSpace(number)) throw new InvalidOperationException("the private X server did not start");
            Display = ":" + number.Trim();
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill();
            _process.WaitForExit();
            _process.Dispose();
        }
    }
}
