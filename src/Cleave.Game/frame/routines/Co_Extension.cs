using System.Collections;
using Cleave.Engine;

/// <summary>
/// Helpers on routines. All but <c>Run</c> and <c>IsRun</c> answer a new routine, not yet
/// started, to be given by a caller or started with <see cref="Co.Run(IEnumerator, CoroutineManager.eType)"/>.
/// </summary>
public static class Co_Extension
{
    /// <summary>The same as <see cref="Co.Run(IEnumerator, CoroutineManager.eType)"/>.</summary>
    public static IEnumerator? Run(this IEnumerator? routine, CoroutineManager.eType update_type = CoroutineManager.eType.Frame) =>
        Co.Run(routine, update_type);

    /// <summary>Gives <see cref="Co.RunWithWait(IEnumerator, CoroutineManager.eType)"/> of the routine, then finishes.</summary>
    public static IEnumerator RunWithWait(this IEnumerator? routine, CoroutineManager.eType update_type = CoroutineManager.eType.Frame)
    {
        yield return Co.RunWithWait(routine, update_type);
    }

    /// <summary>Runs <paramref name="routine"/>, then <paramref name="next"/> (a null one waits one tick).</summary>
    public static IEnumerator Next(this IEnumerator? routine, IEnumerator? next)
    {
        yield return routine;
        yield return next;
    }

    /// <summary>Runs the routine, invokes <paramref name="action"/>, then gives the routine once more.</summary>
    public static IEnumerator Exe(this IEnumerator? routine, Action? action)
    {
        yield return routine;
        action?.Invoke();
        yield return routine;
    }

    /// <summary>Runs the routine, then waits <paramref name="duration"/> seconds of scaled game time.</summary>
    public static IEnumerator Delay(this IEnumerator? routine, float duration)
    {
        yield return routine;
        float start = Time.Elapsed;
        while (Time.Elapsed - start < duration) yield return null;
    }

    /// <summary>Waits, one tick at a time, while the routine runs (finishes in its first step if it does not).</summary>
    public static IEnumerator Wait(this IEnumerator? routine, CoroutineManager.eType update_type = CoroutineManager.eType.Frame)
    {
        while (Co.IsRun(routine)) yield return null;
    }

    /// <summary>Waits, one tick at a time, while any element runs.</summary>
    public static IEnumerator Wait(this IReadOnlyList<IEnumerator?> routines, CoroutineManager.eType update_type = CoroutineManager.eType.Frame)
    {
        while (Co.IsRuns(routines)) yield return null;
    }

    /// <summary><see cref="Co.IsRun"/> of the routine; <paramref name="update_type"/> is not used.</summary>
    public static bool IsRun(this IEnumerator? routine, CoroutineManager.eType update_type = CoroutineManager.eType.Frame) =>
        Co.IsRun(routine);

    /// <summary>Whether any element runs; <paramref name="update_type"/> is not used.</summary>
    public static bool IsRun(this IReadOnlyList<IEnumerator?> routines, CoroutineManager.eType update_type = CoroutineManager.eType.Frame) =>
        Co.IsRuns(routines);
}
