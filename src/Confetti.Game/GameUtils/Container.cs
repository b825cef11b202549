/*
 * Receives draggables dropped or carried over it, and is driven from two sides. Draggable calls
 * OnHandlingHoverObject while it moves and OnHandlingObject on release, and reads the returned
 * bool to learn whether to stop searching. OnFrame then watches a running hover by itself, because
 * nothing reports that a draggable has left. The two paths share _hoverCollider, while a take goes
 * on through Place, whose tweens finish later and call back into ApplySortingLayer and
 * CompleteTween.
 */
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using Confetti.Platform.Physics2D;
using Confetti.Platform.Tweening;

namespace Confetti.Game.GameUtils;

/// <summary>
/// A drop target. It takes a draggable exactly when <see cref="acceptObjects"/> is on and the two matching keys are
/// equal (ordinal), re-parents it under <see cref="storageParent"/>, places it (at once, in a straight tween or with a
/// jump) and raises <see cref="onHandleInteraction"/>. While one hovering draggable overlaps it, it raises the hover
/// enter, stay and exit events.
/// </summary>
public class Container : Entity
{
    public enum AnimationType { Linear = 0, Jump = 1 }

    public bool acceptObjects = true;
    public bool setSortingLayer;
    public string sortingLayer = "";
    public Transform? storageParent;
    public GameEvent<Transform> onHandleInteraction = new();
    public GameEvent onHandleTweenCompletion = new();
    public GameEvent OnHoverEnterEvent = new();
    public GameEvent OnHoverStayEvent = new();
    public GameEvent OnHoverExitEvent = new();
    public GameEvent OnHoverInteractionEvent = new();
    public bool setPositionOnHandle = true;
    public bool useFixedPositions;
    public Vector3[] fixedPositions = [];
    public Vector3 minStoragePosition;
    public Vector3 maxStoragePosition;
    public bool animate;
    public AnimationType animationType = AnimationType.Linear;
    public float animDuration = 0.5f;
    public float jumpHeight = 1;
    public bool setScaleOnHandle;
    /// <summary>
    /// Used for all three axes, so with setScaleOnHandle on, the default 0 shrinks the taken object
    /// to nothing.
    /// </summary>
    public float childLocalScale;
    public float scalingDuration = 0.5f;
    public bool setRotationOnHandle;
    /// <summary>
    /// Only Z is read, as the angle of the local rotation.
    /// </summary>
    public Vector3 childLocalRotation;
    public float rotationDuration = 0.5f;
    int _positionIndex;
    Collider2D? _hoverCollider;
    Collider2D? _selfCollider;

    public bool SetAcceptObjects { set => acceptObjects = value; }
    /// <summary>How many takes were positioned so far (selects the next fixed place).</summary>
    public int PositionIndex => _positionIndex;
    /// <summary>
    /// The container's own collider stands for "no hover", not null; a null _hoverCollider beside a
    /// real own collider still counts as hovered until OnFrame ends it.
    /// </summary>
    public bool IsHovered => _hoverCollider != _selfCollider;

    protected override void OnCreated()
    {
        base.OnCreated();
        // Needs the base call first, which finds or creates the interaction collider. Equal fields
        // mean the container starts unhovered.
        _selfCollider = _hoverCollider = _interactionCollider2D;
    }

    bool Accepts(Draggable draggable) => acceptObjects && string.Equals(draggable.tagToCompare, tagToCompare, StringComparison.Ordinal);

    public bool OnHandlingHoverObject(Draggable draggable)
    {
        if (!Accepts(draggable)) return false;
        // Later moves of the same drag land here, so enter is raised once per hover. A second
        // matching draggable also gets true but does not replace the recorded collider.
        if (IsHovered) return true;
        _hoverCollider = draggable.GetInteractionCollider();
        DevLog.Write(this, "Hover Enter");
        OnHoverEnterEvent.Invoke();
        return true;
    }

    protected override void OnFrame()
    {
        if (!IsHovered) return;
        // Compares world bounds as boxes, touching edges included. Acceptance is not checked
        // again, so switching acceptObjects off does not end a running hover.
        if (_hoverCollider != null && _selfCollider != null && !_hoverCollider.IsDestroyed && _hoverCollider.IsOverlapping(_selfCollider))
        {
            OnHoverStayEvent.Invoke();
            return;
        }
        EndHover();
    }

    void EndHover()
    {
        DevLog.Write(this, "Hover Exit");
        OnHoverExitEvent.Invoke();
        // Cleared after the event, so exit listeners still see IsHovered as true.
        _hoverCollider = _selfCollider;
    }

    /// <summary>
    /// A refusal returns before anything changes, which lets the draggable offer itself to the next
    /// container under it.
    /// </summary>
    public virtual bool OnHandlingObject(Draggable draggable)
    {
        if (!Accepts(draggable)) return false;
        // Exit is raised before the placement and onHandleInteraction, and the next frame has no
        // hover left to end.
        if (IsHovered) EndHover();
        DevLog.Write(this, "Entity " + draggable.Name + " interacted with " + Name);
        var t = draggable.Transform;
        if (storageParent != null)
        {
            // Keeping the world position leaves the object where it was dropped, so an animated
            // placement starts from there. Without a storageParent nothing is placed, yet scale,
            // rotation and the event below still apply.
            t.SetParent(storageParent, worldPositionStays: true);
            if (setPositionOnHandle) Place(draggable, t);
        }
        // Must come after Place, whose Kill(t) would stop a scale or rotation tween already
        // started on this transform.
        if (setScaleOnHandle) t.DoScale(new Vector3(childLocalScale), scalingDuration);
        if (setRotationOnHandle) t.DoLocalRotate(childLocalRotation.Z, rotationDuration);
        if (setSortingLayer && !animate) ApplySortingLayer(draggable);
        DevLog.Write(this, "Handle Interaction");
        // Raised at once, even while an animated placement is still moving;
        // onHandleTweenCompletion marks the end of that move.
        onHandleInteraction.Invoke(t);
        return true;
    }

    void Place(Draggable draggable, Transform t)
    {
        // Ends the release glide the draggable has just started.
        World.Tweens.Kill(t);
        Vector3 target;
        // Places repeat in order: with 3 of them, the fourth take has index 3, and 3 % 3 = 0 picks
        // the first again.
        if (useFixedPositions && fixedPositions is { Length: > 0 }) target = fixedPositions[_positionIndex % fixedPositions.Length];
        else
        {
            var r = World.Random;
            // Each axis is drawn separately, in the local space of storageParent.
            target = new Vector3(
                r.Range(minStoragePosition.X, maxStoragePosition.X),
                r.Range(minStoragePosition.Y, maxStoragePosition.Y),
                r.Range(minStoragePosition.Z, maxStoragePosition.Z));
        }
        // Random placements count too, so switching to fixed places later continues from the
        // total.
        _positionIndex++;
        // An immediate placement does not raise onHandleTweenCompletion.
        if (!animate) { t.LocalPosition = target; return; }
        switch (animationType)
        {
            case AnimationType.Linear:
            {
                var s = Sequence.Create(World);
                s.Append(t.DoLocalMove(target, animDuration));
                s.AppendCallback(() => { ApplySortingLayer(draggable); CompleteTween(); });
                break;
            }
            case AnimationType.Jump:
            {
                var s = Sequence.Create(World);
                // Half the duration is the top of the arc, so the layer changes at 0.25 s of a 0.5
                // s jump.
                s.InsertCallback(animDuration * 0.5f, () => ApplySortingLayer(draggable));
                s.Insert(0, LocalJump(t, target, jumpHeight, animDuration));
                s.Insert(animDuration, t.DoLocalMove(target, 0));
                s.AppendCallback(CompleteTween);
                break;
            }
        }
    }

    /// <summary>One arc in the parent's space: straight from where it is to the target, lifted by a parabola.</summary>
    static Tween LocalJump(Transform t, Vector3 target, float height, float duration)
    {
        var start = t.LocalPosition;
        float progress = 0;
        // SetTarget ties this custom tween to the transform, so that World.Tweens.Kill(t) can find
        // it.
        return Tween.To(t.SceneObject.World, () => progress, v =>
        {
            progress = v;
            var p = Vector3.Lerp(start, target, v);
            // The lift is 0 at both ends and peaks at height: for height 1, v = 0.25 adds 0.75 and
            // v = 0.5 adds 1.
            p.Y += height * 4 * v * (1 - v);
            t.LocalPosition = p;
        }, 1f, duration).SetEase(Ease.Linear).SetTarget(t);
    }

    void CompleteTween()
    {
        DevLog.Write(this, "Handle Tween Completion");
        onHandleTweenCompletion.Invoke();
    }

    void ApplySortingLayer(Draggable draggable)
    {
        // Checked here because the tween callbacks call without asking; the setting at that moment
        // decides.
        if (!setSortingLayer) return;
        // Draggable fills its group in OnStart, so the lookup covers a take before that.
        var group = draggable.SpriteRendererGroup ?? draggable.GetComponent<SpriteRendererGroup>();
        group?.SetSortingLayer(sortingLayer);
    }

    /// <summary>Back to a plain container; keys, the position count and the hover state stay.</summary>
    public void ResetComponent()
    {
        acceptObjects = true;
        setSortingLayer = false;
        sortingLayer = "";
        storageParent = null;
        // New event objects drop every listener; a sequence still running raises the new
        // onHandleTweenCompletion, since the field is read when it ends.
        onHandleInteraction = new();
        onHandleTweenCompletion = new();
        OnHoverEnterEvent = new();
        OnHoverStayEvent = new();
        OnHoverExitEvent = new();
        OnHoverInteractionEvent = new();
        setPositionOnHandle = true;
        useFixedPositions = false;
        fixedPositions = [];
        minStoragePosition = Vector3.Zero;
        maxStoragePosition = Vector3.Zero;
        animDuration = 0.5f;
        jumpHeight = 1;
        animate = false;
        animationType = AnimationType.Linear;
        setScaleOnHandle = false;
        childLocalScale = 0;
        scalingDuration = 0.5f;
        setRotationOnHandle = false;
        childLocalRotation = Vector3.Zero;
        rotationDuration = 0.5f;
    }
}

/// <summary>Diagnostic lines for development builds only; the shipped game writes nothing.</summary>
internal static class DevLog
{
    /// <summary>
    /// Without DEBUG the compiler drops the calls together with their arguments, so an argument
    /// must not do work the game needs.
    /// </summary>
    [System.Diagnostics.Conditional("DEBUG")]
    public static void Write(Component c, string message) => c.World.Log.Info(message);
}
