using System.Diagnostics;
using System.Numerics;
using Cleave.Desktop.Rendering;
using Cleave.Desktop.Ui;
using Cleave.Engine;
using Raylib_cs;

namespace Cleave.Desktop;

/// <summary>
/// The window and its frame loop. The game is laid out for the reference screen (1080 × 1920, the
/// world's screen) and drawn at the size it has in the window: as large as fits, centred, with
/// black bars where the aspects differ, straight into those pixels of the window
/// (<see cref="WindowImage"/>). So a window costs in proportion to its pixels, and fonts are
/// rasterized at the size they show. Each frame: the window's state (full screen, its place), keys and focus, the pointer (left button or first
/// touch, mapped into reference pixels with the origin at the bottom left), one world step of the
/// real frame time, the sound output, the drawing (cameras in depth order, each with its interface
/// layers). After the last frame, the screenshot draws that frame once more at the reference size.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    public const int REFERENCE_WIDTH = 1080;   // pixels
    public const int REFERENCE_HEIGHT = 1920;  // pixels
    // The first frame's time (no frame before it to measure), and every frame's with --fixed-step.
    const float FIXED_FRAME_TIME = 1f / 60f;   // seconds

    readonly HostOptions _options;
    readonly WindowImage _image = new(REFERENCE_WIDTH, REFERENCE_HEIGHT);
    readonly SceneRenderer _renderer;
    readonly AudioOutput _audio;
    readonly UiPainter _ui;
    readonly WindowKeeper _window = new();
    readonly HashSet<KeyboardKey> _keysDown = new();
    readonly List<KeyboardKey> _keysUp = new();
    bool _focused = true;
    Vector2 _pointer;
    readonly int _rate; // frames a second when paced
    // The longest the start-up's frames go unpaced, whatever Loading answers.
    static readonly TimeSpan MaxUnpaced = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Opens the window as <paramref name="start"/> says (null: the options' size and full screen)
    /// and tells <paramref name="display"/> (the world's) how it stands; <paramref name="font"/>,
    /// when given, answers the interface font once the window is open (read elsewhere meanwhile,
    /// <see cref="UiFont.Load"/>).
    /// </summary>
    public DesktopHost(HostOptions options, Func<UiFont>? font = null, WindowStart? start = null, DisplayState? display = null)
    {
        _options = options;
        // raylib does not survive a failed start of its window system, so ask first.
        if (!HasDisplay)
            throw new WindowUnavailableException("no display to open a window on (DISPLAY is not set; --headless runs without one)");
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (!options.DrawBenchmark) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        WindowStart opening = start ?? new WindowStart(options.WindowWidth, options.WindowHeight, null, options.Fullscreen);
        Raylib.InitWindow(opening.Width, opening.Height, "Cleave");
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException("could not open a window (is there a display? --headless runs without one)");
        Raylib.SetWindowMinSize(135, 240);
        _window.Open(opening, display ?? new DisplayState());
        // Vsync paces the loop where the driver honours it; the cap keeps it at the display's rate where it does not (a virtual X server).
        int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        _rate = rate is >= 30 and <= 360 ? rate : 60;
        Raylib.SetTargetFPS(options.DrawBenchmark ? 0 : _rate);
        Raylib.SetExitKey(KeyboardKey.Null);
        _renderer = new SceneRenderer(REFERENCE_WIDTH, REFERENCE_HEIGHT);
        // The painter installs the font's metrics for text layout, so it exists before the game builds any text.
        _ui = new UiPainter(font?.Invoke() ?? UiFont.Load());
        _renderer.CanvasPass = _ui.PaintCamera;
        _audio = new AudioOutput();
    }

    /// <summary>Whether there is a display to open the window on (on Linux: DISPLAY or WAYLAND_DISPLAY is set).</summary>
    public static bool HasDisplay =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public SceneRenderer Renderer => _renderer;

    /// <summary>Called after each frame's step (the soak report).</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>Called once each frame is on screen, with the frames shown so far; answering true ends the run (the start-up figure).</summary>
    public Func<int, bool>? AfterPresent { get; set; }

    /// <summary>
    /// Whether the start-up is still loading, asked after each frame's step until it answers
    /// false: until then the frames are not paced (neither vsync nor the frame cap), so that the
    /// loading's frames, many of which only wait for the next step of a routine, follow one
    /// another as fast as they are done instead of one per display refresh. Pacing starts once it
    /// answers false, or after <see cref="MaxUnpaced"/> at the latest. Null: paced from the first frame.
    /// </summary>
    public Func<bool>? Loading { get; set; }

    /// <summary>Frame times of the drawing (from the start of drawing to the frame on screen), when measured.</summary>
    public List<double> DrawTimes { get; } = new();

    /// <summary>Runs frames until the window closes, the game quits or the frame count is reached; answers the exit code.</summary>
    public int Run(GameWorld world)
    {
        world.ScreenWidth = REFERENCE_WIDTH;
        world.ScreenHeight = REFERENCE_HEIGHT;
        int frames = _options.Frames ?? int.MaxValue;
        var clock = new Stopwatch();
        var unpaced = Stopwatch.StartNew();
        bool paced = Loading is null || _options.DrawBenchmark;
        if (!paced) Pace(false);
        for (int f = 0; f < frames && !Raylib.WindowShouldClose() && !world.QuitRequested; f++)
        {
            _window.Update(world.Display);
            KeyFeed.Feed(world.Input);
            bool focused = Raylib.IsWindowFocused();
            if (focused != _focused) { _focused = focused; world.SetFocus(focused); }

            int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
            // The built-in player feeds the pointer itself at the end of each frame.
            if (!_options.Autoplay) FeedPointer(world, Letterbox(sw, sh));
            world.Step(f == 0 || _options.FixedStep ? FIXED_FRAME_TIME : Raylib.GetFrameTime());
            AfterFrame?.Invoke();
            _audio.Update(world);
            if (!paced && (!Loading!() || unpaced.Elapsed > MaxUnpaced))
            {
                Pace(true);
                paced = true;
            }

            clock.Restart();
            PlaceImage(sw, sh);
            _ui.BeginFrame(world, _image);
            Raylib.BeginDrawing();
            DrawWindow(world);
            Raylib.EndDrawing();
            if (_options.DrawBenchmark) DrawTimes.Add(clock.Elapsed.TotalMilliseconds);
            if (AfterPresent?.Invoke(f + 1) == true) break;
        }
        // Whatever ended the loop (the window closed, the game quit, the frames ran out), the game keeps what it owes.
        world.NotifyQuitting();
        if (_options.WindowShotPath is { } windowShot && !SaveWindow(world, windowShot)) return 1;
        if (_options.ScreenshotPath is { } path && !SaveScreenshot(world, path)) return 1;
        return 0;
    }

    /// <summary>Turns the pacing of the frames (vsync where the driver honours it, and the frame cap) on or off.</summary>
    void Pace(bool on)
    {
        if (on)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(_rate);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(0);
        }
    }

    /// <summary>Draws the world's frame into <paramref name="target"/>: the cameras with their interface layers, then the overlay layers.</summary>
    void DrawInto(ImageTarget target, GameWorld world)
    {
        target.Begin();
        _renderer.Draw(world, target);
        // Overlay layers go over everything (they are painted after the last camera, or here when there is none).
        _ui.PaintOverlays();
        target.End();
    }

    /// <summary>The game image's place in a window of <paramref name="sw"/> × <paramref name="sh"/> pixels.</summary>
    void PlaceImage(int sw, int sh)
    {
        (int X, int Y, int W, int H) image = ImagePixels(sw, sh);
        _image.Place(image.X, image.Y, image.W, image.H, sh);
    }

    /// <summary>The frame in the window: bars black, the image in its place. Call between BeginDrawing and EndDrawing.</summary>
    void DrawWindow(GameWorld world)
    {
        // Clears the whole window (the bars); the cameras' clears keep inside the image.
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        DrawInto(_image, world);
    }

    /// <summary>The last frame drawn once more at the reference size, saved as <paramref name="path"/>.</summary>
    bool SaveScreenshot(GameWorld world, string path)
    {
        using var reference = new RenderSurface(REFERENCE_WIDTH, REFERENCE_HEIGHT);
        reference.Resize(REFERENCE_WIDTH, REFERENCE_HEIGHT);
        _ui.BeginSurface(reference);
        DrawInto(reference, world);
        _ui.BeginSurface(_image);
        return Screenshot.Save(reference.Target, path);
    }

    /// <summary>The window as it shows the last frame (bars included), drawn once more and saved as <paramref name="path"/>.</summary>
    bool SaveWindow(GameWorld world, string path)
    {
        PlaceImage(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _ui.BeginSurface(_image);
        Raylib.BeginDrawing();
        DrawWindow(world);
        bool ok = Screenshot.SaveWindow(path);
        Raylib.EndDrawing();
        return ok;
    }

    /// <summary>
    /// Where the game image goes in a window of <paramref name="sw"/> × <paramref name="sh"/>, in
    /// whole pixels (origin top left): <see cref="Letterbox"/> rounded, so that the image is drawn
    /// pixel for pixel. At least 1 × 1.
    /// </summary>
    internal static (int X, int Y, int Width, int Height) ImagePixels(int sw, int sh)
    {
        Rectangle exact = Letterbox(sw, sh);
        int w = Math.Clamp((int)MathF.Round(exact.Width), 1, Math.Max(1, sw));
        int h = Math.Clamp((int)MathF.Round(exact.Height), 1, Math.Max(1, sh));
        return ((sw - w) / 2, (sh - h) / 2, w, h);
    }

    /// <summary>Where the game image goes in a window of <paramref name="sw"/> × <paramref name="sh"/> (pixels, origin top left): as large as fits, centred.</summary>
    internal static Rectangle Letterbox(float sw, float sh)
    {
        float s = MathF.Min(sw / REFERENCE_WIDTH, sh / REFERENCE_HEIGHT);
        return new Rectangle((sw - REFERENCE_WIDTH * s) * 0.5f, (sh - REFERENCE_HEIGHT * s) * 0.5f, REFERENCE_WIDTH * s, REFERENCE_HEIGHT * s);
    }

    void FeedPointer(GameWorld world, Rectangle dest)
    {
        bool touch = Raylib.GetTouchPointCount() > 0;
        Vector2 window = touch ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        bool down = touch || Raylib.IsMouseButtonDown(MouseButton.Left);
        // A minimised window has no image to point into: the pointer stays where it was.
        if (dest.Width >= 1f) _pointer = ToReference(window, dest);
        world.Input.Feed(down, _pointer, AnyKeyDown());
    }

    /// <summary>Whether any key is held: keys join when raylib reports them pressed and leave when they are up.</summary>
    bool AnyKeyDown()
    {
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _keysDown.Add((KeyboardKey)k);
        _keysUp.Clear();
        foreach (KeyboardKey k in _keysDown)
            if (!Raylib.IsKeyDown(k)) _keysUp.Add(k);
        foreach (KeyboardKey k in _keysUp) _keysDown.Remove(k);
        return _keysDown.Count > 0;
    }

    /// <summary>A window point (pixels, origin top left) in reference pixels with the origin at the bottom left.</summary>
    internal static Vector2 ToReference(Vector2 window, Rectangle dest)
    {
        float s = dest.Width / REFERENCE_WIDTH;
        Vector2 r = (window - new Vector2(dest.X, dest.Y)) / s;
        return new Vector2(r.X, REFERENCE_HEIGHT - r.Y);
    }

    public void Dispose()
    {
        _audio.Dispose();
        _ui.Dispose();
        _renderer.Dispose();
        _image.Dispose();
        Raylib.CloseWindow();
    }
}

/// <summary>The window could not be opened (no display, no OpenGL).</summary>
internal sealed class WindowUnavailableException(string message) : Exception(message);
