/*
 * Checks scrolling and automatic layout by exact numbers in a headless world. Scroll tests get a
 * view and its content from one helper, drive them through normalized positions or hand-made drag
 * events, then step the host so springs and glides can run. Layout tests build boxes under a
 * group, call UpdateLayout and compare screen rectangles. Canvas y grows upwards but screen y
 * grows downwards on a 720 high screen, so a box at canvas y 0 with height 400 spans screen y 320
 * to 720.
 */
using System.Drawing;
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.UI;

namespace Confetti.Platform.Tests.UI;

public class ScrollAndLayoutTests
{
    /// <summary>A 200×200 viewport at canvas (100, 100) over a 600×1000 content pinned at its top left.</summary>
    static (UIFixture F, ScrollRect Scroll, RectTransform Content) Scroller(ScrollMovement movement = ScrollMovement.Elastic)
    {
        var f = new UIFixture();
        var view = UIFixture.Box(f.Canvas.SceneObject, "view", 100, 100, 200, 200);
        // Anchor and pivot are both the top left, so position (0, 0) is the rest place. What the
        // view can't show, 600 - 200 = 400 across and 1000 - 200 = 800 down, is the whole travel
        // that the expected values rest on.
        var content = UIFixture.Rect(view.SceneObject, "content", new(0, 1), new(600, 1000), Vector2.Zero, new(0, 1));
        var scroll = view.SceneObject.AddComponent<ScrollRect>(s => { s.Content = content; s.MovementType = movement; });
        return (f, scroll, content);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]          // left end, top end: content at rest
    [InlineData(0.5f, 0f, -200f, 800f)]   // half way across, bottom end
    [InlineData(0.25f, 0.75f, -100f, 200f)]
    [InlineData(-1f, 2f, 0f, 0f)]         // out of range clamps
    [InlineData(3f, -2f, -400f, 800f)]
    public void Normalized_position_round_trips_and_clamps(float x, float y, float contentX, float contentY)
    {
        // Expected x is -400 times the clamped x, and expected y is 800 times (1 - clamped y),
        // since 1 means the top. For (0.25, 0.75) that gives -100 and 200.
        var (_, scroll, content) = Scroller();
        var events = new List<Vector2>();
        scroll.OnValueChanged.AddListener(events.Add);
        scroll.NormalizedPosition = new Vector2(x, y);
        Assert.Equal(contentX, content.AnchoredPosition.X, 3);
        Assert.Equal(contentY, content.AnchoredPosition.Y, 3);
        var back = scroll.NormalizedPosition;
        Assert.Equal(Math.Clamp(x, 0, 1), back.X, 4);
        Assert.Equal(Math.Clamp(y, 0, 1), back.Y, 4);
        // The rest position may raise no event, so the count is not asserted; when one is raised,
        // the last must equal what the getter returns.
        if (events.Count > 0) Assert.Equal(back, events[^1]);
    }

    [Fact]
    public void Content_smaller_than_the_view_stays_at_its_pivot_end()
    {
        var (f, scroll, content) = Scroller();
        // At 100×50 the content fits inside the 200×200 view, which leaves no travel, so asking
        // for the bottom end must not move it.
        content.SizeDelta = new Vector2(100, 50);
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
        content.AnchoredPosition = new Vector2(0, 40);        // nudged out of place: springs back to the top
        f.Host.StepSeconds(1);
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Dragging_past_an_end_stretches_less_than_the_pointer_and_springs_back()
    {
        var (f, scroll, content) = Scroller();
        f.Host.Step();
        scroll.OnBeginDrag(UIFixture.At(200, 500));
        scroll.OnDrag(UIFixture.At(200, 600));                   // pull down 100 px at the top end
        // The content has to follow the pull, hence below -1, but by less than the pointer's 100
        // px, hence above -99. It is negative because a downward pull lowers canvas y.
        Assert.InRange(content.AnchoredPosition.Y, -99f, -1f);
        scroll.OnEndDrag(UIFixture.At(200, 600));
        f.Host.StepSeconds(1);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void A_clamped_view_never_leaves_its_range()
    {
        var (_, scroll, content) = Scroller(ScrollMovement.Clamped);
        scroll.OnBeginDrag(UIFixture.At(200, 500));
        // The pointer moves 2200 px left and 2500 px up, far beyond the travel of 400 and 800, so
        // both axes must stop at their ends.
        scroll.OnDrag(UIFixture.At(-2000, -2000));
        Assert.Equal(new Vector2(-400, 800), content.AnchoredPosition);
        Assert.Equal(new Vector2(1, 0), scroll.NormalizedPosition);
    }

    [Fact]
    public void A_fling_glides_on_after_release_then_stops_inside_the_range()
    {
        var (f, scroll, content) = Scroller();
        // With one axis off, only the vertical speed is left to measure and to die out.
        scroll.Horizontal = false;
        f.Host.Step();
        scroll.OnBeginDrag(UIFixture.At(200, 500));
        for (int i = 1; i <= 5; i++)
        {
            scroll.OnDrag(UIFixture.At(200, 500 - i * 20));      // 20 px a frame upwards
            // A frame has to pass between moves, because speed is distance over time; without it
            // the release would have no frames to take a velocity from.
            f.Host.Step();
        }
        scroll.OnEndDrag(UIFixture.At(200, 400));
        float released = content.AnchoredPosition.Y;
        // Five moves of 20 px, all inside the range, so the content follows the pointer one to
        // one, unlike a pull past an end.
        Assert.Equal(100, released, 2);
        Assert.True(scroll.Velocity.Y > 500);
        f.Host.Step();
        Assert.True(content.AnchoredPosition.Y > released);
        f.Host.StepSeconds(5);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        // The glide must add at least 100 px to the dragged distance and still end no further than
        // the 800 px bottom end.
        Assert.InRange(content.AnchoredPosition.Y, released + 100, 800);
    }

    [Fact]
    public void Vertical_group_stacks_children_with_padding_spacing_and_alignment()
    {
        var f = new UIFixture();
        var panel = UIFixture.Box(f.Canvas.SceneObject, "panel", 0, 0, 300, 400);
        var group = panel.SceneObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            // Padding is given as left, right, top, bottom: 10 + 20 leaves 270 of the 300 width,
            // and 30 moves the first child down from 320 to 350.
            g.Padding = new Padding(10, 20, 30, 0); g.Spacing = 5; g.ChildAlignment = TextAlign.Top;
        });
        var a = UIFixture.Box(panel.SceneObject, "a", 0, 0, 100, 50).RectTransform;
        var b = UIFixture.Box(panel.SceneObject, "b", 0, 0, 60, 20).RectTransform;
        // The preferred height of 40 replaces the box's own 20, which shows in b's rectangle and
        // in the group's preferred size.
        b.SceneObject.AddComponent<LayoutElement>(e => e.PreferredHeight = 40);
        var skipped = UIFixture.Box(panel.SceneObject, "skipped", 7, 7, 10, 10).RectTransform;
        skipped.SceneObject.AddComponent<LayoutElement>(e => e.IgnoreLayout = true);
        f.UI.UpdateLayout();
        // panel spans screen y 320..720; inner width 270 from x 10
        AssertRect(new RectangleF(95, 350, 100, 50), a.ScreenRect);
        // Centred in the inner width: x is 10 + (270 - 60) / 2 = 115. Its y is 350 + 50 for a,
        // plus 5 spacing, which is 405.
        AssertRect(new RectangleF(115, 405, 60, 40), b.ScreenRect);
        // An ignored child keeps its own place and takes no room in the stack; canvas y 7 to 17 is
        // screen y 703 to 713.
        AssertRect(new RectangleF(7, 703, 10, 10), skipped.ScreenRect);

        group.ExpandChildWidth = true;
        f.UI.UpdateLayout();
        AssertRect(new RectangleF(10, 350, 270, 50), a.ScreenRect);
        Assert.Equal(new Vector2(300, 30 + 50 + 5 + 40), group.PreferredSize(panel.RectTransform));
    }

    [Fact]
    public void Horizontal_group_centres_a_row_and_expands_spare_width()
    {
        var f = new UIFixture();
        var row = UIFixture.Box(f.Canvas.SceneObject, "row", 0, 0, 400, 100);
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>(g => { g.Spacing = 10; g.ChildAlignment = TextAlign.Center; });
        var a = UIFixture.Box(row.SceneObject, "a", 0, 0, 100, 40).RectTransform;
        var b = UIFixture.Box(row.SceneObject, "b", 0, 0, 50, 60).RectTransform;
        f.UI.UpdateLayout();
        // The row needs 100 + 10 + 50 = 160 of 400, so half of the spare 240 goes before it and a
        // starts at 120. Each child is centred on its own height within screen y 620 to 720.
        AssertRect(new RectangleF(120, 650, 100, 40), a.ScreenRect);
        AssertRect(new RectangleF(230, 640, 50, 60), b.ScreenRect);
        group.ExpandChildWidth = true;
        group.ExpandChildHeight = true;
        f.UI.UpdateLayout();
        // The spare 240 is shared equally, not by size: 100 + 120 = 220 and 50 + 120 = 170, which
        // with the 10 spacing fills the 400.
        AssertRect(new RectangleF(0, 620, 220, 100), a.ScreenRect);
        AssertRect(new RectangleF(230, 620, 170, 100), b.ScreenRect);
    }

    [Fact]
    public void Grid_wraps_to_its_width_and_a_fitter_grows_scroll_content_to_hold_it()
    {
        var (f, scroll, content) = Scroller();
        // The width stays as set and decides the columns; the height starts at 0, so whatever
        // height is found later came from the fitter.
        content.SizeDelta = new Vector2(200, 0);
        content.SceneObject.AddComponent<GridLayoutGroup>(g => { g.CellSize = new(60, 40); g.Spacing = new(10, 5); g.Padding = Padding.All(5); });
        content.SceneObject.AddComponent<ContentSizeFitter>(c => c.VerticalFit = FitMode.PreferredSize);
        var cells = Enumerable.Range(0, 7).Select(i => UIFixture.Box(content.SceneObject, "c" + i, 0, 0, 1, 1).RectTransform).ToList();

        scroll.VerticalNormalizedPosition = 0;                     // the fitter must run before the scroll reads sizes
        Assert.Equal(new Vector2(200, 5 + 4 * 40 + 3 * 5 + 5), content.Size);   // two columns fit in 190, so four rows
        // The fitted content is 185 high and fits in the 200 high view, so there is no travel here
        // and the getter is expected to report 0.
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 4);
        var first = cells[0].ScreenRect;
        var third = cells[2].ScreenRect;
        // With two columns, index 2 opens the second row: same x as the first cell, and 40 + 5 =
        // 45 lower on screen. Index 1 sits 60 + 10 = 70 to the right.
        Assert.Equal(first.X, third.X, 2);
        Assert.Equal(first.Y + 45, third.Y, 2);
        Assert.Equal(first.X + 70, cells[1].ScreenRect.X, 2);
    }

    /// <summary>
    /// Compares to two decimals, since layout arithmetic in floats need not land exactly on the
    /// expected number.
    /// </summary>
    static void AssertRect(RectangleF expected, RectangleF actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
