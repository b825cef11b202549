using System.Drawing;
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using Confetti.Platform.Input;

namespace Confetti.Platform.UI;

public enum ScrollMovement { Unrestricted, Elastic, Clamped }

/// <summary>
/// A viewport that shows part of a larger content rect, dragged by the pointer, gliding on after release and springing
/// back when pulled past an end. The viewport clips what it shows (and what the pointer can hit).
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler
{
    RectTransform? _viewport;
    Vector2 _pointerStart, _contentStart, _velocity, _prevPosition;
    bool _dragging, _hasPrev;
    Vector2 _lastNotified = new(float.NaN);

    public RectTransform? Content { get; set; }
    /// <summary>The clipping rectangle; the scroll view's own when not set.</summary>
    public RectTransform? Viewport
    {
        get => _viewport;
        set
        {
            _viewport = value;
            if (value != null && value.Mask == null) value.SceneObject.AddComponent<RectMask>();
        }
    }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;
    /// <summary>Seconds-ish the content takes to spring back inside (smooth-damp time).</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the speed left after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Raised with the normalized position whenever the content moves.</summary>
    public GameEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    public RectTransform RectTransform { get; private set; } = null!;
    RectTransform View => _viewport ?? RectTransform;

    protected internal override void OnAttached()
    {
        RectTransform = RectTransform.Ensure(SceneObject);
        if (_viewport == null && RectTransform.Mask == null) SceneObject.AddComponent<RectMask>();
    }

    protected internal override void OnDisabled()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    // ---- bounds, in viewport space ----
    void Bounds(out RectangleF view, out RectangleF content)
    {
        var vp = View;
        view = vp.Rect;
        if (Content == null) { content = view; return; }
        Span<Vector2> c = stackalloc Vector2[4];
        Content.GetCanvasCorners(c);
        if (Matrix3x2.Invert(vp.LocalToCanvas, out var inv))
            for (int i = 0; i < 4; i++) c[i] = Vector2.Transform(c[i], inv);
        content = RectTransform.Bounds(c);
        // content smaller than the view stays put at its pivot side (a short list rests at the top)
        var pivot = Content.Pivot;
        if (content.Width < view.Width)
        {
            float grow = view.Width - content.Width;
            content = new RectangleF(content.X - grow * pivot.X, content.Y, view.Width, content.Height);
        }
        if (content.Height < view.Height)
        {
            float grow = view.Height - content.Height;
            content = new RectangleF(content.X, content.Y - grow * pivot.Y, content.Width, view.Height);
        }
    }

    /// <summary>How far the content must move (after moving it by delta) to cover the view again.</summary>
    Vector2 Offset(Vector2 delta)
    {
        Bounds(out var view, out var content);
        if (MovementType == ScrollMovement.Unrestricted) return Vector2.Zero;
        var offset = Vector2.Zero;
        if (Horizontal) offset.X = AxisOffset(view.X, view.Right, content.X + delta.X, content.Right + delta.X);
        if (Vertical) offset.Y = AxisOffset(view.Y, view.Bottom, content.Y + delta.Y, content.Bottom + delta.Y);
        return offset;
    }

    // RectangleF.Bottom is Y + Height: the top edge in our y-up space.
    static float AxisOffset(float viewMin, float viewMax, float contentMin, float contentMax)
    {
        if (contentMin > viewMin) return viewMin - contentMin;
        if (contentMax < viewMax) return viewMax - contentMax;
        return 0;
    }

    // ---- normalized position ----
    /// <summary>0..1 on each axis: x 0 shows the left end, y 0 the bottom end (1 the top).</summary>
    public Vector2 NormalizedPosition
    {
        get { UISystemLayout(); return CurrentNormalized(); }
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float HorizontalNormalizedPosition { get => NormalizedPosition.X; set => SetNormalized(0, value); }
    public float VerticalNormalizedPosition { get => NormalizedPosition.Y; set => SetNormalized(1, value); }

    Vector2 CurrentNormalized()
    {
        Bounds(out var v, out var c);
        return new Vector2(Norm(v.X, v.Width, c.X, c.Width), Norm(v.Y, v.Height, c.Y, c.Height));
    }

    static float Norm(float viewMin, float viewSize, float contentMin, float contentSize)
    {
        float room = contentSize - viewSize;
        if (room <= 0.0001f) return viewMin > contentMin + 0.0001f ? 1 : 0;
        return (viewMin - contentMin) / room;
    }

    void SetNormalized(int axis, float value)
    {
        if (Content == null || float.IsNaN(value)) return;
        UISystemLayout();
        Bounds(out var v, out var c);
        float room = axis == 0 ? c.Width - v.Width : c.Height - v.Height;
        if (room <= 0) return;
        value = Math.Clamp(value, 0f, 1f);
        float wantMin = (axis == 0 ? v.X : v.Y) - value * room;
        float delta = wantMin - (axis == 0 ? c.X : c.Y);
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        Content.AnchoredPosition = p;
        _velocity = Vector2.Zero;
        _prevPosition = p;
        Notify();
    }

    void UISystemLayout() => World.GetService<UISystem>()?.UpdateLayout();

    // ---- pointer ----
    public void OnPointerDown(PointerEventData e) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        UISystemLayout();
        _velocity = Vector2.Zero;
        // from the press, not from where the drag was recognised: the content stays under the finger
        _dragging = View.ScreenToLocal(e.PressPosition, out _pointerStart);
        _contentStart = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content == null) return;
        if (!View.ScreenToLocal(e.ScreenPosition, out var local)) return;
        var delta = local - _pointerStart;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        var position = _contentStart + delta;
        var offset = Offset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            var view = View.Rect;
            if (offset.X != 0) position.X -= Rubber(offset.X, view.Width);
            if (offset.Y != 0) position.Y -= Rubber(offset.Y, view.Height);
        }
        Move(position);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    /// <summary>Past an end the content follows the pointer less and less.</summary>
    static float Rubber(float overStretch, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretch) * 0.55f / MathF.Max(viewSize, 1f) + 1)) * viewSize * MathF.Sign(overStretch);

    void Move(Vector2 position)
    {
        if (!Horizontal) position.X = Content!.AnchoredPosition.X;
        if (!Vertical) position.Y = Content!.AnchoredPosition.Y;
        if (position == Content!.AnchoredPosition) return;
        Content.AnchoredPosition = position;
        Notify();
    }

    void Notify()
    {
        var n = CurrentNormalized();
        if (n == _lastNotified) return;
        _lastNotified = n;
        OnValueChanged.Invoke(n);
    }

    protected internal override void OnLateFrame()
    {
        if (Content == null) return;
        Wheel();
        float dt = World.Clock.UnscaledDeltaTime;
        if (dt <= 0) return;
        var offset = Offset(Vector2.Zero);
        var position = Content.AnchoredPosition;
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float p = axis == 0 ? position.X : position.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                if (MovementType == ScrollMovement.Elastic && off != 0)
                {
                    float target = p + off;
                    p = SmoothDamp(p, target, ref v, Elasticity, dt);
                    // the spring only nears its target: land on it once the gap is invisible
                    if (MathF.Abs(target - p) < 0.05f) { p = target; v = 0; }
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; _velocity.X = v; } else { position.Y = p; _velocity.Y = v; }
            }
            if (MovementType == ScrollMovement.Clamped)
            {
                offset = Offset(position - Content.AnchoredPosition);
                position += offset;
                if (offset.X != 0) _velocity.X = 0;
                if (offset.Y != 0) _velocity.Y = 0;
            }
            Move(position);
        }
        if (_dragging && Inertia && _hasPrev)
        {
            var fresh = (Content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, fresh, MathF.Min(1f, dt * 10f));
        }
        _prevPosition = Content.AnchoredPosition;
        _hasPrev = true;
    }

    /// <summary>The mouse wheel over this view (and no inner view) scrolls it, never past its ends.</summary>
    void Wheel()
    {
        float wheel = World.Input.State.Scroll;
        var hovered = World.Pointer.Hovered;
        if (wheel == 0 || _dragging || hovered == null || hovered.GetComponentInParent<ScrollRect>() != this) return;
        var delta = Vertical ? new Vector2(0, -wheel * ScrollSensitivity) : new Vector2(wheel * ScrollSensitivity, 0);
        var position = Content!.AnchoredPosition + delta;
        if (MovementType != ScrollMovement.Unrestricted) position += Offset(delta);
        _velocity = Vector2.Zero;
        Move(position);
    }

    /// <summary>A critically damped spring towards the target, reaching it in about <paramref name="time"/> seconds.</summary>
    static float SmoothDamp(float current, float target, ref float velocity, float time, float dt)
    {
        time = MathF.Max(0.0001f, time);
        float omega = 2f / time, x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        if ((target - current > 0) == (result > target)) { result = target; velocity = 0; }
        return result;
    }
}
