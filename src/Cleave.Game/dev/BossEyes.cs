using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;

/// <summary>
/// The built-in player's eyes for a boss. In a sword window (the slow mode Normal) it perceives
/// the boss's weapon when it is in plain sight (<see cref="ScreenSight"/>); once the boss falters
/// (the slow mode Boss) the boss and the pieces cut from it. Each is offered once it has been in
/// sight for a reaction time (<see cref="FairPlayerLimits.REACTION_TIME"/>); one that leaves the
/// sight is forgotten, and its reaction time starts over. A weapon is aimed at across its length,
/// which the eyes see from where its two ends show on the screen.
/// </summary>
public sealed class BossEyes
{
    const float TIME_EPSILON = 1e-4f; // seconds: the clock's rounding

    readonly Dictionary<Component, float> _seen_since = new();
    readonly List<Component> _gone = new();
    readonly HashSet<Component> _looked = new();

    /// <summary>
    /// Something of the boss to cut: the weapon or the part, where its middle shows on the reference
    /// screen, how far it is, how long it has been in sight, and for a weapon the direction its
    /// length runs on the screen (zero for a part of the boss), and how large it shows.
    /// </summary>
    public readonly record struct Sighting(Component target, Vector2 screen, float distance, float seenFor, Vector2 length, float size);

    /// <summary>What of the boss is in plain sight and has been for a reaction time at <paramref name="now"/> (seconds of real time), the largest on the screen first.</summary>
    public List<Sighting> Ready(Camera camera, float now)
    {
        var ready = new List<Sighting>();
        _looked.Clear();
        if (SlowObjectsHolder.IsAvailable())
        {
            foreach (ISlowable slowable in SlowObjectsHolder.instance.SlowObjectList)
            {
                if (slowable is CommonDefeatObject weapon && _IsBossWeapon(weapon)) _See(camera, now, weapon, weapon.Collider, true, ready);
                else if (slowable is EnemyBoss part && !part.IsDefeated && part.IsActiveAndEnabled) _See(camera, now, part, part.Collider, false, ready);
            }
        }
        _gone.Clear();
        foreach (Component c in _seen_since.Keys)
            if (!_looked.Contains(c)) _gone.Add(c);
        foreach (Component c in _gone) _seen_since.Remove(c);
        ready.Sort((a, b) => b.size.CompareTo(a.size));
        return ready;
    }

    static bool _IsBossWeapon(CommonDefeatObject weapon) =>
        weapon.IsAlive && weapon.IsActiveAndEnabled && !weapon.IsDefeated && weapon.GetComponentInParent<BossModel>() is not null;

    void _See(Camera camera, float now, Component target, Cleave.Engine.Physics.Collider? collider, bool is_weapon, List<Sighting> ready)
    {
        if (collider is not { IsAlive: true, Enabled: true }) return;
        Bounds bounds = collider.Bounds;
        ScreenSight.Look look = ScreenSight.LookAt(camera, bounds.Center, target.SceneObject);
        if (!look.IsSeen) return;
        _looked.Add(target);
        if (!_seen_since.TryGetValue(target, out float since)) _seen_since[target] = since = now;
        if (now - since < FairPlayerLimits.REACTION_TIME - TIME_EPSILON) return;
        Vector2 length = Vector2.Zero;
        if (is_weapon)
        {
            Vector3 half = target.Transform.Up * MathF.Max(bounds.Extents.Y, 0.1f);
            Vector3 a = ScreenSight.ReferencePoint(camera, bounds.Center - half), b = ScreenSight.ReferencePoint(camera, bounds.Center + half);
            length = new Vector2(b.X - a.X, b.Y - a.Y);
        }
        Vector3 edge = ScreenSight.ReferencePoint(camera, bounds.Center + camera.Transform.Right * bounds.Extents.Length());
        float size = MathF.Abs(edge.X - look.screen.X);
        ready.Add(new Sighting(target, look.screen, look.distance, now - since, length, size));
    }

    /// <summary>Whether the slow mode lets the slash cut what these eyes offer: a weapon in a sword window, the boss when it falters.</summary>
    public static bool IsCuttable(Sighting s) =>
        s.target is CommonDefeatObject ? StageObjectBase.SlowMode == eSlowMode.Normal : StageObjectBase.SlowMode == eSlowMode.Boss;
}
