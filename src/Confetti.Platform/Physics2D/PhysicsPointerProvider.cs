using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Input;

namespace Confetti.Platform.Physics2D;

/// <summary>
/// Pointer hits on world colliders (priority 0, below the UI). Of the colliders under the point (triggers too, the
/// "Ignore Raycast" layer never) the one drawn on top wins: by the sprite renderer on its object or nearest ancestor
/// (sorting group, layer, order, smaller z in front, later creation in front); colliders without one rank lowest.
/// </summary>
public sealed class PhysicsPointerProvider : IPointerHitProvider
{
    readonly World _world;
    readonly List<Collider2D> _hits = new();

    public PhysicsPointerProvider(World world) => _world = world;

    public int Priority => 0;

    public SceneObject? HitTest(Vector2 screenPosition)
    {
        var camera = Camera.MainOf(_world);
        if (camera == null) return null;
        var point = camera.ScreenToWorld(screenPosition);
        var filter = ContactFilter2D.NoFilter.WithLayerMask(~(1 << PhysicsLayers.IgnoreRaycast) & camera.CullingMask);
        if (_world.Physics.OverlapPoint(point, filter, _hits) == 0) return null;

        Collider2D best = _hits[0];
        var bestKey = KeyOf(best);
        for (int i = 1; i < _hits.Count; i++)
        {
            var key = KeyOf(_hits[i]);
            if (Compare(key, bestKey) >= 0) { best = _hits[i]; bestKey = key; }
        }
        _hits.Clear();
        return best.SceneObject;
    }

    readonly record struct Key(bool HasRenderer, int Layer, int Order, float Z, long Group, int InnerLayer, int InnerOrder, float InnerZ, long Serial);

    static Key KeyOf(Collider2D c)
    {
        var r = c.SceneObject.GetComponentInParent<SpriteRenderer>();
        if (r == null) return new Key(false, 0, 0, 0, 0, 0, 0, 0, c.Serial);
        float z = r.Transform.Position.Z;
        var g = FindGroup(r.SceneObject);
        return g == null
            ? new Key(true, r.SortingLayerIndex, r.SortingOrder, z, 0, 0, 0, z, r.Serial)
            : new Key(true, g.SortingLayerIndex, g.SortingOrder, g.Transform.Position.Z, g.Serial, r.SortingLayerIndex, r.SortingOrder, z, r.Serial);
    }

    static SortingGroup? FindGroup(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            var comps = p.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is SortingGroup { Enabled: true } g && !g.IsDestroyed) return g;
        }
        return null;
    }

    /// <summary>Positive when a draws in front of b (same rules as the draw list, read front to back).</summary>
    static int Compare(in Key a, in Key b)
    {
        if (a.HasRenderer != b.HasRenderer) return a.HasRenderer ? 1 : -1;
        int c = a.Layer.CompareTo(b.Layer);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = b.Z.CompareTo(a.Z);
        if (c != 0) return c;
        c = a.Group.CompareTo(b.Group);
        if (c != 0) return c;
        c = a.InnerLayer.CompareTo(b.InnerLayer);
        if (c != 0) return c;
        c = a.InnerOrder.CompareTo(b.InnerOrder);
        if (c != 0) return c;
        c = b.InnerZ.CompareTo(a.InnerZ);
        return c != 0 ? c : a.Serial.CompareTo(b.Serial);
    }
}
