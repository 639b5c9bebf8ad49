/// <summary>The animation of a player character model: its ready pose with the sword.</summary>
public class PlayerSkinAnimation : SkinAnimationBase
{
    public enum eState
    {
        None = -1,
        ReadySword = 0,
        Max = 1,
    }

    public static readonly string[] STATE_NAMES =
    {
        "Base Layer.SwordReady",
    };

    protected override string[] _StateNames => STATE_NAMES;
}
