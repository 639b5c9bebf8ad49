using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;

/// <summary>
/// What a person sees of a thing on the screen: whether a world point lies inside the play area
/// of the camera's view (in front of the camera, away from the edges, below the display's top
/// band), above the ground, and whether the line from the camera to it meets nothing solid first. The built-in
/// player perceives threats only through it, and the level tests hold every threat of every
/// stage to it.
/// <para>
/// Solid is every collider that is not a trigger, on any layer but the player's, except the
/// thing looked at itself (its own object, its parents and children) and the threats in flight,
/// which a person sees past (a bullet hides a bullet behind it only partly). Cut pieces, scenery,
/// decorations and gates hide what is behind them.
/// </para>
/// </summary>
public static class ScreenSight
{
    /// <summary>Reference pixels at the left, right and bottom edges where a thing counts as out of view.</summary>
    public const float EDGE_MARGIN = 30f;
    /// <summary>Height of the ground every map lays out (it has no collider, but it hides what is under it).</summary>
    public const float GROUND_HEIGHT = 0f;
    const float RAY_EPSILON = 0.05f; // metres short of the point where the line of sight ends
    const int MAX_SEE_THROUGH = 8;   // threats in front of a point that the line of sight passes
    static readonly int OCCLUDER_MASK = ~(1 << (int)GameSettings.eLayer.Player);

    public enum eSight
    {
        Seen = 0,
        Behind = 1,    // behind the camera, or beyond its far plane
        OutOfView = 2, // in front, but off the play area (an edge, or under the display's top band)
        Hidden = 3,    // in the play area, but something solid stands in front of it
        BelowGround = 4, // under the ground, which hides it whatever stands between
        Max = 5,
    }

    /// <summary>One look at a point: what was seen, where on the reference screen (pixels from the bottom left), and what hid it.</summary>
    public readonly record struct Look(eSight sight, Vector2 screen, float distance, Collider? hiddenBy)
    {
        public bool IsSeen => sight == eSight.Seen;
    }

    /// <summary>The play area on the reference screen, pixels from the bottom left: the view without its edges and the display's top band.</summary>
    public static (Vector2 min, Vector2 max) PlayArea =>
        (new Vector2(EDGE_MARGIN, EDGE_MARGIN),
         new Vector2(HudLayout.REFERENCE_WIDTH - EDGE_MARGIN, HudLayout.REFERENCE_HEIGHT - HudLayout.TOP_BAND_HEIGHT));

    /// <summary>Where <paramref name="camera"/> shows <paramref name="point"/>, in reference pixels from the bottom left; z is the distance in front.</summary>
    public static Vector3 ReferencePoint(Camera camera, Vector3 point)
    {
        Vector3 v = camera.WorldToViewportPoint(point);
        return new Vector3(v.X * HudLayout.REFERENCE_WIDTH, v.Y * HudLayout.REFERENCE_HEIGHT, v.Z);
    }

    /// <summary>
    /// Looks at <paramref name="point"/>, which belongs to <paramref name="target"/> (its own
    /// colliders do not hide it; null: nothing is its own).
    /// </summary>
    public static Look LookAt(Camera camera, Vector3 point, SceneObject? target)
    {
        Vector3 p = ReferencePoint(camera, point);
        var screen = new Vector2(p.X, p.Y);
        if (p.Z <= camera.NearClipPlane || p.Z >= camera.FarClipPlane) return new Look(eSight.Behind, screen, p.Z, null);
        (Vector2 min, Vector2 max) = PlayArea;
        if (screen.X < min.X || screen.Y < min.Y || screen.X > max.X || screen.Y > max.Y)
            return new Look(eSight.OutOfView, screen, p.Z, null);
        if (point.Y < GROUND_HEIGHT && camera.Transform.Position.Y > GROUND_HEIGHT) return new Look(eSight.BelowGround, screen, p.Z, null);
        Collider? blocker = FirstSolidBetween(camera.Transform.Position, point, target);
        return new Look(blocker is null ? eSight.Seen : eSight.Hidden, screen, p.Z, blocker);
    }

    /// <summary>The first solid collider on the line from <paramref name="from"/> to <paramref name="to"/> that is not part of <paramref name="target"/>, or null.</summary>
    public static Collider? FirstSolidBetween(Vector3 from, Vector3 to, SceneObject? target)
    {
        Vector3 origin = from;
        for (int i = 0; i <= MAX_SEE_THROUGH; i++)
        {
            Vector3 span = to - origin;
            float length = span.Length() - RAY_EPSILON;
            if (length <= 0f) return null;
            Vector3 direction = span / (length + RAY_EPSILON);
            if (!Physics.Raycast(origin, direction, out RaycastHit hit, length, OCCLUDER_MASK, QueryTriggerInteraction.Ignore)) return null;
            if (hit.Collider is not { } c) return null;
            if (!IsPartOf(c.SceneObject, target) && !IsThreat(c.SceneObject)) return c;
            origin = hit.Point + direction * RAY_EPSILON;
        }
        return null;
    }

    static bool IsPartOf(SceneObject o, SceneObject? target)
    {
        if (target is null) return false;
        for (Transform? t = o.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, target)) return true;
        for (Transform? t = target.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, o)) return true;
        return false;
    }

    /// <summary>A bullet, bomb or group member still in flight: seen past, not a wall.</summary>
    static bool IsThreat(SceneObject o)
    {
        for (Transform? t = o.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<BulletBase>() is { IsDefeated: false }) return true;
        return false;
    }
}
