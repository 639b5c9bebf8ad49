using System.Collections;
using Cleave.Engine;

/// <summary>Routines that wait. Each answers a new routine, not yet started.</summary>
public static class Wait
{
    /// <summary>
    /// Waits <paramref name="duration"/> seconds of scaled game time (slowed and stopped with the
    /// time scale), counted from its first step; zero or less finishes in that first step.
    /// </summary>
    public static IEnumerator Seconds(float duration)
    {
        float start = Time.Elapsed;
        while (Time.Elapsed - start < duration) yield return null;
    }

    /// <summary>Waits <paramref name="duration"/> seconds of real time, ignoring the time scale.</summary>
    public static IEnumerator SecondsUnscaledTime(float duration)
    {
        float start = Time.UnscaledElapsed;
        while (Time.UnscaledElapsed - start < duration) yield return null;
    }

    /// <summary>Waits, one tick at a time, until the engine operation reports done.</summary>
    public static IEnumerator Routine(AsyncOperation? operation)
    {
        while (operation is { IsDone: false }) yield return null;
    }
}
