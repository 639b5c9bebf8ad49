/*
 * Turns a JSON value into an object that can be stored in a field of a given type. TryConvert
 * picks the converter by the field's type, and the converters for arrays, lists, dictionaries and
 * records call it again for their items, so nesting follows the JSON. Mistakes are not thrown:
 * they go through Error into a list shared with the rest of the reader, with a ValueContext saying
 * where the value sits, and the method answers false. Containers and records carry on after a bad
 * item, so one pass reports the mistakes of its neighbours too. References are looked up in the
 * file's objects or the asset registry at the moment they are read.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Cleave.Engine.Animation;
using Cleave.Engine.Rendering;

namespace Cleave.Engine.Serialization;

// Field values: from a JSON value to a value of the field's type.
internal sealed partial class SceneFileReader
{
    /// <summary>Where a value sits, for messages: the object's path, the component and the field (with indices and record fields, "list[2].name").</summary>
    readonly record struct ValueContext(string ObjectPath, string? Component, string Field)
    {
        /// <summary>
        /// Answers a changed copy, so a loop can derive the place of each item from the same parent
        /// context.
        /// </summary>
        public ValueContext Index(int i) => this with { Field = $"{Field}[{i}]" };
        /// <summary>
        /// An empty Field adds no leading dot: "" and "name" give "name", while "list[2]" and
        /// "name" give "list[2].name".
        /// </summary>
        public ValueContext Member(string name) => this with { Field = Field.Length == 0 ? name : $"{Field}.{name}" };
    }

    /// <summary>
    /// Records the mistake, clears the out value and answers false, so a converter can report and
    /// leave in one return statement.
    /// </summary>
    bool Fail(ValueContext at, string problem, out object? value)
    {
        Error(at.ObjectPath, at.Component, at.Field, problem);
        value = null;
        return false;
    }

    /// <summary>
    /// False means that at least one mistake has already been recorded, so callers pass the failure
    /// on without a message of their own. True may come with a null value, which is then what the
    /// field gets. The tests run from special to general, and their order matters: a type caught
    /// too late would be read as a record or looked up as an asset.
    /// </summary>
    bool TryConvert(JsonElement e, Type type, ValueContext at, out object? value)
    {
        // A nullable type accepts null here and is otherwise read as its underlying type: for
        // int?, null gives null and 5 is converted as an int.
        Type? nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            if (e.ValueKind == JsonValueKind.Null) { value = null; return true; }
            type = nullable;
        }
        // Null is valid for any reference type, whatever converter it would have had, so the
        // converters below meet null only as an item they read themselves. Value types have no
        // null and report it.
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType) return Fail(at, $"expected {Expected(type)}, got null", out value);
            value = null;
            return true;
        }

        if (type == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.String) { value = e.GetString(); return true; }
            return Fail(at, $"expected a string, got {Show(e)}", out value);
        }
        if (type == typeof(bool))
        {
            if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) { value = e.GetBoolean(); return true; }
            return Fail(at, $"expected true or false, got {Show(e)}", out value);
        }
        if (type.IsEnum) return TryEnum(e, type, at, out value);
        if (type.IsPrimitive || type == typeof(decimal)) return TryNumber(e, type, at, out value);
        // These structs have compact array forms of their own. They must come before the value
        // type test below, which would expect an object with named fields.
        if (type == typeof(Vector2)) return TryVectorValue(e, 2, at, v => new Vector2(v[0], v[1]), out value);
        if (type == typeof(Vector3)) return TryVectorValue(e, 3, at, v => new Vector3(v[0], v[1], v[2]), out value);
        if (type == typeof(Vector4)) return TryVectorValue(e, 4, at, v => new Vector4(v[0], v[1], v[2], v[3]), out value);
        if (type == typeof(Quaternion)) return TryQuaternion(e, at, out value);
        if (type == typeof(Color)) return TryColor(e, at, out value);
        if (type == typeof(Curve)) return TryCurve(e, at, out value);
        if (type == typeof(Keyframe)) return TryKeyframe(e, at, out value);
        if (type.IsArray) return TryArray(e, type.GetElementType()!, at, out value);
        // Lists and string-keyed dictionaries are classes too, so they have to be recognised
        // before the record and asset tests.
        if (ListElement(type) is { } element) return TryList(e, type, element, at, out value);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
            return TryDictionary(e, type, at, out value);
        // Scene objects and components are found, not made, so they leave before the record and
        // asset tests. An interface field comes here only if the JSON has "ref" or "asset"; it
        // then receives a component that implements the interface.
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) || (type.IsInterface && IsReferenceOrAsset(e)))
            return TryReference(e, type, at, out value);
        // Structs and classes marked [Serializable] are built in place from their fields. A class
        // without the mark is taken for a shared asset and named instead.
        if (type.IsValueType || type.IsDefined(typeof(SerializableAttribute), inherit: false))
            return TryRecord(e, type, at, out value);
        // Plain object and delegate types say too little about what to look up, so they fall
        // through to the message below, as do interfaces without a reference.
        if (type.IsClass && type != typeof(object) && !typeof(Delegate).IsAssignableFrom(type))
            return TryAsset(e, type, at, out value);
        return Fail(at, $"a field of type {type.Name} cannot be set from a file", out value);
    }

    /// <summary>
    /// The kind is tested first because TryGetProperty throws on anything but an object.
    /// </summary>
    static bool IsReferenceOrAsset(JsonElement e) =>
        e.ValueKind == JsonValueKind.Object && (e.TryGetProperty("ref", out _) || e.TryGetProperty("asset", out _));

    /// <summary>
    /// Names must match in case. TryParse also accepts numbers as text, so "3" and "-1" are turned
    /// away by their first character. That character is read only after a successful parse, which
    /// an empty string does not give. A combination such as "A, B" is not a defined value by itself
    /// and passes only for a [Flags] enum.
    /// </summary>
    bool TryEnum(JsonElement e, Type type, ValueContext at, out object? value)
    {
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out object? parsed)
            && (Enum.IsDefined(type, parsed!) || type.IsDefined(typeof(FlagsAttribute), false)) && !char.IsDigit(e.GetString()![0]) && e.GetString()![0] != '-')
        {
            value = parsed;
            return true;
        }
        return Fail(at, $"expected one of {string.Join(", ", Enum.GetNames(type))} ({type.Name}), got {Show(e)}", out value);
    }

    /// <summary>
    /// Handles the primitive types except bool, which TryConvert has already taken, and decimal.
    /// Whole-number types are read as a long first and then narrowed with a range check.
    /// </summary>
    bool TryNumber(JsonElement e, Type type, ValueContext at, out object? value)
    {
        if (e.ValueKind != JsonValueKind.Number) return Fail(at, $"expected {Expected(type)}, got {Show(e)}", out value);
        if (type == typeof(float)) { value = (float)e.GetDouble(); return true; }
        if (type == typeof(double)) { value = e.GetDouble(); return true; }
        if (type == typeof(decimal)) { value = e.GetDecimal(); return true; }
        // Must stand before the conversion below, which would turn a number into a character: 65
        // would become 'A'.
        if (type == typeof(char)) return Fail(at, "a character field cannot be set from a file", out value);
        if (!e.TryGetInt64(out long whole))
        {
            // Only ulong reaches beyond long: 9223372036854775808 fails TryGetInt64 but fits here.
            // Fractions such as 1.5 fail both and are reported.
            if (type == typeof(ulong) && e.TryGetUInt64(out ulong big)) { value = big; return true; }
            return Fail(at, $"expected {Expected(type)}, got {Show(e)}", out value);
        }
        try
        {
            // ChangeType checks the range instead of wrapping: 300 for a byte throws
            // OverflowException, which becomes "300 is out of range for Byte".
            value = Convert.ChangeType(whole, type, System.Globalization.CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            return Fail(at, $"{whole} is out of range for {type.Name}", out value);
        }
    }

    /// <summary>
    /// Reads exactly the given count of numbers and reports its own mistake otherwise, so callers
    /// just return false. On failure the result is an empty array, never a partly filled one.
    /// </summary>
    bool TryVector(JsonElement e, int count, ValueContext at, out float[] values)
    {
        values = Array.Empty<float>();
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
        {
            Error(at.ObjectPath, at.Component, at.Field, $"expected an array of {count} numbers, got {Show(e)}");
            return false;
        }
        var result = new float[count];
        int i = 0;
        foreach (JsonElement n in e.EnumerateArray())
        {
            if (n.ValueKind != JsonValueKind.Number)
            {
                Error(at.ObjectPath, at.Component, at.Field, $"expected an array of {count} numbers, got {Show(e)}");
                return false;
            }
            result[i++] = (float)n.GetDouble();
        }
        values = result;
        return true;
    }

    /// <summary>
    /// Boxes the vector that the given function makes; the function may index up to count - 1,
    /// since TryVector has checked the length.
    /// </summary>
    bool TryVectorValue(JsonElement e, int count, ValueContext at, Func<float[], object> make, out object? value)
    {
        value = null;
        if (!TryVector(e, count, at, out float[] v)) return false;
        value = make(v);
        return true;
    }

    // [x, y, z] Euler degrees (the transform's convention), or [x, y, z, w].
    bool TryQuaternion(JsonElement e, ValueContext at, out object? value)
    {
        value = null;
        // Anything but an array counts as length 0 and goes to the three-number attempt below,
        // whose message then covers it.
        int n = e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() : 0;
        if (n == 4 && TryVector(e, 4, at, out float[] q))
        {
            // A unit quaternion is kept bit for bit (written files read back exactly); others are normalised.
            var rotation = new Quaternion(q[0], q[1], q[2], q[3]);
            // The test uses the squared length: [0, 0, 0, 1] gives 1 and is kept, [0, 0, 0, 2]
            // gives 4 and becomes [0, 0, 0, 1].
            value = MathF.Abs(rotation.LengthSquared() - 1f) < 1e-5f ? rotation : Quaternion.Normalize(rotation);
            return true;
        }
        // The test for n keeps a bad four-item array, already reported above, from being reported
        // again as a wrong length.
        if (n != 4 && TryVector(e, 3, at, out float[] d)) { value = MathUtil.Euler(new Vector3(d[0], d[1], d[2])); return true; }
        return false;
    }

    // [r, g, b], [r, g, b, a] (0 to 1), or "#RRGGBB" / "#RRGGBBAA".
    bool TryColor(JsonElement e, ValueContext at, out object? value)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            try { value = Color.FromHex(e.GetString()!); return true; }
            catch (FormatException) { return Fail(at, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got {Show(e)}", out value); }
        }
        value = null;
        int n = e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() : 0;
        if (n == 3 && TryVector(e, 3, at, out float[] c3)) { value = new Color(c3[0], c3[1], c3[2]); return true; }
        // Takes every length but 3, so an array of two items is reported as needing four numbers,
        // and a bad three-item array is not reported twice.
        if (n != 3 && TryVector(e, 4, at, out float[] c4)) { value = new Color(c4[0], c4[1], c4[2], c4[3]); return true; }
        return false;
    }

    // [[time, value, inTangent, outTangent], …] or {"keys": […], "preWrap": "Clamp", "postWrap": "Loop"}.
    bool TryCurve(JsonElement e, ValueContext at, out object? value)
    {
        value = null;
        // In the short form the value itself is the key array; in the object form "keys" replaces
        // it below.
        JsonElement keys = e;
        var curve = new Curve();
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty p in e.EnumerateObject())
            {
                // Read after the loop, so the position of "keys" among the properties does not
                // matter.
                if (p.Name is "keys") continue;
                if (p.Name is "preWrap" or "postWrap")
                {
                    if (!TryEnum(p.Value, typeof(CurveWrap), at.Member(p.Name), out object? wrap)) return false;
                    if (p.Name == "preWrap") curve.PreWrap = (CurveWrap)wrap!;
                    else curve.PostWrap = (CurveWrap)wrap!;
                    continue;
                }
                return Fail(at.Member(p.Name), $"a curve has \"keys\", \"preWrap\" and \"postWrap\", not \"{p.Name}\"", out value);
            }
            if (!e.TryGetProperty("keys", out keys)) return Fail(at, "a curve needs \"keys\"", out value);
        }
        if (keys.ValueKind != JsonValueKind.Array) return Fail(at, $"expected an array of curve keys, got {Show(keys)}", out value);
        var list = new Keyframe[keys.GetArrayLength()];
        int i = 0;
        foreach (JsonElement k in keys.EnumerateArray())
        {
            // Unlike arrays and records, a curve stops at its first bad key.
            if (!TryKeyframe(k, at.Index(i), out object? key)) return false;
            list[i++] = (Keyframe)key!;
        }
        curve.Keys = list;
        value = curve;
        return true;
    }

    /// <summary>
    /// An object is read by field names like any record. An array must have two or four numbers;
    /// three would leave one tangent without its partner and is refused.
    /// </summary>
    bool TryKeyframe(JsonElement e, ValueContext at, out object? value)
    {
        if (e.ValueKind == JsonValueKind.Object) return TryRecord(e, typeof(Keyframe), at, out value);
        int n = e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() : 0;
        if ((n == 2 || n == 4) && TryVector(e, n, at, out float[] k))
        {
            value = n == 2 ? new Keyframe(k[0], k[1]) : new Keyframe(k[0], k[1], k[2], k[3]);
            return true;
        }
        return Fail(at, $"expected a curve key [time, value] or [time, value, inTangent, outTangent], got {Show(e)}", out value);
    }

    bool TryArray(JsonElement e, Type element, ValueContext at, out object? value)
    {
        if (e.ValueKind != JsonValueKind.Array) return Fail(at, $"expected an array, got {Show(e)}", out value);
        var array = Array.CreateInstance(element, e.GetArrayLength());
        bool ok = true;
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            // A failed item leaves its slot at the default value and the loop goes on, so later
            // mistakes are reported as well. The array is handed out even then; only the answer
            // tells whether it may be used.
            if (TryConvert(item, element, at.Index(i), out object? v)) array.SetValue(v, i);
            else ok = false;
            i++;
        }
        value = array;
        return ok;
    }

    /// <summary>
    /// Answers the item type for List&lt;T&gt; and the interfaces a List&lt;T&gt; can be stored in,
    /// otherwise null. The match is on the exact generic type, so a class derived from
    /// List&lt;T&gt; is not taken.
    /// </summary>
    static Type? ListElement(Type type)
    {
        if (!type.IsGenericType) return null;
        Type definition = type.GetGenericTypeDefinition();
        if (definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(IReadOnlyList<>)
            || definition == typeof(ICollection<>) || definition == typeof(IEnumerable<>) || definition == typeof(IReadOnlyCollection<>))
            return type.GetGenericArguments()[0];
        return null;
    }

    bool TryList(JsonElement e, Type type, Type element, ValueContext at, out object? value)
    {
        if (e.ValueKind != JsonValueKind.Array) return Fail(at, $"expected an array, got {Show(e)}", out value);
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element), e.GetArrayLength())!;
        bool ok = true;
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            // The index counts items in the file, not in the list, so messages stay right after a
            // failed item has been left out.
            if (TryConvert(item, element, at.Index(i++), out object? v)) list.Add(v);
            else ok = false;
        }
        value = list;
        return ok && type.IsInstanceOfType(list);
    }

    bool TryDictionary(JsonElement e, Type type, ValueContext at, out object? value)
    {
        if (e.ValueKind != JsonValueKind.Object) return Fail(at, $"expected an object, got {Show(e)}", out value);
        var map = (IDictionary)Activator.CreateInstance(type)!;
        Type valueType = type.GetGenericArguments()[1];
        bool ok = true;
        foreach (JsonProperty p in e.EnumerateObject())
        {
            // Setting by key lets a repeated name replace the earlier value, where Add would
            // throw.
            if (TryConvert(p.Value, valueType, at.Member(p.Name), out object? v)) map[p.Name] = v;
            else ok = false;
        }
        value = map;
        return ok;
    }

    // A [Serializable] record (or a struct): an object of its authored fields by name.
    bool TryRecord(JsonElement e, Type type, ValueContext at, out object? value)
    {
        if (e.ValueKind != JsonValueKind.Object) return Fail(at, $"expected an object with the fields of {type.Name}, got {Show(e)}", out value);
        // Held as object on purpose: a struct stays in one box, and SetValue below writes into
        // that box. With a variable of the struct's type each call would change a temporary copy.
        object record;
        // Non-public constructors are accepted. Fields the file does not name keep what the
        // constructor gave them.
        try { record = Activator.CreateInstance(type, nonPublic: true)!; }
        catch (MissingMethodException) { return Fail(at, $"{type.Name} has no parameterless constructor and cannot be made from a file", out value); }
        IReadOnlyDictionary<string, FieldInfo> known = AuthoredFields.Of(type);
        bool ok = true;
        foreach (JsonProperty p in e.EnumerateObject())
        {
            ValueContext member = at.Member(p.Name);
            if (!known.TryGetValue(p.Name, out FieldInfo? f))
            {
                Error(member.ObjectPath, member.Component, member.Field, $"{type.Name} has no authored field \"{p.Name}\"{Suggest(p.Name, known.Keys)}");
                ok = false;
                continue;
            }
            if (TryConvert(p.Value, f.FieldType, member, out object? v)) f.SetValue(record, v);
            else ok = false;
        }
        value = record;
        return ok;
    }

    // {"ref": "Root/Child"} (an object of this file; "component" picks a component class and
    // "index" the n-th of them), or {"asset": "Name"} (a template, or a component of a template).
    bool TryReference(JsonElement e, Type type, ValueContext at, out object? value)
    {
        if (e.ValueKind != JsonValueKind.Object)
            return Fail(at, $"expected {{\"ref\": \"path\"}} or {{\"asset\": \"name\"}} for a {type.Name}, got {Show(e)}", out value);
        // Unknown names are refused first, so a misspelt "component" is reported rather than
        // ignored.
        foreach (JsonProperty p in e.EnumerateObject())
            if (p.Name is not ("ref" or "asset" or "component" or "index"))
                return Fail(at, $"a reference has \"ref\" or \"asset\", \"component\" and \"index\", not \"{p.Name}\"", out value);

        SceneObject? target;
        // When both are given, "ref" wins and "asset" is not read.
        if (e.TryGetProperty("ref", out JsonElement path))
        {
            if (path.ValueKind != JsonValueKind.String) return Fail(at, $"expected a path string in \"ref\", got {Show(path)}", out value);
            target = FindByPath(path.GetString()!);
            if (target is null) return Fail(at, $"dangling reference: no object at \"{path.GetString()}\" in this file", out value);
        }
        else if (e.TryGetProperty("asset", out JsonElement assetName) && assetName.ValueKind == JsonValueKind.String)
        {
            if (!_assets.TryResolve(typeof(SceneObject), assetName.GetString()!, out object? asset) || asset is not SceneObject template)
                return Fail(at, $"unknown template \"{assetName.GetString()}\"", out value);
            target = template;
        }
        else
        {
            return Fail(at, "a reference needs \"ref\" (a path) or \"asset\" (a template name)", out value);
        }

        string where = e.TryGetProperty("ref", out _) ? $"\"{e.GetProperty("ref").GetString()}\"" : $"template \"{e.GetProperty("asset").GetString()}\"";
        // Without "component" the field's own type decides what is searched for, so a field of a
        // base class or an interface takes the first component that fits it.
        Type wanted = type;
        if (e.TryGetProperty("component", out JsonElement componentName))
        {
            if (componentName.ValueKind != JsonValueKind.String) return Fail(at, $"expected a component type name in \"component\", got {Show(componentName)}", out value);
            string n = componentName.GetString()!;
            string? problem = null;
            // Transform is named here directly because ComponentTypes leaves it out of its tables.
            Type? named = n == "Transform" ? typeof(Transform) : ComponentTypes.Find(n, out problem);
            if (named is null) return Fail(at, problem!, out value);
            if (!type.IsAssignableFrom(named) && type != typeof(SceneObject))
                return Fail(at, $"a {named.Name} does not fit a field of type {type.Name}", out value);
            wanted = named;
        }
        int index = 0;
        // The number is stored by TryGetInt32 inside the condition; without "index" it stays 0,
        // the first match.
        if (e.TryGetProperty("index", out JsonElement indexElement) && !(indexElement.ValueKind == JsonValueKind.Number && indexElement.TryGetInt32(out index) && index >= 0))
            return Fail(at, $"expected a whole number from 0 in \"index\", got {Show(indexElement)}", out value);

        // An object is the target itself and its transform is read from it directly, so "index"
        // plays no part in these two cases.
        if (wanted == typeof(SceneObject)) { value = target; return true; }
        if (wanted == typeof(Transform)) { value = target.Transform; return true; }
        int seen = 0;
        foreach (Component c in target.Components)
        {
            // Only live components that fit are counted. With components A, B, A, the type A and
            // index 1, the first A raises seen to 1, B is skipped and the second A is the answer.
            if (!wanted.IsInstanceOfType(c) || c.IsDestroyed) continue;
            if (seen++ == index) { value = c; return true; }
        }
        return Fail(at, $"dangling reference: {where} has no {(index > 0 ? $"component {wanted.Name} number {index}" : wanted.Name + " component")}", out value);
    }

    // {"asset": "Name"}: a mesh, material, sprite, clip, … found through the asset registry.
    bool TryAsset(JsonElement e, Type type, ValueContext at, out object? value)
    {
        // Exactly one key is allowed, so a stray "component" or "index" is reported here instead
        // of being dropped.
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("asset", out JsonElement name) || name.ValueKind != JsonValueKind.String
            || e.EnumerateObject().Count() != 1)
            return Fail(at, $"expected {{\"asset\": \"name\"}} for a {type.Name}, got {Show(e)}", out value);
        // The field's type goes with the name, so the search is for an asset that can be stored in
        // this field.
        if (_assets.TryResolve(type, name.GetString()!, out value)) return true;
        return Fail(at, $"unknown asset: no {type.Name} named \"{name.GetString()}\"", out value);
    }

    /// <summary>
    /// Wording for messages only. float and double are primitive types as well, so they must be
    /// tested before the whole-number case.
    /// </summary>
    static string Expected(Type type) => type == typeof(float) || type == typeof(double) || type == typeof(decimal)
        ? "a number"
        : type.IsPrimitive ? $"a whole number ({type.Name})" : $"a {type.Name}";

    static string KindName(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    // The value as it stands in the file, shortened, after its kind: a string "abc".
    static string Show(JsonElement e)
    {
        string text = e.GetRawText();
        // Keeps the text within 40 characters: 37 of the value and three dots.
        if (text.Length > 40) text = text[..37] + "...";
        // Null is written once, since its kind and its text are the same word.
        return e.ValueKind is JsonValueKind.Null ? "null" : $"{KindName(e)} {text}";
    }
}
