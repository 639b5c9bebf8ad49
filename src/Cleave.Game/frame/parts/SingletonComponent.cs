using Cleave.Engine;

/// <summary>
/// Base of the manager components that exist once per run. <see cref="instance"/> answers the live
/// manager and creates it on first use, on a scene object named after the class's qualified name
/// ("Vetra.FadeManager", or plainly "CoroutineManager" for a class outside a namespace). A second
/// component of the class destroys itself when it is created (only the component, not its object).
/// A manager counts as alive while it is not destroyed in the current world; making a new world
/// retires the managers of the old one, and each of two worlds side by side has its own.
/// </summary>
public abstract class SingletonComponent<T> : Behaviour where T : SingletonComponent<T>, new()
{
    // The instance last answered, a fast path; each world keeps its own in its WorldInstances.
    static T? _instance;

    /// <summary>The scene-object name a manager of this class is created on.</summary>
    public static string objectName { get; } = typeof(T).FullName ?? typeof(T).Name;

    /// <summary>The live manager; created (on a found or a new scene object) when there is none.</summary>
    public static T instance
    {
        get
        {
            if (IsLive(_instance)) return _instance!;
            if (WorldInstances.Live(ref _instance) is { } live) return live;
            SceneObject owner = SceneObject.Find(objectName) ?? new SceneObject(objectName);
            // Its creation check may already have stored it; when its scene is still being built
            // it has not, and it is the instance from now on either way.
            WorldInstances.Register(ref _instance, owner.AddComponent<T>());
            return _instance!;
        }
    }

    /// <summary>Whether a live manager exists; never creates one.</summary>
    public static bool IsAvailable() => IsLive(_instance) || WorldInstances.Live(ref _instance) is not null;

    static bool IsLive(T? component) =>
        component is not null && component.IsAlive && component.SceneObject.World == GameWorld.Current;

    /// <summary>The creation check; managers do their own creation work in <see cref="OnAwake"/>.</summary>
    protected sealed override void Awake()
    {
        T? live = IsLive(_instance) ? _instance : WorldInstances.Live(ref _instance);
        if (live is not null && !ReferenceEquals(live, this))
        {
            SceneObject.DestroyImmediate(this);
            return;
        }
        WorldInstances.Register(ref _instance, (T)this);
        OnAwake();
    }

    /// <summary>Creation work of the manager that became the instance (a duplicate never gets it).</summary>
    protected virtual void OnAwake() { }
}
