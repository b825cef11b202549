using Confetti.Platform.Core;

namespace Confetti.Platform.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one timeline. The sequence owns what it holds: nested tweens are advanced only
/// through it. Build it completely before it starts (before its first frame). Its own ease (default
/// <see cref="Ease.Linear"/>) reshapes the whole timeline; loops replay it (incremental loops replay like restart).
/// Callbacks fire when the timeline passes them going forward, so in a yoyo loop only on the forward passes.
/// Speed-based and endless tweens cannot be nested, since their length is not known up front.
/// </summary>
public sealed class Sequence : Tween
{
    struct Entry
    {
        public double Start;
        public double Span;
        public Tween? Tween;
        public Action? Callback;
        public double Last;
    }

    readonly List<Entry> _entries = new();
    double _length;
    double _lastAppendStart;
    int _lastLoop = -1;
    double _prev;
    bool _fresh = true;

    internal Sequence(World world) : base(world, 0) => EaseType = Ease.Linear;

    /// <summary>A new empty sequence, run by the world's tween manager (<see cref="World.Current"/> when null).</summary>
    public static Sequence Create(World? world = null) => (Sequence)Add(new Sequence(Resolve(world)));

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(Tween tween)
    {
        double span = Adopt(tween);
        _lastAppendStart = _length;
        Place(_length, span, tween, null);
        return this;
    }

    /// <summary>Adds a tween that starts together with the last appended one.</summary>
    public Sequence Join(Tween tween)
    {
        double span = Adopt(tween);
        Place(_lastAppendStart, span, tween, null);
        return this;
    }

    /// <summary>Adds a tween starting at <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        double span = Adopt(tween);
        Place(Math.Max(0, atTime), span, tween, null);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        EnsureOpen();
        _length += Math.Max(0, seconds);
        LoopDuration = _length;
        return this;
    }

    /// <summary>Moves everything so far later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        EnsureOpen();
        double s = Math.Max(0, seconds);
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            e.Start += s;
            _entries[i] = e;
        }
        _length += s;
        _lastAppendStart += s;
        LoopDuration = _length;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        EnsureOpen();
        ArgumentNullException.ThrowIfNull(callback);
        Place(_length, 0, null, callback);
        return this;
    }

    public Sequence InsertCallback(float atTime, Action callback)
    {
        EnsureOpen();
        ArgumentNullException.ThrowIfNull(callback);
        Place(Math.Max(0, atTime), 0, null, callback);
        return this;
    }

    void EnsureOpen()
    {
        if (IsStarted || Killed) throw new InvalidOperationException("a sequence cannot change once it has started");
        EnsureNotNested("the content of a sequence");
    }

    double Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureOpen();
        if (tween == this) throw new ArgumentException("a sequence cannot contain itself");
        if (tween.Parent != null) throw new ArgumentException("the tween already belongs to a sequence");
        if (tween.IsStarted || tween.Killed) throw new ArgumentException("only a tween that has not started can join a sequence");
        if (tween.LoopCount < 0) throw new ArgumentException("an endless tween cannot join a sequence");
        if (tween.SpeedBased) throw new ArgumentException("a speed-based tween cannot join a sequence");
        if (tween.World != World) throw new ArgumentException("the tween belongs to another world");
        tween.Parent = this;
        if (tween.InManager)
        {
            tween.InManager = false;
            World.Tweens.Forget();
        }
        return tween.DelaySeconds + tween.FullDuration;
    }

    void Place(double start, double span, Tween? tween, Action? callback)
    {
        int at = _entries.Count;
        while (at > 0 && _entries[at - 1].Start > start) at--;
        _entries.Insert(at, new Entry { Start = start, Span = span, Tween = tween, Callback = callback });
        _length = Math.Max(_length, start + span);
        LoopDuration = _length;
    }

    internal override void RenderLoop(int loop, double t)
    {
        bool backwardPass = LoopKind == LoopType.Yoyo && (loop & 1) == 1;
        double u = backwardPass ? 1 - t : t;
        double eased = EaseType == Ease.Linear ? u : EaseFunctions.Evaluate(EaseType, (float)u);
        double target = eased * _length;
        if (_lastLoop < 0) _lastLoop = loop;
        if (loop > _lastLoop)
        {
            bool wasBackward = LoopKind == LoopType.Yoyo && (_lastLoop & 1) == 1;
            MoveTo(wasBackward ? 0 : _length);
            if (Killed) return;
            if (LoopKind != LoopType.Yoyo) MoveTo(0);
            _lastLoop = loop;
            if (!backwardPass) _fresh = true;
        }
        else if (loop < _lastLoop)
        {
            MoveTo(0);
            _lastLoop = loop;
            _fresh = true;
        }
        if (Killed) return;
        MoveTo(target);
    }

    internal override void Rewound()
    {
        _fresh = true;
        _prev = 0;
    }

    /// <summary>Brings every child to the timeline position <paramref name="to"/>: in start order going forward (the
    /// latest tween of a property wins), in reverse going back (the earliest wins), skipping children that did not move.</summary>
    void MoveTo(double to)
    {
        var list = _entries;
        if (to >= _prev)
        {
            double low = _fresh ? _prev - Epsilon : _prev + Epsilon;
            bool inclusive = _fresh;
            for (int i = 0; i < list.Count && !Killed; i++)
            {
                var e = list[i];
                if (e.Callback != null)
                {
                    bool after = inclusive ? e.Start >= low : e.Start > low;
                    if (after && e.Start <= to + Epsilon) Fire(e.Callback);
                    continue;
                }
                var tw = e.Tween!;
                if (tw.Killed || (to + Epsilon < e.Start && !tw.IsStarted)) continue;
                double local = Math.Clamp(to - e.Start, 0, e.Span);
                if (tw.IsStarted && local == e.Last) continue;
                e.Last = local;
                list[i] = e;
                tw.RenderNested(local);
            }
            _fresh = false;
        }
        else
        {
            for (int i = list.Count - 1; i >= 0 && !Killed; i--)
            {
                var e = list[i];
                var tw = e.Tween;
                if (tw == null || tw.Killed || !tw.IsStarted) continue;
                double local = Math.Clamp(to - e.Start, 0, e.Span);
                if (local == e.Last) continue;
                e.Last = local;
                list[i] = e;
                tw.RenderNested(local);
            }
        }
        _prev = to;
    }

    internal override void Apply(float eased, int increments, float linear) { }

    internal override void KillChildren(bool fireCallbacks)
    {
        for (int i = 0; i < _entries.Count; i++) _entries[i].Tween?.KillCore(fireCallbacks);
    }

    /// <summary>Kills nested tweens animating <paramref name="target"/>; the rest of the sequence plays on.</summary>
    internal int KillNested(object target)
    {
        int n = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var tw = _entries[i].Tween;
            if (tw == null || tw.Killed) continue;
            if (ReferenceEquals(tw.Target, target)) { tw.KillCore(true); n++; }
            else if (tw is Sequence s) n += s.KillNested(target);
        }
        return n;
    }

    internal bool HasNested(object target)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var tw = _entries[i].Tween;
            if (tw == null || tw.Killed) continue;
            if (ReferenceEquals(tw.Target, target) || (tw is Sequence s && s.HasNested(target))) return true;
        }
        return false;
    }
}
