using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;

/// <summary>
/// How a person strokes across a threat, by the rules its look tells (all read from what the
/// screen shows, in pixels of the 1080 × 1920 reference screen from the bottom left):
/// <list type="bullet">
/// <item>an arrow in front of it: along the arrow, from its tail towards its tip;</item>
/// <item>a shield over part of it: straight across the bare part, clear of the shield;</item>
/// <item>a part that must not be slashed (a bomb's fuse, a paint sac) in sight: across the body at
/// right angles to that part, a little to the side away from it;</item>
/// <item>anything else: through its middle, at the angles of <see cref="STROKE_ANGLES"/> in turn.</item>
/// </list>
/// A counter is stroked like anything else, once per stroke, until it breaks.
/// </summary>
public static class StrokePlanner
{
    /// <summary>Reference pixels from the stroke's middle to each end.</summary>
    public const float STROKE_HALF_LENGTH = 170f;
    /// <summary>Of the body-to-part distance on screen: how far the stroke passes to the other side of a part not to slash.</summary>
    const float FAILURE_PART_SHIFT = 0.25f;
    /// <summary>Of the bare band's height: where across it the stroke runs (the middle).</summary>
    const float BARE_BAND_MIDDLE = 0.5f;
    /// <summary>Reference pixels kept from the screen's edges by a stroke's ends.</summary>
    const float EDGE_KEEP = 4f;
    /// <summary>Degrees from the horizontal of the plain strokes, taken in turn.</summary>
    public static readonly float[] STROKE_ANGLES = { 0f, 25f, -25f };
    /// <summary>Metres from the arrow mark's middle to its tip (the model's).</summary>
    const float ARROW_REACH = GimmickModels.ARROW_LENGTH / 2f;
    public const string ARROW_MARK = "Arrow";

    /// <summary>A stroke from one point to another.</summary>
    public readonly record struct Stroke(Vector2 from, Vector2 to);

    /// <summary>
    /// The stroke across <paramref name="threat"/>, seen at <paramref name="centre"/>; <paramref name="turn"/>
    /// counts the strokes made so far (the plain strokes vary their angle by it).
    /// </summary>
    public static Stroke Plan(Camera camera, BulletBase threat, Vector2 centre, int turn)
    {
        if (ArrowOnScreen(camera, threat) is { } arrow) return _Clip(centre, arrow);
        if (BareBand(camera, threat) is { } band) return _Clip(new Vector2(centre.X, band), Vector2.UnitX);
        float angle = STROKE_ANGLES[((turn % STROKE_ANGLES.Length) + STROKE_ANGLES.Length) % STROKE_ANGLES.Length] * MathF.PI / 180f;
        var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        if (VisibleFailurePart(camera, threat) is { } part)
        {
            Vector2 to_part = part - centre;
            if (to_part.LengthSquared() > 1f)
            {
                along = Vector2.Normalize(new Vector2(-to_part.Y, to_part.X));
                centre -= to_part * FAILURE_PART_SHIFT;
            }
        }
        return _Clip(centre, along);
    }

    /// <summary>The direction an arrow mark in front of <paramref name="threat"/> points on the screen (tail to tip), when the arrow is in sight.</summary>
    public static Vector2? ArrowOnScreen(Camera camera, BulletBase threat)
    {
        if (threat.Transform.Find(ARROW_MARK) is not { } arrow || !arrow.SceneObject.ActiveInHierarchy) return null;
        ScreenSight.Look middle = ScreenSight.LookAt(camera, arrow.Position, threat.SceneObject);
        if (!middle.IsSeen) return null;
        Vector3 tip = ScreenSight.ReferencePoint(camera, arrow.Position + arrow.Up * ARROW_REACH);
        Vector2 way = new Vector2(tip.X, tip.Y) - middle.screen;
        return way.LengthSquared() > 1f ? Vector2.Normalize(way) : null;
    }

    /// <summary>
    /// The height on the screen of the middle of the band of <paramref name="threat"/> that its
    /// shield leaves bare (above or below the shield, whichever is wider), when it has a shield up
    /// and shows a bare band; null otherwise.
    /// </summary>
    public static float? BareBand(Camera camera, BulletBase threat)
    {
        if (threat.blockingBarrier is not { IsAlive: true } shield || !shield.ActiveInHierarchy) return null;
        if (shield.GetComponent<Renderer>() is not { } shield_look || threat.renderer is not { } body_look) return null;
        (float shield_low, float shield_high) = _ScreenHeights(camera, shield_look.Bounds);
        (float body_low, float body_high) = _ScreenHeights(camera, body_look.Bounds);
        float above = body_high - shield_high, below = shield_low - body_low;
        if (above <= 0f && below <= 0f) return null;
        return above >= below
            ? shield_high + above * BARE_BAND_MIDDLE
            : body_low + below * BARE_BAND_MIDDLE;
    }

    /// <summary>Where the part of <paramref name="threat"/> that must not be slashed shows on the screen, when it is in plain sight.</summary>
    public static Vector2? VisibleFailurePart(Camera camera, BulletBase threat)
    {
        Collider? part = threat switch
        {
            BulletBomb bomb => bomb.failureCollider,
            BulletObstacleSplash paint => paint.failureCollider,
            _ => null,
        };
        if (part is not { IsAlive: true, Enabled: true } || !part.SceneObject.ActiveInHierarchy) return null;
        ScreenSight.Look look = ScreenSight.LookAt(camera, part.Bounds.Center, threat.SceneObject);
        return look.IsSeen ? look.screen : null;
    }

    // The lowest and highest screen heights of a world box's corners.
    static (float low, float high) _ScreenHeights(Camera camera, Bounds bounds)
    {
        float low = float.MaxValue, high = float.MinValue;
        Vector3 min = bounds.Min, max = bounds.Max;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            float y = ScreenSight.ReferencePoint(camera, corner).Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
        }
        return (low, high);
    }

    // A stroke through `centre` along `along`, shortened where it would leave the screen.
    static Stroke _Clip(Vector2 centre, Vector2 along)
    {
        float back = _Reach(centre, -along), ahead = _Reach(centre, along);
        return new Stroke(centre - along * back, centre + along * ahead);
    }

    // How far from `p` along `d` (at most the stroke's half length) stays inside the screen.
    static float _Reach(Vector2 p, Vector2 d)
    {
        float reach = STROKE_HALF_LENGTH;
        var max = new Vector2(HudLayout.REFERENCE_WIDTH - EDGE_KEEP, HudLayout.REFERENCE_HEIGHT - EDGE_KEEP);
        for (int axis = 0; axis < 2; axis++)
        {
            float v = axis == 0 ? p.X : p.Y, dv = axis == 0 ? d.X : d.Y, hi = axis == 0 ? max.X : max.Y;
            if (dv > 1e-6f) reach = MathF.Min(reach, (hi - v) / dv);
            else if (dv < -1e-6f) reach = MathF.Min(reach, (EDGE_KEEP - v) / dv);
        }
        return MathF.Max(reach, 0f);
    }
}
