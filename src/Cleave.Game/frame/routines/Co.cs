// frame/routines/: the game's routine scheduler: three queues (frame, late frame, physics) stepped by
// CoroutineManager, started and ended through Co, waits in Wait.

using System.Collections;

/// <summary>
/// The front through which the game starts, ends and tests its routines. Every call goes to the
/// <see cref="CoroutineManager"/>, created on first use. A routine runs at once inside
/// <see cref="Run(IEnumerator, CoroutineManager.eType)"/> until it first waits; the routine itself
/// is its handle, kept in a field ending in <c>_co</c>.
/// </summary>
public static class Co
{
    public static CoroutineManager manager => CoroutineManager.instance;

    /// <summary>Starts the routine in queue <paramref name="update_type"/>; answers it. Null is ignored.</summary>
    public static IEnumerator? Run(IEnumerator? routine, CoroutineManager.eType update_type = CoroutineManager.eType.Frame)
    {
        if (routine is null) return null;
        return manager.Run(routine, update_type);
    }

    /// <summary>Starts every element in the frame queue, in array order; answers the array.</summary>
    public static IEnumerator?[] Run(IEnumerator?[] routines)
    {
        foreach (IEnumerator? routine in routines) Run(routine);
        return routines;
    }

    /// <summary>
    /// A routine, not yet started, that starts every element in the frame queue in list order
    /// and then waits until none of them runs.
    /// </summary>
    public static IEnumerator Run(IReadOnlyList<IEnumerator?> routines)
    {
        for (int i = 0; i < routines.Count; i++) Run(routines[i]);
        while (IsRuns(routines)) yield return null;
    }

    /// <summary>
    /// A routine, not yet started, that starts <paramref name="routine"/> in the frame queue and
    /// then waits until it no longer runs. <paramref name="update_type"/> is not used.
    /// </summary>
    public static IEnumerator RunWithWait(IEnumerator? routine, CoroutineManager.eType update_type = CoroutineManager.eType.Frame)
    {
        IEnumerator? handle = Run(routine);
        while (IsRun(handle)) yield return null;
    }

    /// <summary>A routine, not yet started, that starts every element in the frame queue and waits until none runs.</summary>
    public static IEnumerator RunWithWait(IEnumerator?[] routines)
    {
        Run(routines);
        while (IsRuns(routines)) yield return null;
    }

    /// <summary>
    /// Ends the routine in queue <paramref name="update_type"/> only, with every routine waiting
    /// on its chain. When it was found the reference is cleared; otherwise it is left as it is.
    /// </summary>
    public static bool End(ref IEnumerator? routine, CoroutineManager.eType update_type = CoroutineManager.eType.Frame)
    {
        if (routine is null) return false;
        return manager.End(ref routine, update_type);
    }

    /// <summary>Whether the routine runs or waits in any queue; <paramref name="update_type"/> is not used. Null gives false.</summary>
    public static bool IsRun(IEnumerator? routine, CoroutineManager.eType update_type = CoroutineManager.eType.Frame)
    {
        if (routine is null) return false;
        return manager.IsRun(routine);
    }

    // IsRun asks about one routine, IsRuns about a list of them.
    /// <summary>Whether any non-null element runs.</summary>
    public static bool IsRuns(IReadOnlyList<IEnumerator?> routines)
    {
        for (int i = 0; i < routines.Count; i++)
            if (IsRun(routines[i])) return true;
        return false;
    }
}
