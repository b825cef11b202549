using System.Numerics;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Color = Confetti.Platform.Graphics.Color;

namespace Confetti.Platform.Tweening;

/// <summary>
/// Shortcut tweens on engine types. Each one targets what it animates (the transform, the renderer, the audio
/// source), so <c>world.Tweens.Kill(transform)</c> stops them and a destroyed target stops them silently.
/// Positions, rotations and scales are read when the tween starts (after its delay).
/// </summary>
public static class TweenExtensions
{
    static Tween On(Tween tween, object target, TweenProperty property) => tween.SetTarget(target, property);

    static World WorldOf(Transform t) => t.SceneObject.World;

    // ---- transform: position ----

    /// <summary>Moves to a world position.</summary>
    public static Tween DoMove(this Transform t, Vector3 end, float duration) =>
        On(Tween.To(WorldOf(t), () => t.Position, v => t.Position = v, end, duration), t, TweenProperty.Position);

    public static Tween DoLocalMove(this Transform t, Vector3 end, float duration) =>
        On(Tween.To(WorldOf(t), () => t.LocalPosition, v => t.LocalPosition = v, end, duration), t, TweenProperty.Position);

    public static Tween DoMoveX(this Transform t, float x, float duration) =>
        On(Tween.To(WorldOf(t), () => t.Position.X, v => { var p = t.Position; p.X = v; t.Position = p; }, x, duration), t, TweenProperty.PositionX);

    public static Tween DoMoveY(this Transform t, float y, float duration) =>
        On(Tween.To(WorldOf(t), () => t.Position.Y, v => { var p = t.Position; p.Y = v; t.Position = p; }, y, duration), t, TweenProperty.PositionY);

    public static Tween DoMoveZ(this Transform t, float z, float duration) =>
        On(Tween.To(WorldOf(t), () => t.Position.Z, v => { var p = t.Position; p.Z = v; t.Position = p; }, z, duration), t, TweenProperty.PositionZ);

    public static Tween DoLocalMoveX(this Transform t, float x, float duration) =>
        On(Tween.To(WorldOf(t), () => t.LocalPosition.X, v => { var p = t.LocalPosition; p.X = v; t.LocalPosition = p; }, x, duration), t, TweenProperty.PositionX);

    public static Tween DoLocalMoveY(this Transform t, float y, float duration) =>
        On(Tween.To(WorldOf(t), () => t.LocalPosition.Y, v => { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; }, y, duration), t, TweenProperty.PositionY);

    /// <summary>Jumps to a world position in <paramref name="numJumps"/> hops of <paramref name="jumpPower"/> units high.</summary>
    public static Tween DoJump(this Transform t, Vector3 end, float jumpPower, int numJumps, float duration) =>
        On(Tween.Add(new JumpTween(WorldOf(t), () => t.Position, v => t.Position = v, end, jumpPower, numJumps, duration)), t, TweenProperty.Position);

    // ---- transform: rotation and scale ----

    /// <summary>Turns to a world rotation about z, the shortest way round (relative: by that many degrees).</summary>
    public static Tween DoRotate(this Transform t, float zDegrees, float duration) =>
        On(Tween.ToAngle(WorldOf(t), () => t.Rotation, v => t.Rotation = v, zDegrees, duration), t, TweenProperty.Rotation);

    public static Tween DoLocalRotate(this Transform t, float zDegrees, float duration) =>
        On(Tween.ToAngle(WorldOf(t), () => t.LocalRotation, v => t.LocalRotation = v, zDegrees, duration), t, TweenProperty.Rotation);

    public static Tween DoScale(this Transform t, Vector3 end, float duration) =>
        On(Tween.To(WorldOf(t), () => t.LocalScale, v => t.LocalScale = v, end, duration), t, TweenProperty.Scale);

    public static Tween DoScale(this Transform t, float end, float duration) => DoScale(t, new Vector3(end), duration);

    // ---- transform: punches and shakes (linear by default; they end where they started) ----

    /// <summary>Swings the local scale out by <paramref name="punch"/> and back, <paramref name="vibrato"/> half swings
    /// that die out; <paramref name="elasticity"/> (0..1) is how far it swings past the start on the way back.</summary>
    public static Tween DoPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        On(Tween.Add(new PunchTween<Vector3>(WorldOf(t), TweenMath.Vector3, () => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity)), t, TweenProperty.Scale);

    /// <summary>Punches the local rotation by <paramref name="punch"/> degrees.</summary>
    public static Tween DoPunchRotation(this Transform t, float punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        On(Tween.Add(new PunchTween<float>(WorldOf(t), TweenMath.Float, () => t.LocalRotation, v => t.LocalRotation = v, punch, duration, vibrato, elasticity)), t, TweenProperty.Rotation);

    public static Tween DoPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        On(Tween.Add(new PunchTween<Vector3>(WorldOf(t), TweenMath.Vector3, () => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity)), t, TweenProperty.Position);

    /// <summary>Shakes the local position in x and y through <paramref name="vibrato"/> random points (from the world's
    /// seeded random source), fading out unless asked not to, and ends where it started.</summary>
    public static Tween DoShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, bool fadeOut = true) =>
        DoShakePosition(t, duration, new Vector2(strength), vibrato, fadeOut);

    public static Tween DoShakePosition(this Transform t, float duration, Vector2 strength, int vibrato = 10, bool fadeOut = true) =>
        On(Tween.Add(new ShakeTween(WorldOf(t), () => t.LocalPosition, v => t.LocalPosition = v, new Vector3(strength, 0), duration, vibrato, fadeOut)), t, TweenProperty.Position);

    // ---- sprites ----

    /// <summary>Fades the renderer's alpha.</summary>
    public static Tween DoFade(this SpriteRenderer r, float alpha, float duration) =>
        On(Tween.To(r.World, () => r.Color.A, a => r.Color = r.Color with { A = a }, alpha, duration), r, TweenProperty.Alpha);

    public static Tween DoColor(this SpriteRenderer r, Color color, float duration) =>
        On(Tween.To(r.World, () => r.Color, c => r.Color = c, color, duration), r, TweenProperty.Color | TweenProperty.Alpha);

    // ---- audio ----

    /// <summary>Fades the source's volume (clamped to 0..1 by the source).</summary>
    public static Tween DoFade(this AudioSource s, float volume, float duration) =>
        On(Tween.To(s.World, () => s.Volume, v => s.Volume = v, volume, duration), s, TweenProperty.Volume);
}
