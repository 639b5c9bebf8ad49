namespace Cleave.Slicer;

/// <summary>
/// One piece of cutting work and, once a worker is done with it, its result. Everything the
/// worker reads was captured on the main thread; everything it writes is read back there only
/// after the job has been posted under the cutter's lock.
/// </summary>
internal sealed class CutJob
{
    public const int QUEUED = 0, RUNNING = 1, DONE = 2;

    /// <summary>
    /// Who has the job: queued for anyone, being split by the one who claimed it, or split and
    /// posted (or idle in the pool). A job split by the main thread stays in the workers' queue;
    /// a worker that finds it there again finds it no longer queued and passes it by.
    /// </summary>
    public int State = DONE;

    public MeshCutter Cutter = null!;
    public CutTarget Target = null!;
    public CutCallback? Callback;
    public object? Userdata;
    public int RequestFrame;

    public MeshBuffer? Input;
    public CutPlane Plane;

    public bool Success;
    public MeshBuffer? Front, Back;
    public Exception? Error;

    public void Clear()
    {
        Cutter = null!;
        Target = null!;
        Callback = null;
        Userdata = null;
        Input = Front = Back = null;
        Error = null;
        Success = false;
        State = DONE;
    }
}

/// <summary>
/// The pool of background threads that split meshes: one per processor core, named
/// "Cutting thread" and an index, started on first use, never keeping the process alive. A job is
/// split by whoever claims it first: a worker, or the main thread when it needs the answer and the
/// job has not been started yet (<see cref="TryRunHere"/>), so that a busy machine that is slow to
/// wake a worker does not hold a small cut back by a frame.
/// </summary>
internal static class CuttingWorkers
{
    [ThreadStatic] static MeshSlicer? t_slicer;

    static readonly Queue<CutJob> s_queue = new();
    static readonly List<Thread> s_threads = new();
    // Jobs handed over and not yet posted back to their cutter (queued or being split), under
    // s_idle's lock, which those who wait for the workers to be idle wait on.
    static readonly object s_idle = new();
    static int s_busy;
    // While above zero the workers take no new jobs (tests: a machine too busy to run them).
    static int s_held;

    /// <summary>The worker threads (started on the first job).</summary>
    public static IReadOnlyList<Thread> Threads
    {
        get { lock (s_queue) return s_threads.ToArray(); }
    }

    public static void Enqueue(CutJob job)
    {
        lock (s_idle) s_busy++;
        Volatile.Write(ref job.State, CutJob.QUEUED);
        lock (s_queue)
        {
            if (s_threads.Count == 0) Start();
            s_queue.Enqueue(job);
            Monitor.Pulse(s_queue);
        }
    }

    static void Start()
    {
        int count = Math.Max(1, Environment.ProcessorCount);
        for (int i = 0; i < count; i++)
        {
            var t = new Thread(Work) { Name = "Cutting thread " + i, IsBackground = true };
            s_threads.Add(t);
            t.Start();
        }
    }

    static void Work()
    {
        var slicer = new MeshSlicer();
        while (true)
        {
            CutJob job;
            lock (s_queue)
            {
                while (s_queue.Count == 0 || s_held > 0) Monitor.Wait(s_queue);
                job = s_queue.Dequeue();
            }
            // The main thread may have claimed it meanwhile.
            if (Interlocked.CompareExchange(ref job.State, CutJob.RUNNING, CutJob.QUEUED) != CutJob.QUEUED) continue;
            Run(slicer, job);
            Complete(job);
        }
    }

    /// <summary>Keeps the workers from taking new jobs until the answer is disposed, as a machine too busy to run them would.</summary>
    internal static IDisposable Hold()
    {
        lock (s_queue) s_held++;
        return new Release();
    }

    sealed class Release : IDisposable
    {
        bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            lock (s_queue)
            {
                s_held--;
                Monitor.PulseAll(s_queue);
            }
        }
    }

    /// <summary>
    /// Splits <paramref name="job"/> on the calling thread if nobody has started it yet, and posts it
    /// to its cutter; false when a worker has it (or had it) already.
    /// </summary>
    public static bool TryRunHere(CutJob job)
    {
        if (Interlocked.CompareExchange(ref job.State, CutJob.RUNNING, CutJob.QUEUED) != CutJob.QUEUED) return false;
        Run(t_slicer ??= new MeshSlicer(), job);
        Complete(job);
        return true;
    }

    /// <summary>Waits up to <paramref name="timeout"/> for a job that a worker is splitting; true once it is posted.</summary>
    public static bool WaitFor(CutJob job, TimeSpan timeout)
    {
        long deadline = Environment.TickCount64 + (long)Math.Ceiling(timeout.TotalMilliseconds);
        var spin = new SpinWait();
        while (Volatile.Read(ref job.State) != CutJob.DONE)
        {
            if (Environment.TickCount64 > deadline) return false;
            spin.SpinOnce();
        }
        return true;
    }

    static void Complete(CutJob job)
    {
        // Marks it done too; the cutter may take it up and reuse it from then on.
        job.Cutter.Post(job);
        lock (s_idle)
        {
            if (--s_busy == 0) Monitor.PulseAll(s_idle);
        }
    }

    /// <summary>Blocks until every job handed over has been posted back to its cutter; false if <paramref name="timeout"/> passed first.</summary>
    public static bool WaitUntilIdle(TimeSpan timeout)
    {
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (s_idle)
        {
            while (s_busy > 0)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(s_idle, (int)Math.Min(left, int.MaxValue));
            }
            return true;
        }
    }

    static void Run(MeshSlicer slicer, CutJob job)
    {
        try
        {
            job.Front = MeshBufferPool.Rent();
            job.Back = MeshBufferPool.Rent();
            job.Success = job.Input is not null && slicer.Split(job.Input, job.Plane, job.Front, job.Back);
        }
        catch (Exception e)
        {
            // A split that throws is reported as a failed cut; the worker carries on.
            job.Success = false;
            job.Error = e;
        }
        if (!job.Success)
        {
            MeshBufferPool.Return(job.Front);
            MeshBufferPool.Return(job.Back);
            job.Front = job.Back = null;
        }
    }
}
