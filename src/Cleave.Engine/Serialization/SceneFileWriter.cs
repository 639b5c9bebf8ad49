/*
 * Turns live object trees into indented JSON text in one depth-first walk, from objects to
 * components to field values, and then tidies that text. One Context travels with the walk: it
 * holds the roots, turns referenced objects into paths and remembers which field is being written,
 * so that a failure can name it. Field values are compared with those of a freshly made instance
 * of the same class to decide what to leave out. A value that cannot be written throws, and
 * because Save has the whole text before it opens the file, such a failure leaves an existing file
 * as it was.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Cleave.Engine.Animation;
using Cleave.Engine.Rendering;

namespace Cleave.Engine.Serialization;

/// <summary>
/// Writes object trees as a scene or template file (the format <see cref="SceneFile"/> reads), so
/// that layouts built by code can be saved and then edited by hand. Each object is written whole
/// (a copy of a template is written out, not as a placed template); a component's fields are
/// written where they differ from the component's defaults. References inside the written trees
/// become paths; a template becomes {"asset": name}; any other asset (mesh, material, sprite, …)
/// becomes {"asset": its Name}, which the reader finds only if it is registered under that name.
/// </summary>
public static partial class SceneFileWriter
{
    /// <summary>
    /// Matches an array that holds only numbers and has white space inside its brackets. For a list
    /// of number arrays, such as curve keys, each inner array matches by itself, while the outer
    /// one does not because a bracket follows its opening bracket.
    /// </summary>
    [System.Text.RegularExpressions.GeneratedRegex(@"\[\s+(-?[0-9][0-9.eE+-]*(?:,\s+-?[0-9][0-9.eE+-]*)*)\s+\]")]
    private static partial System.Text.RegularExpressions.Regex NumberArray();

    /// <summary>
    /// Indenting puts each array item on its own line; the pattern above relies on that white space
    /// to find the number arrays.
    /// </summary>
    static readonly JsonWriterOptions Options = new() { Indented = true };

    /// <summary>The file text for <paramref name="roots"/>.</summary>
    /// <exception cref="ArgumentException">A value cannot be written: a reference to an object outside the trees, or to one whose path is shared by an earlier sibling.</exception>
    public static string Write(IReadOnlyList<SceneObject> roots)
    {
        using var stream = new MemoryStream();
        // The writer has its own block because disposing it flushes its buffer; the stream must
        // hold all the JSON before it is turned into text below.
        using (var json = new Utf8JsonWriter(stream, Options))
        {
            var context = new Context(roots);
            json.WriteStartObject();
            json.WriteStartArray("objects");
            foreach (SceneObject root in roots) WriteObject(json, root, context);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        // Arrays of numbers (vectors, colours, keys) on one line each.
        string text = NumberArray().Replace(Encoding.UTF8.GetString(stream.ToArray()),
            m => "[" + string.Join(", ", m.Groups[1].Value.Split(',', StringSplitOptions.TrimEntries)) + "]");
        return text + "\n";
    }

    /// <summary>Writes the file to <paramref name="path"/>.</summary>
    public static void Save(string path, IReadOnlyList<SceneObject> roots) => File.WriteAllText(path, Write(roots));

    sealed class Context(IReadOnlyList<SceneObject> roots)
    {
        public readonly IReadOnlyList<SceneObject> Roots = roots;
        /// <summary>
        /// Set by WriteComponent before each field and put in front of the message by Unwritable.
        /// It stays the same while nested lists and objects of that field are written, so an error
        /// deep inside still names the outer field.
        /// </summary>
        public string Where = "";

        /// <summary>The path of an object of the written trees, or null for an object outside them.</summary>
        public string? PathOf(SceneObject o)
        {
            // Climbs from the object to its root, collecting names leaf first, then reverses them:
            // Hand under Arm under Robot gathers Hand, Arm, Robot and gives "Robot/Arm/Hand".
            var names = new List<string>();
            Transform t = o.Transform;
            for (; t.Parent is not null; t = t.Parent)
            {
                // A path finds children by name, so it can only stand for the first sibling with
                // that name. Throwing here keeps a reference from silently landing on another
                // object.
                if (FirstChild(t.Parent, t.Name) != t) throw Unwritable($"\"{o.Name}\" shares its path with an earlier sibling");
                names.Add(t.Name);
            }
            SceneObject root = t.SceneObject;
            int index = IndexOf(root);
            // Null is not yet an error: WriteReference may still write the target as an asset.
            if (index < 0) return null;
            // The reader takes the first root whose name matches, so a later root with the same
            // name cannot be reached by a path. Only roots before this one matter.
            for (int i = 0; i < index; i++)
                if (Roots[i].Name == root.Name) throw Unwritable($"root \"{root.Name}\" shares its name with an earlier root");
            names.Add(root.Name);
            names.Reverse();
            return string.Join('/', names);
        }

        /// <summary>
        /// Compares by identity, since an object outside the trees may have the same name as a
        /// root.
        /// </summary>
        int IndexOf(SceneObject root)
        {
            for (int i = 0; i < Roots.Count; i++)
                if (ReferenceEquals(Roots[i], root)) return i;
            return -1;
        }

        static Transform? FirstChild(Transform parent, string name)
        {
            foreach (Transform c in parent.Children)
                if (c.Name == name) return c;
            return null;
        }

        public ArgumentException Unwritable(string why) => new($"{Where}: {why}");
    }

    /// <summary>
    /// Writes one object and, through recursion, everything below it. Tag, layer, active state and
    /// placement are left out when they equal what a plain new object has, so an untouched object
    /// comes out as little more than its name.
    /// </summary>
    static void WriteObject(Utf8JsonWriter json, SceneObject o, Context context)
    {
        json.WriteStartObject();
        json.WriteString("name", o.Name);
        if (o.Tag != SceneObject.UNTAGGED) json.WriteString("tag", o.Tag);
        if (o.Layer != 0) json.WriteNumber("layer", o.Layer);
        // This is the object's own switch, not the combined state of its parents, so a child of an
        // inactive parent is not marked inactive itself.
        if (!o.ActiveSelf) json.WriteBoolean("active", false);
        Transform t = o.Transform;
        if (t.LocalPosition != Vector3.Zero) WriteFloats(json, "position", t.LocalPosition.X, t.LocalPosition.Y, t.LocalPosition.Z);
        if (t.LocalRotation != Quaternion.Identity)
        {
            // Rounded to 1e-4 degrees: angles taken back from a rotation carry float noise.
            Vector3 e = t.LocalEulerAngles;
            WriteFloats(json, "rotation", RoundAngle(e.X), RoundAngle(e.Y), RoundAngle(e.Z));
        }
        if (t.LocalScale != Vector3.One) WriteFloats(json, "scale", t.LocalScale.X, t.LocalScale.Y, t.LocalScale.Z);

        // The transform is already written as position, rotation and scale, and the reader reports
        // an error for a component of type "Transform".
        var components = o.Components.Where(static c => c is not Transform && !c.IsDestroyed).ToList();
        if (components.Count > 0)
        {
            json.WriteStartArray("components");
            foreach (Component c in components) WriteComponent(json, c, context);
            json.WriteEndArray();
        }
        if (t.ChildCount > 0)
        {
            json.WriteStartArray("children");
            foreach (Transform child in t.Children) WriteObject(json, child.SceneObject, context);
            json.WriteEndArray();
        }
        json.WriteEndObject();
    }

    static void WriteComponent(Utf8JsonWriter json, Component c, Context context)
    {
        Type type = c.GetType();
        json.WriteStartObject();
        json.WriteString("type", TypeName(type));
        if (c is Behaviour { Enabled: false }) json.WriteBoolean("enabled", false);
        // A fresh instance supplies the values to compare with. When none can be made this is
        // null, and every authored field is written.
        object? defaults = TryCreate(type);
        // The switch that Behaviour declares is already written as "enabled" above. Checking the
        // declaring type as well keeps a field with the same name that a subclass declares.
        var fields = AuthoredFields.Of(type).Where(static p => p.Value.Name != "_enabled" || p.Value.DeclaringType != typeof(Behaviour)).ToList();
        bool opened = false;
        foreach ((string name, FieldInfo field) in fields)
        {
            object? value = field.GetValue(c);
            if (defaults is not null && SameValue(value, field.GetValue(defaults))) continue;
            // The "fields" object is opened at the first differing value, so a component that
            // matches its defaults gets no such key.
            if (!opened)
            {
                json.WriteStartObject("fields");
                opened = true;
            }
            context.Where = $"object \"{c.Name}\", component {type.Name}, field \"{name}\"";
            json.WritePropertyName(name);
            WriteValue(json, value, field.FieldType, context);
        }
        if (opened) json.WriteEndObject();
        json.WriteEndObject();
    }

    // The short name when it finds the class back, else the full name.
    static string TypeName(Type type) =>
        ComponentTypes.Find(type.Name, out _) == type ? type.Name : type.FullName!.Replace('+', '.');

    /// <summary>
    /// Also uses non-public constructors. Null means that there is no parameterless constructor,
    /// that the type is abstract or that the constructor threw; callers then write all fields
    /// instead of failing.
    /// </summary>
    static object? TryCreate(Type type)
    {
        try { return Activator.CreateInstance(type, nonPublic: true); }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException) { return null; }
    }

    /// <summary>
    /// Compares by content where the file would hold content, and by identity otherwise. A plain
    /// reference comparison would see a difference in every list or curve, because the default
    /// instance builds its own.
    /// </summary>
    static bool SameValue(object? a, object? b)
    {
        if (a is null || b is null) return a is null && b is null;
        if (a is string || a.GetType().IsValueType) return a.Equals(b);
        if (a is Curve ca && b is Curve cb)
            return ca.PreWrap == cb.PreWrap && ca.PostWrap == cb.PostWrap && ca.Keys.SequenceEqual(cb.Keys);
        // Same length and equal items in the same order: [1, 2] equals another [1, 2] but not [2,
        // 1].
        if (a is IList la && b is IList lb)
        {
            if (la.Count != lb.Count) return false;
            for (int i = 0; i < la.Count; i++)
                if (!SameValue(la[i], lb[i])) return false;
            return true;
        }
        Type t = a.GetType();
        // Both must be of exactly the same class; then the authored fields decide, each compared
        // by these same rules.
        if (t == b.GetType() && t.IsDefined(typeof(SerializableAttribute), false))
        {
            foreach (FieldInfo f in AuthoredFields.Of(t).Values)
                if (!SameValue(f.GetValue(a), f.GetValue(b))) return false;
            return true;
        }
        return ReferenceEquals(a, b);
    }

    /// <summary>
    /// Picks the JSON form from the runtime type of the value. The order of the tests matters:
    /// Transform comes before Component, which it derives from, and dictionaries and lists come
    /// before the general object form further down.
    /// </summary>
    static void WriteValue(Utf8JsonWriter json, object? value, Type declared, Context context)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); return;
            case string s: json.WriteStringValue(s); return;
            case bool b: json.WriteBooleanValue(b); return;
            case Enum e: json.WriteStringValue(e.ToString()); return;
            case float f: json.WriteNumberValue(f); return;
            case double d: json.WriteNumberValue(d); return;
            case decimal m: json.WriteNumberValue(m); return;
            case Vector2 v: WriteFloats(json, null, v.X, v.Y); return;
            case Vector3 v: WriteFloats(json, null, v.X, v.Y, v.Z); return;
            case Vector4 v: WriteFloats(json, null, v.X, v.Y, v.Z, v.W); return;
            case Quaternion q: WriteFloats(json, null, q.X, q.Y, q.Z, q.W); return;
            case Color c: WriteFloats(json, null, c.R, c.G, c.B, c.A); return;
            case Keyframe k: WriteFloats(json, null, k.Time, k.Value, k.InTangent, k.OutTangent); return;
            case Curve curve: WriteCurve(json, curve); return;
            case SceneObject o: WriteReference(json, o, null, context); return;
            case Transform t: WriteReference(json, t.SceneObject, null, context); return;
            case Component c: WriteReference(json, c.SceneObject, c, context); return;
        }
        Type type = value.GetType();
        // The remaining number types, such as int, byte and long, fit a decimal exactly. Float and
        // double were handled above, as their range is far wider than a decimal's.
        if (type.IsPrimitive)
        {
            json.WriteNumberValue(Convert.ToDecimal(value, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        // Keys must be strings, because they become JSON member names; a key of another type fails
        // the cast.
        if (value is IDictionary map)
        {
            json.WriteStartObject();
            foreach (DictionaryEntry entry in map)
            {
                json.WritePropertyName((string)entry.Key);
                WriteValue(json, entry.Value, typeof(object), context);
            }
            json.WriteEndObject();
            return;
        }
        if (value is IList list)
        {
            json.WriteStartArray();
            foreach (object? item in list) WriteValue(json, item, typeof(object), context);
            json.WriteEndArray();
            return;
        }
        // Structs and serializable classes are written in place, with only the fields that differ
        // from a new instance; one with no differences becomes {}.
        if (type.IsValueType || type.IsDefined(typeof(SerializableAttribute), false))
        {
            object? defaults = TryCreate(type);
            json.WriteStartObject();
            foreach ((string name, FieldInfo f) in AuthoredFields.Of(type))
            {
                object? v = f.GetValue(value);
                if (defaults is not null && SameValue(v, f.GetValue(defaults))) continue;
                json.WritePropertyName(name);
                WriteValue(json, v, f.FieldType, context);
            }
            json.WriteEndObject();
            return;
        }
        // Whatever is left counts as an asset and is written by its public Name property alone, so
        // a missing or empty name leaves nothing to write and throws.
        string? assetName = type.GetProperty("Name", BindingFlags.Instance | BindingFlags.Public)?.GetValue(value) as string;
        if (string.IsNullOrEmpty(assetName)) throw context.Unwritable($"a {type.Name} without a name cannot be written as an asset");
        json.WriteStartObject();
        json.WriteString("asset", assetName);
        json.WriteEndObject();
    }

    /// <summary>
    /// The path is tried first, so a template that is itself among the written trees becomes a
    /// "ref". Outside them, only the root of a template can be named as an asset; a child of one,
    /// or an ordinary object, throws.
    /// </summary>
    static void WriteReference(Utf8JsonWriter json, SceneObject target, Component? component, Context context)
    {
        json.WriteStartObject();
        string? path = context.PathOf(target);
        if (path is not null) json.WriteString("ref", path);
        else if (target.IsTemplate && target.Transform.Parent is null) json.WriteString("asset", target.Name);
        else throw context.Unwritable($"\"{target.Name}\" is outside the written objects");
        if (component is not null && component is not Transform)
        {
            Type type = component.GetType();
            json.WriteString("component", TypeName(type));
            // Counts the live components before this one that are of its class or a subclass. With
            // three of the same class on the object, the third gets index 2, while the first gets
            // no "index" key.
            int index = 0;
            foreach (Component c in target.Components)
            {
                if (ReferenceEquals(c, component)) break;
                if (type.IsInstanceOfType(c) && !c.IsDestroyed) index++;
            }
            if (index > 0) json.WriteNumber("index", index);
        }
        json.WriteEndObject();
    }

    static void WriteCurve(Utf8JsonWriter json, Curve curve)
    {
        // A curve that clamps at both ends is a bare array of keys, such as [[0, 0, 1, 1], [1, 1,
        // 1, 1]]. Any other wrap needs an object with "keys", plus "preWrap" or "postWrap" for
        // each end that does not clamp.
        bool wraps = curve.PreWrap != CurveWrap.Clamp || curve.PostWrap != CurveWrap.Clamp;
        if (wraps)
        {
            json.WriteStartObject();
            json.WritePropertyName("keys");
        }
        json.WriteStartArray();
        foreach (Keyframe k in curve.Keys) WriteFloats(json, null, k.Time, k.Value, k.InTangent, k.OutTangent);
        json.WriteEndArray();
        if (!wraps) return;
        if (curve.PreWrap != CurveWrap.Clamp) json.WriteString("preWrap", curve.PreWrap.ToString());
        if (curve.PostWrap != CurveWrap.Clamp) json.WriteString("postWrap", curve.PostWrap.ToString());
        json.WriteEndObject();
    }

    /// <summary>
    /// For example, 89.99999 becomes 90 and 12.34567 becomes 12.3457.
    /// </summary>
    static float RoundAngle(float degrees) => (float)Math.Round(degrees, 4);

    /// <summary>
    /// A null name is for places where a bare value belongs: inside an array, or after the property
    /// name has been written. The JSON writer throws on NaN and infinity, which JSON numbers cannot
    /// express.
    /// </summary>
    static void WriteFloats(Utf8JsonWriter json, string? name, params float[] values)
    {
        if (name is null) json.WriteStartArray();
        else json.WriteStartArray(name);
        foreach (float v in values) json.WriteNumberValue(v);
        json.WriteEndArray();
    }
}
