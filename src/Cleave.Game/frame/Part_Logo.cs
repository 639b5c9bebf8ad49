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
        Co.Run(_ResourceLoad());
        Co.Run(Execute());
        yield break;
    }

    IEnumerator _ResourceLoad()
    {
        // The scene's objects join the loaded scenes at the end of the frame; loading goes on
        // one tick later without waiting for it.
        yield return _LoadResourceScene();

        _is_finished_loading = true;
    }

    static AsyncOperation _LoadResourceScene() => SceneManager.LoadSceneAsync(RESOURCE_SCENE, LoadSceneMode.Additive);

    /// <summary>Waits until the transition that created this part is over, then asks for the main part.</summary>
    public override IEnumerator Execute()
    {
        PartManager manager = PartManager.instance;
        while (manager.isTransiting) yield return null;
        manager.RequestTransition(PartDefinitions.ePart.Main, null);
    }

    /// <summary>Run by the transition to the main part: waits for the loading to finish.</summary>
    public override IEnumerator OnTerminate()
    {
        while (!_is_finished_loading) yield return null;
        // The fade lives on this part's own runner: it ends with the part, leaving the screen at
        // an early stage of the fade until the title fades back in.
        this.StartRoutine(FadeManager.instance.FadeStart(FadeManager.eFadeType.Color));
        yield return null;
    }
}
