using Cleave.Engine;
using Cleave.Engine.Animation;

/// <summary>
/// A small state-machine wrapper over the animator of a character, sword or boss model. Each
/// subclass names its states in <see cref="_StateNames"/>, indexed by its own state ids; the
/// controller must have an integer parameter "State" and a float parameter "Speed" (give it the
/// default 1: an animator enabled again after a disable starts from the defaults). As a stage
/// object it slows with the stage: "Speed" follows the object's slow scale.
/// </summary>
public abstract class SkinAnimationBase : StageObjectBase
{
    public const string STATE_PARAMETER = "State";
    public const string SPEED_PARAMETER = "Speed";
    const int BASE_LAYER = 0;

    [SerializeField] protected Animator? _animator;
    [NonSerialized] protected int[]? _state_hashs;
    [NonSerialized] protected int _current_state;

    /// <summary>The last state id set.</summary>
    public int State => _current_state;

    public Animator? animator { get => _animator; set => _animator = value; }

    /// <summary>The animation state names of the subclass, indexed by its state ids.</summary>
    protected abstract string[] _StateNames { get; }

    protected override void Awake()
    {
        base.Awake();
        _FillDefaults();
    }

    /// <summary>Finds the animator among the children when none is assigned.</summary>
    protected void _FillDefaults()
    {
        if (_animator is null || _animator.IsDestroyed)
            _animator = SceneObject.GetComponentInChildren<Animator>(includeInactive: true);
    }

    /// <summary>Writes <paramref name="id"/> to the "State" parameter and remembers it.</summary>
    public void SetState(int id)
    {
        _animator?.SetInteger(STATE_PARAMETER, id);
        _current_state = id;
    }

    /// <summary>Jumps straight to the state of <paramref name="id"/> (ignored before set-up built the hashes).</summary>
    public void Play(int id)
    {
        if (_state_hashs is null || _animator is null || (uint)id >= (uint)_state_hashs.Length) return;
        _animator.Play(_state_hashs[id]);
    }

    /// <summary>
    /// Whether the state of <paramref name="id"/> is playing: true during any transition of the
    /// first layer, whatever state is asked for; otherwise true while the layer is in that state
    /// and before its end. False before set-up built the hashes.
    /// </summary>
    public bool IsPlaying(int id)
    {
        if (_state_hashs is null || _animator is null || (uint)id >= (uint)_state_hashs.Length) return false;
        if (_animator.IsInTransition(BASE_LAYER)) return true;
        AnimatorStateInfo info = _animator.GetCurrentAnimatorStateInfo(BASE_LAYER);
        return info.FullPathHash == _state_hashs[id] && info.NormalizedTime < 1f;
    }

    /// <summary>Writes the "Speed" parameter.</summary>
    public void SetAnimSpeed(float speed) => _animator?.SetFloat(SPEED_PARAMETER, speed);

    protected override void _SetUp(ref Cleaner.SetUpInfo? info)
    {
        base._SetUp(ref info);
        _FillDefaults();
        SetAnimSpeed(1f);
        SetState(0);
        if (_state_hashs is null)
        {
            string[] names = _StateNames;
            var hashes = new int[names.Length];
            for (int i = 0; i < names.Length; i++) hashes[i] = Animator.StringToHash(names[i]);
            _state_hashs = hashes;
        }
    }

    protected override void _Slow(eSlowMode mode)
    {
        base._Slow(mode);
        SetAnimSpeed(_slow_scale);
    }

    protected override void _ReleaseSlow()
    {
        base._ReleaseSlow();
        SetAnimSpeed(1f);
    }
}
