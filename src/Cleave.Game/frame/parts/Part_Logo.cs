using System.Collections;
using Cleave.Engine;
using Vetra;

/// <summary>
/// The first part: loads what the game needs (the resource scene with the pooled menus and
/// objects, and the content the managers load), then gives way to <see cref="Part_Main"/>.
/// </summary>
public sealed class Part_Logo : PartBase
{
    public const string RESOURCE_SCENE = "resource";
    /// <summary>Real seconds after which loading that has not finished is reported as a start-up error.</summary>
    public const float LOADING_TIMEOUT = 20f;

    bool _is_finished_loading;

    /// <summary>Every loading step of the part has finished.</summary>
    public bool isFinishedLoading => _is_finished_loading;

    /// <summary>Only the first touch is reported from now on.</summary>
    public override void Initialize()
    {
        Input.MultiTouchEnabled = false;
    }

    /// <summary>Starts the loading and <see cref="Execute"/>; finishes within its first step.</summary>
    public override IEnumerator Setup(Dictionary<string, object>? arguments)
    {
        MessageManager messages = MessageManager.instance;
        // The host's choice for this run, else the player's, or on the first start the system's (see SettingsHolder).
        messages.language = GameStartOptions.Of(GameWorld.Current).language ?? SettingsHolder.instance.language;
        messages.LoadAll();
        Co.Run(_ResourceLoad());
        Co.Run(_WatchLoading());
        Co.Run(Execute());
        yield break;
    }

    /// <summary>What the loading waits for now (named in a time-out report).</summary>
    string _loading_step = "";

    IEnumerator _ResourceLoad()
    {
        MasterDataManager master = MasterDataManager.instance;
        Co.Run(master.LoadAll());

        _loading_step = "the sound manager";
        SoundManager sound = SoundManager.instance;
        while (!sound.isInitialized) yield return null;

        // The scene's objects join the loaded scenes at the end of the frame; loading goes on
        // one tick later without waiting for it. A scene that cannot be built (a pooled menu or
        // effect whose template is broken) stops the start-up like any other bad content.
        AsyncOperation resource = _LoadResourceScene();
        resource.Completed += op => { if (op.Error is { } error) StartupError.Report(error); };
        yield return resource;

        _loading_step = "the master data";
        yield return master.waitLoading;
        // Bad content stops the loading here: the error is on screen and nothing goes on.
        if (StartupError.HasError) yield break;
        // The title shows the current stage on its map; the map's models and the stage's
        // templates are made on worker threads from now on, while the loading goes on.
        StageReadAhead.PrepareCurrentStage();

        _loading_step = "the sound package";
        yield return sound.LoadSound(SoundManager.SE_ASSETBUNDLE_PATH);
        if (StartupError.HasError) yield break;

        _loading_step = "the message catalogue";
        _is_finished_loading = true;
    }

    // Content that never becomes ready is reported instead of being waited for without end.
    IEnumerator _WatchLoading()
    {
        float start = Time.UnscaledElapsed;
        while (!StartupError.HasError && !(_is_finished_loading && !MessageManager.instance.isLoading))
        {
            if (Time.UnscaledElapsed - start > LOADING_TIMEOUT)
            {
                StartupError.Report($"loading did not finish within {LOADING_TIMEOUT:0} s (waiting for {_loading_step})");
                yield break;
            }
            yield return null;
        }
    }

    static AsyncOperation _LoadResourceScene() => SceneManager.LoadSceneAsync(RESOURCE_SCENE, LoadSceneMode.Additive);

    /// <summary>Waits until the transition that created this part is over, then asks for the main part.</summary>
    public override IEnumerator Execute()
    {
        PartManager manager = PartManager.instance;
        while (manager.isTransiting) yield return null;
        manager.RequestTransition(PartDefinitions.ePart.Main, null);
    }

    /// <summary>
    /// Run by the transition to the main part: waits for the loading and the messages to finish.
    /// After a start-up error it never finishes, so the main part is not entered.
    /// </summary>
    public override IEnumerator OnTerminate()
    {
        while (!_is_finished_loading || StartupError.HasError) yield return null;
        // The fade lives on this part's own runner: it ends with the part, leaving the screen at
        // an early stage of the fade until the title fades back in.
        this.StartRoutine(FadeManager.instance.FadeStart(FadeManager.eFadeType.Color));
        yield return null;
        while (MessageManager.instance.isLoading || StartupError.HasError) yield return null;
    }
}
