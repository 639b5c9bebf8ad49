using System.Text.Json;

namespace Cleave.Engine.Serialization;

// Data asset files: one plain asset (a clip, a controller, …) described by its authored fields.
internal sealed partial class SceneFileReader
{
    /// <summary>
    /// Reads a file of the shape <c>{"kind": { field: value, … }}</c> where "kind" is one of
    /// <paramref name="kinds"/>, and answers a new instance of that kind's class with the fields
    /// set by the rules of scene files (references to assets by name included; references to
    /// objects are not available, since the file holds none).
    /// </summary>
    /// <exception cref="SceneFileException">The text is not such a file or has mistakes.</exception>
    public object ReadRecord(string json, IReadOnlyDictionary<string, Type> kinds)
    {
        using (JsonDocument document = Parse(json))
        {
            JsonElement root = document.RootElement;
            string expected = string.Join(", ", kinds.Keys.Select(k => $"\"{k}\""));
            if (root.ValueKind != JsonValueKind.Object || root.EnumerateObject().Count() != 1)
            {
                Error("", null, null, $"expected an object with one key, {expected}");
                throw Failure();
            }
            JsonProperty entry = root.EnumerateObject().First();
            if (!kinds.TryGetValue(entry.Name, out Type? type))
            {
                Error("", null, null, $"unknown key \"{entry.Name}\": expected {expected}");
                throw Failure();
            }
            bool ok = TryRecord(entry.Value, type, new ValueContext("", null, entry.Name), out object? record);
            if (!ok || _errors.Count > 0 || record is null) throw Failure();
            return record;
        }
    }
}
