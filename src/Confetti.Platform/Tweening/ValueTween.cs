/*
 * Animates a value of type T by reading it through a getter and writing it back through a setter.
 * Capture fixes the two ends, or ApplyFrom does so early for a swapped run, and Apply then blends
 * between them and writes the result. One of those must come before Apply, because Start holds
 * only its default until then. The arithmetic comes from a TweenMath instance, so the tween logic
 * is written once for floats, vectors and colours. Derived tweens bend the ends, shape the blended
 * value, or replace Apply altogether.
 */
using System.Numerics;
using Confetti.Platform.Core;
using Color = Confetti.Platform.Graphics.Color;

namespace Confetti.Platform.Tweening;

/// <summary>Arithmetic a value tween needs, one shared instance per value type (virtual calls, no boxing).</summary>
abstract class TweenMath<T> where T : struct
{
    public abstract T Lerp(T a, T b, float t);
    public abstract T Add(T a, T b);
    public abstract T Sub(T a, T b);
    public abstract T Scale(T a, float k);
    public abstract float Distance(T a, T b);
}

static class TweenMath
{
    public static readonly TweenMath<float> Float = new FloatMath();
    public static readonly TweenMath<Vector2> Vector2 = new Vector2Math();
    public static readonly TweenMath<Vector3> Vector3 = new Vector3Math();
    public static readonly TweenMath<Color> Color = new ColorMath();

    sealed class FloatMath : TweenMath<float>
    {
        /// <summary>
        /// Progress is not clamped, so an ease that overshoots carries through: from 0 to 10 at t =
        /// 1.1 gives 11.
        /// </summary>
        public override float Lerp(float a, float b, float t) => a + (b - a) * t;
        public override float Add(float a, float b) => a + b;
        public override float Sub(float a, float b) => a - b;
        public override float Scale(float a, float k) => a * k;
        public override float Distance(float a, float b) => MathF.Abs(b - a);
    }

    sealed class Vector2Math : TweenMath<Vector2>
    {
        public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
        public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
        public override Vector2 Sub(Vector2 a, Vector2 b) => a - b;
        public override Vector2 Scale(Vector2 a, float k) => a * k;
        /// <summary>
        /// The full name is needed because a bare Vector2 in this expression would find the
        /// TweenMath field, not the type.
        /// </summary>
        public override float Distance(Vector2 a, Vector2 b) => System.Numerics.Vector2.Distance(a, b);
    }

    sealed class Vector3Math : TweenMath<Vector3>
    {
        public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
        public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
        public override Vector3 Sub(Vector3 a, Vector3 b) => a - b;
        public override Vector3 Scale(Vector3 a, float k) => a * k;
        public override float Distance(Vector3 a, Vector3 b) => System.Numerics.Vector3.Distance(a, b);
    }

    sealed class ColorMath : TweenMath<Color>
    {
        public override Color Lerp(Color a, Color b, float t) => Graphics.Color.Lerp(a, b, t);
        public override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
        public override Color Sub(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
        public override Color Scale(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
        public override float Distance(Color a, Color b)
        {
            // Alpha counts as a fourth axis, so opaque black to opaque white measures about 1.73,
            // and a speed-based colour tween is timed in those units.
            float r = b.R - a.R, g = b.G - a.G, bl = b.B - a.B, al = b.A - a.A;
            return MathF.Sqrt(r * r + g * g + bl * bl + al * al);
        }
    }
}

/// <summary>From the value read at start to an end value, through a getter and a setter.</summary>
class ValueTween<T> : Tween where T : struct
{
    protected readonly TweenMath<T> M;
    readonly Func<T> _get;
    readonly Action<T> _set;
    /// <summary>
    /// Keeps the end as the caller gave it. End is derived from it at each capture, so a relative
    /// offset does not pile up when Capture runs again.
    /// </summary>
    T _given;
    protected T Start;
    protected T End;
    bool _fromApplied;

    public ValueTween(World world, TweenMath<T> math, Func<T> get, Action<T> set, T end, float duration) : base(world, duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        M = math;
        _get = get;
        _set = set;
        _given = end;
        End = end;
    }

    internal override bool CanBeSpeedBased => true;
    internal virtual bool CanChangeEnd => true;

    /// <summary>
    /// Clearing the flag makes the next Capture read the getter again rather than keep the ends set
    /// by ApplyFrom.
    /// </summary>
    internal void SetEnd(T end)
    {
        _given = end;
        End = end;
        _fromApplied = false;
    }

    internal override void Capture()
    {
        if (!_fromApplied)
        {
            Start = _get();
            End = Relative ? M.Add(Start, _given) : _given;
            AdjustEnds();
        }
        // GivenDuration is a speed here: a distance of 10 at 5 units per second lasts 2 seconds,
        // and a speed of zero or less gives 0. It stays outside the block above so that swapped
        // tweens get their duration too.
        if (SpeedBased) LoopDuration = GivenDuration > 0 ? M.Distance(Start, End) / GivenDuration : 0;
    }

    /// <summary>Starts at the given value (set at once, so nothing shows the old value during a delay) and goes to the current one.</summary>
    internal override void ApplyFrom()
    {
        EnsureNotStarted("From");
        var current = _get();
        End = current;
        // With a current value of 5 and a relative 2, the tween runs from 7 back to 5.
        Start = Relative ? M.Add(current, _given) : _given;
        AdjustEnds();
        // Without this, Capture would read the value written below as a fresh start and undo the
        // swap.
        _fromApplied = true;
        _set(Start);
    }

    protected virtual void AdjustEnds() { }

    internal override void Apply(float eased, int increments, float linear)
    {
        var v = M.Lerp(Start, End, eased);
        // Each increment shifts the result by one full Start-to-End span: from 0 to 10, eased 0.5
        // with 2 increments gives 25.
        if (increments != 0) v = M.Add(v, M.Scale(M.Sub(End, Start), increments));
        _set(Shape(v, linear));
    }

    protected virtual T Shape(T value, float linear) => value;

    protected void SetValue(T value) => _set(value);
}

sealed class AngleTween(World world, Func<float> get, Action<float> set, float end, float duration)
    : ValueTween<float>(world, TweenMath.Float, get, set, end, duration)
{
    /// <summary>
    /// Moves End to the equivalent angle nearest Start: 350 to 10 has a delta of -340, which
    /// becomes 20, so End is 370. The remainder lies within one turn either way, so a single
    /// correction is enough. Relative angles are left alone, so 720 still makes two full turns.
    /// </summary>
    protected override void AdjustEnds()
    {
        if (Relative) return;
        float delta = (End - Start) % 360f;
        if (delta > 180f) delta -= 360f;
        else if (delta < -180f) delta += 360f;
        End = Start + delta;
    }
}

/// <summary>Hops along the way to the end: arcs of <c>power</c> units over the straight (eased) track.</summary>
sealed class JumpTween(World world, Func<Vector3> get, Action<Vector3> set, Vector3 end, float power, int jumps, float duration)
    : ValueTween<Vector3>(world, TweenMath.Vector3, get, set, end, duration)
{
    readonly int _jumps = Math.Max(1, jumps);

    internal override bool CanBeSpeedBased => false;
    internal override void ApplyFrom() => throw new NotSupportedException("a jump cannot run as a From tween");

    /// <summary>
    /// The arc 4f(1 - f) peaks at 1 halfway through a hop, so power is the hop's height. With 2
    /// jumps, linear 0.25 is the top of the first hop and 0.5 its landing. Hops follow linear
    /// rather than eased progress, so they take equal time whatever the ease.
    /// </summary>
    protected override Vector3 Shape(Vector3 value, float linear)
    {
        if (linear <= 0f || linear >= 1f) return value;
        float f = linear * _jumps;
        f -= MathF.Floor(f);
        value.Y += power * 4f * f * (1f - f);
        return value;
    }
}

/// <summary>Swings out by a punch and back to where it started, in a decaying oscillation.</summary>
sealed class PunchTween<T> : ValueTween<T> where T : struct
{
    readonly T _punch;
    readonly float _vibrato;
    readonly float _elasticity;

    public PunchTween(World world, TweenMath<T> math, Func<T> get, Action<T> set, T punch, float duration, int vibrato, float elasticity)
        : base(world, math, get, set, default, duration)
    {
        _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        EaseType = Ease.Linear;
    }

    internal override bool CanBeSpeedBased => false;
    internal override bool CanChangeEnd => false;
    internal override void ApplyFrom() => throw new NotSupportedException("a punch cannot run as a From tween");

    internal override void Capture()
    {
        base.Capture();
        // The base capture derives End from the placeholder passed to the constructor, so it is
        // replaced with the real resting value.
        End = Start;
    }

    /// <summary>
    /// With vibrato 2, elasticity 0.5 and t = 0.75, the sine is -1, halved to -0.5, then faded by
    /// 0.25 to -0.125 of the punch. At t = 1 the fade factor is zero, which lands exactly on Start.
    /// </summary>
    internal override void Apply(float eased, int increments, float linear)
    {
        float t = Math.Clamp(eased, 0f, 1f);
        float swing = MathF.Sin(MathF.PI * _vibrato * t);
        if (swing < 0) swing *= _elasticity;
        SetValue(M.Add(Start, M.Scale(_punch, swing * (1f - t))));
    }
}

/// <summary>Jitters around the start through random points drawn from the world's seeded random source.</summary>
sealed class ShakeTween : ValueTween<Vector3>
{
    readonly Vector3[] _points;

    public ShakeTween(World world, Func<Vector3> get, Action<Vector3> set, Vector3 strength, float duration, int vibrato, bool fadeOut)
        : base(world, TweenMath.Vector3, get, set, default, duration)
    {
        // At least two segments guarantee one random point between the first and last, which stay
        // zero so the shake begins and ends at rest.
        int n = Math.Max(2, vibrato);
        _points = new Vector3[n + 1];
        for (int i = 1; i < n; i++)
        {
            // Points are drawn at construction, so creating a shake advances the world's random
            // sequence, and replaying the tween repeats the same path.
            float angle = world.Random.Range(0f, 2f * MathF.PI);
            float amp = fadeOut ? 1f - (float)i / n : 1f;
            _points[i] = new Vector3(MathF.Cos(angle) * strength.X, MathF.Sin(angle) * strength.Y, 0) * amp;
        }
        EaseType = Ease.Linear;
    }

    internal override bool CanBeSpeedBased => false;
    internal override bool CanChangeEnd => false;
    internal override void ApplyFrom() => throw new NotSupportedException("a shake cannot run as a From tween");

    internal override void Capture()
    {
        base.Capture();
        End = Start;
    }

    internal override void Apply(float eased, int increments, float linear)
    {
        float s = Math.Clamp(eased, 0f, 1f) * (_points.Length - 1);
        // At full progress s equals the last index; the cap keeps i + 1 in range and blends fully
        // onto that last point. With 11 points, eased 0.25 gives s = 2.5, halfway between points 2
        // and 3.
        int i = Math.Min((int)s, _points.Length - 2);
        SetValue(Start + Vector3.Lerp(_points[i], _points[i + 1], s - i));
    }
}
