using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;
using Vetra;

/// <summary>
/// The built-in player: plays the game through the pointer alone, as a person with a mouse would,
/// so that the game can be watched playing itself and tested from start-up to result. On the
/// title it taps the button that starts the stage; while a stage runs in slow motion it drags a
/// short stroke across the nearest incoming bullet (a bomb across its body, away from its fuse);
/// on the result and on the notices in front of the title it presses the button that goes on
/// without a reward. It writes one line per finished stage: "stage N cleared" or "stage N lost".
/// <para>
/// It decides the pointer at the end of every frame and feeds it to the world's input state for
/// the next frame, so the host must not feed its own pointer while it plays (the desktop host
/// leaves the mouse out with <c>--autoplay</c>; a test steps the world itself).
/// </para>
/// </summary>
[ExecutionOrder(10000)]
public sealed class AutoPlayer : Behaviour
{
    public const string OBJECT_NAME = "AutoPlayer";
    public const string START_METHOD = "OnEventInGame";
    public const string CLOSE_METHOD = "OnClickClose";
    /// <summary>Notices that may stand in front of the title; each closes with its plain close button.</summary>
    static readonly string[] NOTICE_MENU_NAMES = { ObjectNames.COME_BACK_MENU, ObjectNames.APP_REVIEW_MENU };

    const float STROKE_HALF_LENGTH = 170f; // pixels of the 1080 × 1920 screen
    const int STROKE_FRAMES = 6;           // frames of movement per stroke
    const int REST_FRAMES = 9;             // pointer up between two strokes (0.15 s at 60 frames a second)
    const float REACTION_TIME = 0.3f;      // seconds of real time from the start of slow motion to the first stroke
    const float MENU_DELAY = 0.6f;         // seconds of real time a button is looked at before its button is pressed
    const float BOMB_FUSE_SHIFT = 0.25f;   // of the body-to-fuse distance on screen: the stroke passes this far to the other side
    static readonly float[] STROKE_ANGLES = { 0f, 25f, -25f }; // degrees from the horizontal, taken in turn

    readonly Queue<(bool down, Vector2 position)> _script = new();
    bool _down;
    Vector2 _position;
    int _stroke_count;
    float _slow_since = -1f;
    float _button_seen_time = -1f;
    Button? _button_seen;
    Menu_Result? _logged_result;
    bool _result_logged_since_direct;
    int _direct_finished;
    int _direct_stage_index = -1;

    /// <summary>Stages finished while it played, won and lost.</summary>
    public int clearedCount { get; private set; }
    public int lostCount { get; private set; }

    /// <summary>Adds the player to the active scene; it plays from the next frame on.</summary>
    public static AutoPlayer Create() => new SceneObject(OBJECT_NAME).AddComponent<AutoPlayer>();

    protected override void LateUpdate()
    {
        _LogFinishedStages();
        if (_script.Count == 0) _Plan();
        if (_script.Count > 0) (_down, _position) = _script.Dequeue();
        GameWorld.Current.Input.Feed(_down, _position);
    }

    // ---- what to do next ----

    void _Plan()
    {
        ResourcePack? pack = ResourcePack.instance;
        if (pack is null) return;
        foreach (string name in NOTICE_MENU_NAMES)
            if (_TryPressWhenReady(pack.Rent<MenuBase>(name), CLOSE_METHOD)) return;
        if (_TryPressWhenReady(pack.Rent<MenuBase>(ObjectNames.RESULT_MENU), CLOSE_METHOD)) return;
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
            _button_seen_time = Time.UnscaledElapsed;
            return true;
        }
        if (Time.UnscaledElapsed - _button_seen_time < MENU_DELAY) return true;
        Vector2 at = RectTransformUtility.ScreenPointOf(rect);
        _script.Enqueue((true, at));
        _script.Enqueue((false, at));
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
        if (StageObjectBase.SlowMode == eSlowMode.None)
        {
            _slow_since = -1f;
            return;
        }
        // A person needs a moment to see that the stage has slowed down.
        if (_slow_since < 0f) _slow_since = Time.UnscaledElapsed;
        if (Time.UnscaledElapsed - _slow_since < REACTION_TIME || Camera.Main is not { } camera) return;
        BulletBase? target = NearestIncoming(camera);
        if (target is null) return;
        Vector3 p = camera.WorldToScreenPoint(target.Transform.Position);
        var centre = new Vector2(p.X, p.Y);
        float angle = STROKE_ANGLES[_stroke_count++ % STROKE_ANGLES.Length] * MathF.PI / 180f;
        var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        if (target is BulletBomb { failureCollider: { IsAlive: true, Enabled: true } fuse })
        {
            // Across the body at right angles to the fuse, a little to the side away from it.
            Vector3 f = camera.WorldToScreenPoint(fuse.Transform.Position);
            Vector2 to_fuse = new Vector2(f.X, f.Y) - centre;
            if (to_fuse.LengthSquared() > 1f)
            {
                along = Vector2.Normalize(new Vector2(-to_fuse.Y, to_fuse.X));
                centre -= to_fuse * BOMB_FUSE_SHIFT;
            }
        }
        Vector2 from = centre - along * STROKE_HALF_LENGTH, to = centre + along * STROKE_HALF_LENGTH;
        _script.Enqueue((true, from));
        for (int i = 1; i <= STROKE_FRAMES; i++) _script.Enqueue((true, Vector2.Lerp(from, to, (float)i / STROKE_FRAMES)));
        for (int i = 0; i < REST_FRAMES; i++) _script.Enqueue((false, to));
    }

    /// <summary>The nearest bullet or bomb in flight that is not cut yet and is in front of <paramref name="camera"/>, or null.</summary>
    public static BulletBase? NearestIncoming(Camera camera)
    {
        if (!SlowObjectsHolder.IsAvailable()) return null;
        Vector3 eye = camera.Transform.Position;
        BulletBase? best = null;
        float best_distance = float.MaxValue;
        foreach (ISlowable slowable in SlowObjectsHolder.instance.SlowObjectList)
        {
            if (slowable is not BulletBase bullet || bullet is BulletGroup || bullet.IsDefeated || !bullet.IsActiveAndEnabled) continue;
            Vector3 position = bullet.Transform.Position;
            if (camera.WorldToScreenPoint(position).Z <= 0.5f) continue;
            float distance = Vector3.DistanceSquared(position, eye);
            if (distance < best_distance) { best_distance = distance; best = bullet; }
        }
        return best;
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
