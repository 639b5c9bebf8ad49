/// <summary>
/// The registry of everything slow motion acts on, kept in registration order. Stage objects,
/// slowed particles and the main camera register themselves when they are created and leave when
/// they are destroyed.
/// </summary>
public sealed class SlowObjectsHolder : SingletonComponent<SlowObjectsHolder>
{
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
