using System.Runtime.InteropServices;
using Cleave.Engine;
using Cleave.Engine.Audio;
using Raylib_cs;

namespace Cleave.Desktop;

/// <summary>
/// Mirrors the engine's audio channels into Raylib's sound device once a frame. Each channel gets
/// its own voice (an alias of its clip's sound, so that one clip can sound on many channels at
/// once); a voice starts when its channel starts sounding (from the channel's position), pauses,
/// resumes and stops with it and follows its volume (times the master volume and mute) and pitch.
/// A looping channel (the music) gets a streamed voice instead, which the device itself carries
/// from the clip's end straight on to its start, so a seamless loop stays seamless (a sound
/// restarted by the frame loop would leave a gap of up to a frame at every round). Without a sound
/// device (a virtual X server, a server) nothing is loaded and the game runs silent: the model
/// goes on the same way.
/// </summary>
internal sealed class AudioOutput : IDisposable
{
    /// <summary>Positions closer to the start than this play the whole clip instead of a cut copy.</summary>
    const float START_TOLERANCE = 0.02f; // seconds

    sealed class Voice
    {
        public AudioClip Clip = null!;
        public Sound Sound;
        public bool OwnsSound;     // a cut copy that starts mid-clip, not an alias
        public bool Streamed;      // a looping channel: a music stream that loops in the device
        public Music Music;
        public IntPtr MusicData;   // the WAVE bytes the stream reads, kept until it is unloaded
        public int PlayVersion = -1;
        public bool Playing, Paused;
    }

    readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    readonly List<AudioSource> _gone = new();
    readonly HashSet<AudioSource> _seen = new(ReferenceEqualityComparer.Instance);

    public AudioOutput()
    {
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) Console.Error.WriteLine("Cleave: no sound device; running silent");
    }

    /// <summary>Whether a sound device is open.</summary>
    public bool Ready { get; }

    /// <summary>Number of channels that have a voice now.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>Whether the voice of <paramref name="source"/> is started on the device and not held (false without a voice).</summary>
    public bool IsSounding(AudioSource source) =>
        _voices.TryGetValue(source, out Voice? v) && v.Playing && !v.Paused && (!v.Streamed || Raylib.IsMusicStreamPlaying(v.Music));

    /// <summary>Whether the voice of <paramref name="source"/> is a stream that loops in the device (a looping channel's).</summary>
    public bool IsStreamed(AudioSource source) => _voices.TryGetValue(source, out Voice? v) && v.Streamed;

    /// <summary>Seconds the device has played of the stream of <paramref name="source"/>'s voice within its clip (−1 without one).</summary>
    public float StreamPosition(AudioSource source) =>
        _voices.TryGetValue(source, out Voice? v) && v.Streamed && v.MusicData != IntPtr.Zero ? Raylib.GetMusicTimePlayed(v.Music) : -1f;

    /// <summary>Whether the voice of <paramref name="source"/> is held paused on the device.</summary>
    public bool IsHeld(AudioSource source) => _voices.TryGetValue(source, out Voice? v) && v.Paused;

    public void Update(GameWorld world)
    {
        if (!Ready) return;
        AudioSystem? system = world.GetSystem<AudioSystem>();
        _seen.Clear();
        if (system is not null)
        {
            float master = system.Volume;
            foreach (AudioSource source in system.Sources)
            {
                if (source.IsDestroyed) continue;
                _seen.Add(source);
                Mirror(source, master);
            }
        }
        _gone.Clear();
        foreach (AudioSource s in _voices.Keys)
            if (!_seen.Contains(s)) _gone.Add(s);
        foreach (AudioSource s in _gone)
        {
            Release(_voices[s]);
            _voices.Remove(s);
        }
    }

    void Mirror(AudioSource source, float master)
    {
        AudioClip? clip = source.Clip;
        _voices.TryGetValue(source, out Voice? voice);
        if (voice is not null && (voice.Clip != clip || voice.Streamed != source.Loop))
        {
            Release(voice);
            _voices.Remove(source);
            voice = null;
        }
        if (clip is null || clip.FrameCount == 0) return;
        if (voice is null)
        {
            if (!source.IsSounding) return;
            voice = new Voice { Clip = clip, Streamed = source.Loop };
            _voices[source] = voice;
        }
        if (voice.Streamed)
        {
            MirrorStream(voice, source, master);
            return;
        }

        if (source.IsSounding)
        {
            if (voice.Paused && voice.PlayVersion == source.PlayVersion - 1)
            {
                // Continued after a pause: the device holds the position itself.
                Raylib.ResumeSound(voice.Sound);
                voice.Paused = false;
                voice.PlayVersion = source.PlayVersion;
            }
            else if (voice.PlayVersion != source.PlayVersion || !voice.Playing)
            {
                Start(voice, source.Time);
                voice.PlayVersion = source.PlayVersion;
            }
            else if (!Raylib.IsSoundPlaying(voice.Sound) && source.Loop)
            {
                // A device sound does not loop by itself: begin the next round.
                Start(voice, 0f);
            }
            Raylib.SetSoundVolume(voice.Sound, source.Mute ? 0f : source.Volume * master);
            Raylib.SetSoundPitch(voice.Sound, source.Pitch);
        }
        else if (source.IsPaused)
        {
            if (voice.Playing && !voice.Paused)
            {
                Raylib.PauseSound(voice.Sound);
                voice.Paused = true;
            }
        }
        else if (voice.Playing)
        {
            Raylib.StopSound(voice.Sound);
            voice.Playing = false;
            voice.Paused = false;
        }
    }

    // A looping channel's voice: the stream is fed every frame while it plays and loops by itself.
    unsafe void MirrorStream(Voice voice, AudioSource source, float master)
    {
        if (source.IsSounding)
        {
            if (voice.MusicData == IntPtr.Zero)
            {
                byte[] wav = voice.Clip.ToWav();
                voice.MusicData = Marshal.AllocHGlobal(wav.Length);
                Marshal.Copy(wav, 0, voice.MusicData, wav.Length);
                fixed (byte* type = ".wav\0"u8) voice.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)voice.MusicData, wav.Length);
                voice.Music.Looping = true;
            }
            if (voice.Paused && voice.PlayVersion == source.PlayVersion - 1)
            {
                Raylib.ResumeMusicStream(voice.Music);
                voice.Paused = false;
                voice.PlayVersion = source.PlayVersion;
            }
            else if (voice.PlayVersion != source.PlayVersion || !voice.Playing)
            {
                Raylib.StopMusicStream(voice.Music);
                Raylib.PlayMusicStream(voice.Music);
                if (source.Time > START_TOLERANCE) Raylib.SeekMusicStream(voice.Music, source.Time);
                voice.Playing = true;
                voice.Paused = false;
                voice.PlayVersion = source.PlayVersion;
            }
            Raylib.SetMusicVolume(voice.Music, source.Mute ? 0f : source.Volume * master);
            Raylib.SetMusicPitch(voice.Music, source.Pitch);
            Raylib.UpdateMusicStream(voice.Music);
        }
        else if (source.IsPaused)
        {
            if (voice.Playing && !voice.Paused)
            {
                Raylib.PauseMusicStream(voice.Music);
                voice.Paused = true;
            }
        }
        else if (voice.Playing)
        {
            Raylib.StopMusicStream(voice.Music);
            voice.Playing = false;
            voice.Paused = false;
        }
    }

    void Start(Voice voice, float position)
    {
        if (voice.Playing) Raylib.StopSound(voice.Sound);
        ReleaseSound(voice);
        if (position > START_TOLERANCE && position < voice.Clip.Length - START_TOLERANCE)
        {
            voice.Sound = LoadSound(voice.Clip, position);
            voice.OwnsSound = true;
        }
        else
        {
            voice.Sound = Raylib.LoadSoundAlias(BaseSound(voice.Clip));
            voice.OwnsSound = false;
        }
        Raylib.PlaySound(voice.Sound);
        voice.Playing = true;
        voice.Paused = false;
    }

    Sound BaseSound(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out Sound sound))
        {
            sound = LoadSound(clip, 0f);
            _clips[clip] = sound;
        }
        return sound;
    }

    /// <summary>A device sound of the clip from <paramref name="from"/> seconds on, through an in-memory WAVE file.</summary>
    static Sound LoadSound(AudioClip clip, float from)
    {
        AudioClip part = clip;
        if (from > 0f)
        {
            int skip = Math.Clamp((int)(from * clip.SampleRate), 0, clip.FrameCount - 1) * clip.Channels;
            part = AudioClip.Create(clip.Name, clip.SampleRate, clip.Channels, clip.Samples[skip..]);
        }
        Wave wave = Raylib.LoadWaveFromMemory(".wav", part.ToWav());
        Sound sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    void ReleaseSound(Voice voice)
    {
        if (voice.Sound.FrameCount == 0 && voice.Sound.Stream.Buffer == IntPtr.Zero) return;
        if (voice.OwnsSound) Raylib.UnloadSound(voice.Sound);
        else Raylib.UnloadSoundAlias(voice.Sound);
        voice.Sound = default;
    }

    void Release(Voice voice)
    {
        if (voice.Streamed)
        {
            if (voice.MusicData != IntPtr.Zero)
            {
                Raylib.StopMusicStream(voice.Music);
                Raylib.UnloadMusicStream(voice.Music);
                Marshal.FreeHGlobal(voice.MusicData);
                voice.MusicData = IntPtr.Zero;
            }
            voice.Playing = false;
            return;
        }
        if (voice.Playing) Raylib.StopSound(voice.Sound);
        voice.Playing = false;
        ReleaseSound(voice);
    }

    public void Dispose()
    {
        foreach (Voice v in _voices.Values) Release(v);
        _voices.Clear();
        if (Ready)
        {
            foreach (Sound s in _clips.Values) Raylib.UnloadSound(s);
            Raylib.CloseAudioDevice();
        }
        _clips.Clear();
    }
}
