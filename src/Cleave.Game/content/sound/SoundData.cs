using System.Globalization;
using Cleave.Engine.Audio;

namespace Vetra;

/// <summary>One loaded sound: a clip with its number, kind and volume.</summary>
public sealed class SoundData
{
    public const string _BGM_PREFIX = "BGM";
    public const string _VOICE_PREFIX = "Voice";
    public const string _SE_PREFIX = "SE";

    public int id = -1;
    public SoundManager.eAudioClipType type = SoundManager.eAudioClipType.Invalid;
    public float volume = 1f;
    public AudioClip? clip;

    /// <summary>A sound of the clip as its name says (kind_number), volume 1; an unnamed kind stays invalid.</summary>
    public static SoundData FromClip(AudioClip clip)
    {
        var data = new SoundData { clip = clip };
        if (TryParseName(clip.Name, out SoundManager.eAudioClipType type, out int id))
        {
            data.type = type;
            data.id = id;
        }
        return data;
    }

    /// <summary>
    /// Reads a clip name of exactly one underscore, "BGM", "SE" or "Voice" before it and a
    /// decimal number after it once every "[A]" and "[R]" is removed ("SE_07[A]" is effect 7).
    /// </summary>
    public static bool TryParseName(string name, out SoundManager.eAudioClipType type, out int id)
    {
        type = SoundManager.eAudioClipType.Invalid;
        id = -1;
        string[] parts = name.Split('_');
        if (parts.Length != 2) return false;
        SoundManager.eAudioClipType kind = parts[0] switch
        {
            _BGM_PREFIX => SoundManager.eAudioClipType.BGM,
            _SE_PREFIX => SoundManager.eAudioClipType.SE,
            _VOICE_PREFIX => SoundManager.eAudioClipType.Voice,
            _ => SoundManager.eAudioClipType.Invalid,
        };
        if (kind == SoundManager.eAudioClipType.Invalid) return false;
        string number = parts[1].Replace("[A]", "", StringComparison.Ordinal).Replace("[R]", "", StringComparison.Ordinal);
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int parsed)) return false;
        type = kind;
        id = parsed;
        return true;
    }

    public bool isEnable() => clip is not null && id >= 0 && type != SoundManager.eAudioClipType.Invalid && volume > 0f;

    public override string ToString() => $"{type}_{id}";
}
