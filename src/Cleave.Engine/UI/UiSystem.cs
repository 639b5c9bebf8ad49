using System.Numerics;
using Cleave.Engine.Rendering;

namespace Cleave.Engine.UI;

/// <summary>
/// The interface layers of one world: the registry of enabled canvases, the per-frame layout
/// pass, pointer hit-testing and event delivery (just before the behaviours' <c>Update</c>), and
/// the draw lists the host paints. Made on first use by the first canvas enabled.
/// </summary>
public sealed partial class UiSystem : IPreUpdateSystem
{
    readonly GameWorld _world;
    readonly List<Canvas> _canvases = new();
    readonly List<Canvas> _canvasBuffer = new();
    readonly List<Batch> _batches = new();
    readonly List<Batch> _batchPool = new();
    readonly List<LayoutController> _layouts = new();
    readonly List<(int Depth, LayoutController C)> _layoutOrder = new();

    UiSystem(GameWorld world) => _world = world;

    /// <summary>The system of <paramref name="world"/>, made on first use.</summary>
    public static UiSystem Of(GameWorld world) => world.GetOrAddSystem(w => new UiSystem(w));

    /// <summary>The system of the current world.</summary>
    public static UiSystem Current => Of(GameWorld.Current);

    /// <summary>The canvases enabled now, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void Unregister(Canvas c)
    {
        _canvases.Remove(c);
    }

    internal void Register(LayoutController c)
    {
        if (!_layouts.Contains(c)) _layouts.Add(c);
    }

    internal void Unregister(LayoutController c) => _layouts.Remove(c);

    /// <summary>
    /// Brings every canvas up to date: root canvases placed for the screen and their cameras,
    /// layout groups rebuilt, rectangles re-placed. Runs before hit-testing and before drawing;
    /// call it after changing layouts when positions are needed at once.
    /// </summary>
    public void Refresh()
    {
        // A copy: placing a canvas may enable or disable others.
        _canvasBuffer.Clear();
        _canvasBuffer.AddRange(_canvases);
        foreach (Canvas c in _canvasBuffer)
            if (c.IsAlive && c.IsActiveAndEnabled && c.IsRootCanvas) c.RefreshRoot();
        _canvasBuffer.Clear();
        if (_layouts.Count == 0) return;
        _layoutOrder.Clear();
        foreach (LayoutController c in _layouts)
        {
            if (!c.IsAlive || !c.IsActiveAndEnabled) continue;
            int depth = 0;
            for (Transform? t = c.Transform.Parent; t is not null; t = t.Parent) depth++;
            _layoutOrder.Add((depth, c));
        }
        LayoutRebuilder.SortDeepestFirst(_layoutOrder);
        foreach ((_, LayoutController c) in _layoutOrder) c.Rebuild();
    }

    /// <summary>Pointer events of this frame; the frame loop calls it before the behaviours' Update.</summary>
    public void PreUpdate()
    {
        Refresh();
        Collect();
        ProcessPointer();
    }

    // One drawing and hit-testing unit: a root canvas, or a nested canvas with its own sorting.
    sealed class Batch
    {
        public Canvas Canvas = null!;
        public Canvas Root = null!;
        public int Sequence;
        public readonly List<Entry> Entries = new();
    }

    struct Entry
    {
        public Graphic Graphic;
        public Matrix3x2 ToScreen;
        public Color Multiply;
        public bool BlocksRaycasts;
        public bool Clipped;
        public Rect Clip;
        public bool Hidden;   // hit-tested, not drawn (a mask that hides its graphic)
    }

    static bool IsMask(SceneObject o, out bool hidesGraphic)
    {
        hidesGraphic = false;
        if (!o.TryGetComponent(out Mask mask) || !mask.Enabled) return false;
        hidesGraphic = !mask.ShowMaskGraphic;
        return true;
    }

    /// <summary>Walks every canvas into batches of graphics, in drawing order.</summary>
    void Collect()
    {
        foreach (Batch b in _batches) { b.Entries.Clear(); _batchPool.Add(b); }
        _batches.Clear();
        foreach (Canvas c in _canvases)
        {
            if (!c.IsAlive || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            Matrix4x4 rootInverse = c.Transform.WorldToLocalMatrix;
            Batch batch = NewBatch(c, c);
            RectTransform? outer = c.Transform.Parent?.SceneObject.GetComponent<RectTransform>();
            Walk(c.Transform, batch, c, rootInverse, 1f, true, false, default, outer, outer?.Size ?? Vector2.Zero);
        }
        // Stable: overlays above camera canvases, then camera depth, sorting order, discovery order.
        _batches.Sort((a, b) =>
        {
            int k = SortKey(a).CompareTo(SortKey(b));
            return k != 0 ? k : a.Sequence.CompareTo(b.Sequence);
        });
    }

    static (int, float, int) SortKey(Batch b)
    {
        Camera? cam = b.Root.RenderCamera;
        return (cam is null ? 1 : 0, cam?.Depth ?? 0f, b.Canvas.EffectiveSortingOrder);
    }

    Batch NewBatch(Canvas canvas, Canvas root)
    {
        Batch b;
        if (_batchPool.Count > 0) { b = _batchPool[^1]; _batchPool.RemoveAt(_batchPool.Count - 1); }
        else b = new Batch();
        b.Canvas = canvas;
        b.Root = root;
        b.Sequence = _batches.Count;
        _batches.Add(b);
        return b;
    }

    // parent_rect and parent_size: the rectangle of t's parent (null when it has none) and its
    // size, handed down so that no element works its parent's size out again from the root.
    void Walk(Transform t, Batch batch, Canvas root, Matrix4x4 rootInverse, float alpha, bool blocks, bool clipped, Rect clip,
        RectTransform? parent_rect, Vector2 parent_size)
    {
        SceneObject o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        if (o.TryGetComponent(out Canvas nested) && nested.Enabled && nested != root && nested.OverrideSorting)
            batch = NewBatch(nested, root);
        if (o.TryGetComponent(out CanvasGroup group) && group.Enabled)
        {
            if (group.IgnoreParentGroups) { alpha = group.Alpha; blocks = group.BlocksRaycasts; }
            else { alpha *= group.Alpha; blocks &= group.BlocksRaycasts; }
        }
        RectTransform? rt = o.GetComponent<RectTransform>();
        Vector2 size = Vector2.Zero;
        if (rt is not null)
        {
            // A canvas that was a root before it was moved under another one is placed by its rectangle again.
            if (rt.DrivenByCanvas && t != root.Transform) rt.DrivenByCanvas = false;
            size = rt.Sync(parent_rect, parent_size);
        }
        Matrix3x2 toScreen = ToScreen(t, root, rootInverse);
        bool hidden = false;
        if (rt is not null && ((o.TryGetComponent(out RectMask2D rectMask) && rectMask.Enabled) || IsMask(o, out hidden)))
        {
            Rect r = ScreenBounds(rt.Rect, toScreen);
            clip = clipped ? Rect.Intersect(clip, r) : r;
            clipped = true;
        }
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            var multiply = new Color(1, 1, 1, alpha);
            batch.Entries.Add(new Entry { Graphic = g, ToScreen = toScreen, Multiply = multiply, BlocksRaycasts = blocks, Clipped = clipped, Clip = clip, Hidden = hidden });
        }
        for (int i = 0; i < t.ChildCount; i++)
            Walk(t.GetChild(i), batch, root, rootInverse, alpha, blocks, clipped, clip, rt, size);
    }

    /// <summary>The map from an element's local space to screen pixels, through its root canvas's plane.</summary>
    static Matrix3x2 ToScreen(Transform t, Canvas root, Matrix4x4 rootInverse)
    {
        Matrix4x4 m = t.LocalToWorldMatrix * rootInverse;
        float s = root.ScaleFactorCached;
        Vector2 centre = root.CanvasToScreen(Vector2.Zero);
        return new Matrix3x2(m.M11 * s, m.M12 * s, m.M21 * s, m.M22 * s, m.M41 * s + centre.X, m.M42 * s + centre.Y);
    }

    static Rect ScreenBounds(Rect local, Matrix3x2 m)
    {
        Vector2 a = Vector2.Transform(local.Min, m), b = Vector2.Transform(local.Max, m);
        Vector2 c = Vector2.Transform(new Vector2(local.XMin, local.YMax), m), d = Vector2.Transform(new Vector2(local.XMax, local.YMin), m);
        Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>
    /// The raycast-target graphics under a screen point, topmost first: canvases from the top
    /// down, within a canvas later elements first. Graphics under a canvas group that does not
    /// block raycasts, or outside their clip, are skipped.
    /// </summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> hits)
    {
        hits.Clear();
        Refresh();
        Collect();
        for (int bi = _batches.Count - 1; bi >= 0; bi--)
        {
            List<Entry> entries = _batches[bi].Entries;
            for (int i = entries.Count - 1; i >= 0; i--)
                if (Hits(entries[i], screenPoint)) hits.Add(entries[i].Graphic);
        }
    }

    /// <summary>The topmost raycast-target graphic under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        Refresh();
        Collect();
        return RaycastCollected(screenPoint);
    }

    /// <summary>
    /// The topmost raycast-target graphic under a screen point as this frame's pointer pass laid
    /// the layers out, without another layout pass (cheap enough for many points a frame);
    /// changes made since that pass are not seen.
    /// </summary>
    public Graphic? RaycastLastLayout(Vector2 screenPoint) => RaycastCollected(screenPoint);

    Graphic? RaycastCollected(Vector2 screenPoint)
    {
        for (int bi = _batches.Count - 1; bi >= 0; bi--)
        {
            List<Entry> entries = _batches[bi].Entries;
            for (int i = entries.Count - 1; i >= 0; i--)
                if (Hits(entries[i], screenPoint)) return entries[i].Graphic;
        }
        return null;
    }

    static bool Hits(in Entry e, Vector2 p)
    {
        if (!e.Graphic.RaycastTarget || !e.BlocksRaycasts || !e.Graphic.IsAlive) return false;
        if (e.Clipped && !e.Clip.Contains(p)) return false;
        if (!Matrix3x2.Invert(e.ToScreen, out Matrix3x2 inv)) return false;
        return e.Graphic.Raycast(Vector2.Transform(p, inv));
    }
}
