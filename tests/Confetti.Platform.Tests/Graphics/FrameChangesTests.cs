/*
 * Checks how FrameChanges compares the items of one frame with those of the frame before and
 * returns the rectangles to draw again. A frame is given as Begin, an Add for each item, then End
 * with the frame's bounds. State carries over between frames inside the FrameChanges object, so
 * the tests first feed it a resting frame and judge the next one.
 */
using Confetti.Platform.Graphics;
using Box = Confetti.Platform.Graphics.FrameChanges.Box;
using Item = Confetti.Platform.Graphics.FrameChanges.Item;

namespace Confetti.Platform.Tests.Graphics;

public class FrameChangesTests
{
    static readonly Box Frame = new(0, 0, 1280, 720);
    static readonly object Bunny = new(), Bear = new(), Room = new();

    static Item[] Rest() =>
    [
        new(Room, null, 1, Frame),
        new(Bunny, null, 2, new(100, 300, 300, 600)),
        new(Bear, "Hello", 3, new(900, 300, 1100, 600)),
    ];

    /// <summary>
    /// Each row holds a name, the second frame's items and the boxes expected from it. A moved item
    /// yields the union of its old and new bounds, a vanished one its old bounds, and a box that
    /// leaves the frame is clipped to it. The text row builds a separate string object to show that
    /// text is compared by value.
    /// </summary>
    public static TheoryData<string, Item[], Box[]> Cases => new()
    {
        { "nothing changed", Rest(), [] },
        { "same text, another string", [Rest()[0], Rest()[1], new(Bear, new string("Hello".ToCharArray()), 3, new(900, 300, 1100, 600))], [] },
        // The bear breathes: where it was and where it is now, nothing else.
        { "one moved", [Rest()[0], Rest()[1], new(Bear, "Hello", 3, new(905, 310, 1105, 610))], [new(900, 300, 1105, 610)] },
        // Both breathe: two rectangles, not the stretch of room between them.
        { "two moved", [Rest()[0], new(Bunny, null, 2, new(100, 302, 300, 602)), new(Bear, "Hello", 3, new(905, 310, 1105, 610))],
            [new(100, 300, 300, 602), new(900, 300, 1105, 610)] },
        { "one recoloured", [Rest()[0], new(Bunny, null, 9, new(100, 300, 300, 600)), Rest()[2]], [new(100, 300, 300, 600)] },
        { "one gone", [Rest()[0], Rest()[1]], [new(900, 300, 1100, 600)] },
        { "one more, partly off the frame", [.. Rest(), new(Bunny, null, 4, new(-50, 700, 40, 800))], [new(0, 700, 40, 720)] },
        { "the room changed", [new(Room, null, 7, Frame), Rest()[1], Rest()[2]], [Frame] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_what_changed_since_the_last_frame_is_drawn_again(string name, Item[] next, Box[] expected)
    {
        var changes = new FrameChanges();
        changes.Begin();
        foreach (var i in Rest()) changes.Add(i);
        Assert.Equal([Frame], changes.End(Frame));   // the first frame is drawn whole
        changes.Begin();
        foreach (var i in next) changes.Add(i);
        var got = changes.End(Frame);
        // Both sides are sorted by left edge, so a case does not depend on the order in which the
        // boxes are returned.
        Assert.True(expected.OrderBy(b => b.X0).SequenceEqual(got.OrderBy(b => b.X0)), $"{name}: {string.Join(", ", got)}");
    }

    [Fact]
    public void Many_scattered_changes_come_to_a_few_rectangles_that_cover_them_all()
    {
        var changes = new FrameChanges();
        var before = Enumerable.Range(0, 12).Select(k => new Item(Bunny, null, (ulong)k, new(k * 100, 10, k * 100 + 20, 30))).ToArray();
        changes.Begin();
        foreach (var i in before) changes.Add(i);
        changes.End(Frame);
        changes.Begin();
        // Only How changes, from 0..11 to 100..111, so no item matches an earlier one and twelve
        // separate squares need drawing.
        foreach (var i in before) changes.Add(i with { How = i.How + 100 });
        var got = changes.End(Frame);
        Assert.InRange(got.Count, 1, FrameChanges.MaxBoxes);
        // An intersection equal to the item's bounds means that the box contains it whole. The
        // loop below then rules out overlaps, which would have pixels drawn twice.
        Assert.All(before, i => Assert.Contains(got, b => b.Intersect(i.Bounds) == i.Bounds));
        for (int a = 0; a < got.Count; a++)
            for (int b = a + 1; b < got.Count; b++) Assert.True(got[a].Intersect(got[b]).IsEmpty, $"{got[a]} meets {got[b]}");
    }

    /// <summary>
    /// Frame 0 has nothing to compare with and frame 2 is invalidated before its Begin, so both
    /// come back whole. Frame 3 is empty again, which shows that the invalidation is used up and
    /// that frame 2's items were still remembered.
    /// </summary>
    [Fact]
    public void An_invalidated_frame_is_drawn_whole_once()
    {
        var changes = new FrameChanges();
        for (int frame = 0; frame < 4; frame++)
        {
            if (frame == 2) changes.Invalidate();
            changes.Begin();
            foreach (var i in Rest()) changes.Add(i);
            Assert.Equal(frame is 0 or 2 ? [Frame] : [], changes.End(Frame));
        }
    }
}
