using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Input;
using Confetti.Platform.Physics2D;

namespace Confetti.Game.Layout;

/// <summary>A click on the object calls <see cref="OnClick"/> with it; switching its collider off stops the clicks.</summary>
public sealed class ClickHandler : Behaviour, IPointerClickHandler
{
    public Action<SceneObject>? OnClick;
    Collider2D? _collider2D;

    protected override void OnCreated() => _collider2D = GetComponent<Collider2D>();

    public void EnableClick() { if (_collider2D != null) _collider2D.Enabled = true; }
    public void DisableClick() { if (_collider2D != null) _collider2D.Enabled = false; }

    public void OnPointerClick(PointerEventData e)
    {
        if (_collider2D is { Enabled: false }) return;
        OnClick?.Invoke(SceneObject);
    }
}

/// <summary>
/// Reports a drag of its object as callbacks with the object and the pointer's screen position (x, y, 0): at the
/// start, on every movement and at the end. It names the object being dragged, whatever else the pointer is over.
/// </summary>
public sealed class DragDropHandler : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The start of a drag (a behaviour's own OnStart is its lifecycle step, so this one says what starts).</summary>
    public Action<SceneObject, Vector3>? OnDragStart;
    public Action<SceneObject, Vector3>? OnDragUpdate;
    public Action<SceneObject, Vector3>? OnComplete;

    static Vector3 At(PointerEventData e) => new(e.ScreenPosition, 0);

    public void OnBeginDrag(PointerEventData e) => OnDragStart?.Invoke(SceneObject, At(e));
    public void OnDrag(PointerEventData e) => OnDragUpdate?.Invoke(SceneObject, At(e));
    public void OnEndDrag(PointerEventData e) => OnComplete?.Invoke(SceneObject, At(e));
}
