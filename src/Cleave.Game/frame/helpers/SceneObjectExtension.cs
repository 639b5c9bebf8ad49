// frame/helpers/: helpers on scene objects, hierarchies, arrays and lists used across the game.

using System.Numerics;
using Cleave.Engine;

/// <summary>Helpers on scene objects and their hierarchies used across the game.</summary>
public static class SceneObjectExtension
{
    /// <summary>The most components <see cref="GetChildComponents{T}"/> collects.</summary>
    public const int MAX_CHILD_COMPONENTS = 100;

    /// <summary>Activates or deactivates the component's object; nothing happens for a missing or destroyed component.</summary>
    public static void SetActive(this Component? component, bool value)
    {
        if (component is null || !component.IsAlive) return;
        component.SceneObject.SetActive(value);
    }

    /// <summary>The component <typeparamref name="T"/> of the descendant at the "/"-separated <paramref name="path"/>, or null.</summary>
    public static T? GetChildComponent<T>(this Component? root, string path) where T : class
    {
        if (root is null || !root.IsAlive) return null;
        return root.Transform.Find(path)?.GetComponent<T>();
    }

    /// <summary>
    /// The components <typeparamref name="T"/> at <paramref name="path"/> + "0", <paramref name="path"/> + "1", …
    /// in order, as long as each exists (at most <see cref="MAX_CHILD_COMPONENTS"/>).
    /// </summary>
    public static T[] GetChildComponents<T>(this Component? root, string path) where T : class
    {
        var found = new List<T>();
        if (root is null || !root.IsAlive) return found.ToArray();
        for (int i = 0; i < MAX_CHILD_COMPONENTS; i++)
        {
            T? component = root.Transform.Find(path + i)?.GetComponent<T>();
            if (component is null) break;
            found.Add(component);
        }
        return found.ToArray();
    }

    /// <summary>
    /// The first descendant named <paramref name="name"/>, depth first (each child before its own
    /// descendants); inactive objects only with <paramref name="includeInactive"/>.
    /// </summary>
    public static SceneObject? FindChildObject(this Component? root, string name, bool includeInactive = false)
    {
        if (root is null || !root.IsAlive) return null;
        return FindChild(root.Transform, name, includeInactive);
    }

    static SceneObject? FindChild(Transform node, string name, bool includeInactive)
    {
        foreach (Transform child in node.Children)
        {
            SceneObject o = child.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            if (o.Name == name) return o;
            SceneObject? found = FindChild(child, name, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Puts the object of <paramref name="root"/> and all its descendants on <paramref name="layer"/>.</summary>
    public static void SetLayerchildren(this Component? root, int layer)
    {
        if (root is null || !root.IsAlive) return;
        HierarchyUtility.SetLayerRecursive(root.Transform, layer);
    }

    /// <summary>Local position 0, rotation identity, scale 1.</summary>
    public static void ResetLocalPlacement(this Component? node)
    {
        if (node is null || !node.IsAlive) return;
        Transform t = node.Transform;
        t.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        t.LocalScale = Vector3.One;
    }
}
