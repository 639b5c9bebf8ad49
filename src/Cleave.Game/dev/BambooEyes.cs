using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;

/// <summary>
/// The built-in player's eyes for the bamboo at the goal. Of the stalks standing uncut it
/// perceives the segments in plain sight (<see cref="ScreenSight"/>), remembers since when each
/// has been seen, and offers a stalk of the nearest row once one of its segments has been in
/// sight for a reaction time (<see cref="FairPlayerLimits.REACTION_TIME"/>): where to cut it, a
/// gold bonus segment when one is in sight and ready, else the middle one of those ready. A
/// segment that leaves the sight is forgotten, and its reaction time starts over.
/// </summary>
public sealed class BambooEyes
{
    /// <summary>Metres behind the nearest uncut stalk that still belong to its row (the next stop's stand much farther).</summary>
    public const float ROW_DEPTH = 3f;
    const float TIME_EPSILON = 1e-4f; // seconds: the clock's rounding

    readonly Dictionary<BambooChild, float> _seen_since = new();
    readonly List<BambooChild> _gone = new();

    /// <summary>A stalk to cut: where on the reference screen, how far, and whether the aim is a bonus segment.</summary>
    public readonly record struct Sighting(Bamboo stalk, BambooChild segment, Vector2 screen, float distance, bool isBonus);

    /// <summary>The uncut stalks of the nearest row with a segment ready at <paramref name="now"/> (seconds of real time), nearest first.</summary>
    public List<Sighting> Ready(Camera camera, float now)
    {
        var seen = new Dictionary<Bamboo, List<(BambooChild segment, ScreenSight.Look look, float seen_for)>>();
        var looked = new HashSet<BambooChild>();
        if (SlowObjectsHolder.IsAvailable())
        {
            foreach (ISlowable slowable in SlowObjectsHolder.instance.SlowObjectList)
            {
                if (slowable is not BambooChild { IsAlive: true, IsActiveAndEnabled: true, IsStanding: true, bamboo: { } stalk } segment) continue;
                if (segment.Collider is not { IsAlive: true, Enabled: true } || stalk.IsDefeat()) continue;
                ScreenSight.Look look = ScreenSight.LookAt(camera, segment.Transform.Position, segment.SceneObject);
                if (!look.IsSeen) continue;
                looked.Add(segment);
                if (!_seen_since.TryGetValue(segment, out float since)) _seen_since[segment] = since = now;
                if (!seen.TryGetValue(stalk, out var list)) seen[stalk] = list = new();
                list.Add((segment, look, now - since));
            }
        }
        _gone.Clear();
        foreach (BambooChild s in _seen_since.Keys)
            if (!looked.Contains(s)) _gone.Add(s);
        foreach (BambooChild s in _gone) _seen_since.Remove(s);

        var ready = new List<Sighting>();
        if (seen.Count == 0) return ready;
        float nearest = seen.Values.Min(list => list.Min(e => e.look.distance));
        foreach ((Bamboo stalk, var list) in seen)
        {
            if (list.Min(e => e.look.distance) > nearest + ROW_DEPTH) continue;
            var usable = list.Where(e => e.seen_for >= FairPlayerLimits.REACTION_TIME - TIME_EPSILON).ToList();
            if (usable.Count == 0) continue;
            var bonus = usable.Where(e => e.segment.type == BambooChild.eBambooType.Bonus).ToList();
            var pick = bonus.Count > 0
                ? bonus[0]
                : usable.OrderBy(e => e.look.screen.Y).ElementAt(usable.Count / 2);
            ready.Add(new Sighting(stalk, pick.segment, pick.look.screen, pick.look.distance, bonus.Count > 0));
        }
        ready.Sort((a, b) => a.distance.CompareTo(b.distance));
        return ready;
    }
}
