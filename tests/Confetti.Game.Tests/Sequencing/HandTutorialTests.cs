/*
 * Checks the pointing hand that shows a child what to do, both as a looping drag between two
 * places and as a tap added while the game runs. Make builds the hand and its two target
 * transforms for either tutorial type. The tests fill handAnimations, call PlayNextTutorial and
 * step the host, then read the hand's visibility and position.
 */
using System.Numerics;
using Confetti.Game.Sequencing;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.Sequencing;

public class HandTutorialTests
{
    /// <summary>
    /// The hand is built before the tutorial component is added, so the component finds its parts
    /// already there. The targets are 4 units apart in X, enough to tell start from end.
    /// </summary>
    static T Make<T>(HeadlessHost host, out Transform from, out Transform to) where T : HandTutorialBase, new()
    {
        from = host.World.CreateObject("from").Transform;
        from.Position = new Vector3(-2, 0, 0);
        to = host.World.CreateObject("to").Transform;
        to.Position = new Vector3(2, 1, 0);
        var o = host.World.Instantiate(new Template("Hand Tutorial", r =>
        {
            HandTutorialBase.BuildHand(r, new Sprite("hand", 256, 256));
            r.AddComponent<T>();
        }));
        return o.GetComponent<T>()!;
    }

    [Fact]
    public void A_drag_demonstration_loops_every_three_point_three_seconds_until_hidden()
    {
        var host = new HeadlessHost();
        var tutorial = Make<HandTutorialHandler>(host, out var from, out var to);
        tutorial.handAnimations = [new HandAnimation { handTutorialType = HandTutorialType.Drag, fromPositionTransform = from, toPositionTransform = to }];
        Assert.False(tutorial.IsHandVisible);
        host.Step();
        tutorial.PlayNextTutorial();
        Assert.True(tutorial.IsHandVisible);
        Assert.Equal(from.Position, tutorial.Transform.Position);
        // The move ends at 1.3 s, so 1.35 s is just past it. The rest lasts until 3.3 s, and at
        // 3.35 s the next loop is still in its press, with the hand at the start.
        host.StepSeconds(1.35f);                 // 0.3 s press, 1 s move
        Assert.Equal(to.Position.X, tutorial.Transform.Position.X, 2);
        host.StepSeconds(1.9f);                  // 3.25 s: still resting at the target
        Assert.Equal(to.Position.X, tutorial.Transform.Position.X, 2);
        host.StepSeconds(0.1f);                  // 3.35 s: back at the start
        Assert.Equal(from.Position.X, tutorial.Transform.Position.X, 2);
        // Whole loops more, as a hesitating child sees them.
        Assert.Equal(0, HeadlessHost.LeastAllocated(() => host.StepSeconds(3.3f)));

        tutorial.HideTutorial();
        Assert.False(tutorial.IsHandVisible);
        float atHide = tutorial.Transform.Position.X;
        // These 4 s are one loop and 0.7 s more, so a loop that was still running would have moved
        // the hand away from the place noted at hiding.
        host.StepSeconds(4);
        Assert.Equal(atHide, tutorial.Transform.Position.X, 2);
        tutorial.PlayNextTutorial();             // the list is used up: stays hidden
        Assert.False(tutorial.IsHandVisible);
    }

    [Fact]
    public void A_birthday_tutorial_plays_what_was_appended_at_run_time()
    {
        var host = new HeadlessHost();
        var tutorial = Make<BirthdayHandTutorial>(host, out var from, out _);
        host.Step();
        tutorial.PlayNextTutorial();
        Assert.False(tutorial.IsHandVisible);
        tutorial.handAnimations.Add(new HandAnimation { handTutorialType = HandTutorialType.Tap, fromPositionTransform = from });
        // The counter selects the next entry and is set back to 0 so that the appended one, at
        // index 0, is played. The earlier call found an empty list and left the hand hidden.
        tutorial.counter = 0;
        tutorial.PlayNextTutorial();
        Assert.True(tutorial.IsHandVisible);
        Assert.Equal(from.Position, tutorial.Transform.Position);
        host.Step();
        Assert.Equal("Tap", tutorial.handAnimator!.CurrentStateName);
    }
}
