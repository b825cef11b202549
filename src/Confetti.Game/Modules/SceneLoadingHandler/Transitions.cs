using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Tweening;

namespace Confetti.Game.Modules;

/// <summary>Timings shared by the overlays: both halves fit inside the half-second waits of a scene change.</summary>
public static class TransitionTimings
{
    public const float Close = 0.45f;
    public const float Reveal = 0.4f;
}

/// <summary>
/// The default overlay: a curtain of party-coloured stripes led by a column of balloons sweeps in from the left,
/// covers the screen, and on reveal sweeps on out to the right.
/// </summary>
public sealed class CurtainTransition : TransitionAnimator
{
    public const float ScreenWidth = 12.8f, ScreenHeight = 7.2f;
    const int Stripes = 8;
    const float StripeWidth = 1.7f;
    const float CurtainWidth = Stripes * StripeWidth;

    SceneObject? _sweep;
    Tween? _tween;

    /// <summary>0 = waiting off screen left, 1 = covering the screen, 2 = gone off screen right.</summary>
    public float Progress { get; private set; }

    /// <summary>The curtain's left edge in the overlay's local units (the screen spans −6.4 … 6.4).</summary>
    public float LeftEdge => _sweep == null ? 0 : _sweep.Transform.LocalPosition.X - CurtainWidth / 2;

    protected override void OnCreated()
    {
        _sweep = World.CreateObject("Sweep", SceneObject);
        var art = TransitionArt.Of(World);
        for (int i = 0; i < Stripes; i++)
        {
            var stripe = World.CreateObject("Stripe" + i, _sweep);
            stripe.Transform.LocalPosition = new Vector3(-CurtainWidth / 2 + StripeWidth * (i + 0.5f), 0, 0);
            stripe.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = art.Stripe(TransitionArt.Party[i % TransitionArt.Party.Length]);
                r.Size = new Vector2(StripeWidth + 0.02f, ScreenHeight + 0.4f);
                r.SortingLayerName = "Overlay";
                r.SortingOrder = 900;
            });
        }
        // Bunting along the top, one flag per stripe.
        for (int i = 0; i < Stripes * 2; i++)
        {
            var flag = World.CreateObject("Pennant" + i, _sweep);
            flag.Transform.LocalPosition = new Vector3(-CurtainWidth / 2 + StripeWidth * (i + 0.5f) / 2, ScreenHeight / 2 - 0.45f - 0.08f * MathF.Sin(i * 1.3f), 0);
            flag.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = art.Pennant(TransitionArt.Party[(i * 5 + 2) % TransitionArt.Party.Length]);
                r.Size = new Vector2(0.72f, 0.9f);
                r.SortingLayerName = "Overlay";
                r.SortingOrder = 901;
            });
        }
        // The balloons ride on the leading (right) edge, a little ahead of it.
        float[] heights = [2.2f, 0.5f, -1.2f, -2.7f];
        for (int i = 0; i < heights.Length; i++)
        {
            var b = World.CreateObject("Balloon" + i, _sweep);
            b.Transform.LocalPosition = new Vector3(CurtainWidth / 2 + 0.55f + (i % 2) * 0.6f, heights[i], 0);
            b.Transform.LocalRotation = i % 2 == 0 ? -8 : 6;
            b.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = art.Balloon(TransitionArt.Party[(i * 3 + 1) % TransitionArt.Party.Length]);
                r.Size = new Vector2(1.75f, 2.4f);
                r.SortingLayerName = "Overlay";
                r.SortingOrder = 902;
            });
        }
        Apply(0);
    }

    protected override void OnDestroyed() => _tween?.Kill();

    protected override void PlayClose(Action covered)
    {
        _tween?.Kill();
        GetComponent<FollowMainCamera>()?.Snap();
        Apply(0);
        _tween = Tween.To(World, () => Progress, Apply, 1f, TransitionTimings.Close).SetEase(Ease.OutCubic).OnComplete(covered);
    }

    protected override void PlayReveal()
    {
        _tween?.Kill();
        Apply(1);
        _tween = Tween.To(World, () => Progress, Apply, 2f, TransitionTimings.Reveal).SetEase(Ease.InCubic);
    }

    void Apply(float p)
    {
        Progress = p;
        if (_sweep == null) return;
        // p = 0: the balloons wait just off the left edge; p = 1: the stripes cover the screen; p = 2: all gone right.
        float covered = 0f, waiting = -ScreenWidth / 2 - CurtainWidth / 2 - 2.2f, gone = ScreenWidth / 2 + CurtainWidth / 2 + 0.2f;
        float x = p <= 1 ? waiting + (covered - waiting) * p : covered + (gone - covered) * (p - 1);
        float bob = 0.12f * MathF.Sin(p * MathF.PI * 3);
        _sweep.Transform.LocalPosition = new Vector3(x, bob, 0);
    }
}

/// <summary>A soft fade to cream and back, with a few balloons resting in the middle.</summary>
public sealed class FadeTransition : TransitionAnimator
{
    readonly List<SpriteRenderer> _parts = new();
    Tween? _tween;

    public float Alpha { get; private set; }

    protected override void OnCreated()
    {
        var art = TransitionArt.Of(World);
        var veil = World.CreateObject("Veil", SceneObject);
        _parts.Add(veil.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = art.Plain;
            r.Color = TransitionArt.Cream;
            r.Size = new Vector2(CurtainTransition.ScreenWidth + 0.4f, CurtainTransition.ScreenHeight + 0.4f);
            r.SortingLayerName = "Overlay";
            r.SortingOrder = 900;
        }));
        for (int i = 0; i < 3; i++)
        {
            var b = World.CreateObject("Balloon" + i, SceneObject);
            b.Transform.LocalPosition = new Vector3((i - 1) * 1.2f, i == 1 ? 0.3f : 0f, 0);
            b.Transform.LocalRotation = (i - 1) * -10;
            _parts.Add(b.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = art.Balloon(TransitionArt.Party[i * 2]);
                r.Size = new Vector2(1.1f, 1.5f);
                r.SortingLayerName = "Overlay";
                r.SortingOrder = 901;
            }));
        }
        Apply(0);
    }

    protected override void OnDestroyed() => _tween?.Kill();

    protected override void PlayClose(Action covered)
    {
        _tween?.Kill();
        GetComponent<FollowMainCamera>()?.Snap();
        _tween = Tween.To(World, () => Alpha, Apply, 1f, TransitionTimings.Close).SetEase(Ease.InOutSine).OnComplete(covered);
    }

    protected override void PlayReveal()
    {
        _tween?.Kill();
        _tween = Tween.To(World, () => Alpha, Apply, 0f, TransitionTimings.Reveal).SetEase(Ease.InOutSine);
    }

    void Apply(float a)
    {
        Alpha = a;
        foreach (var r in _parts) r.Color = r.Color with { A = a };
    }
}
