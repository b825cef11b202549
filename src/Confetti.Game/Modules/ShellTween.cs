using System.Collections;
using Confetti.Platform.Core;
using Confetti.Platform.Routines;

namespace Confetti.Game.Modules;

public enum ShellEase { Linear, InQuad, OutQuad, InOutSine, OutBack, InBack, OutCubic, InCubic }

/// <summary>
/// Timed animations of the shell as routines of their owner: a pure function of elapsed game time and ease, so the
/// manual clock of a test lands on exact values. They die with the owner like any routine.
/// </summary>
public static class ShellTween
{
    const float BackOvershoot = 1.70158f;

    public static float Evaluate(ShellEase ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case ShellEase.InQuad: return t * t;
            case ShellEase.OutQuad: return 1 - (1 - t) * (1 - t);
            case ShellEase.InCubic: return t * t * t;
            case ShellEase.OutCubic: { var u = 1 - t; return 1 - u * u * u; }
            case ShellEase.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case ShellEase.OutBack:
            {
                const float c1 = BackOvershoot, c3 = c1 + 1;
                var u = t - 1;
                return 1 + c3 * u * u * u + c1 * u * u;
            }
            case ShellEase.InBack:
            {
                const float c1 = BackOvershoot, c3 = c1 + 1;
                return c3 * t * t * t - c1 * t * t;
            }
            default: return t;
        }
    }

    /// <summary>Calls <paramref name="apply"/> with the eased progress each frame for <paramref name="duration"/> game seconds.</summary>
    public static Routine Run(Behaviour owner, float duration, ShellEase ease, Action<float> apply, Action? onComplete = null, float delay = 0)
        => owner.StartRoutine(Body(owner, duration, ease, apply, onComplete, delay));

    static IEnumerator Body(Behaviour owner, float duration, ShellEase ease, Action<float> apply, Action? onComplete, float delay)
    {
        var clock = owner.World.Clock;
        if (delay > 0) yield return new WaitSeconds(delay);
        double start = clock.Time;
        apply(Evaluate(ease, 0));
        while (duration > 0 && clock.Time - start + 1e-6 < duration)
        {
            yield return null;
            apply(Evaluate(ease, (float)((clock.Time - start) / duration)));
        }
        apply(Evaluate(ease, 1));
        onComplete?.Invoke();
    }
}
