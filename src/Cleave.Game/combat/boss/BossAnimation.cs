using Cleave.Engine.Animation;

/// <summary>
/// The boss model's animation: idle, the gun's ready pose and shot, the falter, the run, the four
/// frozen sword swings and the two poses of the title's cut-in. The controller ("Boss") goes to a
/// state when "State" is set to its id (the cut-in poses and Idle are entered by <c>Play</c>).
/// </summary>
public sealed class BossAnimation : SkinAnimationBase
{
    public enum eState
    {
        None = -1,
        Idle = 0,
        Ready = 1,
        Shoot = 2,
        Falter = 3,
        Run = 4,
        AttackSwordRight = 5,
        AttackSwordRightPattern01 = 6,
        AttackSwordRightPattern02 = 7,
        AttackSwordLeft = 8,
        Cutin00 = 9,
        Cutin01 = 10,
        Max = 11,
    }

    public static readonly string[] STATE_NAMES =
    {
        "Base Layer.Idle",
        "Base Layer.Ready",
        "Base Layer.Shoot",
        "Base Layer.Falter",
        "Base Layer.Run",
        "Base Layer.AttackSwordRight",
        "Base Layer.AttackSwordRightPattern01",
        "Base Layer.AttackSwordRightPattern02",
        "Base Layer.AttackSwordLeft",
        "Base Layer.Cutin00",
        "Base Layer.Cutin01",
    };

    const int BASE_LAYER = 0;

    protected override string[] _StateNames => STATE_NAMES;

    /// <summary>
    /// Whether the animator is in the state of <paramref name="id"/> or crossfading into it (false
    /// before set-up). Right after <see cref="SkinAnimationBase.SetState"/> it still answers for the
    /// old state: the animator takes the parameter up when it advances, later in the frame.
    /// </summary>
    public bool IsInState(int id)
    {
        if (_state_hashs is null || _animator is null || (uint)id >= (uint)_state_hashs.Length) return false;
        int hash = _state_hashs[id];
        if (_animator.GetCurrentAnimatorStateInfo(BASE_LAYER).FullPathHash == hash) return true;
        return _animator.IsInTransition(BASE_LAYER) && _animator.GetNextAnimatorStateInfo(BASE_LAYER).FullPathHash == hash;
    }
}
