/*
 * Checks one drag step of a recipe, in which a jug is dropped on a bowl, glides into place and
 * plays its pour. Each test builds its own world through Kitchen, drags with the fixture's pointer
 * and then steps the host by hand, so elapsed time is exact. The step's six events write short
 * names into a shared log, and the tests read the order of play from it. The four cases cover a
 * right drop, a longer glide, a wrong drop and a state the animator does not have.
 */
using System.Numerics;
using Confetti.Game.Activities.Cake;
using Confetti.Game.Tests.GameUtils;
using Confetti.Platform.Animation;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Physics2D;

namespace Confetti.Game.Tests.Activities.Cake;

public class KitchenTests
{
    const string Pour = "Pour";

    /// <summary>A milk jug to drag onto a bowl 5 units to its right; the jug's pour lasts 0.8 s.</summary>
    static (DragFixture F, CookingDragSetup Step, Animator Jug, List<string> Log) Kitchen(string state = Pour)
    {
        // The jug and the step share one world: the jug starts at x = -3 and the bowl stands at x
        // = 2, which gives the 5 units every drag here is measured against.
        var f = new DragFixture();
        var log = new List<string>();
        var jugObject = f.World.CreateObject("Jug");
        jugObject.Transform.Position = new Vector3(-3, 0, 0);
        jugObject.AddComponent<SpriteRenderer>(r => r.Sprite = new Sprite("jug", 100, 100));
        jugObject.AddComponent<BoxCollider2D>(b => b.Size = Vector2.One);
        var jug = jugObject.AddComponent<Animator>(a => a.Controller = new AnimatorController("Jug")
            .State("Idle", new AnimationClip("Idle", 1f, loop: true))
            .State(Pour, new AnimationClip(Pour, 0.8f).Rotation("", (0, 0f), (0.8f, -60f))));
        var bowl = f.World.CreateObject("Bowl");
        bowl.Transform.Position = new Vector3(2, 0, 0);
        var step = f.World.CreateObject("Milk Step").AddComponent<CookingDragSetup>(s =>
        {
            s.Animator = jug;
            s.Tag = "Milk";
            s.DraggableTransform = jugObject.Transform;
            s.ContainerTransform = bowl.Transform;
            s.LocalPosition = new Vector3(2, 1, 0);
            s.LocalScale = new Vector3(0.8f, 0.8f, 1);
            s.AnimationStateName = state;
        });
        // Each pass of the loop has its own name variable, so each listener adds its own word. The
        // listeners go on before Initialize and before any drag, so the log starts empty and
        // misses nothing.
        foreach (var (e, name) in new[] { (step.PointerDownEvent, "down"), (step.PointerUpEvent, "up"), (step.CorrectDragEvent, "correct"), (step.IncorrectDragEvent, "incorrect"), (step.BeforeAnimationEvent, "before"), (step.AfterAnimationEvent, "after") })
            e.AddListener(() => log.Add(name));
        step.Initialize();
        f.Host.StepFrames(3);
        return (f, step, jug, log);
    }

    [Fact]
    public void A_right_drop_settles_at_ten_units_a_second_then_pours_once()
    {
        // Only x and y count towards the distance: 5 units across at ten units a second gives 0.5
        // s, and the 7 units of depth add nothing.
        Assert.Equal(0.5f, CookingDragSetup.SettleTime(new Vector3(-3, 1, 0), new Vector3(2, 1, 7)), 4);
        var (f, step, jug, log) = Kitchen();
        // Dropped at (2, 0): 1 unit from where it settles.
        f.Drag(new Vector2(-3, 0), new Vector2(2, 0));
        Assert.Equal(["down", "up", "correct"], log);
        Assert.Equal(0.1f, step.SettleSeconds, 2);
        // The glide takes 0.1 s, so 0.15 s lands just inside the pour. A further 0.9 s passes the
        // end of the 0.8 s clip.
        f.Host.StepSeconds(0.15f);
        Assert.Equal(new Vector3(2, 1, 0), step.DraggableTransform!.LocalPosition);
        Assert.Equal(0.8f, step.DraggableTransform.LocalScale.X, 3);
        Assert.Equal(Pour, jug.CurrentStateName);
        Assert.True(jug.Enabled);
        Assert.DoesNotContain("after", log);
        f.Host.StepSeconds(0.9f);
        Assert.Equal(["down", "up", "correct", "before", "after"], log);
        // Locked in place: the bowl takes nothing more and the jug cannot be lifted again.
        Assert.False(step.Draggable!.isDraggable);
        Assert.False(step.Container!.acceptObjects);
    }

    [Fact]
    public void The_settle_time_of_a_five_unit_step_is_half_a_second()
    {
        var (f, step, _, _) = Kitchen();
        // Changed after Initialize, so this holds only while the step reads LocalPosition at the
        // drop. From (2, 0) to (2, 5) is 5 units, hence 0.5 s: still moving at 0.3 s, arrived by
        // 0.6 s.
        step.LocalPosition = new Vector3(2, 5, 0);
        f.Drag(new Vector2(-3, 0), new Vector2(2, 0));
        Assert.Equal(0.5f, step.SettleSeconds, 2);
        f.Host.StepSeconds(0.3f);
        Assert.NotEqual(5f, step.DraggableTransform!.LocalPosition.Y, 2);
        f.Host.StepSeconds(0.3f);
        Assert.Equal(5f, step.DraggableTransform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_wrong_drop_shakes_back_and_gives_the_animation_back_half_a_second_later()
    {
        var (f, step, jug, log) = Kitchen();
        // Let go 3 units above its start and still 5 units short of the bowl across.
        f.Drag(new Vector2(-3, 0), new Vector2(-3, 3));
        Assert.Equal(["down", "up", "incorrect"], log);
        Assert.False(jug.Enabled);
        // The two checks, at 0.4 s and 0.6 s, bracket the half second for which the animator stays
        // off.
        f.Host.StepSeconds(0.4f);
        Assert.False(jug.Enabled);
        f.Host.StepSeconds(0.2f);
        Assert.True(jug.Enabled);
        // A shake, then the glide home.
        f.Host.StepSeconds(0.6f);
        Assert.Equal(-3f, step.DraggableTransform!.Position.X, 2);
        Assert.Equal(0f, step.DraggableTransform.Position.Y, 2);
        // Still armed: the right drop works afterwards.
        f.Drag(new Vector2(-3, 0), new Vector2(2, 0));
        Assert.Contains("correct", log);
    }

    [Fact]
    public void A_missing_animation_state_times_out_instead_of_waiting_for_ever()
    {
        var (f, step, _, log) = Kitchen(state: "No Such State");
        f.Drag(new Vector2(-3, 0), new Vector2(2, 0));
        // The extra half second covers the 0.1 s glide that comes before the wait for the state.
        f.Host.StepSeconds(CookingDragSetup.StateTimeout + 0.5f);
        Assert.Equal("after", log[^1]);
        Assert.True(f.Host.Log.Contains("Milk Step: the animation \"No Such State\" never started; the step goes on without it"));
    }
}
