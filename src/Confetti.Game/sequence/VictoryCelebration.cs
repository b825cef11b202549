using Confetti.Platform.Core;

namespace Confetti.Game.Sequence;

/// <summary>The celebration that plays between two mini-games ("Confetti_1").</summary>
public static class VictoryCelebration
{
    public static object? FindAnimator(SceneObject root) { _ = root; return null; }
    public static void Fire(object? animator, string trigger) { _ = animator; _ = trigger; }
}
