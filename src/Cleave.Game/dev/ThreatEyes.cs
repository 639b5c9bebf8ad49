using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;

/// <summary>
/// The built-in player's eyes. Of the bullets, bombs and group members in flight it perceives
/// only those in plain sight on the screen (<see cref="ScreenSight"/>) and not under paint
/// splashed over it, remembers since when each
/// has been in sight, and offers one to act on only once it has been in sight for a person's
/// reaction time (<see cref="FairPlayerLimits.REACTION_TIME"/>). A threat that leaves the sight is
/// forgotten: seen again, its reaction time starts over.
/// </summary>
public sealed class ThreatEyes
{
    const float TIME_EPSILON = 1e-4f; // seconds: the clock's rounding, not a shortcut of the reaction time

    readonly Dictionary<BulletBase, float> _seen_since = new();
    readonly List<BulletBase> _gone = new();

    /// <summary>A threat in plain sight: where it shows on the reference screen, how far it is, how long it has been in sight.</summary>
    public readonly record struct Sighting(BulletBase threat, Vector2 screen, float distance, float seenFor);

    /// <summary>The threats in plain sight at <paramref name="now"/> (seconds of real time), nearest first.</summary>
    public List<Sighting> Look(Camera camera, float now)
    {
        var seen = new List<Sighting>();
        if (SlowObjectsHolder.IsAvailable())
        {
            foreach (ISlowable slowable in SlowObjectsHolder.instance.SlowObjectList)
            {
                if (slowable is not BulletBase bullet || bullet is BulletGroup || !bullet.IsAlive || bullet.IsDefeated || !bullet.IsActiveAndEnabled) continue;
                ScreenSight.Look look = ScreenSight.LookAt(camera, bullet.Transform.Position, bullet.SceneObject);
                if (!look.IsSeen || UnderPaint(look.screen))
                {
                    _seen_since.Remove(bullet);
                    continue;
                }
                if (!_seen_since.TryGetValue(bullet, out float since)) _seen_since[bullet] = since = now;
                seen.Add(new Sighting(bullet, look.screen, look.distance, now - since));
            }
        }
        // Threats cut or taken away since the last look are forgotten.
        _gone.Clear();
        foreach (BulletBase b in _seen_since.Keys)
            if (!b.IsAlive || b.IsDefeated || !seen.Exists(s => ReferenceEquals(s.threat, b))) _gone.Add(b);
        foreach (BulletBase b in _gone) _seen_since.Remove(b);
        seen.Sort((a, b) => a.distance.CompareTo(b.distance));
        return seen;
    }

    /// <summary>The nearest threat in plain sight for at least the reaction time, or null.</summary>
    public Sighting? Ready(Camera camera, float now)
    {
        foreach (Sighting s in Look(camera, now))
            if (s.seenFor >= FairPlayerLimits.REACTION_TIME - TIME_EPSILON) return s;
        return null;
    }

    /// <summary>Opacity above which paint splashed over the screen hides what is under it.</summary>
    const float PAINT_HIDES = 0.5f;
    /// <summary>Of a splash's square, the part from its middle that the paint covers.</summary>
    const float PAINT_REACH = 0.3f;

    /// <summary>
    /// Whether paint splashed over the screen (a burst paint sac) covers the reference-screen point
    /// <paramref name="screen"/> thickly enough to hide what is there.
    /// </summary>
    public static bool UnderPaint(Vector2 screen)
    {
        if (ResourcePack.instance?.Rent<Menu_InGame>(ObjectNames.IN_GAME_MENU)?.filterUI is not { IsAlive: true } filter) return false;
        GameWorld world = GameWorld.Current;
        var to_pixels = new Vector2(world.ScreenWidth / HudLayout.REFERENCE_WIDTH, world.ScreenHeight / HudLayout.REFERENCE_HEIGHT);
        foreach (FilterSplash splash in filter.filterSplashs)
        {
            if (splash is not { IsAlive: true, IsActive: true } || !splash.SceneObject.ActiveInHierarchy) continue;
            if (splash.image is not { } image || image.Color.A < PAINT_HIDES) continue;
            if (splash.SceneObject.GetComponent<RectTransform>() is not { } rect) continue;
            Canvas? canvas = RectTransformUtility.RootCanvasOf(rect);
            var corners = new Vector3[4];
            rect.GetWorldCorners(corners);
            Vector2 a = RectTransformUtility.WorldToScreenPoint(canvas?.RenderCamera, corners[0]) / to_pixels;
            Vector2 b = RectTransformUtility.WorldToScreenPoint(canvas?.RenderCamera, corners[2]) / to_pixels;
            if (Vector2.Distance(screen, (a + b) / 2f) < MathF.Abs(b.X - a.X) * PAINT_REACH) return true;
        }
        return false;
    }

    /// <summary>Where the fuse of <paramref name="bomb"/> shows on the reference screen, when the fuse itself is in plain sight.</summary>
    public static Vector2? VisibleFuse(Camera camera, BulletBomb bomb) => StrokePlanner.VisibleFailurePart(camera, bomb);
}
