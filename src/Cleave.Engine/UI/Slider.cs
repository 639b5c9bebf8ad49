/*
 * Turns a press, a drag or an assigned number into a bounded value and shows it through anchors or
 * an image's fill amount. Pointer input becomes a 0..1 fraction in SetFromPointer, then passes
 * through NormalizedValue and Value into Set, which clamps, stores, redraws and finally notifies.
 * Changes to the range or to whole numbers go through Set as well, so the stored value and the
 * visuals follow them.
 */
using System.Numerics;

namespace Cleave.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill rectangle
/// (its anchors span 0..value, or its image's fill amount when the image is filled) and a
/// handle (anchored at the value). Pressing or dragging on it sets the value while interactable.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public RectTransform? FillRect;
    public RectTransform? HandleRect;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    [SerializeField] float _minValue;
    [SerializeField] float _maxValue = 1f;
    [SerializeField] bool _wholeNumbers;
    [SerializeField] float _value;
    /// <summary>Raised with the new value whenever <see cref="Value"/> changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public UiEvent<float> onValueChanged = new();

    /// <summary>
    /// Running the stored value through Set again pulls it into the new range, and listeners hear
    /// of it only if that moved it. The old value is not remembered: raising the minimum from 0 to
    /// 5 turns 2 into 5, and lowering it again leaves 5.
    /// </summary>
    public float MinValue { get => _minValue; set { _minValue = value; Set(_value, notify: true); } }
    public float MaxValue { get => _maxValue; set { _maxValue = value; Set(_value, notify: true); } }
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, notify: true); } }

    public float Value
    {
        get => Clamp(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 between the ends.</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(_maxValue - _minValue) < 1e-12f ? 0f : MathUtil.InverseLerp(_minValue, _maxValue, Value);
        // Also works with the ends swapped: from 10 down to 0, a fraction of 0.25 gives 7.5.
        set => Value = _minValue + (_maxValue - _minValue) * MathUtil.Clamp01(value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    float Clamp(float v)
    {
        // The ends may be in either order, and Math.Clamp throws when its lower bound is above its
        // upper one.
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        v = Math.Clamp(v, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float value, bool notify)
    {
        float v = Clamp(value);
        bool changed = v != _value;
        _value = v;
        // Redrawn even when the value is unchanged, because a new range moves the fraction.
        // Listeners run afterwards and find the visuals up to date.
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    /// <summary>Places the fill and the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (FillRect is { IsAlive: true } fill)
        {
            if (fill.SceneObject.GetComponent<Image>() is { Type: ImageType.Filled } image)
                image.FillAmount = n;
            else
            {
                Vector2 min = Vector2.Zero, max = Vector2.One;
                // A reversed fill grows from the far end: at 0.3 its anchors span 0.7..1 instead
                // of 0..0.3.
                if (Reversed) Set(ref min, axis, 1f - n);
                else Set(ref max, axis, n);
                fill.AnchorMin = min;
                fill.AnchorMax = max;
            }
        }
        if (HandleRect is { IsAlive: true } handle)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    void SetFromPointer(Vector2 screen)
    {
        // Anchors are fractions of the parent's rectangle, so the pointer is measured in that same
        // rectangle to bring the handle under it.
        RectTransform? area = (FillRect ?? HandleRect)?.ParentRect ?? GetComponent<RectTransform>();
        if (area is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(area, screen, null, out Vector2 local)) return;
        Rect r = area.Rect;
        float t = Axis == 0 ? MathUtil.InverseLerp(r.XMin, r.XMax, local.X) : MathUtil.InverseLerp(r.YMin, r.YMax, local.Y);
        NormalizedValue = Reversed ? 1f - t : t;
    }
}
