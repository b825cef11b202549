/*
 * Checks the child object that carries an entity's interaction collider: it is made to match the
 * entity's own collider, or kept if one with the expected name is already there. The first two
 * tests build the entity from a template and then inspect its children. The last one probes the
 * physics world with a second collider to see whether the entity can be found.
 */
using System.Numerics;
using Confetti.Game.GameUtils;
using Confetti.Platform.Core;
using Confetti.Platform.Host;
using Confetti.Platform.Physics2D;

namespace Confetti.Game.Tests.GameUtils;

public class EntityTests
{
    [Fact]
    public void A_circle_entity_gets_a_matching_circle_on_the_interaction_layer()
    {
        var host = new HeadlessHost();
        var o = host.World.Instantiate(new Template("Ball", r =>
        {
            // A scale and rotation other than the defaults show how the child inherits them. Its
            // local scale stays one and the radius is copied as 0.7; a radius already scaled to
            // 1.4 would be doubled again by the parent.
            r.Transform.LocalScale = new Vector3(2, 2, 1);
            r.Transform.Rotation = 30;
            r.AddComponent<CircleCollider2D>(c => { c.Radius = 0.7f; c.Offset = new Vector2(0.1f, 0.2f); });
            r.AddComponent<Entity>();
        }));
        var child = o.Find(Entity.InteractionColliderName)!;
        var circle = Assert.IsType<CircleCollider2D>(child.GetComponent<Collider2D>());
        Assert.Equal(0.7f, circle.Radius);
        Assert.Equal(new Vector2(0.1f, 0.2f), circle.Offset);
        Assert.Equal(Vector3.One, child.Transform.LocalScale);
        Assert.Equal(30, child.Transform.Rotation, 3);
        Assert.Equal("Interaction Layer", LayerMask.LayerToName(child.Layer));
        Assert.Same(circle, o.GetComponent<Entity>()!.GetInteractionCollider());
    }

    [Fact]
    public void A_ready_made_interaction_child_is_kept()
    {
        var host = new HeadlessHost();
        BoxCollider2D? mine = null;
        var o = host.World.Instantiate(new Template("Box", r =>
        {
            r.AddComponent<BoxCollider2D>();
            var c = host.World.CreateObject(Entity.InteractionColliderName, r);
            mine = c.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(3, 3));
            r.AddComponent<Entity>();
        }));
        // A single child means none was added beside the ready-made one, whose 3 by 3 size is not
        // overwritten from the root's collider.
        Assert.Single(o.Children);
        Assert.Same(mine, o.GetComponent<Entity>()!.GetInteractionCollider());
        Assert.Equal(new Vector2(3, 3), mine!.Size);
    }

    [Fact]
    public void Switching_colliders_off_hides_the_entity_from_queries()
    {
        var host = new HeadlessHost();
        var e = host.World.CreateObject("E").AddComponent<BoxCollider2D>().SceneObject.AddComponent<Entity>();
        var probe = host.World.CreateObject("probe").AddComponent<CircleCollider2D>();
        var hits = new List<Collider2D>();
        // The entity has a touch and an interaction collider, yet the count is 1: its filter lets
        // only one of them through.
        Assert.Equal(1, host.World.Physics.OverlapCollider(probe, e.ContactFilter2D, hits));
        e.SetColliderActive(false);
        Assert.Equal(0, host.World.Physics.OverlapCollider(probe, e.ContactFilter2D, hits));
        Assert.False(e.GetTouchCollider()!.Enabled);
    }
}
