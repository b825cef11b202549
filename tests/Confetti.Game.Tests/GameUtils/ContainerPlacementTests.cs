/*
 * Follows a toy after a container has accepted it: where it comes to rest, how the move is
 * animated, when its sorting layer changes and which events are raised. Each test builds its own
 * world through DragFixture, drops toys with Drag, then steps the host by set times and reads
 * transforms, layers and the event log. The last test makes no drop; it keeps a hovering toy held
 * and watches the container's hover state instead.
 */
using System.Numerics;
using Confetti.Game.GameUtils;

namespace Confetti.Game.Tests.GameUtils;

public class ContainerPlacementTests
{
    [Fact]
    public void Fixed_positions_are_used_in_turn_and_wrap()
    {
        var f = new DragFixture();
        Vector3[] places = [new(-0.5f, 0, 0), new(0, 0, 0), new(0.5f, 0, 0)];
        f.Container("shelf", new Vector2(3, 0), configure: c => { c.useFixedPositions = true; c.fixedPositions = places; });
        var toys = Enumerable.Range(0, 4).Select(i => f.Draggable($"t{i}", new Vector2(-3, -2 + i))).ToList();
        // Toys stand one unit apart at y = -2, -1, 0 and 1, as tall as their colliders, so a press
        // on a centre picks just one.
        for (int i = 0; i < 4; i++) f.Drag(new Vector2(-3, -2 + i), new Vector2(3, 0));
        // Three places for four toys: local x is -0.5, 0, 0.5, then -0.5 again.
        Assert.Equal(places.Append(places[0]), toys.Select(t => t.Transform.LocalPosition));
    }

    [Fact]
    public void A_jump_changes_layer_at_the_top_of_the_arc_and_reports_on_landing()
    {
        var f = new DragFixture();
        var box = f.Container("box", new Vector2(3, 0), configure: c =>
        {
            c.animate = true; c.animationType = Container.AnimationType.Jump; c.animDuration = 1;
            c.setSortingLayer = true; c.sortingLayer = SortingLayers.Midground;
            // Equal minimum and maximum leave a single resting point, so the landing position can
            // be compared exactly.
            c.minStoragePosition = c.maxStoragePosition = new Vector3(0, 0.5f, 0);
        });
        var toy = f.Draggable("toy", new Vector2(-3, 0));
        f.Drag(new Vector2(-3, 0), new Vector2(3, 0));
        var group = toy.SpriteRendererGroup!;
        // Drag returns right after the release, so 0.4 s is still before the middle of the
        // one-second jump.
        f.Host.StepSeconds(0.4f);
        Assert.Equal(SortingLayers.Selection, group.SortingLayer);
        Assert.True(toy.Transform.LocalPosition.Y > 0.6f);   // in the air
        // About 0.6 s is past the middle: the layer has changed, but the toy has not landed and
        // nothing is reported yet.
        f.Host.StepSeconds(0.2f);
        Assert.Equal(SortingLayers.Midground, group.SortingLayer);
        Assert.DoesNotContain("box placed", f.Log);
        f.Host.StepSeconds(0.45f);
        Assert.Equal(new Vector3(0, 0.5f, 0), toy.Transform.LocalPosition);
        Assert.Equal("box placed", f.Log.Last());
        Assert.Equal(1, box.PositionIndex);
    }

    [Fact]
    public void A_linear_placement_changes_layer_only_when_it_ends()
    {
        var f = new DragFixture();
        f.Container("box", new Vector2(3, 0), configure: c =>
        {
            c.animate = true; c.setSortingLayer = true; c.sortingLayer = SortingLayers.Background;
        });
        var toy = f.Draggable("toy", new Vector2(-3, 0));
        f.Drag(new Vector2(-3, 0), new Vector2(3, 0));
        f.Host.StepSeconds(0.4f);
        Assert.Equal(SortingLayers.Selection, toy.SpriteRendererGroup!.SortingLayer);
        // The duration is left at its default, which must end between 0.4 and 0.55 s for both
        // checks to hold.
        f.Host.StepSeconds(0.15f);
        Assert.Equal(SortingLayers.Background, toy.SpriteRendererGroup.SortingLayer);
        Assert.Equal("box placed", f.Log.Last());
    }

    [Fact]
    public void Without_a_storage_point_the_take_still_succeeds_in_place()
    {
        var f = new DragFixture();
        // With no storage slot storageParent is null: the toy keeps its parent, while scale and
        // layer are still applied and the drop counts as correct.
        f.Container("box", new Vector2(3, 0), storage: false, configure: c =>
        {
            c.setScaleOnHandle = true; c.childLocalScale = 0.5f; c.setSortingLayer = true; c.sortingLayer = SortingLayers.Midground;
        });
        var toy = f.Draggable("toy", new Vector2(-3, 0));
        var parent = toy.SceneObject.Parent;
        f.Drag(new Vector2(-3, 0), new Vector2(3, 0));
        f.Host.StepSeconds(0.6f);
        Assert.Same(parent, toy.SceneObject.Parent);
        Assert.Equal(0.5f, toy.Transform.LocalScale.X, 3);
        Assert.Equal(SortingLayers.Midground, toy.SpriteRendererGroup!.SortingLayer);
        Assert.Contains("toy correct", f.Log);
        Assert.DoesNotContain("box placed", f.Log);
    }

    [Fact]
    public void A_hover_that_drags_away_stays_while_touching_then_exits_once()
    {
        var f = new DragFixture();
        var box = f.Container("box", new Vector2(0, 0));
        int stays = 0;
        box.OnHoverStayEvent.AddListener(() => stays++);
        f.Draggable("toy", new Vector2(0, 0), configure: d => d.isHover = true);
        f.Host.Step();
        f.Host.Input.Down(DragFixture.Screen(0, 0)).Move(DragFixture.Screen(0.1f, 0));
        f.Host.StepFrames(10);
        Assert.True(box.IsHovered);
        Assert.True(stays > 5);
        // The toy trails the finger, so it gets a second to leave; the exit is logged once however
        // many frames pass outside.
        f.Host.Input.Move(DragFixture.Screen(5, 0));
        f.Host.StepSeconds(1);
        Assert.False(box.IsHovered);
        Assert.Equal(1, f.Log.Count(l => l == "box hover exit"));
    }
}
