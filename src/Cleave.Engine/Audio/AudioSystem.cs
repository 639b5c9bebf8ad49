namespace Cleave.Engine.Audio;

/// <summary>
/// The world's register of audio channels. It advances every channel once per frame (on the
/// unscaled clock, after the frame's callbacks) and lets the host's sound output and tests see
/// what plays. <see cref="Volume"/> is the listener's master volume.
/// </summary>
public sealed class AudioSystem : IFrameEndSystem
{
    /// <summary>How many recent starts <see cref="RecentStarts"/> keeps.</summary>
    public const int START_LOG_LENGTH = 64;

    readonly GameWorld _world;
    readonly List<AudioSource> _sources = new();
    readonly Queue<StartRecord> _starts = new();
    float _volume = 1f;

    AudioSystem(GameWorld world) => _world = world;

    /// <summary>The audio system of <paramref name="world"/>, made on first use.</summary>
    public static AudioSystem Of(GameWorld world) => world.GetOrAddSystem(w => new AudioSystem(w));

    /// <summary>The audio system of the current world.</summary>
    public static AudioSystem Current => Of(GameWorld.Current);

    /// <summary>Master volume 0 … 1 applied by the host on top of each channel's volume.</summary>
    public float Volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }

    /// <summary>Every live channel, in creation order.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>A clip that began sounding: when and on which channel.</summary>
    public readonly record struct StartRecord(int Frame, float UnscaledTime, AudioSource Source, string ClipName);

    /// <summary>The last <see cref="START_LOG_LENGTH"/> starts, oldest first.</summary>
    public IReadOnlyCollection<StartRecord> RecentStarts => _starts;

    /// <summary>Raised when a clip begins sounding (at once, or when its delay runs out).</summary>
    public event Action<AudioSource>? Started;

    /// <summary>The channels sounding now.</summary>
    public IEnumerable<AudioSource> Sounding()
    {
        foreach (AudioSource s in _sources)
            if (s.IsSounding) yield return s;
    }

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    internal void NoteStarted(AudioSource source)
    {
        if (_starts.Count == START_LOG_LENGTH) _starts.Dequeue();
        _starts.Enqueue(new StartRecord(_world.Time.FrameCount, _world.Time.UnscaledElapsed, source, source.Clip?.Name ?? ""));
        Started?.Invoke(source);
    }

    /// <summary>Forgets the start log (tests read it from a known point).</summary>
    public void ClearStartLog() => _starts.Clear();

    void IFrameEndSystem.OnFrameEnd()
    {
        double dt = _world.Time.UnscaledDeltaTime;
        int frame = _world.Time.FrameCount;
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            AudioSource s = _sources[i];
            if (s.IsDestroyed) { _sources.RemoveAt(i); continue; }
            s.Advance(dt, frame);
        }
    }
}
