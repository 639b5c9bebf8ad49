using System.Collections;
using Cleave.Engine;

/// <summary>A chest key riding on a bullet: cutting the bullet collects the key for the stage in play.</summary>
public sealed class GimmickChestKey : Behaviour, IGimmick
{
    public eGimmickKind GimmickKind => eGimmickKind.ChestKey;

    public bool CanSlash(ref GimmickConditionsInfo conditions) => true;

    /// <summary>Routine: one key, reported to the stage in play (which the key bar shows and the result keeps).</summary>
    public IEnumerator GimmickReaction()
    {
        StageBase.Current?.AddKey(1);
        yield break;
    }
}
