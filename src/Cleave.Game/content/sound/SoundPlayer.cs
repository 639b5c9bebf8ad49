using Cleave.Engine;
using Cleave.Engine.Audio;

namespace Vetra;

/// <summary>
/// The output channels of one kind of sound with its loaded sounds, master volume and fades.
/// Fade values per channel: 0 none; 1 → 0 while fading out; −1 → 0 while fading in.
/// </summary>
public sealed class SoundPlayer
{
    readonly float _OFFSET_VOLUIME;
    float _fade_time = 1f;
    float _master_volume = 1f;
    float _user_volume = 1f;
    readonly AudioSource?[] _audio_sources;
    readonly SoundData?[] _playing_list;
    readonly int[] _play_start_time_list;
    readonly float[] _fade_rest_times;
    readonly Dictionary<int, SoundData> _sound_list = new(8);

    /// <summary>Makes <paramref name="channels"/> channels on <paramref name="owner"/>, none starting by itself.</summary>
    public SoundPlayer(SceneObject owner, int channels, float offset_volume)
    {
        _OFFSET_VOLUIME = offset_volume;
        _audio_sources = new AudioSource?[channels];
        _playing_list = new SoundData?[channels];
        _play_start_time_list = new int[channels];
        _fade_rest_times = new float[channels];
        for (int i = 0; i < channels; i++)
        {
            AudioSource source = owner.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            _audio_sources[i] = source;
        }
    }

    /// <summary>Fade length in seconds, 0 … 10.</summary>
    public float fadeTime { get => _fade_time; set => _fade_time = Math.Clamp(value, 0f, 10f); }

    /// <summary>Kind volume 0 … 1; channels playing without a fade follow at once.</summary>
    public float volume
    {
        get => _master_volume;
        set
        {
            _master_volume = Math.Clamp(value, 0f, 1f);
            _ApplyVolume();
        }
    }

    /// <summary>
    /// The player's own volume of the kind, 0 … 1, on top of the kind volume (which the game's
    /// flows set, as a video does to mute the music); channels playing without a fade follow at once.
    /// </summary>
    public float userVolume
    {
        get => _user_volume;
        set
        {
            _user_volume = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
            _ApplyVolume();
        }
    }

    void _ApplyVolume()
    {
        for (int i = 0; i < _audio_sources.Length; i++)
            if (_audio_sources[i] is { } s && _playing_list[i] is { } sound && _fade_rest_times[i] == 0f)
                s.Volume = BaseVolume(sound);
    }

    public int channelCount => _audio_sources.Length;
    public IReadOnlyDictionary<int, SoundData> sounds => _sound_list;

    /// <summary>Channel <paramref name="index"/> (tests and the debug view).</summary>
    public AudioSource? GetChannel(int index) => _audio_sources[index];
    public SoundData? GetPlaying(int index) => _playing_list[index];
    public float GetFadeValue(int index) => _fade_rest_times[index];

    float BaseVolume(SoundData sound) => _master_volume * _OFFSET_VOLUIME * sound.volume * _user_volume;

    /// <summary>Adds a sound (one with an id already present is ignored); answers whether it was added.</summary>
    public bool Add(SoundData sound) => _sound_list.TryAdd(sound.id, sound);

    public SoundData? Get(int id) => _sound_list.TryGetValue(id, out SoundData? s) ? s : null;

    public bool IsExist(int id) => _sound_list.ContainsKey(id);

    /// <summary>Removes a sound, stopping the channels that play it.</summary>
    public bool Remove(int id)
    {
        if (!_sound_list.Remove(id, out SoundData? sound)) return false;
        StopChannels(sound, false);
        return true;
    }

    public void RemoveAll()
    {
        Stop();
        _sound_list.Clear();
    }

    /// <summary>Plays a sound on a channel chosen by the channel rule.</summary>
    public void Play(SoundData sound, bool is_loop, bool is_single, float delay, bool is_fade)
    {
        if (sound.clip is null) return;
        int chosen = -1;
        for (int i = 0; i < _audio_sources.Length; i++)
        {
            AudioSource? s = _audio_sources[i];
            if (s is null) continue;
            if (is_single && s.Clip == sound.clip)
            {
                if (is_loop && s.Loop && s.IsPlaying)
                {
                    if (_fade_rest_times[i] > 0f) _fade_rest_times[i] -= 1f;
                    _play_start_time_list[i] = Time.FrameCount;
                    return;
                }
                chosen = i;
                break;
            }
            if (!s.IsPlaying || _fade_rest_times[i] <= -1f)
            {
                chosen = i;
                break;
            }
        }
        if (chosen < 0)
        {
            for (int i = 0; i < _audio_sources.Length; i++)
                if (_audio_sources[i] is not null && _fade_rest_times[i] == -1f) { chosen = i; break; }
        }
        if (chosen < 0)
        {
            int oldest = int.MaxValue;
            for (int i = 0; i < _audio_sources.Length; i++)
                if (_audio_sources[i] is not null && _play_start_time_list[i] < oldest) { oldest = _play_start_time_list[i]; chosen = i; }
        }
        if (chosen < 0) return;

        AudioSource source = _audio_sources[chosen]!;
        source.Stop();
        source.Time = 0f;
        source.Loop = is_loop;
        source.Clip = sound.clip;
        _playing_list[chosen] = sound;
        _play_start_time_list[chosen] = Time.FrameCount;
        if (is_fade)
        {
            _fade_rest_times[chosen] = -1f;
            source.Volume = 0f;
        }
        else
        {
            _fade_rest_times[chosen] = 0f;
            source.Volume = BaseVolume(sound);
        }
        if (delay > 0f) source.PlayDelayed(delay);
        else source.Play();
    }

    /// <summary>Advances the fades by <paramref name="dt"/> real seconds.</summary>
    public void UpdateFade(float dt)
    {
        if (_fade_time <= 0f) return;
        for (int i = 0; i < _audio_sources.Length; i++)
        {
            AudioSource? s = _audio_sources[i];
            SoundData? sound = _playing_list[i];
            if (s is null || sound is null || _fade_rest_times[i] == 0f) continue;
            float base_volume = BaseVolume(sound);
            if (_fade_rest_times[i] > 0f)
            {
                _fade_rest_times[i] -= dt / _fade_time;
                if (_fade_rest_times[i] <= 0f)
                {
                    _fade_rest_times[i] = 0f;
                    s.Volume = 0f;
                    s.Stop();
                }
                else s.Volume = base_volume * _fade_rest_times[i];
            }
            else
            {
                _fade_rest_times[i] += dt / _fade_time;
                if (_fade_rest_times[i] >= 0f)
                {
                    _fade_rest_times[i] = 0f;
                    s.Volume = base_volume;
                }
                else s.Volume = base_volume * (_fade_rest_times[i] + 1f);
            }
        }
    }

    void StopChannel(int i, bool is_fade)
    {
        AudioSource? s = _audio_sources[i];
        if (s is null) return;
        if (!is_fade)
        {
            s.Volume = 0f;
            s.Stop();
            return;
        }
        float f = _fade_rest_times[i];
        if (f > 0f) return;
        if (f == -1f) { s.Volume = 0f; s.Stop(); _fade_rest_times[i] = 0f; }
        else if (f < 0f) _fade_rest_times[i] = f + 1f;
        else _fade_rest_times[i] = 1f;
    }

    void StopChannels(SoundData? sound, bool is_fade)
    {
        for (int i = 0; i < _audio_sources.Length; i++)
            if (sound is null || _playing_list[i] == sound) StopChannel(i, is_fade);
    }

    /// <summary>Stops every channel at once.</summary>
    public void Stop() => StopChannels(null, false);

    /// <summary>Stops every channel, fading out when <paramref name="is_fade"/>.</summary>
    public void StopAll(bool is_fade) => StopChannels(null, is_fade);

    public void Stop(SoundData sound, bool is_fade) => StopChannels(sound, is_fade);

    public void Stop(int id, bool is_fade)
    {
        if (Get(id) is { } sound) StopChannels(sound, is_fade);
    }

    public void Pause(bool is_paused)
    {
        foreach (AudioSource? s in _audio_sources)
        {
            if (s is null) continue;
            if (is_paused) s.Pause();
            else s.UnPause();
        }
    }

    /// <summary>A channel plays the sound and is not fading out.</summary>
    public bool IsPlaying(SoundData? sound)
    {
        if (sound is null) return false;
        for (int i = 0; i < _audio_sources.Length; i++)
            if (_playing_list[i] == sound && _audio_sources[i] is { IsPlaying: true } && _fade_rest_times[i] <= 0f) return true;
        return false;
    }

    public bool IsPlaying(int id) => IsPlaying(Get(id));

    int FirstChannelOf(SoundData? sound)
    {
        if (sound is null) return -1;
        for (int i = 0; i < _audio_sources.Length; i++)
            if (_playing_list[i] == sound && _audio_sources[i] is not null) return i;
        return -1;
    }

    /// <summary>Play position in seconds of the first channel holding the sound, or −1.</summary>
    public float GetProgress(int id)
    {
        int i = FirstChannelOf(Get(id));
        return i < 0 ? -1f : _audio_sources[i]!.Time;
    }

    /// <summary>Clip length of the first channel holding the sound, or −1.</summary>
    public float GetLength(int id)
    {
        int i = FirstChannelOf(Get(id));
        return i < 0 ? -1f : _playing_list[i]!.clip?.Length ?? -1f;
    }

    /// <summary>Id of the sound of the most recently started channel, −1 when none was started.</summary>
    public int GetLastPlayId()
    {
        int best = -1, frame = int.MinValue;
        for (int i = 0; i < _audio_sources.Length; i++)
            if (_playing_list[i] is { } s && _play_start_time_list[i] >= frame) { frame = _play_start_time_list[i]; best = s.id; }
        return best;
    }

    /// <summary>Sets the pitch of the first channel playing <paramref name="id"/>, or of every channel when it is negative; answers the channels set.</summary>
    public List<AudioSource> Pitch(float value, int id)
    {
        var set = new List<AudioSource>();
        SoundData? sound = id >= 0 ? Get(id) : null;
        for (int i = 0; i < _audio_sources.Length; i++)
        {
            AudioSource? s = _audio_sources[i];
            if (s is null) continue;
            if (id >= 0 && (_playing_list[i] != sound || !s.IsPlaying)) continue;
            s.Pitch = value;
            set.Add(s);
            if (id >= 0) break;
        }
        return set;
    }
}
