using System.Collections;
using System.Security.Cryptography;
using System.Text.Json;
using Cleave.Engine;

namespace Vetra;

/// <summary>A bundle name with the digest of its content.</summary>
[Serializable]
public sealed class AssetBundleHash
{
    public string name = "";
    public string hash = "";
}

/// <summary>The list of bundles with their digests, as {"list":[{"name":…,"hash":…},…]}.</summary>
[Serializable]
public sealed class AssetBundleHashList
{
    public List<AssetBundleHash> list = new();

    /// <summary>The MD5 digest of the bytes as 32 lower-case hexadecimal digits.</summary>
    public static string GetMD5Hash(byte[] datas) => Convert.ToHexStringLower(MD5.HashData(datas));
}

/// <summary>Keeps the bundle digest list of the streaming-assets folder (not used by the game's flows).</summary>
public sealed class AssetBundleHashManager : SingletonComponent<AssetBundleHashManager>
{
    AssetBundleHashList _streaming_list = new();
    bool _is_initialized;

    public bool isInitialized => _is_initialized;
    public AssetBundleHashList streamingList => _streaming_list;

    /// <summary>Marks the manager initialised after one step; it loads no list.</summary>
    public IEnumerator Initialize()
    {
        yield return null;
        _is_initialized = true;
    }

    /// <summary>Reads the digest list of the streaming assets; an empty list when it cannot be read or parsed.</summary>
    public IEnumerator LoadStreamingHashList()
    {
        string path = Path.Combine(Application.StreamingAssetsPath, AssetBundlePath.RUNTIME_PLATFORM, AssetBundlePath.HASH_LIST_FILENAME);
        try
        {
            _streaming_list = File.Exists(path)
                ? JsonSerializer.Deserialize(File.ReadAllText(path), ContentJsonContext.Default.AssetBundleHashList) ?? new()
                : new();
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or UnauthorizedAccessException)
        {
            _streaming_list = new();
        }
        yield break;
    }
}
