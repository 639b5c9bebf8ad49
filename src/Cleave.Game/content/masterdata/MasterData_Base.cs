namespace Vetra;

/// <summary>
/// Base of a master-data table: one array field of records, read once at start-up and only read
/// afterwards. <see cref="Append"/> merges another table of the same class into this one.
/// </summary>
[Serializable]
public abstract class MasterData_Base
{
    /// <summary>Merges the records of <paramref name="data"/> when it is a table of the same class.</summary>
    public virtual void Append(MasterData_Base data) { }

    /// <summary>Number of records.</summary>
    public abstract int Count { get; }

    /// <summary>The name of the table's array field (also its member in the file).</summary>
    internal abstract string ArrayName { get; }
}

/// <summary>The record-array operations every table shares.</summary>
static class MasterDataArray
{
    /// <summary>
    /// Incoming records whose key equals an existing record's key replace it in place (the first
    /// existing record of that key; of several incoming ones with that key the last); the others
    /// follow the existing records in their incoming order, each of them kept, also when several
    /// share a key. Only the records that existed before are matched, never the ones appended.
    /// </summary>
    public static T[] Append<T>(T[]? current, T[]? incoming, Func<T, int> key) where T : class
    {
        var list = new List<T>(current ?? Array.Empty<T>());
        var existing = new Dictionary<int, int>(list.Count);
        for (int i = 0; i < list.Count; i++) existing.TryAdd(key(list[i]), i);
        foreach (T record in incoming ?? Array.Empty<T>())
        {
            if (existing.TryGetValue(key(record), out int at)) list[at] = record;
            else list.Add(record);
        }
        return list.ToArray();
    }

    public static T? Find<T>(T[]? records, int value, Func<T, int> key) where T : class
    {
        if (records is null) return null;
        foreach (T r in records)
            if (key(r) == value) return r;
        return null;
    }

    /// <summary>Drops every record with the key; false (and no change) when none has it.</summary>
    public static bool Remove<T>(ref T[] records, int value, Func<T, int> key) where T : class
    {
        if (records is null || Array.FindIndex(records, r => key(r) == value) < 0) return false;
        records = Array.FindAll(records, r => key(r) != value);
        return true;
    }
}
