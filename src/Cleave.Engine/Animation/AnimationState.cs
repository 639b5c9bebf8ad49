namespace Cleave.Engine.Animation;

/// <summary>
/// The playback of one clip in an <see cref="Animation"/> player: its time, speed, wrap mode and
/// blend weight. <see cref="Time"/> is playback seconds since the start; <see cref="NormalizedTime"/>
/// counts lengths of the clip.
/// </summary>
public sealed class AnimationState
{
    internal float EventFrom;    // playback time the next advance fires events after
    internal float FadeTarget = 1f;
    internal float FadeSpeed;     // weight per second towards FadeTarget; 0 when not fading
    internal bool StopWhenFaded;  // stop once the weight reaches 0

    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    /// <summary>Whether the clip is playing (advancing and posing the nodes).</summary>
    public bool Enabled { get; set; }
    public float Speed { get; set; } = 1f;
    public WrapMode WrapMode { get; set; }
    /// <summary>Blend weight, 0 to 1; crossfades change it over time.</summary>
    public float Weight { get; set; } = 1f;

    float _time;

    /// <summary>Playback seconds since the start of the clip (set it to seek).</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = value;
            EventFrom = value - 1e-5f;
        }
    }

    public float Length => Clip.Length;

    public float NormalizedTime
    {
        get => Length > 0f ? _time / Length : 0f;
        set => Time = value * Length;
    }

    /// <summary>Moves the playback time without touching the event bookkeeping.</summary>
    internal void Advance(float dt) => _time += dt;

    public override string ToString() => $"AnimationState {Name} ({(Enabled ? "playing" : "stopped")} at {_time:0.###} s)";
}
