namespace Cleave.Engine;

// The frame loop.
public sealed partial class GameWorld
{
    readonly List<(object Target, double At)> _destroyQueue = new();
    List<object>? _destroyDue = new();   // reused between frames; null while a run is using it
    List<Action> _endOfFrame = new();
    List<Action> _endOfFrameRunning = new();

    /// <summary>
    /// Runs one frame of <paramref name="realDeltaTime"/> real seconds. The order within a frame:
    /// <list type="number">
    /// <item>input: the pointer sample the host fed since the last frame becomes the frame's state;</item>
    /// <item>the clocks advance (the scaled one by the time scale, at most <see cref="TimeState.MAX_DELTA_TIME"/>);</item>
    /// <item>pending <c>Start</c> callbacks;</item>
    /// <item>zero or more physics steps while the fixed clock is behind the scaled clock, each: pending
    /// <c>Start</c>s, <c>FixedUpdate</c> of the behaviours, then every <see cref="IFixedStepSystem"/>
    /// (the physics world steps and raises the trigger and collision callbacks);</item>
    /// <item>pending <c>Start</c>s, every <see cref="IPreUpdateSystem"/> (the interface's pointer
    /// events), then <c>Update</c> of the behaviours;</item>
    /// <item><c>LateUpdate</c> of the behaviours;</item>
    /// <item>end-of-frame work queued during the frame (scene loads, completed operations);</item>
    /// <item>deferred destruction of the objects and components whose time has come;</item>
    /// <item>every <see cref="IFrameEndSystem"/>; the frame counter grows.</item>
    /// </list>
    /// The host draws after <see cref="Step"/> returns.
    /// </summary>
    public void Step(float realDeltaTime)
    {
        if (IsDisposed) throw new ObjectDisposedException(nameof(GameWorld));
        GameWorld? previous = _current;
        _current = this;
        try
        {
            Input.BeginFrame();
            Time.Advance(realDeltaTime);
            RunPendingStarts();

            while (Time.FixedStepDue)
            {
                Time.AdvanceFixed();
                Time.InFixedStep = true;
                try
                {
                    RunPendingStarts();
                    _fixedUpdate.Run(CallbackKind.FixedUpdate, this);
                    float dt = Time.FixedDeltaTime;
                    // By index: contact callbacks raised inside a step may add systems.
                    for (int i = 0; i < _systems.Count; i++)
                        if (_systems[i] is IFixedStepSystem fixedSystem) fixedSystem.FixedStep(dt);
                }
                finally
                {
                    Time.InFixedStep = false;
                }
            }

            RunPendingStarts();
            // By index: the pointer handlers it calls may add systems.
            for (int i = 0; i < _systems.Count; i++)
                if (_systems[i] is IPreUpdateSystem preUpdate) preUpdate.PreUpdate();
            _update.Run(CallbackKind.Update, this);
            _lateUpdate.Run(CallbackKind.LateUpdate, this);
            RunEndOfFrame();
            RunDeferredDestruction();
            // By index: work finished here (a decoded template asking for the asset registry) may add systems.
            for (int i = 0; i < _systems.Count; i++)
                if (_systems[i] is IFrameEndSystem endSystem) endSystem.OnFrameEnd();
            Time.FrameCount++;
        }
        finally
        {
            if (previous is { IsDisposed: false } && previous != this) _current = previous;
        }
    }

    /// <summary>Queues work for the end of the current frame (after the after-every-frame callbacks).</summary>
    public void AtEndOfFrame(Action action) => _endOfFrame.Add(action);

    void RunEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        (_endOfFrame, _endOfFrameRunning) = (_endOfFrameRunning, _endOfFrame);
        foreach (Action a in _endOfFrameRunning) a();
        _endOfFrameRunning.Clear();
    }

    internal void QueueDestroy(object target, float delay) =>
        _destroyQueue.Add((target, Time.ElapsedPrecise + MathF.Max(0f, delay)));

    void RunDeferredDestruction()
    {
        if (_destroyQueue.Count == 0) return;
        double now = Time.ElapsedPrecise;
        // Taken in queue order; destruction callbacks may queue more, which wait for the next frame.
        int count = _destroyQueue.Count;
        // Most frames only wait (objects with a lifetime): nothing to take, nothing allocated.
        int first = 0;
        while (first < count && _destroyQueue[first].At > now) first++;
        if (first == count) return;
        List<object> due = _destroyDue ?? new List<object>();
        _destroyDue = null;
        try
        {
            for (int i = first; i < count; i++)
                if (_destroyQueue[i].At <= now) due.Add(_destroyQueue[i].Target);
            int w = first;
            for (int i = first; i < _destroyQueue.Count; i++)
            {
                if (i < count && _destroyQueue[i].At <= now) continue;
                _destroyQueue[w++] = _destroyQueue[i];
            }
            _destroyQueue.RemoveRange(w, _destroyQueue.Count - w);
            foreach (object target in due)
            {
                if (target is SceneObject o) SceneObject.DestroyImmediate(o);
                else if (target is Component c) SceneObject.DestroyImmediate(c);
            }
        }
        finally
        {
            due.Clear();
            _destroyDue = due;
        }
    }
}
