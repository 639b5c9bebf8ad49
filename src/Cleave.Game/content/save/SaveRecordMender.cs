using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;

namespace Vetra;

/// <summary>
/// Reads a save record's JSON that the strict reader refused, member by member, so that one bad
/// member does not cost the player the whole record: a member of the wrong kind, or a number
/// outside its type's range, is read as the nearest sound value (a whole number rounded and
/// clamped, a number written as text taken as that number) or, when there is none, left out so
/// that the record keeps its construction default; a list keeps its sound elements. The record's
/// shape comes from its compiled reader, so every stored class is mended the same way. Text that
/// is not a JSON object at all stays unreadable.
/// </summary>
internal static class SaveRecordMender
{
    static readonly JsonDocumentOptions READ_OPTIONS = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// The record's JSON with every unsound member mended or left out; the members changed are
    /// added to <paramref name="mended"/> as paths ("coin_num", "skinList[2].id").
    /// </summary>
    /// <exception cref="JsonException">The text is not JSON, or not a JSON object.</exception>
    public static byte[] Mend(byte[] json, JsonTypeInfo info, List<string> mended)
    {
        using JsonDocument doc = JsonDocument.Parse(json, READ_OPTIONS);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException($"the record is {Describe(doc.RootElement)}, not a JSON object");
        JsonObject record = MendObject(doc.RootElement, info, "", mended);
        return Encoding.UTF8.GetBytes(record.ToJsonString());
    }

    static JsonObject MendObject(JsonElement e, JsonTypeInfo info, string path, List<string> mended)
    {
        var record = new JsonObject();
        foreach (JsonProperty member in e.EnumerateObject())
        {
            string? name = NameOf(member);
            // Unknown members are ignored by the reader anyway; so is a name that is not text.
            if (name is null || Property(info, name) is not { } property) continue;
            string at = path.Length == 0 ? name : path + "." + name;
            JsonNode? value = MendValue(member.Value, info.Options.GetTypeInfo(property.PropertyType), at, mended);
            // A member left out keeps the record's construction default; the last of two same-named members counts.
            if (value is null) record.Remove(name);
            else record[name] = value;
        }
        return record;
    }

    static string? NameOf(JsonProperty member)
    {
        try { return IsWellFormed(member.Name) ? member.Name : null; }
        catch (InvalidOperationException) { return null; }
    }

    static bool IsWellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(s[i])) return false;
        }
        return true;
    }

    static JsonPropertyInfo? Property(JsonTypeInfo info, string name)
    {
        foreach (JsonPropertyInfo p in info.Properties)
            if (p.Name == name) return p;
        return null;
    }

    /// <summary>The sound form of a value for a member of <paramref name="info"/>'s type, or null to leave it out.</summary>
    static JsonNode? MendValue(JsonElement e, JsonTypeInfo info, string path, List<string> mended)
    {
        Type type = info.Type;
        JsonNode? value;
        bool changed;
        if (type == typeof(int)) (value, changed) = Whole(e, int.MinValue, int.MaxValue);
        else if (type == typeof(long)) (value, changed) = Whole(e, long.MinValue, long.MaxValue);
        else if (type == typeof(float) || type == typeof(double)) (value, changed) = Real(e, type == typeof(float) ? float.MaxValue : double.MaxValue);
        else if (type == typeof(bool)) (value, changed) = Flag(e);
        else if (type == typeof(string)) (value, changed) = String(e);
        else if (info.Kind == JsonTypeInfoKind.Enumerable && info.ElementType is { } element)
        {
            if (e.ValueKind != JsonValueKind.Array) (value, changed) = (null, e.ValueKind != JsonValueKind.Null);
            else
            {
                JsonTypeInfo element_info = info.Options.GetTypeInfo(element);
                var list = new JsonArray();
                int index = 0;
                foreach (JsonElement item in e.EnumerateArray())
                {
                    if (MendValue(item, element_info, $"{path}[{index}]", mended) is { } kept) list.Add(kept);
                    index++;
                }
                (value, changed) = (list, false);
            }
        }
        else if (info.Kind == JsonTypeInfoKind.Object)
        {
            if (e.ValueKind == JsonValueKind.Object) (value, changed) = (MendObject(e, info, path, mended), false);
            else (value, changed) = (null, e.ValueKind != JsonValueKind.Null);
        }
        else (value, changed) = (null, true);  // a kind no save record uses: its default
        if (changed) mended.Add(path);
        return value;
    }

    // A whole number: rounded to the nearest, clamped to the type's range; text holding a number is that number.
    static (JsonNode?, bool) Whole(JsonElement e, long min, long max)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long exact))
            return exact < min || exact > max ? (JsonValue.Create(Math.Clamp(exact, min, max)), true) : (JsonValue.Create(exact), false);
        if (Number(e) is not { } d || double.IsNaN(d)) return (null, true);
        double rounded = Math.Round(d, MidpointRounding.AwayFromZero);
        long whole = rounded >= max ? max : rounded <= min ? min : (long)rounded;
        return (JsonValue.Create(whole), true);
    }

    // A number with a fraction: clamped to the type's finite range; not-a-number and infinities are the default.
    static (JsonNode?, bool) Real(JsonElement e, double max)
    {
        if (Number(e) is not { } d || double.IsNaN(d)) return (null, true);
        double clamped = Math.Clamp(d, -max, max);
        bool changed = e.ValueKind != JsonValueKind.Number || clamped != d;
        return (JsonValue.Create(clamped), changed);
    }

    static double? Number(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            if (e.TryGetDouble(out double d)) return d;
            return e.GetRawText().StartsWith('-') ? double.NegativeInfinity : double.PositiveInfinity;
        }
        if (e.ValueKind == JsonValueKind.String && StringOf(e) is { } s
            && double.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double parsed))
            return parsed;
        return null;
    }

    static (JsonNode?, bool) Flag(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.True => (JsonValue.Create(true), false),
        JsonValueKind.False => (JsonValue.Create(false), false),
        JsonValueKind.String when bool.TryParse(StringOf(e)?.Trim(), out bool b) => (JsonValue.Create(b), true),
        JsonValueKind.Number when e.TryGetInt64(out long n) && n is 0 or 1 => (JsonValue.Create(n == 1), true),
        _ => (null, true),
    };

    static (JsonNode?, bool) String(JsonElement e) =>
        e.ValueKind == JsonValueKind.String && StringOf(e) is { } s && IsWellFormed(s) ? (JsonValue.Create(s), false) : (null, true);

    // The text of a string value; null for one that is not text (a lone surrogate escape such as \ud800).
    static string? StringOf(JsonElement e)
    {
        try { return e.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "not a value",
    };
}
