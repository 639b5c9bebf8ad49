namespace Cleave.Engine;

/// <summary>
/// A named node of a scene: a tag, a layer (0–31), an active flag, a <see cref="Transform"/> and
/// components. An object created with a scene receives the callbacks of its components; a
/// <em>template</em> (created with <see cref="CreateTemplate"/>) belongs to no scene, receives no
/// callbacks and exists to be copied with <see cref="Instantiate(SceneObject, Transform?, bool)"/>.
/// </summary>
public sealed partial class SceneObject
{
    public const string UNTAGGED = "Untagged";

    readonly List<Component> _components = new(4);
    bool _activeSelf = true;
    bool _activeInHierarchy;
    bool _destroyed;
    int _layer;

    public string Name { get; set; }
    public string Tag { get; set; } = UNTAGGED;

    /// <summary>The layer (0–31) that cameras and ray casts select by mask.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0 to 31");
            if (_layer == value) return;
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when <see cref="Layer"/> changes (colliders keep their physics filter in step).</summary>
    internal event Action<SceneObject>? LayerChanged;

    public Transform Transform { get; }

    /// <summary>The world the object was made in.</summary>
    public GameWorld World { get; }

    /// <summary>The scene the object lives in; null for a template.</summary>
    public Scene? Scene { get; private set; }

    public bool IsTemplate => Scene is null;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its parents are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True once destroyed, or when its world has been replaced.</summary>
    public bool IsDestroyed => _destroyed || World.IsDisposed;

    public bool IsAlive => !IsDestroyed;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Creates an empty active object at the root of the current world's active scene.</summary>
    public SceneObject(string name = "SceneObject") : this(name, GameWorld.Current.ActiveScene) { }

    /// <summary>Creates an empty active object at the root of <paramref name="scene"/>, or a template when it is null.</summary>
    public SceneObject(string name, Scene? scene)
    {
        Name = name;
        World = scene?.World ?? GameWorld.Current;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Transform.Awoken = true;
        if (scene is not null)
        {
            Scene = scene;
            scene.AddRoot(this);
            _activeInHierarchy = true;
            if (scene.IsLoaded) World.OnBecameActive(this);
        }
        else
        {
            _activeInHierarchy = true;
        }
    }

    /// <summary>Creates a template: an object outside every scene, to be instantiated.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, (Scene?)null);

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Sets the object's own active flag; enable and disable callbacks follow for the subtree.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        bool parentActive = Transform.Parent?.SceneObject._activeInHierarchy ?? true;
        bool now = _activeSelf && parentActive;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (Scene is not null && Scene.IsLoaded)
        {
            if (now) World.OnBecameActive(this, refreshChildren: true);
            else World.OnBecameInactive(this, refreshChildren: true);
        }
        else
        {
            foreach (Transform child in Transform.ChildrenSnapshot()) child.SceneObject.RefreshActiveInHierarchy();
        }
    }

    /// <summary>Sets the active-in-hierarchy flag only; the world calls the callbacks.</summary>
    internal bool UpdateActiveFlagOnly()
    {
        bool parentActive = Transform.Parent?.SceneObject._activeInHierarchy ?? true;
        bool now = _activeSelf && parentActive;
        bool changed = now != _activeInHierarchy;
        _activeInHierarchy = now;
        return changed;
    }

    internal void MoveToScene(Scene? scene)
    {
        if (Scene == scene) return;
        Scene = scene;
        foreach (Transform child in Transform.Children) child.SceneObject.MoveToScene(scene);
    }

    internal void MarkDestroyed() => _destroyed = true;

    internal void DetachFromSceneRoots()
    {
        Scene?.RemoveRoot(this);
    }

    internal void AttachToSceneRoots()
    {
        Scene?.AddRoot(this);
    }

    internal List<Component> ComponentList => _components;

    public override string ToString() => Name;
}
