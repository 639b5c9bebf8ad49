using System.Collections;
using Cleave.Engine;
using Vetra;

/// <summary>
/// A development aid: plays stages straight after start-up, the way the title's tap plays them.
/// Once the content, the save and the resource scene are loaded it sets the progress record's
/// stage index (when a start stage was given); with <see cref="playStage"/> it then stands in for
/// the person at the menus (<see cref="PlayThroughMenus"/>): it starts the stage the title loaded
/// as soon as the title takes input, through the title's own start, and closes the result screen
/// with its plain button. The stage therefore plays with the same driver, camera, display and
/// timing as a stage started from the title; a won stage moves on to the next index and a lost
/// one is played again. Nothing is saved: the save holder writes nothing while stages are played
/// directly, so the player's save stays as it was. A start stage past the last stage of the table
/// is refused (<see cref="optionError"/>, and the game quits). With <see cref="playStage"/> off it
/// only sets the stage index, for the normal flow.
/// </summary>
public sealed class StageDirectStart : Behaviour
{
    public const string OBJECT_NAME = "StageDirectStart";
    public const string STAGE_PACKAGE = StagePlay.STAGE_PACKAGE;
    public const string STAGE_PREFIX = StagePlay.STAGE_PREFIX;
    public const int FALLBACK_PREFAB_ID = StagePlay.FALLBACK_PREFAB_ID;
    const float RESULT_WAIT = 1.5f; // seconds of real time between two stages

    /// <summary>The stage index to start at, or negative to keep the save's.</summary>
    public int startStage = -1;
    /// <summary>Play stages directly; otherwise only set the index.</summary>
    public bool playStage;

    /// <summary>The stage being played, or null.</summary>
    public StageBase? currentStage { get; private set; }
    /// <summary>Stages played to their end so far.</summary>
    public int finishedCount { get; private set; }
    /// <summary>Whether the last stage played to its end was cleared (false: lost).</summary>
    public bool lastCleared { get; private set; }
    /// <summary>Objects cut in the last stage played to its end, and the number its waves asked for.</summary>
    public int lastCutNum { get; private set; }
    public int lastCutObjectNum { get; private set; }

    IEnumerator? _play_co;

    /// <summary>Why the start stage cannot be played (it lies past the table's last stage), or null.</summary>
    public string? optionError { get; private set; }

    /// <summary>The aid of the current world, or null.</summary>
    public static StageDirectStart? Find() => SceneObject.Find(OBJECT_NAME)?.GetComponent<StageDirectStart>();

    /// <summary>Adds the aid to the active scene.</summary>
    public static StageDirectStart Create(int start_stage, bool play_stage)
    {
        var o = new SceneObject(OBJECT_NAME);
        StageDirectStart s = o.AddComponent<StageDirectStart>();
        s.startStage = start_stage;
        s.playStage = play_stage;
        return s;
    }

    protected override void Start() => _play_co = Co.Run(_Play());

    protected override void OnDestroy() => Co.End(ref _play_co);

    /// <summary>The name of the layout of a stage-table prefab id.</summary>
    public static string StageName(int prefab_id) => StagePlay.StageName(prefab_id);

    IEnumerator _Play()
    {
        // The save is read when its holder starts, the tables and the resource scene by the logo part.
        while (!SaveDataHolder.IsAvailable()) yield return null;
        if (playStage) SaveDataHolder.instance.isWriteSuspended = true;
        while (!SaveDataHolder.instance.isStoreReady) yield return null;
        while (MasterDataManager.instance.isLoading || MasterDataManager.instance.Get<MasterData_StageTable>() is null) yield return null;
        SystemSaveData save = SaveDataHolder.instance.system_data;
        int count = MasterDataManager.instance.Get<MasterData_StageTable>()!.stageTable.Length;
        if (startStage >= count)
        {
            optionError = $"--stage {startStage} is past the last stage: the stage table has {count} (0 to {count - 1})";
            Log.Error(optionError);
            Application.Quit();
            yield break;
        }
        if (startStage >= 0) save.stage = startStage;
        if (!playStage) yield break;
        while (ResourcePack.instance is null || !PartManager.IsAvailable() || PartManager.instance.currentPart != PartDefinitions.ePart.Main)
            yield return null;
        if (ResourcePack.instance.Rent<Menu_InGame>(Menu_InGame.MENU_NAME) is { } in_game) yield return PlayThroughMenus(in_game);
    }

    /// <summary>
    /// Routine: plays stage after stage through the in-game menu, as the normal flow does, but
    /// without waiting for a person: the stage the title loaded is started as soon as the title is
    /// up, and the result screen is closed (taking the plain payout) as soon as it waits.
    /// </summary>
    public IEnumerator PlayThroughMenus(Menu_InGame in_game)
    {
        MenuBase? title = ResourcePack.instance?.Rent<MenuBase>(ObjectNames.TITLE_MENU);
        Menu_Result? result = ResourcePack.instance?.Rent<Menu_Result>(ObjectNames.RESULT_MENU);
        while (true)
        {
            while (title is not null && !(title.isOpenWithoutClosing && !title.IsBlockInput())) yield return null;
            while (in_game.stage is null || in_game.IsBlockInput()) yield return null;
            currentStage = in_game.stage;
            int played = in_game.playedCount;
            Log.Info($"direct start: stage index {SaveDataHolder.instance.system_data.stage}, layout {StageName(in_game.stageMasterData?.prefab_id ?? FALLBACK_PREFAB_ID)}");
            if (title is Menu_Title menu_title) menu_title.OnEventInGame();
            else Co.Run(in_game.StartGame());
            int finished = in_game.finishedStageCount;
            while (in_game.finishedStageCount == finished && in_game.playedCount == played) yield return null;
            currentStage = null; // the stage's own part ends with its finish; the result screen follows
            while (result is not null && !(result.isOpen && !result.IsBlockInput()) && in_game.playedCount == played) yield return null;
            if (result is not null && result.isOpen)
            {
                yield return Wait.SecondsUnscaledTime(RESULT_WAIT);
                // The built-in player may have closed it meanwhile.
                if (result.isOpenWithoutClosing && !result.IsBlockInput()) result.OnClickClose();
            }
            while (in_game.playedCount == played) yield return null;
            Menu_Result.ResultData? data = in_game.lastResult;
            lastCleared = data?.isWin ?? false;
            lastCutNum = data?.cutNum ?? 0;
            lastCutObjectNum = data?.cutMax ?? 0;
            Log.Info($"direct start: stage index {data?.stageId} {(lastCleared ? "cleared" : "lost")}, {lastCutNum} of {lastCutObjectNum} cut");
            currentStage = null;
            finishedCount++;
        }
    }
}
