using System.Collections;

/// <summary>
/// A list of routine makers run together (<see cref="Run"/>) or one after another
/// (<see cref="RunOrder"/>). Add and remove makers with <c>+</c> and <c>-</c>.
/// </summary>
public sealed class CoDelegate : List<RoutineDelegate>
{
    // The handles of the last Run; kept as large as the list so a run does not grow it.
    readonly List<IEnumerator?> _run_list = new();

    public static CoDelegate operator +(CoDelegate list, RoutineDelegate routine)
    {
        list.Add(routine);
        if (list._run_list.Capacity < list.Capacity) list._run_list.Capacity = list.Capacity;
        return list;
    }

    public static CoDelegate operator -(CoDelegate list, RoutineDelegate routine)
    {
        list.Remove(routine);
        return list;
    }

    /// <summary>
    /// A routine that calls every maker in list order, starts each routine made in the frame
    /// queue, and waits until none of them runs.
    /// </summary>
    public IEnumerator Run()
    {
        _run_list.Clear();
        for (int i = 0; i < Count; i++)
            _run_list.Add(Co.Run(this[i]()));
        while (Co.IsRuns(_run_list)) yield return null;
    }

    /// <summary>A routine that calls each maker only when the routine of the previous one has finished.</summary>
    public IEnumerator RunOrder()
    {
        for (int i = 0; i < Count; i++)
            yield return Co.RunWithWait(this[i]());
    }
}
