using System.IO.Compression;

namespace Cleave.Engine.Content;

/// <summary>
/// A content bundle: a zip archive of asset files. Opening reads the archive on the thread pool
/// and completes on the main thread; asset fetches decode on the main thread at the end of the
/// frame they were asked in. Assets are found by name (the entry's file name without extension,
/// ignoring case) and kind. Entries whose names are not safe relative names are ignored.
/// </summary>
public sealed class AssetBundle
{
    readonly List<(string Entry, byte[] Bytes)> _entries;
    bool _unloaded;

    AssetBundle(string name, List<(string, byte[])> entries)
    {
        Name = name;
        _entries = entries;
    }

    public string Name { get; }

    /// <summary>The entries' paths in archive order.</summary>
    public IEnumerable<string> GetAllAssetNames() => _entries.Select(e => e.Entry);

    /// <summary>Reads a bundle file at once.</summary>
    /// <exception cref="InvalidDataException">The file is not a zip archive.</exception>
    public static AssetBundle LoadFromFile(string path) => new(Path.GetFileName(path), ReadArchive(path));

    /// <summary>Opens a bundle file; the result is null (and the error set) when it cannot be read.</summary>
    public static AsyncOperation<AssetBundle> LoadFromFileAsync(string path)
    {
        var op = new AsyncOperation<AssetBundle>();
        MainThreadQueue.RunInBackground(op,
            () => ReadArchive(path),
            entries => new AssetBundle(Path.GetFileName(path), entries),
            e => $"{path}: {e.Message}");
        return op;
    }

    static List<(string, byte[])> ReadArchive(string path)
    {
        var entries = new List<(string, byte[])>();
        using ZipArchive zip = ZipFile.OpenRead(path);
        foreach (ZipArchiveEntry entry in zip.Entries)
        {
            string name = entry.FullName;
            if (name.EndsWith('/') || !ContentPath.IsSafeRelative(name)) continue;
            using Stream s = entry.Open();
            using var buffer = new MemoryStream((int)Math.Min(entry.Length, int.MaxValue));
            s.CopyTo(buffer);
            entries.Add((name, buffer.ToArray()));
        }
        return entries;
    }

    // A plain name matches an entry's file name without extension; a name with folders matches
    // the entry's whole path without extension. Case is ignored, as asset names are.
    (string Entry, byte[] Bytes)? Find(string name, Type kind)
    {
        if (_unloaded) return null;
        bool by_path = name.Contains('/');
        foreach (var e in _entries)
        {
            string key = by_path ? StripExtension(e.Entry) : ContentPath.AssetName(e.Entry);
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase) && AssetDecoders.Accepts(kind, ContentPath.Extension(e.Entry)))
                return e;
        }
        return null;
    }

    static string StripExtension(string entry)
    {
        string ext = ContentPath.Extension(entry);
        return ext.Length > 0 ? entry[..^ext.Length] : entry;
    }

    static T DecodeEntry<T>((string Entry, byte[] Bytes) e) where T : class =>
        (T)AssetDecoders.Decode(typeof(T), ContentPath.AssetName(e.Entry), ContentPath.Extension(e.Entry), e.Bytes);

    /// <summary>The asset of that name and kind, or null.</summary>
    public T? LoadAsset<T>(string name) where T : class
    {
        var e = Find(name, typeof(T));
        return e is null ? null : DecodeEntry<T>(e.Value);
    }

    /// <summary>Every asset of the kind, in archive order.</summary>
    public T[] LoadAllAssets<T>() where T : class
    {
        if (_unloaded) return Array.Empty<T>();
        var list = new List<T>();
        foreach (var e in _entries)
            if (AssetDecoders.Accepts(typeof(T), ContentPath.Extension(e.Entry))) list.Add(DecodeEntry<T>(e));
        return list.ToArray();
    }

    /// <summary>Fetches one asset; it completes at the end of the current frame (null with an error when missing or undecodable).</summary>
    public AsyncOperation<T> LoadAssetAsync<T>(string name) where T : class
    {
        var op = new AsyncOperation<T>();
        GameWorld.Current.AtEndOfFrame(() =>
        {
            var e = Find(name, typeof(T));
            if (e is null) { op.Complete(null, $"{Name}/{name}: not found"); return; }
            try { op.Complete(DecodeEntry<T>(e.Value)); }
            catch (Exception ex) { op.Complete(null, $"{Name}/{e.Value.Entry}: {ex.Message}"); }
        });
        return op;
    }

    /// <summary>Fetches every asset of the kind; completes at the end of the current frame.</summary>
    public AsyncOperation<T[]> LoadAllAssetsAsync<T>() where T : class
    {
        var op = new AsyncOperation<T[]>();
        GameWorld.Current.AtEndOfFrame(() =>
        {
            try { op.Complete(LoadAllAssets<T>()); }
            catch (Exception ex) { op.Complete(Array.Empty<T>(), $"{Name}: {ex.Message}"); }
        });
        return op;
    }

    /// <summary>Closes the bundle; assets already taken from it stay usable.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        _unloaded = true;
        _entries.Clear();
    }

    /// <summary>Packs the files under <paramref name="folder"/> into a bundle file (entries in path order, fixed timestamps).</summary>
    public static void Pack(string folder, string output)
    {
        string root = Path.GetFullPath(folder);
        string? dir = Path.GetDirectoryName(Path.GetFullPath(output));
        if (dir is not null) Directory.CreateDirectory(dir);
        string temp = output + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create))
        {
            foreach (string file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                string rel = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
                if (!ContentPath.IsSafeRelative(rel)) continue;
                ZipArchiveEntry entry = zip.CreateEntry(rel, CompressionLevel.Optimal);
                entry.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using Stream s = entry.Open();
                using FileStream input = File.OpenRead(file);
                input.CopyTo(s);
            }
        }
        File.Move(temp, output, overwrite: true);
    }
}
