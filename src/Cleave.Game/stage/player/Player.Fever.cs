using System.Collections;

// The special skill: the sweep of the equipped special-skill skin, played by the player.
public partial class Player
{
    public const string FEVER_SLASH_NAME_PREFIX = "FeverSlash";

    /// <summary>
    /// Routine: plays the sweep of the equipped special-skill skin ("FeverSlash" + two-digit
    /// resource id) with this player and gives it back; nothing while a sweep already freezes the stage.
    /// </summary>
    public IEnumerator FeverSlash()
    {
        if (SlowMode == eSlowMode.Fever) yield break;
        ResourcePack? pack = ResourcePack.instance;
        global::FeverSlash? sweep = pack?.Rent<global::FeverSlash>(FEVER_SLASH_NAME_PREFIX + SkinResourceId(eSkinType.SpecialSkill));
        if (sweep is null || !sweep.IsAlive) yield break;
        yield return sweep.Play(this);
        if (sweep.IsAlive) pack?.Return(sweep);
    }
}
