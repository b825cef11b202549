using System.Collections;
using Confetti.Game.Sequencing;
using Confetti.Platform.Assets;
using Confetti.Platform.Core;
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
