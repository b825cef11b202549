using System.Collections;
using System.Drawing;
using System.Numerics;
using Confetti.Game.Modules;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using Confetti.Platform.Graphics;
using Confetti.Platform.Input;
using Confetti.Platform.Physics2D;
using Confetti.Platform.Routines;
using Confetti.Platform.Tweening;

namespace Confetti.Game.GameUtils;

/// <summary>
/// A tool's behaviour while its draggable passes over containers (tongs, eraser, timer, trigger). The draggable calls
/// it only when its <see cref="Draggable.isHover"/> is set.
/// </summary>
public abstract class HoverAction : Behaviour
{
    public abstract void OnPointerDown(Draggable draggable);
    public abstract void OnDrag(Draggable draggable, Container container);
    public abstract void OnPointerUp(Draggable draggable, Container? container);
}

/// <summary>
/// What a child picks up, moves and lets go. While held it sits on the "Selection" layer, may grow and tilt, and
/// follows the finger with a slight lag inside an optional box. On release it asks the containers under it in turn;
/// the first that takes it ends the search (success), otherwise it reports failure and by default shakes and flies
/// back. Order on release: the container's placement and event, then onPointerUpEvent, then onCorrectHandledEvent
/// or onIncorrectHandledEvent, then the hover action.
/// </summary>
public class Draggable : Entity, IPointerDownHandler, IPointerMoveHandler, IPointerUpHandler
{
    public enum ObjectResetType { None = 0, ResetPosition = 1, ShakeAndResetPosition = 2 }

    public enum AnchorDirection
    {
        TopLeft = 0, TopCenter = 1, TopRight = 2,
        MiddleLeft = 3, MiddleCenter = 4, MiddleRight = 5,
        BottomLeft = 6, BottomCenter = 7, BottomRight = 8,
    }

    public float dragDelay = 0.6f;
    public bool isDraggable = true;
    public ObjectResetType onIncorrectHandle = ObjectResetType.ShakeAndResetPosition;
    public float resetDuration = 0.5f;
    public bool isHover;
    public GameEvent onPointerDownEvent = new();
    public GameEvent onDragEvent = new();
    public GameEvent onCorrectHandledEvent = new();
    public GameEvent onIncorrectHandledEvent = new();
    public GameEvent onPointerUpEvent = new();
    public GameEvent onHoverEvent = new();
    public AudioClip? correctFeedbackClip;
    public AudioClip? incorrectFeedbackClip;
    public bool playCorrectFeedbackSound;
    public bool playIncorrectFeedbackSound;
    /// <summary>A soft pick sound when the child lifts it (the shared one unless a clip is given).</summary>
    public bool playPickUpSound;
    public AudioClip? pickUpClip;
    public bool shouldScale;
    public float draggingScale = 1;
    public float scalingDuration = 0.5f;
    public Ease scalingEase = Ease.InOutCubic;
    public bool shouldRotate;
    public float rotationAngle = 1;
    public float rotationDuration = 0.5f;
    public Ease rotationEase = Ease.InOutCubic;
    public BoxCollider2D? boundingBox;

    Camera? _camera;
    string _prevSortingLayer = SortingLayers.Foreground;
    Vector3 _initialPos;
    float _initialRotation;
    Vector3 _posDelta;
    SpriteRendererGroup? _spriteRendererGroup;
    RectangleF _bounds;
    bool _hasBounds;
    Vector3 _initialScale = Vector3.One;
    bool _isPointerDown;
    // On its way home after a refused drop: a press now must not make this spot its new home.
    bool _returning;
    HoverAction? _hoverAction;
    Tween? _follower;

    /// <summary>Local position when the touch began; the place a reset flies back to.</summary>
    public Vector3 InitialPos { get => _initialPos; set => _initialPos = value; }
    public SpriteRendererGroup? SpriteRendererGroup => _spriteRendererGroup;
    public bool SetIsDraggable { set => isDraggable = value; }
    /// <summary>A touch that began on the object is in progress.</summary>
    public bool IsPointerDown => _isPointerDown;

    protected override void OnCreated()
    {
        base.OnCreated();
        // Reads the fields when it runs, so content may change the reset kind later.
        onIncorrectHandledEvent.AddListener(() => ResetPosition(onIncorrectHandle, resetDuration));
        _hasBounds = boundingBox != null;
        if (_hasBounds)
        {
            var box = boundingBox!.Bounds;
            var own = _touchCollider2D?.Bounds ?? RectangleF.Empty;
            _bounds = RectangleF.FromLTRB(box.Left + own.Width / 2, box.Top + own.Height / 2, box.Right - own.Width / 2, box.Bottom - own.Height / 2);
        }
    }

    protected override void OnStart()
    {
        _camera = Camera.Main;
        if (_hasBounds && boundingBox != null) boundingBox.Enabled = false;
        if (playCorrectFeedbackSound)
            onCorrectHandledEvent.AddListener(() => { if (correctFeedbackClip != null) Shell.PlaySound(correctFeedbackClip); else Shell.PlayRightSound(); });
        if (playIncorrectFeedbackSound)
            onIncorrectHandledEvent.AddListener(() => { if (incorrectFeedbackClip != null) Shell.PlaySound(incorrectFeedbackClip); else Shell.PlayWrongSound(); });
        if (playPickUpSound)
            onPointerDownEvent.AddListener(() => { if (pickUpClip != null) Shell.PlaySound(pickUpClip); else Shell.PlayPickSound(); });
        if (isHover) _hoverAction = GetComponent<HoverAction>();
        _spriteRendererGroup = GetComponent<SpriteRendererGroup>();
        if (_spriteRendererGroup == null)
        {
            _spriteRendererGroup = SceneObject.AddComponent<SpriteRendererGroup>();
            _spriteRendererGroup.PopulateSpriteRenderersWithChildren();
        }
    }

    Vector3 FingerWorld(Vector2 screen)
    {
        var cam = _camera ?? Camera.Main;
        var p = cam?.ScreenToWorld(screen) ?? screen;
        return new Vector3(p.X, p.Y, 0);
    }

    Vector3 ClampedFinger(Vector2 screen)
    {
        var p = FingerWorld(screen);
        if (_hasBounds)
        {
            // Clamp the finger, not the object: the object keeps its offset from the finger.
            p.X = Math.Clamp(p.X, _bounds.Left, MathF.Max(_bounds.Left, _bounds.Right));
            p.Y = Math.Clamp(p.Y, _bounds.Top, MathF.Max(_bounds.Top, _bounds.Bottom));
        }
        return p;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!isDraggable) return;
        _isPointerDown = true;
        if (_returning)
        {
            World.Tweens.Kill(Transform);
            _returning = false;
        }
        else
        {
            _initialRotation = Transform.Rotation;
            _initialPos = Transform.LocalPosition;
            _initialScale = Transform.LocalScale;
        }
        if (_spriteRendererGroup is { spriteRenderers.Length: > 0 } g)
        {
            _prevSortingLayer = g.SortingLayer;
            g.SetSortingLayer(SortingLayers.Selection);
        }
        _posDelta = Transform.Position - FingerWorld(e.ScreenPosition);
        onPointerDownEvent.Invoke();
        if (isHover && _hoverAction != null) _hoverAction.OnPointerDown(this);
        if (shouldRotate) Transform.DoRotate(rotationAngle, rotationDuration).SetEase(rotationEase);
        if (shouldScale) Transform.DoScale(new Vector3(draggingScale, draggingScale, 1), scalingDuration).SetEase(scalingEase);
    }

    public virtual void OnPointerMove(PointerEventData e)
    {
        if (!isDraggable || !_isPointerDown) return;
        onDragEvent.Invoke();
        var p = ClampedFinger(e.ScreenPosition);
        Follow(p + _posDelta);
        if (!isHover) return;
        var hits = new List<Collider2D>();
        if (_interactionCollider2D != null) World.Physics.OverlapCollider(_interactionCollider2D, ContactFilter2D, hits);
        foreach (var hit in hits)
        {
            var container = hit.SceneObject.Parent?.GetComponent<Container>();
            if (container == null || !container.OnHandlingHoverObject(this)) continue;
            _hoverAction?.OnDrag(this, container);
            onHoverEvent.Invoke();
            break;
        }
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (!isDraggable || !_isPointerDown) return;
        _isPointerDown = false;
        World.Tweens.Kill(Transform);
        var p = ClampedFinger(e.ScreenPosition);
        Transform.DoMove(p + _posDelta, dragDelay * 0.5f).SetEase(Ease.Linear);

        Container? taker = null;
        var hits = new List<Collider2D>();
        if (_interactionCollider2D != null) World.Physics.OverlapCollider(_interactionCollider2D, ContactFilter2D, hits);
        foreach (var hit in hits)
        {
            var container = hit.SceneObject.Parent?.GetComponent<Container>();
            if (container != null && container.OnHandlingObject(this)) { taker = container; break; }
        }

        onPointerUpEvent.Invoke();
        if (taker != null) onCorrectHandledEvent.Invoke();
        else onIncorrectHandledEvent.Invoke();
        if (isHover && _hoverAction != null) _hoverAction.OnPointerUp(this, taker);
    }

    /// <summary>One move tween follows the finger and heads for each new point; a new one only after it ended or was killed.</summary>
    void Follow(Vector3 to)
    {
        if (_follower == null || !_follower.ChangeEndValue(to))
            _follower = Transform.DoMove(to, dragDelay * 0.5f).SetEase(Ease.OutBack);
    }

    public void ResetPosition(float duration) => ResetPosition(onIncorrectHandle, duration);

    public void ResetPosition(ObjectResetType resetType, float duration)
    {
        isDraggable = false;
        switch (resetType)
        {
            case ObjectResetType.ShakeAndResetPosition:
                _returning = true;
                World.Tweens.Kill(Transform);
                Transform.DoPunchRotation(30, 0.5f, 10, 5).SetEase(Ease.InOutSine).OnComplete(() => HandleMovementAndScale(duration));
                break;
            case ObjectResetType.ResetPosition:
                _returning = true;
                World.Tweens.Kill(Transform);
                HandleMovementAndScale(duration);
                break;
            default:
                RestoreLayer();
                Later(shouldScale ? scalingDuration : 0, () => isDraggable = true);
                if (shouldScale) Transform.DoScale(_initialScale, scalingDuration).SetEase(scalingEase);
                if (shouldRotate) Transform.DoRotate(_initialRotation, rotationDuration).SetEase(rotationEase);
                break;
        }
    }

    /// <summary>Glides home; draggable again, back on its old layer, when the longer of the move and the shrink ends.</summary>
    public void HandleMovementAndScale(float moveDuration)
    {
        bool scaleDecides = shouldScale && moveDuration <= scalingDuration;
        Transform.DoLocalMove(_initialPos, moveDuration).SetEase(Ease.InOutSine).OnComplete(() =>
        {
            if (!scaleDecides) Settle();
        });
        if (shouldRotate) Transform.DoRotate(_initialRotation, rotationDuration).SetEase(rotationEase);
        if (shouldScale)
            Transform.DoScale(_initialScale, scalingDuration).SetEase(scalingEase).OnComplete(() =>
            {
                if (scaleDecides) Settle();
            });
    }

    void Settle()
    {
        _returning = false;
        RestoreLayer();
        isDraggable = true;
    }

    void RestoreLayer()
    {
        if (_spriteRendererGroup is { spriteRenderers.Length: > 0 } g) g.SetSortingLayer(_prevSortingLayer);
    }

    /// <summary>A delayed call on this object: never in the same frame, lost if the object goes first.</summary>
    void Later(float delay, Action action)
    {
        if (!IsActiveAndEnabled) return;
        StartRoutine(LaterRoutine(delay, action));
    }

    static IEnumerator LaterRoutine(float delay, Action action)
    {
        yield return new WaitSeconds(delay);
        action();
    }

    /// <summary>Back to the defaults; the new events drop every listener, the automatic reset included.</summary>
    public void ResetComponent()
    {
        dragDelay = 0.6f;
        isDraggable = true;
        onIncorrectHandle = ObjectResetType.ShakeAndResetPosition;
        resetDuration = 0.5f;
        isHover = false;
        onPointerDownEvent = new();
        onDragEvent = new();
        onCorrectHandledEvent = new();
        onIncorrectHandledEvent = new();
        onPointerUpEvent = new();
        onHoverEvent = new();
        correctFeedbackClip = null;
        incorrectFeedbackClip = null;
        boundingBox = null;
        playCorrectFeedbackSound = false;
        playIncorrectFeedbackSound = false;
        playPickUpSound = false;
        pickUpClip = null;
        shouldScale = false;
        scalingEase = Ease.InOutCubic;
        shouldRotate = false;
        draggingScale = 1;
        scalingDuration = 0.5f;
        rotationAngle = 1;
        rotationDuration = 0.5f;
        rotationEase = Ease.InOutCubic;
    }
}
