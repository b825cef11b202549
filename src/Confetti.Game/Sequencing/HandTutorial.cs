using System.Collections;
using System.Numerics;
using Confetti.Platform.Animation;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Routines;
using Confetti.Platform.Tweening;

namespace Confetti.Game.Sequencing;

public enum HandTutorialType
{
    Tap = 0,
    Drag = 1,
}

/// <summary>One demonstration: a tap on a spot, or a press on one spot dragged to another.</summary>
public sealed class HandAnimation
{
    public HandTutorialType handTutorialType;
    public Transform? fromPositionTransform;
    public Transform? toPositionTransform;
    public float duration = 1;
}

/// <summary>
/// Shows a small child what to do with an animated hand: it taps a spot, or presses and drags from one spot to
/// another, over and over (every 0.3 + 2 × duration + 1 seconds) until the next demonstration or HideTutorial.
/// The component's own transform is the hand's position; the picture with the animator ("TAP", "DOWN") is the first
/// child of its first child.
/// </summary>
public abstract class HandTutorialBase : Behaviour
{
    public const string TapTrigger = "TAP";
    public const string DownTrigger = "DOWN";

    public Transform handTransform = null!;
    public Animator? handAnimator;
    public int counter;
    public SceneObject? touchPanel;
    public Routine? coroutine;

    protected abstract IReadOnlyList<HandAnimation> Demonstrations { get; }
    /// <summary>Whether running out of demonstrations also stops the looping drag.</summary>
    protected abstract bool StopDragWhenDone { get; }

    /// <summary>Whether the hand picture is showing.</summary>
    public bool IsHandVisible => handAnimator != null && handAnimator.SceneObject.ActiveInHierarchy;

    protected override void OnCreated()
    {
        handTransform = Transform;
        var picture = SceneObject.Children.Count > 0 && SceneObject.Children[0].Children.Count > 0 ? SceneObject.Children[0].Children[0] : null;
        handAnimator = picture?.GetComponent<Animator>();
        counter = 0;
        ShowHand(false);
    }

    void ShowHand(bool show)
    {
        handAnimator?.SceneObject.SetActive(show);
        touchPanel?.SetActive(show);
    }

    void StopDrag()
    {
        StopRoutine(coroutine);
        coroutine = null;
    }

    public void HideTutorial()
    {
        StopDrag();
        World.Tweens.Kill(handTransform);
        ShowHand(false);
    }

    public void PlayNextTutorial()
    {
        World.Tweens.Kill(handTransform);
        var list = Demonstrations;
        if (counter >= list.Count)
        {
            if (StopDragWhenDone) StopDrag();
            ShowHand(false);
            return;
        }
        PlayTutorial(list[counter]);
        counter += 1;
    }

    public void PlayTutorial(HandAnimation handAnimation)
    {
        ShowHand(true);
        StopDrag();
        var from = handAnimation.fromPositionTransform?.Position ?? handTransform.Position;
        if (handAnimation.handTutorialType == HandTutorialType.Tap) { TapAt(from); return; }
        var to = handAnimation.toPositionTransform?.Position ?? from;
        if (IsActiveAndEnabled) coroutine = StartRoutine(Drag(from, to, handAnimation.duration));
    }

    public void TapAt(Vector3 position)
    {
        handTransform.Position = position;
        handAnimator?.SetTrigger(TapTrigger);
    }

    public IEnumerator Drag(Vector3 fromPosition, Vector3 toPosition, float duration)
    {
        // The hint loops for as long as a child hesitates: its waits are made once and the glide is stepped here,
        // so a loop allocates nothing.
        var press = new WaitSeconds(0.3f);
        var rest = new WaitSeconds(duration + 1f);
        while (true)
        {
            handTransform.Position = fromPosition;
            handAnimator?.SetTrigger(DownTrigger);
            yield return press;
            for (float t = 0; t < duration; )
            {
                t += World.Clock.DeltaTime;
                float k = EaseFunctions.Evaluate(Ease.InOutQuad, Math.Min(1f, t / duration));
                handTransform.Position = Vector3.Lerp(fromPosition, toPosition, k);
                yield return null;
            }
            handTransform.Position = toPosition;
            // The hand rests on the target as long as the glide took, and a second more, before it lifts.
            yield return rest;
        }
    }

    /// <summary>
    /// Builds the drawn hand under <paramref name="root"/>: root → "Hand" → "Hand Picture" with the pointer sprite
    /// and an animator whose "TAP" trigger taps (a quick press and lift) and whose "DOWN" trigger presses and holds.
    /// The fingertip sits on the root's position.
    /// </summary>
    public static SceneObject BuildHand(SceneObject root, Sprite? handSprite)
    {
        var hand = root.World.CreateObject("Hand", root);
        var picture = root.World.CreateObject("Hand Picture", hand);
        var r = picture.AddComponent<SpriteRenderer>();
        r.Sprite = handSprite;
        r.SortingLayerName = "Overlay";
        r.SortingOrder = 50;
        if (handSprite != null)
        {
            // The fingertip is near the top of the picture, a little left of centre.
            handSprite.Pivot = new Vector2(0.38f, 0.92f);
        }
        var idle = new AnimationClip("HandIdle", 1f, loop: true)
            .Scale("", (0f, new Vector2(1f, 1f)), (1f, new Vector2(1f, 1f)));
        var tap = new AnimationClip("HandTap", 0.6f)
            .Scale("", (0f, new Vector2(1f, 1f)), (0.15f, new Vector2(0.82f, 0.82f)), (0.3f, new Vector2(1f, 1f)), (0.6f, new Vector2(1f, 1f)))
            .Rotation("", (0f, 0f), (0.15f, -8f), (0.3f, 0f));
        var down = new AnimationClip("HandDown", 0.2f)
            .Scale("", (0f, new Vector2(1f, 1f)), (0.2f, new Vector2(0.85f, 0.85f)));
        var controller = new AnimatorController("Hand")
            .State("Idle", idle)
            .State("Tap", tap, next: "Idle")
            .State("Down", down)
            .AddAnyStateTransition(TapTrigger, "Tap")
            .AddAnyStateTransition(DownTrigger, "Down");
        picture.AddComponent<Animator>(a => a.Controller = controller);
        return hand;
    }
}

/// <summary>A hand tutorial whose demonstrations are fixed in content.</summary>
public class HandTutorialHandler : HandTutorialBase
{
    public HandAnimation[] handAnimations = [];
    protected override IReadOnlyList<HandAnimation> Demonstrations => handAnimations;
    protected override bool StopDragWhenDone => false;
}

/// <summary>A hand tutorial the birthday activities extend at run time with demonstrations built from the screen.</summary>
public class BirthdayHandTutorial : HandTutorialBase
{
    public List<HandAnimation> handAnimations = new();
    protected override IReadOnlyList<HandAnimation> Demonstrations => handAnimations;
    protected override bool StopDragWhenDone => true;
}
