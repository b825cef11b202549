using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using Confetti.Platform.Input;
using Confetti.Platform.Physics2D;

namespace Confetti.Game.GameUtils;

/// <summary>
/// Reports, every frame, the containers with its own key that its interaction collider overlaps: enter when one is
/// first met, stay every later frame, exit when it is no longer met. The containers hear their hover events too.
/// </summary>
public sealed class Trigger : Entity
{
    public GameEvent OnTriggerEnter = new();
    public GameEvent OnTriggerStay = new();
    public GameEvent OnTriggerExit = new();
    /// <summary>The same three with the container met, for content that wants to know which.</summary>
    public GameEvent<Container> OnContainerEnter = new();
    public GameEvent<Container> OnContainerExit = new();
    readonly Dictionary<Container, bool> _touchingEntities = new();
    readonly List<Collider2D> _hits = new();
    readonly List<Container> _gone = new();

    public int TouchingCount => _touchingEntities.Count;

    protected override void OnFrame()
    {
        _hits.Clear();
        if (_interactionCollider2D != null) World.Physics.OverlapCollider(_interactionCollider2D, ContactFilter2D, _hits);
        _gone.Clear();
        foreach (var c in _touchingEntities.Keys) _gone.Add(c);
        foreach (var c in _gone) _touchingEntities[c] = false;
        for (int i = 0; i < _hits.Count; i++)
        {
            var container = _hits[i].SceneObject.Parent?.GetComponent<Container>();
            if (container == null || !string.Equals(container.tagToCompare, tagToCompare, StringComparison.Ordinal)) continue;
            if (_touchingEntities.TryGetValue(container, out bool seen))
            {
                if (seen) continue; // two of its colliders in one frame count once
                _touchingEntities[container] = true;
                OnTriggerStay.Invoke();
                container.OnHoverStayEvent.Invoke();
            }
            else
            {
                _touchingEntities[container] = true;
                OnTriggerEnter.Invoke();
                OnContainerEnter.Invoke(container);
                container.OnHoverEnterEvent.Invoke();
            }
        }
        foreach (var c in _gone)
        {
            if (_touchingEntities[c]) continue;
            _touchingEntities.Remove(c);
            OnTriggerExit.Invoke();
            OnContainerExit.Invoke(c);
            c.OnHoverExitEvent.Invoke();
        }
    }
}

/// <summary>A short tap on it (under 0.2 s from touch to release) raises <see cref="onTap"/>; a longer press nothing.</summary>
public sealed class Tappable : Entity, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Seconds a press may last and still be a tap.</summary>
    public const float MaxTapSeconds = 0.2f;

    public GameEvent onTap = new();
    public bool isTappable = true;
    float _pointerDownTime;

    public void SetIsTappable(bool value) => isTappable = value;
    public void IsTappable(bool value) => isTappable = value;

    public void OnPointerDown(PointerEventData e) => _pointerDownTime = (float)World.Clock.Time;

    public void OnPointerUp(PointerEventData e)
    {
        if (isTappable && (float)World.Clock.Time - _pointerDownTime < MaxTapSeconds) onTap.Invoke();
    }

    /// <summary>For content to bind: taps at once, whatever the press lasted.</summary>
    public void OnPointerClick(PointerEventData eventData) => onTap.Invoke();
}

/// <summary>
/// Turns a press and release anywhere on the screen into one of four swipe directions: longer than one pixel and
/// lasting more than 0.1 s; the wider of the two moves decides, a tie is vertical.
/// </summary>
public sealed class SwipeDetection : Behaviour
{
    public enum Direction { Up = 0, Down = 1, Left = 2, Right = 3 }

    public const float MinDistanceForSwipe = 1;
    public const float MinDurationForSwipe = 0.1f;

    public GameEvent upSwipeEvent = new();
    public GameEvent downSwipeEvent = new();
    public GameEvent leftSwipeEvent = new();
    public GameEvent rightSwipeEvent = new();
    /// <summary>Every swipe with where it began and ended (screen pixels), for content that aims by position.</summary>
    public GameEvent<Vector2, Vector2> onSwipe = new();
    Vector2 _fingerDownPosition;
    Vector2 _fingerUpPosition;
    float _fingerDownTime;
    bool _down;

    protected override void OnFrame()
    {
        var s = World.Input.State;
        if (s.PointerPressed)
        {
            _down = true;
            _fingerDownPosition = s.PointerPosition;
            _fingerDownTime = (float)World.Clock.Time;
        }
        if (s.PointerReleased && _down)
        {
            _down = false;
            _fingerUpPosition = s.PointerPosition;
            DetectSwipe();
        }
    }

    /// <summary>The direction of a press and release, or none when it was too short or too quick.</summary>
    public static Direction? Classify(Vector2 down, Vector2 up, float seconds)
    {
        if (Vector2.Distance(down, up) <= MinDistanceForSwipe || seconds <= MinDurationForSwipe) return null;
        float dx = up.X - down.X;
        float dy = down.Y - up.Y; // screen y grows downward; up is up
        if (MathF.Abs(dx) > MathF.Abs(dy)) return dx > 0 ? Direction.Right : Direction.Left;
        return dy > 0 ? Direction.Up : Direction.Down;
    }

    public void DetectSwipe()
    {
        var d = Classify(_fingerDownPosition, _fingerUpPosition, (float)World.Clock.Time - _fingerDownTime);
        if (d is not { } direction) return;
        onSwipe.Invoke(_fingerDownPosition, _fingerUpPosition);
        HandleSwipe(direction);
    }

    public void HandleSwipe(Direction direction)
    {
        switch (direction)
        {
            case Direction.Up: upSwipeEvent.Invoke(); break;
            case Direction.Down: downSwipeEvent.Invoke(); break;
            case Direction.Left: leftSwipeEvent.Invoke(); break;
            case Direction.Right: rightSwipeEvent.Invoke(); break;
        }
    }
}
