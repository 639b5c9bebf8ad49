// stage/: the stage flow: the play sequence (this file), the stage and its events (StageBase*.cs), the
// waves, the start-up read-ahead; settings/, player/, camera/, objects/ (slow motion and stage
// objects), fever/. The stage calls no display: it announces, and the play sequence and displays listen.

using System.Collections;
using System.Globalization;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Content;
using Cleave.Engine.Serialization;
using Vetra;

/// <summary>
/// The play sequence of one stage after another, apart from its display. <see cref="Load"/> builds
/// the stage of the progress record's stage index from the stage package and sets it up;
/// <see cref="Play"/> runs it (start, run, finish), hands the outcome to the result screen,
/// advances and saves the stage index when the stage counts as passed and leads into the chest
/// room when the keys are full; <see cref="TearDown"/> removes it with everything it left behind.
/// It keeps the stage's takings (coins, keys, the finishing game's coin multiplier), which the
/// stage announces and the result screen pays out. The display it shows its steps on is an
/// <see cref="IStagePlayDisplay"/>; the in-game display owns one of these and forwards to it.
/// </summary>
public sealed class StagePlay
{
    public const string STAGE_PACKAGE = "AssetBundles/InApp/Part/Stage";
    public const string STAGE_PREFIX = "Stage";
    public const int FALLBACK_PREFAB_ID = 1;
    /// <summary>
    /// The stage-table prefab ids of boss stages whose layouts are still being made (none now: the
    /// three boss stages have theirs). Until its layout is in the stage package, such a stage plays
    /// the first layout (its own level number shown); once it is there, the id leaves this list and
    /// a missing layout is a content error like any other. The content tests hold the list to the package.
    /// </summary>
    public static readonly IReadOnlyList<int> PENDING_LAYOUT_PREFAB_IDS = Array.Empty<int>();
    const float WIN_CONFETTI_WAIT = 1f; // seconds of confetti before the result screen

    StageBase? _stage;
    MasterData_StageTable.StageTable? _stage_master_data;
    int _prefab_id = FALLBACK_PREFAB_ID;
    int _gain_coin_num;
    int _gain_rare_coin_num;
    // The multiplier as the sum of the rates as written (0.1 is a tenth here, not the nearest
    // float), so that ten or twenty small rates still pay what the "x" on the display promised.
    decimal _bonus_coin_rate = 1m;
    IEnumerator? _play_co;

    /// <summary>The keys collected in this stage changed; the argument is their number.</summary>
    public event Action<int>? KeysChanged;

    /// <summary>The finishing game's coin multiplier grew, by a cut at the world point given; <see cref="bonusCoinRate"/> is the new one.</summary>
    public event Action<Vector3>? BonusCoinRateChanged;

    /// <summary>The stage built by the last <see cref="Load"/>, until it is torn down.</summary>
    public StageBase? stage => _stage;

    /// <summary>The stage-table row of the stage loaded.</summary>
    public MasterData_StageTable.StageTable? stageMasterData => _stage_master_data;

    /// <summary>The number of the layout loaded (the first layout's for a stage whose own is still pending).</summary>
    public int prefabId => _prefab_id;

    /// <summary>A stage is being played: from the start of <see cref="Play"/> to the tear-down.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>The stage's start (the camera's way into first person) is under way.</summary>
    public bool isStarting { get; private set; }

    /// <summary>
    /// Whether the stage may be paused now: from the end of its start until its run has ended (its
    /// finish, the result and what follows are not paused), and not after <see cref="Stop"/>.
    /// </summary>
    public bool isPausable { get; private set; }

    /// <summary>Coins collected in this stage.</summary>
    public int gainCoinNum => _gain_coin_num;

    /// <summary>Keys collected in this stage.</summary>
    public int gainRareCoinNum => _gain_rare_coin_num;

    /// <summary>The finishing game's coin multiplier collected in this stage; 1 without any.</summary>
    public float bonusCoinRate => (float)_bonus_coin_rate;

    /// <summary>The record handed to the result screen by the last stage played, or null.</summary>
    public Menu_Result.ResultData? lastResult { get; private set; }

    /// <summary>Stages whose finish has ended since start-up (the result screen follows).</summary>
    public int finishedStageCount { get; private set; }

    /// <summary>Stages played to their result since start-up.</summary>
    public int playedCount { get; private set; }

    static SystemSaveData Save => SaveDataHolder.instance.system_data;

    /// <summary>The name of the layout of a stage-table prefab id: "Stage" and two digits.</summary>
    public static string StageName(int prefab_id) => STAGE_PREFIX + prefab_id.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>
    /// The stage index after a passed stage: one further, the highest reached kept, back to 0 when
    /// it reaches <paramref name="max_stage_num"/>.
    /// </summary>
    public static void AdvanceStage(SystemSaveData save, int max_stage_num)
    {
        save.stage += 1;
        save.arrival_max_stage = Math.Max(save.arrival_max_stage, save.stage);
        if (save.stage >= max_stage_num) save.stage = 0;
    }

    /// <summary>
    /// The layout <paramref name="name"/> from the stage package, or null when there is none. A
    /// layout that cannot be read, or places a template that cannot be read, stops play with the
    /// error screen naming the file and the problem (<see cref="StartupError.ReportInPlay"/>) and
    /// answers null with <paramref name="failed"/> set.
    /// </summary>
    public static SceneObject? LoadLayout(AssetBundleLoader loader, string name, out bool failed)
    {
        failed = false;
        try
        {
            return loader.LoadAsset<SceneObject>(name);
        }
        catch (Exception e) when (e is ContentLoadException or SceneFileException or ContentException)
        {
            failed = true;
            StartupError.ReportInPlay(Describe(e));
            return null;
        }
    }

    // "the layout's file: the problem", the file relative to the content folder; a template the
    // layout places names its own file inside the problem.
    static string Describe(Exception e)
    {
        if (e is not ContentLoadException { InnerException: SceneFileException inner } outer) return e.Message;
        string file = SceneFile.DisplayName(outer.File);
        string problem = inner.Message;
        string own = Path.GetFileName(file);
        if (problem.StartsWith(own, StringComparison.Ordinal)) problem = problem[own.Length..].TrimStart(':', ',', ' ');
        return $"{file}: {problem}";
    }

    /// <summary>The file of the layout of a stage-table prefab id, relative to the content folder: "AssetBundles/InApp/Part/Stage/Stage07.json".</summary>
    public static string LayoutFileName(int prefab_id) => STAGE_PACKAGE + "/" + StageName(prefab_id) + ".json";

    /// <summary>What the error screen says of a stage-table row whose layout is not in the stage package.</summary>
    public static string MissingLayoutMessage(MasterData_StageTable.StageTable row) =>
        $"{LayoutFileName(row.prefab_id)}: no such layout in the stage package, yet row {row.id} of the stage table plays it (prefab_id {row.prefab_id})";

    /// <summary>
    /// Routine: clears the takings, loads the layout "Stage" + the stage row's <c>prefab_id</c>
    /// from the stage package, instantiates it and sets it up. A stage still loaded is torn down
    /// first: one stage at a time. A layout that is missing (but for the ids still pending, which
    /// play "Stage01"), or cannot be read, stops play on the error screen naming the file
    /// (<see cref="LoadLayout"/>); no stage is loaded then.
    /// </summary>
    public IEnumerator Load()
    {
        if (_stage is not null) TearDown();
        _gain_coin_num = 0;
        _gain_rare_coin_num = 0;
        _bonus_coin_rate = 1m;
        _stage_master_data = Save.GetCurrentStageTable();
        int id = _stage_master_data?.prefab_id ?? FALLBACK_PREFAB_ID;
        AssetBundleLoader loader = AssetBundleLoader.Create(STAGE_PACKAGE);
        try
        {
            yield return loader;
            SceneObject? template = LoadLayout(loader, StageName(id), out bool failed);
            if (failed) yield break;
            yield return null;
            if (template is null && _stage_master_data is { } row && !PENDING_LAYOUT_PREFAB_IDS.Contains(row.prefab_id))
            {
                StartupError.ReportInPlay(MissingLayoutMessage(row));
                yield break;
            }
            if (template is null)
            {
                id = FALLBACK_PREFAB_ID;
                template = LoadLayout(loader, StageName(id), out failed);
                if (failed) yield break;
                yield return null;
            }
            if (template is not null)
            {
                SceneObject instance = SceneObject.Instantiate(template);
                loader.Dispose();
                instance.SetActive(true);
                _stage = instance.GetComponent<StageBase>();
                if (_stage is null) SceneObject.Destroy(instance);
                else
                {
                    _stage.CoinsPaid += AddCoins;
                    _stage.KeysFound += AddKeys;
                    _stage.BonusCoinRateAdded += AddBonusCoinRate;
                    _stage.SetUp();
                }
            }
        }
        finally
        {
            loader.Dispose();
        }
        _prefab_id = id;
    }

    /// <summary>Adds coins collected in this stage (paid out by the result screen).</summary>
    public void AddCoins(int value) => _gain_coin_num += value;

    /// <summary>Adds keys collected in this stage (they join the saved keys with the result).</summary>
    public void AddKeys(int value)
    {
        _gain_rare_coin_num += value;
        KeysChanged?.Invoke(_gain_rare_coin_num);
    }

    /// <summary>Adds to the finishing game's coin multiplier, earned by a cut at <paramref name="pos"/>.</summary>
    public void AddBonusCoinRate(Vector3 pos, float rate)
    {
        _bonus_coin_rate += (decimal)rate;
        BonusCoinRateChanged?.Invoke(pos);
    }

    /// <summary>
    /// Routine: plays the loaded stage (its start, the bonus banner on a bonus stage, its run with
    /// the display shown, its finish), fills the result record and waits for the result screen to
    /// close. A won stage, a bonus stage or a skipped one advances the stage index (wrapping at the
    /// settings' number of stages) and the record is saved. With a full set of keys the chest room
    /// follows; then the display goes back to the title.
    /// </summary>
    public IEnumerator Play(IStagePlayDisplay display)
    {
        // The routine is its own handle: Stop ends it wherever it waits.
        _play_co = _Play(display);
        return _play_co;
    }

    /// <summary>
    /// Ends the stage being played where it stands, as though it had not been played: the rest of
    /// <see cref="Play"/> never runs, so nothing of the stage is paid (coins, keys), the stage index
    /// stays and the record is not written. The stage is still loaded; the caller tears it down.
    /// </summary>
    public void Stop()
    {
        Co.End(ref _play_co);
        _play_co = null;
        isStarting = isPausable = false;
    }

    IEnumerator _Play(IStagePlayDisplay display)
    {
        StageBase? stage = _stage;
        if (stage is null) yield break;
        SystemSaveData save = Save;
        GameSettings settings = GameConstant.settings;

        StageObjectBase.WholeSlowScale = 1f;
        IsPlaying = true;
        isStarting = true;
        yield return stage.StartGame();
        isStarting = false;
        isPausable = true;

        bool is_bonus = save.IsNowBonusStage();
        if (is_bonus) yield return display.PlayBonusBanner();

        display.ShowPlayUi(save.GetCurrentStageType() == eStageType.Boss);
        AnalyticsData.instance.StageInAnalyticsEvent(save.stage + 1);
        display.OpenKeyBar(save.rareCoinNum);

        yield return stage.Run(save.stage == 0);
        isPausable = false;

        display.HidePlayUi();
        yield return stage.FinishGame();
        finishedStageCount++;

        Menu_Result? result = ResourcePack.instance?.Rent<Menu_Result>(ObjectNames.RESULT_MENU);
        var data = new Menu_Result.ResultData
        {
            stageId = save.stage,
            isWin = stage.IsClear,
            cutNum = stage.CutNum,
            cutMax = stage.GetCutObjectNum(),
            getCoinNum = _gain_coin_num,
            bonusCoinRate = bonusCoinRate,
        };
        lastResult = data;
        // One console line per played stage, for whoever runs the game from a console (the screen proof reads it to know the outcome).
        Log.Info($"result: stage {data.stageId + 1} {(data.isWin ? "cleared" : "lost")}, {data.cutNum} of {data.cutMax} cut");
        save.rareCoinNum = Math.Min(save.rareCoinNum + _gain_rare_coin_num, settings.MaxRareCoinNum);

        if (data.isWin)
        {
            display.Celebrate();
            yield return Wait.Seconds(WIN_CONFETTI_WAIT);
        }
        else
        {
            FacebookApp.SendGameOverEvent(save.stage, stage.CurrentWave);
            AnalyticsData.instance.StageFailedAnalyticsEvent(save.stage + 1);
        }

        if (result is not null)
        {
            yield return result.Open(data);
            yield return result.WaitClose();
        }

        if (data.isWin || is_bonus || (result?.IsSkip ?? false))
        {
            AnalyticsData.instance.StageOutAnalyticsEvent(save.stage + 1);
            AdvanceStage(save, settings.MaxStageNum);
            SaveDataHolder.instance.SystemSave();
        }
        playedCount++;

        if (save.rareCoinNum >= settings.MaxRareCoinNum && ResourcePack.instance?.Rent<MenuBase>(ObjectNames.CHEST_MENU) is { } chest)
        {
            yield return display.LeaveForChestRoom();
            yield return chest.Open();
            yield return chest.WaitClose();
        }
        display.BackToTitle();
    }

    /// <summary>
    /// Leaves the stage: its tear-down, the object destroyed, every registered object torn down,
    /// the pieces its cuts left destroyed, unused memory released.
    /// </summary>
    public void TearDown()
    {
        if (_stage is not null)
        {
            _stage.CoinsPaid -= AddCoins;
            _stage.KeysFound -= AddKeys;
            _stage.BonusCoinRateAdded -= AddBonusCoinRate;
            if (_stage.IsAlive) _stage.TearDown();
            if (_stage.IsAlive) SceneObject.Destroy(_stage.SceneObject);
        }
        _stage = null;
        Cleaner.instance.AllTearDown();
        IsPlaying = false;
        isStarting = isPausable = false;
        if (CutPieces.IsAvailable()) CutPieces.instance.DestroyAll();
        GC.Collect();
        Application.UnloadUnusedAssets();
    }
}

/// <summary>The display a <see cref="StagePlay"/> shows its steps on; the sequence waits for its routines.</summary>
public interface IStagePlayDisplay
{
    /// <summary>Routine: the banner of a bonus stage, in and out again.</summary>
    IEnumerator PlayBonusBanner();

    /// <summary>Shows the display of play, with the boss icon on a boss stage and the goal icon otherwise.</summary>
    void ShowPlayUi(bool is_boss);

    /// <summary>Opens the key bar on the saved number of keys.</summary>
    void OpenKeyBar(int key_num);

    /// <summary>Hides the display of play before the stage's finish.</summary>
    void HidePlayUi();

    /// <summary>The celebration of a won stage (it runs on its own).</summary>
    void Celebrate();

    /// <summary>Routine: the display closes for the chest room.</summary>
    IEnumerator LeaveForChestRoom();

    /// <summary>Starts the way back to the title (it runs on its own).</summary>
    void BackToTitle();
}
