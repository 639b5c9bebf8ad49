/// <summary>
/// The animation of a first-person sword: idle, drawn and put away. The player's own sword and the
/// fever sweep's sword use it.
/// </summary>
public class SwordAnimation : SkinAnimationBase
{
    public enum eState
    {
        None = -1,
        Idle = 0,
        DrawnSword = 1,
        PutSword = 2,
        Max = 3,
    }

    public static readonly string[] STATE_NAMES =
    {
        "Base Sword Layer.Idle",
        "Base Sword Layer.DrawnSword",
        "Base Sword Layer.PutSword",
    };

    protected override string[] _StateNames => STATE_NAMES;

    protected override void _Slow(eSlowMode mode)
    {
        base._Slow(mode);
        // The fever sweep freezes the whole stage and then draws its own sword, waiting for the
        // draw to end; a sword frozen with the stage would never finish. Swords are actors of the
        // sweep, so they keep their speed in that mode (the player's own sword is put away then).
        if (mode == eSlowMode.Fever) SetAnimSpeed(1f);
    }
}
