using Cleave.Engine;

/// <summary>Searches and changes over a whole object hierarchy, inactive objects included.</summary>
public static class HierarchyUtility
{
    /// <summary>The first descendant of <paramref name="node"/> named <paramref name="name"/>: depth first, each child tested before its own descendants.</summary>
    public static Transform? FindChildRecursive(Transform? node, string name)
    {
        if (node is null) return null;
        foreach (Transform child in node.Children)
        {
            if (child.Name == name) return child;
            Transform? found = FindChildRecursive(child, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Puts <paramref name="node"/> and all its descendants on <paramref name="layer"/> (0–31).</summary>
    public static void SetLayerRecursive(Transform? node, int layer)
    {
        if (node is null) return;
        node.SceneObject.Layer = layer;
        foreach (Transform child in node.Children) SetLayerRecursive(child, layer);
    }
}
