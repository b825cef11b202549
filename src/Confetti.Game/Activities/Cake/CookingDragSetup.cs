/*
 * Takes one ingredient or tool from set-up through the drop to its animation. Initialize starts
 * two routines, one for the dragged object and one for its place, and each waits for its collider
 * before it arms its side. A correct drop leads to Settle, which glides the object to the
 * configured local pose, and then to PlayAnimation, which raises an event before and after the
 * animation. The Animator is shared along the way: it goes off when the object is picked up and
 * comes back on after a wrong drop or just before the step's animation.
 */
using System.Collections;
using System.Numerics;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Platform.Animation;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using Confetti.Platform.Physics2D;
using Confetti.Platform.Routines;
using Confetti.Platform.Tweening;

namespace Confetti.Game.Activities.Cake;

/// <summary>
/// One kitchen step: drag an ingredient or a tool to its place; it glides into position there and plays its
/// animation (pour, stir, bake). Idle until <see cref="Initialize"/>.
/// </summary>
public class CookingDragSetup : Behaviour
{
    /// <summary>How fast a dropped object settles, in units per second.</summary>
    public const float SettleSpeed = 10f, ResetSeconds = 0.5f, AnimatorBackDelay = 0.5f;
    /// <summary>How long a step waits for its animation state to start before it gives up on it.</summary>
    public const float StateTimeout = 1f;

    public Animator? Animator;
    /// <summary>
    /// Given to both the draggable and the container as the tag they compare.
    /// </summary>
    public string Tag = "";
    public Transform? DraggableTransform;
    /// <summary>
    /// The resting pose in the space of the dragged object's parent; only Z of the angles is used.
    /// </summary>
    public Vector3 LocalPosition, LocalEulerAngles, LocalScale = Vector3.One;
    public bool DisableDraggableOnComplete = true;
    public Transform? ContainerTransform;
    public bool DisableContainerOnComplete = true;
    public string AnimationStateName = "";
    public AudioClip? PointerDownClip, PointerUpClip, CorrectFeedbackClip, IncorrectFeedbackClip;
    /// <summary>
    /// AfterAnimationEvent marks the end of the step and is raised even when there is no animation
    /// to play or it never starts.
    /// </summary>
    public GameEvent PointerDownEvent = new(), PointerUpEvent = new(), CorrectDragEvent = new(), IncorrectDragEvent = new(),
        BeforeAnimationEvent = new(), AfterAnimationEvent = new(), HandleTweenCompleteEvent = new();

    /// <summary>Where a settled object draws. ("Default" would put it behind the kitchen's backdrop.)</summary>
    public string settledSortingLayer = SortingLayers.Foreground;

    public Draggable? Draggable { get; private set; }
    public Container? Container { get; private set; }
    /// <summary>The settle time of the last correct drop.</summary>
    public float SettleSeconds { get; private set; }

    public void Initialize()
    {
        StartRoutine(SetUpDraggable());
        StartRoutine(SetUpContainer());
    }

    /// <summary>Seconds to settle from <paramref name="from"/> to <paramref name="to"/>, both in the object's parent space.</summary>
    public static float SettleTime(Vector3 from, Vector3 to) => Vector2.Distance(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y)) / SettleSpeed;

    IEnumerator SetUpDraggable()
    {
        if (DraggableTransform == null) { World.Log.Warn($"{Name}: no object to drag"); yield break; }
        var o = DraggableTransform.SceneObject;
        if (o.GetComponent<Collider2D>() == null) o.AddComponent<BoxCollider2D>();
        var d = o.GetComponent<Draggable>() ?? o.AddComponent<Draggable>();
        // The component may have been on the object already, so it is reset before this step adds
        // its own listeners.
        d.ResetComponent();
        d.onIncorrectHandledEvent.AddListener(() => d.ResetPosition(ResetSeconds));
        Draggable = d;
        while (d.GetInteractionCollider() == null) yield return null;
        // Reached only once the interaction collider exists, which can take some frames; the
        // object is not made draggable before that.
        d.SetColliderActive(true);
        d.tagToCompare = Tag;
        d.isDraggable = true;
        d.onPointerDownEvent.AddListener(() =>
        {
            if (PointerDownClip != null) Shell.PlaySound(PointerDownClip);
            PointerDownEvent.Invoke();
            // The animation would fight the finger.
            if (Animator != null) Animator.Enabled = false;
        });
        d.onPointerUpEvent.AddListener(() =>
        {
            if (PointerUpClip != null) Shell.PlaySound(PointerUpClip);
            PointerUpEvent.Invoke();
        });
        d.onCorrectHandledEvent.AddListener(() =>
        {
            if (CorrectFeedbackClip != null) Shell.PlaySound(CorrectFeedbackClip);
            CorrectDragEvent.Invoke();
            // CorrectDragEvent has run by now, and Settle reads the position afterwards, so a
            // listener that moves the object also changes the settle time.
            if (DisableDraggableOnComplete) { d.isDraggable = false; d.SetColliderActive(false); }
            Settle();
        });
        d.onIncorrectHandledEvent.AddListener(() =>
        {
            if (IncorrectFeedbackClip != null) Shell.PlaySound(IncorrectFeedbackClip);
            IncorrectDragEvent.Invoke();
            // The delay equals ResetSeconds, so the animator takes over again about when the glide
            // back is done. It is checked again inside because it may be destroyed during the
            // wait.
            if (Animator != null) this.Invoke(() => { if (Animator != null && !Animator.IsDestroyed) Animator.Enabled = true; }, AnimatorBackDelay);
        });
    }

    IEnumerator SetUpContainer()
    {
        if (ContainerTransform == null) { World.Log.Warn($"{Name}: no place to drop on"); yield break; }
        var o = ContainerTransform.SceneObject;
        if (o.GetComponent<Collider2D>() == null) o.AddComponent<BoxCollider2D>();
        var c = o.GetComponent<Container>();
        if (c != null) c.ResetComponent(); else c = o.AddComponent<Container>();
        Container = c;
        while (c.GetInteractionCollider() == null) yield return null;
        c.SetColliderActive(true);
        c.tagToCompare = Tag;
        c.acceptObjects = true;
        c.onHandleInteraction.AddListener(_ =>
        {
            // Closes the place after its first handled object, so a second one is not accepted.
            if (DisableContainerOnComplete) { c.acceptObjects = false; c.SetColliderActive(false); }
        });
        c.onHandleTweenCompletion.AddListener(() => { if (DisableContainerOnComplete) HandleTweenCompleteEvent.Invoke(); });
    }

    void Settle()
    {
        var t = DraggableTransform!;
        // A tween still running on the object, such as a glide back, would pull against the new
        // move.
        World.Tweens.Kill(t);
        // Both ends in the space the move runs in.
        SettleSeconds = SettleTime(t.LocalPosition, LocalPosition);
        var s = Sequence.Create(World);
        // Joined, the move, turn and scaling run side by side for the same time and end together.
        s.Join(t.DoLocalMove(LocalPosition, SettleSeconds));
        s.Join(t.DoLocalRotate(LocalEulerAngles.Z, SettleSeconds));
        s.Join(t.DoScale(LocalScale, SettleSeconds));
        s.OnComplete(() =>
        {
            // The layer changes only after the glide.
            Draggable?.SpriteRendererGroup?.SetSortingLayer(settledSortingLayer);
            StartRoutine(PlayAnimation());
        });
    }

    IEnumerator PlayAnimation()
    {
        BeforeAnimationEvent.Invoke();
        if (Animator != null && AnimationStateName.Length > 0)
        {
            // Picking the object up switched the animator off, and it has to be on for the state
            // to start.
            Animator.Enabled = true;
            Animator.Play(AnimationStateName);
            float waited = 0;
            // The new state may not be current in the same frame, and its length can be read only
            // once it is. The wait adds up frame times and stops after StateTimeout, so a misspelt
            // state name costs about a second instead of blocking the step.
            while (Animator.CurrentStateName != AnimationStateName && waited < StateTimeout)
            {
                waited += World.Clock.DeltaTime;
                yield return null;
            }
            if (Animator.CurrentStateName == AnimationStateName) yield return new WaitSeconds(Animator.CurrentStateLength);
            else World.Log.Warn($"{Name}: the animation \"{AnimationStateName}\" never started; the step goes on without it");
        }
        AfterAnimationEvent.Invoke();
    }
}
