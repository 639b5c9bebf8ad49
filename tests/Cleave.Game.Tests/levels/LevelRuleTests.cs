using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;
using Vetra;

namespace Cleave.Game.Tests.levels;

/// <summary>
/// The level rule over every authored stage (docs/levels-and-models.md, "The level rule"): the
/// camera's path keeps clear of everything solid, the display's top band shows no scenery while a
/// wave plays, and every threat a gun fires is on the screen and in plain sight long enough for a
/// person to react before it must be cut. Each failure names the stage, the object and the figure.
/// </summary>
public sealed class LevelRuleTests
{
    /// <summary>Metres of free space around the camera everywhere along its path (the generator's CAMERA_CLEARANCE).</summary>
    public const float CAMERA_CLEARANCE = 1.5f;
    /// <summary>Metres of sight through the display's top band that must stay free of scenery at a hold point.</summary>
    const float BAND_REACH = 60f;
    const int BAND_COLUMNS = 28, BAND_ROWS = 8;
    const int WALK_FRAMES = 200 * 60; // far longer than any path takes
    const float RESTROKE_AFTER = 0.5f; // seconds of game time before a threat still whole is stroked again

    public static TheoryData<string> Layouts()
    {
        var data = new TheoryData<string>();
        foreach (string name in LevelStage.Layouts()) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_camera_path_keeps_clear_of_everything_solid_and_the_top_band_shows_no_scenery_at_a_hold_point(string layout)
    {
        using var level = new LevelStage(layout);
        // The walk: the path alone, as the stage moves the player along it; nothing is fired, and
        // a boss (a threat that comes at the camera, not scenery) stays out of the way.
        level.Stage.stageWaves = Array.Empty<StageWave>();
        if (level.Stage is StageBoss { enemyBoss: { } boss } boss_stage)
        {
            boss.SceneObject.SetActive(false);
            boss_stage.enemyBoss = null;
        }
        IEnumerator? run = level.Start();
        List<Collider> solids = LevelStage.Solids();
        Assert.NotEmpty(solids);
        var nearest = new Dictionary<Collider, (float distance, Vector3 at)>();
        var failures = new List<string>();
        var band_checked = new bool[level.Markers.Length];
        int frames = 0;
        for (; frames < WALK_FRAMES && Co.IsRun(run); frames++)
        {
            level.Step();
            if (Camera.Main is not { } camera || level.Stage.player is not { } player) continue;
            Vector3 eye = camera.Transform.Position;
            foreach (Collider c in solids)
            {
                if (!c.IsAlive) continue;
                float d = Vector3.Distance(c.ClosestPoint(eye), eye);
                if (!nearest.TryGetValue(c, out var seen) || d < seen.distance) nearest[c] = (d, eye);
            }
            for (int w = 0; w < band_checked.Length; w++)
            {
                if (band_checked[w] || Vector3.Distance(player.Transform.Position, level.HoldPoint(w)) > 0.01f) continue;
                band_checked[w] = true;
                failures.AddRange(SceneryInTheTopBand(level, camera, w));
            }
        }
        Assert.False(Co.IsRun(run), $"{layout}: the walk did not reach the goal in {frames} frames");
        foreach ((Collider c, (float distance, Vector3 at)) in nearest.OrderBy(p => p.Value.distance))
            if (distance < CAMERA_CLEARANCE)
                failures.Add($"{layout}: {level.PathOf(c.SceneObject)} is {distance:0.00} m from the camera at ({at.X:0.0}, {at.Y:0.0}, {at.Z:0.0}), within the {CAMERA_CLEARANCE} m clearance");
        for (int w = 0; w < band_checked.Length; w++)
            if (!band_checked[w]) failures.Add($"{layout} wave {level.MarkedWaves[w] + 1}: the player never stood at its hold point {level.HoldPoint(w)}");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>What rays from the camera through the display's top band meet within <see cref="BAND_REACH"/>, one line per object.</summary>
    static IEnumerable<string> SceneryInTheTopBand(LevelStage level, Camera camera, int wave)
    {
        float bottom = 1f - HudLayout.TOP_BAND_HEIGHT / HudLayout.REFERENCE_HEIGHT;
        var seen = new Dictionary<SceneObject, float>();
        for (int i = 0; i < BAND_COLUMNS; i++)
            for (int j = 0; j < BAND_ROWS; j++)
            {
                var viewport = new Vector3((i + 0.5f) / BAND_COLUMNS, bottom + (1f - bottom) * (j + 0.5f) / BAND_ROWS, 0f);
                Ray ray = camera.ViewportPointToRay(viewport);
                if (!Physics.Raycast(ray.Origin, ray.Direction, out RaycastHit hit, BAND_REACH, ~(1 << (int)GameSettings.eLayer.Player), QueryTriggerInteraction.Ignore)) continue;
                SceneObject o = hit.Collider.SceneObject;
                if (!seen.TryGetValue(o, out float d) || hit.Distance < d) seen[o] = hit.Distance;
            }
        return seen.Select(p => $"{level.Name} wave {level.MarkedWaves[wave] + 1}: at its hold point the display's top band shows {level.PathOf(p.Key)} {p.Value:0.0} m away");
    }

    /// <summary>One threat a gun fired: who fired it, how long it was in plain sight, how it ended.</summary>
    sealed class Sighting
    {
        public string who = "";
        public float seen;                 // seconds of game time in plain sight
        public ScreenSight.Look last;      // the last look at it while it was not seen
        public float cut_asked_at = -1f;   // game time of the last stroke across it, or -1
        public int strokes;
        public string? ended;              // why its time ran out, or null while it flies
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_threat_is_in_plain_sight_for_a_reaction_time_before_it_must_be_cut(string layout)
    {
        // Hit points enough to see every wave through whatever happens.
        using var level = new LevelStage(layout, max_hp: 99);
        IEnumerator? run = level.Start();
        var threats = new Dictionary<BulletBase, Sighting>();
        var boss = new BossWatch();
        int hp = int.MaxValue;
        for (int f = 0; f < WALK_FRAMES && Co.IsRun(run); f++)
        {
            level.Step();
            if (Camera.Main is not { } camera || level.Stage.player is not { } player) continue;
            if (level.Stage is StageBoss { enemyBoss: { } enemy } && boss.Watch(level, camera, enemy)) continue;
            foreach (BulletBase b in SceneObject.FindAll<BulletBase>())
            {
                if (b is BulletGroup || !b.IsActiveAndEnabled || b.IsDefeated || threats.ContainsKey(b) && threats[b].ended is not null) continue;
                if (!threats.TryGetValue(b, out Sighting? s)) threats[b] = s = new Sighting { who = WhoFired(level, b) };
                ScreenSight.Look look = ScreenSight.LookAt(camera, b.Transform.Position, b.SceneObject);
                if (look.IsSeen) s.seen += Time.DeltaTime;
                else s.last = look;
            }
            // A hit clears the wave and takes its threats away; a cut one is done: either way its time is over.
            int now_hp = player.gameOver?.currentHp ?? hp;
            bool hit = now_hp < hp && hp != int.MaxValue;
            hp = now_hp;
            foreach ((BulletBase b, Sighting s) in threats)
                if (s.ended is null && (hit || !b.IsAlive || !b.IsActiveAndEnabled || b.IsDefeated))
                    s.ended = b.IsAlive && b.IsDefeated ? "cut" : hit ? "hit" : "gone";
            // Cut what has been seen long enough, once the stage is slowed, by the rules its look
            // tells (along its arrow, over its shield, away from its fuse, again at a counter or
            // after a hint swallowed the stroke): the next wave comes only then.
            if (StageObjectBase.SlowMode != eSlowMode.None)
            {
                BulletBase? ready = threats.Where(p => p.Value.ended is null && p.Value.seen >= FairPlayerLimits.REACTION_TIME && p.Key.IsAlive
                        && (p.Value.cut_asked_at < 0f || Time.Elapsed - p.Value.cut_asked_at >= RESTROKE_AFTER))
                    .Select(p => p.Key).FirstOrDefault();
                if (ready is not null)
                {
                    Sighting s = threats[ready];
                    Vector3 at = ScreenSight.ReferencePoint(camera, ready.Transform.Position);
                    StrokePlanner.Stroke stroke = StrokePlanner.Plan(camera, ready, new Vector2(at.X, at.Y), s.strokes++);
                    s.cut_asked_at = Time.Elapsed;
                    var scale = new Vector2(GameWorld.Current.ScreenWidth / HudLayout.REFERENCE_WIDTH, GameWorld.Current.ScreenHeight / HudLayout.REFERENCE_HEIGHT);
                    level.Host.Drag(stroke.from * scale, stroke.to * scale, 6);
                }
            }
        }
        Assert.False(Co.IsRun(run), $"{layout}: the stage did not end\n" + string.Join("\n", boss.failures));
        Assert.NotEmpty(threats);
        var failures = threats.Values.Where(s => s.seen < FairPlayerLimits.REACTION_TIME)
            .Select(s => $"{layout} {s.who}: in plain sight {s.seen:0.00} s of the {FairPlayerLimits.REACTION_TIME} s needed before {(s.ended == "hit" ? "the player was hit" : "it was gone")} ({Why(level, s.last)})")
            .ToList();
        failures.AddRange(boss.failures.Select(f => $"{layout} {f}"));
        if (level.Stage is StageBoss { enemyBoss: { } beaten })
        {
            if (!boss.falterSeen) failures.Add($"{layout}: the faltering boss was never in plain sight");
            Assert.True(beaten.isDead, $"{layout}: the boss still stands with {beaten.status?.hp} hit points\n" + string.Join("\n", failures));
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// The boss of a boss stage, met as a person meets it: in each sword window its weapon must be
    /// in plain sight for a reaction time before the boss strikes (then it is broken with a drag
    /// across its length); once the boss falters, the boss and its pieces are cut, each once it
    /// has been in plain sight for a reaction time, until the boss falls.
    /// </summary>
    sealed class BossWatch
    {
        public readonly List<string> failures = new();
        readonly Dictionary<Component, float> _seen = new();
        readonly HashSet<CommonDefeatObject> _judged = new();
        bool _falter_seen;

        /// <summary>One frame of the fight; answers whether it dragged (the frames of the drag have run).</summary>
        public bool Watch(LevelStage level, Camera camera, EnemyBoss boss)
        {
            bool in_window = StageObjectBase.SlowMode == eSlowMode.Normal && Co.IsRun(boss.checkSwordDefeatCo);
            if (in_window && boss.weapons.ElementAtOrDefault(boss.currentWeaponIndex) is { IsDefeated: false } weapon && weapon.Collider is { } blade)
            {
                float seen = _Look(camera, weapon, blade.Bounds.Center);
                if (boss.attackCollider is { } strike && strike.SceneObject.ActiveSelf && _judged.Add(weapon))
                    failures.Add($"boss weapon {boss.currentWeaponIndex + 1} ({weapon.SceneObject.Name}): in plain sight {seen:0.00} s of the {FairPlayerLimits.REACTION_TIME} s needed before the boss struck");
                if (seen < FairPlayerLimits.REACTION_TIME) return false;
                _judged.Add(weapon);
                Vector3 half = weapon.Transform.Up * blade.Bounds.Extents.Y;
                Vector3 a = camera.WorldToScreenPoint(blade.Bounds.Center - half), b = camera.WorldToScreenPoint(blade.Bounds.Center + half);
                Vector2 across = Vector2.Normalize(new Vector2(-(b.Y - a.Y), b.X - a.X));
                Vector3 at = camera.WorldToScreenPoint(blade.Bounds.Center);
                level.Host.Drag(new Vector2(at.X, at.Y) - across * 170f, new Vector2(at.X, at.Y) + across * 170f, 6);
                return true;
            }
            if (StageObjectBase.SlowMode != eSlowMode.Boss || boss.isDead) return false;
            EnemyBoss? target = null;
            float size = 0f;
            foreach (EnemyBoss part in SceneObject.FindAll<EnemyBoss>())
            {
                if (part.IsDefeated || part.Collider is not { IsAlive: true, Enabled: true } c || !part.IsActiveAndEnabled) continue;
                float seen = _Look(camera, part, c.Bounds.Center);
                if (seen > 0f) _falter_seen = true;
                if (seen >= FairPlayerLimits.REACTION_TIME && c.Bounds.Extents.Length() > size) (target, size) = (part, c.Bounds.Extents.Length());
            }
            if (target is null) return false;
            Vector3 centre = camera.WorldToScreenPoint(target.Collider!.Bounds.Center);
            level.Host.Drag(new Vector2(centre.X - 170f, centre.Y - 40f), new Vector2(centre.X + 170f, centre.Y + 40f), 6);
            return true;
        }

        // Seconds of game time the thing has been in plain sight, this frame included.
        float _Look(Camera camera, Component thing, Vector3 point)
        {
            _seen.TryGetValue(thing, out float seen);
            if (ScreenSight.LookAt(camera, point, thing.SceneObject).IsSeen) seen += Time.DeltaTime;
            _seen[thing] = seen;
            return seen;
        }

        public bool falterSeen => _falter_seen;
    }

    /// <summary>"wave 2 Gun1 (Bullet)": the wave and gun that fired <paramref name="threat"/>, by the guns' last shots.</summary>
    static string WhoFired(LevelStage level, BulletBase threat)
    {
        if (level.Stage is StageBoss { enemyBoss.gun: { lastBullet: { } opening } } && ReferenceEquals(opening, threat))
            return "the boss's opening shot";
        StageWave[] waves = level.Stage.stageWaves;
        for (int w = 0; w < waves.Length; w++)
            foreach (GunBase gun in waves[w].waveInfo.guns)
                if (gun is Gun { lastBullet: { } shot } && (ReferenceEquals(shot, threat) || threat.Transform.IsChildOf(shot.Transform)))
                    return $"wave {w + 1} {gun.SceneObject.Name} ({threat.GetType().Name}{(ReferenceEquals(shot, threat) ? "" : " of a group")})";
        return $"{threat.SceneObject.Name} (no gun found)";
    }

    static string Why(LevelStage level, ScreenSight.Look look) => look.sight switch
    {
        ScreenSight.eSight.Hidden => $"hidden behind {level.PathOf(look.hiddenBy!.SceneObject)} at ({look.screen.X:0}, {look.screen.Y:0}) px",
        ScreenSight.eSight.OutOfView => $"out of the play area at ({look.screen.X:0}, {look.screen.Y:0}) px",
        ScreenSight.eSight.Behind => "behind the camera",
        _ => "never looked at",
    };
}
