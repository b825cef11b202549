/*
 * Plays the three-strip slide puzzle and checks how strips change slots, when a drop is refused
 * and when the picture counts as solved. Start builds the puzzle with a chosen arrangement, Move
 * drags from slot to slot and waits, and Order reads the arrangement back from the strips'
 * positions. Some tests call the manager's pointer and container handlers directly instead, in the
 * order a drag needs: press first, then drop.
 */
using System.Numerics;
using Confetti.Game.Content;
using Confetti.Game.GameTemplates.Puzzles;
using Confetti.Game.Sequencing;
using Confetti.Game.Tests.GameUtils;
using Confetti.Platform.Core;

namespace Confetti.Game.Tests.GameTemplates.Puzzles;

public class SlidePuzzleTests
{
    /// <summary>
    /// The array is indexed by strip and holds slots, the inverse of what Order returns. Start
    /// slots [1, 2, 0] put strip 0 in the middle, strip 1 right and strip 2 left, which Order reads
    /// as [2, 0, 1].
    /// </summary>
    static (DragFixture F, SlidePuzzleManager M, MiniGame Game) Start(int[] startSlots)
    {
        var f = new DragFixture();
        var root = f.World.Instantiate(new Template("Slide", r => PuzzleTemplates.BuildSlidePuzzle(r, PuzzleTemplates.PartySlide with { StartSlots = startSlots })));
        f.Host.Step();
        var game = root.GetComponent<MiniGame>()!;
        game.InitGame();
        f.Host.StepSeconds(0.5f);
        return (f, root.GetComponent<SlidePuzzleManager>()!, game);
    }

    /// <summary>Which strip stands in each slot, left to right.</summary>
    static int[] Order(SlidePuzzleManager m) =>
        m.positions.Select(p => Array.FindIndex(m.draggables, d => Vector3.Distance(d.Position, p) < 0.01f)).ToArray();

    static void Move(DragFixture f, SlidePuzzleManager m, int fromSlot, int toSlot)
    {
        f.Drag(new Vector2(m.positions[fromSlot].X, 0), new Vector2(m.positions[toSlot].X, 0));
        // Order finds a strip only within 0.01 of a slot and gives -1 otherwise, so the strips
        // need time to settle.
        f.Host.StepSeconds(1.2f);
    }

    [Theory]
    // The left strip to the right slot: the middle and right strips shift one slot left each.
    [InlineData(new[] { 1, 2, 0 }, 0, 2, new[] { 0, 1, 2 })]
    [InlineData(new[] { 2, 1, 0 }, 0, 2, new[] { 1, 0, 2 })]
    [InlineData(new[] { 2, 1, 0 }, 2, 0, new[] { 0, 2, 1 })]
    [InlineData(new[] { 2, 0, 1 }, 1, 2, new[] { 1, 0, 2 })]
    [InlineData(new[] { 2, 0, 1 }, 1, 0, new[] { 2, 1, 0 })]
    public void A_dropped_strip_takes_the_slot_and_the_strips_between_shift_towards_where_it_came_from(int[] start, int from, int to, int[] after)
    {
        // First case: the order [2, 0, 1] loses strip 2 from the left, strips 0 and 1 move up, and
        // strip 2 lands right, giving [0, 1, 2].
        var (f, m, _) = Start(start);
        Move(f, m, from, to);
        Assert.Equal(after, Order(m));
    }

    [Fact]
    public void A_strip_dropped_back_on_its_own_slot_is_refused_and_goes_home()
    {
        var (f, m, _) = Start([2, 1, 0]);
        f.Host.Input.Down(DragFixture.Screen(m.positions[1].X, 0));
        f.Host.Step();
        // While a strip is held, the container of its own slot is switched off, so a release there
        // finds no target and the strip returns.
        Assert.False(m.containers[1].SceneObject.ActiveSelf);
        Assert.True(m.containers[0].SceneObject.ActiveSelf && m.containers[2].SceneObject.ActiveSelf);
        f.Host.Input.Up(DragFixture.Screen(m.positions[1].X, 0));
        f.Host.StepSeconds(1.5f);
        Assert.Equal([2, 1, 0], Order(m));
        Assert.DoesNotContain(f.Host.Log.Lines, l => l.Text.StartsWith("Slide puzzle: end", StringComparison.Ordinal));
    }

    [Fact]
    public void The_puzzle_is_solved_by_strip_0_left_and_strip_2_right_whatever_came_before()
    {
        var (f, m, game) = Start([2, 1, 0]);
        Move(f, m, 0, 2);                      // [1, 0, 2]: not yet
        // Strip 2 already stands right, but strip 0 is in the middle; both ends must be correct.
        Assert.False(m.IsGameOver());
        Assert.False(game.IsCompleted);
        Assert.False(m.finalImage!.ActiveSelf);
        Move(f, m, 1, 0);                      // [0, 1, 2]
        Assert.True(m.IsGameOver());
        Assert.True(m.finalImage.ActiveSelf);
        Assert.True(m.sparkleEffect!.ActiveSelf);
        f.Host.StepSeconds(1f);
        Assert.True(game.IsCompleted);
        // Nothing moves after the end.
        Assert.All(m.draggables, d => Assert.False(d.SceneObject.GetComponent<Confetti.Game.GameUtils.Draggable>()!.isDraggable));
    }

    [Fact]
    public void Steady_frames_of_the_solved_picture_with_its_twinkling_stars_allocate_nothing()
    {
        var (f, m, _) = Start([1, 2, 0]);
        // Strip 2 starts left, so this single move to the right slot solves the puzzle.
        m.Draggable_OnPointerDown(2);
        m.Container_OnHandle(2);
        f.Host.StepSeconds(0.9f);
        Assert.True(m.sparkleEffect!.ActiveSelf);
        // Warm-up frames, kept out of the measured ones.
        f.Host.StepFrames(30);
        Assert.Equal(0, f.Host.SteadyAllocation(30));
    }

    [Fact]
    public void A_strip_held_exactly_over_its_target_never_counts_as_the_strip_that_lives_there()
    {
        var (f, m, _) = Start([1, 0, 2]);      // strip 1 left, strip 0 middle, strip 2 right
        m.Draggable_OnPointerDown(0);
        // Strips 0 and 2 now share one position. Strip 0 must still be the one that moves right,
        // while strip 2 shifts to the middle.
        m.draggables[0].Position = m.positions[2];
        m.Container_OnHandle(2);
        f.Host.StepSeconds(1f);
        Assert.Equal([1, 2, 0], Order(m));
    }
}
