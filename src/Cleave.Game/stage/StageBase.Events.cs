using System.Numerics;
using Cleave.Engine.Rendering;

// What a stage announces. The driver (StagePlay) keeps the takings, the in-game display shows
// them; objects of the stage report through the operations below instead of reaching a display.
// Handlers run inside the call that announces, in the order they subscribed.
public abstract partial class StageBase
{
    /// <summary>A cut the current wave counted.</summary>
    /// <param name="CutNum">Objects cut in the stage so far, this one included.</param>
    /// <param name="IsBonusStage">The stage is a bonus stage (its display counts the hits).</param>
    /// <param name="SlowSeconds">Seconds since the current slow motion began.</param>
    /// <param name="IsFeedingFever">The cut fills the fever gauge (not in the boss's slow motion, not by the special skill).</param>
    public readonly record struct CutCount(int CutNum, bool IsBonusStage, float SlowSeconds, bool IsFeedingFever);

    /// <summary>Coins were paid into the stage's takings (a wave's clear, a cut decoration).</summary>
    public event Action<int>? CoinsPaid;

    /// <summary>Keys were found in the stage.</summary>
    public event Action<int>? KeysFound;

    /// <summary>Paint was thrown over the screen: the number of splashes and their colour.</summary>
    public event Action<int, Color>? ScreenSplashed;

    /// <summary>The finishing game's coin multiplier grew by the rate given, by a cut at the world point given.</summary>
    public event Action<Vector3, float>? BonusCoinRateAdded;

    /// <summary>The current wave counted a cut.</summary>
    public event Action<CutCount>? CutCounted;

    /// <summary>The wave of the index given began: its slow motion started.</summary>
    public event Action<int>? WaveStarted;

    /// <summary>The wave of the index given was cleared (its coins follow).</summary>
    public event Action<int>? WaveCleared;

    /// <summary>The player's hit points changed: remaining, and the stage's start value.</summary>
    public event Action<int, int>? HitPointsChanged;

    /// <summary>The player's hit points now (remaining, start value); (0, 0) without a player.</summary>
    public (int current, int max) HitPoints =>
        _player?.gameOver is { } body ? (body.currentHp, body.maxHp) : (0, 0);

    void _OnHitPointsChanged(int current, int max) => HitPointsChanged?.Invoke(current, max);

    /// <summary>The player entered the goal area with every wave cleared.</summary>
    public event Action? GoalReached;

    /// <summary>The stage's finish has ended; its outcome (<see cref="IsClear"/>, <see cref="CutNum"/>) is final.</summary>
    public event Action<StageBase>? Ended;

    /// <summary>Pays <paramref name="coins"/> into the stage's takings.</summary>
    public void PayCoins(int coins) => CoinsPaid?.Invoke(coins);

    /// <summary>Reports <paramref name="value"/> keys found in the stage.</summary>
    public void AddKey(int value) => KeysFound?.Invoke(value);

    /// <summary>Reports <paramref name="num"/> splashes of paint in <paramref name="color"/> thrown over the screen (a slashed paint sac).</summary>
    public void SplashScreen(int num, Color color) => ScreenSplashed?.Invoke(num, color);

    /// <summary>Adds <paramref name="rate"/> to the finishing game's coin multiplier for a cut at <paramref name="pos"/>.</summary>
    public void AddBonusCoinRate(Vector3 pos, float rate) => BonusCoinRateAdded?.Invoke(pos, rate);

    // The stage in play of each world: what the objects of a stage report to, as they are copies
    // made at the root of the scene (bullets) rather than children of the stage.
    sealed class InPlay
    {
        public StageBase? stage;
    }

    /// <summary>The stage of the current world that was set up last and is not yet torn down, or null.</summary>
    public static StageBase? Current =>
        WorldState<InPlay>.Current.stage is { IsAlive: true } stage ? stage : null;

    void _EnterPlay() => WorldState<InPlay>.Current.stage = this;

    void _LeavePlay()
    {
        InPlay in_play = WorldState<InPlay>.Current;
        if (ReferenceEquals(in_play.stage, this)) in_play.stage = null;
    }
}
