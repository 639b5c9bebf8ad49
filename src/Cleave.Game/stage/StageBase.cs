using System.Collections;
using System.Globalization;
using System.Numerics;
using Cleave.Engine;
using Vetra;

/// <summary>
/// The root of a stage template and the owner of its run: it places the player, moves it from
/// path point to path point, lets the current wave watch it, turns slow motion on when an object
/// reaches the player and off when the wave is cleared, pays each wave's coins and counts the
/// cuts. Its driver (<see cref="StagePlay"/>) calls <see cref="SetUp"/>, then the routines
/// <see cref="StartGame"/>, <see cref="Run"/> and <see cref="FinishGame"/>, and <see cref="TearDown"/>
/// when it leaves. What happens in play it announces as events (StageBase.Events.cs) that the
/// driver and the displays subscribe to; it never calls a display itself.
/// </summary>
public abstract partial class StageBase : Behaviour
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

    public const string MAP_OBJECT_NAME = "MapObject"; // the prefix of the names MapObjectName builds
    public const string BONUS_MAP_OBJECT_NAME = "BonusMapObject_";
    public const float WAVE_CLEAR_RELEASE_DELAY = 0.3f; // seconds between a wave's clear and the end of its slow motion
    public const float END_LEVEL_WAIT = 0.5f;           // seconds after the end-of-level camera move

    [SerializeField] protected StageWave[] _stage_waves = Array.Empty<StageWave>();
    [SerializeField] protected Transform? _player_start_point;
    [SerializeField] protected Transform? _goal_point;
    [SerializeField] protected PlayerMovementInfo[] _player_movement_points = Array.Empty<PlayerMovementInfo>();
    [SerializeField] protected SlashableObject[] _slashables = Array.Empty<SlashableObject>();
    [SerializeField] protected TempPlayerPoint _temp_player_point = new();
    [SerializeField] protected FinishGameBase? _finish_game;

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
    [NonSerialized] protected IEnumerator? _path_co; // the path routine of the run, while it moves the player

    public StageWave[] stageWaves { get => _stage_waves; set => _stage_waves = value ?? Array.Empty<StageWave>(); }
    public Transform? playerStartPoint { get => _player_start_point; set => _player_start_point = value; }
    public Transform? goalPoint { get => _goal_point; set => _goal_point = value; }
    public PlayerMovementInfo[] playerMovementPoints { get => _player_movement_points; set => _player_movement_points = value; }
    public SlashableObject[] slashables { get => _slashables; set => _slashables = value ?? Array.Empty<SlashableObject>(); }
    public TempPlayerPoint tempPlayerPoint { get => _temp_player_point; set => _temp_player_point = value ?? new TempPlayerPoint(); }

    /// <summary>The game played after the goal (the bamboo), or none.</summary>
    public FinishGameBase? EndGame { get => _finish_game; set => _finish_game = value; }

    /// <summary>The player rented for this stage.</summary>
    public Player? player => _player;

    /// <summary>The map rented for this stage.</summary>
    public SceneObject? mapObject => _map_obj;

    /// <summary>The special skill was started in the current wave.</summary>
    public bool isFeverMode => _is_fever_mode;

    /// <summary>The whole path has been travelled.</summary>
    public bool isCompletedPlayerMove => _is_completed_player_move;

    // CurrentWave is the current wave's index, currentWave the wave itself.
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
        _EnterPlay();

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
            if (_player.gameOver is { } body)
            {
                body.HitPointsChanged -= _OnHitPointsChanged;
                body.HitPointsChanged += _OnHitPointsChanged;
            }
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

        if (_finish_game is { IsAlive: true } finish)
        {
            finish.BonusCoinRateAdded -= AddBonusCoinRate;
            finish.BonusCoinRateAdded += AddBonusCoinRate;
            finish.SetUp(_player_movable);
        }
    }

    /// <summary>Gives the player, the map and the finishing game's arrangements back to the pool and puts the camera rig straight.</summary>
    public virtual void TearDown()
    {
        _LeavePlay();
        Co.End(ref _wave_clear_co);
        Co.End(ref _player_move_co);
        Co.End(ref _path_co);
        ResourcePack? pack = ResourcePack.instance;
        if (_player is { IsAlive: true })
        {
            if (_player.slowField is not null) _player.slowField.OnHit -= _OnSlowMotion;
            if (_player.gameOver is { } body) body.HitPointsChanged -= _OnHitPointsChanged;
            pack?.Return(_player);
        }
        if (_map_obj is { IsAlive: true }) pack?.Return(_map_obj);
        _player = null;
        _player_movable = null;
        _map_obj = null;
        if (_finish_game is { IsAlive: true } finish)
        {
            finish.BonusCoinRateAdded -= AddBonusCoinRate;
            finish.TearDown();
        }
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
    /// Routine after <see cref="Run"/>: at the goal <see cref="GoalReached"/> is announced, the
    /// player finishes its path and plays the finishing game, when the stage has one; then the
    /// camera is let go, and a cleared stage shows the player's body again and pulls the camera
    /// back to it. <see cref="Ended"/> is announced at its end.
    /// </summary>
    public virtual IEnumerator FinishGame()
    {
        if (_player is null)
        {
            Ended?.Invoke(this);
            yield break;
        }
        if (IsPlayingFinishGame)
        {
            GoalReached?.Invoke();
            _player.SetFinishGame();
            if (_finish_game is { IsAlive: true } finish)
            {
                // The finishing game moves the player itself: the path's last move ends first.
                while (Co.IsRun(_path_co) && !IsGameOver) yield return null;
                yield return finish.Execute();
            }
            else yield return null;
        }
        _player.GameClear();
        MainCameraController camera = MainCameraController.instance;
        camera.SetCameraParent(null);
        _player.isStop = true;
        if (IsClear)
        {
            _player.modelRoot.SetActive(true);
            yield return camera.PlayEndLevelTween();
            yield return Wait.Seconds(END_LEVEL_WAIT);
        }
        Ended?.Invoke(this);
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

    /// <summary>The pooled name of a stage's map: "BonusMapObject_03", or "MapObject01_03" for environment skin 01.</summary>
    public static string MapObjectName(MasterData_StageTable.StageTable row, string environment_skin_id)
    {
        string environment = row.environment_id.ToString("00", CultureInfo.InvariantCulture);
        return row.stage_type == (int)eStageType.Bonus
            ? BONUS_MAP_OBJECT_NAME + environment
            : MAP_OBJECT_NAME + environment_skin_id + "_" + environment;
    }
}
