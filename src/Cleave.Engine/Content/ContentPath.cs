namespace Cleave.Engine.Content;

/// <summary>
/// Rules for names inside content: relative, "/"-separated, never leaving the package root.
/// A name that comes from content (a table, a layout, an archive entry) passes through here
/// before it reaches the file system.
/// </summary>
public static class ContentPath
{
    /// <summary>
    /// Whether <paramref name="name"/> is a safe relative name: not empty, not rooted, no drive or
    /// back-slash, no "." or ".." segment, no empty segment, no control characters.
    /// </summary>
    public static bool IsSafeRelative(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        if (name[0] == '/' || name.Contains('\\') || name.Contains(':') || Path.IsPathRooted(name)) return false;
        foreach (char c in name)
            if (char.IsControl(c)) return false;
        foreach (string segment in name.Split('/'))
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
        return true;
    }

    /// <summary>
    /// The file-system path of a relative name under <paramref name="root"/>; null when the name
    /// is unsafe or would resolve outside the root.
    /// </summary>
    public static string? Resolve(string root, string name)
    {
        if (!IsSafeRelative(name)) return null;
        string fullRoot = Path.GetFullPath(root);
        string full = Path.GetFullPath(Path.Combine(fullRoot, name.Replace('/', Path.DirectorySeparatorChar)));
        string prefix = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>The asset name of a file: its last segment without the extension.</summary>
    public static string AssetName(string entry)
    {
        int slash = entry.LastIndexOf('/');
        string last = slash >= 0 ? entry[(slash + 1)..] : entry;
        int dot = last.LastIndexOf('.');
        return dot > 0 ? last[..dot] : last;
    }

    /// <summary>The lower-case extension with its dot ("" when there is none).</summary>
    public static string Extension(string entry)
    {
        int slash = entry.LastIndexOf('/');
        int dot = entry.LastIndexOf('.');
        return dot > slash + 1 ? entry[dot..].ToLowerInvariant() : "";
    }
}
