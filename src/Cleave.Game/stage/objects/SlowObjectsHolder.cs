using System.Collections;

/// <summary>
/// The registry of everything slow motion acts on, kept in registration order, and the world's
/// slow-motion state: the global factor, the current mode and the running ramp of the factor
/// (the static properties of <see cref="StageObjectBase"/> forward here). Stage objects, slowed
/// particles and the main camera register themselves when they are created and leave when they
/// are destroyed.
/// </summary>
public sealed class SlowObjectsHolder : SingletonComponent<SlowObjectsHolder>
{
    /// <summary>Global factor on top of every object's own; 0 freezes the stage, values are used clamped to 0..1.</summary>
    public float wholeSlowScale = 1f;

    /// <summary>The current slow mode; the swipe and the slasher read it to decide whether cutting is allowed.</summary>
    public eSlowMode slowMode = eSlowMode.None;

    /// <summary>The slow mode the last object set-up reset; kept for the modes' history, not otherwise read.</summary>
    public eSlowMode prevSlowMode = eSlowMode.None;

    IEnumerator? _lerp_slow_co;

    /// <summary>Whether a <see cref="wholeSlowScale"/> ramp is running.</summary>
    public bool IsLerpingAllSlow => Co.IsRun(_lerp_slow_co);

    /// <summary>
    /// Ends the running ramp, if any, and starts one in the frame queue that moves
    /// <see cref="wholeSlowScale"/> from its current value to <paramref name="slow_scale"/> over
    /// <paramref name="duration"/> seconds of game time (0 sets it at once).
    /// </summary>
    public void AllSlow(float slow_scale, float duration)
    {
        Co.End(ref _lerp_slow_co);
        _lerp_slow_co = Co.Run(_LerpAllSlow(slow_scale, duration));
    }

    IEnumerator _LerpAllSlow(float slow_scale, float duration)
    {
        float begin = wholeSlowScale;
        float t = 0f;
        while (t < duration)
        {
            wholeSlowScale = begin + (slow_scale - begin) * t / duration;
            yield return null;
            t += Cleave.Engine.Time.DeltaTime;
        }
        wholeSlowScale = slow_scale;
    }

    /// <summary>The registered objects, in registration order.</summary>
    public List<ISlowable> SlowObjectList { get; set; } = new();

    /// <summary>Appends the object (no duplicate check).</summary>
    public void Register(ISlowable slowable) => SlowObjectList.Add(slowable);

    /// <summary>Removes the first occurrence of the object.</summary>
    public void UnRegister(ISlowable slowable) => SlowObjectList.Remove(slowable);

    /// <summary>Calls <see cref="ISlowable.Slow"/> on every registered object, in registration order.</summary>
    public void SlowAll(eSlowMode mode)
    {
        // By index: a callee that unregisters itself must not break the walk, and nothing is allocated.
        List<ISlowable> list = SlowObjectList;
        for (int i = 0; i < list.Count; i++) list[i].Slow(mode);
    }

    /// <summary>Calls <see cref="ISlowable.ReleaseSlow"/> on every registered object, in registration order.</summary>
    public void ReleaseSlowAll()
    {
        List<ISlowable> list = SlowObjectList;
        for (int i = 0; i < list.Count; i++) list[i].ReleaseSlow();
    }
}
