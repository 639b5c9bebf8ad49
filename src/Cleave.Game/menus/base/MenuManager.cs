using System.Collections;
using Cleave.Engine;
using Cleave.Engine.UI;

namespace Vetra;

/// <summary>
/// The registry of menus loaded from content packages, keyed by "MenuBase/" + the menu's asset
/// name; the instances it loads are kept (inactive) under the manager or a given parent, with the
/// manager's font forced onto every text. The game's own menus come from the resource pack; this
/// registry serves menus shipped in packages.
/// </summary>
public sealed class MenuManager : SingletonComponent<MenuManager>
{
    public const string KEY_PREFIX = "MenuBase/";
    const string CLONE_SUFFIX = "(Clone)";

    [SerializeField] Font? _font;
    readonly List<SceneObject> _menu_list = new();
    int _loading_count;
    WaitWhileCondition? _wait_loading;

    public bool isLoading => _loading_count > 0;

    /// <summary>A wait object: keeps its giver waiting while any load runs.</summary>
    public IEnumerator waitLoading => _wait_loading ??= new WaitWhileCondition(() => _loading_count > 0);

    public Font? font { get => _font; set => _font = value; }
    public IReadOnlyList<SceneObject> menuList => _menu_list;
    Transform _transform => Transform;

    static string _Key(string file_name) => KEY_PREFIX + file_name;

    /// <summary>Routine: opens the package, then loads the menu from it (nothing when already registered).</summary>
    public IEnumerator Load(string assetbundle_path, string file_name, Transform? parent)
    {
        if (ResourceManager.instance.ContainsPrefab(_Key(file_name))) yield break;
        _loading_count++;
        AssetBundleLoader loader = AssetBundleLoader.Create(assetbundle_path);
        try
        {
            yield return loader;
        }
        finally
        {
            _loading_count--;
        }
        yield return Load(loader, file_name, parent);
        loader.Dispose();
    }

    /// <summary>
    /// Routine: fetches the template <paramref name="file_name"/> from an open package, makes an
    /// instance with the manager's font on its texts, places it under <paramref name="parent"/> (or
    /// the manager), deactivates it and registers it. Nothing when already registered or missing.
    /// </summary>
    public IEnumerator Load(AssetBundleLoader loader, string file_name, Transform? parent)
    {
        string key = _Key(file_name);
        if (ResourceManager.instance.ContainsPrefab(key)) yield break;
        _loading_count++;
        SceneObject? template = null;
        try
        {
            yield return loader.LoadAssetRoutine<SceneObject>(file_name, found => template = found);
        }
        finally
        {
            _loading_count--;
        }
        if (template is null || template.IsDestroyed || ResourceManager.instance.ContainsPrefab(key)) yield break;
        SceneObject menu = SceneObject.Instantiate(template);
        if (_font is not null)
            foreach (Text text in menu.GetComponentsInChildren<Text>(includeInactive: true)) text.Font = _font;
        menu.Transform.SetParent(parent ?? _transform, worldPositionStays: false);
        menu.SetActive(false);
        _menu_list.Add(menu);
        ResourceManager.instance.AddPrefab(key, menu);
    }

    /// <summary>The registered menu's <typeparamref name="T"/> (added when the object has none), or null when nothing is registered.</summary>
    public T? Get<T>(string file_name) where T : MenuBase
    {
        SceneObject? menu = ResourceManager.instance.GetPrefab(_Key(file_name));
        if (menu is null || menu.IsDestroyed) return null;
        return menu.GetComponent<T>() ?? (T)menu.AddComponent(typeof(T));
    }

    /// <summary>As <see cref="Get{T}(string)"/>, answering whether the name was registered.</summary>
    public bool TryGet<T>(string file_name, out T? menu) where T : MenuBase
    {
        bool registered = ResourceManager.instance.ContainsPrefab(_Key(file_name));
        menu = registered ? Get<T>(file_name) : null;
        return registered;
    }

    /// <summary>Routine: loads the menu from its package when needed, waits for every load, then hands it to <paramref name="action"/>.</summary>
    public IEnumerator Get<T>(string assetbundle_path, string file_name, Transform? parent, Action<T?> action) where T : MenuBase
    {
        yield return Load(assetbundle_path, file_name, parent);
        while (isLoading) yield return null;
        action(Get<T>(file_name));
    }

    public IEnumerator Get<T>(AssetBundleLoader loader, string file_name, Transform? parent, Action<T?> action) where T : MenuBase
    {
        yield return Load(loader, file_name, parent);
        while (isLoading) yield return null;
        action(Get<T>(file_name));
    }

    /// <summary>Forgets the menu (the object itself stays).</summary>
    public void Release(string file_name)
    {
        int index = _menu_list.FindIndex(m => m.Name == file_name + CLONE_SUFFIX);
        if (index >= 0) _menu_list.RemoveAt(index);
        ResourceManager.instance.ReleasePrefab(_Key(file_name));
    }

    /// <summary>Forgets every menu whose object has been destroyed.</summary>
    public void ReleaseUnused()
    {
        for (int i = _menu_list.Count - 1; i >= 0; i--)
        {
            SceneObject menu = _menu_list[i];
            if (!menu.IsDestroyed) continue;
            _menu_list.RemoveAt(i);
            ResourceManager.instance.ReleasePrefab(_Key(menu.Name.Replace(CLONE_SUFFIX, "", StringComparison.Ordinal)));
        }
    }
}
