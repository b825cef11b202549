/*
 * Checks the physics overlap queries for points, circles, boxes and whole colliders against shapes
 * placed in a headless world. Most tests place objects with Box, run a query, and compare the
 * count, names or order it leaves in the shared _results list. The two theories take their shapes
 * by name from case tables, and a switch builds each one. Other tests cover layers, triggers,
 * depth, inactive objects, moved parents and allocation.
 */
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Host;
using Confetti.Platform.Physics2D;

namespace Confetti.Platform.Tests.Physics2D;

public class OverlapQueryTests
{
    readonly HeadlessHost _host = new();
    World W => _host.World;
    /// <summary>
    /// Reused from query to query; each call replaces the old contents, which the exact name lists
    /// below rely on.
    /// </summary>
    readonly List<Collider2D> _results = new();

    /// <summary>
    /// Makes a parentless object, so the local position and rotation given here are also its world
    /// ones until a test reparents or moves it.
    /// </summary>
    SceneObject Box(string name, Vector2 at, Vector2 size, float rotation = 0, int layer = 0)
    {
        var o = W.CreateObject(name);
        o.Layer = layer;
        o.Transform.LocalPosition = new Vector3(at, 0);
        o.Transform.LocalRotation = rotation;
        o.AddComponent<BoxCollider2D>(b => b.Size = size);
        return o;
    }

    /// <summary>
    /// A 2×2 square with its upper right quarter cut away; that notch is what tells the outline
    /// from its convex hull.
    /// </summary>
    static readonly Vector2[] LShape = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];

    /// <summary>
    /// Shape name, point x, point y, and whether the point is inside.
    /// </summary>
    public static TheoryData<string, float, float, bool> PointCases => new()
    {
        // a 2×1 box turned 90°, so it stands 1 wide and 2 tall
        { "box90", 0.4f, 0.9f, true },
        { "box90", 0.9f, 0.4f, false },
        // a 1×1 box turned 45°: its corner reaches 0.707 along x, the middle of an edge does not
        { "box45", 0.69f, 0, true },
        { "box45", 0.45f, 0.45f, false },
        // radius 0.5 at scale (2, 1): the larger axis wins, so 0.9 out along y still counts
        { "circle", 0, 0.9f, true },
        { "circle", 0, 1.1f, false },
        // concave L: the notch is outside
        { "L", 0.5f, 1.5f, true },
        { "L", 1.5f, 1.5f, false },
        { "L", 1.5f, 0.5f, true },
        // edges count as inside
        { "L", 2f, 0.5f, true },
    };

    [Theory, MemberData(nameof(PointCases))]
    public void Point_tests_follow_rotation_scale_and_concave_outlines(string shape, float x, float y, bool inside)
    {
        var o = W.CreateObject(shape);
        // The name picks the shape and "L" falls to the default branch, so a misspelt case would
        // silently test the L.
        switch (shape)
        {
            case "box90": o.Transform.LocalRotation = 90; o.AddComponent<BoxCollider2D>(b => b.Size = new(2, 1)); break;
            // Half the side is 0.5. The point (0.45, 0.45) lies 0.636 out along an edge's normal,
            // so it misses, while (0.69, 0) is only 0.488 out from the centre on either box axis.
            case "box45": o.Transform.LocalRotation = 45; o.AddComponent<BoxCollider2D>(); break;
            case "circle": o.Transform.LocalScale = new Vector3(2, 1, 1); o.AddComponent<CircleCollider2D>(c => c.Radius = 0.5f); break;
            default: o.AddComponent<PolygonCollider2D>(p => p.Points = LShape); break;
        }
        Assert.Equal(inside, W.Physics.OverlapPoint(new Vector2(x, y)) != null);
    }

    [Fact]
    public void Layer_masks_select_by_name_and_unknown_names_find_nothing()
    {
        Assert.Equal(8, LayerMask.NameToLayer("Interaction Layer"));
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        // One bit per named layer: 256 for layer 8 and 32 for layer 5.
        Assert.Equal((1 << 8) | (1 << 5), LayerMask.GetMask("Interaction Layer", "UI"));

        Box("touch", Vector2.Zero, Vector2.One);
        var interaction = Box("interaction", Vector2.Zero, Vector2.One, layer: 8);

        // Both boxes cover the origin and "touch" was made first, so only the mask can single out
        // the other.
        Assert.Same(interaction.GetComponent<Collider2D>(), W.Physics.OverlapPoint(Vector2.Zero, LayerMask.GetMask("Interaction Layer")));
        // The mask -1 has all bits set and lets every layer through.
        Assert.Equal(2, W.Physics.OverlapPointAll(Vector2.Zero, -1, _results));
        // An unknown name adds no bit, which leaves a mask of 0 that matches no layer.
        Assert.Null(W.Physics.OverlapPoint(Vector2.Zero, LayerMask.GetMask("Missing Layer")));
    }

    [Fact]
    public void Disabled_inactive_and_destroyed_colliders_never_match()
    {
        var disabled = Box("disabled", Vector2.Zero, Vector2.One);
        disabled.GetComponent<Collider2D>()!.Enabled = false;
        var parent = W.CreateObject("parent");
        var child = Box("child", Vector2.Zero, Vector2.One);
        child.SetParent(parent);
        // The child is switched off only through its parent; its own flag is not touched.
        parent.SetActive(false);
        var doomed = Box("doomed", Vector2.Zero, Vector2.One);
        var live = Box("live", Vector2.Zero, Vector2.One);

        W.Destroy(doomed);
        // The queries run after a step, so this test promises nothing about a destroyed object
        // within the same frame.
        _host.Step();

        // All four boxes sit on the origin, so one that wrongly stayed would raise the count.
        Assert.Equal(1, W.Physics.OverlapPointAll(Vector2.Zero, -1, _results));
        Assert.Equal("live", _results[0].Name);
        Assert.Equal(1, W.Physics.OverlapCircleAll(Vector2.Zero, 3, -1, _results));
        Assert.Same(live.GetComponent<Collider2D>(), W.Physics.OverlapBox(Vector2.Zero, Vector2.One));
    }

    [Fact]
    public void Results_come_in_creation_order_whatever_the_hierarchy()
    {
        var a = Box("a", Vector2.Zero, Vector2.One);
        var b = Box("b", Vector2.Zero, Vector2.One);
        var c = Box("c", Vector2.Zero, Vector2.One);
        // From here parents and sibling places change, while the order of creation stays a, b, c.
        c.SetParent(null);
        b.SetParent(a);
        a.SetSiblingIndex(5);

        W.Physics.OverlapPointAll(Vector2.Zero, -1, _results);
        Assert.Equal(["a", "b", "c"], _results.Select(r => r.Name));
    }

    public static TheoryData<string, bool> ColliderCases => new()
    {
        // unit box at the origin against...
        { "box touching edge", true },
        { "box turned 45 whose bounds overlap but shape does not", false },
        { "box turned 45 whose corner pokes in", true },
        { "circle off the corner, inside the bounds", false },
        { "circle at the corner", true },
        { "triangle pointing away", false },
        { "concave L holding the box in its notch", false },
    };

    [Theory, MemberData(nameof(ColliderCases))]
    public void OverlapCollider_tests_exact_shapes(string what, bool overlaps)
    {
        var probe = Box("probe", Vector2.Zero, Vector2.One);
        var o = W.CreateObject(what);
        // The case text is also the switch key, and the last case is reached by default. Reword a
        // case in both places or it will build the concave L.
        switch (what)
        {
            // The centres are 1 apart and each half width is 0.5, so the edges meet at x = 0.5,
            // and touching counts.
            case "box touching edge": o.Transform.LocalPosition = new(1, 0, 0); o.AddComponent<BoxCollider2D>(); break;
            case "box turned 45 whose bounds overlap but shape does not":
                // The half diagonal is 0.707, so the bounds begin at 0.393, inside the probe's
                // 0.5. Along the diagonal the near edge is 1.056 out and the probe's corner only
                // 0.707, which leaves a gap.
                o.Transform.LocalPosition = new(1.1f, 1.1f, 0); o.Transform.LocalRotation = 45; o.AddComponent<BoxCollider2D>(); break;
            case "box turned 45 whose corner pokes in":
                // The left corner reaches 1.1 - 0.707 = 0.393, inside the probe's edge at 0.5.
                o.Transform.LocalPosition = new(1.1f, 0, 0); o.Transform.LocalRotation = 45; o.AddComponent<BoxCollider2D>(); break;
            case "circle off the corner, inside the bounds":
                // From the probe's corner (0.5, 0.5) to the centre is 0.35 × √2 = 0.495, more than
                // the radius 0.45.
                o.Transform.LocalPosition = new(0.85f, 0.85f, 0); o.AddComponent<CircleCollider2D>(c => c.Radius = 0.45f); break;
            case "circle at the corner":
                // Here the distance is 0.3 × √2 = 0.424, less than 0.45.
                o.Transform.LocalPosition = new(0.8f, 0.8f, 0); o.AddComponent<CircleCollider2D>(c => c.Radius = 0.45f); break;
            case "triangle pointing away":
                o.AddComponent<PolygonCollider2D>(p => p.Points = [new(0.6f, 0.6f), new(2, 0.6f), new(2, 2)]); break;
            default:
                // The arms are 0.05 thick and end at 1.9, while the probe spans 0.5 to 1.5 on both
                // axes. A test against the bounds or the convex hull would report a hit.
                o.Transform.LocalPosition = new(-0.6f, -0.6f, 0);
                o.AddComponent<PolygonCollider2D>(p => { p.Offset = new(0, 0); p.Points = [new(0, 0), new(2.5f, 0), new(2.5f, 0.05f), new(0.05f, 0.05f), new(0.05f, 2.5f), new(0, 2.5f)]; });
                probe.Transform.LocalPosition = new(1, 1, 0);
                break;
        }
        // The probe itself is not counted, so a hit gives 1 and not 2.
        int n = W.Physics.OverlapCollider(probe.GetComponent<Collider2D>()!, ContactFilter2D.NoFilter, _results);
        Assert.Equal(overlaps ? 1 : 0, n);
    }

    [Fact]
    public void Contact_filter_leaves_out_triggers_other_layers_and_depths()
    {
        var probe = Box("probe", Vector2.Zero, Vector2.One).GetComponent<Collider2D>()!;
        Box("solid", Vector2.Zero, Vector2.One, layer: 8);
        Box("trigger", Vector2.Zero, Vector2.One, layer: 8).GetComponent<Collider2D>()!.IsTrigger = true;
        Box("other layer", Vector2.Zero, Vector2.One);
        Box("far", Vector2.Zero, Vector2.One, layer: 8).Transform.LocalPosition = new(0, 0, 50);

        // A fresh filter leaves triggers out even when their layer matches; NoFilter further down
        // lets them in.
        var interaction = new ContactFilter2D().WithLayerMask(LayerMask.GetMask("Interaction Layer"));
        W.Physics.OverlapCollider(probe, interaction, _results);
        // The box at z = 50 still counts, because depth plays no part until a range is set.
        Assert.Equal(["solid", "far"], _results.Select(r => r.Name));

        W.Physics.OverlapCollider(probe, interaction.WithDepth(-1, 1), _results);
        Assert.Equal(["solid"], _results.Select(r => r.Name));

        W.Physics.OverlapCollider(probe, ContactFilter2D.NoFilter, _results);
        Assert.Equal(["solid", "trigger", "other layer", "far"], _results.Select(r => r.Name));
    }

    [Fact]
    public void Cached_shapes_follow_moves_of_the_object_and_its_parent()
    {
        var parent = W.CreateObject("parent");
        var child = Box("child", Vector2.Zero, Vector2.One);
        child.SetParent(parent);
        var probe = W.CreateObject("probe").AddComponent<CircleCollider2D>(c => c.Radius = 0.1f);

        // Querying before the first move gives the cache a shape to hold, so a stale one would
        // show in the counts that follow.
        Assert.Equal(1, W.Physics.OverlapCollider(probe, ContactFilter2D.NoFilter, _results));
        parent.Transform.LocalPosition = new(5, 0, 0);
        Assert.Equal(0, W.Physics.OverlapCollider(probe, ContactFilter2D.NoFilter, _results));
        // Parent at 5 plus child at -5 puts the box back on the origin.
        child.Transform.LocalPosition = new(-5, 0, 0);
        Assert.Equal(1, W.Physics.OverlapCollider(probe, ContactFilter2D.NoFilter, _results));
        child.GetComponent<BoxCollider2D>()!.Offset = new(3, 0);
        Assert.Equal(0, W.Physics.OverlapCollider(probe, ContactFilter2D.NoFilter, _results));
        // The box is centred on x = 3 with half width 0.5, so its bounds start at 2.5.
        Assert.Equal(new System.Drawing.RectangleF(2.5f, -0.5f, 1, 1), child.GetComponent<Collider2D>()!.Bounds);
    }

    [Fact]
    public void OverlapCollider_allocates_nothing()
    {
        // Fills a grid of 25 columns and 20 rows, with even numbers on layer 8. Box 78 lands on
        // (3, 3), right under the probe.
        for (int i = 0; i < 500; i++)
            Box("b" + i, new Vector2(i % 25, i / 25), new Vector2(0.8f, 0.8f), rotation: i * 7, layer: i % 2 == 0 ? 8 : 0);
        var probe = Box("probe", new Vector2(3, 3), new Vector2(2, 2), rotation: 30).GetComponent<Collider2D>()!;
        var filter = new ContactFilter2D().WithLayerMask(LayerMask.GetMask("Interaction Layer"));
        var results = new List<Collider2D>(64);
        // A first query outside the measurement takes any one-time allocation, and the list's
        // capacity of 64 keeps its growth out as well.
        W.Physics.OverlapCollider(probe, filter, results);

        long allocated = HeadlessHost.LeastAllocated(() => { for (int i = 0; i < 100; i++) W.Physics.OverlapCollider(probe, filter, results); });

        Assert.Equal(0, allocated);
        // Guards against a zero that only means nothing was found.
        Assert.NotEmpty(results);
    }
}
