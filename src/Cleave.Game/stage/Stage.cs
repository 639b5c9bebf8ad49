using System.Collections;

/// <summary>The ordinary stage: the player travels its path while the waves come one after the other.</summary>
public class Stage : StageBase
{
    public override IEnumerator Run(bool is_first_level)
    {
        if (_player is null) yield break;
        _RideOnPlayer();
        if (is_first_level) yield return _player.DrawnSwordReaction(false);
        yield return _PlayWaves();
    }
}
