// stage/objects/: slow motion and the objects it acts on, the set-up and tear-down registry, effects.

using System.Collections;
using Cleave.Engine;

/// <summary>
/// Base of every stage object that slow motion acts on (the player, everything that can be cut,
/// guns, animated skins). Each object carries its own slow scale, <see cref="_slow_scale"/>, and
/// multiplies its time steps by it; the engine's time scale is never touched. Every frame the
/// scale is recomputed as the object's own factor (its <i>base</i>, set by <see cref="Slow"/> and
/// <see cref="ReleaseSlow"/>) times the global <see cref="WholeSlowScale"/>; a factor set by
/// <see cref="Slow"/> takes effect from the next per-frame update, and until then
/// <see cref="_slow_scale"/> holds the raw factor. Objects register with
/// <see cref="SlowObjectsHolder"/> and <see cref="Cleaner"/> when created and leave both when destroyed.
/// Derived classes that override a callback call the base first.
/// </summary>
public abstract class StageObjectBase : Behaviour, ICleanable, ISlowable
{
    // The slow-motion state is the world's, on its SlowObjectsHolder; these forward to the current world's.
    static SlowObjectsHolder CurrentHolder => SlowObjectsHolder.instance;

    /// <summary>The slow mode the last object set-up reset; kept for the modes' history, not otherwise read.</summary>
    protected static eSlowMode _prev_slow_mode { get => CurrentHolder.prevSlowMode; set => CurrentHolder.prevSlowMode = value; }

    // The holder this object registered with: the one of its own world.
    SlowObjectsHolder? _holder;

    /// <summary>The effective slow scale this frame; derived classes multiply their time steps by it.</summary>
    protected float _slow_scale = 1f;
    /// <summary>The object's own factor set by the last <see cref="Slow"/> or <see cref="ReleaseSlow"/>.</summary>
    protected float _prev_slow_scale = 1f;
    /// <summary>A new factor was set since the last frame.</summary>
    protected bool _is_update;

    /// <summary>Global factor on top of every object's own; 0 freezes the stage, values are used clamped to 0..1.</summary>
    public static float WholeSlowScale { get => CurrentHolder.wholeSlowScale; set => CurrentHolder.wholeSlowScale = value; }

    /// <summary>The current slow mode; the swipe and the slasher read it to decide whether cutting is allowed.</summary>
    public static eSlowMode SlowMode { get => CurrentHolder.slowMode; set => CurrentHolder.slowMode = value; }

    /// <summary>Whether a <see cref="WholeSlowScale"/> ramp is running.</summary>
    public static bool IsLerpingAllSlow => CurrentHolder.IsLerpingAllSlow;

    /// <summary>
    /// Ends the running ramp, if any, and starts one in the frame queue that moves
    /// <see cref="WholeSlowScale"/> from its current value to <paramref name="slow_scale"/> over
    /// <paramref name="duration"/> seconds of game time (0 sets it at once).
    /// </summary>
    public static void AllSlow(float slow_scale, float duration) => CurrentHolder.AllSlow(slow_scale, duration);

    /// <summary>The global factor as it is applied: clamped to 0..1.</summary>
    protected static float ClampedWholeSlowScale => Math.Clamp(WholeSlowScale, 0f, 1f);

    // The holder of this object's own world, kept so that per-frame reads need no look-up.
    SlowObjectsHolder _Holder() => _holder is { IsAlive: true } ? _holder : (_holder = SlowObjectsHolder.instance);

    // The global factor as it is applied to this object.
    float _ClampedWholeSlowScale() => Math.Clamp(_Holder().wholeSlowScale, 0f, 1f);

    static readonly GameSettings _default_settings = new();

    // The published settings; before any holder exists (tools, bare scenes) the record's defaults.
    static GameSettings SlowSettings => GameConstant.HasSettings ? GameConstant.settings : _default_settings;

    public virtual void SetUp(ref Cleaner.SetUpInfo? info) => _SetUp(ref info);

    public virtual void TearDown() => _TearDown();

    public virtual void Slow(eSlowMode mode) => _Slow(mode);

    public virtual void ReleaseSlow() => _ReleaseSlow();

    protected override void Awake()
    {
        _holder = SlowObjectsHolder.instance;
        _holder.Register(this);
        Cleaner.instance.Register(this, null);
    }

    protected override void OnDestroy()
    {
        if (SlowObjectsHolder.IsAvailable()) SlowObjectsHolder.instance.UnRegister(this);
        if (Cleaner.IsAvailable()) Cleaner.instance.UnRegister(this);
    }

    protected override void Update()
    {
        float base_scale;
        if (_is_update)
        {
            base_scale = _slow_scale;
            _is_update = false;
            _prev_slow_scale = base_scale;
        }
        else
        {
            base_scale = _prev_slow_scale;
        }
        _slow_scale = base_scale * _ClampedWholeSlowScale();
    }

    /// <summary>Puts the object at full speed under the current global factor; derived classes place themselves at <c>info.point</c> when they need a place.</summary>
    protected virtual void _SetUp(ref Cleaner.SetUpInfo? info)
    {
        _slow_scale = 1f;
        _prev_slow_scale = 1f;
        // Used clamped like every frame, so that a factor above 1 never speeds an object up.
        _slow_scale = _ClampedWholeSlowScale();
        _Holder().prevSlowMode = eSlowMode.None;
        _is_update = false;
    }

    protected virtual void _TearDown() { }

    protected virtual void _Slow(eSlowMode mode)
    {
        switch (mode)
        {
            case eSlowMode.Fever:
                _slow_scale = 0f;
                break;
            case eSlowMode.Bonus:
                _slow_scale = SlowSettings.BonusSlowScale;
                break;
            case eSlowMode.None:
                _ReleaseSlow();
                break;
            default:
                _slow_scale = SlowSettings.SlowScale;
                break;
        }
        _Holder().slowMode = mode;
        _is_update = true;
    }

    protected virtual void _ReleaseSlow()
    {
        _slow_scale = 1f;
        _Holder().slowMode = eSlowMode.None;
        _is_update = true;
    }
}
