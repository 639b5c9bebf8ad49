// combat/gimmicks/: the extra rules a target can carry: a required slash direction, a hit counter,
// a paint sac that splashes the screen, a shield that no slash goes through, a chest key.

using System.Collections;
using System.Numerics;

/// <summary>The kinds of gimmick a target can carry.</summary>
public enum eGimmickKind
{
    None = -1,
    SlashAngle = 0,
    NumberSlash = 1,
    ObstacleSplash = 2,
    BlockingBarrier = 3,
    ChestKey = 4,
    Max = 5,
}

/// <summary>What a slash asks of a gimmick before it cuts the gimmick's carrier.</summary>
public struct GimmickConditionsInfo
{
    /// <summary>The slash direction: the normalised drag in screen axes (y up, z = 0).</summary>
    public Vector3 slashDir;
}

/// <summary>
/// An extra rule carried by a target: it may refuse a slash (<see cref="CanSlash"/>, asked by the
/// slash before every cut of its carrier) and it may react when its carrier is cut or its
/// failure part is slashed (<see cref="GimmickReaction"/>, started by the carrier).
/// </summary>
public interface IGimmick
{
    eGimmickKind GimmickKind { get; }

    /// <summary>Whether a slash under <paramref name="conditions"/> may cut the carrier. A counting gimmick counts every call.</summary>
    bool CanSlash(ref GimmickConditionsInfo conditions);

    /// <summary>Routine: the gimmick's reaction (a key collected, the screen splashed); most do nothing.</summary>
    IEnumerator GimmickReaction();
}
