namespace Cleave.Engine;

// Destruction and instantiation.
public sealed partial class SceneObject
{
    /// <summary>Destroys the object and its children at the end of the frame, or <paramref name="delay"/> scaled seconds later.</summary>
    public static void Destroy(SceneObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed) return;
        target.World.QueueDestroy(target, delay);
    }

    /// <summary>Removes the component at the end of the frame, or <paramref name="delay"/> scaled seconds later.</summary>
    public static void Destroy(Component? target, float delay = 0f)
    {
        if (target is null || !target.IsAlive) return;
        if (target is Engine.Transform) throw new InvalidOperationException("a Transform is destroyed only with its object");
        target.SceneObject.World.QueueDestroy(target, delay);
    }

    /// <summary>
    /// Destroys the object and its children now: live behaviours get OnDisable, awoken
    /// components OnDestroy, then the object leaves its parent and its scene.
    /// </summary>
    public static void DestroyImmediate(SceneObject target)
    {
        if (target.IsDestroyed) return;
        GameWorld world = target.World;
        if (target.Scene is { IsLoaded: true } && target._activeInHierarchy)
        {
            target._activeInHierarchy = false;
            world.OnBecameInactive(target, refreshChildren: true);
        }
        DestroyTree(target);
        Transform? parent = target.Transform.Parent;
        if (parent is not null) parent.RemoveChildForDestroy(target.Transform);
        else target.DetachFromSceneRoots();
    }

    static void DestroyTree(SceneObject o)
    {
        o._destroyed = true;
        foreach (Component c in o._components.ToArray())
        {
            if (c.Awoken && c is not Engine.Transform) o.World.CallOnDestroy(c);
            c.IsDestroyed = true;
        }
        foreach (Transform child in o.Transform.ChildrenSnapshot()) DestroyTree(child.SceneObject);
    }

    /// <summary>Removes a component now (OnDisable, OnDestroy). A Transform cannot be removed.</summary>
    public static void DestroyImmediate(Component target)
    {
        if (!target.IsAlive) return;
        if (target is Engine.Transform) throw new InvalidOperationException("a Transform is destroyed only with its object");
        SceneObject owner = target.SceneObject;
        if (target is Behaviour b) owner.World.SetBehaviourLive(b, false);
        if (target.Awoken) owner.World.CallOnDestroy(target);
        target.IsDestroyed = true;
        owner.RemoveFromList(target);
    }

    /// <summary>
    /// Copies <paramref name="original"/> and its children with all components; references inside
    /// the copy to objects and components of the original tree are remapped to the copy. The copy
    /// is named after the original + "(Clone)", placed under <paramref name="parent"/> (keeping the
    /// original's local pose, or its world pose with <paramref name="worldPositionStays"/>) or at
    /// the active scene's root, and its active parts are awoken and enabled before this returns.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        if (original.IsDestroyed) throw new InvalidOperationException($"cannot instantiate destroyed object {original.Name}");
        SceneObject copy = Cloner.Clone(original);
        copy.Name = original.Name + "(Clone)";
        if (worldPositionStays && !original.IsTemplate)
            copy.Transform.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, worldPositionStays);
        }
        else
        {
            if (!original.IsTemplate)
            {
                // A copy of a scene object starts at the original's world pose.
                copy.Transform.SetLocalPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
                copy.Transform.LocalScale = original.Transform.LossyScale;
            }
            Scene scene = copy.World.ActiveScene;
            scene.AddRoot(copy);
            copy.World.AdoptIntoScene(copy, scene);
        }
        return copy;
    }

    public static SceneObject Instantiate(SceneObject original, Vector3Pose pose, Transform? parent = null)
    {
        SceneObject copy = Instantiate(original, parent);
        copy.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        return copy;
    }

    /// <summary>Instantiates the object of <paramref name="original"/> and answers the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        SceneObject copy = Instantiate(original.SceneObject, parent, worldPositionStays);
        int index = original.SceneObject._components.IndexOf(original);
        return (T)copy._components[index];
    }

    /// <summary>Makes a template copy (in no scene) of an object tree, for use as a template.</summary>
    public static SceneObject CloneAsTemplate(SceneObject original)
    {
        SceneObject copy = Cloner.Clone(original);
        copy.Name = original.Name;
        return copy;
    }
}

/// <summary>A world position and rotation.</summary>
public readonly record struct Vector3Pose(System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation);
