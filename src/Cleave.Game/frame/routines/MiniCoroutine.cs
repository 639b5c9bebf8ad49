using System.Collections;

/// <summary>
/// One queue of routines, stepped once per <see cref="Run"/> (a pass). A routine runs at once
/// inside <see cref="Add"/> until it first waits for a tick; a routine that gives another routine
/// is parked (it lives only in <see cref="nestTable"/>) until that one finishes, and then resumes
/// in the same pass. Routines are stepped in the order they were appended; one appended during a
/// pass or between passes is not stepped again before the next pass. Slots only grow (by
/// doubling), removal empties a slot and one in-place compaction per pass closes the gaps, so a
/// pass allocates nothing.
/// </summary>
public sealed class MiniCoroutine
{
    public const int INITIAL_COROUTINE_SIZE = 16;

    IEnumerator?[] _coroutines;
    int _run_num;
    int _end_num;
    // Child (the awaited routine) to parent (the routine waiting for it).
    readonly Dictionary<IEnumerator, IEnumerator> _nest_table;
    // Routines appended since the last pass ended; the value equals the key.
    readonly Dictionary<IEnumerator, IEnumerator> _add_coroutine_table;

    public MiniCoroutine() : this(INITIAL_COROUTINE_SIZE) { }

    public MiniCoroutine(int capacity)
    {
        capacity = Math.Max(1, capacity);
        _coroutines = new IEnumerator?[capacity];
        _nest_table = new Dictionary<IEnumerator, IEnumerator>(capacity, ReferenceEqualityComparer.Instance);
        _add_coroutine_table = new Dictionary<IEnumerator, IEnumerator>(capacity, ReferenceEqualityComparer.Instance);
    }

    /// <summary>Leading slots in use, counting slots emptied since the last compaction.</summary>
    public int runNum => _run_num;

    /// <summary>The slot array (empty slots are null); its length is the capacity.</summary>
    public IEnumerator?[] coroutines => _coroutines;

    /// <summary>Awaited routine to the routine waiting for it.</summary>
    public IReadOnlyDictionary<IEnumerator, IEnumerator> nestTable => _nest_table;

    /// <summary>The routine's yielded value when that is a routine, else null.</summary>
    public static IEnumerator? GetNestCoroutine(IEnumerator routine) => routine.Current as IEnumerator;

    /// <summary>Starts <paramref name="routine"/>: runs its first steps now, then keeps it in a slot unless it finished.</summary>
    public IEnumerator? Add(IEnumerator? routine)
    {
        if (routine is null) return null;
        IEnumerator x = routine;
        while (!_add_coroutine_table.ContainsKey(x))
        {
            if (x.MoveNext())
            {
                IEnumerator? child = GetNestCoroutine(x);
                if (child is null || _nest_table.ContainsKey(child))
                {
                    _add_coroutine_table.Add(x, x);
                    Append(x);
                }
                else
                {
                    _nest_table.Add(child, x);
                    x = child;
                }
            }
            else
            {
                if (!_nest_table.Remove(x, out IEnumerator? parent)) break;
                x = parent;
            }
        }
        return routine;
    }

    void Append(IEnumerator routine)
    {
        if (_run_num == _coroutines.Length)
            Array.Resize(ref _coroutines, _coroutines.Length * 2);
        _coroutines[_run_num++] = routine;
    }

    /// <summary>One pass: steps every routine in its slot once, then compacts the slots.</summary>
    public void Run()
    {
        _end_num = 0;
        for (int i = 0; i < _run_num; i++)
        {
            IEnumerator? s = _coroutines[i];
            if (s is null)
            {
                _end_num++;
                continue;
            }
            // Routines appended during this pass or since the last one take their next step in the next pass.
            if (_add_coroutine_table.Count > 0 && _add_coroutine_table.ContainsKey(s)) continue;

            bool running = s.MoveNext();
            if (!ReferenceEquals(_coroutines[i], s))
            {
                // Ended during its own step: it stays ended, whatever it gave.
                _end_num++;
                continue;
            }
            if (running)
            {
                IEnumerator? child = GetNestCoroutine(s);
                if (child is null || _nest_table.ContainsKey(child)) continue;
                _nest_table.Add(child, s);
                Add(child);
                _coroutines[i] = null;
                _end_num++;
            }
            else
            {
                if (_nest_table.TryGetValue(s, out IEnumerator? parent))
                {
                    Add(parent);
                    _nest_table.Remove(s);
                }
                _coroutines[i] = null;
                _end_num++;
            }
        }

        Compact();
        _add_coroutine_table.Clear();
        _run_num -= _end_num;
    }

    // Moves the surviving routines to the front, keeping their order.
    void Compact()
    {
        int write = 0;
        for (int read = 0; read < _run_num; read++)
        {
            IEnumerator? s = _coroutines[read];
            if (s is null) continue;
            if (write != read)
            {
                _coroutines[write] = s;
                _coroutines[read] = null;
            }
            write++;
        }
    }

    /// <summary>
    /// Ends <paramref name="routine"/>: the first slot holding it, or holding a routine it waits for
    /// (directly or down its chain), is emptied, and every routine waiting on that chain is dropped
    /// without being resumed. On success the reference is cleared.
    /// </summary>
    public bool Stop(ref IEnumerator? routine)
    {
        IEnumerator? r = routine;
        if (r is null || _run_num == 0) return false;
        for (int i = 0; i < _run_num; i++)
        {
            IEnumerator? s = _coroutines[i];
            if (s is null || !Matches(s, r)) continue;
            IEnumerator current = s;
            while (_nest_table.Remove(current, out IEnumerator? parent)) current = parent;
            _coroutines[i] = null;
            routine = null;
            return true;
        }
        return false;
    }

    // The slot routine is the routine itself or one down its chain of yielded routines.
    static bool Matches(IEnumerator slot, IEnumerator routine)
    {
        if (ReferenceEquals(slot, routine)) return true;
        for (IEnumerator? c = GetNestCoroutine(routine); c is not null; c = GetNestCoroutine(c))
            if (ReferenceEquals(slot, c)) return true;
        return false;
    }

    /// <summary>Whether the routine runs in a slot of this queue, or waits on a chain that ends in one.</summary>
    public bool IsExsits(IEnumerator? routine)
    {
        if (routine is null || _run_num == 0) return false;
        IEnumerator? yielded = GetNestCoroutine(routine);
        for (int i = 0; i < _run_num; i++)
        {
            IEnumerator? s = _coroutines[i];
            if (s is null) continue;
            if (ReferenceEquals(s, routine) || ReferenceEquals(s, yielded)) return true;
            if (_nest_table.Count == 0) continue;
            IEnumerator current = s;
            while (_nest_table.TryGetValue(current, out IEnumerator? parent))
            {
                if (ReferenceEquals(parent, routine) || ReferenceEquals(parent, yielded)) return true;
                current = parent;
            }
        }
        return false;
    }
}
