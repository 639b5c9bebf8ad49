// dev/: development aids, apart from the rules (which never depend on them): the built-in player
// (sees only what is on screen, acts within a person's reaction time), the direct stage start, menu previews.

using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;
using Vetra;

/// <summary>
/// The built-in player: plays the game through the pointer alone, as a person with a mouse would,
/// so that the game can be watched playing itself and tested from start-up to result. On the
/// title it taps the button that starts the stage; while a stage runs in slow motion it drags a
/// short stroke across the nearest threat in plain sight, by the rules its look tells
/// (<see cref="StrokePlanner"/>: along an arrow, over a shield, away from a fuse or a paint sac,
/// and again at a counter until it breaks); against a boss it breaks the weapon of each sword
/// window with a stroke across its length and then cuts the faltering boss and its pieces until
/// it falls (<see cref="BossEyes"/>); a hint on the screen it reads, and does what its hand
/// shows once the hand appears; at the goal it cuts every stalk of bamboo of each stop, through a
/// gold bonus segment where it sees one (<see cref="BambooEyes"/>); on the result and on the
/// notices in front of the title it presses the button that goes on without a reward; in the
/// chest room it opens closed boxes while it has keys, then leaves without a video. It writes one
/// line per finished stage: "stage N cleared" or "stage N lost".
/// <para>
/// It is held to a person's limits (<see cref="FairPlayerLimits"/>): its eyes
/// (<see cref="ThreatEyes"/>) see only what is in plain sight on the screen and offer a threat
/// only after a reaction time in sight; its hand (<see cref="PointerHand"/>) moves the pointer no
/// faster than a mouse hand, also between strokes and to a button. A stage that needs more than
/// that cannot be cleared by it.
/// </para>
/// <para>
/// It decides the pointer at the end of every frame and feeds it to the world's input state for
/// the next frame, so the host must not feed its own pointer while it plays (the desktop host
/// leaves the mouse out with <c>--autoplay</c>; a test steps the world itself).
/// </para>
/// <para>
/// While a stage is paused it sees nothing of it (the pause screen covers it): its hand rests
/// and its clock, from which reaction times are counted, stands still.
/// </para>
/// </summary>
[ExecutionOrder(10000)]
public sealed class AutoPlayer : Behaviour
{
    public const string OBJECT_NAME = "AutoPlayer";
    public const string START_METHOD = "OnEventInGame";
    public const string CLOSE_METHOD = "OnClickClose";
    public const string OPEN_BOX_METHOD = "OnClickOpenEvent"; // a closed box of the chest room
    public const string LEAVE_CHEST_METHOD = "OnCloseEvent";  // the chest room's no-thanks and next buttons
    /// <summary>Notices that may stand in front of the title; each closes with its plain close button.</summary>
    static readonly string[] NOTICE_MENU_NAMES = { ObjectNames.COME_BACK_MENU, ObjectNames.APP_REVIEW_MENU };

    const float REST_TIME = 0.15f;         // seconds with the pointer up between two strokes
    const float MENU_DELAY = 0.6f;         // seconds of real time a button is looked at before it is pressed
    const float BAMBOO_STROKE_HALF_WIDTH = 0.35f; // metres either side of a stalk that a stroke across it spans
    static readonly float[] STROKE_TURNS = { 0f, 30f, -30f, 60f, -60f, 90f }; // degrees a plain stroke is turned to keep off a fuse
    static readonly float[] STROKE_SHORTENING = { 1f, 0.65f, 0.4f };          // of a stroke's length, tried in turn near a fuse
    const float FUSE_CLEARANCE = 0.35f; // metres a stroke keeps from another threat's part not to slash
    const float FUSE_MEMORY = 1f;       // seconds such a part seen is kept in mind while something passes in front of it
    const float EDGE_URGENCY = 90f;     // pixels from the play area's side within which a threat is cut first
    const float BAMBOO_RETRY_TIME = 0.6f;         // seconds before a stalk struck and still standing is struck again

    readonly ThreatEyes _eyes = new();
    readonly BambooEyes _bamboo_eyes = new();
    readonly BossEyes _boss_eyes = new();
    readonly Dictionary<Bamboo, float> _struck_stalks = new();
    readonly Dictionary<BulletBase, float> _parts_seen = new();
    readonly List<BulletBase> _parts_gone = new();
    readonly PointerHand _hand = new(new Vector2(HudLayout.REFERENCE_WIDTH / 2f, HudLayout.REFERENCE_HEIGHT / 3f));
    int _stroke_count;
    float _slow_since = -1f;
    float _hint_hand_since = -1f;
    float _button_seen_time = -1f;
    float _awake_time;   // real seconds it has played, the pauses of a stage left out
    Button? _button_seen;
    Menu_Result? _logged_result;
    bool _result_logged_since_direct;
    int _direct_finished;
    int _direct_stage_index = -1;

    /// <summary>Stages finished while it played, won and lost.</summary>
    public int clearedCount { get; private set; }
    public int lostCount { get; private set; }

    /// <summary>The pointer it fed last, in reference pixels from the bottom left, and whether it was pressed.</summary>
    public Vector2 pointer => _hand.position;
    public bool pointerDown => _hand.isDown;

    /// <summary>Adds the player to the active scene; it plays from the next frame on.</summary>
    public static AutoPlayer Create() => new SceneObject(OBJECT_NAME).AddComponent<AutoPlayer>();

    protected override void LateUpdate()
    {
        _LogFinishedStages();
        GameWorld world = GameWorld.Current;
        if (GamePause.IsPausedNow())
        {
            world.Input.Feed(false, world.Input.Position);
            return;
        }
        _awake_time += Time.UnscaledDeltaTime;
        if (_hand.isIdle) _Plan();
        _hand.Step(Time.UnscaledDeltaTime);
        // The world's screen may differ from the reference screen the hand works in.
        var scale = new Vector2(world.ScreenWidth / HudLayout.REFERENCE_WIDTH, world.ScreenHeight / HudLayout.REFERENCE_HEIGHT);
        world.Input.Feed(_hand.isDown, _hand.position * scale);
    }

    // ---- what to do next ----

    void _Plan()
    {
        ResourcePack? pack = ResourcePack.instance;
        if (pack is null) return;
        foreach (string name in NOTICE_MENU_NAMES)
            if (_TryPressWhenReady(pack.Rent<MenuBase>(name), CLOSE_METHOD)) return;
        if (_TryPressWhenReady(pack.Rent<MenuBase>(ObjectNames.RESULT_MENU), CLOSE_METHOD)) return;
        if (pack.Rent<MenuBase>(ObjectNames.CHEST_MENU) is { } chest
            && _TryPressWhenReady(chest, FindButton(chest, OPEN_BOX_METHOD) is not null ? OPEN_BOX_METHOD : LEAVE_CHEST_METHOD)) return;
        if (_TryPressWhenReady(pack.Rent<MenuBase>(ObjectNames.TITLE_MENU), START_METHOD)) return;
        _TrySlash();
    }

    /// <summary>
    /// When <paramref name="menu"/> is open and takes input, looks at its live button bound to
    /// <paramref name="method"/> for a moment, then taps it. Answers whether the menu is in front
    /// (nothing else is done meanwhile, also while the button is not there yet).
    /// </summary>
    bool _TryPressWhenReady(MenuBase? menu, string method)
    {
        if (menu is null || !menu.isOpenWithoutClosing) return false;
        Button? button = menu.IsBlockInput() || (FadeManager.IsAvailable() && FadeManager.instance.IsFade()) ? null : FindButton(menu, method);
        if (button?.SceneObject.GetComponent<RectTransform>() is not { } rect)
        {
            _button_seen = null;
            return true;
        }
        if (!ReferenceEquals(_button_seen, button))
        {
            _button_seen = button;
            _button_seen_time = _awake_time;
            return true;
        }
        if (_awake_time - _button_seen_time < MENU_DELAY) return true;
        GameWorld world = GameWorld.Current;
        Vector2 at = RectTransformUtility.ScreenPointOf(rect);
        _hand.Tap(at * new Vector2(HudLayout.REFERENCE_WIDTH / world.ScreenWidth, HudLayout.REFERENCE_HEIGHT / world.ScreenHeight));
        _button_seen = null;
        return true;
    }

    /// <summary>The first active, interactable button under <paramref name="menu"/> whose click calls <paramref name="method"/>.</summary>
    public static Button? FindButton(Component menu, string method)
    {
        foreach (Button button in menu.GetComponentsInChildren<Button>())
        {
            if (!button.IsActiveAndEnabled || !button.IsInteractable()) continue;
            foreach (PersistentCall call in button.onClick.PersistentCalls)
                if (call.MethodName == method) return button;
        }
        return null;
    }

    void _TrySlash()
    {
        if (Camera.Main is not { } camera) return;
        float now = _awake_time;
        // The eyes keep watching whether or not the stage is slowed: a threat's reaction time runs from its first sight.
        ThreatEyes.Sighting? ready = _FirstToCut(camera, now);
        List<BossEyes.Sighting> boss = _boss_eyes.Ready(camera, now);
        if (StageObjectBase.SlowMode == eSlowMode.None)
        {
            _slow_since = -1f;
            _TryCutBamboo(camera, now);
            return;
        }
        // A person needs a moment to see that the stage has slowed down.
        if (_slow_since < 0f) _slow_since = now;
        if (now - _slow_since < FairPlayerLimits.SLOWDOWN_REACTION_TIME || !_HintLetsSwipe(now)) return;
        if (ready is not { } target)
        {
            _TryCutBoss(boss);
            return;
        }
        StrokePlanner.Stroke stroke = _KeepOffFuses(camera, now, target.threat, StrokePlanner.Plan(camera, target.threat, target.screen, _stroke_count++));
        _hand.Stroke(stroke.from, stroke.to);
        _hand.Rest(REST_TIME);
    }

    /// <summary>
    /// The boss: its weapon in a sword window, struck at right angles to its length on the screen,
    /// through its middle; once it falters the largest of the boss and its pieces in sight, across
    /// its middle at the usual angles.
    /// </summary>
    void _TryCutBoss(List<BossEyes.Sighting> ready)
    {
        foreach (BossEyes.Sighting target in ready)
        {
            if (!BossEyes.IsCuttable(target)) continue;
            Vector2 along;
            if (target.length.LengthSquared() > 1f)
            {
                Vector2 l = Vector2.Normalize(target.length);
                along = new Vector2(-l.Y, l.X);
            }
            else
            {
                float angle = StrokePlanner.STROKE_ANGLES[_stroke_count++ % StrokePlanner.STROKE_ANGLES.Length] * MathF.PI / 180f;
                along = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            }
            _hand.Stroke(target.screen - along * StrokePlanner.STROKE_HALF_LENGTH, target.screen + along * StrokePlanner.STROKE_HALF_LENGTH);
            _hand.Rest(REST_TIME);
            return;
        }
    }

    /// <summary>
    /// What a hint on the screen allows: while its picture shows without its hand, a person reads
    /// it and waits; once the hand shows what to do, a reaction time later, they do it. Without a
    /// hint on the screen, anything goes.
    /// </summary>
    bool _HintLetsSwipe(float now)
    {
        Item_Tutorial? overlay = ResourcePack.instance?.Rent<Menu_InGame>(ObjectNames.IN_GAME_MENU)?.tutorial;
        TutorialCore? shown = null;
        if (overlay is { IsAlive: true } && overlay.SceneObject.ActiveInHierarchy)
            foreach (TutorialCore? core in overlay.cores)
                if (core is { IsAlive: true } && core.SceneObject.ActiveInHierarchy) shown = core;
        if (shown is null)
        {
            _hint_hand_since = -1f;
            return true;
        }
        bool hand_shown = shown.objs.Any(o => o is { IsAlive: true } && o.ActiveInHierarchy);
        if (!hand_shown)
        {
            _hint_hand_since = -1f;
            return false;
        }
        if (_hint_hand_since < 0f) _hint_hand_since = now;
        return now - _hint_hand_since >= FairPlayerLimits.REACTION_TIME;
    }

    /// <summary>
    /// The threat to cut next of those ready: one about to slip out of the view at its side (a
    /// person cuts that first), else the nearest.
    /// </summary>
    ThreatEyes.Sighting? _FirstToCut(Camera camera, float now)
    {
        ThreatEyes.Sighting? nearest = null;
        (Vector2 min, Vector2 max) = ScreenSight.PlayArea;
        foreach (ThreatEyes.Sighting s in _eyes.Look(camera, now))
        {
            if (s.seenFor < FairPlayerLimits.REACTION_TIME - 1e-4f) continue;
            if (s.screen.X < min.X + EDGE_URGENCY || s.screen.X > max.X - EDGE_URGENCY) return s;
            nearest ??= s;
        }
        return nearest;
    }

    /// <summary>
    /// <paramref name="stroke"/> kept off the parts not to slash of the other threats (bombs' fuses,
    /// paint sacs) seen a moment ago: a person slashing in a crowded wave keeps the blade off them.
    /// A plain stroke is turned about its middle, any stroke then shortened; the shortest along its
    /// own line when nothing is clear.
    /// </summary>
    StrokePlanner.Stroke _KeepOffFuses(Camera camera, float now, BulletBase target, StrokePlanner.Stroke stroke)
    {
        foreach (ThreatEyes.Sighting seen in _eyes.Look(camera, now))
            if (StrokePlanner.VisibleFailurePart(camera, seen.threat) is not null) _parts_seen[seen.threat] = now;
        var parts = new List<(Vector2 at, float radius)>();
        _parts_gone.Clear();
        foreach ((BulletBase threat, float seen_at) in _parts_seen)
        {
            // A part seen a moment ago is still there when a piece flies in front of it.
            Collider? part = threat switch { BulletBomb bomb => bomb.failureCollider, BulletObstacleSplash paint => paint.failureCollider, _ => null };
            if (!threat.IsAlive || threat.IsDefeated || part is not { IsAlive: true, Enabled: true } || now - seen_at > FUSE_MEMORY)
            {
                _parts_gone.Add(threat);
                continue;
            }
            if (ReferenceEquals(threat, target)) continue;
            Vector3 at = ScreenSight.ReferencePoint(camera, part.Bounds.Center);
            Vector3 edge = ScreenSight.ReferencePoint(camera, part.Bounds.Center + camera.Transform.TransformDirection(Vector3.UnitX) * FUSE_CLEARANCE);
            parts.Add((new Vector2(at.X, at.Y), MathF.Abs(edge.X - at.X)));
        }
        foreach (BulletBase threat in _parts_gone) _parts_seen.Remove(threat);
        if (parts.Count == 0) return stroke;

        Vector2 centre = (stroke.from + stroke.to) * 0.5f, half = (stroke.to - stroke.from) * 0.5f;
        bool is_plain = StrokePlanner.ArrowOnScreen(camera, target) is null && StrokePlanner.BareBand(camera, target) is null
            && StrokePlanner.VisibleFailurePart(camera, target) is null;
        float[] turns = is_plain ? STROKE_TURNS : new[] { 0f };
        foreach (float shortening in STROKE_SHORTENING)
            foreach (float turn in turns)
            {
                float a = turn * MathF.PI / 180f;
                Vector2 way = new Vector2(half.X * MathF.Cos(a) - half.Y * MathF.Sin(a), half.X * MathF.Sin(a) + half.Y * MathF.Cos(a)) * shortening;
                Vector2 from = centre - way, to = centre + way;
                if (parts.TrueForAll(p => DistanceToSegment(p.at, from, to) > p.radius)) return new StrokePlanner.Stroke(from, to);
            }
        Vector2 shortest = half * STROKE_SHORTENING[^1];
        return new StrokePlanner.Stroke(centre - shortest, centre + shortest);
    }

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// The bamboo at the goal (no slow motion there): a short stroke straight across the nearest
    /// stalk ready to cut, through its gold bonus segment when it shows one, wide enough for the
    /// stalk and not for its neighbours. A stalk struck and still standing waits a moment before
    /// it is struck again (the cut lands a frame later).
    /// </summary>
    void _TryCutBamboo(Camera camera, float now)
    {
        List<BambooEyes.Sighting> ready = _bamboo_eyes.Ready(camera, now);
        if (ready.Count == 0)
        {
            _struck_stalks.Clear();
            return;
        }
        foreach (BambooEyes.Sighting target in ready)
        {
            if (_struck_stalks.TryGetValue(target.stalk, out float struck) && now - struck < BAMBOO_RETRY_TIME) continue;
            _struck_stalks[target.stalk] = now;
            Vector3 side = ScreenSight.ReferencePoint(camera, target.segment.Transform.Position + camera.Transform.TransformDirection(Vector3.UnitX) * BAMBOO_STROKE_HALF_WIDTH);
            float half = MathF.Abs(side.X - target.screen.X);
            _hand.Stroke(target.screen - new Vector2(half, 0f), target.screen + new Vector2(half, 0f));
            _hand.Rest(REST_TIME);
            return;
        }
    }

    // ---- the console line per stage ----

    void _LogFinishedStages()
    {
        ResourcePack? pack = ResourcePack.instance;
        Menu_Result? result = pack?.Rent<Menu_Result>(ObjectNames.RESULT_MENU);
        if (result is not null && result.isOpenWithoutClosing)
        {
            if (!ReferenceEquals(_logged_result, result))
            {
                _logged_result = result;
                _result_logged_since_direct = true;
                _Finished(result.data.stageId, result.data.isWin);
            }
        }
        else _logged_result = null;

        // The direct start plays without the result screen: its own count tells when a stage ended.
        if (SceneObject.FindFirst<StageDirectStart>() is { } direct)
        {
            if (direct.currentStage is not null && SaveDataHolder.IsAvailable()) _direct_stage_index = SaveDataHolder.instance.system_data.stage;
            if (direct.finishedCount != _direct_finished)
            {
                _direct_finished = direct.finishedCount;
                if (!_result_logged_since_direct && _direct_stage_index >= 0) _Finished(_direct_stage_index, direct.lastCleared);
                _result_logged_since_direct = false;
            }
        }
    }

    void _Finished(int stage_index, bool won)
    {
        if (won) clearedCount++;
        else lostCount++;
        Log.Info($"stage {stage_index + 1} {(won ? "cleared" : "lost")}");
    }
}
