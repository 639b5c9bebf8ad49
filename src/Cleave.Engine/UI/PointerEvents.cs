using System.Numerics;

namespace Cleave.Engine.UI;

/// <summary>The primary pointer as the interface sees it during one press, handed to every handler.</summary>
public sealed class PointerEventData
{
    /// <summary>Current position, screen pixels (origin bottom left, Y up).</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous frame, screen pixels.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object that handled the press (or will take the click), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>The object under the pointer when it went down (what was hit, handler or not).</summary>
    public SceneObject? RawPointerPress { get; internal set; }
    /// <summary>The object that receives drag events for this press, or null.</summary>
    public SceneObject? PointerDrag { get; internal set; }
    /// <summary>The topmost graphic under the pointer now, or null.</summary>
    public Graphic? PointerCurrentRaycast { get; internal set; }
    /// <summary>True once the pointer has moved past the drag threshold with a drag handler.</summary>
    public bool Dragging { get; internal set; }
    /// <summary>A release on the pressed object will click it (false once a drag took over).</summary>
    public bool EligibleForClick { get; set; }
    public bool Used { get; private set; }
    public void Use() => Used = true;
}

/// <summary>The pointer went down on this object (or a child without its own handler).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
/// <summary>The pointer that went down on this object went up (anywhere).</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
/// <summary>The pointer went down and up on this object without a drag taking over.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
/// <summary>A press began on this object's drag target, before any movement.</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
/// <summary>The pointer moved past the drag threshold.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
/// <summary>The pointer moved while dragging.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
/// <summary>The pointer went up after a drag.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
