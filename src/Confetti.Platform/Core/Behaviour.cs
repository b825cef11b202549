using System.Collections;
using Confetti.Platform.Routines;

namespace Confetti.Platform.Core;

/// <summary>
/// A component with a lifecycle. Order of calls:
/// <list type="number">
/// <item><see cref="OnCreated"/> — once, synchronously inside instantiate (after the parent is set and the whole
/// template is built), or inside AddComponent at run time; deferred until the object is first active.</item>
/// <item><see cref="OnEnabled"/> — right after OnCreated and every time the behaviour becomes enabled and active.</item>
/// <item><see cref="OnStart"/> — once, at the start-pending step of the first frame in which it is enabled.</item>
/// <item><see cref="OnFrame"/> then <see cref="OnLateFrame"/> — every frame while enabled and active;
/// <see cref="OnPhysicsStep"/> every fixed step.</item>
/// <item><see cref="OnDisabled"/> — when disabled, deactivated, or before destruction.</item>
/// <item><see cref="OnDestroyed"/> — once, at the end of the frame in which Destroy was called (if it was created).</item>
/// </list>
/// <see cref="OnAppPause"/> and <see cref="OnAppQuit"/> arrive from the host. Routines die with deactivation or destruction.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool Created;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool QueuedForStart;
    internal List<Routine>? Routines;
    internal readonly BehaviourKind Kind;

    protected Behaviour() => Kind = BehaviourKind.Of(GetType());

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed) return;
            SceneObject.World.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnAppPause(bool paused) { }
    protected internal virtual void OnAppQuit() { }

    /// <summary>Runs the routine's first step now; later steps resume once per frame after the frame callbacks.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var r = new Routine(this, routine);
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            World.Log.Warn($"Routine could not start: \"{SceneObject.Name}\" is inactive");
            r.Stop();
            return r;
        }
        (Routines ??= new List<Routine>()).Add(r);
        World.Routines.Add(r);
        r.StepNow();
        return r;
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (Routines == null) return;
        for (int i = Routines.Count - 1; i >= 0; i--) Routines[i].Stop();
        Routines.Clear();
    }

    internal void ForgetRoutine(Routine r) => Routines?.Remove(r);
}

/// <summary>Which lifecycle methods a behaviour type overrides, found once per type, so frames skip empty calls.</summary>
internal sealed class BehaviourKind
{
    static readonly Dictionary<Type, BehaviourKind> Cache = new();
    public bool Frame, LateFrame, Physics;

    public static BehaviourKind Of(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var k)) return k;
            k = new BehaviourKind
            {
                Frame = Overrides(t, nameof(Behaviour.OnFrame)),
                LateFrame = Overrides(t, nameof(Behaviour.OnLateFrame)),
                Physics = Overrides(t, nameof(Behaviour.OnPhysicsStep)),
            };
            Cache[t] = k;
            return k;
        }
    }

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
