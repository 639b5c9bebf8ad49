using System.Collections;

namespace Cleave.Engine;

/// <summary>
/// The per-component routine runner, beside any scheduler of the game's own: a routine started on a
/// component with <see cref="RoutineRunnerExtension.StartRoutine"/> lives only as long as that
/// component does. Its first step runs inside the start call; after that it is stepped once per
/// frame, after the per-frame updates. A yielded routine is run nested (its first step at once)
/// and the giver continues when it is finished; a yielded engine operation is waited for until
/// it is done; anything else waits one frame. The routines end when the owner component is
/// destroyed or its object goes inactive.
/// </summary>
public sealed class RoutineRunner : Behaviour
{
    /// <summary>A routine running on a runner; the handle <see cref="RoutineRunnerExtension.StartRoutine"/> answers.</summary>
    public sealed class Handle
    {
        internal readonly Component Owner;
        internal readonly Stack<IEnumerator> Stack = new();
        internal AsyncOperation? Awaited;

        internal Handle(Component owner, IEnumerator routine)
        {
            Owner = owner;
            Stack.Push(routine);
        }

        /// <summary>True until the routine finished or was stopped.</summary>
        public bool IsRunning => Stack.Count > 0;

        /// <summary>Ends the routine and every routine it runs nested.</summary>
        public void Stop()
        {
            Stack.Clear();
            Awaited = null;
        }
    }

    readonly List<Handle> _routines = new();

    internal Handle Start(Component owner, IEnumerator routine)
    {
        var handle = new Handle(owner, routine);
        Advance(handle);
        if (handle.IsRunning) _routines.Add(handle);
        return handle;
    }

    /// <summary>Routines still running on this runner.</summary>
    public int runNum
    {
        get
        {
            int n = 0;
            foreach (Handle h in _routines) if (h.IsRunning) n++;
            return n;
        }
    }

    protected override void LateUpdate()
    {
        // Routines started during the walk take their next step in the next frame.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            Handle h = _routines[i];
            if (!h.IsRunning) continue;
            if (!h.Owner.IsAlive || !h.Owner.SceneObject.ActiveInHierarchy) { h.Stop(); continue; }
            if (h.Awaited is { IsDone: false }) continue;
            h.Awaited = null;
            Advance(h);
        }
        _routines.RemoveAll(static h => !h.IsRunning);
    }

    protected override void OnDisable()
    {
        foreach (Handle h in _routines) h.Stop();
        _routines.Clear();
    }

    // Steps the innermost routine until something makes it wait a frame (or it is done).
    static void Advance(Handle h)
    {
        while (h.Stack.Count > 0)
        {
            IEnumerator top = h.Stack.Peek();
            if (!top.MoveNext())
            {
                if (h.Stack.Count > 0) h.Stack.Pop();
                continue;
            }
            if (!h.IsRunning) return;  // stopped from inside its own step
            switch (top.Current)
            {
                case IEnumerator nested:
                    h.Stack.Push(nested);
                    continue;
                case AsyncOperation operation when !operation.IsDone:
                    h.Awaited = operation;
                    return;
                default:
                    return;
            }
        }
    }
}

public static class RoutineRunnerExtension
{
    /// <summary>
    /// Runs <paramref name="routine"/> on the engine's runner of <paramref name="owner"/>: it lives
    /// as long as the owner component and its object stay alive and active.
    /// </summary>
    public static RoutineRunner.Handle StartRoutine(this Component owner, IEnumerator routine)
    {
        if (!owner.IsAlive) throw new InvalidOperationException($"{owner}: cannot start a routine on a destroyed component");
        RoutineRunner runner = owner.GetComponent<RoutineRunner>() ?? owner.SceneObject.AddComponent<RoutineRunner>();
        return runner.Start(owner, routine);
    }

    /// <summary>Ends a routine started with <see cref="StartRoutine"/>.</summary>
    public static void StopRoutine(this Component owner, RoutineRunner.Handle? handle) => handle?.Stop();
}
