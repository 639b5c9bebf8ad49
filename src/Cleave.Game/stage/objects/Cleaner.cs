using Cleave.Engine;

/// <summary>
/// The set-up and tear-down registry of stage objects: each registered object keeps a set-up
/// record (where it is put); owners set objects up one by one, and at the end of a stage every
/// registered object is torn down.
/// </summary>
public sealed class Cleaner : SingletonComponent<Cleaner>
{
    /// <summary>What an object is given at set-up.</summary>
    [Serializable]
    public sealed class SetUpInfo
    {
        /// <summary>The place the object is put at set-up, or none.</summary>
        public Transform? point;

        public SetUpInfo() { }

        public SetUpInfo(Transform? point) => this.point = point;
    }

    readonly Dictionary<ICleanable, SetUpInfo?> _cleanable_dict = new();
    // Reused by AllTearDown: tear-downs may unregister objects (or register new ones) while the walk runs.
    readonly List<ICleanable> _tear_down_buffer = new();

    /// <summary>Number of registered objects.</summary>
    public int Count => _cleanable_dict.Count;

    /// <summary>Whether the object is registered.</summary>
    public bool IsRegistered(ICleanable cleanable) => cleanable is not null && _cleanable_dict.ContainsKey(cleanable);

    /// <summary>The stored set-up record of a registered object (null when absent or stored as null).</summary>
    public SetUpInfo? GetInfo(ICleanable cleanable) =>
        cleanable is not null && _cleanable_dict.TryGetValue(cleanable, out SetUpInfo? info) ? info : null;

    /// <summary>Adds the pair, or replaces the stored record of an object already present.</summary>
    public void Register(ICleanable cleanable, SetUpInfo? info)
    {
        if (cleanable is null) return;
        _cleanable_dict[cleanable] = info;
    }

    /// <summary>Removes the object's entry.</summary>
    public void UnRegister(ICleanable cleanable)
    {
        if (cleanable is null) return;
        _cleanable_dict.Remove(cleanable);
    }

    /// <summary>Registers the object (with no record) when absent, then sets it up with its stored record.</summary>
    public void SetUp(ICleanable cleanable)
    {
        if (cleanable is null) return;
        if (!_cleanable_dict.TryGetValue(cleanable, out SetUpInfo? info))
        {
            info = null;
            _cleanable_dict.Add(cleanable, null);
        }
        // The object gets a reference to its stored record. It is passed through a local because the
        // set-up may register others, which may move the map's storage; a record the object puts in
        // its place is stored afterwards, unless someone registered the object anew meanwhile.
        SetUpInfo? stored = info;
        cleanable.SetUp(ref info);
        if (!ReferenceEquals(info, stored)
            && _cleanable_dict.TryGetValue(cleanable, out SetUpInfo? now) && ReferenceEquals(now, stored))
            _cleanable_dict[cleanable] = info;
    }

    /// <summary>Tears the object down, whether it is registered or not.</summary>
    public void TearDown(ICleanable cleanable) => cleanable?.TearDown();

    /// <summary>Tears down every registered object, in the map's order.</summary>
    public void AllTearDown()
    {
        _tear_down_buffer.Clear();
        foreach (ICleanable cleanable in _cleanable_dict.Keys) _tear_down_buffer.Add(cleanable);
        for (int i = 0; i < _tear_down_buffer.Count; i++)
        {
            ICleanable cleanable = _tear_down_buffer[i];
            // One torn down earlier in this walk may have unregistered (destroyed) another.
            if (_cleanable_dict.ContainsKey(cleanable)) cleanable.TearDown();
        }
        _tear_down_buffer.Clear();
    }
}
