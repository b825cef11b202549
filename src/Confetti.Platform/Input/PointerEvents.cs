using System.Numerics;
using Confetti.Platform.Core;

namespace Confetti.Platform.Input;

/// <summary>One pointer event as handlers receive it.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, origin top left.</summary>
    public Vector2 ScreenPosition { get; set; }
    /// <summary>Movement since the last event, in screen pixels.</summary>
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    /// <summary>The object that received the press, while the pointer is held.</summary>
    public SceneObject? PressTarget { get; set; }
    /// <summary>The object under the pointer now.</summary>
    public SceneObject? Hovered { get; set; }
    public bool Dragging { get; set; }
    /// <summary>Set by a handler to stop the event going further up.</summary>
    public bool Used { get; set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
/// <summary>Pointer moved while held on this object (the press target gets it wherever the pointer is).</summary>
public interface IPointerMoveHandler { void OnPointerMove(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>
/// Finds what lies under a screen point. The router asks providers from the highest priority down and takes the first
/// hit: the UI (priority 100) is asked before world colliders (priority 0).
/// </summary>
public interface IPointerHitProvider
{
    int Priority { get; }
    SceneObject? HitTest(Vector2 screenPosition);
}
