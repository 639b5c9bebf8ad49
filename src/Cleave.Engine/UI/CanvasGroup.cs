namespace Cleave.Engine.UI;

/// <summary>
/// Settings for a whole subtree of an interface layer: its <see cref="Alpha"/> multiplies the
/// opacity of every graphic below, <see cref="Interactable"/> false makes every selectable below
/// non-interactable, and <see cref="BlocksRaycasts"/> false lets the pointer pass through every
/// graphic below. Nested groups combine (alphas multiply, flags and together) unless a group
/// sets <see cref="IgnoreParentGroups"/>.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField] float _alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
    public bool IgnoreParentGroups;

    public float Alpha { get => _alpha; set => _alpha = MathUtil.Clamp01(value); }

    /// <summary>Whether the groups at and above <paramref name="t"/> allow interaction.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            if (!p.SceneObject.TryGetComponent(out CanvasGroup g) || !g.Enabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) return true;
        }
        return true;
    }
}
