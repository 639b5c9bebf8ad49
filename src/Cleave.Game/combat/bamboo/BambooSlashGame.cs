using System.Collections;
using System.Globalization;
using Cleave.Engine;
using Cleave.Engine.Animation;
using Cleave.Engine.Physics;
using Vetra;

/// <summary>
/// The bamboo finishing game: the player is carried from stop to stop beyond the goal and slashes
/// the stalks standing before each one. It is neither timed nor slowed; the player moves on as
/// soon as every stalk of the stop has been cut at least once. Bonus segments pay the stage's coin
/// multiplier (<see cref="FinishGameBase.BonusCoinRateAdded"/>).
/// <para>
/// At set-up each stop gets an arrangement of stalks rented from the pool
/// ("BambooPattern05_DD_KK", direction DD and kind KK, never the same twice in one game) and
/// thinned to a few visible stalks; the arrangements stay out of play (their roots inactive) until
/// the game begins, when the intro tweens raise them. A stop's blocking collider stands on the
/// cuttable layer in front of its stalks, so that no slash reaches them from an earlier stop; it
/// is switched off when the player sets out for the stop.
/// </para>
/// </summary>
public sealed class BambooSlashGame : FinishGameBase
{
    /// <summary>One stop of the game.</summary>
    [Serializable]
    public sealed class WavePoint
    {
        /// <summary>Where the player stands at this stop.</summary>
        public Transform? playerPoint;
        /// <summary>Where the stop's arrangement is attached.</summary>
        public Transform? bambooRoot;
        /// <summary>The visible stalks of the arrangement, filled at set-up.</summary>
        [NonSerialized] public Bamboo[] bamboos = Array.Empty<Bamboo>();
        /// <summary>Holds slashes back from this stop's stalks until the player sets out for it.</summary>
        public Collider? blockingCollider;
        /// <summary>The arrangement rented for this stop.</summary>
        [NonSerialized] public BambooGroup? group;
    }

    /// <summary>One arrangement: a direction and a kind.</summary>
    public readonly record struct BambooIndexData(int dirIndex, int kindIndex);

    public const string PATTERN_PREFIX = "BambooPattern05_";
    const float NEXT_STOP_WAIT = 0.3f; // seconds between a cleared stop and the move to the next

    [SerializeField] WavePoint[] _wave_points = { new() };
    [SerializeField] Curve _move_curve = new();
    [SerializeField] float _player_move_duration = 0.8f; // seconds of each move
    [SerializeField] Tween[] _tweens = Array.Empty<Tween>();
    [SerializeField] int _max_bamboo_dir_num = 4;
    [SerializeField] int _max_bamboo_kind_num = 4;
    [NonSerialized] int _current_wave_index;
    [NonSerialized] int _prev_wave_index = -1;
    [NonSerialized] IEnumerator? _player_move_co;
    [NonSerialized] IEnumerator? _start_move_co;

    public WavePoint[] wavePoints { get => _wave_points; set => _wave_points = value ?? Array.Empty<WavePoint>(); }
    public Tween[] tweens { get => _tweens; set => _tweens = value ?? Array.Empty<Tween>(); }
    public float playerMoveDuration => _player_move_duration;

    /// <summary>The stop being played; the number of stops once the last is cleared.</summary>
    public int currentWaveIndex => _current_wave_index;

    /// <summary>The most stops a game can have: one arrangement each, none twice.</summary>
    public int maxWavePointNum => _max_bamboo_dir_num * _max_bamboo_kind_num;

    /// <summary>The pooled name of an arrangement: direction 2, kind 1 gives "BambooPattern05_02_01".</summary>
    public static string PatternName(BambooIndexData index) =>
        PATTERN_PREFIX + index.dirIndex.ToString("00", CultureInfo.InvariantCulture) + "_" + index.kindIndex.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Readies the game with the stage: each stop rents an arrangement drawn without repeats from
    /// every direction and kind, attached at its root and thinned, its visible stalks set up and
    /// listened to; the intro is put at its start and held; the arrangements wait out of play.
    /// </summary>
    public override void SetUp(IMovable? player_movable)
    {
        base.SetUp(player_movable);
        _current_wave_index = 0;
        _prev_wave_index = -1;
        Co.End(ref _start_move_co);
        Co.End(ref _player_move_co);
        TweenUtility.Reset(_tweens);
        TweenUtility.Pause(_tweens);

        var pairs = new List<BambooIndexData>();
        for (int d = 0; d < _max_bamboo_dir_num; d++)
            for (int k = 0; k < _max_bamboo_kind_num; k++) pairs.Add(new BambooIndexData(d, k));

        ResourcePack? pack = ResourcePack.instance;
        foreach (WavePoint point in _wave_points)
        {
            if (point is null) continue;
            point.bamboos = Array.Empty<Bamboo>();
            if (point.blockingCollider is { IsAlive: true } block) block.Enabled = true;
            if (pairs.Count == 0 || point.bambooRoot is not { IsAlive: true } root) continue;
            int pick = GameRandom.Range(0, pairs.Count);
            BambooIndexData index = pairs[pick];
            pairs.RemoveAt(pick);
            BambooGroup? group = pack?.Rent<BambooGroup>(PatternName(index));
            if (group is null) continue;
            point.group = group;
            root.SceneObject.SetActive(true);
            group.SceneObject.SetActive(true);
            group.Transform.SetParent(root, worldPositionStays: false);
            group.Transform.ResetLocalPlacement();
            group.SetUp();
            point.bamboos = group.SceneObject.GetComponentsInChildren<Bamboo>();
            foreach (Bamboo bamboo in point.bamboos)
            {
                bamboo.SetUp();
                bamboo.onBonusCut = _AddBonusCoinRate;
            }
        }
        // Out of play until the game begins: nothing of it is seen or cut before the goal.
        foreach (WavePoint point in _wave_points)
            if (point?.bambooRoot is { IsAlive: true } root) root.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Routine after the goal: the arrangements come into play and the intro plays to its end;
    /// then stop after stop, the player is carried there and the game waits until every stalk of
    /// the stop has a cut segment. Ends when the last stop is cleared.
    /// </summary>
    public override IEnumerator Execute()
    {
        foreach (WavePoint point in _wave_points)
            if (point?.bambooRoot is { IsAlive: true } root) root.SceneObject.SetActive(true);
        yield return TweenUtility.PlayWhileEnd(_tweens);
        while (true)
        {
            if (_current_wave_index >= _wave_points.Length) yield break;
            if (_current_wave_index != _prev_wave_index)
            {
                Co.End(ref _start_move_co);
                _start_move_co = Co.Run(_StartPlayerMove(_current_wave_index));
            }
            _prev_wave_index = _current_wave_index;
            if (IsStopCleared(_wave_points[_current_wave_index])) _current_wave_index++;
            yield return null;
        }
    }

    /// <summary>Whether every stalk of <paramref name="point"/> that was shown has a cut segment (hidden ones are not counted).</summary>
    public static bool IsStopCleared(WavePoint? point)
    {
        if (point is null) return true;
        foreach (Bamboo bamboo in point.bamboos)
            if (bamboo is { IsAlive: true } && !bamboo.IsDefeat()) return false;
        return true;
    }

    /// <summary>
    /// Routine: the move to stop <paramref name="index"/>, after a moment when a stop was just
    /// cleared: the player goes to the stop's point along the move curve, and the stop's
    /// blocking collider goes, so its stalks can be reached.
    /// </summary>
    IEnumerator _StartPlayerMove(int index)
    {
        if (index > 0) yield return Wait.Seconds(NEXT_STOP_WAIT);
        WavePoint point = _wave_points[index];
        if (point.playerPoint is { IsAlive: true } to && _player_movable is not null)
        {
            Co.End(ref _player_move_co);
            _player_move_co = Co.Run(_player_movable.LerpMovement(to.Position, _player_move_duration, _move_curve));
        }
        if (point.blockingCollider is { IsAlive: true } block) block.Enabled = false;
    }

    /// <summary>Leaves with the stage: the moves stop and every arrangement goes back to the pool, its stalks forgetting their segments.</summary>
    public override void TearDown()
    {
        base.TearDown();
        Co.End(ref _start_move_co);
        Co.End(ref _player_move_co);
        ResourcePack? pack = ResourcePack.instance;
        foreach (WavePoint point in _wave_points)
        {
            if (point is null) continue;
            foreach (Bamboo bamboo in point.bamboos)
                if (bamboo is { IsAlive: true }) bamboo.TearDown();
            point.bamboos = Array.Empty<Bamboo>();
            if (point.group is { IsAlive: true } group)
            {
                pack?.Return(group);
                group.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                group.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            }
            point.group = null;
        }
    }
}
