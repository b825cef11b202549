using System.Drawing;
using Confetti.Platform.Core;
using Confetti.Platform.Physics2D;

namespace Confetti.Game.GameUtils;

/// <summary>
/// Base of every interactive 2D object. The touch collider on the object itself takes the child's touches; the
/// interaction collider on the child "Interaction Collider" (physics layer "Interaction Layer") is what drag-and-drop
/// and trigger queries look at, so objects meet each other only through their interaction colliders.
/// </summary>
public class Entity : Behaviour
{
    public const string InteractionColliderName = "Interaction Collider";
    public const string InteractionLayerName = "Interaction Layer";

    public string tagToCompare = "";
    public Transform thisTransform = null!;
    protected Collider2D? _touchCollider2D;
    protected Collider2D? _interactionCollider2D;
    protected int _interactionLayer;

    /// <summary>Interaction layer only, no trigger colliders: the filter of every toolkit overlap query.</summary>
    public ContactFilter2D ContactFilter2D { get; private set; }

    protected override void OnCreated()
    {
        _touchCollider2D = GetComponent<Collider2D>();
        thisTransform = Transform;
        _interactionLayer = LayerMask.GetMask(InteractionLayerName);
        ContactFilter2D = new ContactFilter2D { UseTriggers = false, UseLayerMask = true, LayerMask = _interactionLayer };
        AddInteractionCollider();
    }

    /// <summary>Switches both colliders: a disabled entity takes no touches and no query finds it.</summary>
    public virtual void SetColliderActive(bool value)
    {
        if (_touchCollider2D != null) _touchCollider2D.Enabled = value;
        if (_interactionCollider2D != null) _interactionCollider2D.Enabled = value;
    }

    public void SetTagToCompare(string tagName) => tagToCompare = tagName;

    public void SelfDestroy() => World.Destroy(SceneObject);

    public void AddInteractionCollider()
    {
        _interactionCollider2D = GetInteractionCollider();
        if (_interactionCollider2D != null) return;
        var source = _touchCollider2D;
        if (source is not (BoxCollider2D or CircleCollider2D or PolygonCollider2D))
        {
            // Content error: without a shape to copy the entity stays out of every query.
            World.Log.Error($"\"{Name}\" has no box, circle or polygon collider to copy into its interaction collider");
            return;
        }
        var child = World.CreateObject(InteractionColliderName, SceneObject);
        child.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        child.Transform.Rotation = Transform.Rotation;
        child.Transform.LocalScale = System.Numerics.Vector3.One;
        _interactionCollider2D = source switch
        {
            BoxCollider2D => child.AddComponent<BoxCollider2D>(),
            CircleCollider2D => child.AddComponent<CircleCollider2D>(),
            _ => child.AddComponent<PolygonCollider2D>(),
        };
        _interactionCollider2D.CopyFrom(source);
        int layer = LayerMask.NameToLayer(InteractionLayerName);
        if (layer >= 0) child.Layer = layer;
    }

    /// <summary>The first collider, on the object or its active descendants, whose object is "Interaction Collider".</summary>
    public Collider2D? GetInteractionCollider() => FindInteractionCollider(SceneObject);

    static Collider2D? FindInteractionCollider(SceneObject o)
    {
        if (o.Name == InteractionColliderName)
        {
            var c = o.GetComponent<Collider2D>();
            if (c != null) return c;
        }
        foreach (var child in o.Children)
        {
            if (child.IsDestroyed || !child.ActiveInHierarchy) continue;
            var found = FindInteractionCollider(child);
            if (found != null) return found;
        }
        return null;
    }

    public Collider2D? GetTouchCollider() => _touchCollider2D;
}

/// <summary>Collider helpers of the toolkit.</summary>
public static class Collider2DExtension
{
    /// <summary>Box test of the two world bounds, depth ignored; touching edges count.</summary>
    public static bool IsOverlapping(this Collider2D thisCollider, Collider2D otherCollider)
    {
        RectangleF a = thisCollider.Bounds, b = otherCollider.Bounds;
        return a.Left <= b.Right && b.Left <= a.Right && a.Top <= b.Bottom && b.Top <= a.Bottom;
    }

    /// <summary>Copies the shape (box size, circle radius or polygon points) and the offset.</summary>
    public static void CopyFrom(this Collider2D dest, Collider2D source)
    {
        switch (source)
        {
            case BoxCollider2D b when dest is BoxCollider2D db: db.Size = b.Size; break;
            case PolygonCollider2D p when dest is PolygonCollider2D dp: dp.Points = p.Points; break;
            case CircleCollider2D c when dest is CircleCollider2D dc: dc.Radius = c.Radius; break;
        }
        dest.Offset = source.Offset;
    }
}
