using System.Collections;
using Cleave.Engine;
using Vetra;

/// <summary>
/// A development aid: plays stages straight after start-up, without the menus around them. Once
/// the content, the save and the resource scene are loaded it sets the progress record's stage
/// index (when a start stage was given), then loads the layout of that stage ("Stage" + the stage
/// table's <c>prefab_id</c> as two digits from the stage package, else "Stage01"), sets it up and
/// runs it with the real player, camera and slasher: <see cref="StageBase.SetUp"/>,
/// <see cref="StageBase.StartGame"/>, <see cref="StageBase.Run"/>, <see cref="StageBase.FinishGame"/>.
/// A won stage moves on to the next index, a lost one is played again; nothing is saved: the save
/// holder writes nothing while stages are played directly, so the player's save stays as it was.
/// A start stage past the last stage of the table is refused (<see cref="optionError"/>, and the
/// game quits).
/// The stage the in-game menu loaded behind the title is torn down first. <see cref="PlayThroughMenus"/>
/// plays through the in-game menu instead (the title's tap and the result's close done by the aid). With <see cref="playStage"/> off it only sets the stage index, for the normal flow.
/// </summary>
public sealed class StageDirectStart : Behaviour
{
    public const string OBJECT_NAME = "StageDirectStart";
    public const string STAGE_PACKAGE = StagePlay.STAGE_PACKAGE;
    public const string STAGE_PREFIX = StagePlay.STAGE_PREFIX;
    public const int FALLBACK_PREFAB_ID = StagePlay.FALLBACK_PREFAB_ID;
    const float RESULT_WAIT = 1.5f; // seconds of real time between two stages
    const float TITLE_WAIT = 5f;    // seconds of real time the title may take to come up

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
        // The title has the in-game menu load its stage behind it; this aid plays its own instead.
        if (ResourcePack.instance.Rent<Menu_InGame>(Menu_InGame.MENU_NAME) is { } in_game)
        {
            while (in_game.stage is null || in_game.IsBlockInput()) yield return null;
            in_game.LeaveStage();
        }
        // The title screen the main part opens would cover the stage: once it is up, it is closed.
        if (ResourcePack.instance.Rent<MenuBase>(ObjectNames.TITLE_MENU) is { } title)
        {
            float waited = 0f;
            while (!title.isOpen && waited < TITLE_WAIT) { waited += Time.UnscaledDeltaTime; yield return null; }
            while (title.isOpen)
            {
                yield return Wait.SecondsUnscaledTime(0.1f);
                yield return title.Close();
            }
        }
        while (true)
        {
            yield return _PlayOne(save);
            finishedCount++;
            yield return Wait.SecondsUnscaledTime(RESULT_WAIT);
        }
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
                result.OnClickClose();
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

    // The confetti fly at the goal, as they do in the menus' flow.
    static void _Celebrate()
    {
        if (ResourcePack.instance?.Rent<Menu_Confetti>(ObjectNames.CONFETTI_MENU) is { } confetti) Co.Run(confetti.Open());
    }

    IEnumerator _PlayOne(SystemSaveData save)
    {
        MasterData_StageTable.StageTable? row = save.GetCurrentStageTable();
        int id = row?.prefab_id ?? FALLBACK_PREFAB_ID;
        SceneObject? template = null;
        AssetBundleLoader loader = AssetBundleLoader.Create(STAGE_PACKAGE);
        try
        {
            yield return loader;
            template = loader.LoadAsset<SceneObject>(StageName(id));
            if (template is null)
            {
                id = FALLBACK_PREFAB_ID;
                template = loader.LoadAsset<SceneObject>(StageName(id));
            }
        }
        finally
        {
            loader.Dispose();
        }
        if (template is null)
        {
            Log.Error($"direct start: no stage layout \"{StageName(id)}\" in {STAGE_PACKAGE}");
            yield break;
        }
        SceneObject instance = SceneObject.Instantiate(template);
        instance.SetActive(true);
        StageBase? stage = instance.GetComponent<StageBase>();
        if (stage is null)
        {
            Log.Error($"direct start: \"{StageName(id)}\" has no stage component");
            SceneObject.Destroy(instance);
            yield break;
        }
        currentStage = stage;
        Log.Info($"direct start: stage index {save.stage}, layout {StageName(id)}");
        StageObjectBase.WholeSlowScale = 1f;
        Cleaner.instance.SetUp(MainCameraController.instance);
        stage.GoalReached += _Celebrate;
        stage.SetUp();
        // Without the title's camera move, the rig waits at the player's camera point.
        if (stage.player?.CameraPoint is { } point)
        {
            MainCameraController.instance.Transform.Position = point.Position;
            MainCameraController.instance.Transform.Rotation = point.Rotation;
        }
        yield return stage.StartGame();
        yield return stage.Run(save.stage == 0);
        yield return stage.FinishGame();
        bool won = stage.IsClear;
        lastCleared = won;
        lastCutNum = stage.CutNum;
        lastCutObjectNum = stage.GetCutObjectNum();
        Log.Info($"direct start: stage index {save.stage} {(won ? "cleared" : "lost")}, {stage.CutNum} of {stage.GetCutObjectNum()} cut");
        stage.GoalReached -= _Celebrate;
        stage.TearDown();
        SceneObject.Destroy(instance);
        Cleaner.instance.AllTearDown();
        currentStage = null;
        int count = MasterDataManager.instance.Get<MasterData_StageTable>()?.stageTable.Length ?? 0;
        if (won && count > 0) save.stage = (save.stage + 1) % count;
    }
}
