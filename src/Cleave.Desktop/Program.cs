using System.Diagnostics;
using Cleave.Desktop.Scenes;
using Cleave.Engine;
using Vetra;

namespace Cleave.Desktop;

/// <summary>The game's executable: parses the command line, makes the world, starts the game and runs the window (or the headless loop).</summary>
public static class Program
{
    const float HEADLESS_FRAME_TIME = 1f / 60f; // seconds
    static readonly TimeSpan CUT_WAIT = TimeSpan.FromSeconds(20);

    public static int Main(string[] args)
    {
        HostOptions? options = HostOptions.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine($"Cleave: {error}");
            Console.Error.WriteLine(HostOptions.USAGE);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.USAGE);
            return 0;
        }
        if (options.DataDir is not null) Application.PersistentDataPath = Path.GetFullPath(options.DataDir);

        GameWorld world = GameWorld.Create(options.Seed);
        world.CatchCallbackErrors = true;

        if (options.Headless)
        {
            StartupTrace? trace = options.StartupTrace ? new StartupTrace(Console.Out) : null;
            Start(world, options);
            trace?.Boot();
            int frames = options.Frames ?? int.MaxValue;
            for (int f = 0; f < frames && !world.QuitRequested; f++)
            {
                if (!options.Autoplay) world.Input.Feed(false, default);
                // Frames run faster than real time here: cuts must land in the frame they would in
                // the window, however loaded the machine is, so each frame waits for the slicer.
                Cleave.Slicer.MeshCutter.WaitForWorkers(CUT_WAIT);
                world.Step(HEADLESS_FRAME_TIME);
                if (trace is not null && trace.Frame(f, IsTitleReady())) trace = null;
                if (options.UntilTitle && ReportTitleReady(f + 1)) break;
            }
            world.NotifyQuitting();
            world.Dispose();
            return 0;
        }

        DesktopHost host;
        try
        {
            // The game opens its window as the player last left it (the renderer's own scenes as the options say).
            PlayerSettings? remembered = options.TestScene || options.DrawBenchmark ? null : PlayerSettingsFile.Load(out string? _);
            host = new DesktopHost(options, WindowStart.From(options, remembered), world.Display);
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"Cleave: {e.Message}");
            world.Dispose();
            return 1;
        }
        using var _ = host;
        Start(world, options);
        int exit = host.Run(world);
        if (options.DrawBenchmark) DrawBenchmarkScene.Report(host.DrawTimes);
        world.Dispose();
        return exit;
    }

    /// <summary>
    /// With <c>--until-title</c>: once the start-up is over (the main part runs and its transition,
    /// which lasts until the title takes input, has ended), prints the time since the process started.
    /// </summary>
    internal static bool ReportTitleReady(int frames)
    {
        if (!IsTitleReady()) return false;
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine(FormattableString.Invariant($"title interactive: {ms:0} ms from process start, {frames} frames"));
        return true;
    }

    /// <summary>Whether the start-up is over: the main part runs and its transition has ended.</summary>
    static bool IsTitleReady() =>
        PartManager.IsAvailable()
        && PartManager.instance.currentExecutePart is Part_Main
        && !PartManager.instance.isTransiting;

    /// <summary>Fills the world: the renderer's test scene, the benchmark scene, or the game.</summary>
    static void Start(GameWorld world, HostOptions options)
    {
        world.ScreenWidth = DesktopHost.REFERENCE_WIDTH;
        world.ScreenHeight = DesktopHost.REFERENCE_HEIGHT;
        if (options.TestScene) TestScene.Build(world);
        else if (options.DrawBenchmark) DrawBenchmarkScene.Build(world);
        else
        {
            GameBoot.Start(world);
            if (options.Stage is not null || options.PlayStage) StageDirectStart.Create(options.Stage ?? -1, options.PlayStage);
            if (options.PreviewMenu is not null) MenuPreview.Create(options.PreviewMenu);
            if (options.Autoplay) AutoPlayer.Create();
        }
    }
}
