using System.Drawing;
using System.Numerics;
using Confetti.Platform.Core;

namespace Confetti.Platform.Physics2D;

/// <summary>
/// A 2D shape on an object for overlap queries, pointer hits and triggers. It follows the object's transform
/// (position, rotation, scale); its world shape is cached and rebuilt only when the transform or the shape changes.
/// </summary>
public abstract class Collider2D : Component
{
    static long _nextSerial;
    Vector2 _offset;
    int _cachedVersion = -1;
    bool _shapeDirty = true;
    private protected Vector2[] WorldPoints = [];
    private protected int WorldPointCount;
    private protected bool WorldConvex = true;
    private protected Vector2 WorldCenter;
    private protected float WorldRadius;

    public bool Enabled { get; set; } = true;
    public bool IsTrigger { get; set; }
    /// <summary>Creation order: the order queries report in.</summary>
    public long Serial { get; } = Interlocked.Increment(ref _nextSerial);

    /// <summary>Shape centre in the object's local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { _offset = value; MarkShapeDirty(); }
    }

    /// <summary>Enabled, alive and on an active object: the only colliders that queries and triggers see.</summary>
    public bool IsActive => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy && !SceneObject.IsDestroyed;

    /// <summary>The rigidbody this collider moves with: on its object or the nearest ancestor.</summary>
    public Rigidbody2D? AttachedRigidbody => SceneObject.GetComponentInParent<Rigidbody2D>(includeInactive: true);

    /// <summary>World-space axis-aligned bounds (x, y = lower left; width, height).</summary>
    public RectangleF Bounds
    {
        get
        {
            var s = WorldShape();
            return s.MinX > s.MaxX ? RectangleF.Empty : new RectangleF(s.MinX, s.MinY, s.MaxX - s.MinX, s.MaxY - s.MinY);
        }
    }

    public bool OverlapPoint(Vector2 world) => Geometry2D.ContainsPoint(WorldShape(), world);

    /// <summary>Whether the two shapes touch or overlap (ignores enabled flags and layers).</summary>
    public bool Overlaps(Collider2D other) => Geometry2D.Overlaps(WorldShape(), other.WorldShape());

    protected void MarkShapeDirty() => _shapeDirty = true;

    internal Shape2D WorldShape()
    {
        var t = Transform;
        if (_shapeDirty || t.Version != _cachedVersion)
        {
            _cachedVersion = t.Version;
            _shapeDirty = false;
            Rebuild(t);
        }
        return IsCircleShape
            ? new Shape2D(WorldCenter, WorldRadius)
            : new Shape2D(new ReadOnlySpan<Vector2>(WorldPoints, 0, WorldPointCount), WorldConvex);
    }

    private protected virtual bool IsCircleShape => false;

    /// <summary>Refills the world-space shape from the transform.</summary>
    private protected abstract void Rebuild(Transform t);

    private protected void EnsurePointCapacity(int n)
    {
        if (WorldPoints.Length < n) WorldPoints = new Vector2[n];
        WorldPointCount = n;
    }

    protected internal override void OnAttached() => World.Registry<Collider2D>().Add(this);
    protected internal override void OnDetached() => World.Registry<Collider2D>().Remove(this);
}

/// <summary>A rectangle of <see cref="Size"/> (local units) centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set { _size = value; MarkShapeDirty(); }
    }

    private protected override void Rebuild(Transform t)
    {
        EnsurePointCapacity(4);
        var m = t.LocalToWorld;
        var h = _size * 0.5f;
        var o = Offset;
        WorldPoints[0] = Vector2.Transform(new Vector2(o.X - h.X, o.Y - h.Y), m);
        WorldPoints[1] = Vector2.Transform(new Vector2(o.X + h.X, o.Y - h.Y), m);
        WorldPoints[2] = Vector2.Transform(new Vector2(o.X + h.X, o.Y + h.Y), m);
        WorldPoints[3] = Vector2.Transform(new Vector2(o.X - h.X, o.Y + h.Y), m);
        WorldConvex = true;
    }
}

/// <summary>A circle of <see cref="Radius"/> (local units); non-uniform scale uses the larger axis, keeping it round.</summary>
public sealed class CircleCollider2D : Collider2D
{
    float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkShapeDirty(); }
    }

    private protected override bool IsCircleShape => true;

    private protected override void Rebuild(Transform t)
    {
        WorldCenter = t.TransformPoint(Offset);
        var s = t.LossyScale;
        WorldRadius = _radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
    }
}

/// <summary>An outline of points in local space (offset added); concave outlines are allowed.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];
    bool _convex = true;

    /// <summary>A copy of the outline; setting copies the given points.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            _points = value == null ? [] : (Vector2[])value.Clone();
            _convex = Geometry2D.IsConvex(_points);
            MarkShapeDirty();
        }
    }

    public int PointCount => _points.Length;

    private protected override void Rebuild(Transform t)
    {
        EnsurePointCapacity(_points.Length);
        var m = t.LocalToWorld;
        var o = Offset;
        for (int i = 0; i < _points.Length; i++) WorldPoints[i] = Vector2.Transform(_points[i] + o, m);
        WorldConvex = _convex;
    }
}
