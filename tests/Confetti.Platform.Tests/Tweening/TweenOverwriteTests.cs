/*
 * Pins down which running tweens a SetOverwrite tween stops, and what ChangeEndValue does to a
 * tween that is waiting, running, finished or nested. A conflict needs the same target and an
 * overlapping property, and it is settled when the overwriting tween starts, so the tests step the
 * host before they read IsActive. Make turns the names in the theory's table into tweens.
 */
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;
using Confetti.Platform.Tweening;

namespace Confetti.Platform.Tests.Tweening;

public class TweenOverwriteTests
{
    const float Dt = 0.1f;

    /// <summary>
    /// The names must match those in the InlineData rows; an unknown one throws, so a typo fails
    /// the test. The tweens last 1 s, far longer than the 0.3 s the theory plays, so an inactive
    /// one was stopped and did not just finish.
    /// </summary>
    static Tween Make(string kind, Transform t, SpriteRenderer r) => kind switch
    {
        "move" => t.DoMove(new Vector3(5, 5, 0), 1f),
        "local move" => t.DoLocalMove(new Vector3(-5, 0, 0), 1f),
        "move x" => t.DoMoveX(4, 1f),
        "move y" => t.DoMoveY(4, 1f),
        "jump" => t.DoJump(new Vector3(1, 0, 0), 1, 1, 1f),
        "rotate" => t.DoRotate(90, 1f),
        "punch rotation" => t.DoPunchRotation(20, 1f),
        "scale" => t.DoScale(2, 1f),
        "fade" => r.DoFade(0, 1f),
        "colour" => r.DoColor(Color.Red, 1f),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// World and local moves, single axes and jumps all meet on position, but x and y alone do not
    /// overlap. Fade and colour clash in both orders because a colour includes alpha.
    /// </summary>
    [Theory]
    [InlineData("move", "local move", true)]
    [InlineData("move", "move x", true)]
    [InlineData("move x", "move", true)]
    [InlineData("move", "jump", true)]
    [InlineData("move x", "move y", false)]
    [InlineData("rotate", "punch rotation", true)]
    [InlineData("move", "rotate", false)]
    [InlineData("scale", "move", false)]
    [InlineData("fade", "colour", true)]
    [InlineData("colour", "fade", true)]
    public void An_overwriting_tween_stops_the_ones_that_share_a_property(string running, string newer, bool stops)
    {
        var host = new HeadlessHost();
        var o = host.World.CreateObject("o");
        var r = o.AddComponent<SpriteRenderer>();
        var old = Make(running, o.Transform, r);
        host.StepFrames(2, Dt);
        var overwriting = Make(newer, o.Transform, r).SetOverwrite();
        // The newer tween starts in this step, and only then is the older one stopped.
        host.Step(Dt);
        Assert.Equal(!stops, old.IsActive);
        Assert.True(overwriting.IsActive);
    }

    [Fact]
    public void Without_overwrite_or_on_another_target_both_keep_running_and_a_delayed_one_waits_for_its_start()
    {
        var host = new HeadlessHost();
        var a = host.World.CreateObject("a").Transform;
        var b = host.World.CreateObject("b").Transform;
        var first = a.DoMove(Vector3.One, 1f);
        // Has the same target and property as the first but no SetOverwrite, so the two run side
        // by side.
        var second = a.DoMove(Vector3.Zero, 1f);
        var onB = b.DoMove(Vector3.One, 1f).SetOverwrite();
        var sequence = Sequence.Create(host.World).Append(a.DoMoveX(3, 1f));
        host.Step(Dt);
        Assert.True(first.IsActive && second.IsActive && onB.IsActive);

        // Made at 0.1 s, so after two frames it is still waiting and stops nothing; after four its
        // 0.3 s delay is over. The first two tweens have then played 0.5 of their 1 s, so only the
        // overwrite can have ended them.
        var delayed = a.DoMoveY(2, 1f).SetDelay(0.3f).SetOverwrite();
        host.StepFrames(2, Dt);
        Assert.True(first.IsActive);
        host.StepFrames(2, Dt);
        Assert.False(first.IsActive || second.IsActive);
        Assert.True(delayed.IsActive && onB.IsActive);
        Assert.True(sequence.IsActive);               // sequences are left alone
    }

    [Fact]
    public void Overwrite_needs_a_target_and_a_property()
    {
        var host = new HeadlessHost();
        float v = 0;
        var bare = Tween.To(host.World, () => v, x => v = x, 1, 1f);
        Assert.Throws<InvalidOperationException>(() => bare.SetOverwrite());
        var o = host.World.CreateObject("o");
        // A target alone is not enough: without a property there is nothing to compare with other
        // tweens.
        Assert.Throws<InvalidOperationException>(() => bare.SetTarget(o).SetOverwrite());
        bare.SetTarget(o, TweenProperty.Alpha).SetOverwrite();
        var second = Tween.To(host.World, () => v, x => v = x, 0, 1f).SetTarget(o, TweenProperty.Alpha).SetOverwrite();
        // Both tweens overwrite and both start in this step; the one made later survives.
        host.Step(Dt);
        Assert.False(bare.IsActive);
        Assert.True(second.IsActive);
    }

    [Fact]
    public void A_new_end_starts_over_from_the_value_now_over_a_whole_duration()
    {
        var host = new HeadlessHost();
        var t = host.World.CreateObject("o").Transform;
        int completes = 0;
        var move = t.DoMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completes++);
        host.StepFrames(5, Dt);
        Assert.Equal(5, t.Position.X, 3);

        // Restarts from x = 5 with a full new second. Five frames later the move is therefore
        // halfway, at y = 5, and not already at its end.
        Assert.True(move.ChangeEndValue(new Vector3(5, 10, 0)));
        host.StepFrames(5, Dt);
        Assert.Equal(new Vector3(5, 5, 0), t.Position);
        host.StepFrames(5, Dt);
        Assert.Equal(new Vector3(5, 10, 0), t.Position);
        Assert.Equal(1, completes);
        Assert.False(move.ChangeEndValue(Vector3.Zero));   // completed and killed: make a new one

        // Changing the end during the delay keeps the delay: 1 s of waiting and 1 s of play fit in
        // the 2.5 s stepped below.
        var waiting = t.DoMove(Vector3.Zero, 1f).SetDelay(1f);
        Assert.True(waiting.ChangeEndValue(new Vector3(1, 1, 0)));
        host.StepFrames(25, Dt);
        Assert.Equal(new Vector3(1, 1, 0), t.Position);

        // The new end must have the type the tween animates, here Vector3 and not float. A punch
        // returns to its start and has no end to change.
        Assert.Throws<NotSupportedException>(() => t.DoMove(Vector3.One, 1f).ChangeEndValue(2f));
        Assert.Throws<NotSupportedException>(() => t.DoPunchScale(Vector3.One, 1f).ChangeEndValue(Vector3.One));
        var nested = t.DoMoveX(1, 1f);
        Sequence.Create(host.World).Append(nested);
        // Refused once nested, as with the other settings that would disturb a laid-out timeline.
        Assert.Throws<InvalidOperationException>(() => nested.ChangeEndValue(2f));
    }
}
