// combat/bamboo/: the finishing game at the goal: stalks of bamboo to slash for a coin multiplier
// (BambooSlashGame), built from pooled arrangements (BambooGroup) of stalks (Bamboo) of cuttable
// segments (BambooChild).

using System.Collections;
using System.Numerics;
using Cleave.Engine;

/// <summary>
/// A game the stage plays once the player has reached its goal. The stage sets it up with the
/// player's mover when it is set up itself, runs <see cref="Execute"/> after the goal and tears it
/// down with itself. What it earns it announces (<see cref="BonusCoinRateAdded"/>); the stage
/// passes that on to whoever keeps the takings.
/// </summary>
public abstract class FinishGameBase : Behaviour
{
    [NonSerialized] protected IMovable? _player_movable;

    /// <summary>A cut at the world point given earned the stage's coin multiplier the rate given.</summary>
    public event Action<Vector3, float>? BonusCoinRateAdded;

    /// <summary>The player's mover the game moves from stop to stop; none before set-up and after tear-down.</summary>
    public IMovable? playerMovable => _player_movable;

    /// <summary>Readies the game with the stage: <paramref name="player_movable"/> carries the player.</summary>
    public virtual void SetUp(IMovable? player_movable) => _player_movable = player_movable;

    /// <summary>Routine, after the goal: plays the game to its end.</summary>
    public abstract IEnumerator Execute();

    /// <summary>Leaves with the stage: the mover is forgotten.</summary>
    public virtual void TearDown() => _player_movable = null;

    /// <summary>Announces <paramref name="rate"/> more for the coin multiplier, earned by a cut at <paramref name="pos"/>.</summary>
    protected void _AddBonusCoinRate(Vector3 pos, float rate) => BonusCoinRateAdded?.Invoke(pos, rate);
}
