using System.Diagnostics;
using Cleave.Desktop.Scenes;
using Cleave.Desktop.Ui;
using Cleave.Engine;
using Cleave.Engine.UI;
using Vetra;

namespace Cleave.Desktop;

/// <summary>
/// The game's executable: parses the command line, makes the world, starts the game and runs the
/// window (or the headless loop). Exit codes: 0 a run that ended as asked; 1 no window could be
/// opened, or the screenshot could not be written; 2 a bad option (an unknown or malformed one,
/// a <c>--data-dir</c> that cannot hold the save data, a <c>--stage</c> past the last stage);
/// 3 the game stopped on content it could not read (the error screen names the file); 4 the
/// progress could not be saved by the end of the run.
/// </summary>
public static class Program
{
    public const int EXIT_WINDOW = 1;
    public const int EXIT_BAD_OPTION = 2;
    public const int EXIT_CONTENT = 3;
    public const int EXIT_NOT_SAVED = 4;
    const float HEADLESS_FRAME_TIME = 1f / 60f; // seconds
    // Frames a headless run goes on after a content error stopped the game: the error screen is
    // built, and nothing else will happen.
    const int FRAMES_AFTER_CONTENT_ERROR = 2;
    static readonly TimeSpan CUT_WAIT = TimeSpan.FromSeconds(20);

    public static int Main(string[] args)
    {
        HostOptions? options = HostOptions.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine($"Cleave: {error}");
            Console.Error.WriteLine(HostOptions.USAGE);
            return EXIT_BAD_OPTION;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.USAGE);
            return 0;
        }
        if (options.DataDir is not null)
        {
            string folder = Path.GetFullPath(options.DataDir);
            if (SaveDataBase.FolderProblem(folder) is { } problem)
            {
                Console.Error.WriteLine($"Cleave: --data-dir {options.DataDir} cannot hold the save data: {problem}");
                return EXIT_BAD_OPTION;
            }
            Application.PersistentDataPath = folder;
        }
        else if (!options.TestScene && !options.DrawBenchmark && SaveDataBase.FolderProblem(Application.PersistentDataPath) is { } problem)
        {
            Console.Error.WriteLine($"Cleave: warning: the save folder {Application.PersistentDataPath} cannot hold the save data ({problem}); progress will not be saved (--data-dir chooses another)");
        }

        GameWorld world = GameWorld.Create(options.Seed);
        world.CatchCallbackErrors = true;

        if (options.Headless)
        {
            StartupTrace? trace = options.StartupTrace ? new StartupTrace(Console.Out) : null;
            SoakReport? soak = Start(world, options);
            trace?.Boot();
            int frames = options.Frames ?? int.MaxValue;
            int after_error = 0;
            for (int f = 0; f < frames && !world.QuitRequested; f++)
            {
                if (!options.Autoplay) world.Input.Feed(false, default);
                // Frames run faster than real time here: cuts must land in the frame they would in
                // the window, however loaded the machine is, so each frame waits for the slicer.
                Cleave.Slicer.MeshCutter.WaitForWorkers(CUT_WAIT);
                world.Step(HEADLESS_FRAME_TIME);
                if (trace is not null && trace.Frame(f, IsTitleReady())) trace = null;
                if (options.UntilTitle && ReportTitleReady(f + 1)) break;
                if (soak is not null && soak.Frame(world)) break;
                if (StartupError.HasError && ++after_error > FRAMES_AFTER_CONTENT_ERROR) break;
            }
            world.NotifyQuitting();
            int code = Outcome(0);
            world.Dispose();
            return code;
        }

        NativeHeap.KeepFreedMemory();
        // The window opens while the interface font is read and the game boots on a worker thread:
        // the two take about as long, and neither needs the other until the first frame. The boot
        // lays texts out, so the font's metrics are installed before it (a system font's need no
        // window; without one the boot waits for the window, whose built-in font measures).
        Task<UiFont> font = Task.Run(UiFont.Load);
        Task<(bool Booted, SoakReport? Soak)> boot = font.ContinueWith(f =>
        {
            if (!f.Result.HasSystemFont || !DesktopHost.HasDisplay) return (false, (SoakReport?)null);
            TextMetrics.Measurer = f.Result;
            return (true, Start(world, options));
        }, TaskScheduler.Default);
        DesktopHost host;
        try
        {
            // The game opens its window as the player last left it (the renderer's own scenes as the options say).
            PlayerSettings? remembered = options.TestScene || options.DrawBenchmark ? null : PlayerSettingsFile.Load(out string? _);
            host = new DesktopHost(options, () => font.GetAwaiter().GetResult(), WindowStart.From(options, remembered), world.Display);
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"Cleave: {e.Message}");
            try { boot.Wait(); } catch (AggregateException) { }
            world.Dispose();
            return EXIT_WINDOW;
        }
        using var _ = host;
        (bool booted, SoakReport? booted_soak) = boot.GetAwaiter().GetResult();
        SoakReport? window_soak = booted ? booted_soak : Start(world, options);
        if (window_soak is not null) host.AfterFrame = () => { if (window_soak.Frame(world)) world.QuitRequested = true; };
        if (options.UntilTitle) host.AfterPresent = frames => { if (frames == 1) ReportFirstFrame(); return ReportTitleReady(frames); };
        // The game's start-up loads until its title takes input (or, without a title, its main part runs).
        if (!options.TestScene && !options.DrawBenchmark) host.Loading = () => !IsTitleReady();
        int exit = Outcome(host.Run(world));
        if (options.DrawBenchmark) DrawBenchmarkScene.Report(host.DrawTimes);
        world.Dispose();
        return exit;
    }

    /// <summary>
    /// The exit code of a run whose loop ended with <paramref name="host_exit"/>: a stop on a bad
    /// option or on bad content, or progress left unsaved, counts over a clean end. Asked before
    /// the world is disposed.
    /// </summary>
    static int Outcome(int host_exit)
    {
        if (StageDirectStart.Find()?.optionError is not null) return EXIT_BAD_OPTION;
        if (StartupError.HasError) return EXIT_CONTENT;
        if (SaveDataHolder.IsAvailable() && SaveDataHolder.instance.writeProblem is { } problem)
        {
            Console.Error.WriteLine($"Cleave: the progress of this run could not be saved: {problem}");
            return EXIT_NOT_SAVED;
        }
        return host_exit;
    }

    /// <summary>
    /// With <c>--until-title</c>: once the title takes input (<see cref="IsTitleReady"/>), prints
    /// the time since the process started; in the window, once the first frame of that title is on
    /// screen.
    /// </summary>
    internal static bool ReportTitleReady(int frames)
    {
        if (!IsTitleReady()) return false;
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine(FormattableString.Invariant($"title interactive: {ms:0} ms from process start, {frames} frames"));
        return true;
    }

    /// <summary>With <c>--until-title</c> in the window: prints the time from process start until the first frame was on screen.</summary>
    static void ReportFirstFrame()
    {
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine(FormattableString.Invariant($"first frame: {ms:0} ms from process start"));
    }

    /// <summary>
    /// Whether the start-up has brought up a title that takes input: the main part runs and its
    /// title shows and reacts to a tap or a key (from the first frame of its opening, which a tap
    /// cuts short); without a title, once the main part's transition has ended.
    /// </summary>
    static bool IsTitleReady() =>
        PartManager.IsAvailable()
        && PartManager.instance.currentExecutePart is Part_Main main
        && (main.title is Menu_Title title ? title.isTakingInput : !PartManager.instance.isTransiting);

    /// <summary>Fills the world: the renderer's test scene, the benchmark scene, or the game; answers the soak report when one was asked for.</summary>
    static SoakReport? Start(GameWorld world, HostOptions options)
    {
        world.ScreenWidth = DesktopHost.REFERENCE_WIDTH;
        world.ScreenHeight = DesktopHost.REFERENCE_HEIGHT;
        if (options.TestScene) TestScene.Build(world);
        else if (options.DrawBenchmark) DrawBenchmarkScene.Build(world);
        else
        {
            if (options.Language is { } language) GameStartOptions.Of(world).language = Enum.Parse<MessageManager.eLanguage>(language);
            GameBoot.Start(world);
            if (options.Stage is not null || options.PlayStage) StageDirectStart.Create(options.Stage ?? -1, options.PlayStage);
            if (options.PreviewMenu is not null) MenuPreview.Create(options.PreviewMenu);
            if (options.ReportScreens) ScreenReporter.Create();
            if (options.Autoplay)
            {
                AutoPlayer player = AutoPlayer.Create();
                if (options.Soak is { } stages) return new SoakReport(stages, player, Console.Out);
            }
        }
        return null;
    }
}
