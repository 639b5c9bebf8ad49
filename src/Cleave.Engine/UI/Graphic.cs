using System.Numerics;
using Cleave.Engine.Rendering;

namespace Cleave.Engine.UI;

/// <summary>
/// Base of everything an interface layer draws or hit-tests. A graphic is drawn in the colour
/// <see cref="Color"/>, multiplied by the tint of a selectable that targets it, by
/// <see cref="RendererAlpha"/> and by the alpha of the canvas groups above it. With
/// <see cref="RaycastTarget"/> it takes part in pointer hit-testing over its rectangle.
/// </summary>
public abstract class Graphic : Behaviour
{
    [SerializeField] Color _color = Color.White;
    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget = true;

    [NonSerialized] RectTransform? _rect;
    /// <summary>Tint set by a <see cref="Selectable"/> that targets this graphic (its state colour).</summary>
    [NonSerialized] internal Color TintColor = Color.White;
    [NonSerialized] float _rendererAlpha = 1f;

    public Color Color { get => _color; set => _color = value; }

    /// <summary>Extra opacity of this graphic alone (a fade of the renderer, not authored).</summary>
    public float RendererAlpha { get => _rendererAlpha; set => _rendererAlpha = MathUtil.Clamp01(value); }

    /// <summary>The graphic's rectangle (added when missing).</summary>
    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The nearest enabled canvas at or above this graphic, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (Transform? t = Transform; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true } c) return c;
            return null;
        }
    }

    /// <summary>The texture the graphic draws with (null: plain colour).</summary>
    public virtual Texture2D? MainTexture => null;

    /// <summary>Whether a point in the rectangle's local space hits this graphic (by default: inside the rectangle).</summary>
    public virtual bool Raycast(Vector2 localPoint) => RectTransform.Rect.Contains(localPoint);

    /// <summary>Emits the graphic's triangles and text into <paramref name="builder"/>, in local coordinates.</summary>
    protected internal virtual void OnPopulate(UiDrawBuilder builder) { }
}

/// <summary>
/// A graphic that draws nothing but takes part in hit-testing: over the area it covers, with
/// <see cref="Graphic.RaycastTarget"/> on, it swallows every pointer event, so that nothing
/// below it is pressed or clicked. Menus put one over the whole screen to block input.
/// </summary>
public sealed class BlockingGraphic : Graphic;
