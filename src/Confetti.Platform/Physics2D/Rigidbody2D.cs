using System.Numerics;
using Confetti.Platform.Core;

namespace Confetti.Platform.Physics2D;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>
/// Moves its object each fixed step: kinematic bodies by their velocity, dynamic ones by velocity plus gravity.
/// There is no collision response; a body's main job is to make its colliders report trigger enter and exit.
/// </summary>
public sealed class Rigidbody2D : Component
{
    public RigidbodyType2D BodyType { get; set; } = RigidbodyType2D.Dynamic;
    /// <summary>World units per second.</summary>
    public Vector2 Velocity { get; set; }
    /// <summary>Degrees per second about z.</summary>
    public float AngularVelocity { get; set; }
    public float GravityScale { get; set; } = 1f;
    /// <summary>When false the body neither moves nor takes part in triggers.</summary>
    public bool Simulated { get; set; } = true;

    public bool IsActive => Simulated && !IsDestroyed && SceneObject.ActiveInHierarchy && !SceneObject.IsDestroyed;

    /// <summary>Places the body at once (the next step moves on from here).</summary>
    public void MovePosition(Vector2 world)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(world.X, world.Y, p.Z);
    }

    internal void Integrate(float dt, Vector2 gravity)
    {
        if (BodyType == RigidbodyType2D.Static) return;
        if (BodyType == RigidbodyType2D.Dynamic) Velocity += gravity * GravityScale * dt;
        if (Velocity != Vector2.Zero)
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X + Velocity.X * dt, p.Y + Velocity.Y * dt, p.Z);
        }
        if (AngularVelocity != 0) Transform.Rotation += AngularVelocity * dt;
    }

    protected internal override void OnAttached() => World.Registry<Rigidbody2D>().Add(this);
    protected internal override void OnDetached() => World.Registry<Rigidbody2D>().Remove(this);
}

/// <summary>Behaviours on a collider's object (or its body's object) that hear trigger contacts.</summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other);
    void OnTriggerExit2D(Collider2D other);
}
