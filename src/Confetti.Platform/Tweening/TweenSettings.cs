namespace Confetti.Platform.Tweening;

/// <summary>
/// Fluent settings of a tween, to call right after creating it. They return the tween with its own type, so a
/// sequence stays a sequence. Callbacks replace any set before.
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.EaseType = ease;
        return tween;
    }

    /// <summary>Seconds to wait before starting (the start value is read, and OnStart fires, after it).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.EnsureNotNested("the delay");
        tween.DelaySeconds = MathF.Max(0, seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> times (-1, or any negative count, forever; 0 counts as 1).</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.EnsureNotNested("loops");
        tween.LoopCount = count < 0 ? -1 : Math.Max(1, count);
        tween.LoopKind = type;
        return tween;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        tween.EnsureNotStarted("relative");
        tween.Relative = relative;
        return tween;
    }

    /// <summary>Swaps the ends: the value jumps to the given one now and goes to the current one. Set relative first.</summary>
    public static T From<T>(this T tween) where T : Tween
    {
        tween.ApplyFrom();
        return tween;
    }

    /// <summary>The duration becomes a speed in units per second; the real duration is known when the tween starts.</summary>
    public static T SetSpeedBased<T>(this T tween, bool speedBased = true) where T : Tween
    {
        tween.EnsureNotNested("speed");
        tween.EnsureNotStarted("speed");
        if (speedBased && !tween.CanBeSpeedBased) throw new NotSupportedException($"{tween.GetType().Name} cannot be speed-based");
        tween.SpeedBased = speedBased;
        return tween;
    }

    /// <summary>Runs on real time, ignoring the time scale (pause menus).</summary>
    public static T SetUpdate<T>(this T tween, bool useUnscaledTime) where T : Tween
    {
        tween.Unscaled = useUnscaledTime;
        return tween;
    }

    /// <summary>What the tween animates, for kill-by-target; a destroyed component or object target stops it.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.SetTargetCore(target);
        return tween;
    }

    /// <summary>What the tween animates and which of its properties, for kill-by-target and for <see cref="SetOverwrite{T}"/>.</summary>
    public static T SetTarget<T>(this T tween, object? target, TweenProperty properties) where T : Tween
    {
        tween.SetTargetCore(target);
        tween.Properties = properties;
        return tween;
    }

    /// <summary>
    /// When it starts (after its delay), the tween kills the started stand-alone tweens that animate any of the same
    /// properties of the same target, so the newest one wins instead of both writing. Off unless asked for; the
    /// shortcut tweens know their target and property, a tween made from a getter and setter needs
    /// <see cref="SetTarget{T}(T, object?, TweenProperty)"/> first.
    /// </summary>
    public static T SetOverwrite<T>(this T tween, bool overwrite = true) where T : Tween
    {
        if (overwrite && (tween.Target == null || tween.Properties == TweenProperty.None))
            throw new InvalidOperationException("an overwriting tween needs a target and the properties it animates");
        tween.Overwrites = overwrite;
        return tween;
    }

    /// <summary>With auto-kill off a completed tween stays in the manager and can be restarted (kill it when done).</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }
}
