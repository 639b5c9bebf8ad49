using System.Collections;
using System.Globalization;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Serialization;
using Vetra;

/// <summary>
/// The root of a stage template and the owner of its run: it places the player, moves it from
/// path point to path point, lets the current wave watch it, turns slow motion on when an object
/// reaches the player and off when the wave is cleared, pays each wave's coins and counts the
/// cuts. The in-game menu drives it: <see cref="SetUp"/>, then the routines <see cref="StartGame"/>,
/// <see cref="Run"/> and <see cref="FinishGame"/>, and <see cref="TearDown"/> when it leaves.
/// </summary>
public abstract class StageBase : Behaviour
{
    /// <summary>One point of the player's path.</summary>
    [Serializable]
    public sealed class PlayerMovementInfo
    {
        public PlayableMovement.eMoveType moveType = PlayableMovement.eMoveType.Lerp;
        /// <summary>Target position, and target rotation of the player's body; a row without one ends the path.</summary>
        public Transform? point;
        /// <summary>Seconds of the move and of the body's turn.</summary>
        public float moveDuration = 1f;
        /// <summary>Vertical acceleration of a jump arc, m/s².</summary>
        public float parabolaGravity = -1.8f;
    }

    /// <summary>A marker the level designer places while laying out the path; hidden at set-up.</summary>
    [Serializable]
    public sealed class TempPlayerPoint
    {
        public Transform? point;
        public int moveIndex;
        public float value;
    }

    public const string MAP_OBJECT_NAME = "MapObject";
    public const string BONUS_MAP_OBJECT_NAME = "BonusMapObject_";
    public const float WAVE_CLEAR_RELEASE_DELAY = 0.3f; // seconds between a wave's clear and the end of its slow motion
    public const float END_LEVEL_WAIT = 0.5f;           // seconds after the end-of-level camera move

    [SerializeField] protected StageWave[] _stage_waves = Array.Empty<StageWave>();
    [SerializeField] protected Transform? _player_start_point;
    [SerializeField] protected Transform? _goal_point;
    [SerializeField] protected PlayerMovementInfo[] _player_movement_points = Array.Empty<PlayerMovementInfo>();
    [SerializeField] protected SlashableObject[] _slashables = Array.Empty<SlashableObject>();
    [SerializeField] protected TempPlayerPoint _temp_player_point = new();

    /// <summary>From the start of a wave's slow motion until the wave is cleared (the fever button is usable meanwhile).</summary>
    public bool IsWavePlaying { get; protected set; }

    /// <summary>Objects cut in this stage.</summary>
    public int CutNum { get; protected set; }

    [NonSerialized] protected Player? _player;
    [NonSerialized] protected int _current_wave_num;
    [NonSerialized] protected IEnumerator? _wave_clear_co;
    [NonSerialized] protected IEnumerator? _player_move_co;
    [NonSerialized] protected IMovable? _player_movable;
    [NonSerialized] protected bool _is_completed_player_move;
    [NonSerialized] protected bool _is_bonus_stage;
    [NonSerialized] protected float _begin_slow_time;
    [NonSerialized] protected eSlowMode _current_slow_mode = eSlowMode.None;
    [NonSerialized] protected bool _is_fever_mode;
    [NonSerialized] protected SceneObject? _map_obj;

    public StageWave[] stageWaves { get => _stage_waves; set => _stage_waves = value ?? Array.Empty<StageWave>(); }
    public Transform? playerStartPoint { get => _player_start_point; set => _player_start_point = value; }
    public Transform? goalPoint { get => _goal_point; set => _goal_point = value; }
    public PlayerMovementInfo[] playerMovementPoints { get => _player_movement_points; set => _player_movement_points = value; }
    public SlashableObject[] slashables { get => _slashables; set => _slashables = value ?? Array.Empty<SlashableObject>(); }
    public TempPlayerPoint tempPlayerPoint { get => _temp_player_point; set => _temp_player_point = value ?? new TempPlayerPoint(); }

    /// <summary>The player rented for this stage.</summary>
    public Player? player => _player;

    /// <summary>The map rented for this stage.</summary>
    public SceneObject? mapObject => _map_obj;

    /// <summary>The special skill was started in the current wave.</summary>
    public bool isFeverMode => _is_fever_mode;

    /// <summary>The whole path has been travelled.</summary>
    public bool isCompletedPlayerMove => _is_completed_player_move;

    /// <summary>Index of the current wave; the wave count once every wave is cleared.</summary>
    public int CurrentWave => _current_wave_num;

    /// <summary>The wave being played, or none once every wave is cleared.</summary>
    public StageWave? currentWave =>
        _current_wave_num >= 0 && _current_wave_num < _stage_waves.Length ? _stage_waves[_current_wave_num] : null;

    /// <summary>The player has finished and every wave is cleared.</summary>
    public bool IsClear => _player is not null && _player.IsClear && _current_wave_num >= _stage_waves.Length;

    /// <summary>The player has entered the goal area and every wave is cleared.</summary>
    public bool IsPlayingFinishGame =>
        _player is not null && _player.IsPlayingFinishGame && _current_wave_num >= _stage_waves.Length;

    /// <summary>The player has lost.</summary>
    public bool IsGameOver => _player is not null && _player.IsGameOver;

    /// <summary>Routine: plays the stage until it is cleared, lost or reaches the finishing game.</summary>
    public abstract IEnumerator Run(bool is_first_level);

    /// <summary>
    /// Prepares the stage and its player: the player is rented and placed at the start point, the
    /// waves are readied, the slow field is listened to, the map is rented and the decorations are set up.
    /// </summary>
    public virtual void SetUp()
    {
        IsWavePlaying = false;
        StageObjectBase.SlowMode = eSlowMode.None;
        CutNum = 0;

        if (_goal_point is not { IsAlive: true })
            _goal_point = HierarchyUtility.FindChildRecursive(Transform, ObjectNames.GOAL_AREA);

        _is_completed_player_move = false;
        _current_wave_num = 0;
        _begin_slow_time = Time.Elapsed;
        _current_slow_mode = eSlowMode.None;
        _is_fever_mode = false;
        _is_bonus_stage = _CurrentStageRow()?.stage_type == (int)eStageType.Bonus;

        _player = ResourcePack.instance?.Rent<Player>(ObjectNames.PLAYER);
        if (_player is not null)
        {
            _player.SceneObject.SetActive(true);
            Cleaner.instance.Register(_player, new Cleaner.SetUpInfo(_player_start_point));
            Cleaner.instance.SetUp(_player);
        }
        _player_movable = _player?.GetComponent<IMovable>();

        foreach (StageWave wave in _stage_waves)
            if (wave is not null) wave.SetUp(_player);

        if (_player?.slowField is not null) _player.slowField.OnHit += _OnSlowMotion;

        _SetUpMapObject();

        foreach (SlashableObject slashable in _slashables)
            if (slashable is { IsAlive: true }) slashable.SetUp(true);

        if (_temp_player_point.point is { IsAlive: true } temp_point) temp_point.SceneObject.SetActive(false);

        if (currentWave is not null) currentWave.onCut = _OnCut;
    }

    /// <summary>Gives the player and the map back to the pool and puts the camera rig straight.</summary>
    public virtual void TearDown()
    {
        Co.End(ref _wave_clear_co);
        Co.End(ref _player_move_co);
        ResourcePack? pack = ResourcePack.instance;
        if (_player is { IsAlive: true })
        {
            if (_player.slowField is not null) _player.slowField.OnHit -= _OnSlowMotion;
            pack?.Return(_player);
        }
        if (_map_obj is { IsAlive: true }) pack?.Return(_map_obj);
        _player = null;
        _player_movable = null;
        _map_obj = null;
        Transform rig = MainCameraController.instance.Transform;
        rig.LocalEulerAngles = Vector3.Zero;
        rig.LocalScale = Vector3.One;
    }

    /// <summary>Routine: the camera moves into first person, then the player's own body is hidden.</summary>
    public virtual IEnumerator StartGame()
    {
        yield return MainCameraController.instance.ResetInTween();
        _player?.modelRoot.SetActive(false);
    }

    /// <summary>
    /// Routine after <see cref="Run"/>: at the goal the confetti fly; the player finishes, the camera
    /// is let go; a cleared stage shows the player's body again and pulls the camera back to it.
    /// </summary>
    public virtual IEnumerator FinishGame()
    {
        if (_player is null) yield break;
        if (IsPlayingFinishGame)
        {
            Menu_Confetti? confetti = ResourcePack.instance?.Rent<Menu_Confetti>(ObjectNames.CONFETTI_MENU);
            if (confetti is not null) Co.Run(confetti.Open());
            _player.SetFinishGame();
            yield return null;
        }
        _player.GameClear();
        MainCameraController camera = MainCameraController.instance;
        camera.SetCameraParent(null);
        _player.isStop = true;
        if (!IsClear) yield break;
        _player.modelRoot.SetActive(true);
        yield return camera.PlayEndLevelTween();
        yield return Wait.Seconds(END_LEVEL_WAIT);
    }

    /// <summary>The fever button: the player's special skill sweeps the stage; its cuts do not feed the gauge.</summary>
    public void PlayFeverMode()
    {
        if (_player is null) return;
        _is_fever_mode = true;
        Co.Run(_player.FeverSlash());
    }

    /// <summary>Dresses the stage and the player in a newly selected skin.</summary>
    public void SetUpSkin(eSkinType type)
    {
        switch (type)
        {
            case eSkinType.SlashEffect: _player?.SetUpTrailEffect(); break;
            case eSkinType.Environment: _SetUpMapObject(); break;
            case eSkinType.Character: _player?.SetUpCharacter(); break;
            case eSkinType.Weapon: _player?.SetUpWeapon(); break;
        }
    }

    /// <summary>How far the player has come: its local z over the goal's (not clamped; 0 without a player or goal).</summary>
    public float GetProgress()
    {
        if (_player is null || _goal_point is not { IsAlive: true }) return 0f;
        float goal_z = _goal_point.LocalPosition.Z;
        return goal_z == 0f ? 0f : _player.Transform.LocalPosition.Z / goal_z;
    }

    /// <summary>Objects to cut in the whole stage: the sum of the waves' counts.</summary>
    public int GetCutObjectNum()
    {
        int sum = 0;
        foreach (StageWave wave in _stage_waves)
            if (wave is not null) sum += wave.CutObjectNum;
        return sum;
    }

    /// <summary>
    /// Rents the map of the current stage: the bonus map of its environment on a bonus stage
    /// (kept when already there), otherwise the map of the equipped environment skin.
    /// </summary>
    protected virtual void _SetUpMapObject()
    {
        MasterData_StageTable.StageTable? row = _CurrentStageRow();
        if (row is null) return;
        bool is_bonus = row.stage_type == (int)eStageType.Bonus;
        if (_map_obj is { IsAlive: true } && is_bonus) return;
        ResourcePack? pack = ResourcePack.instance;
        if (_map_obj is { IsAlive: true }) pack?.Return(_map_obj);
        _map_obj = pack?.Rent<SceneObject>(MapObjectName(row, Player.SkinResourceId(eSkinType.Environment)));
        _map_obj?.SetActive(true);
    }

    /// <summary>
    /// Starts making ahead, on worker threads, what the current stage of the progress record will
    /// need first: the models of the map it rents (the largest models the game makes, built when
    /// first rented otherwise) and the templates its layout file places. The start-up calls it as
    /// soon as the tables are loaded, so that the title's stage finds them made. Answers the work
    /// (see <see cref="ModelLibrary.Prepare"/> and <see cref="TemplateLibrary.ReadAhead"/>), or
    /// null without the record's stage or the map's pool.
    /// </summary>
    public static Task? PrepareCurrentStage()
    {
        if (!SaveDataHolder.IsAvailable() || ResourcePack.instance is not { } pack) return null;
        MasterData_StageTable.StageTable? row = SaveDataHolder.instance.system_data.GetCurrentStageTable();
        if (row is null || pack.FindPool(MapObjectName(row, Player.SkinResourceId(eSkinType.Environment)))?.prefab is not { } map) return null;
        var work = new List<Task>();
        IReadOnlyList<IAssetResolver> resolvers = AssetRegistry.Current.Resolvers;
        if (resolvers.OfType<ModelLibrary>().FirstOrDefault() is { } models)
            work.Add(models.Prepare(map.GetComponentsInChildren<ModelByName>(includeInactive: true).Select(m => m.model)));
        // The layout the in-game menu loads: the stage row's, or the first one when it has none.
        string? layout = LayoutFile(row.prefab_id) ?? LayoutFile(Menu_InGame.FALLBACK_PREFAB_ID);
        GameWorld world = GameWorld.Current;
        if (layout is not null)
            foreach (TemplateLibrary templates in resolvers.OfType<TemplateLibrary>())
                work.Add(Task.Run(() => templates.ReadAhead(SceneFile.NamedAssets(File.ReadAllText(layout)).Where(templates.Contains), world, LAYOUT_READ_AHEAD_THREADS)));
        return Task.WhenAll(work);
    }

    const int LAYOUT_READ_AHEAD_THREADS = 2;

    static string? LayoutFile(int prefab_id) =>
        Cleave.Engine.Content.Resources.FindFile(Menu_InGame.STAGE_PACKAGE + "/" + Menu_InGame.StageName(prefab_id), typeof(SceneObject));

    /// <summary>The pooled name of a stage's map: "BonusMapObject_03", or "MapObject01_03" for environment skin 01.</summary>
    public static string MapObjectName(MasterData_StageTable.StageTable row, string environment_skin_id)
    {
        string environment = row.environment_id.ToString("00", CultureInfo.InvariantCulture);
        return row.stage_type == (int)eStageType.Bonus
            ? BONUS_MAP_OBJECT_NAME + environment
            : MAP_OBJECT_NAME + environment_skin_id + "_" + environment;
    }

    /// <summary>Updates the current wave; a cleared wave starts its clear routine once and stays current until it advances.</summary>
    protected virtual void _Execute()
    {
        StageWave? wave = currentWave;
        if (wave is null) return;
        wave.Execute(_player);
        if (wave.IsClear && !Co.IsRun(_wave_clear_co))
        {
            Co.End(ref _wave_clear_co);
            _wave_clear_co = Co.Run(_WaveClear());
        }
    }

    /// <summary>
    /// Routine: moves the player along the path, one point after the other, whatever the waves
    /// do; the moves slow down with the player. A row without a point ends the path unfinished.
    /// </summary>
    protected virtual IEnumerator _UpdatePlayerMovement()
    {
        PlayerMovementInfo[]? points = _player_movement_points;
        if (points is null) yield break;
        int index = 0;
        while (!IsGameOver)
        {
            if (Co.IsRun(_player_move_co))
            {
                yield return null;
                continue;
            }
            if (index >= points.Length) break;
            Co.End(ref _player_move_co);
            PlayerMovementInfo row = points[index];
            if (row?.point is not { IsAlive: true } point || _player_movable is null) yield break;
            Co.Run(_player_movable.SlerpRotate(point.Rotation, row.moveDuration));
            _player_move_co = row.moveType == PlayableMovement.eMoveType.Parabola
                ? Co.Run(_player_movable.ParabolaMovement(point.Position, row.parabolaGravity, row.moveDuration))
                : Co.Run(_player_movable.LerpMovement(point.Position, row.moveDuration, null));
            index++;
            yield return null;
        }
        _is_completed_player_move = true;
        Co.End(ref _player_move_co);
    }

    /// <summary>
    /// Routine for a cleared wave: pays its coins, releases slow motion 0.3 s later and passes the
    /// cut counter on to the next wave.
    /// </summary>
    protected virtual IEnumerator _WaveClear()
    {
        IsWavePlaying = false;
        _GetCoin();
        yield return Wait.Seconds(WAVE_CLEAR_RELEASE_DELAY);
        SlowObjectsHolder.instance.ReleaseSlowAll();
        _is_fever_mode = false;
        _current_slow_mode = eSlowMode.None;
        if (currentWave is not null) currentWave.onCut = null;
        _current_wave_num++;
        if (currentWave is not null) currentWave.onCut = _OnCut;
    }

    /// <summary>
    /// The coins of the current wave: its share of the stage's coins, multiplied by how fast it
    /// was cleared since its slow motion began. Answers the coins.
    /// </summary>
    protected virtual int _GetCoin()
    {
        int n = currentWave?.CutObjectNum ?? 0;
        int total = _CurrentStageRow()?.total_get_coin ?? 0;
        float t = Time.Elapsed - _begin_slow_time;
        int coins = WaveCoin(total, n, GetCutObjectNum(), t, GameConstant.settings.WaveCoinInfos);
        if (_InGameMenu() is { } menu) Co.Run(menu.GetCoin(coins));
        return coins;
    }

    /// <summary>
    /// The coin formula of a wave of <paramref name="defeat_num"/> objects out of
    /// <paramref name="cut_object_num"/> in a stage paying <paramref name="total_coin"/>, cleared
    /// <paramref name="elapsed"/> seconds after its slow motion began: the share, truncated, times
    /// the multiplier of the first row whose allowance (its duration per object) was met, or of
    /// the last row when none was; truncated again.
    /// </summary>
    public static int WaveCoin(int total_coin, int defeat_num, int cut_object_num, float elapsed,
        IReadOnlyList<GameSettings.WaveCoinInfo>? rows)
    {
        int base_coin = cut_object_num == 0 ? 0 : (int)(total_coin * ((float)defeat_num / cut_object_num));
        float magnification = 1f;
        if (rows is not null)
        {
            for (int i = 0; i < rows.Count; i++)
            {
                magnification = rows[i].magnification;
                if (elapsed <= rows[i].duration * defeat_num) break;
            }
        }
        return (int)(base_coin * magnification);
    }

    /// <summary>An object reached the player's slow field: the whole stage falls into slow motion (ignored once the player has finished or lost).</summary>
    protected void _OnSlowMotion(eSlowMode mode)
    {
        if (_player is null || _player.IsClear || _player.IsGameOver) return;
        SlowObjectsHolder.instance.SlowAll(mode);
        _current_slow_mode = mode;
        _is_fever_mode = false;
        _begin_slow_time = Time.Elapsed;
        IsWavePlaying = true;
    }

    /// <summary>The current wave counted a cut.</summary>
    protected void _OnCut()
    {
        CutNum++;
        Menu_InGame? menu = _InGameMenu();
        if (menu is not null && _is_bonus_stage) menu.SetHitNum(CutNum);
        if (_current_slow_mode == eSlowMode.Boss || _is_fever_mode) return;
        menu?.AddFeverGauge(Time.Elapsed - _begin_slow_time);
    }

    /// <summary>The in-game display that collects the stage's coins and fills the fever gauge, when the pool has it.</summary>
    protected static Menu_InGame? _InGameMenu() => ResourcePack.instance?.Rent<Menu_InGame>(Menu_InGame.MENU_NAME);

    static MasterData_StageTable.StageTable? _CurrentStageRow() =>
        SaveDataHolder.IsAvailable() ? SaveDataHolder.instance.system_data.GetCurrentStageTable() : null;
}
