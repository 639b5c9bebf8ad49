using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.UI;
using Vetra;

namespace Cleave.Game.Tests.menus;

/// <summary>
/// The real start-up, headless, run until the title is up and takes input; then helpers to put
/// the progress record into a state, show the title again for it, and press its widgets.
/// </summary>
public class TitleFixture : IDisposable
{
    const int START_UP_FRAMES = 900;
    readonly Action<string> _sink = Log.Sink;
    protected readonly HeadlessHost _host = new();
    protected readonly List<string> _log = new();

    public TitleFixture() : this(null) { }

    /// <param name="before_start">Runs in the fresh world before the start-up (to leave a record on disk, say).</param>
    protected TitleFixture(Action? before_start)
    {
        Log.Sink = _log.Add;
        before_start?.Invoke();
        GameBoot.Start(_host.World);
        Assert.True(_host.RunUntil(IsInteractive, START_UP_FRAMES), "the start-up never reached an interactive title");
    }

    public void Dispose()
    {
        Log.Sink = _sink;
        _host.Dispose();
    }

    protected Menu_Title Title => ResourcePack.instance!.Rent<Menu_Title>(Menu_Title.MENU_NAME)!;

    protected SystemSaveData Save => SaveDataHolder.instance.system_data;

    protected MasterData_StageTable StageTable => MasterDataManager.instance.Get<MasterData_StageTable>()!;

    /// <summary>The title is open, its opening finished, its input released, and no fade covers it.</summary>
    protected bool IsInteractive()
    {
        if (ResourcePack.instance?.Rent<Menu_Title>(Menu_Title.MENU_NAME) is not { } title) return false;
        return title.isOpenWithoutClosing && !title.IsBlockInput() && !FadeManager.instance.IsFade()
            && PartManager.instance.currentExecutePart is Part_Main && !PartManager.instance.isTransiting;
    }

    /// <summary>Closes the title and opens it again, as after a stage, for the record as it now stands.</summary>
    protected void Reopen()
    {
        IEnumerator? close = Co.Run(Title.Close());
        Assert.True(_host.RunUntil(() => !Co.IsRun(close), 120));
        Assert.False(Title.isOpen);
        Co.Run(Title.Open(false));
        Assert.True(_host.RunUntil(IsInteractive, 240));
        _host.Step(); // the strip lays out its lines on the frame after it was built
    }

    /// <summary>Presses the middle of <paramref name="rect"/> where the hit-testing sees it.</summary>
    protected void Press(RectTransform rect)
    {
        Vector2 point = RectTransformUtility.ScreenPointOf(rect);
        _host.Tap(point);
        _host.Step();
    }

    protected T Child<T>(Component root, string path) where T : Component =>
        root.Transform.Find(path)?.SceneObject.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");
}
