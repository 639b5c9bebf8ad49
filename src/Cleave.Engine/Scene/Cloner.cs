using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Cleave.Engine;

/// <summary>
/// Deep copy of an object tree for instantiation. A component's authored state is copied: its
/// public fields and the fields marked <see cref="SerializeFieldAttribute"/>, except those marked
/// <see cref="NonSerializedAttribute"/>, delegates and events (the backing fields of public
/// auto-properties count as public fields); other fields keep the values the
/// constructor gives. Values are copied by these rules:
/// <list type="bullet">
/// <item>a reference to an object or component of the original tree becomes the matching one in
/// the copy; a reference outside the tree stays as it is;</item>
/// <item>arrays and lists are copied element by element with the same rules;</item>
/// <item>instances of classes marked <see cref="SerializableAttribute"/> are copied field by field;</item>
/// <item>anything else (meshes, materials, clips, strings, values) is shared or copied as a value.</item>
/// </list>
/// </summary>
internal static class Cloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    public static SceneObject Clone(SceneObject original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject copy = CopyTree(original, null, map);
        foreach (KeyValuePair<object, object> pair in map)
            if (pair.Key is Component source && source is not Transform)
                CopyFields(source, pair.Value, source.GetType(), map);
        return copy;
    }

    static SceneObject CopyTree(SceneObject o, Transform? parent, Dictionary<object, object> map)
    {
        var copy = SceneObject.CreateTemplate(o.Name);
        copy.Tag = o.Tag;
        copy.Layer = o.Layer;
        copy.Transform.SetLocalPositionAndRotation(o.Transform.LocalPosition, o.Transform.LocalRotation);
        copy.Transform.LocalScale = o.Transform.LocalScale;
        map[o] = copy;
        map[o.Transform] = copy.Transform;
        foreach (Component c in o.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var made = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.AddExisting(made, runCallbacks: false);
            map[c] = made;
        }
        if (parent is not null) copy.Transform.SetParent(parent, worldPositionStays: false);
        foreach (Transform child in o.Transform.Children)
            CopyTree(child.SceneObject, copy.Transform, map);
        if (!o.ActiveSelf) copy.SetActive(false);
        return copy;
    }

    static void CopyFields(object source, object target, Type type, Dictionary<object, object> map)
    {
        foreach (FieldInfo f in FieldsOf(type))
            f.SetValue(target, CopyValue(f.GetValue(source), map));
    }

    static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                return map.TryGetValue(value, out object? mapped) ? mapped : value;
            case string:
                return value;
            case Array array:
            {
                var result = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) result.SetValue(CopyValue(array.GetValue(i), map), i);
                return result;
            }
        }
        Type t = value.GetType();
        if (t.IsValueType) return value;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var result = (IList)Activator.CreateInstance(t, source.Count)!;
            foreach (object? item in source) result.Add(CopyValue(item, map));
            return result;
        }
        if (t.IsDefined(typeof(SerializableAttribute), inherit: false) && !typeof(Delegate).IsAssignableFrom(t))
        {
            object result = Activator.CreateInstance(t, nonPublic: true)!;
            CopyFields(value, result, t, map);
            return result;
        }
        return value;
    }

    /// <summary>The authored fields of a class and its bases, down to (and including) <see cref="Behaviour"/>.</summary>
    internal static FieldInfo[] FieldsOf(Type type) => Fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (Type? k = t; k is not null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
        {
            foreach (FieldInfo f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute)) || f.IsLiteral) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute)) || IsPublicAutoProperty(k, f)) list.Add(f);
            }
        }
        return list.ToArray();
    });

    // The compiler names an auto-property's backing field "<Name>k__BackingField".
    static bool IsPublicAutoProperty(Type declaring, FieldInfo f)
    {
        if (!f.Name.StartsWith('<')) return false;
        int end = f.Name.IndexOf(">k__BackingField", StringComparison.Ordinal);
        if (end < 0) return false;
        PropertyInfo? p = declaring.GetProperty(f.Name[1..end], BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        return p is not null && p.GetMethod is { IsPublic: true };
    }
}
