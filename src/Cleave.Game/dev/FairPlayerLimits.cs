/// <summary>
/// The limits of a person at the screen, in one place: the built-in player keeps to them, and the
/// level tests hold every stage to them (each threat stays in plain sight at least a reaction
/// time before it must be cut). Speeds are in pixels per second of the 1080 × 1920 reference
/// screen, times in seconds of real time.
/// </summary>
public static class FairPlayerLimits
{
    /// <summary>Seconds from the moment a threat is first in plain sight to the first move toward it.</summary>
    public const float REACTION_TIME = 0.4f;

    /// <summary>Seconds from the moment the stage slows down to the first stroke: a person sees the slowdown before acting on it.</summary>
    public const float SLOWDOWN_REACTION_TIME = 0.3f;

    /// <summary>Reference pixels per second: the fastest a mouse hand moves the pointer, pressed or not.</summary>
    public const float MAX_POINTER_SPEED = 4000f;
}
