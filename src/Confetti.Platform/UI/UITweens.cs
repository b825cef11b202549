/*
 * Builds tweens from a getter and setter pair on one UI component, run in that component's world.
 * The property flags passed to SetTarget state which part of the component a tween writes, so they
 * must match what its setter changes.
 */
using System.Numerics;
using Confetti.Platform.Tweening;
using Color = Confetti.Platform.Graphics.Color;

namespace Confetti.Platform.UI;

/// <summary>
/// Tweens on UI parts. Each targets the component it animates, so killing by target stops it and a destroyed element
/// stops it silently. Scale and rotation of UI go through the transform tweens.
/// </summary>
public static class UITweens
{
    public static Tween DoFade(this Graphic g, float alpha, float duration) =>
        Tween.To(g.World, () => g.Color.A, a => g.Color = g.Color with { A = a }, alpha, duration).SetTarget(g, TweenProperty.Alpha);

    /// <summary>
    /// Flagged as alpha as well as colour because the setter replaces the whole colour, including
    /// the A that DoFade on the same graphic writes.
    /// </summary>
    public static Tween DoColor(this Graphic g, Color color, float duration) =>
        Tween.To(g.World, () => g.Color, c => g.Color = c, color, duration).SetTarget(g, TweenProperty.Color | TweenProperty.Alpha);

    /// <summary>
    /// Changes the group's own factor, which drawing multiplies into everything below it, so the
    /// colours of the graphics stay as they are.
    /// </summary>
    public static Tween DoFade(this CanvasGroup group, float alpha, float duration) =>
        Tween.To(group.World, () => group.Alpha, a => group.Alpha = a, alpha, duration).SetTarget(group, TweenProperty.Alpha);

    public static Tween DoAnchorPos(this RectTransform rt, Vector2 end, float duration) =>
        Tween.To(rt.World, () => rt.AnchoredPosition, p => rt.AnchoredPosition = p, end, duration).SetTarget(rt, TweenProperty.Position);

    /// <summary>
    /// The setter rereads the position and replaces X alone, so a Y tween on the same element can
    /// run alongside.
    /// </summary>
    public static Tween DoAnchorPosX(this RectTransform rt, float x, float duration) =>
        Tween.To(rt.World, () => rt.AnchoredPosition.X, v => rt.AnchoredPosition = rt.AnchoredPosition with { X = v }, x, duration).SetTarget(rt, TweenProperty.PositionX);

    public static Tween DoAnchorPosY(this RectTransform rt, float y, float duration) =>
        Tween.To(rt.World, () => rt.AnchoredPosition.Y, v => rt.AnchoredPosition = rt.AnchoredPosition with { Y = v }, y, duration).SetTarget(rt, TweenProperty.PositionY);

    public static Tween DoSizeDelta(this RectTransform rt, Vector2 end, float duration) =>
        Tween.To(rt.World, () => rt.SizeDelta, s => rt.SizeDelta = s, end, duration).SetTarget(rt, TweenProperty.Size);
}
