namespace Cleave.Engine;

public sealed partial class SceneObject
{
    /// <summary>Adds a component; on an active object in a scene it is awoken and enabled at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>Adds a component of <paramref name="type"/> (a non-abstract <see cref="Component"/> class with a parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {type.Name} to destroyed object {Name}");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        if (type == typeof(Transform))
            throw new ArgumentException("every object already has exactly one Transform", nameof(type));
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AddExisting(component);
        return component;
    }

    internal void AddExisting(Component component, bool runCallbacks = true)
    {
        component.Attach(this);
        _components.Add(component);
        if (runCallbacks && Scene is { IsLoaded: true } && _activeInHierarchy)
            World.OnComponentAdded(component);
    }

    internal void RemoveFromList(Component component) => _components.Remove(component);

    /// <summary>The first component of type <typeparamref name="T"/> (class or interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Appends the object's components of type <typeparamref name="T"/> to <paramref name="results"/> (no allocation).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>The first <typeparamref name="T"/> on this object or a descendant, depth first, parents before children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        foreach (Transform child in Transform.Children)
        {
            T? found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        foreach (Transform child in Transform.Children)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its nearest parent that has one.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject._activeInHierarchy) continue;
            T? found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// The first active object named <paramref name="name"/> in the loaded scenes, searched depth
    /// first from each scene's roots. A name with "/" is a path from a root object.
    /// </summary>
    public static SceneObject? Find(string name)
    {
        GameWorld world = GameWorld.Current;
        if (name.Contains('/'))
        {
            string trimmed = name.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            string rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (Scene scene in world.Scenes)
                foreach (SceneObject root in scene.RootObjects)
                {
                    if (root.Name != rootName || !root._activeInHierarchy) continue;
                    if (slash < 0) return root;
                    Transform? t = root.Transform.Find(trimmed[(slash + 1)..]);
                    if (t is not null && t.SceneObject._activeInHierarchy) return t.SceneObject;
                }
            return null;
        }
        foreach (Scene scene in world.Scenes)
            foreach (SceneObject root in scene.RootObjects)
            {
                SceneObject? found = FindActive(root, name);
                if (found is not null) return found;
            }
        return null;
    }

    static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o._activeInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (Transform child in o.Transform.Children)
        {
            SceneObject? found = FindActive(child.SceneObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every live component of type <typeparamref name="T"/> in the loaded scenes (active objects only unless asked).</summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (Scene scene in GameWorld.Current.Scenes)
            foreach (SceneObject root in scene.RootObjects)
                root.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first live component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (Scene scene in GameWorld.Current.Scenes)
            foreach (SceneObject root in scene.RootObjects)
            {
                T? found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        return null;
    }
}
