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

    readonly record struct Key(bool HasRenderer, DrawList.Entry Draw, long Serial);

    static Key KeyOf(Collider2D c)
    {
        var r = c.SceneObject.GetComponentInParent<SpriteRenderer>();
        return r == null ? new Key(false, default, c.Serial) : new Key(true, DrawList.KeyOf(r), c.Serial);
    }

    /// <summary>Positive when a is drawn in front of b; the draw list's own order decides.</summary>
    static int Compare(in Key a, in Key b)
    {
        if (a.HasRenderer != b.HasRenderer) return a.HasRenderer ? 1 : -1;
        return a.HasRenderer ? DrawList.CompareDrawOrder(a.Draw, b.Draw) : a.Serial.CompareTo(b.Serial);
    }
}
