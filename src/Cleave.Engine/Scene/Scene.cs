namespace Cleave.Engine;

/// <summary>
/// A named set of root objects. While a scene is being built its objects get no callbacks; when
/// it is marked loaded, every active object in it is awoken and enabled, in root order.
/// </summary>
public sealed class Scene
{
    readonly List<SceneObject> _roots = new();

    internal Scene(GameWorld world, string name, bool loaded)
    {
        World = world;
        Name = name;
        IsLoaded = loaded;
    }

    public string Name { get; }
    public GameWorld World { get; }
    public bool IsLoaded { get; private set; }
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        if (!_roots.Remove(o)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    /// <summary>Ends building: awakes and enables the scene's active objects.</summary>
    internal void MarkLoaded()
    {
        if (IsLoaded) return;
        IsLoaded = true;
        foreach (SceneObject root in _roots.ToArray())
            if (!root.IsDestroyed && root.ActiveInHierarchy) World.OnBecameActive(root);
    }

    public override string ToString() => Name;
}

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>Destroy every loaded scene first; the new scene becomes the active one.</summary>
    Single,
    /// <summary>Add the scene beside the loaded ones.</summary>
    Additive,
}

/// <summary>Builds the objects of a named scene (from a file, or from code).</summary>
public interface ISceneSource
{
    /// <summary>Fills <paramref name="scene"/> with its objects; answers false when this source has no scene of that name.</summary>
    bool TryBuild(string name, Scene scene);
}
