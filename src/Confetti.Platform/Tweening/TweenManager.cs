using Confetti.Platform.Core;

namespace Confetti.Platform.Tweening;

/// <summary>Advances every running tween once per frame.</summary>
public sealed class TweenManager
{
    readonly World _world;
    internal TweenManager(World world) => _world = world;

    internal void Advance(float dt, float unscaledDt) { _ = _world; _ = dt; _ = unscaledDt; }
}
