namespace Cleave.Engine.Animation;

/// <summary>How an <see cref="Animator"/> advances.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Every frame on the scaled clock (slowed and paused with the time scale).</summary>
    Normal,
    /// <summary>Every frame on the real clock, ignoring the time scale.</summary>
    UnscaledTime,
    /// <summary>Only when <see cref="Animator.Update(float)"/> is called.</summary>
    Manual,
}

/// <summary>
/// A snapshot of the state a layer plays. <see cref="NormalizedTime"/> is the state's time in
/// lengths of its clip: it keeps growing past 1 (its whole part counts the loops of a looping
/// state; a state that does not loop shows its last frame from 1 on).
/// </summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int fullPathHash, int shortNameHash, int tagHash, float normalizedTime, float length, float speed, float speedMultiplier, bool loop)
    {
        FullPathHash = fullPathHash;
        ShortNameHash = shortNameHash;
        TagHash = tagHash;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        SpeedMultiplier = speedMultiplier;
        Loop = loop;
    }

    /// <summary><see cref="Animator.StringToHash"/> of "Layer Name.State Name".</summary>
    public int FullPathHash { get; }
    /// <summary><see cref="Animator.StringToHash"/> of the state's own name.</summary>
    public int ShortNameHash { get; }
    public int TagHash { get; }
    public float NormalizedTime { get; }
    /// <summary>Length of the state's clip in seconds (1 for a state without a clip).</summary>
    public float Length { get; }
    /// <summary>The state's own speed.</summary>
    public float Speed { get; }
    /// <summary>The value of the state's speed parameter (1 without one).</summary>
    public float SpeedMultiplier { get; }
    public bool Loop { get; }

    /// <summary>Whether the state is <paramref name="name"/>, given as "Layer.State" or as the state's name alone.</summary>
    public bool IsName(string name)
    {
        int h = Animator.StringToHash(name);
        return h == FullPathHash || h == ShortNameHash;
    }

    public bool IsTag(string tag) => Animator.StringToHash(tag) == TagHash;

    public override string ToString() => $"state {FullPathHash} at {NormalizedTime:0.###}";
}
