using Confetti.Platform.Animation;
using Confetti.Platform.Audio;
using Confetti.Platform.Graphics;
using Confetti.Platform.Input;
using Confetti.Platform.Physics2D;
using Confetti.Platform.Routines;
using Confetti.Platform.Tweening;

namespace Confetti.Platform.Core;

/// <summary>
/// One running engine: scenes, objects, clock, random source, log and the frame systems. Static accessors of the game
/// resolve through <see cref="Current"/>, the world whose host runs on this thread, so parallel tests never share state.
/// Frame order: input, then work posted from other threads (<see cref="Post"/>), fixed steps (physics behaviours,
/// physics, triggers), pointer events, starts, frame, routines, tweens, animators, late frame, draw, end-of-frame
/// waits, deferred destroys, scene-load completion.
/// <para>Threads: the world belongs to the thread that steps it. Another thread (a flood fill, a PNG save) touches no
/// object of the world; it hands its result back with <see cref="Post"/>, so everything the frame sees after the
/// input step already includes it.</para>
/// </summary>
public sealed class World
{
    [ThreadStatic] static World? _current;

    readonly List<Behaviour> _all = new();
    readonly List<Behaviour> _frame = new();
    readonly List<Behaviour> _late = new();
    readonly List<Behaviour> _physics = new();
    readonly List<Behaviour> _startQueue = new();
    readonly List<Behaviour> _starting = new();
    readonly List<Behaviour> _buildQueue = new();
    readonly List<SceneObject> _destroyQueue = new();
    readonly List<Component> _componentDestroyQueue = new();
    readonly List<(SceneObject Target, double At)> _timedDestroys = new();
    readonly Dictionary<Type, object> _services = new();
    readonly System.Collections.Concurrent.ConcurrentQueue<Action> _posted = new();
    readonly Dictionary<Type, object> _registries = new();
    int _buildDepth;
    bool _anyDestroyed;
    float _fixedAccumulator;

    public World(int seed = 1)
    {
        Random = new GameRandom(seed);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld2D(this);
        Animators = new AnimatorSystem(this);
        Pointer = new PointerRouter(this);
        MakeCurrent();
    }

    /// <summary>The world running on this thread.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("no engine world is running on this thread");
    public static World? CurrentOrNull => _current;
    public void MakeCurrent() => _current = this;

    public GameClock Clock { get; } = new();
    public GameRandom Random { get; }
    public EngineLog Log { get; } = new();
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public TweenManager Tweens { get; }
    public PhysicsWorld2D Physics { get; }
    public AnimatorSystem Animators { get; }
    public PointerRouter Pointer { get; }
    public ScreenInfo Screen { get; } = new();
    public IInputSource Input { get; set; } = new SimulatedInput();
    public IRenderer Renderer { get; set; } = new NullRenderer();
    public IAudioBackend Audio { get; set; } = new NullAudio();
    /// <summary>Where content files are read from (SVG, audio, documents).</summary>
    public string ContentRoot { get; set; } = "content";
    /// <summary>The per-user folder for settings and saved files.</summary>
    public string DataRoot { get; set; } = Path.Combine(Path.GetTempPath(), "confetti-data");
    public bool IsQuitting { get; private set; }
    /// <summary>Set by the host when the player asks to quit (the game may ask for it too).</summary>
    public bool QuitRequested { get; set; }

    // ---- services (what static accessors resolve to) ----
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public void SetService<T>(T? service) where T : class
    {
        if (service == null) _services.Remove(typeof(T)); else _services[typeof(T)] = service;
    }

    /// <summary>Per-world list of live components of one kind, in creation order (renderers, colliders, cameras).</summary>
    public List<T> Registry<T>() where T : class
    {
        if (_registries.TryGetValue(typeof(T), out var r)) return (List<T>)r;
        var list = new List<T>();
        _registries[typeof(T)] = list;
        return list;
    }

    // ---- objects ----
    public SceneObject CreateObject(string name, SceneObject? parent = null) => new(this, name, parent);

    public SceneObject Instantiate(Template template, SceneObject? parent = null)
    {
        BeginBuild();
        SceneObject root;
        try
        {
            root = new SceneObject(this, template.Name + "(Clone)", parent) { SourceTemplate = template };
            try { template.Build(root); }
            catch (Exception e) { Log.Error($"Template \"{template.Name}\" failed to build: {e}"); }
        }
        finally { EndBuild(); }
        return root;
    }

    /// <summary>Copies an object by building its template again; objects made by hand cannot be copied.</summary>
    public SceneObject? Instantiate(SceneObject original, SceneObject? parent = null)
    {
        if (original.SourceTemplate == null)
        {
            Log.Error($"\"{original.Name}\" was not built from a template and cannot be copied");
            return null;
        }
        var copy = Instantiate(original.SourceTemplate, parent);
        copy.Name = original.Name + "(Clone)";
        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        return copy;
    }

    public void DontDestroyOnLoad(SceneObject o) => Scenes.MarkPersistent(o);

    /// <summary>Destroys at the end of this frame (or after a delay in game seconds).</summary>
    public void Destroy(SceneObject? o, float delay = 0)
    {
        if (o == null || o.IsDestroyed || o.DestroyPending) return;
        if (delay > 0) { _timedDestroys.Add((o, Clock.Time + delay)); return; }
        o.DestroyPending = true;
        _destroyQueue.Add(o);
    }

    public void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        _componentDestroyQueue.Add(c);
    }

    public void DestroyImmediate(SceneObject o)
    {
        if (o.IsDestroyed) return;
        DisableTree(o);
        DestroyTree(o);
        o.DetachFromParent();
        _anyDestroyed = true;
    }

    void DisableTree(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is Behaviour b && b.EnabledCalled) Disable(b);
        foreach (var child in o.Children) DisableTree(child);
    }

    void DestroyTree(SceneObject o)
    {
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i]);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) DestroyComponentCore(comps[i]);
        o.IsDestroyed = true;
        ObjectDestroyed?.Invoke(o);
    }

    void DestroyComponentCore(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            b.StopAllRoutines();
            if (b.EnabledCalled) Disable(b);
            if (b.Created) Guard(b, static x => x.OnDestroyed());
        }
        c.IsDestroyed = true;
        try { c.OnDetached(); } catch (Exception e) { Log.Error(e.ToString()); }
        c.DisposeOwned(Log);
    }

    /// <summary>Raised for every object as it is destroyed (systems drop what they hold for it).</summary>
    public event Action<SceneObject>? ObjectDestroyed;

    /// <summary>Every live component of a kind, scene by scene in hierarchy order (a stable order).</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in Scenes.Persistent.Roots) root.GetComponentsInChildren(list, includeInactive);
        foreach (var s in Scenes.Loaded)
            foreach (var root in s.Roots) root.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in Scenes.Persistent.Roots) { var c = root.GetComponentInChildren<T>(includeInactive); if (c != null) return c; }
        foreach (var s in Scenes.Loaded)
            foreach (var root in s.Roots) { var c = root.GetComponentInChildren<T>(includeInactive); if (c != null) return c; }
        return null;
    }

    /// <summary>The first object with this name anywhere (roots first, then depth first).</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var s in Scenes.Loaded.Append(Scenes.Persistent))
        {
            foreach (var root in s.Roots) if (root.Name == name && !root.IsDestroyed) return root;
            foreach (var root in s.Roots) { var d = root.FindDeep(name); if (d != null) return d; }
        }
        return null;
    }

    // ---- lifecycle plumbing ----

    internal void BeginBuild() => _buildDepth++;

    internal void EndBuild()
    {
        if (--_buildDepth > 0) return;
        while (_buildQueue.Count > 0)
        {
            var batch = _buildQueue.ToArray();
            _buildQueue.Clear();
            foreach (var b in batch)
                if (!b.IsDestroyed && !b.Created && b.SceneObject.ActiveInHierarchy) Create(b);
        }
    }

    internal void BehaviourAdded(Behaviour b)
    {
        if (_buildDepth > 0) { _buildQueue.Add(b); return; }
        if (b.SceneObject.ActiveInHierarchy) Create(b);
    }

    void Create(Behaviour b)
    {
        b.Created = true;
        _all.Add(b);
        if (b.Kind.Frame) _frame.Add(b);
        if (b.Kind.LateFrame) _late.Add(b);
        if (b.Kind.Physics) _physics.Add(b);
        Guard(b, static x => x.OnCreated());
        if (b.Enabled && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy && !b.EnabledCalled) Enable(b);
    }

    void Enable(Behaviour b)
    {
        b.EnabledCalled = true;
        Guard(b, static x => x.OnEnabled());
        if (!b.Started && !b.QueuedForStart) { b.QueuedForStart = true; _startQueue.Add(b); }
    }

    void Disable(Behaviour b)
    {
        b.EnabledCalled = false;
        Guard(b, static x => x.OnDisabled());
    }

    internal void RefreshEnabled(Behaviour b)
    {
        if (!b.Created) return;
        bool shouldRun = b.Enabled && b.SceneObject.ActiveInHierarchy;
        if (shouldRun && !b.EnabledCalled) Enable(b);
        else if (!shouldRun && b.EnabledCalled) Disable(b);
    }

    internal void ActiveChanged(SceneObject o, bool active)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
            if (active)
            {
                if (!b.Created) { if (_buildDepth == 0 || !_buildQueue.Contains(b)) Create(b); }
                else if (b.Enabled && !b.EnabledCalled) Enable(b);
            }
            else
            {
                b.StopAllRoutines();
                if (b.EnabledCalled) Disable(b);
            }
        }
    }

    void Guard(Behaviour b, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { Log.Error($"{b.GetType().Name} on \"{b.SceneObject.Name}\": {e}"); }
    }

    // ---- other threads ----
    /// <summary>
    /// Queues <paramref name="work"/> to run on the thread that steps this world, from any thread: at the step right
    /// after input polling of the next frame that begins, in the order posted. Work posted by posted work waits for the
    /// frame after; work that throws logs one line and the rest still runs.
    /// </summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _posted.Enqueue(work);
    }

    void RunPosted()
    {
        if (_posted.IsEmpty) return;
        for (int n = _posted.Count; n > 0 && _posted.TryDequeue(out var work); n--)
        {
            try { work(); }
            catch (Exception e) { Log.Error($"Posted work failed: {e}"); }
        }
    }

    // ---- the frame ----
    /// <summary>Runs one frame of <paramref name="realDt"/> seconds.</summary>
    public void Step(float realDt)
    {
        MakeCurrent();
        Clock.Advance(realDt);
        Input.Poll(this);                                   // 1
        RunPosted();                                        //   then work from other threads
        Audio.Update(Clock.UnscaledDeltaTime);
        FixedSteps();                                       // 2
        Pointer.Process();                                  // 3
        RunStarts();                                        // 4
        RunList(_frame, 0);                                 // 5
        Routines.ResumeFrame();                             // 6
        Tweens.Advance(Clock.DeltaTime, Clock.UnscaledDeltaTime); // 7
        Animators.Advance(Clock.DeltaTime);                 // 8
        RunList(_late, 1);                                  // 9
        Renderer.Render(this);                              // 10
        Routines.ResumeEndOfFrame();                        // 11
        ProcessDestroys();                                  // 12
        Scenes.ProcessPending();                            // 13
    }

    void FixedSteps()
    {
        _fixedAccumulator += Clock.DeltaTime;
        int steps = 0;
        float fdt = Clock.FixedDeltaTime;
        while (_fixedAccumulator >= fdt && steps < 8)
        {
            RunList(_physics, 2);
            Physics.Step(fdt);
            _fixedAccumulator -= fdt;
            steps++;
        }
        if (steps == 8) _fixedAccumulator = 0;
    }

    void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        _starting.AddRange(_startQueue);
        _startQueue.Clear();
        for (int i = 0; i < _starting.Count; i++)
        {
            var b = _starting[i];
            b.QueuedForStart = false;
            if (b.IsDestroyed || b.Started || !b.EnabledCalled) continue;
            b.Started = true;
            Guard(b, static x => x.OnStart());
        }
        _starting.Clear();
    }

    void RunList(List<Behaviour> list, int which)
    {
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var b = list[i];
            if (!b.Started || !b.EnabledCalled || b.IsDestroyed) continue;
            try
            {
                switch (which)
                {
                    case 0: b.OnFrame(); break;
                    case 1: b.OnLateFrame(); break;
                    default: b.OnPhysicsStep(); break;
                }
            }
            catch (Exception e) { Log.Error($"{b.GetType().Name} on \"{b.SceneObject.Name}\": {e}"); }
        }
    }

    void ProcessDestroys()
    {
        if (_timedDestroys.Count > 0)
        {
            for (int i = _timedDestroys.Count - 1; i >= 0; i--)
            {
                if (_timedDestroys[i].At > Clock.Time) continue;
                var t = _timedDestroys[i].Target;
                _timedDestroys.RemoveAt(i);
                Destroy(t);
            }
        }
        if (_componentDestroyQueue.Count > 0)
        {
            var comps = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in comps)
            {
                if (c.IsDestroyed) continue;
                var owner = c.SceneObject;
                DestroyComponentCore(c);
                owner.RemoveComponent(c);
                _anyDestroyed = true;
            }
        }
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch) DestroyImmediate(o);
        }
        if (_anyDestroyed)
        {
            _anyDestroyed = false;
            _all.RemoveAll(IsGone);
            _frame.RemoveAll(IsGone);
            _late.RemoveAll(IsGone);
            _physics.RemoveAll(IsGone);
        }
    }

    static readonly Predicate<Behaviour> IsGone = static b => b.IsDestroyed;

    // ---- host events ----
    public void AppPause(bool paused)
    {
        foreach (var b in _all.ToArray()) if (!b.IsDestroyed) Guard(b, x => x.OnAppPause(paused));
    }

    public void AppQuit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        foreach (var b in _all.ToArray()) if (!b.IsDestroyed) Guard(b, static x => x.OnAppQuit());
    }

    /// <summary>Live behaviours in creation order (diagnostics and tests).</summary>
    public int BehaviourCount => _all.Count;
}

/// <summary>The drawing surface's size in pixels and its safe area.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public float Dpi { get; set; } = 96;
    /// <summary>x, y, width, height in pixels, origin bottom left.</summary>
    public System.Drawing.RectangleF SafeArea { get; set; } = new(0, 0, 1280, 720);
    public bool FullScreen { get; set; }
    /// <summary>What the game asks for (the settings panel's switch); the window host applies it and clears it.</summary>
    public bool? FullScreenRequest { get; set; }
}
