using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;
using Vetra;

/// <summary>
/// A built-in player for watching the game play itself (the desktop's --autoplay): each frame the
/// host asks it where the pointer is and whether it is down, instead of reading the mouse. It taps
/// to start on the title, swipes across the nearest incoming bullet while the stage is in slow
/// motion, and taps the result screen's close button; it reports every stage that reaches its result.
/// </summary>
public sealed class AutoPlayer
{
    const int SWIPE_FRAMES = 6;        // frames of movement of one swipe
    const float SWIPE_HALF_WIDTH = 160f; // pixels on each side of the target
    const int REST_FRAMES = 4;         // frames with the pointer up after an action
    const int RESULT_WAIT_FRAMES = 60; // frames the result is looked at before closing it
    const float MIN_DEPTH = 0.5f;      // metres in front of the camera a target must be

    readonly Queue<(bool down, Vector2 position)> _script = new();
    Vector2 _position = new(540f, 960f);
    int _result_frames;
    int _reported_count;

    /// <summary>Raised when a stage reached its result: the record the in-game menu handed over.</summary>
    public event Action<Menu_Result.ResultData>? stageFinished;

    /// <summary>Stages that reached their result while this player played.</summary>
    public int finishedCount { get; private set; }

    /// <summary>Answers the pointer for this frame: whether it is down and where (screen pixels, origin bottom left).</summary>
    public (bool down, Vector2 position) Next()
    {
        _Report();
        if (_script.Count == 0) _Plan();
        if (_script.Count == 0) return (false, _position);
        (bool down, Vector2 position) step = _script.Dequeue();
        _position = step.position;
        return step;
    }

    void _Report()
    {
        if (ResourcePack.instance?.Rent<Menu_InGame>(Menu_InGame.MENU_NAME) is not { } in_game) return;
        if (in_game.playedCount == _reported_count) return;
        _reported_count = in_game.playedCount;
        finishedCount++;
        if (in_game.lastResult is { } data) stageFinished?.Invoke(data);
    }

    void _Plan()
    {
        ResourcePack? pack = ResourcePack.instance;
        if (pack is null) return;
        Menu_Result? result = pack.Rent<Menu_Result>(Menu_InGame.RESULT_MENU_NAME);
        if (result is not null && result.isOpenWithoutClosing && !result.IsBlockInput())
        {
            if (++_result_frames < RESULT_WAIT_FRAMES) return;
            if (_CloseButton(result) is { } button) _Tap(RectTransformUtility.ScreenPointOf(button.GetComponent<RectTransform>()!));
            return;
        }
        _result_frames = 0;

        if (pack.Rent<Menu_Title>(Menu_Title.MENU_NAME) is { } title && title.isOpenWithoutClosing && !title.IsBlockInput()
            && !(FadeManager.IsAvailable() && FadeManager.instance.IsFade()))
        {
            _Tap(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));
            return;
        }

        if (StageObjectBase.SlowMode is eSlowMode.None or eSlowMode.Fever || Camera.Main is not { } camera) return;
        if (_NearestTarget(camera) is not { } target) return;
        Vector3 p = camera.WorldToScreenPoint(target.Transform.Position);
        var at = new Vector2(p.X, p.Y);
        _Swipe(at - new Vector2(SWIPE_HALF_WIDTH, 0f), at + new Vector2(SWIPE_HALF_WIDTH, 0f));
    }

    /// <summary>The nearest bullet or bomb in flight, not yet cut, in front of the camera.</summary>
    static BulletBase? _NearestTarget(Camera camera)
    {
        BulletBase? best = null;
        float best_distance = float.MaxValue;
        Vector3 eye = camera.Transform.Position;
        foreach (BulletBase bullet in SceneObject.FindAll<BulletBase>())
        {
            if (bullet is BulletGroup || bullet.IsDefeated || !bullet.IsActiveAndEnabled) continue;
            if (camera.WorldToScreenPoint(bullet.Transform.Position).Z <= MIN_DEPTH) continue;
            float d = Vector3.Distance(bullet.Transform.Position, eye);
            if (d < best_distance) { best = bullet; best_distance = d; }
        }
        return best;
    }

    /// <summary>The active, usable button of the result screen bound to its close handler.</summary>
    static Button? _CloseButton(Menu_Result result)
    {
        foreach (Button button in result.SceneObject.GetComponentsInChildren<Button>())
        {
            if (!button.IsActiveAndEnabled || !button.IsInteractable()) continue;
            foreach (PersistentCall call in button.onClick.PersistentCalls)
                if (call.MethodName == nameof(Menu_Result.OnClickClose)) return button;
        }
        return null;
    }

    void _Tap(Vector2 at)
    {
        _script.Enqueue((true, at));
        _script.Enqueue((false, at));
        _Rest(at);
    }

    void _Swipe(Vector2 from, Vector2 to)
    {
        _script.Enqueue((true, from));
        for (int i = 1; i <= SWIPE_FRAMES; i++) _script.Enqueue((true, Vector2.Lerp(from, to, (float)i / SWIPE_FRAMES)));
        _script.Enqueue((false, to));
        _Rest(to);
    }

    void _Rest(Vector2 at)
    {
        for (int i = 0; i < REST_FRAMES; i++) _script.Enqueue((false, at));
    }
}
