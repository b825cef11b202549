using System.Numerics;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;

namespace Confetti.Platform.Tests.Graphics;

public class DrawListTests
{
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
    }
}
