/*
 * Checks which sprite masks cut which renderers, how the draw list splits into masked runs, and
 * how small a pixel rectangle such a run needs. The helpers put masks and masked renderers into a
 * headless world. Runs then builds a DrawList and a MaskPlan from that world and walks the list,
 * so that a test compares names alone; the scene must be complete before it is called. The last
 * test goes past Runs and gives MaskPlan.Region a mask list and a view made by hand.
 */
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;

namespace Confetti.Platform.Tests.Graphics;

public class MaskPlanTests
{
    static readonly Sprite Square = new("square", 100, 100);   // one world unit

    static SpriteMask Mask(World w, string name, SceneObject? parent = null, Vector2 at = default, float scale = 1f)
    {
        var o = w.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0);
        o.Transform.LocalScale = new Vector3(scale, scale, 1);
        return o.AddComponent<SpriteMask>(m => m.Sprite = Square);
    }

    static SpriteRenderer Masked(World w, string name, SceneObject? parent = null, MaskInteraction how = MaskInteraction.VisibleInsideMask,
        string layer = "Default", int order = 0) =>
        w.CreateObject(name, parent).AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Square;
            r.MaskInteraction = how;
            r.SortingLayerName = layer;
            r.SortingOrder = order;
        });

    /// <summary>Every masked run of the world's draw list: its renderers' names and the names of the masks that cut it.</summary>
    static List<(string Renderers, string Masks)> Runs(World w)
    {
        var list = new DrawList();
        list.Build(w);
        var plan = new MaskPlan();
        plan.Collect(w);
        var runs = new List<(string, string)>();
        var masks = new List<SpriteMask>();
        // RunAt returns the index just past the run, which is where the next one starts. It also
        // refills the shared masks list, so the names are joined into a string before the next
        // call changes them.
        for (int i = 0; i < list.Count;)
        {
            if (list[i].MaskInteraction == MaskInteraction.None) { i++; continue; }
            int end = plan.RunAt(list, i, list.Count, masks);
            runs.Add((string.Join(" ", Enumerable.Range(i, end - i).Select(k => list[k].Name)), string.Join(" ", masks.Select(m => m.Name))));
            i = end;
        }
        return runs;
    }

    [Fact]
    public void A_mask_cuts_the_renderers_of_its_own_sorting_group_only()
    {
        var w = new HeadlessHost().World;
        var left = w.CreateObject("Left Window");
        left.AddComponent<SortingGroup>(g => g.SortingOrder = 1);
        var right = w.CreateObject("Right Window");
        right.AddComponent<SortingGroup>(g => g.SortingOrder = 2);
        Mask(w, "left mask", left);
        Masked(w, "left paper", left);
        Mask(w, "right mask", right);
        Masked(w, "right paper", right);
        Masked(w, "loose paper");
        Mask(w, "loose mask");

        // The loose paper was created after the groups but comes first, because its order 0 draws
        // before their orders 1 and 2.
        Assert.Equal([("loose paper", "loose mask"), ("left paper", "left mask"), ("right paper", "right mask")], Runs(w));
    }

    [Theory]
    [InlineData("Default", 5, true)]     // the back bound, included
    [InlineData("Midground", 0, true)]
    [InlineData("Foreground", 3, true)]  // the front bound, included
    [InlineData("Foreground", 4, false)]
    [InlineData("Default", 4, false)]
    [InlineData("Overlay", 0, false)]
    public void A_custom_range_cuts_only_the_layers_and_orders_inside_it(string layer, int order, bool cut)
    {
        var w = new HeadlessHost().World;
        var m = Mask(w, "ranged");
        // Bounds compare the layer first and the order second: Midground 0 is inside although 0 is
        // less than the back order 5, while Default 4 falls just behind the back bound.
        m.CustomRange = true;
        m.BackSortingLayerName = "Default";
        m.BackSortingOrder = 5;
        m.FrontSortingLayerName = "Foreground";
        m.FrontSortingOrder = 3;
        Masked(w, "paper", layer: layer, order: order);

        // A masked renderer that no mask cuts still makes a run, with no mask names.
        Assert.Equal([("paper", cut ? "ranged" : "")], Runs(w));
    }

    [Fact]
    public void A_run_breaks_where_the_interaction_or_the_masks_that_cut_change()
    {
        var w = new HeadlessHost().World;
        var m = Mask(w, "front half");
        m.CustomRange = true;
        m.BackSortingOrder = 2;
        m.FrontSortingOrder = 9;
        Masked(w, "a", order: 0);
        Masked(w, "b", order: 1);
        Masked(w, "c", order: 2);
        Masked(w, "d", order: 3, how: MaskInteraction.VisibleOutsideMask);

        // Orders 0 and 1 lie behind the range and share a run. At order 2 the mask starts to cut,
        // and at 3 the mask is the same but the interaction flips, so each begins a new run.
        Assert.Equal([("a b", ""), ("c", "front half"), ("d", "front half")], Runs(w));
    }

    [Fact]
    public void A_masked_run_costs_the_pixels_it_can_change_not_the_whole_frame()
    {
        var w = new HeadlessHost().World;
        // 100 pixels a unit on a 1280 × 720 target, camera at the origin.
        var view = new PixelView(100, 640, 360, 0, 0);
        var small = Mask(w, "window", at: new Vector2(2, 1));
        var paper = Masked(w, "paper");
        paper.Transform.LocalScale = new Vector3(6, 6, 1);
        var outside = Masked(w, "frame", how: MaskInteraction.VisibleOutsideMask);
        outside.Transform.LocalPosition = new Vector3(-3, 0, 0);
        var list = new DrawList();
        list.Build(w);
        var masks = new List<SpriteMask> { small };
        // Finds where sorting put a renderer. Region takes a range whose end is excluded, so one
        // renderer is Index to Index + 1.
        int Index(Renderer r) => Enumerable.Range(0, list.Count).First(i => list[i] == r);

        // Inside: the mask's square (one pixel of margin each side), however large the paper.
        var inside = MaskPlan.Region(list, Index(paper), Index(paper) + 1, masks, view, 1280, 720);
        // The mask's centre lands on 640 + 2 × 100 = 840 and 360 - 1 × 100 = 260. Its 100-pixel
        // square spans 790 to 890 and 210 to 310, and the margin makes that 789, 209 and 102 wide.
        Assert.Equal(new System.Drawing.Rectangle(789, 209, 102, 102), inside);
        // Outside: where the renderer draws.
        var around = MaskPlan.Region(list, Index(outside), Index(outside) + 1, masks, view, 1280, 720);
        // The centre is at pixel 340, 360. The mask is far from it and does not shrink the
        // rectangle, since pixels outside the mask are the ones that show.
        Assert.Equal(new System.Drawing.Rectangle(289, 309, 102, 102), around);
        // A mask off the target: nothing to do at all.
        small.Transform.LocalPosition = new Vector3(20, 0, 0);
        // At x = 20 the mask is centred on pixel 2640, past the 1280-pixel width. The list is not
        // rebuilt, so Region has to read the mask's transform at the time of the call.
        Assert.True(MaskPlan.Region(list, Index(paper), Index(paper) + 1, masks, view, 1280, 720).IsEmpty);
    }
}
