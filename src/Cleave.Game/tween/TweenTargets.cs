using Cleave.Engine;
using Cleave.Engine.Rendering;

namespace Vetra;

/// <summary>How tweens find what they drive on their own object when the designer left the target empty.</summary>
internal static class TweenTargets
{
    /// <summary>The renderer's own material copy (so that sibling objects sharing the asset are not changed), or null.</summary>
    public static Material? OwnMaterial(Component tween)
    {
        Renderer? renderer = tween.GetComponent<Renderer>();
        return renderer?.Material;
    }

    public static bool IsMissing(Component? c) => c is null || !c.IsAlive;
}
