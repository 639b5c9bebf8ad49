using System.Collections.Concurrent;

namespace Cleave.Engine.Serialization;

/// <summary>
/// Answers templates by name from template files: the template "name" is the single root object of
/// the file <c>name.json</c> anywhere under <see cref="Folder"/> (by default <c>templates/</c> in the
/// content folder; sub-folders such as <c>templates/menus/</c> only organise the files, so names
/// are unique across them). Each file is read once per world and its template kept; a file with
/// mistakes throws its <see cref="SceneFileException"/> to whoever asked for it. A template file may
/// itself place other templates; a template that places itself, directly or through others, is a
/// mistake. The library answers from any thread: a template asked for while another thread reads
/// it is waited for; templates can be read ahead on several threads at once (<see cref="ReadAhead"/>).
/// </summary>
public sealed class TemplateLibrary : IAssetResolver
{
    public const string DEFAULT_FOLDER = "templates";

    readonly object _gate = new();     // the file index and the entries
    readonly object _reading = new();  // held by a reading that waits (see Get): one at a time
    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    Dictionary<string, List<string>>? _files;
    readonly HashSet<string> _missing = new(StringComparer.Ordinal); // names looked for again after one re-index

    // The templates this thread is reading now, outermost first (a template that places itself).
    [ThreadStatic] static HashSet<(TemplateLibrary, string)>? _loading;
    // This thread reads ahead (see ReadAhead): it never waits for a template another thread reads.
    [ThreadStatic] static bool _reading_ahead;

    // One template's reading: locked while it is read; the template once read.
    sealed class Entry
    {
        public SceneObject? Template;
    }

    // Thrown on a thread reading ahead that meets a template another thread is reading: the
    // reading ahead gives up that template (the other thread's reading is the one kept).
    sealed class TemplateBusyException : Exception;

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
        if (_reading_ahead) return Load(name, wait: false);
        // Readings that wait take turns, so that two of them never wait for each other; readings
        // ahead never wait, so they cannot hold one of these up for good.
        lock (_reading) return Load(name, wait: true);
    }

    SceneObject? Load(string name, bool wait)
    {
        Entry? entry;
        lock (_gate)
        {
            if (_entries.TryGetValue(name, out entry) && Volatile.Read(ref entry.Template) is { IsDestroyed: false } cached) return cached;
        }
        string? path = PathOf(name);
        if (path is null) return null;
        lock (_gate)
        {
            if (!_entries.TryGetValue(name, out entry)) _entries[name] = entry = new Entry();
        }
        HashSet<(TemplateLibrary, string)> loading = _loading ??= new();
        if (loading.Contains((this, name)))
        {
            string file = SceneFile.DisplayName(path);
            throw new SceneFileException(file, [new SceneFileError(file, name, null, "template", $"template \"{name}\" places itself")]);
        }
        if (wait) Monitor.Enter(entry);
        else if (!Monitor.TryEnter(entry)) throw new TemplateBusyException();
        try
        {
            if (Volatile.Read(ref entry.Template) is { IsDestroyed: false } done) return done;
            loading.Add((this, name));
            try
            {
                SceneObject template = SceneFile.LoadTemplate(path, Assets ?? AssetRegistry.Current);
                Volatile.Write(ref entry.Template, template);
                return template;
            }
            finally
            {
                loading.Remove((this, name));
            }
        }
        finally
        {
            Monitor.Exit(entry);
        }
    }

    /// <summary>Whether the template has been read (and not destroyed since).</summary>
    public bool IsRead(string name)
    {
        lock (_gate) return _entries.TryGetValue(name, out Entry? entry) && Volatile.Read(ref entry.Template) is { IsDestroyed: false };
    }

    /// <summary>
    /// Reads the templates of <paramref name="names"/> (those with files) on up to
    /// <paramref name="threads"/> worker threads at once, for <paramref name="world"/>, so that
    /// their first use finds them read. A template another thread is reading is left to that
    /// thread; a file with mistakes is left for its first use to report. The task ends when all
    /// have been tried.
    /// </summary>
    public Task ReadAhead(IEnumerable<string> names, GameWorld world, int threads)
    {
        string[] wanted = names.Distinct(StringComparer.Ordinal).ToArray();
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, threads) };
        return Task.Run(() => Parallel.ForEach(Partitioner.Create(wanted, EnumerablePartitionerOptions.NoBuffering), options, name =>
        {
            _reading_ahead = true;
            try
            {
                world.RunAsCurrent(() => Get(name));
            }
            catch (Exception) { } // a busy template is being read elsewhere; a faulty one is reported where it is used
            finally
            {
                _reading_ahead = false;
            }
        }));
    }

    public bool TryResolve(Type type, string name, out object? asset)
    {
        asset = null;
        if (!type.IsAssignableFrom(typeof(SceneObject))) return false;
        asset = Get(name);
        return asset is not null;
    }
}
