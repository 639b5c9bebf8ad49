namespace Cleave.Engine;

/// <summary>
/// The clocks of the current world. The scaled clock advances by the frame time multiplied by
/// <see cref="TimeScale"/>; the unscaled clock by the real frame time. Inside a fixed step,
/// <see cref="DeltaTime"/> answers the fixed step. Values are those at the start of the frame.
/// </summary>
public static class Time
{
    static TimeState S => GameWorld.Current.Time;

    /// <summary>Scaled seconds since the previous frame (the fixed step during physics steps).</summary>
    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;
    /// <summary>Real seconds since the previous frame, ignoring the time scale.</summary>
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    /// <summary>Scaled seconds since the world started.</summary>
    public static float Elapsed => S.InFixedStep ? S.FixedElapsed : S.Elapsed;
    /// <summary>Real seconds since the world started.</summary>
    public static float UnscaledElapsed => S.UnscaledElapsed;
    /// <summary>Multiplier of the scaled clock; 0 freezes it. Never negative.</summary>
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = MathF.Max(0f, value); }
    /// <summary>Length of one physics step in scaled seconds (0.02 by default).</summary>
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = MathF.Max(1e-4f, value); }
    /// <summary>Frames completed since the world started.</summary>
    public static int FrameCount => S.FrameCount;
    public static bool InFixedStep => S.InFixedStep;
}

/// <summary>Clock state of one world; advanced only by the frame loop. Clocks are kept in double precision.</summary>
public sealed class TimeState
{
    /// <summary>Longest frame the scaled clock accepts, so that a stall does not run hundreds of physics steps.</summary>
    public const float MAX_DELTA_TIME = 0.25f; // seconds

    double _elapsed, _unscaledElapsed, _fixedElapsed;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float Elapsed => (float)_elapsed;
    public float UnscaledElapsed => (float)_unscaledElapsed;
    public float FixedElapsed => (float)_fixedElapsed;
    public double ElapsedPrecise => _elapsed;
    public double UnscaledElapsedPrecise => _unscaledElapsed;
    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime { get; set; } = 0.02f;
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    internal void Advance(float realDelta)
    {
        realDelta = MathF.Max(0f, realDelta);
        UnscaledDeltaTime = realDelta;
        _unscaledElapsed += realDelta;
        DeltaTime = MathF.Min(realDelta, MAX_DELTA_TIME) * TimeScale;
        _elapsed += DeltaTime;
    }

    /// <summary>Whether another physics step is due: the fixed clock may not run ahead of the scaled clock.</summary>
    internal bool FixedStepDue => _fixedElapsed + FixedDeltaTime <= _elapsed + 1e-7;

    internal void AdvanceFixed() => _fixedElapsed += FixedDeltaTime;
}
