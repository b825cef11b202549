using Confetti.Platform.Core;

namespace Confetti.Platform.Input;

/// <summary>Delivers pointer events to the topmost UI element or collider under the pointer.</summary>
public sealed class PointerRouter
{
    readonly World _world;
    internal PointerRouter(World world) => _world = world;

    internal void Process() { _ = _world; }
}
