namespace Cleave.Engine.Content;

/// <summary>
/// The built-in resources: the folder tree shipped beside the executable
/// (<see cref="Application.DataPath"/>). An asset is addressed by its path relative to that
/// folder without the extension ("AssetBundles/InApp/Message/JP_msg_text"); the kind asked for
/// picks the extensions that may serve it. Paths that are not safe relative names find nothing.
/// </summary>
public static class Resources
{
    /// <summary>The file that serves <paramref name="path"/> as a <paramref name="kind"/>, or null.</summary>
    public static string? FindFile(string path, Type kind)
    {
        if (!ContentPath.IsSafeRelative(path)) return null;
        int slash = path.LastIndexOf('/');
        string? folder = slash < 0 ? Path.GetFullPath(Application.DataPath) : ContentPath.Resolve(Application.DataPath, path[..slash]);
        if (folder is null || !Directory.Exists(folder)) return null;
        string name = ContentPath.AssetName(path);
        foreach (string file in Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal))
        {
            string fileName = Path.GetFileName(file);
            if (ContentPath.AssetName(fileName) == name && AssetDecoders.Accepts(kind, ContentPath.Extension(fileName)))
                return file;
        }
        return null;
    }

    /// <summary>Loads one asset at once; null when there is none of that kind.</summary>
    /// <exception cref="ContentLoadException">The file exists but cannot be read or decoded.</exception>
    public static T? Load<T>(string path) where T : class
    {
        string? file = FindFile(path, typeof(T));
        if (file is null) return null;
        try { return (T)AssetDecoders.Decode(typeof(T), ContentPath.AssetName(path), ContentPath.Extension(file), File.ReadAllBytes(file)); }
        catch (Exception e) when (e is not ContentLoadException) { throw new ContentLoadException(file, e); }
    }

    /// <summary>
    /// Loads one asset: the file is read on the thread pool and decoded on the main thread. The
    /// operation's result is null when there is no such asset (error "not found") or it cannot
    /// be decoded (the error names the file).
    /// </summary>
    public static AsyncOperation<T> LoadAsync<T>(string path) where T : class
    {
        var op = new AsyncOperation<T>();
        string? file = FindFile(path, typeof(T));
        if (file is null)
        {
            GameWorld.Current.AtEndOfFrame(() => op.Complete(null, $"{path}: not found"));
            return op;
        }
        string name = ContentPath.AssetName(path), ext = ContentPath.Extension(file);
        MainThreadQueue.RunInBackground(op,
            () => File.ReadAllBytes(file),
            bytes => (T)AssetDecoders.Decode(typeof(T), name, ext, bytes),
            e => $"{file}: {e.Message}");
        return op;
    }

    /// <summary>Every asset of kind <typeparamref name="T"/> under a folder (sub-folders included), in path order.</summary>
    /// <exception cref="ContentLoadException">A file of the kind cannot be read or decoded.</exception>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        folder = folder.TrimEnd('/');
        string? dir = folder.Length == 0 ? Path.GetFullPath(Application.DataPath) : ContentPath.Resolve(Application.DataPath, folder);
        if (dir is null || !Directory.Exists(dir)) return Array.Empty<T>();
        var found = new List<T>();
        foreach (string file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string ext = ContentPath.Extension(Path.GetFileName(file));
            if (!AssetDecoders.Accepts(typeof(T), ext)) continue;
            try { found.Add((T)AssetDecoders.Decode(typeof(T), ContentPath.AssetName(Path.GetFileName(file)), ext, File.ReadAllBytes(file))); }
            catch (Exception e) { throw new ContentLoadException(file, e); }
        }
        return found.ToArray();
    }
}

/// <summary>A content file that exists but cannot be read or decoded.</summary>
public sealed class ContentLoadException(string file, Exception inner)
    : Exception($"{file}: {inner.Message}", inner)
{
    public string File { get; } = file;
}
