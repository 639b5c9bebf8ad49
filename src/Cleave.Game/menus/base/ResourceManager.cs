using Cleave.Engine;

namespace Vetra;

/// <summary>The store of loaded menu templates and instances by key, behind <see cref="MenuManager"/>.</summary>
public sealed class ResourceManager : SingletonComponent<ResourceManager>
{
    readonly Dictionary<string, SceneObject> _prefabs = new(64, StringComparer.Ordinal);

    public bool IsInitialized() => true;

    public bool TryGetPrefab(string key, out SceneObject? prefab)
    {
        bool found = _prefabs.TryGetValue(key, out prefab);
        return found;
    }

    public bool ContainsPrefab(string key) => _prefabs.ContainsKey(key);

    public SceneObject? GetPrefab(string key) => _prefabs.GetValueOrDefault(key);

    /// <summary>Stores an object under a key, replacing an earlier one; null is ignored.</summary>
    public void AddPrefab(string key, SceneObject? prefab)
    {
        if (prefab is null) return;
        _prefabs[key] = prefab;
    }

    public void ReleasePrefab(string key) => _prefabs.Remove(key);

    public void ReleaseAllPrefab() => _prefabs.Clear();
}
