using System.Numerics;

namespace Cleave.Engine.UI;

/// <summary>
/// The rectangle of an interface element, beside the object's <see cref="Transform"/>. The
/// rectangle is fixed by anchors in the parent's rectangle (0..1 on each axis), a pivot inside
/// itself (0..1), the pivot's offset from the anchors (<see cref="AnchoredPosition"/>) and
/// <see cref="SizeDelta"/> (the size beyond the anchors' span). Units are canvas units: reference
/// pixels of the canvas scaler.
/// <para>
/// The transform's local position follows the rectangle: it is the pivot, relative to the
/// parent's pivot. Moving the transform itself (a tween, <c>Transform.Position</c>, re-parenting
/// with the world position kept) is taken back into <see cref="AnchoredPosition"/> at the next
/// read or layout pass; when the parent's rectangle changes, the anchored position is kept and
/// the local position moves. Rotation and scale are the transform's.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    [SerializeField] Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] Vector2 _anchoredPosition;
    [SerializeField] Vector2 _sizeDelta = new(100f, 100f);
    // The local position this rectangle last wrote into the transform; a different one means
    // someone moved the transform directly.
    [SerializeField] Vector2 _writtenLocal;
    [SerializeField] bool _placed;

    /// <summary>Set by a root canvas, which places its own transform from the screen.</summary>
    internal bool DrivenByCanvas;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Changed(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Changed(); } }
    /// <summary>The point of the rectangle that <see cref="AnchoredPosition"/> places, 0..1 per axis.</summary>
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Changed(); } }

    /// <summary>Position of the pivot relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get { Sync(); return _anchoredPosition; }
        set { Sync(); _anchoredPosition = value; Sync(); }
    }

    /// <summary>Anchored position with the transform's local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => new(AnchoredPosition, Transform.LocalPosition.Z);
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y);
            Vector3 lp = Transform.LocalPosition;
            if (lp.Z != value.Z) Transform.LocalPosition = lp with { Z = value.Z };
        }
    }

    /// <summary>Size beyond the span of the anchors (the size itself when both anchors are equal).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Changed(); } }

    /// <summary>The rectangle in local coordinates: relative to the pivot, before rotation and scale.</summary>
    public Rect Rect
    {
        get
        {
            Vector2 size = ComputeSize();
            return new Rect(-_pivot * size, size);
        }
    }

    /// <summary>The rectangle's parent rectangle: the parent object's, or an empty one at its origin.</summary>
    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>Sets the size along one axis (0 = horizontal, 1 = vertical) whatever the anchors span.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        Vector2 parent = ParentSize();
        Vector2 d = _sizeDelta;
        if (axis == 0) d.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>
    /// The four corners in world space, in the order bottom-left, top-left, top-right, bottom-right.
    /// </summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is not { Length: >= 4 }) throw new ArgumentException("needs an array of four corners", nameof(corners));
        Sync();
        Rect r = Rect;
        Matrix4x4 m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>The four corners in local space, in the order of <see cref="GetWorldCorners"/>.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is not { Length: >= 4 }) throw new ArgumentException("needs an array of four corners", nameof(corners));
        Rect r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    Vector2 ComputeSize() => SizeIn(ParentSize());

    // The size within a parent rectangle of size parent_size (zero without a parent rectangle).
    Vector2 SizeIn(Vector2 parent_size) => parent_size * (_anchorMax - _anchorMin) + _sizeDelta;

    Vector2 ParentSize() => ParentRect?.ComputeSize() ?? Vector2.Zero;

    /// <summary>
    /// Brings the transform's local position and <see cref="AnchoredPosition"/> into agreement
    /// with the parent's current rectangle (see the class comment).
    /// </summary>
    internal void Sync()
    {
        if (DrivenByCanvas) return;
        Place(AnchorReference());
    }

    /// <summary>
    /// <see cref="Sync()"/> for a pass that goes top down and knows the parent's rectangle
    /// (<paramref name="parent"/>, null when the parent object has none, and its size): the same
    /// placement without working the parent's size out again from the root. Answers this
    /// rectangle's size, for its children.
    /// </summary>
    internal Vector2 Sync(RectTransform? parent, Vector2 parent_size)
    {
        if (parent is null) parent_size = Vector2.Zero;
        if (!DrivenByCanvas)
            Place(parent is null ? Vector2.Zero : new Rect(-parent._pivot * parent_size, parent_size).PointAt(_anchorMin + (_anchorMax - _anchorMin) * _pivot));
        return SizeIn(parent_size);
    }

    /// <summary>This rectangle's size (the size <see cref="Rect"/> has).</summary>
    internal Vector2 Size => ComputeSize();

    void Place(Vector2 reference)
    {
        Vector3 local = Transform.LocalPosition;
        var localXY = new Vector2(local.X, local.Y);
        if (_placed && localXY != _writtenLocal)
            _anchoredPosition = localXY - reference;
        Vector2 wanted = reference + _anchoredPosition;
        if (wanted != localXY) Transform.LocalPosition = new Vector3(wanted, local.Z);
        _writtenLocal = wanted;
        _placed = true;
    }

    // Where the anchors put the pivot when the anchored position is zero, relative to the parent's pivot.
    Vector2 AnchorReference()
    {
        RectTransform? parent = ParentRect;
        if (parent is null) return Vector2.Zero;
        Rect pr = parent.Rect;
        Vector2 anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return pr.PointAt(anchor);
    }

    /// <summary>Re-places this rectangle and every rectangle below it after a change of size, anchors or pivot.</summary>
    void Changed()
    {
        Sync();
        SyncChildren(Transform);
    }

    /// <summary>Re-places every rectangle below <paramref name="t"/>, top down.</summary>
    internal static void SyncChildren(Transform t)
    {
        RectTransform? own = t.SceneObject.GetComponent<RectTransform>();
        SyncChildren(t, own, own?.ComputeSize() ?? Vector2.Zero);
    }

    // Each level hands its rectangle and size to the next, so that no child works its parent's
    // size out again from the root.
    static void SyncChildren(Transform t, RectTransform? rect, Vector2 size)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform child = t.GetChild(i);
            RectTransform? child_rect = child.SceneObject.GetComponent<RectTransform>();
            Vector2 child_size = child_rect?.Sync(rect, size) ?? Vector2.Zero;
            SyncChildren(child, child_rect, child_size);
        }
    }
}
