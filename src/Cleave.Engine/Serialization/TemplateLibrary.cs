namespace Cleave.Engine.Serialization;

/// <summary>
/// Answers templates by name from template files: the template "name" is the single root object of
/// <c>name.json</c> in <see cref="Folder"/> (by default <c>templates/</c> in the content folder).
/// Each file is read once per world and its template kept; a file with mistakes throws its
/// <see cref="SceneFileException"/> to whoever asked for it. A template file may itself place other
/// templates; a template that places itself, directly or through others, is a mistake.
/// </summary>
public sealed class TemplateLibrary : IAssetResolver
{
    public const string DEFAULT_FOLDER = "templates";

    readonly Dictionary<string, SceneObject> _loaded = new(StringComparer.Ordinal);
    readonly HashSet<string> _loading = new(StringComparer.Ordinal);

    public TemplateLibrary(string? folder = null, AssetRegistry? assets = null)
    {
        Folder = folder ?? Path.Combine(Application.DataPath, DEFAULT_FOLDER);
        Assets = assets;
    }

    public string Folder { get; }
    public AssetRegistry? Assets { get; }

    /// <summary>Whether a file for the template exists.</summary>
    public bool Contains(string name) => SceneFile.IsPlainName(name) && File.Exists(Path.Combine(Folder, name + ".json"));

    /// <summary>The template, read on first use; null when there is no file of that name.</summary>
    public SceneObject? Get(string name)
    {
        if (_loaded.TryGetValue(name, out SceneObject? cached) && !cached.IsDestroyed) return cached;
        if (!Contains(name)) return null;
        string path = Path.Combine(Folder, name + ".json");
        if (!_loading.Add(name))
        {
            string file = SceneFile.DisplayName(path);
            throw new SceneFileException(file, [new SceneFileError(file, name, null, "template", $"template \"{name}\" places itself")]);
        }
        try
        {
            SceneObject template = SceneFile.LoadTemplate(path, Assets ?? AssetRegistry.Current);
            _loaded[name] = template;
            return template;
        }
        finally
        {
            _loading.Remove(name);
        }
    }

    public bool TryResolve(Type type, string name, out object? asset)
    {
        asset = null;
        if (!type.IsAssignableFrom(typeof(SceneObject))) return false;
        asset = Get(name);
        return asset is not null;
    }
}
