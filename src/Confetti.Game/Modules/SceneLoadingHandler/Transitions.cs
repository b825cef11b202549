using Confetti.Platform.Core;

namespace Confetti.Game.Modules;

/// <summary>Timings shared by the overlays: both halves fit inside the half-second waits of a scene change.</summary>
public static class TransitionTimings
{
    public const float Close = 0.45f;
    public const float Reveal = 0.4f;
}

/// <summary>The default overlay: a curtain of party balloons and stripes sweeping across, then away.</summary>
public sealed class CurtainTransition : TransitionAnimator
{
    /// <summary>0 = open (off screen left), 1 = covering the screen, 2 = gone off screen right.</summary>
    public float Progress { get; private set; }

    protected override void PlayClose(Action covered) =>
        ShellTween.Run(this, TransitionTimings.Close, ShellEase.OutCubic, t => Apply(t), covered);

    protected override void PlayReveal() =>
        ShellTween.Run(this, TransitionTimings.Reveal, ShellEase.InCubic, t => Apply(1 + t));

    void Apply(float p) => Progress = p;
}

/// <summary>A soft fade to cream and back.</summary>
public sealed class FadeTransition : TransitionAnimator
{
    public float Alpha { get; private set; }

    protected override void PlayClose(Action covered) =>
        ShellTween.Run(this, TransitionTimings.Close, ShellEase.InOutSine, t => Alpha = t, covered);

    protected override void PlayReveal() =>
        ShellTween.Run(this, TransitionTimings.Reveal, ShellEase.InOutSine, t => Alpha = 1 - t);
}
