using System.Runtime.CompilerServices;

namespace Cleave.Slicer;

/// <summary>
/// An open-addressing hash map from 64-bit keys to ints, for the slicer's scratch work. Clearing is
/// O(1) (a generation stamp per slot), and the table only grows, so a map reused slice after slice
/// allocates nothing once it has reached its working size.
/// </summary>
internal sealed class LongIntMap
{
    long[] _keys;
    int[] _values;
    int[] _stamps;
    int _stamp = 1;
    int _mask;
    int _count;

    public LongIntMap(int capacity = 64)
    {
        int size = 16;
        while (size < capacity * 2) size <<= 1;
        _keys = new long[size];
        _values = new int[size];
        _stamps = new int[size];
        _mask = size - 1;
    }

    public int Count => _count;

    public void Clear()
    {
        _count = 0;
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_stamps);
            _stamp = 1;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Hash(long key)
    {
        ulong h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 32) ^ (int)h;
    }

    /// <summary>The value stored under <paramref name="key"/>, or false.</summary>
    public bool TryGetValue(long key, out int value)
    {
        int i = Hash(key) & _mask;
        while (_stamps[i] == _stamp)
        {
            if (_keys[i] == key) { value = _values[i]; return true; }
            i = (i + 1) & _mask;
        }
        value = 0;
        return false;
    }

    /// <summary>
    /// The slot of <paramref name="key"/>: the stored value when present (<paramref name="found"/> true),
    /// otherwise the key is added with <paramref name="valueIfNew"/>.
    /// </summary>
    public int GetOrAdd(long key, int valueIfNew, out bool found)
    {
        if (_count * 2 >= _keys.Length) Grow();
        int i = Hash(key) & _mask;
        while (_stamps[i] == _stamp)
        {
            if (_keys[i] == key) { found = true; return _values[i]; }
            i = (i + 1) & _mask;
        }
        _stamps[i] = _stamp;
        _keys[i] = key;
        _values[i] = valueIfNew;
        _count++;
        found = false;
        return valueIfNew;
    }

    /// <summary>The value slot of <paramref name="key"/>, added (holding <paramref name="valueIfNew"/>) when missing.</summary>
    public ref int GetOrAddRef(long key, int valueIfNew, out bool found)
    {
        if (_count * 2 >= _keys.Length) Grow();
        int i = Hash(key) & _mask;
        while (_stamps[i] == _stamp)
        {
            if (_keys[i] == key) { found = true; return ref _values[i]; }
            i = (i + 1) & _mask;
        }
        _stamps[i] = _stamp;
        _keys[i] = key;
        _values[i] = valueIfNew;
        _count++;
        found = false;
        return ref _values[i];
    }

    /// <summary>Sets the value of a key that is present.</summary>
    public void Set(long key, int value)
    {
        int i = Hash(key) & _mask;
        while (_stamps[i] == _stamp)
        {
            if (_keys[i] == key) { _values[i] = value; return; }
            i = (i + 1) & _mask;
        }
        throw new KeyNotFoundException();
    }

    void Grow()
    {
        long[] keys = _keys;
        int[] values = _values, stamps = _stamps;
        int stamp = _stamp;
        int size = keys.Length * 2;
        _keys = new long[size];
        _values = new int[size];
        _stamps = new int[size];
        _mask = size - 1;
        _stamp = 1;
        for (int j = 0; j < keys.Length; j++)
        {
            if (stamps[j] != stamp) continue;
            int i = Hash(keys[j]) & _mask;
            while (_stamps[i] == _stamp) i = (i + 1) & _mask;
            _stamps[i] = _stamp;
            _keys[i] = keys[j];
            _values[i] = values[j];
        }
    }
}
