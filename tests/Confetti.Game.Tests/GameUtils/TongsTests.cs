/*
 * Drives tongs with pointer input in a headless world and checks how they take up a cupcake, carry
 * it and let it go. Kitchen lays out the scene, and its PickUp performs the shared first half of a
 * drag, so that a test goes on from tongs still held down. The tests then move, release and step
 * time, and read the cupcake's parent and place, the tongs' tag and the log. The tag tells which
 * stage the tongs are in: "cupcake" while empty, "plate" while loaded.
 */
using System.Numerics;
using Confetti.Game.GameUtils;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Physics2D;
using static Confetti.Game.GameUtils.Draggable;

namespace Confetti.Game.Tests.GameUtils;

public class TongsTests
{
    /// <summary>Tongs (1×1) at (-3, 0), a cupcake (2×2 box shifted by (0.5, 0.25)) at (0, 0), a plate at (3, 0).</summary>
    sealed class Kitchen
    {
        public readonly DragFixture F = new();
        public readonly Draggable Tongs;
        public readonly Forceps Action;
        public readonly Container Cupcake, Plate;
        public readonly SceneObject Shelf;

        /// <summary>
        /// The lifting flag picks the component under test: ForcepsHoverAction when true, plain
        /// Forceps when false. Both get the same settings, so differences in a test come from the
        /// class alone.
        /// </summary>
        public Kitchen(bool lifting, AnchorDirection direction = AnchorDirection.MiddleCenter, Vector3 follow = default)
        {
            Tongs = F.Draggable("tongs", new Vector2(-3, 0), configure: d => d.isHover = true);
            Action = lifting
                ? Tongs.SceneObject.AddComponent<ForcepsHoverAction>(a => Setup(a, direction, follow))
                : Tongs.SceneObject.AddComponent<Forceps>(a => Setup(a, direction, follow));
            // The cupcake starts under a shelf and not at the root, so that a test can tell "put
            // back under its old parent" from "merely let go".
            Shelf = F.World.CreateObject("Shelf");
            var cupcake = F.World.Instantiate(new Template("cupcake", r =>
            {
                r.AddComponent<SpriteRenderer>(s => { s.Sprite = new Sprite("cupcake", 200, 200); s.SortingLayerName = SortingLayers.Midground; });
                r.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(2, 2); b.Offset = new Vector2(0.5f, 0.25f); });
                r.AddComponent<Container>(c => c.tagToCompare = "cupcake");
            }), Shelf);
            Cupcake = cupcake.GetComponent<Container>()!;
            Plate = F.Container("plate", new Vector2(3, 0), "plate", storage: false);
        }

        static void Setup(Forceps a, AnchorDirection direction, Vector3 follow)
        {
            a.pickContainerTag = "cupcake";
            a.dropContainerTag = "plate";
            a.anchorDirection = direction;
            a.followOffset = follow;
            a.dropOffset = new Vector3(0, 0.4f, 0);
        }

        /// <summary>Press on the tongs and carry them over the cupcake, still held.</summary>
        public void PickUp()
        {
            F.Host.Step();
            F.Host.Input.Down(DragFixture.Screen(-3, 0)).Move(DragFixture.Screen(-2, 0)).Move(DragFixture.Screen(-1, 0)).Move(DragFixture.Screen(-0.2f, 0));
            // The 30 frames give the tongs time to reach the pointer before the last small move.
            // That move is needed: as the test with empty tongs shows, a cupcake lying under them
            // is not taken up until the pointer moves.
            F.Host.StepFrames(30);
            F.Host.Input.Move(DragFixture.Screen(-0.1f, 0));
            F.Host.StepFrames(2);
        }
    }

    /// <summary>
    /// For the edge rows, the cupcake's box reaches from -0.5 to 1.5 across and from -0.75 to 1.25
    /// up, and the tongs' box from -0.5 to 0.5. At MiddleLeft the cupcake's right edge meets the
    /// tongs' left: x + 1.5 = -0.5, so x = -2. At TopCenter its bottom meets their top: y - 0.75 =
    /// 0.5, so y = 1.25. An axis that is centred stays at 0 and ignores the collider's shift.
    /// </summary>
    [Theory]
    // Centre tongs: half the two sizes (1×1 and 2×2) to the side, wherever the collider sits on its object.
    [InlineData(false, AnchorDirection.TopLeft, -1.5f, 1.5f)]
    [InlineData(false, AnchorDirection.TopCenter, 0f, 1.5f)]
    [InlineData(false, AnchorDirection.TopRight, 1.5f, 1.5f)]
    [InlineData(false, AnchorDirection.MiddleLeft, -1.5f, 0f)]
    [InlineData(false, AnchorDirection.MiddleCenter, 0f, 0f)]
    [InlineData(false, AnchorDirection.MiddleRight, 1.5f, 0f)]
    [InlineData(false, AnchorDirection.BottomLeft, -1.5f, -1.5f)]
    [InlineData(false, AnchorDirection.BottomCenter, 0f, -1.5f)]
    [InlineData(false, AnchorDirection.BottomRight, 1.5f, -1.5f)]
    // Edge tongs: the cupcake's shifted box meets the tongs' box edge to edge.
    [InlineData(true, AnchorDirection.TopLeft, -2f, 1.25f)]
    [InlineData(true, AnchorDirection.TopCenter, 0f, 1.25f)]
    [InlineData(true, AnchorDirection.TopRight, 1f, 1.25f)]
    [InlineData(true, AnchorDirection.MiddleLeft, -2f, 0f)]
    [InlineData(true, AnchorDirection.MiddleCenter, 0f, 0f)]
    [InlineData(true, AnchorDirection.MiddleRight, 1f, 0f)]
    [InlineData(true, AnchorDirection.BottomLeft, -2f, -1.75f)]
    [InlineData(true, AnchorDirection.BottomCenter, 0f, -1.75f)]
    [InlineData(true, AnchorDirection.BottomRight, 1f, -1.75f)]
    public void The_held_object_sits_at_the_anchor_plus_the_follow_offset(bool lifting, AnchorDirection direction, float x, float y)
    {
        var k = new Kitchen(lifting, direction, follow: new Vector3(0.1f, 0.2f, 0));
        k.PickUp();
        Assert.Same(k.Cupcake.Transform, k.Action.Held);
        Assert.Same(k.Tongs.SceneObject, k.Cupcake.SceneObject.Parent);
        Assert.Equal(x + 0.1f, k.Cupcake.Transform.LocalPosition.X, 3);
        Assert.Equal(y + 0.2f, k.Cupcake.Transform.LocalPosition.Y, 3);
        Assert.Equal("plate", k.Tongs.tagToCompare);
        // A cupcake without a SpriteRendererGroup counts as Midground, the layer Kitchen gave its
        // sprite, so plain tongs pass with or without a group.
        var layer = k.Cupcake.GetComponent<SpriteRendererGroup>()?.SortingLayer ?? SortingLayers.Midground;
        Assert.Equal(lifting ? SortingLayers.Selection : SortingLayers.Midground, layer);
    }

    [Fact]
    public void A_drop_on_the_plate_glides_the_cupcake_onto_it_and_sends_the_tongs_home()
    {
        var k = new Kitchen(lifting: true);
        k.PickUp();
        k.F.Host.Input.Move(DragFixture.Screen(1.5f, 0)).Move(DragFixture.Screen(3, 0));
        k.F.Host.StepSeconds(0.5f);
        k.F.Host.Input.Up(DragFixture.Screen(3, 0));
        // Two frames after the release the parent and layer have already changed, while the glide
        // still runs; the place and Held are read only after another 0.6 s.
        k.F.Host.StepFrames(2);
        Assert.Same(k.Plate.SceneObject, k.Cupcake.SceneObject.Parent);
        Assert.Equal(SortingLayers.Midground, k.Cupcake.GetComponent<SpriteRendererGroup>()!.SortingLayer);
        k.F.Host.StepSeconds(0.6f);
        Assert.Null(k.Action.Held);
        // This is the dropOffset from Setup, measured from the plate, which is the parent by now.
        Assert.Equal(new Vector3(0, 0.4f, 0), k.Cupcake.Transform.LocalPosition);
        Assert.Equal("cupcake", k.Tongs.tagToCompare);
        Assert.Equal(-3, k.Tongs.Transform.Position.X, 2);
        Assert.True(k.Tongs.isDraggable);
    }

    [Fact]
    public void A_release_over_nothing_puts_the_cupcake_back_and_the_tongs_shake_home()
    {
        var k = new Kitchen(lifting: false, AnchorDirection.TopCenter);
        k.PickUp();
        // The point lies well below the plate at (3, 0) and the shelf's cupcake spot, so the
        // release finds no match.
        k.F.Host.Input.Move(DragFixture.Screen(0, -2.5f));
        k.F.Host.StepSeconds(0.5f);
        k.F.Host.Input.Up(DragFixture.Screen(0, -2.5f));
        k.F.Host.StepFrames(2);
        Assert.Same(k.Shelf, k.Cupcake.SceneObject.Parent);
        Assert.Contains("tongs incorrect", k.F.Log);
        Assert.NotNull(k.Action.Held);                         // still gliding home
        k.F.Host.StepSeconds(0.5f);
        Assert.Null(k.Action.Held);
        Assert.Equal(Vector3.Zero, k.Cupcake.Transform.Position);
        k.F.Host.StepSeconds(0.6f);                            // shake, then glide
        Assert.Equal(-3, k.Tongs.Transform.Position.X, 2);
        Assert.Equal("cupcake", k.Tongs.tagToCompare);
    }

    [Fact]
    public void A_direction_outside_the_nine_is_refused_when_the_template_loads_with_one_line()
    {
        var k = new Kitchen(lifting: false, (AnchorDirection)12);
        // Exactly one error, and it is there before the first step, since Kitchen's constructor
        // has already loaded the component.
        Assert.Single(k.F.World.Log.Lines, l => l.Level == Platform.Core.LogLevel.Error && l.Text.Contains("anchor direction 12"));
        k.PickUp();
        // The pick-up still works with the refused direction: the cupcake sits at (0, 0), as it
        // does for MiddleCenter.
        Assert.Equal(Vector3.Zero, k.Cupcake.Transform.LocalPosition);
    }

    [Fact]
    public void Empty_tongs_let_go_on_a_cupcake_only_go_home()
    {
        var k = new Kitchen(lifting: false);
        k.F.Host.Step();
        // The path goes straight up at x = -3, clear of the cupcake's box, which begins at x =
        // -0.5, so nothing is picked up on the way.
        k.F.Host.Input.Down(DragFixture.Screen(-3, 0)).Move(DragFixture.Screen(-3, 1)).Move(DragFixture.Screen(-3, 2));
        k.F.Host.StepSeconds(0.5f);
        k.Cupcake.Transform.Position = new Vector3(-3, 2, 0);          // a cupcake rolls under them, no move follows
        k.F.Host.Input.Up(DragFixture.Screen(-3, 2));
        k.F.Host.StepFrames(2);
        // The tongs still carry the tag "cupcake", so the release counts as a match although they
        // hold nothing. The cupcake must stay under its shelf all the same.
        Assert.Contains("tongs correct", k.F.Log);
        Assert.Null(k.Action.Held);
        k.F.Host.StepSeconds(0.6f);
        Assert.Equal(0, k.Tongs.Transform.Position.Y, 2);
        Assert.Same(k.Shelf, k.Cupcake.SceneObject.Parent);
    }
}
