using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;

/// <summary>
/// Steers the menus from the keyboard. Tab (Shift+Tab back) and the arrow keys move a visible
/// focus ring between the buttons and sliders a tap could reach now (those drawn on top at their
/// middle: a screen over another, or a menu blocking its input, takes the ones below out of
/// reach); Enter or Space taps the focused button, or, with none focused, the screen's
/// <see cref="DefaultButton"/> (the title's start, the result's main button); the left and right
/// arrows move a focused slider; Escape taps the screen's <see cref="BackButton"/>, and when
/// there is none tells <see cref="escapeUnhandled"/> (a stage pauses, the title asks whether to
/// quit). A tap or a press of the pointer hides the ring.
/// </summary>
public sealed class KeyboardNavigator : SingletonComponent<KeyboardNavigator>
{
    public const string RING_NAME = "FocusRing";
    public const float RING_MARGIN = 14f;     // canvas units the ring stands out around its widget
    public const float ROW_TOLERANCE = 40f;   // screen pixels within which widgets count as one row
    public const float SLIDER_STEP = 0.1f;    // of a slider's range per arrow press
    static readonly Color RING_COLOR = new(1f, 0.84f, 0.2f, 1f);

    readonly List<Selectable> _reachable = new();
    readonly List<Selectable> _all = new();
    Selectable? _focused;
    SceneObject? _ring;

    /// <summary>Raised when Escape was pressed and no screen has a back button in reach.</summary>
    public event Action? escapeUnhandled;

    /// <summary>The widget with the focus ring, or null.</summary>
    public Selectable? focused => _focused is { IsAlive: true } f ? f : null;

    protected override void Update()
    {
        if (Input.PointerPressed) Unfocus();
        if (_focused is not null && !IsReachable(_focused)) Unfocus();

        bool back = Input.ShiftHeld;
        if (Input.GetKeyDown(Key.Tab)) MoveInOrder(back ? -1 : 1);
        if (_focused is Slider slider && (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Right)))
            slider.NormalizedValue += Input.GetKeyDown(Key.Right) ? SLIDER_STEP : -SLIDER_STEP;
        else if (Input.GetKeyDown(Key.Left)) MoveToward(new Vector2(-1, 0));
        else if (Input.GetKeyDown(Key.Right)) MoveToward(new Vector2(1, 0));
        if (Input.GetKeyDown(Key.Up)) MoveToward(new Vector2(0, 1));
        if (Input.GetKeyDown(Key.Down)) MoveToward(new Vector2(0, -1));

        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) Submit();
        if (Input.GetKeyDown(Key.Escape)) Back();
    }

    protected override void LateUpdate() => PlaceRing();

    /// <summary>Taps the focused button, or the default button in reach.</summary>
    public void Submit()
    {
        if (focused is Button button) { button.Click(); return; }
        if (focused is not null) return;
        if (FirstReachable<DefaultButton>() is Button main) main.Click();
    }

    /// <summary>Taps the back button in reach; without one, raises <see cref="escapeUnhandled"/>.</summary>
    public void Back()
    {
        if (FirstReachable<BackButton>() is Button back) back.Click();
        else escapeUnhandled?.Invoke();
    }

    /// <summary>Puts the ring on <paramref name="target"/> (when a tap could reach it).</summary>
    public void Focus(Selectable? target)
    {
        _focused = target is not null && IsReachable(target) ? target : null;
        PlaceRing();
    }

    public void Unfocus()
    {
        _focused = null;
        PlaceRing();
    }

    // ---- what is in reach ----

    /// <summary>Whether a tap at the middle of <paramref name="s"/> would reach it now: active, interactable, drawn on top there.</summary>
    public static bool IsReachable(Selectable s)
    {
        if (!s.IsAlive || !s.IsActiveAndEnabled || !s.IsInteractable()) return false;
        if (s.GetComponent<RectTransform>() is not { } rect) return false;
        Graphic? hit = UiSystem.Current.RaycastLastLayout(RectTransformUtility.ScreenPointOf(rect));
        for (Transform? t = hit?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Selectable>() is { } owner) return owner == s;
        return false;
    }

    static Vector2 Centre(Selectable s) => RectTransformUtility.ScreenPointOf(s.GetComponent<RectTransform>()!);

    /// <summary>Every widget in reach, top row first, left to right within a row.</summary>
    List<Selectable> Reachable()
    {
        _all.Clear();
        _reachable.Clear();
        foreach (Canvas canvas in UiSystem.Current.Canvases)
            if (canvas.IsAlive && canvas.IsActiveAndEnabled && canvas.IsRootCanvas)
                canvas.SceneObject.GetComponentsInChildren(_all);
        foreach (Selectable s in _all)
            if (IsReachable(s) && !_reachable.Contains(s)) _reachable.Add(s);
        _reachable.Sort((a, b) =>
        {
            Vector2 pa = Centre(a), pb = Centre(b);
            if (MathF.Abs(pa.Y - pb.Y) > ROW_TOLERANCE) return pb.Y.CompareTo(pa.Y);
            return pa.X.CompareTo(pb.X);
        });
        return _reachable;
    }

    Selectable? FirstReachable<TMarker>() where TMarker : Component
    {
        foreach (Selectable s in Reachable())
            if (s.GetComponent<TMarker>() is not null) return s;
        return null;
    }

    void MoveInOrder(int step)
    {
        List<Selectable> order = Reachable();
        if (order.Count == 0) return;
        int at = _focused is null ? -1 : order.IndexOf(_focused);
        int next = at < 0 ? (step > 0 ? 0 : order.Count - 1) : ((at + step) % order.Count + order.Count) % order.Count;
        Focus(order[next]);
    }

    // The nearest widget whose middle lies within 60° of the direction; the ring starts on the first one.
    void MoveToward(Vector2 direction)
    {
        List<Selectable> order = Reachable();
        if (order.Count == 0) return;
        if (_focused is null) { Focus(order[0]); return; }
        Vector2 from = Centre(_focused);
        Selectable? best = null;
        float best_cost = float.MaxValue;
        foreach (Selectable s in order)
        {
            if (s == _focused) continue;
            Vector2 d = Centre(s) - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f || along < d.Length() * 0.5f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float cost = along + 2f * across;
            if (cost < best_cost) { best_cost = cost; best = s; }
        }
        if (best is not null) Focus(best);
    }

    // ---- the ring ----

    // The ring is a frame laid over the focused widget as its last child, so that it moves, scales
    // and fades with it; it takes no taps.
    void PlaceRing()
    {
        if (focused is not { } target)
        {
            if (_ring is { IsAlive: true }) _ring.SetActive(false);
            return;
        }
        if (_ring is not { IsAlive: true }) _ring = MakeRing();
        if (_ring.Transform.Parent != target.Transform) _ring.Transform.SetParent(target.Transform, worldPositionStays: false);
        _ring.Transform.SetAsLastSibling();
        _ring.SetActive(true);
    }

    static SceneObject MakeRing()
    {
        var ring = new SceneObject(RING_NAME) { Layer = 5 };
        RectTransform rect = ring.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = new Vector2(2 * RING_MARGIN, 2 * RING_MARGIN);
        Image image = ring.AddComponent<Image>();
        image.Sprite = UiSprites.Get(UiSprites.OUTLINE);
        image.Type = ImageType.Sliced;
        image.Color = RING_COLOR;
        image.RaycastTarget = false;
        ring.AddComponent<LayoutElement>().IgnoreLayout = true;
        return ring;
    }
}

/// <summary>Marks the button Enter and Space tap when no widget has the keyboard's focus (a screen's main action).</summary>
public sealed class DefaultButton : Component { }

/// <summary>Marks the button Escape taps (a screen's way back: close, resume, no).</summary>
public sealed class BackButton : Component { }
