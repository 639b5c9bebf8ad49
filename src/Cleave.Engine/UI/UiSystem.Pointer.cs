using System.Numerics;

namespace Cleave.Engine.UI;

// Pointer events: press, release, click and drag, sent to the topmost hit object's handlers.
public sealed partial class UiSystem
{
    /// <summary>How far the pointer must move (screen pixels) before a press becomes a drag.</summary>
    public const float DRAG_THRESHOLD = 10f; // pixels

    PointerEventData? _press;
    Graphic? _over;
    readonly List<Component> _handlerBuffer = new();

    /// <summary>The topmost raycast-target graphic under the pointer this frame, or null.</summary>
    public Graphic? PointerOver => _over is { IsAlive: true } ? _over : null;

    /// <summary>Whether the pointer is over a raycast-target graphic of an interface layer this frame.</summary>
    public bool IsPointerOverUi => PointerOver is not null;

    /// <summary>Whether the pointer is over the interface in the current world.</summary>
    public static bool IsPointerOverUiNow => GameWorld.Current.GetSystem<UiSystem>()?.IsPointerOverUi ?? false;

    /// <summary>The press in progress, or null while the pointer is up.</summary>
    public PointerEventData? CurrentPress => _press;

    void ProcessPointer()
    {
        InputState input = _world.Input;
        Vector2 pos = input.Position;
        _over = RaycastCollected(pos);
        SceneObject? hit = _over?.SceneObject;

        if (input.Pressed)
        {
            Press(pos, hit);
        }
        else if (_press is { } data && input.Held)
        {
            data.Delta = pos - data.Position;
            data.Position = pos;
            data.PointerCurrentRaycast = _over;
            if (data.PointerDrag is not null && !data.Dragging && Vector2.Distance(pos, data.PressPosition) >= DRAG_THRESHOLD)
            {
                data.Dragging = true;
                Execute<IBeginDragHandler>(data.PointerDrag, data, static (h, d) => h.OnBeginDrag(d), bubble: false);
                if (data.PointerPress is not null && data.PointerPress != data.PointerDrag)
                {
                    Execute<IPointerUpHandler>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d), bubble: false);
                    data.PointerPress = null;
                }
                data.EligibleForClick = false;
            }
            if (data.Dragging && data.Delta != Vector2.Zero && data.PointerDrag is not null)
                Execute<IDragHandler>(data.PointerDrag, data, static (h, d) => h.OnDrag(d), bubble: false);
        }

        if (input.Released && _press is { } up)
        {
            _press = null;
            up.Delta = pos - up.Position;
            up.Position = pos;
            up.PointerCurrentRaycast = _over;
            SceneObject? pressTarget = up.PointerPress;
            if (pressTarget is not null)
                Execute<IPointerUpHandler>(pressTarget, up, static (h, d) => h.OnPointerUp(d), bubble: false);
            if (pressTarget is not null && up.EligibleForClick && FindHandler<IPointerClickHandler>(hit) == pressTarget)
                Execute<IPointerClickHandler>(pressTarget, up, static (h, d) => h.OnPointerClick(d), bubble: false);
            if (up.Dragging && up.PointerDrag is not null)
                Execute<IEndDragHandler>(up.PointerDrag, up, static (h, d) => h.OnEndDrag(d), bubble: false);
        }
    }

    void Press(Vector2 pos, SceneObject? hit)
    {
        var data = new PointerEventData
        {
            Position = pos, PressPosition = pos, Delta = Vector2.Zero,
            PointerCurrentRaycast = _over, RawPointerPress = hit, EligibleForClick = true,
        };
        _press = data;
        SceneObject? pressed = Execute<IPointerDownHandler>(hit, data, static (h, d) => h.OnPointerDown(d));
        data.PointerPress = pressed ?? FindHandler<IPointerClickHandler>(hit);
        data.PointerDrag = FindHandler<IDragHandler>(hit);
        if (data.PointerDrag is not null)
            Execute<IInitializePotentialDragHandler>(data.PointerDrag, data, static (h, d) => h.OnInitializePotentialDrag(d), bubble: false);
    }

    /// <summary>
    /// Hands this frame's press once more to what is under the pointer now. For a layer that
    /// blocked the press and stepped aside within the same frame (a screen whose opening a tap cuts
    /// short, its blocker no longer a raycast target): the press then reaches what the player
    /// tapped, which takes the click on release as usual. Does nothing in a frame without a press.
    /// Call after this frame's pointer events (after <see cref="PreUpdate"/>).
    /// </summary>
    public void RedirectPress()
    {
        InputState input = _world.Input;
        if (!input.Pressed || _press is null) return;
        _over = RaycastCollected(input.Position);
        Press(input.Position, _over?.SceneObject);
    }

    /// <summary>The nearest object at or above <paramref name="start"/> with a live handler of <typeparamref name="T"/>.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (Transform? t = start?.Transform; t is not null; t = t.Parent)
        {
            SceneObject o = t.SceneObject;
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            foreach (Component c in o.Components)
                if (c is T && IsLive(c)) return o;
        }
        return null;
    }

    static bool IsLive(Component c) => c is Behaviour b ? b.IsActiveAndEnabled : c.IsAlive;

    /// <summary>Calls every live handler of <typeparamref name="T"/> on the handling object (found by bubbling up from <paramref name="start"/>).</summary>
    SceneObject? Execute<T>(SceneObject? start, PointerEventData data, Action<T, PointerEventData> call, bool bubble = true) where T : class
    {
        SceneObject? target = bubble ? FindHandler<T>(start) : start;
        if (target is null || !target.IsAlive) return null;
        _handlerBuffer.Clear();
        foreach (Component c in target.Components) _handlerBuffer.Add(c);
        bool any = false;
        foreach (Component c in _handlerBuffer)
        {
            if (c is not T handler || !IsLive(c)) continue;
            any = true;
            if (!_world.CatchCallbackErrors) { call(handler, data); continue; }
            // The desktop host keeps going when a handler fails, as with every other callback.
            try { call(handler, data); }
            catch (Exception e) { Log.Error($"{c}: {typeof(T).Name} failed: {e}"); }
        }
        _handlerBuffer.Clear();
        return any ? target : null;
    }
}
