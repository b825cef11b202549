/*
 * Drives one state of a controller at a time and writes its clip's values to the bound scene
 * objects. Advance runs the frame: it enters the default state if none is current, takes at most
 * one transition, moves the time while gathering passed events, applies the pose and then delivers
 * those events. Enter is the single way into a state and resets the time and flags that the later
 * steps rely on. Play, triggers and parameters may be set between frames; triggers and parameters
 * wait for the next transition check.
 */
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;

namespace Confetti.Platform.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object and descendants. Advanced once per frame
/// after tweens (when enabled and active): transitions first, then time, then the pose, then the clip events passed,
/// in time order, each once per pass of the clip (loop wraps and long frames included). Events are delivered only
/// while playing forward.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// Bools, floats and integers share this store as floats, so one name holds one value whichever
    /// setter wrote it.
    /// </summary>
    readonly Dictionary<string, float> _params = new();
    /// <summary>
    /// A trigger stays set across frames until a transition uses it or ResetTrigger removes it.
    /// </summary>
    readonly HashSet<string> _triggers = new();
    /// <summary>
    /// Each array runs parallel to its clip's Tracks: entry i is the target of track i.
    /// </summary>
    readonly Dictionary<AnimationClip, Binding[]> _bindings = new();
    readonly List<AnimationEvent> _pending = new();
    AnimatorController? _controller;
    AnimatorState? _state;
    /// <summary>
    /// Clip seconds since entry, not wrapped when a loop plays forward, so NormalizedTime can count
    /// passes.
    /// </summary>
    double _time;
    /// <summary>
    /// Set on entry to a state so that the next pose looks again for missing or destroyed targets.
    /// </summary>
    bool _rebind;
    /// <summary>
    /// True from entry until time is first advanced; it lets a zero-length clip fire its events
    /// once instead of every frame.
    /// </summary>
    bool _fresh;

    struct Binding
    {
        public SceneObject? Target;
        public SpriteRenderer? Renderer;
        public bool Warned;
    }

    public AnimatorController? Controller
    {
        get => _controller;
        // The new controller's default state is entered lazily by EnsureState. Parameters,
        // triggers and bindings survive the change.
        set { _controller = value; _state = null; _time = 0; }
    }

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>Advance by real time, ignoring the clock's time scale (for pause screens).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>
    /// Reading this can itself enter the default state, so it gives an answer before the first
    /// Advance.
    /// </summary>
    public AnimatorState? CurrentState { get { EnsureState(); return _state; } }
    public string? CurrentStateName => CurrentState?.Name;
    /// <summary>Seconds one pass of the current state takes at its own speed.</summary>
    public float CurrentStateLength
    {
        get
        {
            var s = CurrentState;
            if (s == null) return 0;
            float speed = MathF.Abs(s.Speed);
            // A 2 second clip at speed -0.5 gives 4 seconds. Speed 0 gives the plain clip length,
            // and the animator's own Speed is left out.
            return speed > 0 ? s.Clip.Length / speed : s.Clip.Length;
        }
    }

    /// <summary>Time in the state over the clip length: 0..1 on the first pass, counting up through loops and past the end.</summary>
    public float NormalizedTime
    {
        get
        {
            var s = CurrentState;
            if (s == null) return 0;
            return s.Clip.Length > 0 ? (float)(_time / s.Clip.Length) : 1f;
        }
    }

    /// <summary>Seconds of clip time in the current state (before wrapping).</summary>
    public double StateTime => _time;

    public bool IsInState(string name) => CurrentStateName == name;

    public void Play(string stateName, float normalizedTime = 0)
    {
        var s = FindState(stateName);
        if (s == null) return;
        // The fraction becomes clip seconds: 0.5 on a 2 second clip starts at 1. An unknown name
        // returns above and leaves playback as it was.
        Enter(s, normalizedTime * s.Clip.Length);
    }

    public void PlayInFixedTime(string stateName, float seconds = 0)
    {
        var s = FindState(stateName);
        if (s == null) return;
        Enter(s, seconds);
    }

    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);
    public void SetBool(string name, bool value) => _params[name] = value ? 1 : 0;
    public bool GetBool(string name) => _params.TryGetValue(name, out var v) && v != 0;
    public void SetFloat(string name, float value) => _params[name] = value;
    public float GetFloat(string name) => _params.TryGetValue(name, out var v) ? v : 0;
    public void SetInteger(string name, int value) => _params[name] = value;
    public int GetInteger(string name) => _params.TryGetValue(name, out var v) ? (int)v : 0;

    AnimatorState? FindState(string name)
    {
        var s = _controller?.GetState(name);
        if (s == null) World.Log.Warn($"Animator on \"{SceneObject.Name}\" has no state \"{name}\"");
        return s;
    }

    void EnsureState()
    {
        if (_state != null || _controller == null) return;
        var s = _controller.GetState(_controller.DefaultState);
        if (s != null) Enter(s, 0);
    }

    void Enter(AnimatorState s, double time)
    {
        _state = s;
        _time = time;
        _rebind = true;
        _fresh = true;
    }

    internal void Advance(float dt)
    {
        if (!IsActiveAndEnabled) return;
        EnsureState();
        if (_state == null) return;

        // Transitions come before time, so a newly entered state gets this frame's whole step at
        // its own speed.
        TakeTransition();
        AdvanceTime((double)dt * Speed * _state.Speed);
        ApplyPose();
        DeliverEvents();
    }

    void TakeTransition()
    {
        var list = _controller!.Transitions;
        // List order is priority: the first transition that passes every check is taken and the
        // rest wait for a later frame.
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.From != null && t.From != _state!.Name) continue;
            // A transition with neither trigger nor conditions is never taken here.
            if (t.Trigger == null && t.Conditions.Count == 0) continue;
            // a condition-only any-state transition would restart its own state every frame
            if (t.From == null && t.Trigger == null && t.To == _state!.Name) continue;
            if (t.Trigger != null && !_triggers.Contains(t.Trigger)) continue;
            bool holds = true;
            for (int c = 0; c < t.Conditions.Count && holds; c++)
                holds = t.Conditions[c].Holds(_params.TryGetValue(t.Conditions[c].Parameter, out var v) ? v : 0);
            if (!holds) continue;
            // The target is resolved before the trigger is removed, so a transition to an unknown
            // state leaves the trigger for a later match.
            var to = _controller.GetState(t.To);
            if (to == null) { World.Log.Warn($"Animator transition to unknown state \"{t.To}\""); continue; }
            if (t.Trigger != null) _triggers.Remove(t.Trigger);
            Enter(to, 0);
            return;
        }
    }

    void AdvanceTime(double d)
    {
        // a chain of zero-length states ending in a cycle must not hang the frame
        for (int hops = 0; hops < 64; hops++)
        {
            // Read again on each hop, because Chain replaces the current state.
            var s = _state!;
            var clip = s.Clip;
            double len = clip.Length;
            if (d < 0)
            {
                // Clamping to the length first makes reverse play start from the end at once: time
                // 5 in a 2 second clip with a step of -0.5 gives 1.5, not 4.5. A loop wraps below
                // zero instead, so -0.25 becomes 1.75. Neither collects events or goes on to Next.
                if (!clip.Loop) _time = Math.Max(0, Math.Min(_time, len) + d);
                else { _time += d; if (_time < 0 && len > 0) _time = (_time % len + len) % len; }
                _fresh = false;
                return;
            }
            if (len <= 0)
            {
                // no length: its events fire once on entry, then it is over
                if (_fresh) Collect(clip, double.MinValue, double.MaxValue, closed: true);
                _fresh = false;
                if (s.Next != null && Chain(s, d, ref d)) continue;
                return;
            }
            _fresh = false;
            if (clip.Loop)
            {
                double a = _time;
                // Splits the time into whole passes and a position within the pass: time 5 at
                // length 2 gives k = 2 and from = 1. The check after it catches rounding that
                // lands on the length.
                long k = (long)Math.Floor(a / len);
                double from = a - k * len;
                if (from >= len) from -= len;
                double rem = d;
                int passes = 0;
                // With length 2, from 1.5 and a step of 3, this collects 1.5 to 2, then 0 to 2,
                // and leaves 0.5 for the call below. After 1000 passes the remaining events are
                // dropped, but the time still moves by the full step.
                while (from + rem >= len && passes < 1000)
                {
                    Collect(clip, from, len, closed: true);
                    rem -= len - from;
                    from = 0;
                    passes++;
                }
                // The end stays open because the next frame starts at that same time and includes
                // it; closing it would deliver an event there twice.
                if (passes < 1000) Collect(clip, from, from + rem, closed: false);
                _time = a + d;
                return;
            }
            double start = _time, end = _time + d;
            // The end is closed only when the clip finishes, since later frames start at or past
            // the length and collect nothing.
            if (start < len) Collect(clip, start, Math.Min(end, len), closed: end >= len);
            _time = end;
            if (end >= len && s.Next != null && Chain(s, end - len, ref d)) continue;
            return;
        }
    }

    /// <summary>Moves on to the state's next state, carrying the leftover time at the new state's speed.</summary>
    bool Chain(AnimatorState s, double leftover, ref double d)
    {
        var next = _controller!.GetState(s.Next);
        // Clearing Next limits the warning to one and makes this state an ordinary last state.
        if (next == null) { World.Log.Warn($"Animator state \"{s.Name}\" goes on to unknown state \"{s.Next}\""); s.Next = null; return false; }
        double rate = Speed * s.Speed;
        // Leftover is clip time at the old rate, so it is turned back into seconds first: 0.4 left
        // at speed 2 is 0.2 seconds, or 0.1 of clip time in a next state at speed 0.5.
        double seconds = rate != 0 ? leftover / rate : 0;
        Enter(next, 0);
        d = seconds * Speed * next.Speed;
        return true;
    }

    /// <summary>
    /// Queues events from the start time, inclusive, up to the end, which counts only when closed.
    /// Stopping at the first later event relies on the clip keeping its events sorted.
    /// </summary>
    void Collect(AnimationClip clip, double from, double to, bool closed)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            double t = events[i].Time;
            if (t < from) continue;
            if (t > to || (!closed && t >= to)) break;
            _pending.Add(events[i]);
        }
    }

    /// <summary>
    /// Runs after the pose, so receivers see the object as posed for this frame. A receiver that
    /// calls Play does not cancel events already queued, and one that throws is logged without
    /// stopping the others.
    /// </summary>
    void DeliverEvents()
    {
        if (_pending.Count == 0) return;
        var comps = SceneObject.Components;
        for (int e = 0; e < _pending.Count; e++)
        {
            var ev = _pending[e];
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not IAnimationEventReceiver r) continue;
                if (comps[i] is Behaviour b && !b.IsActiveAndEnabled) continue;
                try { r.OnAnimationEvent(ev.Name, ev.StringParameter); }
                catch (Exception ex) { World.Log.Error($"{comps[i].GetType().Name} on \"{SceneObject.Name}\" animation event {ev.Name}: {ex}"); }
            }
        }
        _pending.Clear();
    }

    /// <summary>
    /// Maps the running time into the clip: a loop of length 2 at 4.5 samples 0.5, and at exactly 2
    /// samples 0. A clip that does not loop holds its last pose.
    /// </summary>
    float ClipTime(AnimationClip clip)
    {
        double len = clip.Length;
        if (len <= 0) return 0;
        if (clip.Loop)
        {
            double t = _time % len;
            return (float)(t < 0 ? t + len : t);
        }
        return (float)Math.Clamp(_time, 0, len);
    }

    void ApplyPose()
    {
        var clip = _state!.Clip;
        if (!_bindings.TryGetValue(clip, out var bindings))
        {
            bindings = new Binding[clip.Tracks.Count];
            _bindings[clip] = bindings;
            _rebind = true;
        }
        // A changed track count means tracks were added after binding, so the array is rebuilt to
        // keep its indices in step. Otherwise live targets are kept and only missing or destroyed
        // ones are searched for.
        if (_rebind || bindings.Length != clip.Tracks.Count)
        {
            _rebind = false;
            if (bindings.Length != clip.Tracks.Count) _bindings[clip] = bindings = new Binding[clip.Tracks.Count];
            for (int i = 0; i < bindings.Length; i++)
                if (bindings[i].Target == null || bindings[i].Target!.IsDestroyed) Bind(ref bindings[i], clip.Tracks[i]);
        }

        float time = ClipTime(clip);
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            // Taken by reference so that clearing a destroyed target below changes the stored
            // binding and not a copy.
            ref var b = ref bindings[i];
            if (b.Target == null || tracks[i].Keys.Length == 0) continue;
            if (b.Target.IsDestroyed) { b.Target = null; continue; }
            Apply(tracks[i], ref b, time);
        }
    }

    void Bind(ref Binding b, AnimationTrack track)
    {
        b.Target = track.Path.Length == 0 ? SceneObject : SceneObject.Find(track.Path);
        // The renderer is looked up only together with its target, so one added later goes
        // unnoticed until the target is bound again.
        b.Renderer = b.Target?.GetComponent<SpriteRenderer>();
        if (b.Target == null && !b.Warned)
        {
            b.Warned = true;
            World.Log.Warn($"Animator on \"{SceneObject.Name}\": no object at \"{track.Path}\" for clip track {track.Property}");
        }
    }

    /// <summary>
    /// Each track writes one component and keeps the others, so a clip that animates only x leaves
    /// y to other code. Transform values are written only when they differ.
    /// </summary>
    static void Apply(AnimationTrack track, ref Binding b, float time)
    {
        var target = b.Target!;
        var tr = target.Transform;
        float v = track.Evaluate(time);
        switch (track.Property)
        {
            case AnimatedProperty.PositionX:
                { var p = tr.LocalPosition; if (p.X != v) { p.X = v; tr.LocalPosition = p; } break; }
            case AnimatedProperty.PositionY:
                { var p = tr.LocalPosition; if (p.Y != v) { p.Y = v; tr.LocalPosition = p; } break; }
            case AnimatedProperty.Rotation:
                if (tr.LocalRotation != v) tr.LocalRotation = v;
                break;
            case AnimatedProperty.ScaleX:
                { var s = tr.LocalScale; if (s.X != v) { s.X = v; tr.LocalScale = s; } break; }
            case AnimatedProperty.ScaleY:
                { var s = tr.LocalScale; if (s.Y != v) { s.Y = v; tr.LocalScale = s; } break; }
            case AnimatedProperty.ColorR:
                if (b.Renderer != null) b.Renderer.Color = b.Renderer.Color with { R = v };
                break;
            case AnimatedProperty.ColorG:
                if (b.Renderer != null) b.Renderer.Color = b.Renderer.Color with { G = v };
                break;
            case AnimatedProperty.ColorB:
                if (b.Renderer != null) b.Renderer.Color = b.Renderer.Color with { B = v };
                break;
            case AnimatedProperty.Alpha:
                if (b.Renderer != null) b.Renderer.Color = b.Renderer.Color with { A = v };
                break;
            case AnimatedProperty.Sprite:
                if (b.Renderer != null && track.Sprites is { Length: > 0 } sprites)
                {
                    // The value is an index into the track's sprites, clamped to stay inside the
                    // array.
                    var sprite = sprites[Math.Clamp((int)v, 0, sprites.Length - 1)];
                    if (b.Renderer.Sprite != sprite) b.Renderer.Sprite = sprite;
                }
                break;
            case AnimatedProperty.Active:
                target.SetActive(v >= 0.5f);
                break;
        }
    }

    protected internal override void OnAttached() => World.Registry<Animator>().Add(this);
    protected internal override void OnDetached() => World.Registry<Animator>().Remove(this);
}
