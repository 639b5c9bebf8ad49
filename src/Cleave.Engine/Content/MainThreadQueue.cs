using System.Collections.Concurrent;

namespace Cleave.Engine.Content;

/// <summary>
/// Hands work finished on other threads (file reads) back to the main thread: actions posted
/// from any thread run at the end of the world's next frame, in posting order.
/// </summary>
public sealed class MainThreadQueue : IFrameEndSystem
{
    readonly ConcurrentQueue<Action> _queue = new();

    MainThreadQueue() { }

    public static MainThreadQueue Of(GameWorld world) => world.GetOrAddSystem(_ => new MainThreadQueue());

    /// <summary>
    /// Whether content file reads run on the thread pool (a host with a window may switch it on);
    /// off, they run on the main thread and complete at the frame's end, frame-exact.
    /// </summary>
    public static bool UseBackgroundThreads { get; set; }

    /// <summary>Queues <paramref name="action"/> for the main thread; safe from any thread.</summary>
    public void Post(Action action) => _queue.Enqueue(action);

    /// <summary>Actions waiting to run.</summary>
    public int Pending => _queue.Count;

    void IFrameEndSystem.OnFrameEnd()
    {
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out Action? a); i++) a();
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the thread pool and completes <paramref name="operation"/>
    /// on the main thread with <paramref name="finish"/> applied to its result (or with the
    /// error the work raised).
    /// </summary>
    /// <remarks>
    /// Unless <see cref="UseBackgroundThreads"/> is set, the work runs at once on the calling
    /// thread and the operation completes at the end of the frame: the same frames for the same
    /// run, which headless runs and tests rely on.
    /// </remarks>
    public static void RunInBackground<TIn, TOut>(AsyncOperation<TOut> operation, Func<TIn> work, Func<TIn, TOut?> finish, Func<Exception, string> describe)
    {
        MainThreadQueue queue = Of(GameWorld.Current);
        GameWorld world = GameWorld.Current;
        if (!UseBackgroundThreads)
        {
            TIn? value = default;
            Exception? failure = null;
            try { value = work(); }
            catch (Exception e) { failure = e; }
            queue.Post(() =>
            {
                if (failure is not null) { operation.Complete(default, describe(failure)); return; }
                try { operation.Complete(finish(value!)); }
                catch (Exception e) { operation.Complete(default, describe(e)); }
            });
            return;
        }
        Task.Run(() =>
        {
            TIn? value = default;
            Exception? failure = null;
            try { value = work(); }
            catch (Exception e) { failure = e; }
            queue.Post(() =>
            {
                if (world.IsDisposed) return;
                if (failure is not null) { operation.Complete(default, describe(failure)); return; }
                try { operation.Complete(finish(value!)); }
                catch (Exception e) { operation.Complete(default, describe(e)); }
            });
        });
    }
}
