using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Cleave.Engine.Serialization;

/// <summary>
/// One reading of one scene or template file. It runs in two passes: the first builds every object
/// (as templates, so that no component wakes up early) and adds its components; the second sets
/// the components' fields, so that references may point at any object of the file, before or after
/// the one that holds them. Mistakes are collected, not thrown one by one; any mistake destroys what
/// was built and throws. Only a file without mistakes joins its scene, where its objects wake up
/// (at once in a loaded scene, when the scene is marked loaded otherwise) with their fields set.
/// </summary>
internal sealed partial class SceneFileReader
{
    static readonly HashSet<string> ObjectKeys = ["name", "template", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];
    static readonly HashSet<string> ComponentKeys = ["type", "enabled", "fields"];
    static readonly HashSet<string> FileKeys = ["objects"];

    readonly string _file;
    readonly AssetRegistry _assets;
    readonly Scene? _scene;
    readonly List<SceneFileError> _errors = new();
    readonly List<SceneObject> _roots = new();
    readonly List<(Component Component, JsonElement Fields, string ObjectPath, string TypeName)> _pending = new();
    // Objects that came from a placed template: entries for them change them instead of adding.
    readonly HashSet<SceneObject> _from_template = new(ReferenceEqualityComparer.Instance);

    readonly bool _is_template_file;

    public SceneFileReader(string file, AssetRegistry assets, Scene? scene)
        : this(file, assets, scene, isTemplateFile: scene is null) { }

    SceneFileReader(string file, AssetRegistry assets, Scene? scene, bool isTemplateFile)
    {
        _file = file;
        _assets = assets;
        _scene = scene;
        _is_template_file = isTemplateFile;
    }

    /// <summary>A reader of a scene file whose objects are built before the scene they join exists (see <see cref="BuildObjects"/>).</summary>
    public static SceneFileReader ForSceneAhead(string file, AssetRegistry assets) => new(file, assets, scene: null, isTemplateFile: false);

    bool IsTemplateFile => _is_template_file;

    /// <summary>Reads the text and answers the root objects built (scene roots, or the one template).</summary>
    public List<SceneObject> Read(string json)
    {
        List<SceneObject> roots = BuildObjects(json);
        if (_scene is not null) JoinScene(roots, _scene);
        return roots;
    }

    /// <summary>
    /// Puts root objects that <see cref="BuildObjects"/> made into <paramref name="scene"/>, where
    /// they wake up (at once in a loaded scene, when the scene is marked loaded otherwise).
    /// </summary>
    public static void JoinScene(List<SceneObject> roots, Scene scene)
    {
        foreach (SceneObject root in roots)
        {
            scene.AddRoot(root);
            scene.World.AdoptIntoScene(root, scene);
        }
    }

    /// <summary>
    /// Reads the text and builds its objects, all as templates (in no scene, so that none wakes
    /// up); answers the root objects. Any mistake destroys what was built and throws.
    /// </summary>
    public List<SceneObject> BuildObjects(string json)
    {
        using (JsonDocument document = Parse(json))
        {
            try
            {
                ReadFile(document.RootElement);
                foreach (var pending in _pending) ApplyFields(pending.Component, pending.Fields, pending.ObjectPath, pending.TypeName);
            }
            catch (InvalidOperationException e)
            {
                // A value the checks above let through that the JSON reader cannot hand over: a
                // mistake of the file all the same, named with it.
                DestroyBuilt();
                Error("", null, null, "cannot be read: " + e.Message);
                throw Failure();
            }
            catch
            {
                DestroyBuilt();
                throw;
            }
        }
        if (_errors.Count > 0)
        {
            DestroyBuilt();
            throw Failure();
        }
        return _roots;
    }

    /// <summary>
    /// Parses the text; text that is not JSON, or holds a string that is not text (a lone
    /// surrogate escape such as <c>\ud800</c>, which no reader can turn into a string), is a
    /// mistake of the file.
    /// </summary>
    JsonDocument Parse(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, SceneFile.ReadOptions);
        }
        catch (JsonException e)
        {
            Error("", null, null, $"is not valid JSON (line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}): {FirstSentence(e.Message)}");
            throw Failure();
        }
        catch (ArgumentException e)
        {
            Error("", null, null, "is not valid text: " + FirstSentence(e.Message));
            throw Failure();
        }
        // Only an escape can make such a string; most files have none, and are not walked.
        if (json.Contains("\\u", StringComparison.Ordinal) && BrokenText(document.RootElement, "") is { } at)
        {
            document.Dispose();
            Error("", null, null, $"holds a string that is not text at {at}: a lone surrogate escape (\\uD800 to \\uDFFF without its pair)");
            throw Failure();
        }
        return document;
    }

    // The place of the first string or member name that cannot be read as text, or null.
    static string? BrokenText(JsonElement e, string at)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                try { e.GetString(); return null; }
                catch (InvalidOperationException) { return at.Length == 0 ? "the top" : at; }
            case JsonValueKind.Array:
                int i = 0;
                foreach (JsonElement item in e.EnumerateArray())
                    if (BrokenText(item, $"{at}[{i++}]") is { } broken) return broken;
                return null;
            case JsonValueKind.Object:
                foreach (JsonProperty p in e.EnumerateObject())
                {
                    string name;
                    try { name = p.Name; }
                    catch (InvalidOperationException) { return $"a member name in {(at.Length == 0 ? "the top object" : at)}"; }
                    if (BrokenText(p.Value, at.Length == 0 ? name : at + "." + name) is { } broken) return broken;
                }
                return null;
            default:
                return null;
        }
    }

    void ReadFile(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Error("", null, null, $"must hold a JSON object with \"objects\", not {KindName(root)}");
            return;
        }
        CheckKeys(root, FileKeys, "", null, "the file");
        if (!root.TryGetProperty("objects", out JsonElement objects) || objects.ValueKind != JsonValueKind.Array)
        {
            Error("", null, null, "needs an \"objects\" array");
            return;
        }
        foreach (JsonElement o in objects.EnumerateArray())
        {
            SceneObject? built = ReadObject(o, null, "");
            if (built is not null) _roots.Add(built);
        }
        if (IsTemplateFile && _errors.Count == 0 && _roots.Count != 1)
            Error("", null, null, $"a template file holds exactly one root object, this one holds {_roots.Count}");
    }

    SceneObject? ReadObject(JsonElement e, Transform? parent, string parentPath)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Error(parentPath, null, null, $"an object must be a JSON object, not {KindName(e)}");
            return null;
        }
        string? templateName = OptionalString(e, "template", parentPath);
        string? name = OptionalString(e, "name", parentPath);
        if (name is null && templateName is null)
        {
            Error(parentPath, null, "name", "an object needs a \"name\"");
            name = "?";
        }
        name ??= templateName!;
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        CheckKeys(e, ObjectKeys, path, null, "an object");

        // Under a placed template, an entry named like a child the template brought changes that child.
        SceneObject? existing = templateName is null && parent is not null && _from_template.Contains(parent.SceneObject)
            ? FromTemplateChild(parent, name)
            : null;
        SceneObject o = existing ?? (templateName is null ? Create(name, parent) : Instantiate(templateName, name, parent, path));
        ReadPlacement(e, o, path);

        if (e.TryGetProperty("components", out JsonElement components))
        {
            if (components.ValueKind != JsonValueKind.Array) Error(path, null, "components", $"expected an array, got {KindName(components)}");
            else foreach (JsonElement c in components.EnumerateArray()) ReadComponent(c, o, path, isInstance: _from_template.Contains(o));
        }
        if (e.TryGetProperty("children", out JsonElement children))
        {
            if (children.ValueKind != JsonValueKind.Array) Error(path, null, "children", $"expected an array, got {KindName(children)}");
            else foreach (JsonElement c in children.EnumerateArray()) ReadObject(c, o.Transform, path);
        }
        if (e.TryGetProperty("active", out JsonElement active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False) o.SetActive(active.GetBoolean());
            else Error(path, null, "active", $"expected true or false, got {KindName(active)}");
        }
        return o;
    }

    SceneObject Create(string name, Transform? parent)
    {
        SceneObject o = SceneObject.CreateTemplate(name);
        if (parent is not null) o.Transform.SetParent(parent, worldPositionStays: false);
        return o;
    }

    // An object placed from a template: a copy of the template tree (its fields, children and
    // placement) that the file may then rename, move and add to.
    SceneObject Instantiate(string templateName, string name, Transform? parent, string path)
    {
        if (!_assets.TryResolve(typeof(SceneObject), templateName, out object? asset) || asset is not SceneObject { IsTemplate: true } template)
        {
            Error(path, null, "template", $"unknown template \"{templateName}\"");
            return Create(name, parent);
        }
        SceneObject copy = Cloner.Clone(template);
        copy.Name = name;
        if (parent is not null) copy.Transform.SetParent(parent, worldPositionStays: false);
        MarkFromTemplate(copy);
        return copy;
    }

    void MarkFromTemplate(SceneObject o)
    {
        _from_template.Add(o);
        foreach (Transform child in o.Transform.Children) MarkFromTemplate(child.SceneObject);
    }

    SceneObject? FromTemplateChild(Transform parent, string name)
    {
        foreach (Transform child in parent.Children)
            if (child.Name == name && _from_template.Contains(child.SceneObject)) return child.SceneObject;
        return null;
    }

    void ReadPlacement(JsonElement e, SceneObject o, string path)
    {
        if (e.TryGetProperty("tag", out JsonElement tag))
        {
            if (tag.ValueKind == JsonValueKind.String) o.Tag = tag.GetString()!;
            else Error(path, null, "tag", $"expected a string, got {KindName(tag)}");
        }
        if (e.TryGetProperty("layer", out JsonElement layer))
        {
            if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out int l) && l is >= 0 and <= 31) o.Layer = l;
            else Error(path, null, "layer", $"expected a whole number from 0 to 31, got {Show(layer)}");
        }
        var context = new ValueContext(path, null, "");
        if (e.TryGetProperty("position", out JsonElement position) && TryVector(position, 3, context with { Field = "position" }, out float[] p))
            o.Transform.LocalPosition = new Vector3(p[0], p[1], p[2]);
        if (e.TryGetProperty("rotation", out JsonElement rotation) && TryVector(rotation, 3, context with { Field = "rotation" }, out float[] r))
            o.Transform.LocalEulerAngles = new Vector3(r[0], r[1], r[2]);
        if (e.TryGetProperty("scale", out JsonElement scale))
        {
            if (scale.ValueKind == JsonValueKind.Number) o.Transform.LocalScale = new Vector3((float)scale.GetDouble());
            else if (TryVector(scale, 3, context with { Field = "scale" }, out float[] s)) o.Transform.LocalScale = new Vector3(s[0], s[1], s[2]);
        }
    }

    void ReadComponent(JsonElement e, SceneObject o, string path, bool isInstance)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Error(path, null, null, $"a component must be a JSON object with a \"type\", not {KindName(e)}");
            return;
        }
        string? typeName = OptionalString(e, "type", path);
        if (typeName is null)
        {
            Error(path, null, "type", "a component needs a \"type\"");
            return;
        }
        CheckKeys(e, ComponentKeys, path, typeName, "a component");
        if (typeName is "Transform")
        {
            Error(path, typeName, null, "every object has its transform: give \"position\", \"rotation\" and \"scale\" on the object instead");
            return;
        }
        Type? type = ComponentTypes.Find(typeName, out string? problem);
        if (type is null)
        {
            Error(path, typeName, null, problem!);
            return;
        }
        // On an object placed from a template, naming a component the template already has changes
        // that component; any other component is added.
        Component? component = isInstance ? ExactComponent(o, type) : null;
        component ??= o.AddComponent(type);
        // Which callbacks the class has is found once per class, by reflection; finding it while
        // the file is read (often on a worker thread, see SceneFileSource.Prepare) spares the
        // main thread when the object first wakes.
        if (component is Behaviour) _ = BehaviourTypeInfo.Of(type);
        if (e.TryGetProperty("enabled", out JsonElement enabled))
        {
            if (component is not Behaviour behaviour) Error(path, typeName, "enabled", $"{type.Name} cannot be switched on and off");
            else if (enabled.ValueKind is JsonValueKind.True or JsonValueKind.False) behaviour.Enabled = enabled.GetBoolean();
            else Error(path, typeName, "enabled", $"expected true or false, got {KindName(enabled)}");
        }
        if (e.TryGetProperty("fields", out JsonElement fields))
        {
            if (fields.ValueKind == JsonValueKind.Object) _pending.Add((component, fields.Clone(), path, typeName));
            else Error(path, typeName, "fields", $"expected an object of field values, got {KindName(fields)}");
        }
    }

    static Component? ExactComponent(SceneObject o, Type type)
    {
        foreach (Component c in o.Components)
            if (c.GetType() == type) return c;
        return null;
    }

    void ApplyFields(Component component, JsonElement fields, string path, string typeName)
    {
        IReadOnlyDictionary<string, FieldInfo> known = AuthoredFields.Of(component.GetType());
        foreach (JsonProperty p in fields.EnumerateObject())
        {
            if (!known.TryGetValue(p.Name, out FieldInfo? field))
            {
                Error(path, typeName, p.Name, $"{component.GetType().Name} has no authored field \"{p.Name}\"{Suggest(p.Name, known.Keys)}");
                continue;
            }
            if (TryConvert(p.Value, field.FieldType, new ValueContext(path, typeName, p.Name), out object? value))
                field.SetValue(component, value);
        }
    }

    // Looks up an object of this file by its path: the first segment names a root object, the rest
    // are child names.
    SceneObject? FindByPath(string path)
    {
        string trimmed = path.Trim('/');
        int slash = trimmed.IndexOf('/');
        string rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (SceneObject root in _roots)
        {
            if (root.Name != rootName) continue;
            if (slash < 0) return root;
            return root.Transform.Find(trimmed[(slash + 1)..])?.SceneObject;
        }
        return null;
    }

    void DestroyBuilt()
    {
        foreach (SceneObject root in _roots)
            if (!root.IsDestroyed) SceneObject.DestroyImmediate(root);
    }

    string? OptionalString(JsonElement e, string key, string path)
    {
        if (!e.TryGetProperty(key, out JsonElement v)) return null;
        if (v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s) return s;
        Error(path, null, key, $"expected a non-empty string, got {Show(v)}");
        return null;
    }

    void CheckKeys(JsonElement e, HashSet<string> allowed, string path, string? component, string what)
    {
        foreach (JsonProperty p in e.EnumerateObject())
            if (!allowed.Contains(p.Name))
                Error(path, component, p.Name, $"{what} has no key \"{p.Name}\"{Suggest(p.Name, allowed)}");
    }

    void Error(string objectPath, string? component, string? field, string problem) =>
        _errors.Add(new SceneFileError(_file, objectPath, component, field, problem));

    SceneFileException Failure() => new(_file, _errors.ToArray());

    static string FirstSentence(string message)
    {
        int end = message.IndexOf(" Path:", StringComparison.Ordinal);
        return end < 0 ? message : message[..end];
    }

    // " (did you mean "x"?)" for a name one or two edits away from a known one.
    static string Suggest(string name, IEnumerable<string> known)
    {
        string? best = null;
        int bestDistance = 3;
        foreach (string k in known)
        {
            int d = EditDistance(name, k);
            if (d < bestDistance) { bestDistance = d; best = k; }
        }
        return best is null ? "" : $" (did you mean \"{best}\"?)";
    }

    static int EditDistance(string a, string b)
    {
        if (Math.Abs(a.Length - b.Length) > 3) return int.MaxValue;
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) previous[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }
            (previous, current) = (current, previous);
        }
        return previous[b.Length];
    }
}
