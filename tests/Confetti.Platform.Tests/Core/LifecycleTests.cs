/*
 * Exercises scene objects, components, routines and scene loading through a HeadlessHost, which
 * advances its world only when a test steps it. Lifecycle tests attach Probe components that write
 * their callbacks to a list the test owns, so one assertion checks both which calls came and in
 * what order. Routine tests run small iterators that log frame numbers or ticks or set a captured
 * flag, and scene tests look at load events, operation state and surviving objects. Each test
 * builds its own host, so no world state passes between tests.
 */
using System.Collections;
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Host;
using Confetti.Platform.Routines;

namespace Confetti.Platform.Tests.Core;

/// <summary>Records every lifecycle call into a shared list, as "Name:Call".</summary>
sealed class Probe : Behaviour
{
    /// <summary>
    /// Must be set in the AddComponent callback, which runs before OnCreated; left null, the first
    /// callback would throw.
    /// </summary>
    public List<string> Log = null!;
    public string Id = "";
    /// <summary>
    /// Runs after "frame" has been logged, so an action that counts frame entries already sees the
    /// current one.
    /// </summary>
    public Action? OnFrameAction;
    void Add(string call) => Log.Add($"{Id}:{call}");
    protected internal override void OnCreated() => Add("created");
    protected internal override void OnEnabled() => Add("enabled");
    protected internal override void OnStart() => Add("start");
    protected internal override void OnFrame() { Add("frame"); OnFrameAction?.Invoke(); }
    protected internal override void OnLateFrame() => Add("late");
    protected internal override void OnDisabled() => Add("disabled");
    protected internal override void OnDestroyed() => Add("destroyed");
}

public class LifecycleTests
{
    /// <summary>
    /// Callbacks are held back while the build function runs: "built" comes first although both
    /// probes were added before it was logged. Creation then goes from parent to child, with
    /// created and enabled paired for one component before the next is touched. The parent is read
    /// inside the build function to show that the copy is attached by then, not moved there
    /// afterwards.
    /// </summary>
    [Fact]
    public void Instantiate_calls_created_after_the_whole_template_is_built_and_parented()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var parent = host.World.CreateObject("Parent");
        SceneObject? seenParent = null;
        var template = new Template("Box", root =>
        {
            root.AddComponent<Probe>(p => { p.Log = log; p.Id = "root"; });
            var child = new SceneObject("Child", root);
            child.AddComponent<Probe>(p => { p.Log = log; p.Id = "child"; });
            log.Add("built");
            seenParent = root.Parent;
        });

        var copy = host.World.Instantiate(template, parent);

        Assert.Equal("Box(Clone)", copy.Name);
        Assert.Same(parent, seenParent);
        Assert.Equal(new[] { "built", "root:created", "root:enabled", "child:created", "child:enabled" }, log);
    }

    /// <summary>
    /// B is made inside a's first frame callback, so it is created and enabled within that step but
    /// gets no start, frame or late call. In the second step b:start comes ahead of a:frame: a
    /// pending start runs before the frame callbacks, even those of an older object.
    /// </summary>
    [Fact]
    public void Frame_order_start_before_first_frame_and_objects_created_during_a_frame_start_next_frame()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var a = host.World.CreateObject("A").AddComponent<Probe>(p => { p.Log = log; p.Id = "a"; });
        a.OnFrameAction = () =>
        {
            // The current "a:frame" is already logged, so the count is 1 in the first step and 2
            // in the second, and B is created just once.
            if (log.Count(l => l == "a:frame") == 1)
                host.World.CreateObject("B").AddComponent<Probe>(p => { p.Log = log; p.Id = "b"; });
        };
        host.Step();
        host.Step();
        Assert.Equal(new[]
        {
            "a:created", "a:enabled", "a:start", "a:frame", "b:created", "b:enabled", "a:late",
            "a:start".Replace("a:", "b:"), "a:frame", "b:frame", "a:late", "b:late",
        }, log);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_runs_disabled_then_destroyed_once()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var obj = host.World.CreateObject("A");
        var child = new SceneObject("Child", obj);
        child.AddComponent<Probe>(p => { p.Log = log; p.Id = "c"; });
        host.Step();
        // Drops the created, enabled, start and first-frame entries, so the final log holds only
        // what follows Destroy.
        log.Clear();

        host.World.Destroy(obj);
        // A repeated request for a pending object must add nothing: the log below has a single
        // disabled and a single destroyed, and the child still gets its whole last frame before
        // them.
        host.World.Destroy(obj);
        Assert.False(obj.IsDestroyed);
        host.Step();

        Assert.True(obj.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Equal(new[] { "c:frame", "c:late", "c:disabled", "c:destroyed" }, log);
        Assert.Empty(host.World.Scenes.ActiveScene.Roots);
    }

    /// <summary>
    /// A component added to an inactive object gets no callback at all, not even created.
    /// Activation brings the full sequence, and the last SetActive(false) logs disabled at once,
    /// since no Step follows it.
    /// </summary>
    [Fact]
    public void Inactive_objects_defer_creation_until_first_activated()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var obj = host.World.CreateObject("A");
        obj.SetActive(false);
        obj.AddComponent<Probe>(p => { p.Log = log; p.Id = "a"; });
        host.Step();
        Assert.Empty(log);

        obj.SetActive(true);
        host.Step();
        obj.SetActive(false);
        Assert.Equal(new[] { "a:created", "a:enabled", "a:start", "a:frame", "a:late", "a:disabled" }, log);
    }

    [Fact]
    public void World_placement_follows_parents_and_reparenting_can_keep_either_placement()
    {
        var host = new HeadlessHost();
        var parent = host.World.CreateObject("P");
        parent.Transform.LocalPosition = new Vector3(2, 1, 0);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("C", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Scale applies first, then rotation, then translation: (1,0) doubles to (2,0), turns by
        // 90 degrees to (0,2) and shifts by (2,1) to (2,3).
        AssertNear(new Vector3(2, 3, 0), child.Transform.Position);
        Assert.Equal(90, child.Transform.Rotation, 3);

        var other = host.World.CreateObject("O");
        // O sits at the origin unrotated, so keeping the world placement turns the child's local
        // position into (2,3). The next reparenting starts from that value, not from the first
        // (1,0).
        child.SetParent(other, worldPositionStays: true);
        AssertNear(new Vector3(2, 3, 0), child.Transform.Position);
        Assert.Equal(90, child.Transform.Rotation, 3);

        child.SetParent(parent, worldPositionStays: false);
        // The local (2,3) is kept and placed anew: scaled to (4,6), turned to (-6,4), shifted to
        // (-4,5).
        AssertNear(new Vector3(2 - 2 * 3, 1 + 2 * 2, 0), child.Transform.Position);

        // The inverse undoes the steps in reverse: (2,3) less (2,1) is (0,2), turned back is
        // (2,0), halved is (1,0).
        var back = parent.Transform.InverseTransformPoint(new Vector2(2, 3));
        Assert.Equal(1, back.X, 3);
        Assert.Equal(0, back.Y, 3);
    }

    /// <summary>
    /// Rotated floats seldom land on exact values, so points count as equal when less than 0.0001
    /// apart.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Lookups_find_self_ancestors_and_descendants_depth_first()
    {
        var host = new HeadlessHost();
        var root = host.World.CreateObject("Root");
        var a = new SceneObject("A", root);
        var a1 = new SceneObject("A1", a);
        var b = new SceneObject("B", root);
        // Probes are added with the root last, so the order root, A1, B in the results can come
        // only from walking the tree, not from the order of creation.
        var pa1 = a1.AddComponent<Probe>(p => { p.Log = new(); p.Id = "a1"; });
        var pb = b.AddComponent<Probe>(p => { p.Log = new(); p.Id = "b"; });
        var pr = root.AddComponent<Probe>(p => { p.Log = new(); p.Id = "r"; });

        Assert.Same(pa1, a1.GetComponentInParent<Probe>());
        Assert.Same(pr, a.GetComponentInParent<Probe>());
        Assert.Same(pr, root.GetComponentInChildren<Probe>());
        // Switching off A also takes A1 out of the default searches, though A1's own flag is
        // untouched. A lookup by path still reaches it.
        a.SetActive(false);
        Assert.Equal(new[] { pr, pb }, root.GetComponentsInChildren<Probe>());
        Assert.Equal(new[] { pr, pa1, pb }, root.GetComponentsInChildren<Probe>(includeInactive: true));
        Assert.Same(a1, root.Find("A/A1"));
        Assert.Equal(new[] { pr, pb }, host.World.FindAll<Probe>());
    }
}

public class RoutineTests
{
    sealed class Owner : Behaviour { }

    /// <summary>
    /// Yielding the nested enumerator starts it in the same frame, and its end resumes this one in
    /// the same frame too, so nesting costs no frames of its own.
    /// </summary>
    static IEnumerator Steps(List<string> log, HeadlessHost host)
    {
        log.Add($"begin@{host.World.Clock.FrameCount}");
        yield return null;
        log.Add($"next@{host.World.Clock.FrameCount}");
        yield return new WaitSeconds(0);
        log.Add($"zero@{host.World.Clock.FrameCount}");
        yield return Nested(log, host);
        log.Add($"after-nested@{host.World.Clock.FrameCount}");
        yield return WaitEndOfFrame.Instance;
        log.Add($"eof@{host.World.Clock.FrameCount}");
    }

    static IEnumerator Nested(List<string> log, HeadlessHost host)
    {
        log.Add($"nested@{host.World.Clock.FrameCount}");
        yield return new WaitSeconds(0.5f);
        log.Add($"nested-done@{host.World.Clock.FrameCount}");
    }

    /// <summary>
    /// One step puts the frame count at 1, and StartRoutine runs the body up to its first yield at
    /// once, hence begin@1. The null wait resumes on 2, and a wait of zero seconds still takes a
    /// frame, to 3. Half a second at 0.1 per frame is five frames, so the nested part ends on 8,
    /// and the end-of-frame wait completes within that frame.
    /// </summary>
    [Fact]
    public void Waits_resume_on_the_expected_frames()
    {
        var host = new HeadlessHost();
        var owner = host.World.CreateObject("O").AddComponent<Owner>();
        var log = new List<string>();
        host.Step();
        var r = owner.StartRoutine(Steps(log, host));
        Assert.Equal(new[] { "begin@1" }, log);
        host.StepFrames(40, 0.1f);
        Assert.True(r.IsDone);
        Assert.Equal(new[] { "begin@1", "next@2", "zero@3", "nested@3", "nested-done@8", "after-nested@8", "eof@8" }, log);
    }

    static IEnumerator Forever(List<string> log)
    {
        while (true) { log.Add("tick"); yield return null; }
    }

    /// <summary>
    /// The first tick comes from StartRoutine and the second from the step. Deactivation stops the
    /// routine there, while a destroy waits for the end of a frame and may allow a third tick,
    /// hence the range 1 to 3.
    /// </summary>
    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("deactivate-parent")]
    public void Routines_die_with_their_owner(string how)
    {
        var host = new HeadlessHost();
        var parent = host.World.CreateObject("P");
        var obj = new SceneObject("O", parent);
        var owner = obj.AddComponent<Owner>();
        var log = new List<string>();
        owner.StartRoutine(Forever(log));
        host.Step();
        switch (how)
        {
            case "destroy": host.World.Destroy(obj); break;
            case "deactivate": obj.SetActive(false); break;
            default: parent.SetActive(false); break;
        }
        host.StepFrames(3);
        // The three frames before this let a deferred destroy take effect; from here on the count
        // must stand still.
        int count = log.Count;
        host.StepFrames(3);
        Assert.Equal(count, log.Count);
        Assert.InRange(count, 1, 3);
    }

    [Fact]
    public void A_routine_can_wait_for_another_and_for_a_condition()
    {
        var host = new HeadlessHost();
        var owner = host.World.CreateObject("O").AddComponent<Owner>();
        bool flag = false;
        // The lambda captures the variable itself, so setting flag later is seen when the
        // condition is next checked.
        var inner = owner.StartRoutine(Wait(() => flag));
        var outerDone = false;
        owner.StartRoutine(Outer(inner, () => outerDone = true));
        host.StepFrames(5);
        Assert.False(outerDone);
        flag = true;
        host.StepFrames(3);
        Assert.True(inner.IsDone);
        Assert.True(outerDone);

        static IEnumerator Wait(Func<bool> f) { yield return new WaitUntil(f); }
        static IEnumerator Outer(Routine r, Action done) { yield return r; done(); }
    }

    [Fact]
    public void A_failing_routine_is_logged_and_stopped()
    {
        var host = new HeadlessHost();
        var owner = host.World.CreateObject("O").AddComponent<Owner>();
        var r = owner.StartRoutine(Boom());
        host.StepFrames(2);
        Assert.True(r.IsDone);
        Assert.True(host.Log.Contains("boom"));

        // The yield comes first so that the exception is raised during a host step, not inside
        // StartRoutine. If it escaped the step, the test would fail there.
        static IEnumerator Boom() { yield return null; throw new InvalidOperationException("boom"); }
    }
}

public class SceneTests
{
    sealed class Marker : Behaviour { }

    [Fact]
    public void Loading_replaces_scenes_but_keeps_persistent_objects_and_notifies()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var events = new List<string>();
        w.Scenes.Register(0, "First", s => w.CreateObject("FirstRoot").AddComponent<Marker>());
        w.Scenes.Register(1, "Second", s => w.CreateObject("SecondRoot"));
        // Subscribed before the first load, so the list also shows the unnamed starting scene,
        // "Untitled", being unloaded.
        w.Scenes.SceneLoaded += s => events.Add("loaded " + s.Name);
        w.Scenes.SceneUnloaded += s => events.Add("unloaded " + s.Name);
        w.Scenes.LoadSceneNow(0);
        var keep = w.CreateObject("Keep");
        w.DontDestroyOnLoad(keep);
        var first = w.FindObject("FirstRoot")!;

        // The load only takes place in the next Step, so the operation is still open when it is
        // returned.
        var op = w.Scenes.LoadSceneAsync(1);
        Assert.False(op.IsDone);
        host.Step();

        Assert.True(op.IsDone);
        Assert.True(first.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.NotNull(w.FindObject("SecondRoot"));
        Assert.Equal(1, w.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(new[] { "unloaded Untitled", "loaded First", "unloaded First", "loaded Second" }, events);

        // The game scene reloads itself.
        var again = w.Scenes.LoadSceneAsync(1);
        host.Step();
        Assert.True(again.IsDone);
        // A single root means the old SecondRoot went away on reload and that Keep, being
        // persistent, is not counted among the active scene's roots.
        Assert.Single(w.Scenes.ActiveScene.Roots);
        Assert.Null(again.Error);
    }

    [Fact]
    public void Loading_a_scene_not_in_the_build_completes_with_an_error_and_leaves_the_scene_alone()
    {
        var host = new HeadlessHost();
        var w = host.World;
        w.Scenes.Register(0, "First", s => w.CreateObject("FirstRoot"));
        w.Scenes.LoadSceneNow(0);
        var op = w.Scenes.LoadSceneAsync(42);
        string? seen = null;
        // The error is logged during the call, but completion waits for the step, so a handler
        // attached after the call still hears it.
        op.Completed += o => seen = o.Error;
        Assert.True(host.Log.Contains("Scene with build index 42 is not registered"));
        Assert.False(op.IsDone);

        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal("Scene with build index 42 is not registered", seen);
        Assert.Equal(0, w.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(w.FindObject("FirstRoot"));
    }
}
