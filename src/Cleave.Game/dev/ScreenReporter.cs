using Cleave.Engine;
using Vetra;

/// <summary>
/// A development aid for tests that drive the real window from outside: it writes a line to the
/// standard output whenever one of the game's screens starts or stops taking input
/// ("screen Canvas_Title ready", "screen Canvas_Title gone"), and when a stage's play starts or
/// stops ("stage playing", "stage stopped"), so that a test knows when to press a key or click
/// without reading the game's state.
/// </summary>
public sealed class ScreenReporter : Behaviour
{
    public const string OBJECT_NAME = "ScreenReporter";

    static readonly string[] SCREENS =
    {
        ObjectNames.TITLE_MENU, ObjectNames.RESULT_MENU, ObjectNames.SETTINGS_MENU, ObjectNames.PAUSE_MENU, ObjectNames.QUIT_MENU,
    };

    readonly bool[] _ready = new bool[SCREENS.Length];
    bool _playing;

    /// <summary>Adds the aid to the active scene.</summary>
    public static ScreenReporter Create() => new SceneObject(OBJECT_NAME).AddComponent<ScreenReporter>();

    protected override void LateUpdate()
    {
        if (ResourcePack.instance is not { } pack) return;
        bool faded = FadeManager.IsAvailable() && FadeManager.instance.IsFade();
        for (int i = 0; i < SCREENS.Length; i++)
        {
            bool ready = pack.Rent<MenuBase>(SCREENS[i]) is { isOpenWithoutClosing: true } menu && !menu.IsBlockInput() && !faded;
            if (ready != _ready[i]) Console.WriteLine($"screen {SCREENS[i]} {(ready ? "ready" : "gone")}");
            _ready[i] = ready;
        }
        bool playing = pack.Rent<Menu_InGame>(ObjectNames.IN_GAME_MENU)?.play is { isPausable: true };
        if (playing != _playing) Console.WriteLine(playing ? "stage playing" : "stage stopped");
        _playing = playing;
    }
}
