using System.Collections.Concurrent;
using System.Reflection;

namespace Cleave.Engine.Serialization;

/// <summary>
/// The fields a file may set on a component or a record: the same authored fields the
/// instantiation copies (public fields, [SerializeField] fields, public auto-properties — these by
/// the property's name), keyed by the name a file uses.
/// </summary>
internal static class AuthoredFields
{
    static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, FieldInfo>> Cache = new();

    public static IReadOnlyDictionary<string, FieldInfo> Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (FieldInfo f in Cloner.FieldsOf(t))
            map.TryAdd(FileName(f), f); // the most derived class's field wins a shared name
        return map;
    });

    /// <summary>The name a file gives a field: its own, or its property's for a backing field.</summary>
    public static string FileName(FieldInfo f)
    {
        if (!f.Name.StartsWith('<')) return f.Name;
        int end = f.Name.IndexOf('>');
        return end > 1 ? f.Name[1..end] : f.Name;
    }
}
