using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Routines;
using Color = Confetti.Platform.Graphics.Color;

namespace Confetti.Platform.Tweening;

/// <summary>
/// Handle of one running tween: a pure function of start value, end value, duration and ease that the world's
/// <see cref="TweenManager"/> evaluates at the tween step of every frame.
/// <para>Timing: a tween created before the tween step of frame N (in a frame callback, a routine, a pointer handler)
/// first advances in frame N, so after that frame <see cref="Elapsed"/> equals that frame's delta time. A tween created
/// during the tween step itself (from another tween's callback) first advances in frame N + 1. The delay runs before
/// the start: the start value is read and OnStart fires when the delay is over. OnStart fires once; OnComplete fires
/// once, when the last loop ends (an infinite loop never completes); OnKill fires whenever the tween stops for good,
/// after OnComplete when it completed. Killing it does not fire OnComplete. A tween whose target (a component, a
/// transform or a scene object) has been destroyed stops silently, with no callbacks.</para>
/// <para>Configure with the fluent setters in <see cref="TweenSettings"/> right after creating it; a routine can
/// <c>yield return</c> a tween to wait for it.</para>
/// </summary>
public abstract class Tween : IWait
{
    internal const double Epsilon = 1e-6;

    internal Ease EaseType = Ease.OutQuad;
    internal float DelaySeconds;
    internal int LoopCount = 1;
    internal LoopType LoopKind;
    internal bool Relative;
    internal bool SpeedBased;
    internal bool Unscaled;
    internal bool AutoKill = true;
    internal bool Overwrites;
    internal TweenProperty Properties;
    /// <summary>Frame before which the tween may not start (delayed calls never run in the frame that made them).</summary>
    internal long NotBeforeFrame;
    internal bool InManager;
    internal Sequence? Parent;

    /// <summary>Seconds per loop as given; for a speed-based tween, units per second.</summary>
    internal float GivenDuration;
    /// <summary>Seconds per loop once known.</summary>
    protected double LoopDuration;

    double _delayElapsed;
    double _position;
    bool _delayDone;
    bool _started;
    bool _complete;
    bool _killed;
    bool _paused;

    internal Action? StartCallback, UpdateCallback, CompleteCallback, KillCallback;

    object? _target;
    Component? _targetComponent;
    Transform? _targetTransform;
    SceneObject? _targetObject;

    protected Tween(World world, float duration)
    {
        World = world;
        GivenDuration = MathF.Max(0f, duration);
        LoopDuration = GivenDuration;
    }

    public World World { get; }
    /// <summary>What this tween animates; <see cref="TweenManager.Kill(object, bool)"/> finds tweens by it.</summary>
    public object? Target => _target;
    /// <summary>Which properties of the target it writes (none when made from a bare getter and setter).</summary>
    public TweenProperty Property => Properties;
    /// <summary>Not killed yet (a completed tween stays active only with auto-kill off).</summary>
    public bool IsActive => !_killed;
    public bool IsComplete => _complete;
    public bool IsPlaying => !_killed && !_complete && !_paused;
    /// <summary>True once the delay is over and the start value has been read.</summary>
    public bool IsStarted => _started;
    /// <summary>Seconds played since the delay ended, across loops.</summary>
    public float Elapsed => (float)_position;
    /// <summary>Seconds of one loop (for a speed-based tween, known once it has started).</summary>
    public float Duration => (float)LoopDuration;
    public float Delay => DelaySeconds;
    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops => LoopCount;
    public Ease Ease => EaseType;
    public bool KeepWaiting => !_killed && !_complete;

    /// <summary>Seconds of all loops together, without the delay; infinite for an endless loop.</summary>
    public double FullDuration => LoopCount < 0 ? (LoopDuration <= 0 ? 0 : double.PositiveInfinity) : LoopDuration * LoopCount;

    internal bool Killed => _killed;

    /// <summary>The tween itself, for a routine to <c>yield return</c>.</summary>
    public IWait WaitForCompletion() => this;

    // ---- control ----

    public void Pause() => _paused = true;
    public void Play() => _paused = false;

    /// <summary>Stops the tween for good. With <paramref name="complete"/> it first jumps to the end and fires OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete && !_complete)
        {
            Complete();
            if (_killed) return;
        }
        KillCore(true);
    }

    /// <summary>Jumps to the final value (of the last loop; of the first loop for an endless one) and fires OnComplete.</summary>
    public void Complete()
    {
        if (_killed || _complete) return;
        if (!_started)
        {
            Begin();
            if (_killed || _complete) return;
        }
        _delayDone = true;
        if (LoopCount < 0)
        {
            _position = LoopDuration;
            RenderLoop(0, 1.0);
        }
        else
        {
            _position = FullDuration;
            Render(_position, true);
        }
        if (_killed) return;
        Finish();
    }

    /// <summary>Plays again from the start (and the delay, if asked). A tween that was killed cannot be restarted:
    /// turn auto-kill off to restart one after it completes.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (_killed) return;
        _complete = false;
        _paused = false;
        _delayElapsed = 0;
        _delayDone = !includeDelay;
        _position = 0;
        if (_started)
        {
            Render(0, false);
            Rewound();
        }
    }

    /// <summary>
    /// Heads for <paramref name="end"/> from the value now, over a whole duration with the same ease, so a follower
    /// keeps one tween instead of starting a new one on every move. Before the tween starts it only replaces the end.
    /// False when the tween has been killed (a completed one with auto-kill on is too): make a new one then.
    /// </summary>
    public bool ChangeEndValue<T>(T end) where T : struct
    {
        if (_killed) return false;
        EnsureNotNested("a new end");
        if (this is not ValueTween<T> v || !v.CanChangeEnd)
            throw new NotSupportedException($"{GetType().Name} cannot head for a new {typeof(T).Name} end");
        v.SetEnd(end);
        if (_started)
        {
            Capture();
            _position = 0;
            _complete = false;
        }
        return true;
    }

    // ---- the frame ----

    /// <summary>One frame of a tween the manager owns.</summary>
    internal void Advance(double dt)
    {
        if (_killed || _complete || _paused) return;
        if (!TargetAlive()) { KillCore(false); return; }
        if (!_delayDone)
        {
            _delayElapsed += dt;
            if (_delayElapsed + Epsilon < DelaySeconds) return;
            if (NotBeforeFrame > 0 && World.Clock.FrameCount < NotBeforeFrame) return;
            _delayDone = true;
            dt = Math.Max(0, _delayElapsed - DelaySeconds);
            _position = 0;
            if (!_started)
            {
                Begin();
                if (_killed || _complete) return;
            }
        }
        double total = FullDuration;
        double pos = _position + dt;
        bool done = pos + Epsilon >= total;
        if (done) pos = total;
        _position = pos;
        Render(pos, done);
        if (_killed) return;
        Fire(UpdateCallback);
        if (done && !_killed && !_complete) Finish();
    }

    /// <summary>Shows the tween at <paramref name="local"/> seconds of its span (delay included) inside a sequence.</summary>
    internal void RenderNested(double local)
    {
        if (_killed) return;
        if (!TargetAlive()) { KillCore(false); return; }
        double pos = local - DelaySeconds;
        if (pos < 0)
        {
            if (!_started) return;
            pos = 0;
        }
        if (!_started)
        {
            Begin();
            if (_killed) return;
        }
        double total = FullDuration;
        bool done = pos + Epsilon >= total;
        if (done) pos = total;
        _position = pos;
        Render(pos, done);
        if (_killed) return;
        Fire(UpdateCallback);
        if (!done) _complete = false;
        else if (!_complete)
        {
            _complete = true;
            Fire(CompleteCallback);
        }
    }

    void Render(double pos, bool atEnd)
    {
        int loop;
        double t;
        if (LoopDuration <= 0)
        {
            loop = LoopCount > 0 ? LoopCount - 1 : 0;
            t = 1;
        }
        else if (atEnd && LoopCount > 0)
        {
            loop = LoopCount - 1;
            t = 1;
        }
        else
        {
            double whole = Math.Floor(pos / LoopDuration);
            loop = whole >= int.MaxValue ? int.MaxValue : (int)whole;
            t = Math.Clamp((pos - whole * LoopDuration) / LoopDuration, 0, 1);
        }
        RenderLoop(loop, t);
    }

    /// <summary>Shows loop <paramref name="loop"/> at linear progress <paramref name="t"/>.</summary>
    internal virtual void RenderLoop(int loop, double t)
    {
        float u = (float)(LoopKind == LoopType.Yoyo && (loop & 1) == 1 ? 1 - t : t);
        Apply(EaseFunctions.Evaluate(EaseType, u), LoopKind == LoopType.Incremental ? loop : 0, u);
    }

    /// <summary>Writes the value for eased progress, shifted by whole loops for incremental loops.</summary>
    internal abstract void Apply(float eased, int increments, float linear);

    /// <summary>Reads start values when the delay is over (and works out a speed-based duration).</summary>
    internal virtual void Capture() { }

    internal virtual void Rewound() { }

    internal virtual void OnFinished() { }

    internal virtual void ApplyFrom() =>
        throw new NotSupportedException($"{GetType().Name} cannot run as a From tween");

    internal virtual bool CanBeSpeedBased => false;

    void Begin()
    {
        _started = true;
        if (Overwrites) World.Tweens.Overwrite(this);
        Capture();
        Fire(StartCallback);
    }

    void Finish()
    {
        _complete = true;
        OnFinished();
        Fire(CompleteCallback);
        if (AutoKill && !_killed && Parent == null) KillCore(true);
    }

    internal void KillCore(bool fireCallback)
    {
        if (_killed) return;
        _killed = true;
        if (InManager)
        {
            InManager = false;
            World.Tweens.Forget();
        }
        KillChildren(fireCallback);
        if (fireCallback) Fire(KillCallback);
    }

    internal virtual void KillChildren(bool fireCallbacks) { }

    internal void Fire(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { World.Log.Error($"Tween callback failed: {e}"); }
    }

    internal void SetTargetCore(object? target)
    {
        _target = target;
        _targetComponent = target as Component;
        _targetTransform = target as Transform;
        _targetObject = target as SceneObject;
    }

    bool TargetAlive()
    {
        if (_target == null) return true;
        if (_targetComponent != null) return Component.Alive(_targetComponent);
        if (_targetTransform != null) return SceneObject.Alive(_targetTransform.SceneObject);
        return _targetObject == null || SceneObject.Alive(_targetObject);
    }

    /// <summary>Timing settings change a sequence's layout, so they are fixed once the tween is nested.</summary>
    internal void EnsureNotNested(string what)
    {
        if (Parent != null) throw new InvalidOperationException($"set {what} before adding the tween to a sequence");
    }

    internal void EnsureNotStarted(string what)
    {
        if (_started) throw new InvalidOperationException($"set {what} before the tween starts");
    }

    // ---- creation ----

    internal static World Resolve(World? world) => world ?? World.Current;

    static Tween Register(Tween t)
    {
        t.World.Tweens.Add(t);
        return t;
    }

    /// <summary>Tweens any float through a getter and a setter (the world defaults to <see cref="Core.World.Current"/>).</summary>
    public static Tween To(World? world, Func<float> get, Action<float> set, float end, float duration) =>
        Register(new ValueTween<float>(Resolve(world), TweenMath.Float, get, set, end, duration));

    public static Tween To(World? world, Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) =>
        Register(new ValueTween<Vector2>(Resolve(world), TweenMath.Vector2, get, set, end, duration));

    public static Tween To(World? world, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        Register(new ValueTween<Vector3>(Resolve(world), TweenMath.Vector3, get, set, end, duration));

    public static Tween To(World? world, Func<Color> get, Action<Color> set, Color end, float duration) =>
        Register(new ValueTween<Color>(Resolve(world), TweenMath.Color, get, set, end, duration));

    /// <summary>Turns an angle in degrees the shortest way round (not when relative: a relative 360 spins once).</summary>
    public static Tween ToAngle(World? world, Func<float> get, Action<float> set, float endDegrees, float duration) =>
        Register(new AngleTween(Resolve(world), get, set, endDegrees, duration));

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> game seconds, at the earliest in the
    /// next frame (a delay of 0 means "next frame"). Killing it cancels the call; completing it makes the call now.</summary>
    public static Tween DelayedCall(float delay, Action callback) => DelayedCall(null, delay, callback);

    public static Tween DelayedCall(World? world, float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var w = Resolve(world);
        var t = new DelayedCallTween(w, callback) { DelaySeconds = MathF.Max(0, delay), NotBeforeFrame = w.Clock.FrameCount + 1 };
        return Register(t);
    }

    internal static Tween Add(Tween t) => Register(t);
}

/// <summary>A tween with no value: it only waits, then calls its action.</summary>
sealed class DelayedCallTween(World world, Action callback) : Tween(world, 0)
{
    internal override void Apply(float eased, int increments, float linear) { }
    internal override void OnFinished() => Fire(callback);
}
