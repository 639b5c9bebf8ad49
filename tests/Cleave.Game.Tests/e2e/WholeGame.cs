using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Game.Tests.menus;
using Vetra;

namespace Cleave.Game.Tests.e2e;

/// <summary>
/// The whole game started headless as the executable starts it, on a data folder of the test's own
/// that outlives a start: each <see cref="Launch"/> is a new process on the same folder. The log
/// is kept; disposing restores the log, the slow motion and the data folder and removes the folder.
/// </summary>
public sealed class WholeGame : IDisposable
{
    readonly string _previous_data_folder = Application.PersistentDataPath;
    readonly string _data = Path.Combine(Path.GetTempPath(), "cleave-e2e-" + Guid.NewGuid().ToString("N"));
    readonly Action<string> _sink = Log.Sink;
    readonly int _seed;
    HeadlessHost? _host;

    public WholeGame(int seed)
    {
        _seed = seed;
        Directory.CreateDirectory(_data);
        Log.Sink = log.Add;
    }

    /// <summary>Every line logged since the test began, oldest first.</summary>
    public List<string> log { get; } = new();

    public HeadlessHost Host => _host ?? throw new InvalidOperationException("the game was not launched");

    /// <summary>Starts the game in a fresh world on the data folder, as the executable does; with the built-in player when asked.</summary>
    public void Launch(bool autoplay)
    {
        _host?.Dispose();
        Application.PersistentDataPath = _data;
        // Cuts land in the frame they would on an idle machine, however loaded this one is.
        _host = new HeadlessHost(1080, 1920, _seed) { Settle = GameFixture.WaitForCuts };
        GameBoot.Start(_host.World);
        if (autoplay) AutoPlayer.Create();
    }

    /// <summary>
    /// Steps the world without touching the pointer (the built-in player feeds it, or it stays as
    /// the test left it) until <paramref name="condition"/> holds.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int max_frames)
    {
        for (int i = 0; i < max_frames; i++)
        {
            if (condition()) return true;
            Host.World.Step(Host.FrameTime);
        }
        return condition();
    }

    /// <summary>The start-up is over and the title waits for a tap.</summary>
    public static bool TitleTakesInput() =>
        ResourcePack.instance?.Rent<Menu_Title>(Menu_Title.MENU_NAME) is { } title
        && title.isOpenWithoutClosing && !title.IsBlockInput() && !FadeManager.instance.IsFade()
        && PartManager.instance.currentExecutePart is Part_Main && !PartManager.instance.isTransiting;

    public void Dispose()
    {
        _host?.Dispose();
        Log.Sink = _sink;
        StageObjectBase.WholeSlowScale = 1f;
        StageObjectBase.SlowMode = eSlowMode.None;
        Application.PersistentDataPath = _previous_data_folder;
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
