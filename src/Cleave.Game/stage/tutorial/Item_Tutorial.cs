using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;
using Vetra;

/// <summary>
/// The hint overlay under the in-game display ("Item_Tutorial"): one hint picture
/// (<see cref="TutorialCore"/>, with its animated hand) and one instruction text per taught kind.
/// It shows what the rules of <see cref="TutorialHints"/> announce: a hint pops up at the screen
/// point of the object it teaches, its hand starts a second later, and it goes when the hint
/// completes. Its set-up gives the hints (a stage played without the overlay teaches nothing);
/// its tear-down, at the end of a stage, takes a hint still on screen away.
/// </summary>
public sealed class Item_Tutorial : Behaviour, ICleanable
{
    /// <summary>What an object that teaches teaches; <see cref="None"/> teaches nothing.</summary>
    public enum eTutorialKind
    {
        None = -1,
        NormalBullet = 0,
        Bomb = 1,
        Bomb2 = 2,
        BossSword = 3,
        BlockingBarrier = 4,
        Max = 5,
    }

    [SerializeField] TutorialCore?[] _cores = new TutorialCore?[TutorialHints.KIND_NUM];
    [SerializeField] SceneObject?[] _operation_texts = new SceneObject?[TutorialHints.KIND_NUM];
    [SerializeField] Camera? _ui_camera;
    [SerializeField] Camera? _main_camera;
    [NonSerialized] RectTransform? _parent_canvas_rect;
    [NonSerialized] TutorialHints? _hints;

    public TutorialCore?[] cores { get => _cores; set => _cores = value ?? new TutorialCore?[TutorialHints.KIND_NUM]; }
    public SceneObject?[] operationTexts { get => _operation_texts; set => _operation_texts = value ?? new SceneObject?[TutorialHints.KIND_NUM]; }

    /// <summary>A hint is about to appear or has just appeared: swipes and the fever button are ignored.</summary>
    public static bool IsWaitTutorial => TutorialHints.IsAvailable() && TutorialHints.instance.IsWaitTutorial;

    /// <summary>A hint is on screen: a slashed failure part costs nothing, the fever button is dimmed, the boss holds its attack.</summary>
    public static bool IsPlaying => TutorialHints.IsAvailable() && TutorialHints.instance.IsPlaying;

    /// <summary>Every kind has been taught.</summary>
    public bool IsCompleted => TutorialHints.instance.IsCompleted;

    /// <summary>
    /// Set-up, once, by the in-game display: the cameras looked up, the hints readied from the
    /// progress record (<see cref="TutorialHints.SetUp"/>) and listened to, every picture and text hidden.
    /// </summary>
    public void SetUp(ref Cleaner.SetUpInfo? info)
    {
        if (_ui_camera is not { IsAlive: true }) _ui_camera = _FindCamera(ObjectNames.UI_CAMERA);
        if (_main_camera is not { IsAlive: true }) _main_camera = _FindCamera(ObjectNames.MAIN_CAMERA);
        TutorialHints hints = TutorialHints.instance;
        if (!ReferenceEquals(_hints, hints))
        {
            if (_hints is { IsAlive: true }) _Unlisten(_hints);
            _hints = hints;
            hints.HintShown += _Show;
            hints.HintAnimated += _Animate;
            hints.HintHidden += _Hide;
        }
        hints.SetUp();
        _HideAll();
    }

    /// <summary>A stage ended: a hint still on screen goes (nothing is saved of it).</summary>
    public void TearDown()
    {
        if (TutorialHints.IsAvailable()) TutorialHints.instance.TearDown();
        _HideAll();
    }

    protected override void OnDestroy()
    {
        if (_hints is { IsAlive: true }) _Unlisten(_hints);
        _hints = null;
    }

    void _Unlisten(TutorialHints hints)
    {
        hints.HintShown -= _Show;
        hints.HintAnimated -= _Animate;
        hints.HintHidden -= _Hide;
    }

    /// <summary>Routine: announces a hint of <paramref name="kind"/> (<see cref="TutorialHints.WaitTutorial"/>).</summary>
    public IEnumerator WaitTutorial(float duration, eTutorialKind kind) => TutorialHints.instance.WaitTutorial(duration, kind);

    /// <summary>Pops the hint of <paramref name="kind"/> up at the world point <paramref name="pos"/> (<see cref="TutorialHints.PopUp"/>).</summary>
    public void PopUp(Vector3 pos, eTutorialKind kind) => TutorialHints.instance.PopUp(pos, kind);

    /// <summary>Completes the hint of <paramref name="kind"/> (<see cref="TutorialHints.Success"/>).</summary>
    public void Success(eTutorialKind kind, bool is_release_slow, float release_slow_scale) =>
        TutorialHints.instance.Success(kind, is_release_slow, release_slow_scale);

    /// <summary>The picture of <paramref name="kind"/>, or null.</summary>
    public TutorialCore? Core(eTutorialKind kind) => (uint)kind < (uint)_cores.Length ? _cores[(int)kind] : null;

    SceneObject? _Text(eTutorialKind kind) => (uint)kind < (uint)_operation_texts.Length ? _operation_texts[(int)kind] : null;

    // The hint's picture over the screen point of the object it teaches, its text, the overlay shown.
    void _Show(eTutorialKind kind, Vector3 pos, SceneObject? taught)
    {
        TutorialCore? core = Core(kind);
        if (core is { IsAlive: true })
        {
            _parent_canvas_rect ??= SceneObject.GetComponentInParent<Canvas>()?.RectTransform;
            Canvas? canvas = SceneObject.GetComponentInParent<Canvas>();
            if (_main_camera is not { IsAlive: true }) _main_camera = _FindCamera(ObjectNames.MAIN_CAMERA);
            if (_main_camera is not null && _parent_canvas_rect is not null)
            {
                Vector2 screen = RectTransformUtility.WorldToScreenPoint(_main_camera, pos);
                if (RectTransformUtility.ScreenPointToLocalPointInRectangle(_parent_canvas_rect, screen, canvas?.RenderCamera ?? _ui_camera, out Vector2 local))
                    core.Place(local, _parent_canvas_rect.Rect, _Guide(kind, taught, screen));
            }
        }
        SceneObject.SetActive(true);
        core?.PopUp();
        _Text(kind)?.SetActive(true);
    }

    // How the object on screen must be cut, for the hand to show it: a bomb away from its fuse, an
    // arrow bullet along its arrow; nothing for the rest (their swipe is the same for every one).
    TutorialCore.SwipeGuide? _Guide(eTutorialKind kind, SceneObject? taught, Vector2 screen)
    {
        if (taught is not { IsAlive: true } || _main_camera is null) return null;
        switch (kind)
        {
            case eTutorialKind.Bomb or eTutorialKind.Bomb2 when taught.GetComponent<BulletBomb>() is { failureCollider: { IsAlive: true } fuse }:
                return new TutorialCore.SwipeGuide(RectTransformUtility.WorldToScreenPoint(_main_camera, fuse.Bounds.Center) - screen, is_along: false);
            case eTutorialKind.NormalBullet when taught.GetComponent<GimmickSlashAngle>() is { } arrow:
                Vector3 way = arrow.RequiredDirection();
                return new TutorialCore.SwipeGuide(new Vector2(way.X, way.Y), is_along: true);
            default:
                return null;
        }
    }

    void _Animate(eTutorialKind kind) => Core(kind)?.PlayAnim();

    void _Hide(eTutorialKind kind)
    {
        Core(kind)?.TearDown();
        _Text(kind)?.SetActive(false);
        SceneObject.SetActive(false);
    }

    void _HideAll()
    {
        foreach (TutorialCore? core in _cores)
            if (core is { IsAlive: true }) core.TearDown();
        foreach (SceneObject? text in _operation_texts)
            if (text is { IsAlive: true }) text.SetActive(false);
        SceneObject.SetActive(false);
    }

    static Camera? _FindCamera(string name) => CameraHolder.IsAvailable() ? CameraHolder.instance.GetCamera(name) : null;
}
