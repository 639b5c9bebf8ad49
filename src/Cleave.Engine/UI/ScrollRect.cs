using System.Numerics;

namespace Cleave.Engine.UI;

public enum MovementType
{
    /// <summary>The content may be dragged past its ends and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its ends.</summary>
    Clamped,
    Unrestricted,
}

/// <summary>
/// A view that scrolls <see cref="Content"/> inside <see cref="Viewport"/> (its own rectangle by
/// default) by dragging, with inertia and elastic ends, on the unscaled clock (menus run while
/// the game is slowed or paused). Positions are in canvas units of the content's anchored position.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Horizontal = true;
    public bool Vertical;
    public MovementType MovementType = MovementType.Elastic;
    /// <summary>Seconds the elastic spring takes to bring the content back, roughly.</summary>
    public float Elasticity = 0.1f;
    public bool Inertia = true;
    /// <summary>Fraction of the velocity kept after one second of coasting.</summary>
    public float DecelerationRate = 0.135f;
    /// <summary>Raised with the normalized position whenever the content moves.</summary>
    public UiEvent<Vector2> onValueChanged = new();

    [NonSerialized] bool _dragging;
    [NonSerialized] Vector2 _velocity;
    [NonSerialized] Vector2 _pointerStart;
    [NonSerialized] Vector2 _contentStart;
    [NonSerialized] Vector2 _previousPosition;

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging => _dragging;

    RectTransform ViewRect => Viewport ?? GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>0 with the content's left edge at the view's left, 1 with its right edge at the view's right.</summary>
    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 at the bottom, 1 at the top.</summary>
    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    public Vector2 NormalizedPosition2 => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);

    /// <summary>Stops the coasting.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        // From where the press began, so that the content follows the finger exactly.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.PressPosition, null, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, null, out Vector2 local)) return;
        Vector2 pos = _contentStart + (local - _pointerStart);
        Vector2 offset = Offset(pos - Content.AnchoredPosition);
        pos += offset;
        if (MovementType == MovementType.Elastic)
        {
            Vector2 view = ViewRect.Rect.Size;
            if (offset.X != 0) pos.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentPosition(pos);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (Content is null) return;
        float dt = Time.UnscaledDeltaTime;
        Vector2 pos = Content.AnchoredPosition;
        Vector2 offset = Offset(Vector2.Zero);
        if (!_dragging && dt > 0 && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float p = Get(pos, axis), v = Get(_velocity, axis), o = Get(offset, axis);
                if (MovementType == MovementType.Elastic && o != 0)
                {
                    p = SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1f) v = 0;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0;
                    p += v * dt;
                }
                else v = 0;
                Put(ref pos, axis, p);
                Put(ref _velocity, axis, v);
            }
            if (MovementType == MovementType.Clamped) pos += Offset(pos - Content.AnchoredPosition);
            SetContentPosition(pos);
        }
        if (_dragging && Inertia && dt > 0)
        {
            Vector2 measured = (Content.AnchoredPosition - _previousPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, measured, MathF.Min(1f, dt * 10f));
        }
        _previousPosition = Content.AnchoredPosition;
    }

    void SetContentPosition(Vector2 pos)
    {
        if (Content is null) return;
        if (!Horizontal) pos.X = Content.AnchoredPosition.X;
        if (!Vertical) pos.Y = Content.AnchoredPosition.Y;
        if (pos == Content.AnchoredPosition) return;
        Content.AnchoredPosition = pos;
        onValueChanged.Invoke(NormalizedPosition2);
    }

    // The content's bounds in the view's local space, moved by delta.
    Rect ContentBounds(Vector2 delta)
    {
        RectTransform content = Content!;
        Matrix4x4 toView = content.Transform.LocalToWorldMatrix * ViewRect.Transform.WorldToLocalMatrix;
        Rect r = content.Rect;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int k = 0; k < 4; k++)
        {
            var corner = new Vector2(k is 0 or 1 ? r.XMin : r.XMax, k is 0 or 3 ? r.YMin : r.YMax);
            Vector3 p = Vector3.Transform(new Vector3(corner, 0), toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.MinMax(min.X + delta.X, min.Y + delta.Y, max.X + delta.X, max.Y + delta.Y);
    }

    // How far the content (moved by delta) must move back to sit within the view's limits.
    Vector2 Offset(Vector2 delta)
    {
        if (Content is null || MovementType == MovementType.Unrestricted) return Vector2.Zero;
        Rect view = ViewRect.Rect, c = ContentBounds(delta);
        var o = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            float cMin = axis == 0 ? c.XMin : c.YMin, cMax = axis == 0 ? c.XMax : c.YMax;
            float vMin = axis == 0 ? view.XMin : view.YMin, vMax = axis == 0 ? view.XMax : view.YMax;
            float off = 0;
            if (cMax - cMin <= vMax - vMin)
            {
                // Smaller than the view: it rests against the start edge (left, or top).
                off = axis == 0 ? vMin - cMin : vMax - cMax;
            }
            else if (cMin > vMin) off = vMin - cMin;
            else if (cMax < vMax) off = vMax - cMax;
            Put(ref o, axis, off);
        }
        return o;
    }

    float NormalizedPosition(int axis)
    {
        if (Content is null) return 0;
        Rect view = ViewRect.Rect, c = ContentBounds(Vector2.Zero);
        float cMin = axis == 0 ? c.XMin : c.YMin, cSize = axis == 0 ? c.Width : c.Height;
        float vMin = axis == 0 ? view.XMin : view.YMin, vSize = axis == 0 ? view.Width : view.Height;
        if (cSize <= vSize) return cMin > vMin ? 1 : 0;
        return (vMin - cMin) / (cSize - vSize);
    }

    void SetNormalizedPosition(float value, int axis)
    {
        if (Content is null) return;
        Rect view = ViewRect.Rect, c = ContentBounds(Vector2.Zero);
        float cMin = axis == 0 ? c.XMin : c.YMin, cSize = axis == 0 ? c.Width : c.Height;
        float vMin = axis == 0 ? view.XMin : view.YMin, vSize = axis == 0 ? view.Width : view.Height;
        float wantedMin = vMin - value * (cSize - vSize);
        float shift = wantedMin - cMin;
        if (MathF.Abs(shift) < 1e-5f) return;
        Vector2 pos = Content.AnchoredPosition;
        Put(ref pos, axis, Get(pos, axis) + shift);
        Content.AnchoredPosition = pos;
        _velocity = Vector2.Zero;
        onValueChanged.Invoke(NormalizedPosition2);
    }

    static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1e-3f, viewSize) + 1)) * viewSize * MathF.Sign(overStretching);

    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(1e-4f, smoothTime);
        float omega = 2f / smoothTime, x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }

    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    static void Put(ref Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; }
}
