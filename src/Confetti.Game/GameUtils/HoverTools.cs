using System.Collections;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using Confetti.Platform.Input;
using Confetti.Platform.Physics2D;
using Confetti.Platform.Routines;
using static Confetti.Game.GameUtils.Draggable;

namespace Confetti.Game.GameUtils;

/// <summary>
/// An eraser (a sponge, a cloth): the items are containers that accept it; each loses alpha until it is gone. In rub
/// mode one step comes off each time the eraser arrives on an item, so rubbing means leaving it and coming back; in
/// hold mode the alpha drains per second while the eraser lies on it. A gone item can not be erased again, raises its
/// container's <see cref="Container.OnHoverEnterEvent"/> and <see cref="OnItemErase"/>; once enough are gone,
/// <see cref="OnAllItemsErased"/> follows half a second after a release, once.
/// </summary>
public sealed class EraserHoverAction : HoverAction, IPointerMoveHandler
{
    /// <summary>Alpha at or below this is gone (it draws as nothing), so repeated float steps still end on time.</summary>
    public const float GoneAlpha = 0.5f / 255f;

    public float AlphaChangePerSecond = 0.2f;
    public bool HoldToErase;
    public Template? PrefabToInstantiate;
    public int NumItemsToErase;
    public bool AutoResetPosition;
    public GameEvent<Transform> OnItemErase = new();
    public GameEvent OnAllItemsErased = new();
    Container? _container;
    Collider2D? _containerInteractionCollider;
    Collider2D? _draggableInteractionCollider;
    SpriteRendererGroup? _spriteRendererGroup;
    bool _erase = true;
    int _itemsErased;
    bool _allErasedRaised;
    Draggable? _draggable;

    public int ItemsErased => _itemsErased;

    protected override void OnStart()
    {
        _draggable = GetComponent<Draggable>();
        _draggableInteractionCollider = _containerInteractionCollider = _draggable?.GetInteractionCollider();
    }

    bool HasItem => _container != null && _containerInteractionCollider != null && _containerInteractionCollider != _draggableInteractionCollider;

    public override void OnPointerDown(Draggable draggable) { }

    public override void OnDrag(Draggable draggable, Container container)
    {
        if (!HoldToErase && !_erase) return;
        if (container != _container)
        {
            _container = container;
            _containerInteractionCollider = container.GetInteractionCollider();
            _spriteRendererGroup = container.GetComponent<SpriteRendererGroup>();
            if (_spriteRendererGroup == null)
            {
                _spriteRendererGroup = container.SceneObject.AddComponent<SpriteRendererGroup>();
                _spriteRendererGroup.PopulateSpriteRenderersWithChildren();
            }
        }
        if (!HoldToErase && _erase) Erase(AlphaChangePerSecond);
    }

    /// <summary>Heard after the draggable's own move: lying on the item closes the rub until the eraser leaves it.</summary>
    public void OnPointerMove(PointerEventData e)
    {
        if (!HasItem || _draggableInteractionCollider == null) return;
        _erase = !_draggableInteractionCollider.IsOverlapping(_containerInteractionCollider!);
    }

    protected override void OnPhysicsStep()
    {
        if (!HoldToErase || !HasItem || _draggableInteractionCollider == null) return;
        var item = _containerInteractionCollider!;
        if (!item.IsActive || !_draggableInteractionCollider.IsOverlapping(item)) return;
        Erase(AlphaChangePerSecond * World.Clock.FixedDeltaTime);
    }

    public void Erase(float alphaChange)
    {
        if (_container == null || _spriteRendererGroup is not { spriteRenderers.Length: > 0 } group) return;
        if (_containerInteractionCollider is { Enabled: false }) return;
        float alpha = group.Alpha - alphaChange;
        group.Alpha = MathF.Max(0, alpha);
        if (alpha > GoneAlpha) return;
        group.Alpha = 0;
        if (PrefabToInstantiate != null) World.Instantiate(PrefabToInstantiate, _container.SceneObject);
        if (_containerInteractionCollider != null) _containerInteractionCollider.Enabled = false;
        _container.OnHoverEnterEvent.Invoke();
        OnItemErase.Invoke(_container.Transform);
        _itemsErased++;
    }

    public override void OnPointerUp(Draggable draggable, Container? container)
    {
        if (AutoResetPosition) draggable.ResetPosition(ObjectResetType.ResetPosition, 0.5f);
        if (IsActiveAndEnabled) StartRoutine(CheckAllErased());
    }

    IEnumerator CheckAllErased()
    {
        yield return new WaitSeconds(0.5f);
        // Every later release would report it again: the table is clean once.
        if (_allErasedRaised || _itemsErased < NumItemsToErase) yield break;
        _allErasedRaised = true;
        OnAllItemsErased.Invoke();
    }
}

/// <summary>
/// Fires once the tool has rested long enough on a target container: leaving the target starts the count again on
/// return. On firing it raises <see cref="OnTimerEnd"/> and the target's <see cref="Container.OnHoverInteractionEvent"/>.
/// </summary>
public sealed class TimerHoverAction : HoverAction
{
    public float TimeInSeconds = 1;
    public bool AutoResetPosition;
    public GameEvent OnTimerEnd = new();
    Draggable? _draggable;
    Collider2D? _selfCollider;
    Collider2D? _hoverCollider;
    Container? _hoverEntity;
    float _timeElapsed;

    public float TimeElapsed => _timeElapsed;
    bool HasTarget => _hoverCollider != null && _hoverCollider != _selfCollider;

    protected override void OnStart()
    {
        _draggable = GetComponent<Draggable>();
        _selfCollider = _hoverCollider = _draggable?.GetInteractionCollider();
    }

    public override void OnPointerDown(Draggable draggable) { }

    public override void OnDrag(Draggable draggable, Container container)
    {
        var c = container.GetInteractionCollider();
        if (c == null || c == _hoverCollider) return;
        _hoverCollider = c;
        _hoverEntity = container;
        _timeElapsed = 0;
    }

    protected override void OnFrame()
    {
        if (!HasTarget || _selfCollider == null) return;
        if (!_hoverCollider!.IsOverlapping(_selfCollider))
        {
            _timeElapsed = 0;
            return;
        }
        _timeElapsed += World.Clock.DeltaTime;
        if (_timeElapsed < TimeInSeconds) return;
        var target = _hoverEntity;
        _hoverCollider = _selfCollider;
        _hoverEntity = null;
        _timeElapsed = 0;
        OnTimerEnd.Invoke();
        target?.OnHoverInteractionEvent.Invoke();
    }

    public override void OnPointerUp(Draggable draggable, Container? container)
    {
        if (AutoResetPosition) draggable.ResetPosition(ObjectResetType.ResetPosition, 0.5f);
    }
}

/// <summary>Reports the containers a dragged tool passes: enter once, stay every physics step, exit once it left.</summary>
public sealed class TriggerHoverAction : HoverAction
{
    public bool AutoResetPosition;
    public GameEvent<Entity> OnTriggerEnterEvent = new();
    public GameEvent<Entity> OnTriggerStayEvent = new();
    public GameEvent<Entity> OnTriggerExitEvent = new();
    Draggable? _draggable;
    Collider2D? _selfCollider;
    readonly List<Entity> _entities = new();

    protected override void OnStart()
    {
        _draggable = GetComponent<Draggable>();
        _selfCollider = _draggable?.GetInteractionCollider();
    }

    public override void OnPointerDown(Draggable draggable) { }

    public override void OnDrag(Draggable draggable, Container container)
    {
        if (_entities.Contains(container)) return;
        _entities.Add(container);
        OnTriggerEnterEvent.Invoke(container);
    }

    protected override void OnPhysicsStep()
    {
        if (_selfCollider == null) return;
        for (int i = 0; i < _entities.Count; i++)
        {
            var e = _entities[i];
            var c = e.IsDestroyed ? null : e.GetInteractionCollider();
            if (c != null && c.IsOverlapping(_selfCollider))
            {
                OnTriggerStayEvent.Invoke(e);
                continue;
            }
            _entities.RemoveAt(i--);
            OnTriggerExitEvent.Invoke(e);
        }
    }

    public override void OnPointerUp(Draggable draggable, Container? container)
    {
        if (AutoResetPosition) draggable.ResetPosition(ObjectResetType.ResetPosition, 0.5f);
    }
}
