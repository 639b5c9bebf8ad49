// content/sound/: sound effects and music on the engine's audio channels.

using System.Collections;
using Cleave.Engine;
using Cleave.Engine.Audio;
using Cleave.Engine.Content;

namespace Vetra;

/// <summary>
/// Owns all sound output: one <see cref="SoundPlayer"/> per kind (music 2 channels, effects 5,
/// voices 3). Effects and voices are loaded from a content package at start-up and played by
/// number; music is loaded on demand from the built-in resources ("Sounds/BGM/BGM_0001").
/// </summary>
public sealed class SoundManager : SingletonComponent<SoundManager>
{
    public enum eAudioClipType
    {
        Invalid = -1,
        BGM = 0,
        SE = 1,
        Voice = 2,
        Max = 3,
    }

    public const string _BGM_DIR_PATH = "Sounds/BGM/";
    public const int _BGM_AUDIOSOURCE_MAX = 2;
    public const int _SE_AUDIOSOURCE_MAX = 5;
    public const int _VOICE_AUDIOSOURCE_MAX = 3;
    public const float _BGM_VOLUME_OFFSET = 1f;
    public const float _SE_VOLUME_OFFSET = 1f;
    public const float _VOICE_VOLUME_OFFSET = 1f;
    public const float _BGM_VOLUME_DEFAULT = 1f;
    /// <summary>The sound-effect package the logo part loads.</summary>
    public const string SE_ASSETBUNDLE_PATH = "AssetBundles/InApp/Sound";

    SoundPlayer[] _sounds = Array.Empty<SoundPlayer>();
    bool _is_initialized;
    int _loading_count;
    int _loading_bgm_count;
    readonly List<(List<AudioSource> Channels, float Remaining, PartDefinitions.ePart Part, bool UntilPartChange)> _pitch_resets = new();

    public bool isInitialized => _is_initialized;
    public bool isLoading => _loading_count > 0;
    /// <remarks>Each read gives a new wait object, so that any number of routines can wait at once (the scheduler parks only one waiter per object).</remarks>
    public WaitWhileCondition waitLoading => new(() => _loading_count > 0);

    /// <summary>The player of a kind (tests and tools).</summary>
    public SoundPlayer GetPlayer(eAudioClipType type) => _sounds[(int)type];

    protected override void OnAwake()
    {
        _sounds = new[]
        {
            new SoundPlayer(SceneObject, _BGM_AUDIOSOURCE_MAX, _BGM_VOLUME_OFFSET),
            new SoundPlayer(SceneObject, _SE_AUDIOSOURCE_MAX, _SE_VOLUME_OFFSET),
            new SoundPlayer(SceneObject, _VOICE_AUDIOSOURCE_MAX, _VOICE_VOLUME_OFFSET),
        };
        Co.Run(_Initialize());
    }

    IEnumerator _Initialize()
    {
        yield return null;
        _is_initialized = true;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        foreach (SoundPlayer p in _sounds) p.UpdateFade(dt);
        _UpdatePitchResets(dt);
    }

    SoundPlayer? Player(eAudioClipType type) => type is >= eAudioClipType.BGM and < eAudioClipType.Max ? _sounds[(int)type] : null;

    // ---- loading ----

    /// <summary>Loads every clip of a package as sounds; <paramref name="action"/> hears the sounds added.</summary>
    public IEnumerator LoadSound(string assetbundle_path, Action<SoundData[]>? action = null)
    {
        _loading_count++;
        AssetBundleLoader loader = AssetBundleLoader.Create(assetbundle_path);
        while (loader.keepWaiting) yield return null;
        _loading_count--;
        yield return LoadSound(loader, action);
        while (_loading_count > 0) yield return null;
        loader.Dispose();
    }

    /// <summary>Loads every clip of an open package as sounds. A clip that cannot be decoded is a start-up error naming its file.</summary>
    public IEnumerator LoadSound(AssetBundleLoader loader, Action<SoundData[]>? action = null)
    {
        _loading_count++;
        AudioClip[] clips = Array.Empty<AudioClip>();
        yield return loader.LoadAllAssetsRoutine<AudioClip>(c => clips = c, StartupError.Report);
        _loading_count--;
        var added = new List<SoundData>();
        foreach (AudioClip clip in clips)
            if (AddSound(clip) is { } sound) added.Add(sound);
        action?.Invoke(added.ToArray());
    }

    public SoundData? AddSound(AudioClip clip) => AddSound(SoundData.FromClip(clip));

    /// <summary>Adds an enabled sound to its kind (an id already present is ignored) and answers it; otherwise nothing.</summary>
    public SoundData? AddSound(SoundData sound)
    {
        if (!sound.isEnable() || Player(sound.type) is not { } player) return null;
        return player.Add(sound) ? sound : null;
    }

    /// <summary>Removes an enabled sound that is not music (stopping its channels).</summary>
    public void UnloadSound(SoundData? sound)
    {
        if (sound is null || !sound.isEnable() || sound.type == eAudioClipType.BGM) return;
        if (Player(sound.type) is { } p && p.Get(sound.id) == sound) p.Remove(sound.id);
    }

    public void UnloadSound(SoundData?[]? sounds)
    {
        if (sounds is null) return;
        foreach (SoundData? s in sounds) UnloadSound(s);
    }

    public void UnloadSound(List<SoundData?[]>? sound_lists)
    {
        if (sound_lists is null) return;
        foreach (SoundData?[] list in sound_lists) UnloadSound(list);
    }

    public void UnloadSound(eAudioClipType type, int sound_id) => Player(type)?.Remove(sound_id);

    public void UnloadSound(eAudioClipType type) => Player(type)?.RemoveAll();

    public void UnloadSound()
    {
        foreach (SoundPlayer p in _sounds) p.RemoveAll();
    }

    // ---- playing ----

    public void PlaySE(int sound_id, bool is_loop = false, bool is_single = true, float delay = 0f) =>
        _PlayById(eAudioClipType.SE, sound_id, is_loop, is_single, delay);

    public void PlaySE(GameConstant.eSE sound, bool is_loop = false, bool is_single = true, float delay = 0f) =>
        PlaySE((int)sound, is_loop, is_single, delay);

    public void PlayVoice(int sound_id, bool is_loop = false, bool is_single = true, float delay = 0f) =>
        _PlayById(eAudioClipType.Voice, sound_id, is_loop, is_single, delay);

    void _PlayById(eAudioClipType type, int id, bool is_loop, bool is_single, float delay)
    {
        if (Player(type)?.Get(id) is { } sound) Play(sound, is_loop, is_single, delay);
    }

    /// <summary>Plays a sound in its kind's player, without a fade.</summary>
    public void Play(SoundData? sound, bool is_loop = false, bool is_single = true, float delay = 0f)
    {
        if (sound is null || !sound.isEnable()) return;
        Player(sound.type)?.Play(sound, is_loop, is_single, delay, false);
    }

    /// <summary>Starts music <paramref name="sound_id"/> (loaded on demand) in the frame queue.</summary>
    public void PlayBGM(int sound_id, float fade_time = 0f, bool is_replay = false, bool is_loop = true) =>
        Co.Run(_PlayBGM(sound_id, fade_time, is_replay, is_loop));

    /// <summary>The built-in resource path of music <paramref name="sound_id"/> ("Sounds/BGM/BGM_0003").</summary>
    public static string BgmPath(int sound_id) => _BGM_DIR_PATH + "BGM_" + sound_id.ToString("0000", System.Globalization.CultureInfo.InvariantCulture);

    IEnumerator _PlayBGM(int sound_id, float fade_time, bool is_replay, bool is_loop)
    {
        while (_loading_bgm_count > 0) yield return null;
        SoundPlayer bgm = _sounds[(int)eAudioClipType.BGM];
        SoundData? sound = bgm.Get(sound_id);
        if (sound is not null && bgm.IsPlaying(sound))
        {
            if (!is_replay) yield break;
            bgm.Stop(sound, false);
            bgm.fadeTime = fade_time;
            bgm.Play(sound, is_loop, true, 0f, fade_time > 0f);
            yield break;
        }
        if (sound is null)
        {
            _loading_bgm_count++;
            AsyncOperation<AudioClip> op = Resources.LoadAsync<AudioClip>(BgmPath(sound_id));
            while (!op.IsDone) yield return null;
            _loading_bgm_count--;
            if (op.Result is null) yield break;
            sound = AddSound(new SoundData { id = sound_id, type = eAudioClipType.BGM, clip = op.Result }) ?? bgm.Get(sound_id);
            if (sound is null) yield break;
        }
        bgm.fadeTime = fade_time;
        bgm.StopAll(fade_time > 0f);
        bgm.Play(sound, true, true, 0f, fade_time > 0f);
    }

    // ---- stopping ----

    public void Stop()
    {
        foreach (SoundPlayer p in _sounds) p.Stop();
    }

    public void Stop(eAudioClipType type) => Player(type)?.Stop();

    public void Stop(SoundData? sound, bool is_fade = false)
    {
        if (sound is not null) Player(sound.type)?.Stop(sound, is_fade);
    }

    public void Stop(eAudioClipType type, int sound_id, bool is_fade = false) => Player(type)?.Stop(sound_id, is_fade);

    public void PauseBGM(bool is_paused) => _sounds[(int)eAudioClipType.BGM].Pause(is_paused);

    // ---- volume and pitch ----

    public float GetVolume(eAudioClipType type) => Player(type)?.volume ?? 0f;

    public void SetVolume(eAudioClipType type, float volume)
    {
        if (Player(type) is { } p) p.volume = volume;
    }

    /// <summary>Music back at its default volume, unless the player switched music off.</summary>
    public void SetVolumeDefaultBGM()
    {
        bool off = SaveDataHolder.IsAvailable() && SaveDataHolder.instance.system_data.isOptionFlag(SystemSaveData.eOptionFlag.BGMOff);
        if (!off) SetVolume(eAudioClipType.BGM, _BGM_VOLUME_DEFAULT);
    }

    /// <summary>
    /// Sets the pitch of the channels playing <paramref name="id"/> (all when negative). A value
    /// other than 1 returns to 1 after <paramref name="keep_time"/> real seconds, or, when that is
    /// 0 or less, when the scene part changes.
    /// </summary>
    public void SetPitch(eAudioClipType type, float pitch, float keep_time, int id = -1)
    {
        if (Player(type) is not { } p) return;
        List<AudioSource> set = p.Pitch(pitch, id);
        if (pitch == 1f || set.Count == 0) return;
        PartDefinitions.ePart part = PartManager.IsAvailable() ? PartManager.instance.currentPart : PartDefinitions.ePart.Logo;
        _pitch_resets.Add((set, keep_time, part, keep_time <= 0f));
    }

    void _UpdatePitchResets(float dt)
    {
        for (int i = _pitch_resets.Count - 1; i >= 0; i--)
        {
            var r = _pitch_resets[i];
            bool due;
            if (r.UntilPartChange) due = PartManager.IsAvailable() && PartManager.instance.currentPart != r.Part;
            else
            {
                r.Remaining -= dt;
                _pitch_resets[i] = r;
                due = r.Remaining <= 0f;
            }
            if (!due) continue;
            foreach (AudioSource s in r.Channels)
                if (s.IsAlive) s.Pitch = 1f;
            _pitch_resets.RemoveAt(i);
        }
    }

    // ---- queries ----

    public bool IsPlaying(SoundData? sound) => sound is not null && (Player(sound.type)?.IsPlaying(sound) ?? false);
    public bool IsPlayingSE(int id) => _sounds[(int)eAudioClipType.SE].IsPlaying(id);
    public bool IsPlayingVoice(int id) => _sounds[(int)eAudioClipType.Voice].IsPlaying(id);
    public bool IsPlayingBGM(int id) => _sounds[(int)eAudioClipType.BGM].IsPlaying(id);
    public float GetProgress(eAudioClipType type, int id) => Player(type)?.GetProgress(id) ?? -1f;
    public float GetLength(eAudioClipType type, int id) => Player(type)?.GetLength(id) ?? -1f;
    public int GetLastPlayBGMId() => _sounds[(int)eAudioClipType.BGM].GetLastPlayId();
    public bool IsExist(eAudioClipType type, int sound_id) => Player(type)?.IsExist(sound_id) ?? false;
}
