using System.Globalization;

namespace Cleave.Desktop;

/// <summary>The command line of the game, parsed.</summary>
public sealed class HostOptions
{
    public const int DEFAULT_WIDTH = 540;   // pixels
    public const int DEFAULT_HEIGHT = 960;  // pixels

    public int WindowWidth { get; init; } = DEFAULT_WIDTH;
    public int WindowHeight { get; init; } = DEFAULT_HEIGHT;
    /// <summary>Whether the command line set the size (it then wins over the size the settings remember).</summary>
    public bool SizeGiven { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    public bool Headless { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>Where to save the window as it shows the last frame (its own pixels, bars included), or null.</summary>
    public string? WindowShotPath { get; init; }
    public string? DataDir { get; init; }
    public int Seed { get; init; } = 12345;
    /// <summary>Draw the built-in test scene instead of starting the game.</summary>
    public bool TestScene { get; init; }
    /// <summary>Draw the busy benchmark scene, time every frame and print the figures at the end.</summary>
    public bool DrawBenchmark { get; init; }
    /// <summary>Start with the save's stage index at this value; null keeps the save's.</summary>
    public int? Stage { get; init; }
    /// <summary>Play the stage of the save's stage index right after start-up, without the menus.</summary>
    public bool PlayStage { get; init; }
    /// <summary>A menu to open with sample data once the game has started (<see cref="MenuPreview.NAMES"/>), or null.</summary>
    public string? PreviewMenu { get; init; }
    /// <summary>Let the built-in player play the game (pointer input from it, not from the mouse).</summary>
    public bool Autoplay { get; init; }
    /// <summary>Quit as soon as the title takes input, printing how long that took from process start.</summary>
    public bool UntilTitle { get; init; }
    /// <summary>Print the time of the boot and of every frame until the title takes input (a developer's look at the start-up).</summary>
    public bool StartupTrace { get; init; }
    /// <summary>
    /// In the window, advance the game by a fixed 1/60 s each frame, whatever time the frame took:
    /// a given frame then shows the same moment of play on a fast machine and on a loaded one.
    /// </summary>
    public bool FixedStep { get; init; }
    /// <summary>Print a line when a screen starts or stops taking input, and when a stage's play starts or stops (tests drive the window by it).</summary>
    public bool ReportScreens { get; init; }
    /// <summary>With the built-in player: quit after this many stages, printing memory, live objects and routines every hundred; null plays on.</summary>
    public int? Soak { get; init; }
    /// <summary>The language of the interface texts for this run ("JP" or "US"); null keeps the player's (on the first start, the system's).</summary>
    public string? Language { get; init; }
    public bool Help { get; init; }

    public const string USAGE = """
        usage: Cleave [options]
          --size WxH          window size in pixels (default: as the game last left it, else 540x960)
          --fullscreen        start in full screen (F11 toggles; the game remembers the choice)
          --frames N          quit after N frames
          --headless          run the frame loop without a window (fixed 1/60 s frames)
          --screenshot FILE   save the last frame as a PNG before quitting (drawn at 1080x1920)
          --window-shot FILE  save the window as it shows the last frame (its own size, bars included)
          --data-dir DIR      folder for the save data
          --seed N            seed of the game's random source
          --test-scene        show the renderer's test scene instead of the game
          --draw-benchmark    draw a busy scene and print frame times
          --stage N           start with the save's stage index at N (from 0)
          --play-stage        play stages directly after start-up, without the menus
          --autoplay          let the built-in player play: it taps to start, slashes, closes the result
          --menu NAME         open a result-screen menu with sample data (Canvas_Result, Canvas_Result/pay, Canvas_Result/failed,
                              Canvas_Result/bonus, Canvas_Result/skin, Canvas_Confetti, Canvas_Coin, Canvas_Settings, Canvas_Quit, Canvas_Pause)
          --until-title       quit once the title takes input (in the window: once its first such frame is
                              on screen), printing the time from process start
          --startup-trace     with --headless: print the boot's and each frame's time, JIT-compiled methods and
                              collections until the title takes input
          --fixed-step        in the window, advance the game by 1/60 s per frame whatever the frame took
                              (repeatable screenshots and recordings; play runs slower than real time
                              when frames are slow)
          --soak N            with --autoplay: play N stages, printing memory, live objects and routines
                              every 100 stages, then quit
          --language CODE     language of the interface texts for this run: JP or US (default: the one
                              chosen in the settings; on the first start, the system's)
          --report-screens    print a line when a screen starts or stops taking input ("screen Canvas_Title
                              ready") and when a stage's play starts or stops (for tests driving the window)
          --help              show this text
        """;

    /// <summary>Parses <paramref name="args"/>; on a fault answers null and the message in <paramref name="error"/>.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        int width = DEFAULT_WIDTH, height = DEFAULT_HEIGHT, seed = 12345;
        int? frames = null, stage = null, soak = null;
        bool playStage = false, autoplay = false, untilTitle = false, startupTrace = false, fixedStep = false, reportScreens = false;
        bool fullscreen = false, headless = false, testScene = false, bench = false, help = false, sizeGiven = false;
        string? screenshot = null, windowShot = null, dataDir = null, previewMenu = null, language = null;

        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--size":
                {
                    string? v = Value();
                    if (v is null || !TryParseSize(v, out width, out height)) { error = $"--size needs WxH with both at least 64, e.g. 540x960 (got \"{v}\")"; return null; }
                    sizeGiven = true;
                    break;
                }
                case "--fullscreen": fullscreen = true; break;
                case "--frames":
                {
                    string? v = Value();
                    if (v is null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1) { error = $"--frames needs a whole number of at least 1 (got \"{v}\")"; return null; }
                    frames = n;
                    break;
                }
                case "--headless": headless = true; break;
                case "--screenshot":
                    screenshot = Value();
                    if (string.IsNullOrWhiteSpace(screenshot)) { error = "--screenshot needs a file name"; return null; }
                    break;
                case "--window-shot":
                    windowShot = Value();
                    if (string.IsNullOrWhiteSpace(windowShot)) { error = "--window-shot needs a file name"; return null; }
                    break;
                case "--data-dir":
                    dataDir = Value();
                    if (string.IsNullOrWhiteSpace(dataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--seed":
                {
                    string? v = Value();
                    if (v is null || !int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed)) { error = $"--seed needs a whole number (got \"{v}\")"; return null; }
                    break;
                }
                case "--test-scene": testScene = true; break;
                case "--draw-benchmark": bench = true; break;
                case "--stage":
                {
                    string? v = Value();
                    if (v is null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) { error = $"--stage needs a stage index of at least 0 (got \"{v}\")"; return null; }
                    stage = n;
                    break;
                }
                case "--play-stage": playStage = true; break;
                case "--autoplay": autoplay = true; break;
                case "--until-title": untilTitle = true; break;
                case "--startup-trace": startupTrace = true; break;
                case "--fixed-step": fixedStep = true; break;
                case "--report-screens": reportScreens = true; break;
                case "--menu":
                    previewMenu = Value();
                    if (previewMenu is null || Array.IndexOf(MenuPreview.NAMES, previewMenu) < 0) { error = $"--menu needs one of {string.Join(", ", MenuPreview.NAMES)} (got \"{previewMenu}\")"; return null; }
                    break;
                case "--soak":
                {
                    string? v = Value();
                    if (v is null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1) { error = $"--soak needs a number of stages of at least 1 (got \"{v}\")"; return null; }
                    soak = n;
                    break;
                }
                case "--language":
                    language = Value()?.ToUpperInvariant();
                    if (language is not ("JP" or "US")) { error = $"--language needs JP or US (got \"{language}\")"; return null; }
                    break;
                case "--help" or "-h": help = true; break;
                default:
                    error = $"unknown option \"{a}\"";
                    return null;
            }
        }
        if (headless && screenshot is not null) { error = "--screenshot needs a window; it cannot be combined with --headless"; return null; }
        if (headless && windowShot is not null) { error = "--window-shot needs a window; it cannot be combined with --headless"; return null; }
        if (startupTrace && !headless) { error = "--startup-trace times the headless frame loop; it needs --headless"; return null; }
        if (soak is not null && !autoplay) { error = "--soak counts the stages the built-in player plays; it needs --autoplay"; return null; }

        return new HostOptions
        {
            WindowWidth = width, WindowHeight = height, SizeGiven = sizeGiven, Fullscreen = fullscreen, Frames = frames, Headless = headless,
            ScreenshotPath = screenshot, WindowShotPath = windowShot, DataDir = dataDir, Seed = seed, TestScene = testScene, DrawBenchmark = bench, Help = help,
            Stage = stage, PlayStage = playStage, PreviewMenu = previewMenu, Autoplay = autoplay,
            UntilTitle = untilTitle, StartupTrace = startupTrace, FixedStep = fixedStep, ReportScreens = reportScreens, Soak = soak, Language = language,
        };
    }

    static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        string[] parts = s.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w >= 64 && h >= 64 && w <= 16384 && h <= 16384;
    }
}
