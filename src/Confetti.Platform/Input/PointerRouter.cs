using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Physics2D;

namespace Confetti.Platform.Input;

/// <summary>
/// Delivers pointer events to the topmost UI element or collider under the pointer (single touch).
/// The top hit comes from the hit providers in <c>world.Registry&lt;IPointerHitProvider&gt;()</c>, highest priority
/// first; the router adds the world-collider provider itself. Each event goes to the nearest object, from the target
/// up through its ancestors, that has a handler for it; an object with no handlers still blocks what lies below.
/// Down, move, drag and up go to the object pressed; click follows when the release is over the object that would
/// take the click (or one of its children); enter and exit follow the hovered object, also while pressed.
/// </summary>
public sealed class PointerRouter
{
    /// <summary>Pointer travel in pixels from the press before a drag begins.</summary>
    public const float DragThreshold = 10f;

    readonly World _world;
    readonly List<IPointerHitProvider> _sorted = new();
    Vector2 _lastPosition;
    bool _hasLastPosition;
    bool _dragging;
    Vector2 _pressPosition;

    internal PointerRouter(World world)
    {
        _world = world;
        WorldColliders = new PhysicsPointerProvider(world);
        world.Registry<IPointerHitProvider>().Add(WorldColliders);
    }

    /// <summary>The provider for world colliders (priority 0) that the router registered.</summary>
    public PhysicsPointerProvider WorldColliders { get; }

    /// <summary>The object under the pointer (the top hit), or null.</summary>
    public SceneObject? Hovered { get; private set; }
    /// <summary>The object the current press landed on, while the pointer is held.</summary>
    public SceneObject? Pressed { get; private set; }
    public bool IsDragging => _dragging;
    /// <summary>Whether anything (UI or world) lies under the pointer.</summary>
    public bool IsPointerOverAny => Hovered != null;

    /// <summary>Raw touches: raised with the screen position at every press, whatever lies under it.</summary>
    public event Action<Vector2>? PointerDownAnywhere;

    /// <summary>The top hit at a screen point, asking providers from the highest priority down.</summary>
    public SceneObject? HitTest(Vector2 screen)
    {
        SortProviders();
        for (int i = 0; i < _sorted.Count; i++)
        {
            SceneObject? hit;
            try { hit = _sorted[i].HitTest(screen); }
            catch (Exception e) { _world.Log.Error($"pointer hit provider {_sorted[i].GetType().Name}: {e}"); continue; }
            if (hit != null && !hit.IsDestroyed && hit.ActiveInHierarchy) return hit;
        }
        return null;
    }

    void SortProviders()
    {
        _sorted.Clear();
        var all = _world.Registry<IPointerHitProvider>();
        for (int i = 0; i < all.Count; i++)
        {
            // insertion sort: stable, so equal priorities keep registration order
            var p = all[i];
            int at = _sorted.Count;
            while (at > 0 && _sorted[at - 1].Priority < p.Priority) at--;
            _sorted.Insert(at, p);
        }
    }

    internal void Process()
    {
        var s = _world.Input.State;
        var pos = s.PointerPosition;
        var delta = _hasLastPosition ? pos - _lastPosition : Vector2.Zero;
        _lastPosition = pos;
        _hasLastPosition = true;

        if (Pressed != null && !Alive(Pressed)) { Pressed = null; _dragging = false; }
        if (Hovered != null && !Alive(Hovered)) Hovered = null;

        var hit = HitTest(pos);
        UpdateHover(hit, pos);

        if (s.PointerPressed) Press(hit, pos);

        // a release can carry the last stretch of a drag
        if (Pressed != null && (s.PointerHeld || s.PointerReleased) && delta != Vector2.Zero) Move(pos, delta);

        if (s.PointerReleased) Release(hit, pos, delta);
    }

    static bool Alive(SceneObject o) => !o.IsDestroyed && !o.DestroyPending;

    void UpdateHover(SceneObject? hit, Vector2 pos)
    {
        var old = Hovered;
        if (old == hit) return;
        Hovered = hit;
        // exit the objects left behind (leaf upward), enter the new ones; shared ancestors hear neither
        for (var o = old; o != null; o = o.Parent)
        {
            if (hit != null && IsSelfOrAncestor(o, hit)) break;
            SendTo<IPointerExitHandler>(o, Data(pos, Vector2.Zero), static (h, e) => h.OnPointerExit(e));
        }
        for (var o = hit; o != null; o = o.Parent)
        {
            if (old != null && IsSelfOrAncestor(o, old)) break;
            SendTo<IPointerEnterHandler>(o, Data(pos, Vector2.Zero), static (h, e) => h.OnPointerEnter(e));
        }
    }

    void Press(SceneObject? hit, Vector2 pos)
    {
        var anywhere = PointerDownAnywhere;
        if (anywhere != null)
        {
            try { anywhere(pos); }
            catch (Exception e) { _world.Log.Error($"pointer down listener: {e}"); }
        }
        Pressed = hit;
        _pressPosition = pos;
        _dragging = false;
        if (hit != null) Bubble<IPointerDownHandler>(hit, Data(pos, Vector2.Zero), static (h, e) => h.OnPointerDown(e));
    }

    void Move(Vector2 pos, Vector2 delta)
    {
        var pressed = Pressed!;
        Bubble<IPointerMoveHandler>(pressed, Data(pos, delta), static (h, e) => h.OnPointerMove(e));
        if (!_dragging && Vector2.Distance(pos, _pressPosition) >= DragThreshold && Alive(pressed))
        {
            _dragging = true;
            Bubble<IBeginDragHandler>(pressed, Data(pos, delta), static (h, e) => h.OnBeginDrag(e));
        }
        if (_dragging && Pressed != null && Alive(Pressed))
            Bubble<IDragHandler>(Pressed, Data(pos, delta), static (h, e) => h.OnDrag(e));
    }

    void Release(SceneObject? hit, Vector2 pos, Vector2 delta)
    {
        var pressed = Pressed;
        bool wasDragging = _dragging;
        Pressed = null;
        _dragging = false;
        if (pressed == null || !Alive(pressed)) return;

        Bubble<IPointerUpHandler>(pressed, Data(pos, delta, pressed, wasDragging), static (h, e) => h.OnPointerUp(e));
        var clickTarget = FindHandler<IPointerClickHandler>(pressed);
        if (clickTarget != null && hit != null && Alive(clickTarget) && IsSelfOrAncestor(clickTarget, hit))
            SendTo<IPointerClickHandler>(clickTarget, Data(pos, delta, pressed, wasDragging), static (h, e) => h.OnPointerClick(e));
        if (wasDragging && Alive(pressed))
            Bubble<IEndDragHandler>(pressed, Data(pos, delta, pressed, wasDragging), static (h, e) => h.OnEndDrag(e));
    }

    Args Data(Vector2 pos, Vector2 delta) => new(pos, delta, Pressed, _dragging);

    static Args Data(Vector2 pos, Vector2 delta, SceneObject? pressed, bool dragging) => new(pos, delta, pressed, dragging);

    /// <summary>What an event will carry; made into event data only when some handler is there to hear it.</summary>
    readonly record struct Args(Vector2 Position, Vector2 Delta, SceneObject? Pressed, bool Dragging);

    PointerEventData Materialise(in Args a) => new()
    {
        ScreenPosition = a.Position,
        Delta = a.Delta,
        PressPosition = _pressPosition,
        PressTarget = a.Pressed,
        Hovered = Hovered,
        Dragging = a.Dragging,
    };

    static bool IsSelfOrAncestor(SceneObject ancestor, SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    /// <summary>The target or its nearest ancestor with a live handler of this kind.</summary>
    static SceneObject? FindHandler<T>(SceneObject target) where T : class
    {
        for (var o = target; o != null; o = o.Parent)
            if (HasHandler<T>(o)) return o;
        return null;
    }

    static bool HasHandler<T>(SceneObject o) where T : class
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return false;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && Listening(comps[i])) return true;
        return false;
    }

    static bool Listening(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    void Bubble<T>(SceneObject target, in Args e, Action<T, PointerEventData> call) where T : class
    {
        var o = FindHandler<T>(target);
        if (o != null) SendTo(o, e, call);
    }

    /// <summary>Calls every live handler of this kind on one object; a failing handler is logged and skipped.</summary>
    void SendTo<T>(SceneObject o, in Args args, Action<T, PointerEventData> call) where T : class
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        PointerEventData? e = null;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !Listening(comps[i])) continue;
            e ??= Materialise(args);
            try { call(h, e); }
            catch (Exception ex) { _world.Log.Error($"{comps[i].GetType().Name} on \"{o.Name}\" pointer handler: {ex}"); }
        }
    }
}
