using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.UI;
using Vetra;

namespace Cleave.Game.Tests.menus;

/// <summary>
/// The whole game started headless from its shipped scenes, templates and tables, on a fresh save
/// in a temporary folder, run to the main part: the menus are the pooled, initialised instances.
/// Buttons are pressed where a player would tap them. Disposing restores the desktop publisher
/// provider and removes the folder.
/// </summary>
public sealed class GameFixture : IDisposable
{
    readonly string _previous_data_folder = Application.PersistentDataPath;
    readonly string _folder;
    readonly bool _keep_folder;

    /// <param name="keep_folder">Leave the data folder when disposed (a second start on it follows).</param>
    /// <param name="until">Where the start-up stops (default: the main part runs and its transition is over, two frames on).</param>
    public GameFixture(bool keep_folder = false, Func<bool>? until = null)
        : this(Path.Combine(Path.GetTempPath(), "cleave-menus-" + Guid.NewGuid().ToString("N")), keep_folder, until) { }

    /// <summary>The game started on the data folder <paramref name="folder"/>, as a later run of the game on the same folder; the folder is kept.</summary>
    public GameFixture(string folder) : this(folder, keep_folder: true) { }

    GameFixture(string folder, bool keep_folder, Func<bool>? until = null)
    {
        _folder = folder;
        _keep_folder = keep_folder;
        Directory.CreateDirectory(_folder);
        Application.PersistentDataPath = _folder;
        PembrySDK.provider = Provider;
        Host = new HeadlessHost { Settle = WaitForCuts };
        GameBoot.Start(Host.World);
        if (until is not null)
        {
            Assert.True(Host.RunUntil(until, 900));
            return;
        }
        Assert.True(Host.RunUntil(() => PartManager.instance.currentExecutePart is Part_Main && !PartManager.instance.isTransiting, 900));
        Host.Step(2);
    }

    public HeadlessHost Host { get; }

    /// <summary>
    /// Before each frame, waits for the slicer's worker threads: a cut then lands in the frame it
    /// would on an idle machine, so that a test stepping frames faster than real time does not
    /// see bullets whole that a loaded machine has not cut yet.
    /// </summary>
    public static void WaitForCuts() => Cleave.Slicer.MeshCutter.WaitForWorkers(TimeSpan.FromSeconds(20));

    /// <summary>The publisher services the game talks to during the test (the desktop's own).</summary>
    public DesktopPublisherProvider Provider { get; } = new();

    public SystemSaveData Save => SaveDataHolder.instance.system_data;

    /// <summary>Marks every tutorial hint as taught in the record: a test of something else then meets no hint that freezes the stage.</summary>
    public void SkipHints() => MarkHintsTaught(Save);

    /// <summary>Marks every tutorial hint as taught in <paramref name="save"/>.</summary>
    public static void MarkHintsTaught(SystemSaveData save)
    {
        save.tutorialSuccessfulList = Enumerable.Repeat(true, TutorialHints.KIND_NUM).ToList();
        save.currentTutorialIndex = TutorialHints.KIND_NUM;
    }

    public T Menu<T>(string name) where T : class => ResourcePack.instance!.Rent<T>(name)!;

    /// <summary>Starts a routine and steps frames until it has ended; false when it runs past <paramref name="max_frames"/>.</summary>
    public bool RunToEnd(IEnumerator routine, int max_frames = 1200)
    {
        IEnumerator? handle = Co.Run(routine);
        return Host.RunUntil(() => !Co.IsRun(handle), max_frames);
    }

    /// <summary>Taps the middle of the widget at <paramref name="path"/> under <paramref name="root"/>.</summary>
    public void Press(Component root, string path)
    {
        Transform node = root.Transform.Find(path) ?? throw new InvalidOperationException("no widget at " + path);
        Host.Tap(RectTransformUtility.ScreenPointOf(node.SceneObject.GetComponent<RectTransform>()!));
    }

    public void Dispose()
    {
        Host.Dispose();
        PembrySDK.provider = null!;
        Application.PersistentDataPath = _previous_data_folder;
        if (!_keep_folder)
            try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
