using System.Collections;
using Cleave.Engine;
using Cleave.Engine.Physics;

/// <summary>
/// A shield in front of a bullet: no slash goes through it (a slash that meets it shows the miss
/// effect), it is never defeated and never counts for a wave, and it does not slow the stage when
/// it reaches the player (the bullet behind it does). It is a defeat object so that it hurts the
/// player like the bullet it guards when it reaches the body. The bullet shows or hides it.
/// </summary>
public sealed class GimmickBlocingBarrier : Behaviour, IGimmick, IDefeatable
{
    public eGimmickKind GimmickKind => eGimmickKind.BlockingBarrier;

    public bool CanSlash(ref GimmickConditionsInfo conditions) => false;

    public IEnumerator GimmickReaction()
    {
        yield break;
    }

    public bool IsDefeated => false;

    public bool IsDefeatObject => true;

    public Collider? Collider => null;

    public void Defeat(ref DefeatObjectInfo info) { }

    public void DefeatReaction(ref DefeatObjectInfo info) { }

    public void FailureReaction() { }
}
