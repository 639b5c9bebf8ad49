using System.Numerics;

namespace Cleave.Engine.UI;

/// <summary>
/// A component that sizes or arranges rectangles. Controllers are rebuilt before every
/// hit-test and draw (deepest first, a size fitter before the group on its object), and at once
/// by <see cref="LayoutRebuilder.ForceRebuildLayoutImmediate"/>.
/// </summary>
public abstract class LayoutController : Behaviour
{
    protected override void OnEnable() => UiSystem.Of(SceneObject.World).Register(this);
    protected override void OnDisable() => UiSystem.Of(SceneObject.World).Unregister(this);

    /// <summary>Applies the layout to the rectangles now.</summary>
    public abstract void Rebuild();

    internal abstract int Priority { get; }

    /// <summary>The preferred size of an element along an axis (0 horizontal): a layout element's override, else the largest preference of its components.</summary>
    public static float PreferredSize(RectTransform rt, int axis)
    {
        SceneObject o = rt.SceneObject;
        if (o.GetComponent<LayoutElement>() is { Enabled: true } le)
        {
            float v = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            if (v >= 0) return v;
        }
        float best = 0;
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ILayoutElement e && (components[i] is not Behaviour b || b.Enabled))
                best = MathF.Max(best, axis == 0 ? e.PreferredWidth : e.PreferredHeight);
        return best;
    }
}

/// <summary>Lines up the active children of its rectangle in a row, left to right, with padding and spacing.</summary>
public abstract class LayoutGroup : LayoutController, ILayoutElement
{
    public RectOffset Padding;
    public float Spacing;
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;
    /// <summary>Children get their preferred width (else they keep their own).</summary>
    public bool ChildControlWidth;
    public bool ChildControlHeight;
    /// <summary>With control, spare width is shared out among the children.</summary>
    public bool ChildForceExpandWidth;
    public bool ChildForceExpandHeight;

    [NonSerialized] readonly List<RectTransform> _children = new();

    internal override int Priority => 1;

    public abstract float PreferredWidth { get; }
    public abstract float PreferredHeight { get; }

    /// <summary>The children that take part: active, with a rectangle, not ignoring layout.</summary>
    protected List<RectTransform> LayoutChildren()
    {
        _children.Clear();
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            SceneObject o = t.GetChild(i).SceneObject;
            if (!o.ActiveSelf || o.GetComponent<RectTransform>() is not { } rt) continue;
            if (o.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true }) continue;
            _children.Add(rt);
        }
        return _children;
    }

    protected float ChildSize(RectTransform child, int axis, bool control) =>
        control ? PreferredSize(child, axis) : axis == 0 ? child.Rect.Width : child.Rect.Height;

    /// <summary>Places a child with its rectangle's top-left corner at (<paramref name="left"/>, <paramref name="top"/>) from the group's top-left corner.</summary>
    protected static void Place(RectTransform child, float left, float top, float width, float height, bool setWidth, bool setHeight)
    {
        var topLeft = new Vector2(0f, 1f);
        if (child.AnchorMin != topLeft) child.AnchorMin = topLeft;
        if (child.AnchorMax != topLeft) child.AnchorMax = topLeft;
        Vector2 size = child.SizeDelta;
        if (setWidth) size.X = width;
        if (setHeight) size.Y = height;
        if (size != child.SizeDelta) child.SizeDelta = size;
        Vector2 pivot = child.Pivot;
        var pos = new Vector2(left + size.X * pivot.X, -(top + size.Y * (1f - pivot.Y)));
        if (child.AnchoredPosition != pos) child.AnchoredPosition = pos;
    }
}

/// <summary>A row of children: see <see cref="LayoutGroup"/>.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public override float PreferredWidth
    {
        get
        {
            List<RectTransform> kids = LayoutChildren();
            float w = Padding.Horizontal + Spacing * Math.Max(0, kids.Count - 1);
            foreach (RectTransform k in kids) w += ChildSize(k, 0, ChildControlWidth);
            return w;
        }
    }

    public override float PreferredHeight
    {
        get
        {
            float h = 0;
            foreach (RectTransform k in LayoutChildren()) h = MathF.Max(h, ChildSize(k, 1, ChildControlHeight));
            return h + Padding.Vertical;
        }
    }

    public override void Rebuild()
    {
        RectTransform own = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        Rect r = own.Rect;
        List<RectTransform> kids = LayoutChildren();
        int n = kids.Count;
        if (n == 0) return;
        Span<float> widths = n <= 64 ? stackalloc float[n] : new float[n];
        float total = Padding.Horizontal + Spacing * (n - 1);
        for (int i = 0; i < n; i++) { widths[i] = ChildSize(kids[i], 0, ChildControlWidth); total += widths[i]; }
        float spare = r.Width - total;
        if (ChildControlWidth && ChildForceExpandWidth && spare > 0)
        {
            for (int i = 0; i < n; i++) widths[i] += spare / n;
            spare = 0;
        }
        int row = (int)ChildAlignment / 3, column = (int)ChildAlignment % 3;
        float x = Padding.Left + (spare > 0 ? spare * column * 0.5f : 0f);
        float available = r.Height - Padding.Vertical;
        for (int i = 0; i < n; i++)
        {
            RectTransform k = kids[i];
            float h = ChildControlHeight && ChildForceExpandHeight ? available : ChildSize(k, 1, ChildControlHeight);
            float top = Padding.Top + (available - h) * row * 0.5f;
            Place(k, x, top, widths[i], h, ChildControlWidth, ChildControlHeight);
            x += widths[i] + Spacing;
        }
    }
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its own rectangle to the preferred size of its object's layout group, text or image.</summary>
public sealed class ContentSizeFitter : LayoutController
{
    public FitMode HorizontalFit = FitMode.Unconstrained;
    public FitMode VerticalFit = FitMode.Unconstrained;

    internal override int Priority => 0;

    public override void Rebuild()
    {
        RectTransform rt = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        if (HorizontalFit == FitMode.PreferredSize) Fit(rt, 0);
        if (VerticalFit == FitMode.PreferredSize) Fit(rt, 1);
    }

    static void Fit(RectTransform rt, int axis)
    {
        float size = PreferredSize(rt, axis);
        float current = axis == 0 ? rt.Rect.Width : rt.Rect.Height;
        if (MathF.Abs(size - current) > 1e-4f) rt.SetSizeWithCurrentAnchors(axis, size);
    }
}

/// <summary>Rebuilds layouts at once, for code that needs the positions in the same frame.</summary>
public static class LayoutRebuilder
{
    /// <summary>Rebuilds every layout controller at and below <paramref name="root"/>, deepest first.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        var found = new List<(int Depth, LayoutController C)>();
        Gather(root.Transform, 0, found);
        SortDeepestFirst(found);
        foreach ((_, LayoutController c) in found) c.Rebuild();
    }

    static void Gather(Transform t, int depth, List<(int, LayoutController)> into)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        foreach (Component c in t.SceneObject.Components)
            if (c is LayoutController lc && lc.Enabled) into.Add((depth, lc));
        for (int i = 0; i < t.ChildCount; i++) Gather(t.GetChild(i), depth + 1, into);
    }

    internal static void SortDeepestFirst(List<(int Depth, LayoutController C)> list) =>
        list.Sort((a, b) => a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.C.Priority.CompareTo(b.C.Priority));
}
