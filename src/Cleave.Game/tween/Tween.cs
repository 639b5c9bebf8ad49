// tween/: the tween engine (designer-placed property animations addressed by group name) and its utilities.

using Cleave.Engine;
using Cleave.Engine.Animation;
using Cleave.Engine.UI;

namespace Vetra;

/// <summary>
/// A designer-placed animation of one property of its object, from a start value to an end value
/// over <see cref="_duration"/> seconds, shaped by <see cref="_curve"/>. Enabling the component
/// starts (or resumes) it, disabling pauses it; it advances once per frame on the unslowed clock of
/// its choice. Code addresses tweens by group name through the static operations (here and in
/// <see cref="TweenUtility"/>), never builds them.
/// </summary>
public abstract partial class Tween : Behaviour
{
    public enum ePlayType
    {
        PlayOnce = 0,
        Loop = 1,
        PingPong = 2,
    }

    protected static readonly System.Numerics.Vector3 _VECTOR3_ZERO = System.Numerics.Vector3.Zero;
    protected static readonly System.Numerics.Vector3 _VECTOR3_ONE = System.Numerics.Vector3.One;

    [SerializeField] protected ePlayType _play_type = ePlayType.PlayOnce;
    [SerializeField] protected float _duration = 1f; // seconds per pass
    [SerializeField] protected Curve _curve = DefaultCurve();
    [SerializeField] protected float _delay; // seconds before the pass moves
    [SerializeField] protected string _group_name = "";
    [SerializeField] protected bool _is_reverse;
    [SerializeField] protected float _current_time; // seconds, 0.._duration
    [SerializeField] protected float _current_delay; // seconds waited so far
    [SerializeField] protected bool _is_ignore_timescale;
    [SerializeField] protected bool _is_play_on_awake;
    [SerializeField] protected bool _is_random_play;
    // Methods bound in the file are called at the end of each pass, then listeners added by code
    // (these are not copied with the tween).
    [SerializeField] UiEvent _on_finished = new();

    /// <summary>Time factor of the scaled frame time (the game leaves it at 1).</summary>
    public float SlowScale { get; set; } = 1f;

    /// <summary>Raised at the end of each pass.</summary>
    public UiEvent onFinished => _on_finished ??= new UiEvent();

    public ePlayType playType { get => _play_type; set => _play_type = value; }
    public float duration => _duration;
    public float delay { get => _delay; set => _delay = value; }
    public string groupName { get => _group_name; set => _group_name = value ?? ""; }
    public bool isReverse => _is_reverse;
    public float currentTime => _current_time;
    public float currentDelay => _current_delay;
    public bool isIgnoreTimescale { get => _is_ignore_timescale; set => _is_ignore_timescale = value; }
    public bool isRandomPlay { get => _is_random_play; set => _is_random_play = value; }
    public Curve curve { get => _curve; set => _curve = value ?? DefaultCurve(); }

    /// <summary>The default shape: 0 to 1 with flat ends (3t² − 2t³).</summary>
    static Curve DefaultCurve() => new(new Keyframe(0f, 0f), new Keyframe(1f, 1f));

    /// <summary>Applies a value fraction (0 = start value, 1 = end value; curves may overshoot) to the driven property.</summary>
    public abstract void UpdateValue(float value);

    protected override void Awake()
    {
        if (_is_random_play) _DrawRandomPosition();
    }

    /// <summary>Prepares a pass without starting it and shows its first value at once.</summary>
    public void Reset(bool is_reverse)
    {
        _is_reverse = is_reverse;
        if (_duration <= 0f) _duration = 1f;
        if (_is_random_play)
        {
            _DrawRandomPosition();
        }
        else
        {
            _current_delay = 0f;
            _current_time = is_reverse ? _duration : 0f;
        }
        _ApplyCurrent();
    }

    /// <summary>Resets the pass and starts it.</summary>
    public void Play(bool is_reverse)
    {
        Reset(is_reverse);
        Enabled = true;
    }

    /// <summary>
    /// Ends a playing PlayOnce pass at once, as its last frame would: the end value of its direction
    /// shown, the tween disabled, <see cref="onFinished"/> raised. Loops and ping-pongs, which have
    /// no end, and paused tweens are left as they are.
    /// </summary>
    public void Finish()
    {
        if (!Enabled || _play_type != ePlayType.PlayOnce) return;
        _current_delay = _delay;
        _current_time = _is_reverse ? 0f : _duration;
        UpdateValue((_curve ??= DefaultCurve()).Evaluate(_is_reverse ? 0f : 1f));
        Enabled = false;
        onFinished.Invoke();
    }

    /// <summary>Stores a new pass length (as given: a value ≤ 0 becomes 1 at the next reset).</summary>
    public void SetDuration(float duration) => _duration = duration;

    /// <summary>Sets the direction without resetting the time.</summary>
    public void SetReverse(bool is_reverse) => _is_reverse = is_reverse;

    void _DrawRandomPosition()
    {
        _current_delay = GameRandom.Range(0f, MathF.Max(0f, _delay));
        _current_time = GameRandom.Range(0f, _duration > 0f ? _duration : 1f);
    }

    float _Fraction() => _duration > 0f ? _current_time / _duration : 0f;

    void _ApplyCurrent() => UpdateValue((_curve ??= DefaultCurve()).Evaluate(_Fraction()));

    protected override void Update() => Advance();

    /// <summary>One frame of play: delay, then time, then the play type's end rule, then the value.</summary>
    internal void Advance()
    {
        float dt = _is_ignore_timescale ? Time.UnscaledDeltaTime : Time.DeltaTime * SlowScale;
        if (_delay > _current_delay)
        {
            _current_delay += dt;
            _ApplyCurrent();
        }
        else if (_is_reverse)
        {
            _current_time -= dt;
        }
        else
        {
            _current_time += dt;
        }

        switch (_play_type)
        {
            case ePlayType.PlayOnce:
                if (!_is_reverse && _current_time > _duration)
                {
                    _current_time = _duration;
                    UpdateValue((_curve ??= DefaultCurve()).Evaluate(1f));
                    Enabled = false;
                    onFinished.Invoke();
                    return;
                }
                if (_is_reverse && _current_time < 0f)
                {
                    _current_time = 0f;
                    UpdateValue((_curve ??= DefaultCurve()).Evaluate(0f));
                    Enabled = false;
                    onFinished.Invoke();
                    return;
                }
                break;
            case ePlayType.Loop:
                if (!_is_reverse && _current_time > _duration)
                {
                    _current_time -= _duration;
                    onFinished.Invoke();
                }
                else if (_is_reverse && _current_time < 0f)
                {
                    _current_time += _duration;
                    onFinished.Invoke();
                }
                break;
            case ePlayType.PingPong:
                if ((!_is_reverse && _current_time > _duration) || (_is_reverse && _current_time < 0f))
                {
                    _is_reverse = !_is_reverse;
                    onFinished.Invoke();
                }
                break;
        }
        _ApplyCurrent();
    }

    public override string ToString() => $"{base.ToString()} \"{_group_name}\"";
}
