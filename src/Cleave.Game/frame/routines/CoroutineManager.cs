using System.Collections;

/// <summary>
/// Owns the three routine queues and steps them: the frame queue in the per-frame update, the
/// late-frame queue after every per-frame update, the physics queue in every physics step.
/// Created on the first use of <see cref="Co"/>.
/// </summary>
public sealed class CoroutineManager : SingletonComponent<CoroutineManager>
{
    /// <summary>The queue a routine runs in.</summary>
    public enum eType
    {
        Frame = 0,
        LateFrame = 1,
        Physics = 2,
        Max = 3,
    }

    const int FRAME_QUEUE_SIZE = 512;
    const int LATE_FRAME_QUEUE_SIZE = 8;
    const int PHYSICS_QUEUE_SIZE = 8;

    readonly MiniCoroutine[] _coroutines =
    {
        new(FRAME_QUEUE_SIZE),
        new(LATE_FRAME_QUEUE_SIZE),
        new(PHYSICS_QUEUE_SIZE),
    };

    /// <summary>While true no queue is stepped; routines keep their state.</summary>
    public bool isPause { get; set; }

    /// <summary>Routines of all three queues (see <see cref="MiniCoroutine.runNum"/>).</summary>
    public int totalRunNum
    {
        get
        {
            int total = 0;
            foreach (MiniCoroutine queue in _coroutines) total += queue.runNum;
            return total;
        }
    }

    /// <summary>Routines alive in all three queues: those in a slot and those waiting for a routine they gave.</summary>
    public int liveCount
    {
        get
        {
            int total = 0;
            foreach (MiniCoroutine queue in _coroutines) total += queue.runNum + queue.nestTable.Count;
            return total;
        }
    }

    /// <summary>The queue of <paramref name="type"/>.</summary>
    public MiniCoroutine GetQueue(eType type) => _coroutines[(int)type];

    /// <summary>Starts the routine in queue <paramref name="type"/>; answers it (its handle).</summary>
    public IEnumerator? Run(IEnumerator? routine, eType type) => _coroutines[(int)type].Add(routine);

    /// <summary>Ends the routine in queue <paramref name="type"/> only; answers whether it was found there.</summary>
    public bool End(ref IEnumerator? routine, eType type) => _coroutines[(int)type].Stop(ref routine);

    /// <summary>Whether the routine runs or waits in any queue.</summary>
    public bool IsRun(IEnumerator? routine)
    {
        for (int t = 0; t < (int)eType.Max; t++)
            if (_coroutines[t].IsExsits(routine)) return true;
        return false;
    }

    /// <summary>Whether the routine runs or waits in queue <paramref name="type"/>.</summary>
    public bool IsRun(IEnumerator? routine, eType type) => _coroutines[(int)type].IsExsits(routine);

    protected override void Update()
    {
        if (!isPause) _coroutines[(int)eType.Frame].Run();
    }

    protected override void LateUpdate()
    {
        if (!isPause) _coroutines[(int)eType.LateFrame].Run();
    }

    protected override void FixedUpdate()
    {
        if (!isPause) _coroutines[(int)eType.Physics].Run();
    }
}
