namespace Cleave.Engine;

/// <summary>
/// A piece of data or behaviour attached to a <see cref="SceneObject"/>. Components are created
/// with <see cref="SceneObject.AddComponent{T}()"/> (never with <c>new</c> by game code) and live
/// until they or their object are destroyed.
/// </summary>
public abstract class Component
{
    SceneObject? _sceneObject;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException(
        $"{GetType().Name} is not attached to a scene object; create components with AddComponent");

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    public Transform Transform => SceneObject.Transform;

    /// <summary>The name of the object (components have no name of their own).</summary>
    public string Name { get => SceneObject.Name; set => SceneObject.Name = value; }

    public string Tag { get => SceneObject.Tag; set => SceneObject.Tag = value; }

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the component is attached and neither it nor its object is destroyed.</summary>
    public bool IsAlive => !IsDestroyed && _sceneObject is { IsDestroyed: false };

    internal bool Awoken;

    /// <summary>Called once, when the object is first active in a scene (or at once when it already is).</summary>
    protected virtual void Awake() { }

    /// <summary>Called once when the component is destroyed, if <see cref="Awake"/> ran.</summary>
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnDestroy() => OnDestroy();

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";
}
