using System.Text.Json;

namespace Cleave.Engine.Serialization;

/// <summary>
/// Reads scene and template files: JSON descriptions of object trees with their components and
/// fields (the format is described in docs/scene-files.md). A file is checked as a whole; when
/// anything is wrong, nothing of it is kept and a <see cref="SceneFileException"/> names every
/// mistake with the file, the object's path and the field.
/// </summary>
public static class SceneFile
{
    /// <summary>The options every scene file is read with: comments and trailing commas are allowed.</summary>
    internal static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Builds the objects of the file at <paramref name="path"/> into <paramref name="scene"/> (a scene being built, as a scene source gets it).</summary>
    /// <exception cref="SceneFileException">The file cannot be read or has mistakes; the scene is left as it was.</exception>
    public static void LoadScene(string path, Scene scene, AssetRegistry? assets = null) =>
        BuildScene(ReadText(path), DisplayName(path), scene, assets);

    /// <summary>
    /// Builds the objects of the scene file at <paramref name="path"/> before their scene exists:
    /// they are made as templates (in no scene, receiving no callbacks) for
    /// <see cref="SceneFileReader.JoinScene"/> to put into the scene later. Safe on a worker thread
    /// when <paramref name="assets"/> and its resolvers are (the engine's are).
    /// </summary>
    /// <exception cref="SceneFileException">The file cannot be read or has mistakes; nothing of it is kept.</exception>
    internal static List<SceneObject> BuildSceneAhead(string path, AssetRegistry assets) =>
        SceneFileReader.ForSceneAhead(DisplayName(path), assets).BuildObjects(ReadText(path));

    /// <summary>
    /// The names a scene or template text gives as templates, in the order of the text: placed
    /// templates (<c>"template"</c>) and references (<c>{"asset": name}</c>, of which only some
    /// may be templates). Empty for text that is not JSON.
    /// </summary>
    public static List<string> NamedAssets(string json)
    {
        var names = new List<string>();
        try
        {
            using JsonDocument document = JsonDocument.Parse(json, ReadOptions);
            Collect(document.RootElement, names);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException) { } // the reading reports it
        return names;

        static void Collect(JsonElement e, List<string> names)
        {
            if (e.ValueKind == JsonValueKind.Array)
                foreach (JsonElement item in e.EnumerateArray()) Collect(item, names);
            if (e.ValueKind != JsonValueKind.Object) return;
            foreach (JsonProperty p in e.EnumerateObject())
            {
                if (p.Name is "template" or "asset" && p.Value.ValueKind == JsonValueKind.String) names.Add(p.Value.GetString()!);
                else Collect(p.Value, names);
            }
        }
    }

    /// <summary>Builds the single root object of the template file at <paramref name="path"/> as a template (an object in no scene).</summary>
    /// <exception cref="SceneFileException">The file cannot be read, has mistakes or does not hold exactly one root object.</exception>
    public static SceneObject LoadTemplate(string path, AssetRegistry? assets = null) =>
        BuildTemplate(ReadText(path), DisplayName(path), assets);

    /// <summary>Builds the objects described by <paramref name="json"/> into <paramref name="scene"/>; <paramref name="file"/> names the text in messages.</summary>
    public static void BuildScene(string json, string file, Scene scene, AssetRegistry? assets = null)
    {
        var reader = new SceneFileReader(file, assets ?? AssetRegistry.Current, scene);
        reader.Read(json);
    }

    /// <summary>Builds the single root object described by <paramref name="json"/> as a template.</summary>
    public static SceneObject BuildTemplate(string json, string file, AssetRegistry? assets = null)
    {
        var reader = new SceneFileReader(file, assets ?? AssetRegistry.Current, scene: null);
        return reader.Read(json)[0];
    }

    /// <summary>How messages name a file: relative to the content folder when it lies inside it, with "/" separators.</summary>
    public static string DisplayName(string path)
    {
        string full = Path.GetFullPath(path);
        string root = Path.GetFullPath(Application.DataPath);
        string relative = Path.GetRelativePath(root, full);
        bool inside = !relative.StartsWith("..", StringComparison.Ordinal) && !Path.IsPathRooted(relative);
        return (inside ? relative : path).Replace('\\', '/');
    }

    /// <summary>Whether a scene or template name can be used as a file name inside its folder (no separators, no "..").</summary>
    public static bool IsPlainName(string name) =>
        name.Length > 0 && name.IndexOfAny(['/', '\\', ':', '\0']) < 0 && name != "." && name != ".." && !name.Contains("..", StringComparison.Ordinal);

    static string ReadText(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string file = DisplayName(path);
            throw new SceneFileException(file, [new SceneFileError(file, "", null, null, "cannot be read: " + e.Message)]);
        }
    }
}
