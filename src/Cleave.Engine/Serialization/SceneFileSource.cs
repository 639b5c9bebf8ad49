namespace Cleave.Engine.Serialization;

/// <summary>
/// A scene source that reads scene files: the scene "name" is the file <c>name.json</c> in
/// <see cref="Folder"/> (by default <c>scenes/</c> in the content folder). A name without a file is
/// not this source's (the next source is asked); a file with mistakes fails the load with a
/// <see cref="SceneFileException"/>, which the world's scene loading logs. A scene the game will
/// load soon can be <see cref="Prepare"/>d: its file is read and its objects built on a worker
/// thread, and the load then only puts them into the scene.
/// </summary>
public sealed class SceneFileSource : ISceneSource
{
    public const string DEFAULT_FOLDER = "scenes";

    readonly object _gate = new();
    readonly Dictionary<string, (GameWorld World, Task<List<SceneObject>> Build)> _prepared = new(StringComparer.Ordinal);

    public SceneFileSource(string? folder = null, AssetRegistry? assets = null)
    {
        Folder = folder ?? Path.Combine(Application.DataPath, DEFAULT_FOLDER);
        Assets = assets;
    }

    public string Folder { get; }

    /// <summary>The registry the files' assets come from; null: the current world's.</summary>
    public AssetRegistry? Assets { get; }

    /// <summary>The file of a scene name, or null for a name that is not a plain file name.</summary>
    public string? PathOf(string name) => SceneFile.IsPlainName(name) ? Path.Combine(Folder, name + ".json") : null;

    /// <summary>
    /// Starts building the objects of scene <paramref name="name"/> for the current world on a
    /// worker thread, so that the next load of that scene in this world only has to put them into
    /// it (the load waits for the build if it is not done yet). The objects wait as templates and
    /// get no callbacks before the load. A build that fails is reported by that load exactly as a
    /// plain read would be. Answers false (and does nothing) when there is no such file or the
    /// scene is already being prepared for this world.
    /// </summary>
    public bool Prepare(string name)
    {
        string? path = PathOf(name);
        if (path is null || !File.Exists(path)) return false;
        GameWorld world = GameWorld.Current;
        AssetRegistry assets = Assets ?? AssetRegistry.Current;
        lock (_gate)
        {
            if (_prepared.TryGetValue(name, out var earlier) && earlier.World == world) return false;
            _prepared[name] = (world, Task.Run(() => BuildAhead(path, world, assets)));
        }
        return true;
    }

    /// <summary>The build of a scene prepared for a load that has not taken it yet, or null; it ends when the objects are made (or the file failed).</summary>
    public Task? Preparation(string name)
    {
        lock (_gate) return _prepared.TryGetValue(name, out var prepared) ? prepared.Build : null;
    }

    // Threads that read a prepared scene's templates side by side: a few, leaving room for the
    // main thread and other start-up work.
    static int ReadAheadThreads => Math.Clamp(Environment.ProcessorCount / 4, 1, 4);

    // The templates the file names are read side by side on a few threads first (most of the
    // work, since they place others in turn); the file's own build, on this thread, takes each
    // one when it is read, or reads it itself.
    static List<SceneObject> BuildAhead(string path, GameWorld world, AssetRegistry assets)
    {
        try
        {
            List<string> named = SceneFile.NamedAssets(File.ReadAllText(path));
            foreach (IAssetResolver resolver in assets.ResolversSoFar)
                if (resolver is TemplateLibrary templates)
                    _ = templates.ReadAhead(named.Where(templates.Contains), world, ReadAheadThreads);
        }
        catch (IOException) { } // the build below reports it
        catch (UnauthorizedAccessException) { }
        catch (SceneFileException) { } // a name given by two template files: reported where it is used
        return world.RunAsCurrent(() => SceneFile.BuildSceneAhead(path, assets));
    }

    public bool TryBuild(string name, Scene scene)
    {
        if (TakePrepared(name, scene.World) is { } prepared)
        {
            // Rethrows the build's own exception (a SceneFileException for a faulty file).
            List<SceneObject> roots = prepared.GetAwaiter().GetResult();
            SceneFileReader.JoinScene(roots, scene);
            return true;
        }
        string? path = PathOf(name);
        if (path is null || !File.Exists(path)) return false;
        SceneFile.LoadScene(path, scene, Assets ?? AssetRegistry.Current);
        return true;
    }

    // The preparation of the scene for this world, taken (a load uses it once); one made for
    // another world is dropped, and its objects never join anything.
    Task<List<SceneObject>>? TakePrepared(string name, GameWorld world)
    {
        lock (_gate)
        {
            if (!_prepared.Remove(name, out var prepared)) return null;
            if (prepared.World == world) return prepared.Build;
            prepared.Build.ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
            return null;
        }
    }
}
