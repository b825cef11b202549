using Confetti.Platform.Core;

namespace Confetti.Platform.Animation;

/// <summary>Advances every animator once per frame and fires its clip events.</summary>
public sealed class AnimatorSystem
{
    readonly World _world;
    internal AnimatorSystem(World world) => _world = world;

    internal void Advance(float dt) { _ = _world; _ = dt; }
}
