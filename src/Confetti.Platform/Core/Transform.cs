/*
 * Places a scene object by composing its local position, rotation and scale with its parent's.
 * Local setters store a value and call MarkDirty, which flags the subtree; world getters call
 * Refresh, which rebuilds the cached values on the first read after a change, parent first. World
 * setters convert to local values through the parent, then go through the local setters.
 */
using System.Numerics;

namespace Confetti.Platform.Core;

/// <summary>
/// Placement of a scene object: local position (x, y, z), rotation in degrees about z and scale, relative to the
/// parent. World values are cached and recomputed only when this transform or an ancestor changed.
/// </summary>
public sealed class Transform
{
    Vector3 _localPosition;
    float _localRotation;
    Vector3 _localScale = Vector3.One;
    Matrix3x2 _world = Matrix3x2.Identity;
    float _worldZ;
    float _worldRotation;
    Vector3 _lossyScale = Vector3.One;
    bool _dirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent => SceneObject.Parent?.Transform;

    /// <summary>Bumped whenever the world placement may have changed; lets caches (colliders, draw lists) skip work.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 Position
    {
        get { Refresh(); return new Vector3(_world.M31, _world.M32, _worldZ); }
        set
        {
            var parent = Parent;
            if (parent == null) { LocalPosition = value; return; }
            // A parent that cannot be inverted, such as one with zero X scale, gives (0, 0) here.
            // Z bypasses the matrix and is only offset: parent Z 2 and value 5 store 3.
            var p = parent.InverseTransformPoint(new Vector2(value.X, value.Y));
            LocalPosition = new Vector3(p.X, p.Y, value.Z - parent.Position.Z);
        }
    }

    /// <summary>World rotation in degrees about z.</summary>
    public float Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            var parent = Parent;
            LocalRotation = parent == null ? value : value - parent.Rotation;
        }
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    public Matrix3x2 LocalToWorld
    {
        get { Refresh(); return _world; }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        return Matrix3x2.Invert(LocalToWorld, out var inv) ? Vector2.Transform(world, inv) : Vector2.Zero;
    }

    /// <summary>
    /// Leaves out M31 and M32, so translation has no effect but scale does: with scale 2 and
    /// rotation 90, (1, 0) becomes about (0, 2).
    /// </summary>
    public Vector2 TransformDirection(Vector2 local)
    {
        var m = LocalToWorld;
        return new Vector2(local.X * m.M11 + local.Y * m.M21, local.X * m.M12 + local.Y * m.M22);
    }

    /// <summary>
    /// Built from the rotation alone, so the length stays 1 whatever the scale.
    /// </summary>
    public Vector3 Right
    {
        get { float r = Rotation * MathF.PI / 180f; return new Vector3(MathF.Cos(r), MathF.Sin(r), 0); }
    }

    public Vector3 Up
    {
        get { float r = Rotation * MathF.PI / 180f; return new Vector3(-MathF.Sin(r), MathF.Cos(r), 0); }
    }

    public int ChildCount => SceneObject.Children.Count;
    public Transform GetChild(int index) => SceneObject.Children[index].Transform;
    /// <summary>
    /// A root takes its index from the scene's roots, or 0 without a scene.
    /// </summary>
    public int SiblingIndex => SceneObject.Parent?.ChildList.IndexOf(SceneObject) ?? SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0;

    public void SetParent(Transform? parent, bool worldPositionStays = true) =>
        SceneObject.SetParent(parent?.SceneObject, worldPositionStays);

    internal void MarkDirty()
    {
        // A child turns clean only after refreshing its parent, so below a dirty transform the
        // children are already dirty and the walk can stop.
        if (_dirty) { Version++; return; }
        _dirty = true;
        Version++;
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++) children[i].Transform.MarkDirty();
    }

    void Refresh()
    {
        if (!_dirty) return;
        float rad = _localRotation * MathF.PI / 180f;
        // Row vectors apply the left matrix first: scale, rotate, then translate, and the parent's
        // matrix last.
        var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y) * Matrix3x2.CreateRotation(rad) *
                    Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
        var parent = Parent;
        if (parent == null)
        {
            _world = local;
            _worldZ = _localPosition.Z;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // Reading LocalToWorld refreshes the parent, so this must precede the direct reads of
            // its cached fields below.
            _world = local * parent.LocalToWorld;
            _worldZ = parent._worldZ + _localPosition.Z;
            // Angles add without wrapping: parent 350 and local 20 give 370.
            _worldRotation = parent._worldRotation + _localRotation;
            var ps = parent._lossyScale;
            _lossyScale = new Vector3(ps.X * _localScale.X, ps.Y * _localScale.Y, ps.Z * _localScale.Z);
        }
        _dirty = false;
    }
}
