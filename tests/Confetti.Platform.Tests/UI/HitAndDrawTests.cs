/*
 * Checks which object the pointer hits and what the UI draws, two walks over the same canvases
 * that must agree on order. Canvases are ranked by SortingOrder and their objects taken depth
 * first; drawing goes from back to front, and the hit is the frontmost object that accepts the
 * pointer. CanvasGroup, ScrollRect and the enabled and active states change both results. Hit
 * takes screen pixels with y down, so on the 720 high screen a canvas y becomes 720 - y.
 */
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Input;
using Confetti.Platform.UI;

namespace Confetti.Platform.Tests.UI;

public class HitAndDrawTests
{
    [Fact]
    public void Higher_sorting_order_wins_then_later_siblings_then_children()
    {
        var f = new UIFixture(sortingOrder: 5);
        // Top lies over a at canvas (100, 100), so the first hit depends on the canvas order
        // alone; at x = 250 top has ended and a is reached.
        var top = UIFixture.Box(f.Canvas.SceneObject, "top", 0, 0, 200, 200);
        var low = f.World.CreateObject("Low").AddComponent<Canvas>(c => c.SortingOrder = 1);
        var a = UIFixture.Box(low.SceneObject, "a", 0, 0, 600, 600);
        var b = UIFixture.Box(low.SceneObject, "b", 300, 300, 200, 200);
        var child = UIFixture.Box(a.SceneObject, "child", 280, 280, 50, 50);   // under b: b is the later sibling

        Assert.Equal(top.SceneObject, f.Hit(100, 620));      // canvas y 100 → screen 620
        Assert.Equal(a.SceneObject, f.Hit(250, 620));
        // Child covers 280 to 330 and b starts at 300, so 320 lies in both and 290 in child alone.
        Assert.Equal(b.SceneObject, f.Hit(320, 720 - 320));   // child and b overlap: b wins
        Assert.Equal(child.SceneObject, f.Hit(290, 720 - 290));
        Assert.Null(f.Hit(1000, 100));

        // Changing the order on a live canvas must show in the next hit: 9 now beats the other
        // canvas's 5.
        low.SortingOrder = 9;
        Assert.Equal(a.SceneObject, f.Hit(100, 620));
    }

    [Fact]
    public void Groups_that_do_not_block_text_inactive_and_disabled_graphics_let_the_pointer_through()
    {
        var f = new UIFixture();
        var back = UIFixture.Box(f.Canvas.SceneObject, "back", 0, 0, 400, 400);
        var panel = UIFixture.Box(f.Canvas.SceneObject, "panel", 0, 0, 400, 400);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        // The label is added to the canvas last, so it lies in front of back and panel and would
        // take each hit if it were a raycast target.
        var label = UIFixture.Rect(back.SceneObject.Parent!, "label", Vector2.Zero, new(400, 400), Vector2.Zero, Vector2.Zero)
            .SceneObject.AddComponent<UIText>(t => t.Text = "hello");

        Assert.Equal(panel.SceneObject, f.Hit(10, 700));    // text is not a raycast target by default
        group.BlocksRaycasts = false;
        Assert.Equal(back.SceneObject, f.Hit(10, 700));
        // Each obstacle is put back before the next is tried, so a hit on back has one cause at a
        // time.
        group.BlocksRaycasts = true;
        panel.Enabled = false;
        Assert.Equal(back.SceneObject, f.Hit(10, 700));
        panel.Enabled = true;
        panel.SceneObject.SetActive(false);
        Assert.Equal(back.SceneObject, f.Hit(10, 700));
        // The panel is still inactive here, but the label lies in front of back and now takes the
        // hit itself.
        label.RaycastTarget = true;
        Assert.Equal(label.SceneObject, f.Hit(10, 700));
    }

    [Fact]
    public void The_provider_is_registered_once_with_ui_priority()
    {
        var f = new UIFixture();
        // A second canvas in the same world must reuse the existing provider; two would answer for
        // the same UI.
        f.World.CreateObject("Second").AddComponent<Canvas>();
        var providers = f.World.Registry<IPointerHitProvider>().OfType<UIPointerProvider>().ToList();
        Assert.Single(providers);
        Assert.Equal(100, providers[0].Priority);
        Assert.Same(f.UI, f.World.GetService<IUIDrawSource>());
    }

    [Fact]
    public void Draw_list_runs_canvases_by_order_then_depth_first_with_group_alpha()
    {
        var f = new UIFixture(sortingOrder: 2);
        UIFixture.Box(f.Canvas.SceneObject, "over", 0, 0, 10, 10);
        var under = f.World.CreateObject("Under").AddComponent<Canvas>(c => c.SortingOrder = -1);
        var parent = UIFixture.Box(under.SceneObject, "parent", 0, 0, 100, 100, new Color(1, 0, 0, 0.8f));
        parent.SceneObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        UIFixture.Box(parent.SceneObject, "child", 0, 0, 10, 10);
        UIFixture.Box(under.SceneObject, "sibling", 0, 0, 10, 10);
        var hidden = UIFixture.Box(under.SceneObject, "hidden", 0, 0, 10, 10);
        hidden.SceneObject.SetActive(false);
        var text = UIFixture.Rect(under.SceneObject, "text", Vector2.Zero, new(300, 50), Vector2.Zero, Vector2.Zero)
            .SceneObject.AddComponent<UIText>(t => { t.Text = "Hi"; t.Font = "Comfortaa"; t.FontSize = 20; t.Alignment = TextAlign.Left; });

        var items = f.Draw();
        // Four items come from the lower canvas (parent, child, sibling, text) and one from the
        // upper; the inactive object adds none.
        Assert.Equal(5, items.Count);
        Assert.Equal(0.4f, items[0].Color.A, 4);            // parent: 0.8 × group 0.5
        Assert.Equal(0.5f, items[1].Color.A, 4);            // child inherits the group
        Assert.Equal(1f, items[2].Color.A);                 // sibling outside the group
        Assert.Equal(UIDrawKind.Text, items[3].Kind);
        Assert.Equal(("Hi", "Comfortaa", 20f, TextAlign.Left), (items[3].Text, items[3].Font, items[3].FontSize, items[3].Align));
        // Positions are the top left corner in screen pixels: a 50 high box on the canvas's bottom
        // edge starts at 720 - 50 = 670.
        Assert.Equal(new Vector2(0, 670), items[3].Position);
        Assert.Equal(new Vector2(10, 10), items[4].Size);   // the higher canvas comes last
        Assert.All(items.Take(3), i => Assert.Equal(UIDrawKind.Rect, i.Kind));
    }

    [Fact]
    public void Scroll_viewports_wrap_their_children_in_clip_pairs_and_clip_hits()
    {
        var f = new UIFixture();
        var view = UIFixture.Box(f.Canvas.SceneObject, "view", 100, 100, 200, 200);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        // Placed from the view's bottom left, the content runs from canvas y -200 to 300: its top
        // meets the viewport's top and 300 units hang out below.
        var content = UIFixture.Box(view.SceneObject, "content", 0, -300, 200, 500);
        scroll.Content = content.RectTransform;
        UIFixture.Box(f.Canvas.SceneObject, "after", 0, 0, 10, 10);

        var kinds = f.Draw().Select(i => i.Kind).ToArray();
        // The view's own rect comes before the clip starts, and the pop must precede the next
        // sibling, or that sibling would be clipped too.
        Assert.Equal(new[] { UIDrawKind.Rect, UIDrawKind.PushClip, UIDrawKind.Rect, UIDrawKind.PopClip, UIDrawKind.Rect }, kinds);
        var clip = f.Draw()[1];
        Assert.Equal((new Vector2(100, 420), new Vector2(200, 200)), (clip.Position, clip.Size));

        Assert.Equal(content.SceneObject, f.Hit(150, 500));
        // Screen y 650 is canvas y 70, inside the content but below the viewport's lower edge at
        // 100.
        Assert.Null(f.Hit(150, 650));     // content hangs below the viewport there, clipped away
    }

    [Fact]
    public void Building_the_draw_list_again_allocates_nothing()
    {
        var f = new UIFixture();
        var panel = UIFixture.Box(f.Canvas.SceneObject, "panel", 0, 0, 600, 600);
        panel.SceneObject.AddComponent<VerticalLayoutGroup>(g => g.Spacing = 4);
        for (int i = 0; i < 10; i++) UIFixture.Box(panel.SceneObject, "row" + i, 0, 0, 100, 20);
        var scroll = UIFixture.Box(f.Canvas.SceneObject, "scroll", 0, 0, 100, 100).SceneObject.AddComponent<ScrollRect>();
        UIFixture.Rect(scroll.SceneObject, "t", Vector2.Zero, new(100, 20)).SceneObject.AddComponent<UIText>(t => { t.Text = "fit me"; t.BestFit = true; });
        var list = new List<UIDrawItem>();
        // Two builds run first so that the list has grown and one-time work such as layout and
        // text fitting is done; Clear keeps the list's capacity, so the third build can be
        // measured on its own.
        f.UI.BuildDrawList(f.World, list);
        list.Clear();
        f.UI.BuildDrawList(f.World, list);
        list.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.UI.BuildDrawList(f.World, list);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Panel and ten rows make 11, then the scroll box, push, text and pop make 15, which shows
        // the measured build did its full work.
        Assert.Equal(15, list.Count);
    }
}
