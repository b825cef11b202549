/*
 * Checks the order in which visible renderers reach the draw list, and how often that list is
 * sorted. The tests build sprites and sorting groups, step the host, and read names from the
 * renderer's last draw list. That list object is fetched once and read again after later steps, so
 * the tests depend on it being refilled in place.
 */
using System.Numerics;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;

namespace Confetti.Platform.Tests.Graphics;

public class DrawListTests
{
    /// <summary>
    /// Layer outranks order, so "ui" comes last despite its -5. The group stands at Background 20,
    /// after "bg" at 10, and its members' own layers and orders count only among themselves. At
    /// equal layer and order, z 2 comes before z -1, and "near" and "first-equal" tie and keep
    /// their order of creation.
    /// </summary>
    [Fact]
    public void Sorts_by_layer_then_order_then_farther_z_first_and_groups_sort_as_one()
    {
        var host = new HeadlessHost();
        var w = host.World;
        SpriteRenderer Add(string name, string layer, int order, float z = 0, Confetti.Platform.Core.SceneObject? parent = null)
        {
            var o = w.CreateObject(name, parent);
            o.Transform.LocalPosition = new Vector3(0, 0, z);
            return o.AddComponent<SpriteRenderer>(r => { r.SortingLayerName = layer; r.SortingOrder = order; });
        }

        Add("ui", "UI", -5);
        Add("bg", "Background", 10);
        Add("near", "Midground", 0, z: -1);
        Add("far", "Midground", 0, z: 2);
        Add("first-equal", "Midground", 0, z: -1);
        Add("unknown-layer", "NoSuchLayer", 3);
        var group = w.CreateObject("group");
        group.AddComponent<SortingGroup>(g => { g.SortingLayerName = "Background"; g.SortingOrder = 20; });
        Add("in-group-high", "Overlay", 99, parent: group);
        Add("in-group-low", "Default", 1, parent: group);
        var hidden = Add("hidden", "Overlay", 0);
        hidden.Enabled = false;

        host.Step();
        var list = host.Renderer.LastDrawList;
        var names = Enumerable.Range(0, list.Count).Select(i => list[i].SceneObject.Name).ToArray();
        Assert.Equal(new[] { "unknown-layer", "bg", "in-group-low", "in-group-high", "far", "near", "first-equal", "ui" }, names);
        // Nothing visible is on the top layer (the hidden sprite is), so nothing is kept for after the UI.
        Assert.Equal(list.Count, list.OverlayStart);

        hidden.Enabled = true;
        host.Step();
        Assert.Equal(list.Count - 1, list.OverlayStart);
        Assert.Equal("hidden", list[list.OverlayStart].SceneObject.Name);
    }

    [Fact]
    public void A_steady_frame_reuses_the_sort_and_any_key_change_resorts()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var a = w.CreateObject("a").AddComponent<SpriteRenderer>(r => r.SortingOrder = 1);
        var b = w.CreateObject("b").AddComponent<SpriteRenderer>(r => r.SortingOrder = 2);
        var group = w.CreateObject("group");
        // c keeps its own default order; the group's 3 is what places it after b.
        var g = group.AddComponent<SortingGroup>(x => x.SortingOrder = 3);
        var c = w.CreateObject("c", group).AddComponent<SpriteRenderer>();
        var list = host.Renderer.LastDrawList;
        string Names() => string.Join(",", Enumerable.Range(0, list.Count).Select(i => list[i].SceneObject.Name));

        host.StepFrames(3);
        Assert.Equal("a,b,c", Names());
        Assert.Equal(1, list.Sorts);

        Action[] changes =
        [
            () => a.SortingOrder = 5,                                    // b,c,a
            () => g.SortingOrder = 0,                                    // c,b,a
            () => b.Transform.LocalPosition = new Vector3(0, 0, 0),      // same key: no resort
            () => b.SortingLayerName = "Overlay",                         // c,a,b
            () => b.Enabled = false,                                     // c,a
            () => group.Transform.LocalPosition = new Vector3(0, 0, -1), // group z moves: resort, same order
        ];
        string[] expected = ["b,c,a", "c,b,a", "c,b,a", "c,a,b", "c,a", "c,a"];
        // Running totals, starting from the single sort of the first three frames. The third
        // change writes an equal position and leaves the total at 3.
        long[] sorts = [2, 3, 3, 4, 5, 6];
        for (int i = 0; i < changes.Length; i++)
        {
            changes[i]();
            host.Step();
            // The second step has no change to take in, so a sort made there would push the total
            // above the expected value.
            host.Step();
            Assert.Equal(expected[i], Names());
            Assert.Equal(sorts[i], list.Sorts);
        }
    }
}
