/*
 * Fixes the rules between a dragged piece and the containers it may land on: the order of events,
 * what happens to a refused piece, how it follows the finger, and when it can be dragged again.
 * Most tests build pieces with DragFixture, run Drag and then step the host, since shaking,
 * gliding and shrinking take time after the release. isDraggable and the sorting layer are read
 * between steps to tell a reset still running from one that has ended. A few tests queue input
 * themselves because they need the piece while it is still held.
 */
using System.Numerics;
using Confetti.Game.GameUtils;
using Confetti.Platform.Physics2D;

namespace Confetti.Game.Tests.GameUtils;

public class DropContractTests
{
    [Fact]
    public void A_hovering_drop_on_a_matching_container_runs_in_the_contract_order()
    {
        var f = new DragFixture();
        var toy = f.Draggable("toy", new Vector2(-3, 0), "1", d => d.isHover = true);
        f.Container("box", new Vector2(3, 0), "1");
        f.Drag(new Vector2(-3, 0), new Vector2(3, 0));
        // The hover ends before the container takes the toy, and the toy reports its release and
        // success only after the container has reacted. Listeners that depend on one another rely
        // on this order.
        Assert.Equal(["toy down", "box hover enter", "box hover exit", "box took toy(Clone)", "toy up", "toy correct"], f.Log);
        Assert.Equal("Storage", toy.SceneObject.Parent!.Name);
        Assert.Equal(Vector3.Zero, toy.Transform.LocalPosition);
        Assert.True(toy.isDraggable);
        // This container sets no sorting layer, so the toy keeps the one it was given for
        // dragging.
        Assert.Equal(SortingLayers.Selection, toy.SpriteRendererGroup!.SortingLayer);
    }

    /// <summary>
    /// One row has differing keys, the other equal keys but a container that accepts nothing. Both
    /// must end the same way.
    /// </summary>
    [Theory]
    [InlineData("1", "2", true)]   // keys differ
    [InlineData("1", "1", false)]  // container closed
    public void A_refused_drop_is_a_failure_that_shakes_then_glides_home(string toyKey, string boxKey, bool open)
    {
        var f = new DragFixture();
        var toy = f.Draggable("toy", new Vector2(-3, 1), toyKey, d => d.isHover = true);
        f.Container("box", new Vector2(3, 1), boxKey, c => c.acceptObjects = open);
        f.Drag(new Vector2(-3, 1), new Vector2(3, 1));
        // The toy has hovering switched on, yet no hover line appears: a container that would
        // refuse the drop does not react to the hover either.
        Assert.Equal(["toy down", "toy up", "toy incorrect"], f.Log);
        Assert.False(toy.isDraggable);

        // Checks fall at about 0.45, 0.95 and 1.05 s after the release: shaking, gliding, home.
        // The toy stays locked until it arrives.
        f.Host.StepSeconds(0.45f);                       // still punching, away from home
        Assert.NotEqual(-3, toy.Transform.Position.X, 1);
        Assert.Equal(SortingLayers.Selection, toy.SpriteRendererGroup!.SortingLayer);
        f.Host.StepSeconds(0.5f);                        // gliding back
        Assert.False(toy.isDraggable);
        f.Host.StepSeconds(0.1f);
        Assert.Equal(-3, toy.Transform.Position.X, 3);
        Assert.Equal(1, toy.Transform.Position.Y, 3);
        Assert.True(toy.isDraggable);
        // The layer goes back only with the arrival, so the toy is still drawn on the dragging
        // layer on its way.
        Assert.Equal(SortingLayers.Foreground, toy.SpriteRendererGroup.SortingLayer);
    }

    [Fact]
    public void A_piece_caught_on_its_way_home_still_goes_home_after_the_next_refused_drop()
    {
        var f = new DragFixture();
        var toy = f.Draggable("toy", new Vector2(-3, 1), "1", d => d.isHover = true);
        f.Container("box", new Vector2(3, 1), "2");
        f.Drag(new Vector2(-3, 1), new Vector2(3, 1));
        f.Host.StepSeconds(0.75f);                       // punched, now gliding back
        float x = toy.Transform.Position.X;
        // Strictly between the two ends, which proves the toy is caught in mid-glide and not
        // before or after it.
        Assert.InRange(x, -2.9f, 2.9f);
        toy.isDraggable = true;                          // as a screen may, to let a child grab it again
        // The second press lands where the toy is now. Home must stay the place it had before the
        // first drag; if each press stored a new one, the toy would return to x instead of -3.
        f.Drag(new Vector2(x, 1), new Vector2(3, 1));
        f.Host.StepSeconds(2f);
        Assert.Equal(-3, toy.Transform.Position.X, 3);
        Assert.Equal(1, toy.Transform.Position.Y, 3);
        Assert.True(toy.isDraggable);
    }

    [Fact]
    public void Only_the_first_overlapping_container_hears_the_drop()
    {
        var f = new DragFixture();
        f.Draggable("toy", new Vector2(-3, 0), "k");
        // The boxes span x = 1.8 to 3.8 and 2.2 to 4.2, and the toy dropped at 3 spans 2.5 to 3.5,
        // so it overlaps both. The keys match too, which leaves only the order to decide.
        f.Container("first", new Vector2(2.8f, 0), "k");
        f.Container("second", new Vector2(3.2f, 0), "k");
        f.Drag(new Vector2(-3, 0), new Vector2(3, 0));
        Assert.Contains("first took toy(Clone)", f.Log);
        Assert.DoesNotContain(f.Log, l => l.StartsWith("second"));
    }

    [Fact]
    public void Without_hover_no_container_hears_the_drag()
    {
        var f = new DragFixture();
        f.Draggable("toy", new Vector2(-3, 0), "k");
        var box = f.Container("box", new Vector2(0, 0), "k");
        // The finger goes to the middle of a box with a matching key, so only the hover flag, not
        // set here, can keep it silent.
        f.Host.Input.Down(DragFixture.Screen(-3, 0)).Move(DragFixture.Screen(-1, 0)).Move(DragFixture.Screen(0, 0));
        f.Host.StepFrames(10);
        Assert.False(box.IsHovered);
        Assert.DoesNotContain(f.Log, l => l.Contains("hover"));
    }

    [Fact]
    public void A_held_object_follows_the_finger_with_one_move_that_heads_for_each_new_point()
    {
        var f = new DragFixture();
        var toy = f.Draggable("toy", new Vector2(-3, 0), configure: d => d.onIncorrectHandle = Draggable.ObjectResetType.None);
        f.Host.Step();
        var input = f.Host.Input;
        input.Down(DragFixture.Screen(-3, 0));
        // The 17 moves end at x = -3 + 5.1 = 2.1 and y = 1.7.
        for (int i = 1; i <= 17; i++) input.Move(DragFixture.Screen(-3 + i * 0.3f, i * 0.1f));
        int most = 0;
        while (input.Pending > 0)
        {
            f.Host.Step();
            // Keeps the highest number of tweens seen in a frame. One tween for each move would
            // pile up here; a peak of 1 means the running one is given the new goal.
            most = Math.Max(most, f.World.Tweens.ActiveCount);
        }
        Assert.Equal(1, most);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(-3 + 17 * 0.3f, toy.Transform.Position.X, 3);
        Assert.Equal(1.7f, toy.Transform.Position.Y, 3);

        // After it has settled the next move starts a fresh one, and the finger is still followed.
        input.Move(DragFixture.Screen(0, -1));
        f.Host.StepSeconds(0.5f);
        Assert.Equal(0, toy.Transform.Position.X, 3);
        Assert.Equal(-1, toy.Transform.Position.Y, 3);
    }

    [Fact]
    public void The_finger_is_clamped_into_the_box_shrunk_by_half_the_object()
    {
        var f = new DragFixture();
        var area = f.World.CreateObject("area").AddComponent<BoxCollider2D>(b => b.Size = new Vector2(4, 2));
        var toy = f.Draggable("toy", new Vector2(0, 0), configure: d => { d.boundingBox = area; d.onIncorrectHandle = Draggable.ObjectResetType.None; });
        f.Host.Step();
        // The area only supplies limits: its collider is off after the first step, and the
        // clamping below works all the same.
        Assert.False(area.Enabled);
        // Grab 0.2 right of the centre: the object keeps that offset from the clamped finger.
        f.Host.Input.Down(DragFixture.Screen(0.2f, 0)).Move(DragFixture.Screen(9, 9)).Up(DragFixture.Screen(9, 9));
        f.Host.StepSeconds(1);
        // The area reaches 2 by 1 from its centre, and half the toy is 0.5, so the finger is held
        // within 1.5 and 0.5. From (9, 9) it becomes (1.5, 0.5), and the grab 0.2 right of the
        // centre puts the toy at x = 1.3.
        Assert.Equal(1.5f - 0.2f, toy.Transform.Position.X, 3);
        Assert.Equal(0.5f, toy.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_reset_without_movement_shrinks_back_and_is_draggable_after_the_scaling_time()
    {
        var f = new DragFixture();
        var toy = f.Draggable("toy", new Vector2(0, 0), configure: d =>
        {
            d.onIncorrectHandle = Draggable.ObjectResetType.None;
            d.shouldScale = true;
            d.draggingScale = 1.5f;
        });
        f.Drag(new Vector2(0, 0), new Vector2(1, 1));
        // At 0.3 s the toy is still shrinking and locked, and by 0.55 s it is done. The layer is
        // already back at the first check, unlike in a glide home, where it waits for the arrival.
        f.Host.StepSeconds(0.3f);
        Assert.False(toy.isDraggable);
        Assert.Equal(SortingLayers.Foreground, toy.SpriteRendererGroup!.SortingLayer);
        f.Host.StepSeconds(0.25f);
        Assert.True(toy.isDraggable);
        Assert.Equal(1, toy.Transform.LocalScale.X, 3);
        Assert.Equal(1, toy.Transform.Position.X, 1);   // stays where it was dropped
    }

    [Fact]
    public void The_longer_of_move_and_shrink_decides_when_it_can_be_dragged_again()
    {
        var f = new DragFixture();
        var toy = f.Draggable("toy", new Vector2(0, 0), configure: d => { d.shouldScale = true; d.draggingScale = 2; });
        f.Host.Input.Down(DragFixture.Screen(0, 0)).Move(DragFixture.Screen(2, 0));
        // Time for the held toy to reach the finger and grow before the reset is called by hand.
        f.Host.StepSeconds(0.6f);
        // Cleared here so that the later true can only come from the reset itself.
        toy.isDraggable = false;
        toy.HandleMovementAndScale(0.3f);
        // Just past the 0.3 s given for the move: the toy is home, but the shrink takes longer and
        // keeps it locked until it ends too.
        f.Host.StepSeconds(0.32f);
        Assert.Equal(0, toy.Transform.Position.X, 3);
        Assert.False(toy.isDraggable);
        f.Host.StepSeconds(0.2f);
        Assert.True(toy.isDraggable);
    }

    [Fact]
    public void After_ResetComponent_a_failed_drop_stays_where_it_fell()
    {
        var f = new DragFixture();
        var toy = f.Draggable("toy", new Vector2(0, 0));
        toy.ResetComponent();
        int failures = 0;
        toy.onIncorrectHandledEvent.AddListener(() => failures++);
        // A count of 1 shows that the reset removed the fixture's own listener, so failures are
        // counted here and not read from the log.
        Assert.Equal(1, toy.onIncorrectHandledEvent.ListenerCount);
        f.Drag(new Vector2(0, 0), new Vector2(2, 0));
        f.Host.StepSeconds(2);
        Assert.Equal(1, failures);
        // The piece no longer goes home after a failure, so it is still at x = 2 two seconds
        // later.
        Assert.Equal(2, toy.Transform.Position.X, 2);
        Assert.True(toy.isDraggable);
    }

    [Fact]
    public void A_switched_off_container_is_not_found()
    {
        var f = new DragFixture();
        f.Draggable("toy", new Vector2(-3, 0), "k");
        var box = f.Container("box", new Vector2(3, 0), "k");
        // The keys match and the toy is dropped on the centre, so the disabled colliders alone
        // make this drop fail.
        box.SetColliderActive(false);
        f.Drag(new Vector2(-3, 0), new Vector2(3, 0));
        Assert.Contains("toy incorrect", f.Log);
    }
}
