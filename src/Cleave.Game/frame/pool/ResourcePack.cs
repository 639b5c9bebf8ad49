// frame/pool/: the object pool everything outside the stage is rented from (menus, the player,
// effects, items), and recycled temporary lists.

using Cleave.Engine;
using Cleave.Engine.UI;

/// <summary>
/// The game's pool of everything it shows apart from the stage: menus, the player, effects, items.
/// It lives in the "resource" scene, which sets up one <see cref="ObjectPool"/> per template.
/// Objects are rented by their template's name and returned when done; a single-instance pool
/// always answers its one shared instance (the menus), a multi-instance pool reuses returned
/// instances first-returned first and makes new ones when it has none. It also holds the game's
/// sprite atlases by name.
/// </summary>
public sealed class ResourcePack : Behaviour
{
    /// <summary>One template's pool.</summary>
    [Serializable]
    public sealed class ObjectPool
    {
        /// <summary>The template; its name is the pool's key.</summary>
        public SceneObject? prefab;
        /// <summary>Where new and returned instances are placed.</summary>
        public Transform? parent;
        /// <summary>False: one shared instance; true: many.</summary>
        public bool is_enable_multi_instance;
        /// <summary>Single instance: holds the shared instance. Multi-instance: the idle instances.</summary>
        public List<SceneObject>? list = new();
    }

    const string CLONE_SUFFIX = "(Clone)";

    static ResourcePack? _instance;

    [SerializeField] List<SpriteAtlas> _sprite_atlass = new();
    [SerializeField] List<ObjectPool> _resource_table = new();

    /// <summary>The pack of the loaded resource scene; null until that scene has loaded.</summary>
    public static ResourcePack? instance =>
        _instance is not null && _instance.IsAlive && _instance.SceneObject.World == GameWorld.Current ? _instance : WorldInstances.Live(ref _instance);

    public IReadOnlyList<ObjectPool> resourceTable => _resource_table;

    protected override void Awake() => WorldInstances.Register(ref _instance, this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public IReadOnlyList<SpriteAtlas> spriteAtlases => _sprite_atlass;

    /// <summary>The first sprite atlas named <paramref name="atlas_name"/>, or null.</summary>
    public SpriteAtlas? GetAtlas(string? atlas_name)
    {
        foreach (SpriteAtlas atlas in _sprite_atlass)
            if (atlas is not null && atlas.Name == atlas_name) return atlas;
        return null;
    }

    /// <summary>Adds an atlas (code-built resource sets and tests; the resource scene lists its atlases).</summary>
    public void AddAtlas(SpriteAtlas atlas) => _sprite_atlass.Add(atlas);

    /// <summary>Adds a pool (code-built resource sets and tests; the resource scene lists its pools).</summary>
    public void AddPool(ObjectPool pool) => _resource_table.Add(pool);

    /// <summary>The first pool whose template is named <paramref name="prefab_name"/>, or null.</summary>
    public ObjectPool? FindPool(string? prefab_name)
    {
        if (prefab_name is null) return null;
        foreach (ObjectPool pool in _resource_table)
            if (pool.prefab is not null && pool.prefab.Name == prefab_name) return pool;
        return null;
    }

    /// <summary>
    /// The pooled object of template <paramref name="prefab_name"/> (its <typeparamref name="T"/>
    /// component, or the object when T is <see cref="SceneObject"/>); null when no pool has that
    /// name, the pool has no list, the object is gone or has no T. Rented objects keep their
    /// active state: the renter opens, activates and places them.
    /// </summary>
    public T? Rent<T>(string prefab_name) where T : class
    {
        SceneObject? rented = _RentObject(prefab_name);
        if (rented is null || rented.IsDestroyed) return null;
        if (rented is T whole) return whole;
        return rented.GetComponent<T>();
    }

    SceneObject? _RentObject(string prefab_name)
    {
        ObjectPool? pool = FindPool(prefab_name);
        if (pool?.list is null || pool.prefab is null) return null;
        if (pool.list.Count == 0) return SceneObject.Instantiate(pool.prefab, _Parent(pool));
        SceneObject first = pool.list[0];
        if (pool.is_enable_multi_instance) pool.list.RemoveAt(0);
        return first;
    }

    /// <summary>
    /// Gives an instance back to the pool of its template (found by its name without "(Clone)"):
    /// a multi-instance pool keeps it for the next rent; either way it is placed under the pool's
    /// parent (keeping its world placement) and deactivated. False when no pool matches or the pool
    /// has no list; the object is then left as it is.
    /// </summary>
    public bool Return(SceneObject? instance)
    {
        if (instance is null || instance.IsDestroyed) return false;
        ObjectPool? pool = FindPool(instance.Name.Replace(CLONE_SUFFIX, "", StringComparison.Ordinal));
        if (pool?.list is null) return false;
        if (pool.is_enable_multi_instance && !pool.list.Contains(instance)) pool.list.Add(instance);
        Transform? parent = _Parent(pool);
        if (instance.Transform.Parent != parent) instance.Transform.SetParent(parent, worldPositionStays: true);
        instance.SetActive(false);
        return true;
    }

    /// <summary>Gives back the object of a component.</summary>
    public bool Return(Component? instance) => instance is not null && instance.IsAlive && Return(instance.SceneObject);

    Transform? _Parent(ObjectPool pool) => pool.parent is { IsAlive: true } p ? p : Transform;
}
