namespace Cleave.Slicer;

/// <summary>
/// One piece of cutting work and, once a worker is done with it, its result. Everything the
/// worker reads was captured on the main thread; everything it writes is read back there only
/// after the job has been posted under the cutter's lock.
/// </summary>
internal sealed class CutJob
{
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
    }
}

/// <summary>
/// The pool of background threads that split meshes: one per processor core, named
/// "Cutting thread" and an index, started on first use, never keeping the process alive.
/// </summary>
internal static class CuttingWorkers
{
    static readonly Queue<CutJob> s_queue = new();
    static readonly List<Thread> s_threads = new();
    // Jobs handed over and not yet posted back to their cutter (queued or being split), under
    // s_idle's lock, which those who wait for the workers to be idle wait on.
    static readonly object s_idle = new();
    static int s_busy;

    /// <summary>The worker threads (started on the first job).</summary>
    public static IReadOnlyList<Thread> Threads
    {
        get { lock (s_queue) return s_threads.ToArray(); }
    }

    public static void Enqueue(CutJob job)
    {
        lock (s_idle) s_busy++;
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
                while (s_queue.Count == 0) Monitor.Wait(s_queue);
                job = s_queue.Dequeue();
            }
            Run(slicer, job);
            job.Cutter.Post(job);
            lock (s_idle)
            {
                if (--s_busy == 0) Monitor.PulseAll(s_idle);
            }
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
