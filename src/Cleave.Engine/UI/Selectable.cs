using Cleave.Engine.Rendering;

namespace Cleave.Engine.UI;

/// <summary>
/// Base of widgets the user operates (buttons, sliders). Interactable only while
/// <see cref="Interactable"/> is set and no canvas group above says otherwise; its
/// <see cref="TargetGraphic"/> is tinted by state: normal, pressed, or dimmed when not
/// interactable.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    [SerializeField] bool _interactable = true;
    /// <summary>The graphic tinted by state (by default the object's own graphic).</summary>
    public Graphic? TargetGraphic;
    public Color NormalColor = Color.White;
    public Color PressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    [NonSerialized] bool _pressed;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyTint(); }
    }

    /// <summary>Whether the widget reacts now: interactable and allowed by the canvas groups above.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(Transform);

    /// <summary>Whether the pointer is held down on the widget.</summary>
    public bool IsPressed => _pressed;

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        _pressed = false;
        if (TargetGraphic is { } g) g.TintColor = Color.White;
    }

    protected override void LateUpdate() => ApplyTint();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) _pressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        ApplyTint();
    }

    void ApplyTint()
    {
        if (IsDestroyed) return;
        TargetGraphic ??= GetComponent<Graphic>();   // a graphic added after the widget
        if (TargetGraphic is not { } g) return;
        g.TintColor = !IsInteractable() ? DisabledColor : _pressed ? PressedColor : NormalColor;
    }
}

/// <summary>A widget that raises <see cref="onClick"/> when clicked while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on a click (press and release on the button) while the button is interactable.</summary>
    public UiEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>Clicks the button as a tap on it would (the keyboard's Enter): raises <see cref="onClick"/> while it is active and interactable; answers whether it did.</summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return false;
        onClick.Invoke();
        return true;
    }
}
