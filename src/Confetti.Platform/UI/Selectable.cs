using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using Confetti.Platform.Graphics;
using Confetti.Platform.Input;

namespace Confetti.Platform.UI;

public enum Transition { None, Scale, ColorTint }

/// <summary>
/// A control the pointer presses: hover and press state, press feedback (a quick scale-down or a colour tint), and
/// handing a drag over to the scroll view it sits in — then the press is cancelled and nothing is clicked.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    float _feedback = 1f;
    Component? _dragForward;

    public bool Interactable { get; set; } = true;
    public Transition Transition { get; set; } = Transition.Scale;
    /// <summary>Scale while held, for the scale transition.</summary>
    public float PressedScale { get; set; } = 0.9f;
    /// <summary>Seconds the scale feedback takes to go down or back.</summary>
    public float FeedbackDuration { get; set; } = 0.08f;
    /// <summary>Tinted by the colour transition; the graphic on this object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsHovered { get; private set; }
    /// <summary>Held down on this control (cleared when the pointer leaves or a drag is handed over).</summary>
    public bool IsPressed { get; private set; }
    /// <summary>True from a press until release, unless the press was cancelled.</summary>
    protected bool PressArmed { get; private set; }

    /// <summary>Interactable, enabled, active, and no canvas group above forbids it.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    public RectTransform RectTransform { get; private set; } = null!;

    protected internal override void OnAttached() => RectTransform = RectTransform.Ensure(SceneObject);

    protected internal override void OnCreated() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnDisabled()
    {
        IsPressed = false; IsHovered = false; PressArmed = false;
        _feedback = 1f;
        RectTransform.FeedbackScale = 1f;
        if (TargetGraphic != null) TargetGraphic.Tint = Color.White;
    }

    protected internal override void OnFrame()
    {
        bool usable = IsInteractable;
        if (Transition == Transition.Scale)
        {
            float target = IsPressed && usable ? PressedScale : 1f;
            float step = FeedbackDuration <= 0 ? 1f : World.Clock.UnscaledDeltaTime / FeedbackDuration * MathF.Abs(1f - PressedScale);
            _feedback = MoveTowards(_feedback, target, MathF.Max(step, 1e-6f));
            RectTransform.FeedbackScale = _feedback;
        }
        else if (RectTransform.FeedbackScale != 1f) RectTransform.FeedbackScale = _feedback = 1f;
        if (TargetGraphic != null)
        {
            TargetGraphic.Tint = Transition != Transition.ColorTint ? Color.White
                : !usable ? DisabledColor
                : IsPressed ? PressedColor
                : IsHovered ? HighlightedColor
                : NormalColor;
        }
    }

    static float MoveTowards(float v, float target, float step) =>
        MathF.Abs(target - v) <= step ? target : v + MathF.Sign(target - v) * step;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable) return;
        IsPressed = true;
        PressArmed = true;
        _dragForward = null;
    }

    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;

    public virtual void OnPointerEnter(PointerEventData e)
    {
        IsHovered = true;
        if (PressArmed && e.PressTarget != null && IsSelfOrAncestor(SceneObject, e.PressTarget)) IsPressed = true;
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        IsHovered = false;
        IsPressed = false;
    }

    /// <summary>Stops the current press from clicking (a scroll took it over).</summary>
    public void CancelPress()
    {
        IsPressed = false;
        PressArmed = false;
    }

    /// <summary>A press that did not leave the control and was not cancelled clicks when released over it.</summary>
    protected bool TakeClick(PointerEventData e)
    {
        bool ok = PressArmed && IsInteractable && (e.Hovered == null || IsSelfOrAncestor(SceneObject, e.Hovered));
        PressArmed = false;
        IsPressed = false;
        return ok;
    }

    // A drag on a control is meant for the scroll view around it, if any.
    public virtual void OnBeginDrag(PointerEventData e)
    {
        _dragForward = null;
        var parent = SceneObject.Parent;
        if (parent == null) return;
        var target = FindHandler<IBeginDragHandler>(parent);
        if (target == null) return;
        CancelPress();
        _dragForward = (Component)target;
        target.OnBeginDrag(e);
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (_dragForward is IDragHandler h && Alive(_dragForward)) h.OnDrag(e);
    }

    public virtual void OnEndDrag(PointerEventData e)
    {
        var f = _dragForward;
        _dragForward = null;
        if (f is IEndDragHandler h && Alive(f)) h.OnEndDrag(e);
    }

    internal static T? FindHandler<T>(SceneObject from) where T : class
    {
        for (var o = from; o != null; o = o.Parent)
        {
            if (!o.ActiveInHierarchy) continue;
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T t && !comps[i].IsDestroyed && (comps[i] is not Behaviour b || b.IsActiveAndEnabled)) return t;
        }
        return null;
    }

    protected static bool IsSelfOrAncestor(SceneObject ancestor, SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }
}

/// <summary>Raises <see cref="OnClick"/> when pressed and released over itself.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public GameEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (TakeClick(e)) OnClick.Invoke();
    }

    /// <summary>Clicks from code (keyboard, tests), when interactable.</summary>
    public void Click()
    {
        if (IsInteractable) OnClick.Invoke();
    }
}

/// <summary>An on/off switch; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool _isOn;
    ToggleGroup? _group;

    public GameEvent<bool> OnValueChanged { get; } = new();
    /// <summary>Shown while on.</summary>
    public Graphic? Graphic { get; set; }
    /// <summary>Shown while off (optional).</summary>
    public Graphic? OffGraphic { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn) _group?.TurnOthersOff(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowGraphics(); return; }
        _isOn = value;
        ShowGraphics();
        if (value) _group?.TurnOthersOff(this);
        if (notify) OnValueChanged.Invoke(value);
    }

    void ShowGraphics()
    {
        if (Graphic != null) Graphic.Enabled = _isOn;
        if (OffGraphic != null) OffGraphic.Enabled = !_isOn;
    }

    protected internal override void OnCreated()
    {
        base.OnCreated();
        ShowGraphics();
    }

    protected internal override void OnDestroyed() => _group?.Unregister(this);

    public void OnPointerClick(PointerEventData e)
    {
        if (!TakeClick(e)) return;
        if (_isOn && _group != null && !_group.AllowSwitchOff) return;
        IsOn = !_isOn;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one, unless switching off is allowed).</summary>
public sealed class ToggleGroup : Component
{
    readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }
    public IReadOnlyList<Toggle> Toggles => _toggles;

    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in _toggles) if (t.IsOn) return t;
            return null;
        }
    }

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void TurnOthersOff(Toggle on)
    {
        for (int i = 0; i < _toggles.Count; i++)
            if (_toggles[i] != on && _toggles[i].IsOn) _toggles[i].IsOn = false;
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            if (notify) _toggles[i].IsOn = false;
            else _toggles[i].SetIsOnWithoutNotify(false);
        }
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between two ends, set by pressing or dragging along the slider.</summary>
public sealed class Slider : Selectable
{
    float _min, _max = 1, _value;

    public GameEvent<float> OnValueChanged { get; } = new();
    public SliderDirection Direction { get; set; }
    /// <summary>Stretched from the start to the value (its anchors are driven).</summary>
    public RectTransform? FillRect { get; set; }
    /// <summary>Moved to the value (its anchors are driven).</summary>
    public RectTransform? HandleRect { get; set; }
    /// <summary>The rectangle the pointer maps onto; the slider's own when not set.</summary>
    public RectTransform? DragArea { get; set; }
    public bool WholeNumbers { get; set; }

    public Slider() => Transition = Transition.None;

    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }

    public float Value { get => _value; set => Set(value, true); }
    public void SetValueWithoutNotify(float value) => Set(value, false);

    public float NormalizedValue
    {
        get => MathF.Abs(_max - _min) < 1e-6f ? 0 : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    void Set(float v, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (FillRect != null)
        {
            Vector2 a0 = Vector2.Zero, a1 = Vector2.One;
            if (Reversed) Set(ref a0, axis, 1 - n); else Set(ref a1, axis, n);
            FillRect.AnchorMin = a0; FillRect.AnchorMax = a1;
        }
        if (HandleRect != null)
        {
            Vector2 a0 = Vector2.Zero, a1 = Vector2.One;
            float at = Reversed ? 1 - n : n;
            Set(ref a0, axis, at); Set(ref a1, axis, at);
            HandleRect.AnchorMin = a0; HandleRect.AnchorMax = a1;
        }
    }

    static void Set(ref Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; }

    protected internal override void OnCreated()
    {
        base.OnCreated();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable) SetFromScreen(e.ScreenPosition);
    }

    // a slider keeps its drags: sliding must not scroll the menu behind it
    public override void OnBeginDrag(PointerEventData e) { if (IsInteractable) SetFromScreen(e.ScreenPosition); }
    public override void OnDrag(PointerEventData e) { if (IsInteractable) SetFromScreen(e.ScreenPosition); }
    public override void OnEndDrag(PointerEventData e) { }

    /// <summary>Sets the value from where a screen point falls along the drag area.</summary>
    public void SetFromScreen(Vector2 screen)
    {
        var area = DragArea ?? RectTransform;
        if (!area.ScreenToLocal(screen, out var local)) return;
        var r = area.Rect;
        float t = Vertical ? (r.Height <= 0 ? 0 : (local.Y - r.Y) / r.Height) : (r.Width <= 0 ? 0 : (local.X - r.X) / r.Width);
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1 - t : t;
    }
}
