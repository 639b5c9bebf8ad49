/// <summary>
/// Recycles temporary lists of <typeparamref name="T"/>: <see cref="Get"/> hands out a cleared list,
/// <see cref="Release"/> takes it back for the next caller, so per-frame work allocates no lists.
/// Main thread only.
/// </summary>
public static class ListStack<T>
{
    static readonly Stack<List<T>> _stack = new();
    static int _list_count;

    /// <summary>Lists ever created.</summary>
    public static int listCount => _list_count;

    /// <summary>Lists waiting on the stack.</summary>
    public static int inactiveListCount => _stack.Count;

    /// <summary>Lists handed out and not yet released.</summary>
    public static int activeListCount => _list_count - _stack.Count;

    /// <summary>An empty list: the last one released, or a new one.</summary>
    public static List<T> Get()
    {
        if (_stack.Count > 0) return _stack.Pop();
        _list_count++;
        return new List<T>();
    }

    /// <summary>Clears the list and keeps it for reuse; null is ignored.</summary>
    public static void Release(List<T>? list)
    {
        if (list is null) return;
        list.Clear();
        _stack.Push(list);
    }
}
