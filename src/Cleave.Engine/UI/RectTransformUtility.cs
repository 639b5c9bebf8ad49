using System.Numerics;
using Cleave.Engine.Rendering;

namespace Cleave.Engine.UI;

/// <summary>Conversions between screen points (pixels, origin bottom left, Y up) and rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of the rectangle's plane under a screen point, in the rectangle's local space
    /// (relative to its pivot). With a camera the screen ray of that camera meets the plane; with
    /// null the rectangle's own canvas maps the point (screen pixels for an overlay, the canvas's
    /// camera otherwise). False when the ray runs parallel to the plane or away from it.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out Vector3 world)) return false;
        Vector3 local = rect.Transform.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>The world point of the rectangle's plane under a screen point; see <see cref="ScreenPointToLocalPointInRectangle"/>.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        worldPoint = default;
        Canvas? root = RootCanvasOf(rect);
        root?.RefreshRoot();
        if (camera is null)
        {
            if (root is null)
            {
                worldPoint = new Vector3(screenPoint, 0f);
                return true;
            }
            Vector2 c = root.ScreenToCanvas(screenPoint);
            worldPoint = root.Transform.TransformPoint(new Vector3(c, 0f));
            return true;
        }
        Ray ray = camera.ScreenPointToRay(screenPoint);
        Vector3 normal = Vector3.Normalize(rect.Transform.TransformDirection(Vector3.UnitZ));
        Vector3 origin = rect.Transform.Position;
        float denom = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(denom) < 1e-8f) return false;
        float t = Vector3.Dot(origin - ray.Origin, normal) / denom;
        if (t < 0) return false;
        worldPoint = ray.GetPoint(t);
        return true;
    }

    /// <summary>Whether a screen point falls inside the rectangle; see <see cref="ScreenPointToLocalPointInRectangle"/> for the camera.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out Vector2 local) && rect.Rect.Contains(local);

    /// <summary>A world point on the screen: through the camera, or as is (x, y) for overlays (camera null).</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera is null) return new Vector2(worldPoint.X, worldPoint.Y);
        Vector3 s = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// The screen point of a point of the rectangle given in normalized coordinates (0.5, 0.5 is its
    /// centre), through its canvas as the hit-testing sees it: where to put the pointer to press it.
    /// </summary>
    public static Vector2 ScreenPointOf(RectTransform rect, Vector2? normalized = null)
    {
        Canvas? root = RootCanvasOf(rect);
        root?.RefreshRoot();
        Vector3 world = rect.Transform.TransformPoint(new Vector3(rect.Rect.PointAt(normalized ?? new Vector2(0.5f)), 0f));
        if (root is null) return new Vector2(world.X, world.Y);
        Vector3 local = root.Transform.InverseTransformPoint(world);
        return root.CanvasToScreen(new Vector2(local.X, local.Y));
    }

    /// <summary>The root canvas above a rectangle, or null.</summary>
    public static Canvas? RootCanvasOf(RectTransform rect)
    {
        Canvas? found = null;
        for (Transform? t = rect.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true } c) found = c;
        return found;
    }
}
