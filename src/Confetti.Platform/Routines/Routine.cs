/*
 * Drives enumerators as routines that run until they yield something to wait for. Advance steps
 * the innermost enumerator and records the wait, TryResume checks that wait at the routine step,
 * and ResumeEndOfFrame serves only end-of-frame waits. StepNow has to run first, because it sets
 * the world that Advance uses. RoutineScheduler calls both resume methods on its list and drops
 * finished routines in ResumeFrame.
 */
using System.Collections;
using Confetti.Platform.Core;

namespace Confetti.Platform.Routines;

/// <summary>
/// A routine owned by a behaviour. Yield null for the next frame, <see cref="WaitSeconds"/>,
/// <see cref="WaitRealSeconds"/>, <see cref="WaitEndOfFrame"/>, any <see cref="IWait"/> (conditions, tweens,
/// async operations), another <see cref="Routine"/>, or a nested enumerator (run in place).
/// </summary>
public sealed class Routine : IWait
{
    /// <summary>
    /// The innermost enumerator is on top; its callers wait below it.
    /// </summary>
    readonly Stack<IEnumerator> _stack = new();
    readonly Behaviour _owner;
    World? _world;
    enum WaitKind { None, NextFrame, GameTime, RealTime, EndOfFrame, Wait }
    WaitKind _kind;
    double _until;
    long _notBeforeFrame;
    IWait? _wait;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        _owner = owner;
        _stack.Push(body);
    }

    public bool IsDone { get; private set; }
    public bool KeepWaiting => !IsDone;
    public Behaviour Owner => _owner;
    internal bool WaitsForEndOfFrame => _kind == WaitKind.EndOfFrame;

    public void Stop()
    {
        if (IsDone) return;
        // Set before the rest because a body may stop its own routine from inside MoveNext, and
        // Advance checks this flag right after.
        IsDone = true;
        _stack.Clear();
        _wait = null;
        _owner.ForgetRoutine(this);
    }

    internal void StepNow()
    {
        _world = _owner.World;
        Advance();
    }

    /// <summary>Called by the scheduler at the frame's routine step.</summary>
    internal void TryResume(World world)
    {
        if (IsDone || _kind == WaitKind.EndOfFrame) return;
        var clock = world.Clock;
        // Holds even a wait of zero seconds until the next frame.
        if (clock.FrameCount < _notBeforeFrame) return;
        switch (_kind)
        {
            // The small tolerance lets the wait end on a frame whose time falls short of the
            // target only by rounding.
            case WaitKind.GameTime: if (clock.Time + 1e-9 < _until) return; break;
            case WaitKind.RealTime: if (clock.RealTime + 1e-9 < _until) return; break;
            case WaitKind.Wait: if (_wait != null && _wait.KeepWaiting) return; break;
        }
        Advance();
    }

    internal void ResumeEndOfFrame()
    {
        if (IsDone || _kind != WaitKind.EndOfFrame) return;
        Advance();
    }

    void Advance()
    {
        var world = _world!;
        while (!IsDone)
        {
            if (_stack.Count == 0) { Stop(); return; }
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                world.Log.Error($"Routine of {_owner.GetType().Name} on \"{(_owner.IsDestroyed ? "(destroyed)" : _owner.SceneObject.Name)}\" failed: {e}");
                Stop();
                return;
            }
            // A Stop during MoveNext has emptied the stack, so the Pop below would throw.
            if (IsDone) return;
            // The caller goes on in the same pass, so the end of a nested enumerator costs no
            // frame.
            if (!moved) { _stack.Pop(); continue; }
            var y = top.Current;
            var clock = world.Clock;
            _notBeforeFrame = clock.FrameCount + 1;
            _wait = null;
            switch (y)
            {
                case null: _kind = WaitKind.NextFrame; return;
                case WaitSeconds s: _kind = WaitKind.GameTime; _until = clock.Time + s.Seconds; return;
                case WaitRealSeconds r: _kind = WaitKind.RealTime; _until = clock.RealTime + r.Seconds; return;
                case WaitEndOfFrame: _kind = WaitKind.EndOfFrame; return;
                case IEnumerator nested: _stack.Push(nested); continue;
                case IWait w:
                    // A routine that is already done is passed over at once, while another
                    // finished wait still resumes next frame at the earliest.
                    if (!w.KeepWaiting && y is Routine) { continue; }
                    _kind = WaitKind.Wait; _wait = w; return;
                default: _kind = WaitKind.NextFrame; return;
            }
        }
    }
}

/// <summary>Resumes the world's routines at the routine step and after drawing.</summary>
public sealed class RoutineScheduler
{
    readonly World _world;
    readonly List<Routine> _routines = new();

    internal RoutineScheduler(World world) => _world = world;

    public int Count => _routines.Count;

    internal void Add(Routine r) => _routines.Add(r);

    internal void ResumeFrame()
    {
        // Fixing the count leaves routines added during this pass for a later one, and removing
        // only after the loop keeps the indices valid.
        int n = _routines.Count;
        bool anyDone = false;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (!r.IsDone) r.TryResume(_world);
            anyDone |= r.IsDone;
        }
        if (anyDone) _routines.RemoveAll(IsDone);
    }

    internal void ResumeEndOfFrame()
    {
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            // Routines that finish here stay in the list, and in Count, until the next
            // ResumeFrame.
            if (r.WaitsForEndOfFrame) r.ResumeEndOfFrame();
        }
    }

    static readonly Predicate<Routine> IsDone = static r => r.IsDone;
}
