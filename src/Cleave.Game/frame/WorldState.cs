using Cleave.Engine;

/// <summary>
/// Per-world storage for the state behind a static front: <see cref="Current"/> is the current
/// world's <typeparamref name="T"/>, made on first use and gone with its world (disposed with it
/// when it is <see cref="IDisposable"/>). A second world in the same process, one after the other
/// or side by side, starts from a fresh <typeparamref name="T"/> and never sees another world's.
/// </summary>
public static class WorldState<T> where T : class, new()
{
    // The last world asked for and its state, in one reference so that a reader on another thread
    // never pairs one world with another world's state.
    sealed record Cache(GameWorld World, T State);

    static Cache? _cache;

    /// <summary>The current world's state.</summary>
    public static T Current => Of(GameWorld.Current);

    /// <summary>The state of <paramref name="world"/>.</summary>
    public static T Of(GameWorld world)
    {
        Cache? cache = _cache;
        if (cache is not null && ReferenceEquals(cache.World, world)) return cache.State;
        T state = world.GetOrAddSystem(static _ => new T());
        _cache = new Cache(world, state);
        return state;
    }
}

/// <summary>
/// The one live instance of each manager class in a world (<see cref="SingletonComponent{T}"/>, the
/// resource pack, the part manager, the message catalogue), so that a world made current again
/// finds its own managers.
/// </summary>
public sealed class WorldInstances
{
    readonly Dictionary<Type, Component> _instances = new();

    /// <summary>The registered live instance of <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : Component =>
        _instances.TryGetValue(typeof(T), out Component? c) && c.IsAlive ? (T)c : null;

    /// <summary>Registers <paramref name="instance"/> as the one of <typeparamref name="T"/>.</summary>
    public void Set<T>(T instance) where T : Component => _instances[typeof(T)] = instance;

    /// <summary>
    /// The current world's live instance of <typeparamref name="T"/>: <paramref name="cache"/> (a
    /// class's static fast path) when it belongs to the current world, else the one the world
    /// registered, which becomes the cache; null when the world has none.
    /// </summary>
    public static T? Live<T>(ref T? cache) where T : Component
    {
        GameWorld world = GameWorld.Current;
        if (cache is not null && cache.IsAlive && cache.SceneObject.World == world) return cache;
        T? registered = WorldState<WorldInstances>.Of(world).Get<T>();
        if (registered is null || registered.SceneObject.World != world) return null;
        cache = registered;
        return registered;
    }

    /// <summary>Makes <paramref name="instance"/> the one of its world and the cache.</summary>
    public static void Register<T>(ref T? cache, T instance) where T : Component
    {
        cache = instance;
        WorldState<WorldInstances>.Of(instance.SceneObject.World).Set(instance);
    }
}
