using System.Collections;
using System.Numerics;
using Confetti.Game.Sequencing;
using Confetti.Platform.Assets;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.UI;
using Confetti.Platform.Routines;

namespace Confetti.Game.Content;

/// <summary>
/// The drawn pointing hand of an activity: it shows its steps in turn, over and over (a tap is repeated, a drag is
/// played once through), until the child touches the board. Its loop is stepped by frame time, so it allocates nothing.
/// </summary>
public sealed class HandHint : Behaviour
{
    public const float TapPeriod = 1.6f;

    public BirthdayHandTutorial tutorial = null!;
    /// <summary>When set, picks the spot of a tap step anew each time it comes round (a moving target).</summary>
    public Func<Transform?>? tapTarget;

    HandAnimation[] _steps = [];
    Transform? _spot;
    Routine? _loop;

    public HandAnimation? Current { get; private set; }
    public bool IsVisible => tutorial.IsHandVisible;

    /// <summary>Builds the hand under <paramref name="root"/>, hidden until it is told what to show.</summary>
    public static HandHint Build(SceneObject root)
    {
        var w = root.World;
        var o = w.CreateObject("Hand Tutorial", root);
        HandTutorialBase.BuildHand(o, SpriteLibrary.Of(w).LoadSprite("Sprites/UI/hand_pointer.svg"));
        var tutorial = o.AddComponent<BirthdayHandTutorial>();
        return o.AddComponent<HandHint>(h => h.tutorial = tutorial);
    }

    public static HandAnimation Tap(Transform at) => new() { handTutorialType = HandTutorialType.Tap, fromPositionTransform = at };

    public static HandAnimation Drag(Transform from, Transform to, float duration = 1.2f) =>
        new() { handTutorialType = HandTutorialType.Drag, fromPositionTransform = from, toPositionTransform = to, duration = duration };

    /// <summary>
    /// A world spot laid over a button of a screen canvas, for the hand to tap: placed where the button is now
    /// (one spot per hand, so one canvas step per demonstration).
    /// </summary>
    public Transform? Over(SceneObject ui)
    {
        if (Camera.Main == null || ui.GetComponent<RectTransform>() is not { } rect) return null;
        _spot ??= World.CreateObject("Hint spot", SceneObject.Parent).Transform;
        var r = rect.ScreenRect;
        _spot.Position = new Vector3(Camera.Main.ScreenToWorld(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2)), 0);
        return _spot;
    }

    /// <summary>Shows these steps from the first, in place of whatever the hand was showing.</summary>
    public void Show(params HandAnimation[] steps)
    {
        Hide();
        if (steps.Length == 0 || !IsActiveAndEnabled) return;
        _steps = steps;
        tutorial.handAnimations.Clear();
        tutorial.handAnimations.AddRange(steps);
        _loop = StartRoutine(Loop());
    }

    public void Hide()
    {
        StopRoutine(_loop);
        _loop = null;
        Current = null;
        tutorial.HideTutorial();
    }

    IEnumerator Loop()
    {
        while (true)
        {
            for (int i = 0; i < _steps.Length; i++)
            {
                var step = _steps[i];
                if (step.handTutorialType == HandTutorialType.Tap && tapTarget?.Invoke() is { } spot) step.fromPositionTransform = spot;
                Current = step;
                tutorial.counter = i;
                tutorial.PlayNextTutorial();
                float period = step.handTutorialType == HandTutorialType.Tap ? TapPeriod : 0.3f + 2 * step.duration + 1f;
                for (float t = 0; t < period; t += World.Clock.DeltaTime) yield return null;
            }
        }
    }
}
