using Cleave.Engine;

namespace Vetra;

/// <summary>The path rules of content packages and their bundle files.</summary>
public static class AssetBundlePath
{
    public const string ROOT_RESOURCE_DIR = "AssetBundles";
    public const string IN_APP_DIR = "InApp";
    public const string SERVER_DIR = "Server";
    public const string IN_APP_OUTPUT_PATH = "Assets/StreamingAssets";
    public const string DEFAULT_OUTPUT_PATH = IN_APP_OUTPUT_PATH;
    public const string SERVER_OUTPUT_PATH = "AssetBundles/";
    public const string HASH_LIST_FILENAME = "hashlist.json";
    /// <summary>The platform folder bundle files sit in.</summary>
    public const string RUNTIME_PLATFORM = "Android";

    const string IN_APP_PREFIX = ROOT_RESOURCE_DIR + "/" + IN_APP_DIR;

    static string? BundleRelative(string resources_path)
    {
        if (!resources_path.StartsWith(IN_APP_PREFIX, StringComparison.Ordinal)) return null;
        if (resources_path.Length > IN_APP_PREFIX.Length && resources_path[IN_APP_PREFIX.Length] != '/') return null;
        return resources_path[(ROOT_RESOURCE_DIR.Length + 1)..].ToLowerInvariant();
    }

    /// <summary>
    /// The bundle file of a package under "AssetBundles/InApp": the streaming-assets folder +
    /// "/Android/" + the path without "AssetBundles/", in lower case ("AssetBundles/InApp/Sound"
    /// → …/Android/inapp/sound). Any other path: the empty text.
    /// </summary>
    public static string GetStreamingLoadPath(string resources_path)
    {
        string? rel = BundleRelative(resources_path);
        return rel is null ? "" : Application.StreamingAssetsPath + "/" + RUNTIME_PLATFORM + "/" + rel;
    }

    /// <summary>The same rule for the persistent-data folder.</summary>
    public static string GetPersistentLoadPath(string resources_path)
    {
        string? rel = BundleRelative(resources_path);
        return rel is null ? "" : Application.PersistentDataPath + "/" + RUNTIME_PLATFORM + "/" + rel;
    }

    /// <summary>The same rule for a server-relative path.</summary>
    public static string GetServerLoadPath(string resources_path)
    {
        string? rel = BundleRelative(resources_path);
        return rel is null ? "" : RUNTIME_PLATFORM + "/" + rel;
    }

    /// <summary>Whether a path lies under "AssetBundles" (".meta" files excluded).</summary>
    public static bool IsAssetBundleResource(string path) =>
        (path == ROOT_RESOURCE_DIR || path.StartsWith(ROOT_RESOURCE_DIR + "/", StringComparison.Ordinal))
        && !path.EndsWith(".meta", StringComparison.Ordinal);
}
