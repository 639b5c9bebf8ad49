namespace Cleave.Engine.Serialization;

/// <summary>
/// Answers templates by name from template files: the template "name" is the single root object of
/// the file <c>name.json</c> anywhere under <see cref="Folder"/> (by default <c>templates/</c> in the
/// content folder; sub-folders such as <c>templates/menus/</c> only organise the files, so names
/// are unique across them). Each file is read once per world and its template kept; a file with
/// mistakes throws its <see cref="SceneFileException"/> to whoever asked for it. A template file may
/// itself place other templates; a template that places itself, directly or through others, is a
/// mistake. The library answers from any thread: a template asked for while another thread reads
/// it is waited for.
/// </summary>
public sealed class TemplateLibrary : IAssetResolver
{
    public const string DEFAULT_FOLDER = "templates";

    readonly object _gate = new();
    readonly Dictionary<string, SceneObject> _loaded = new(StringComparer.Ordinal);
    readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    Dictionary<string, List<string>>? _files;
    readonly HashSet<string> _missing = new(StringComparer.Ordinal); // names looked for again after one re-index

    public TemplateLibrary(string? folder = null, AssetRegistry? assets = null)
    {
        Folder = folder ?? Path.Combine(Application.DataPath, DEFAULT_FOLDER);
        Assets = assets;
    }

    public string Folder { get; }
    public AssetRegistry? Assets { get; }

    /// <summary>Whether a file for the template exists.</summary>
    public bool Contains(string name) => PathOf(name) is not null;

    /// <summary>The file of the template, or null. A file added after the folder was first indexed is found on its first look-up.</summary>
    public string? PathOf(string name)
    {
        if (!SceneFile.IsPlainName(name)) return null;
        lock (_gate) return FindPath(name);
    }

    string? FindPath(string name)
    {
        if (_files is null || (!_files.ContainsKey(name) && _missing.Add(name))) _files = IndexFiles();
        if (!_files.TryGetValue(name, out List<string>? paths)) return null;
        if (paths.Count > 1)
        {
            string file = SceneFile.DisplayName(paths[1]);
            throw new SceneFileException(file, [new SceneFileError(file, "", null, null,
                $"template \"{name}\" is also defined in {SceneFile.DisplayName(paths[0])}: template names are unique across the folders")]);
        }
        return paths[0];
    }

    Dictionary<string, List<string>> IndexFiles()
    {
        var files = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        if (!Directory.Exists(Folder)) return files;
        foreach (string path in Directory.EnumerateFiles(Folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(path);
            if (!files.TryGetValue(name, out List<string>? list)) files[name] = list = new List<string>(1);
            list.Add(path);
        }
        return files;
    }

    /// <summary>The template, read on first use; null when there is no file of that name.</summary>
    public SceneObject? Get(string name)
    {
        // One reading at a time: a template file places others, read on the same thread.
        lock (_gate) return Load(name);
    }

    SceneObject? Load(string name)
    {
        if (_loaded.TryGetValue(name, out SceneObject? cached) && !cached.IsDestroyed) return cached;
        string? path = PathOf(name);
        if (path is null) return null;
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
