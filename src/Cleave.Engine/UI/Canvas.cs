using System.Numerics;
using Cleave.Engine.Rendering;

namespace Cleave.Engine.UI;

/// <summary>Where a canvas is drawn.</summary>
public enum RenderMode
{
    /// <summary>Over everything, in screen pixels; its world coordinates are screen pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>
    /// In the pass of <see cref="Canvas.WorldCamera"/>, on a plane <see cref="Canvas.PlaneDistance"/>
    /// in front of it, sized to fill the camera's view; as an overlay when the camera is missing.
    /// </summary>
    ScreenSpaceCamera,
}

/// <summary>
/// The root of an interface layer. A root canvas (one with no canvas above it) covers the
/// screen: its rectangle is the screen size divided by the scale factor of its
/// <see cref="CanvasScaler"/> (1 without one), centred on the screen. Elements below it are
/// drawn in hierarchy order (later siblings on top). A canvas below another one is part of it,
/// unless it sets <see cref="OverrideSorting"/>: then it is drawn and hit-tested with its own
/// <see cref="SortingOrder"/>. Root canvases are ordered by their sorting order, overlay
/// canvases above camera canvases.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode RenderMode = RenderMode.ScreenSpaceOverlay;
    /// <summary>The camera of a <see cref="RenderMode.ScreenSpaceCamera"/> canvas (the game finds it by name).</summary>
    public Camera? WorldCamera;
    /// <summary>Distance of the canvas plane in front of <see cref="WorldCamera"/>, in world units.</summary>
    public float PlaneDistance = 100f;
    public int SortingOrder;
    /// <summary>A nested canvas with this set is ordered by its own <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting;

    [NonSerialized] RectTransform? _rect;
    [NonSerialized] float _scaleFactor = 1f;
    [NonSerialized] Vector2 _screenSize;

    /// <summary>The canvas's rectangle (added when missing).</summary>
    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>True when no enabled canvas is above this one.</summary>
    public bool IsRootCanvas => FindParentCanvas() is null;

    /// <summary>The root canvas this one belongs to (itself for a root canvas).</summary>
    public Canvas RootCanvas
    {
        get
        {
            Canvas c = this;
            while (c.FindParentCanvas() is { } p) c = p;
            return c;
        }
    }

    /// <summary>Screen pixels per canvas unit (the root canvas's).</summary>
    public float ScaleFactor
    {
        get
        {
            Canvas root = RootCanvas;
            if (root == this) RefreshRoot();
            return root._scaleFactor;
        }
    }

    internal float ScaleFactorCached => _scaleFactor;

    /// <summary>The camera this canvas is drawn by, or null for an overlay.</summary>
    public Camera? RenderCamera
    {
        get
        {
            Canvas root = RootCanvas;
            return root.RenderMode == RenderMode.ScreenSpaceCamera && root.WorldCamera is { IsAlive: true } cam ? cam : null;
        }
    }

    /// <summary>The order this canvas is drawn and hit-tested in among the canvases (see the class comment).</summary>
    public int EffectiveSortingOrder => IsRootCanvas || OverrideSorting ? SortingOrder : RootCanvas.SortingOrder;

    protected override void OnEnable()
    {
        UiSystem.Of(SceneObject.World).Register(this);
        if (IsRootCanvas) RefreshRoot();
    }

    protected override void OnDisable() => UiSystem.Of(SceneObject.World).Unregister(this);

    internal Canvas? FindParentCanvas()
    {
        for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true } c) return c;
        return null;
    }

    /// <summary>
    /// Places a root canvas for the current screen and camera: size from the scaler, centred,
    /// world pose in screen pixels (overlay) or in front of the camera. Then re-places the
    /// rectangles below it.
    /// </summary>
    internal void RefreshRoot()
    {
        GameWorld world = SceneObject.World;
        var screen = new Vector2(world.ScreenWidth, world.ScreenHeight);
        RectTransform rect = RectTransform;
        rect.DrivenByCanvas = true;
        CanvasScaler? scaler = GetComponent<CanvasScaler>();
        float scale = scaler?.ComputeScaleFactor(screen.X, screen.Y) ?? 1f;
        _scaleFactor = scale;
        _screenSize = screen;

        Vector2 size = screen / scale;
        if (rect.AnchorMin != Vector2.Zero) rect.AnchorMin = Vector2.Zero;
        if (rect.AnchorMax != Vector2.Zero) rect.AnchorMax = Vector2.Zero;
        if (rect.Pivot != new Vector2(0.5f)) rect.Pivot = new Vector2(0.5f);
        if (rect.SizeDelta != size) rect.SizeDelta = size;

        Transform t = Transform;
        Vector3 position;
        Quaternion rotation;
        float worldScale;
        if (RenderCamera is { } cam)
        {
            Transform ct = cam.Transform;
            rotation = ct.Rotation;
            position = ct.Position + ct.Forward * PlaneDistance;
            float viewHeight = cam.Orthographic
                ? 2f * cam.OrthographicSize
                : 2f * PlaneDistance * MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad * 0.5f);
            worldScale = viewHeight / MathF.Max(1f, screen.Y) * scale;
        }
        else
        {
            position = new Vector3(screen * 0.5f, 0f);
            rotation = Quaternion.Identity;
            worldScale = scale;
        }
        if (t.Position != position) t.Position = position;
        if (t.Rotation != rotation) t.Rotation = rotation;
        Vector3 parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var localScale = new Vector3(worldScale / NonZero(parentScale.X), worldScale / NonZero(parentScale.Y), worldScale / NonZero(parentScale.Z));
        if (t.LocalScale != localScale) t.LocalScale = localScale;
        RectTransform.SyncChildren(t);
    }

    static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;

    /// <summary>A point in this root canvas's local space (canvas units from its centre) as a screen point.</summary>
    internal Vector2 CanvasToScreen(Vector2 local) => _screenSize * 0.5f + local * _scaleFactor;

    /// <summary>A screen point in this root canvas's local space.</summary>
    internal Vector2 ScreenToCanvas(Vector2 screen) => (screen - _screenSize * 0.5f) / _scaleFactor;
}
