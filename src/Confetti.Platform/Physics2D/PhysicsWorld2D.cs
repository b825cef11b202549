using Confetti.Platform.Core;

namespace Confetti.Platform.Physics2D;

/// <summary>Colliders of one world: overlap queries and trigger enter/exit.</summary>
public sealed class PhysicsWorld2D
{
    readonly World _world;
    internal PhysicsWorld2D(World world) => _world = world;

    internal void Step(float dt) { _ = _world; _ = dt; }
}
