namespace Cleave.Engine.Audio;

/// <summary>
/// An output channel for one clip at a time. Playback is a model: the position advances on the
/// unscaled clock (times <see cref="Pitch"/>) at each frame's end, a clip that does not loop stops
/// at its end, and the host's sound device mirrors what the channel says. Without a device the
/// game behaves the same, silently.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>What the channel is doing.</summary>
    public enum State { Stopped, Delayed, Playing, Paused }

    [SerializeField] AudioClip? _clip;
    [SerializeField] float _volume = 1f;
    [SerializeField] float _pitch = 1f;
    [SerializeField] bool _loop;
    [SerializeField] bool _mute;
    [SerializeField] bool _playOnAwake;

    State _state;
    State _stateBeforePause;
    double _position;      // seconds into the clip
    double _delay;         // seconds left before a delayed start
    int _startFrame = -1;  // frame of the last Play, which the frame-end advance skips
    AudioSystem? _system;

    public AudioClip? Clip { get => _clip; set { if (_clip != value) { _clip = value; Stop(); } } }
    /// <summary>0 … 1.</summary>
    public float Volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }
    /// <summary>Playback speed factor, 0.01 … 3 (also shifts the pitch).</summary>
    public float Pitch { get => _pitch; set => _pitch = Math.Clamp(value, 0.01f, 3f); }
    public bool Loop { get => _loop; set => _loop = value; }
    public bool Mute { get => _mute; set => _mute = value; }
    public bool PlayOnAwake { get => _playOnAwake; set => _playOnAwake = value; }

    public State PlayState => _state;
    /// <summary>True from <see cref="Play"/> or <see cref="PlayDelayed"/> until the clip ends or is stopped, also during a delay; false while paused.</summary>
    public bool IsPlaying => _state is State.Playing or State.Delayed;
    /// <summary>The clip is actually sounding now (playing, past its delay).</summary>
    public bool IsSounding => _state == State.Playing;
    public bool IsPaused => _state == State.Paused;

    /// <summary>Grows each time playback (re)starts from a position the device did not follow (play, seek); the host restarts its voice when it changes.</summary>
    public int PlayVersion { get; private set; }

    /// <summary>Play position in seconds; setting it seeks (clamped into the clip).</summary>
    public float Time
    {
        get => (float)_position;
        set
        {
            float length = _clip?.Length ?? 0f;
            _position = Math.Clamp(value, 0f, length);
            PlayVersion++;
        }
    }

    /// <summary>Starts the clip from the current position (0 after a stop or an end) at once.</summary>
    public void Play() => PlayDelayed(0f);

    /// <summary>Starts the clip after <paramref name="delay"/> seconds of real time.</summary>
    public void PlayDelayed(float delay)
    {
        if (_clip is null) return;
        if (_state == State.Paused || _position >= _clip.Length) _position = 0;
        if (_state is State.Playing or State.Delayed) _position = 0;
        _delay = Math.Max(0f, delay);
        _state = _delay > 0 ? State.Delayed : State.Playing;
        _startFrame = Cleave.Engine.Time.FrameCount;
        PlayVersion++;
        if (_state == State.Playing) _system?.NoteStarted(this);
    }

    /// <summary>Stops and rewinds to 0.</summary>
    public void Stop()
    {
        _state = State.Stopped;
        _position = 0;
        _delay = 0;
    }

    /// <summary>Holds a playing (or waiting) clip where it is.</summary>
    public void Pause()
    {
        if (_state is not (State.Playing or State.Delayed)) return;
        _stateBeforePause = _state;
        _state = State.Paused;
    }

    /// <summary>Continues a paused clip from where it was held.</summary>
    public void UnPause()
    {
        if (_state != State.Paused) return;
        _state = _stateBeforePause;
        PlayVersion++;
    }

    protected override void Awake()
    {
        _system = AudioSystem.Of(SceneObject.World);
        _system.Register(this);
        if (_playOnAwake) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        Stop();
        _system?.Unregister(this);
        _system = null;
    }

    /// <summary>Advances the model by <paramref name="dt"/> real seconds; called once per frame by <see cref="AudioSystem"/>.</summary>
    internal void Advance(double dt, int frame)
    {
        if (_clip is null || frame == _startFrame) return;
        if (_state == State.Delayed)
        {
            _delay -= dt;
            if (_delay > 0) return;
            dt = -_delay;
            _delay = 0;
            _state = State.Playing;
            PlayVersion++;
            _system?.NoteStarted(this);
        }
        if (_state != State.Playing) return;
        _position += dt * _pitch;
        double length = _clip.Length;
        if (_position < length) return;
        if (_loop && length > 0) _position %= length;
        else Stop();
    }
}
