/*
 * Checks the built-in player's sight and hand in small scenes built by code, and its view through
 * paint in the whole game. A sight test places threats, stalks and walls, steps the host after
 * each change of the scene, and then asks ScreenSight, ThreatEyes or BambooEyes what is seen. The
 * eyes remember first sights between calls and take the time as an argument, so a test moves their
 * clock by passing larger numbers and must never go back. The hand is tested alone, by stepping
 * PointerHand with a fixed frame time.
 */
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;
using Cleave.Game.Tests.stage;

namespace Cleave.Game.Tests.dev;

/// <summary>
/// The built-in player's perception and limits: it sees a threat only in plain sight on the
/// screen (in the play area, nothing solid in front), acts on it no sooner than a reaction time
/// after its first sight, and its hand never moves the pointer faster than a person's.
/// A camera 1.5 m up at the origin looks along +Z, as the player's does.
/// </summary>
public sealed class FairPlayerTests : StageFixture
{
    readonly Camera _camera;

    public FairPlayerTests()
    {
        var camera = new SceneObject(ObjectNames.MAIN_CAMERA) { Tag = Camera.MAIN_CAMERA_TAG };
        camera.Transform.Position = new Vector3(0f, 1.5f, 0f);
        _camera = camera.AddComponent<Camera>();
        // This is the vertical angle. Half of it is 31°, so at 10 m the view reaches 10 · tan 31°
        // ≈ 6.0 m up and down, and on the 1080 by 1920 screen about 3.4 m to each side. The
        // positions in the tests below depend on it.
        _camera.FieldOfView = 62f;
        _camera.NearClipPlane = 0.05f;
        _camera.FarClipPlane = 400f;
    }

    static Bullet Threat(Vector3 at)
    {
        var o = new SceneObject("Bullet") { Tag = ObjectTag.SlowObject, Layer = (int)GameSettings.eLayer.CutObject };
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = 0.25f;
        return o.AddComponent<Bullet>();
    }

    static SceneObject Wall(Vector3 at, Vector3 size, int layer = 0)
    {
        var o = new SceneObject("Wall") { Layer = layer };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>
    /// With 3.4 m to each side at 10 m, x = 4 is outside and x = 2.6 inside. The point at height
    /// 6.5 is 5 m above the camera, or 26.6°, which is within the 31° of the view, so it is the
    /// play area's limit that rules it out. The wall always stands at z = 6, so a threat at 10 is
    /// behind it and one at 4 in front.
    /// </summary>
    public static TheoryData<string, Vector3, ScreenSight.eSight> Looks() => new()
    {
        { "straight ahead, nothing between", new Vector3(0f, 1.5f, 10f), ScreenSight.eSight.Seen },
        { "a wall between", new Vector3(0f, 1.5f, 10f), ScreenSight.eSight.Hidden },
        { "a wall beyond it", new Vector3(0f, 1.5f, 4f), ScreenSight.eSight.Seen },
        { "a trigger between (it is not solid)", new Vector3(0f, 1.5f, 10f), ScreenSight.eSight.Seen },
        { "another threat between (seen past)", new Vector3(0f, 1.5f, 10f), ScreenSight.eSight.Seen },
        { "beside the view's edge", new Vector3(4f, 1.5f, 10f), ScreenSight.eSight.OutOfView },
        { "inside the view near its edge", new Vector3(2.6f, 1.5f, 10f), ScreenSight.eSight.Seen },
        { "under the display's top band", new Vector3(0f, 6.5f, 10f), ScreenSight.eSight.OutOfView },
        { "behind the camera", new Vector3(0f, 1.5f, -3f), ScreenSight.eSight.Behind },
        { "under the ground (it hides what is below it)", new Vector3(0f, -0.6f, 10f), ScreenSight.eSight.BelowGround },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_threat_is_seen_only_in_the_play_area_with_nothing_solid_in_front(string scene, Vector3 at, ScreenSight.eSight expected)
    {
        Bullet threat = Threat(at);
        // The arms match the scene names of Looks letter for letter. A name changed only there
        // falls through to null, and the case runs with nothing between.
        SceneObject? wall = scene switch
        {
            "a wall between" or "a wall beyond it" => Wall(new Vector3(0f, 1.5f, 6f), new Vector3(2f, 2f, 0.2f)),
            "a trigger between (it is not solid)" => Wall(new Vector3(0f, 1.5f, 6f), new Vector3(2f, 2f, 0.2f)),
            "another threat between (seen past)" => Threat(new Vector3(0f, 1.5f, 6f)).SceneObject,
            _ => null,
        };
        if (scene.StartsWith("a trigger", StringComparison.Ordinal)) wall!.GetComponent<BoxCollider>()!.IsTrigger = true;
        _host.Step();

        ScreenSight.Look look = ScreenSight.LookAt(_camera, threat.Transform.Position, threat.SceneObject);

        Assert.Equal(expected, look.sight);
        // For a hidden threat the blocker itself is checked, so being hidden by some other
        // collider does not pass.
        if (expected == ScreenSight.eSight.Hidden) Assert.Same(wall, look.hiddenBy!.SceneObject);
    }

    [Fact]
    public void A_threat_is_offered_only_after_a_reaction_time_in_plain_sight_and_hiding_starts_it_over()
    {
        Bullet threat = Threat(new Vector3(0.5f, 1.2f, 8f));
        var eyes = new ThreatEyes();
        _host.Step();
        const float R = FairPlayerLimits.REACTION_TIME;

        // The time of 10 is arbitrary; only the differences between calls count. This call records
        // the first sight, and the offer comes at exactly R later, not after it.
        Assert.Null(eyes.Ready(_camera, 10f));             // first sight
        Assert.Null(eyes.Ready(_camera, 10f + R - 0.01f)); // a moment short
        Assert.Same(threat, eyes.Ready(_camera, 10f + R)?.threat);

        // The line from the camera to the threat crosses z = 5 at about x = 0.31, y = 1.31, well
        // inside the wall's face, which spans x from -0.25 to 1.25 and y from 0.55 to 2.05.
        SceneObject wall = Wall(new Vector3(0.5f, 1.3f, 5f), new Vector3(1.5f, 1.5f, 0.2f));
        _host.Step();
        Assert.Null(eyes.Ready(_camera, 11f));             // hidden: not seen, and forgotten
        Assert.Empty(eyes.Look(_camera, 11f));
        SceneObject.Destroy(wall);
        _host.Step();
        Assert.Null(eyes.Ready(_camera, 12f));             // seen again: the reaction time starts over
        Assert.Null(eyes.Ready(_camera, 12f + R - 0.01f));
        Assert.Same(threat, eyes.Ready(_camera, 12f + R)?.threat);
    }

    [Fact]
    public void At_the_goal_a_stalk_of_the_nearest_row_is_offered_after_a_reaction_time_through_a_bonus_segment_it_shows()
    {
        // Two stalks share the row at z = 8 and one stands behind at 18. The buried one is the
        // closest of all at z = 7, but 4 m down, so choosing by distance alone would wrongly take
        // its row.
        Bamboo bonus = Cleave.Game.Tests.combat.BambooParts.Stalk(new Vector3(-0.7f, 0f, 8f), 5, bonus: 2);
        Bamboo plain = Cleave.Game.Tests.combat.BambooParts.Stalk(new Vector3(0.7f, 0f, 8f), 5);
        Bamboo next_row = Cleave.Game.Tests.combat.BambooParts.Stalk(new Vector3(0.2f, 0f, 18f), 5);
        Bamboo buried = Cleave.Game.Tests.combat.BambooParts.Stalk(new Vector3(1.5f, -4f, 7f), 3);
        foreach (Bamboo b in new[] { bonus, plain, next_row, buried }) b.SetUp();
        var eyes = new BambooEyes();
        _host.Step();
        const float R = FairPlayerLimits.REACTION_TIME;

        Assert.Empty(eyes.Ready(_camera, 10f));
        Assert.Empty(eyes.Ready(_camera, 10f + R - 0.01f));
        List<BambooEyes.Sighting> ready = eyes.Ready(_camera, 10f + R);
        // Both lists are sorted by X because the order of the offers is not part of the rule.
        Assert.Equal(new[] { bonus, plain }.OrderBy(b => b.Transform.Position.X), ready.Select(s => s.stalk).OrderBy(b => b.Transform.Position.X));
        BambooEyes.Sighting gold = ready.Single(s => s.stalk == bonus);
        Assert.True(gold.isBonus);
        // The 2 given to Stalk is the index of the bonus segment, and the sighting must point at
        // that very segment.
        Assert.Same(bonus.children[2], gold.segment);
        Assert.False(ready.Single(s => s.stalk == plain).isBonus);

        // A cut stalk is done; one behind a wall is not seen: the next row is the nearest then.
        bonus.children[0].FailureReaction();
        // The wall spans x from 0.2 to 1.2 at z = 5. The line to the plain stalk passes there at x
        // ≈ 0.44 and is blocked; the one to the next row passes at x ≈ 0.06 and is clear.
        SceneObject wall = Wall(new Vector3(0.7f, 1.5f, 5f), new Vector3(1f, 4f, 0.2f));
        _host.Step();
        // The next row is offered at once: it has been in sight since 10, and its reaction time
        // ran while the nearer row was being offered.
        Assert.Equal(new[] { next_row }, eyes.Ready(_camera, 11f).Select(s => s.stalk));
        SceneObject.Destroy(wall);
        _host.Step();
        // The next row is not offered in the meantime, although its own time is long over: the
        // plain stalk is in sight again and makes its row the nearest.
        Assert.Empty(eyes.Ready(_camera, 12f));            // seen again: its reaction time starts over
        Assert.Equal(new[] { plain }, eyes.Ready(_camera, 12f + R).Select(s => s.stalk));
    }

    [Fact]
    public void A_stroke_at_a_threat_keeps_off_the_fuse_of_another_bomb_in_sight()
    {
        new SceneObject("resource").AddComponent<ResourcePack>();
        Threat(new Vector3(0f, 1.5f, 8f));
        // A bomb a little farther, its fuse on the level line through the bullet and inside a level stroke's reach.
        var bomb_object = new SceneObject("Bomb") { Tag = ObjectTag.SlowObject, Layer = (int)GameSettings.eLayer.CutObject };
        // The fuse sits 0.44 m above the bomb's centre, so at 1.06 + 0.44 = 1.5 m, level with the
        // camera. It therefore shows at mid-height, y = 960, and 0.6 m aside at 9 m puts it near x
        // = 647, about 107 px from the bullet.
        bomb_object.Transform.Position = new Vector3(0.6f, 1.06f, 9f);
        bomb_object.AddComponent<SphereCollider>().Radius = 0.35f;
        var fuse = new SceneObject("Fuse") { Tag = ObjectTag.FailureObject, Layer = (int)GameSettings.eLayer.CutObject };
        fuse.Transform.SetParent(bomb_object.Transform, false);
        fuse.Transform.LocalPosition = new Vector3(0f, 0.44f, 0f);
        BoxCollider fuse_box = fuse.AddComponent<BoxCollider>();
        fuse_box.Size = new Vector3(0.36f, 0.3f, 0.36f);
        bomb_object.AddComponent<BulletBomb>().failureCollider = fuse_box;
        StageObjectBase.SlowMode = eSlowMode.Normal;
        AutoPlayer player = AutoPlayer.Create();
        Vector3 at = ScreenSight.ReferencePoint(_camera, fuse_box.Bounds.Center);
        // These ranges guard the scene itself: if the fuse were elsewhere on the screen, a stroke
        // could miss it by luck and the test would prove nothing.
        Assert.InRange(at.X, 560f, 700f);  // on the level stroke's way, as the layout means
        Assert.InRange(at.Y, 940f, 980f);

        var stroke = new List<Vector2>();
        // Runs until the first release after a press, or for 180 frames. Before the press the list
        // is empty, so a raised pointer does not end the loop; if no press ever comes, the list
        // stays empty and the next assertion fails.
        for (int f = 0; f < 180 && !(stroke.Count > 0 && !player.pointerDown); f++)
        {
            _host.World.Step(_host.FrameTime);
            if (player.pointerDown) stroke.Add(player.pointer);
        }
        Assert.NotEmpty(stroke);
        // The stroke went through the bullet (the middle of the screen) and kept clear of the fuse.
        Assert.Contains(stroke, p => Vector2.Distance(p, new Vector2(540f, 960f)) < 120f);
        // Neighbouring samples are joined into segments, so a fuse crossed between two frames
        // counts as well. A single sample makes no segment and yields the default, MaxValue.
        float nearest = stroke.Zip(stroke.Skip(1), (a, b) => DistanceToSegment(new Vector2(at.X, at.Y), a, b)).DefaultIfEmpty(float.MaxValue).Min();
        Assert.True(nearest > 25f, $"the stroke passed {nearest:0} px from the fuse");
    }

    /// <summary>
    /// Projects p onto the line and clamps to the segment's ends. With a = (0, 0) and b = (10, 0),
    /// p = (5, 3) gives t = 0.5 and distance 3, while p = (14, 3) gives t = 1.4, clamped to 1, and
    /// distance 5 to b. When a equals b, t is 0, which avoids dividing by zero and measures to that
    /// point.
    /// </summary>
    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    [Fact]
    public void A_threat_out_of_view_is_never_offered_however_long_it_waits()
    {
        Threat(new Vector3(5f, 1.5f, 9f)); // bearing 29°: beyond the view's half width
        var eyes = new ThreatEyes();
        _host.Step();
        // The time runs on to nearly five seconds, so it is the missing sight and not a short wait
        // that withholds the threat.
        for (float t = 0f; t < 5f; t += 0.1f) Assert.Null(eyes.Ready(_camera, t));
    }

    public static TheoryData<string, Vector2, Vector2, float> Strokes() => new()
    {
        { "a short stroke", new Vector2(400, 900), new Vector2(740, 900), 1f / 60f },
        { "a long diagonal far from the hand", new Vector2(60, 200), new Vector2(1000, 1500), 1f / 60f },
        { "a stroke at 30 frames a second", new Vector2(900, 300), new Vector2(200, 1200), 1f / 30f },
        { "a stroke where the hand already is", new Vector2(540, 640), new Vector2(560, 660), 1f / 60f },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void The_hand_never_moves_faster_than_a_person_and_presses_where_the_stroke_starts(string name, Vector2 from, Vector2 to, float dt)
    {
        var hand = new PointerHand(new Vector2(540f, 640f));
        // Stroke and Rest only queue the work; the hand carries it out in Step.
        hand.Stroke(from, to);
        hand.Rest(0.1f);
        Vector2 last = hand.position;
        bool was_down = false;
        Vector2? pressed_at = null, released_at = null;
        int frames = 0;
        // The cap ends the loop if the hand gets stuck, and the idle check below then fails. The
        // counter goes up only while the hand is busy, so it equals the number of steps taken.
        while (!hand.isIdle && frames++ < 10000)
        {
            hand.Step(dt);
            float moved = Vector2.Distance(last, hand.position);
            // The small allowance is for float rounding only. The limit scales with dt, so at 30
            // frames a second the hand may go twice as far in a frame as at 60.
            Assert.True(moved <= FairPlayerLimits.MAX_POINTER_SPEED * dt + 1e-3f, $"{name}: {moved} px in one frame of {dt} s");
            if (hand.isDown && !was_down) pressed_at = hand.position;
            if (!hand.isDown && was_down) released_at = hand.position;
            // A press or a release takes a frame of its own: the pointer does not move in it.
            if (hand.isDown != was_down) Assert.Equal(last, hand.position);
            was_down = hand.isDown;
            last = hand.position;
        }
        Assert.True(hand.isIdle, $"{name}: the hand never finished");
        // The match is exact, without tolerance, and a press that never happened is null and fails
        // too.
        Assert.Equal(from, pressed_at);
        Assert.Equal(to, released_at);
        // The way to the start counts as well as the stroke. For the short one that is about 295
        // px to (400, 900) plus 340 px along it, 635 px in all, divided by the top speed.
        float shortest = (Vector2.Distance(new Vector2(540f, 640f), from) + Vector2.Distance(from, to)) / FairPlayerLimits.MAX_POINTER_SPEED;
        Assert.True(frames * dt >= shortest, $"{name}: done in {frames * dt} s, faster than the {shortest} s a person needs");
    }
}

/// <summary>The built-in player's eyes in the whole game: paint splashed over the screen hides what is under it while it is thick.</summary>
public sealed class FairPlayerPaintTests : IDisposable
{
    readonly Cleave.Game.Tests.menus.GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Paint_over_the_screen_hides_the_points_under_it_until_it_fades()
    {
        Item_FilterUI filter = _game.Menu<Menu_InGame>(Menu_InGame.MENU_NAME).filterUI!;
        filter.SetUp();
        filter.SceneObject.SetActive(true);
        filter.PlayFilter(1, new Cleave.Engine.Rendering.Color(0.6f, 0.36f, 1f, 0.92f));
        // Single also demands that the call switched on exactly one splash.
        FilterSplash splash = filter.filterSplashs.Single(s => s.IsActive);
        _game.Host.Step();
        var rect = splash.SceneObject.GetComponent<Cleave.Engine.UI.RectTransform>()!;
        Vector2 middle = Cleave.Engine.UI.RectTransformUtility.ScreenPointOf(rect);   // the host's screen is the reference screen
        Assert.True(ThreatEyes.UnderPaint(middle));
        // A full width from the middle is half a width past the splash's edge, so the point is
        // clear.
        Assert.False(ThreatEyes.UnderPaint(middle + new Vector2(rect.SizeDelta.X, 0f)));
        _game.Host.RunFor(2f);
        Assert.False(ThreatEyes.UnderPaint(middle));
    }
}
