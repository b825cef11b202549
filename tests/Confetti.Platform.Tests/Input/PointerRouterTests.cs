/*
 * Checks how pointer input becomes enter, down, drag, up and click events: which object is hit,
 * who hears of it and in what order. Item places colliders, by default with a Probe that writes to
 * the shared _log. A test queues input on _host.Input, Run steps the host until the queue is
 * empty, and the test then compares _log and the state of W.Pointer. xUnit creates the class anew
 * for each test case, so every case starts with its own world and an empty log.
 */
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;
using Confetti.Platform.Input;
using Confetti.Platform.Physics2D;

namespace Confetti.Platform.Tests.Input;

public class PointerRouterTests
{
    /// <summary>Writes every pointer event it hears into a shared log as "name:event".</summary>
    sealed class Probe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
        IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log = new();
        public bool Throw;
        /// <summary>
        /// Logs before it throws, so the log proves the event arrived even when the handler fails.
        /// </summary>
        void Add(string what) { Log.Add($"{Name}:{what}"); if (Throw) throw new InvalidOperationException("boom"); }
        public void OnPointerDown(PointerEventData e) => Add("down");
        public void OnPointerUp(PointerEventData e) => Add("up");
        public void OnPointerClick(PointerEventData e) => Add("click");
        public void OnPointerEnter(PointerEventData e) => Add("enter");
        public void OnPointerExit(PointerEventData e) => Add("exit");
        public void OnBeginDrag(PointerEventData e) => Add("begin");
        public void OnDrag(PointerEventData e) => Add("drag");
        public void OnEndDrag(PointerEventData e) => Add("end");
    }

    /// <summary>
    /// Ignores the position and reports the same hit everywhere, like a panel that covers the whole
    /// screen.
    /// </summary>
    sealed class FakeUi(SceneObject? hit) : IPointerHitProvider
    {
        public int Priority => 100;
        public SceneObject? HitTest(Vector2 screenPosition) => hit;
    }

    readonly HeadlessHost _host = new();
    readonly List<string> _log = new();
    World W => _host.World;

    public PointerRouterTests()
    {
        // The router needs a camera to turn screen pixels into world points.
        W.CreateObject("camera").AddComponent<Camera>();
    }

    /// <summary>Screen pixels for a world point with the default camera.</summary>
    static Vector2 Screen(float x, float y) => new(640 + x * 100, 360 - y * 100);

    /// <summary>
    /// With a null order the object gets a collider but no renderer, which ranks it below those
    /// that have one.
    /// </summary>
    SceneObject Item(string name, float x = 0, int? order = null, string layer = "Default", float z = 0, bool handlers = true, SceneObject? parent = null)
    {
        var o = W.CreateObject(name, parent);
        o.Transform.LocalPosition = new(x, 0, z);
        o.AddComponent<BoxCollider2D>();
        if (order != null) o.AddComponent<SpriteRenderer>(r => { r.SortingOrder = order.Value; r.SortingLayerName = layer; });
        if (handlers) o.AddComponent<Probe>().Log = _log;
        return o;
    }

    /// <summary>
    /// State carries over between calls: a press left down by one Run is still held when the next
    /// begins.
    /// </summary>
    void Run(SimulatedInput script)
    {
        while (script.Pending > 0) _host.Step();
    }

    public static TheoryData<string, string> TopCases => new()
    {
        // a, b, c created in that order: expected winner of a tap on all three
        { "order 1,3,2", "b" },
        { "layer beats order", "c" },
        { "nearer z wins a tie", "a" },
        { "later creation wins a full tie", "c" },
        { "renderer beats none", "b" },
    };

    [Theory, MemberData(nameof(TopCases))]
    public void The_topmost_collider_by_draw_order_takes_the_press(string setup, string winner)
    {
        switch (setup)
        {
            case "order 1,3,2": Item("a", order: 1); Item("b", order: 3); Item("c", order: 2); break;
            // c wins with order 0 against 9, because its layer is compared before the order.
            case "layer beats order": Item("a", order: 9); Item("b", order: 9); Item("c", order: 0, layer: "Foreground"); break;
            // The smaller z is nearer. a was created first and would lose a full tie, so only its
            // z of -1 can make it win.
            case "nearer z wins a tie": Item("a", order: 0, z: -1); Item("b", order: 0); Item("c", order: 0, z: 1); break;
            case "later creation wins a full tie": Item("a", order: 0); Item("b", order: 0); Item("c", order: 0); break;
            // Only b has a renderer, and even at order -5 it beats having none.
            default: Item("a"); Item("b", order: -5); Item("c"); break;
        }
        Run(_host.Input.Down(Screen(0, 0)));
        // No move was queued, yet enter comes before down: the press updates the hover first.
        Assert.Equal([$"{winner}:enter", $"{winner}:down"], _log);
        Assert.Equal(winner, W.Pointer.Pressed?.Name);
    }

    [Fact]
    public void Ui_hit_blocks_the_world_and_ignore_raycast_is_never_hit()
    {
        var world = Item("world", order: 0);
        var ghost = Item("ghost", order: 99);
        // At order 99 the ghost would beat the world object, so only its layer keeps it from being
        // hit.
        ghost.Layer = LayerMask.NameToLayer("Ignore Raycast");
        var blocker = W.CreateObject("blocker");
        var ui = new FakeUi(blocker);
        // The blocker has no handlers. Its hit alone keeps the click from the world object behind
        // it, so the log stays empty while the blocker counts as hovered.
        W.Registry<IPointerHitProvider>().Add(ui);

        Run(_host.Input.Click(Screen(0, 0)));
        Assert.Empty(_log);
        Assert.True(W.Pointer.IsPointerOverAny);
        Assert.Same(blocker, W.Pointer.Hovered);

        W.Registry<IPointerHitProvider>().Remove(ui);
        Run(_host.Input.Click(Screen(0, 0)));
        Assert.Equal(["world:enter", "world:down", "world:up", "world:click"], _log);
        _ = world;
    }

    /// <summary>
    /// Maps the x of the release to the events expected on a, which is pressed at 0. At 0.8 the
    /// pointer has gone 80 pixels, enough for a drag, but it is over a's child, so the click still
    /// comes. At 3 it is over b and there is no click. The drag ends after up and click.
    /// </summary>
    public static TheoryData<float, string[]> ReleaseCases => new()
    {
        { 0f, ["a:down", "a:up", "a:click"] },
        // the child's collider reaches 1 unit right, the parent's only half a unit
        { 0.8f, ["a:down", "a:begin", "a:drag", "a:up", "a:click", "a:end"] },
        { 3f, ["a:down", "a:begin", "a:drag", "a:up", "a:end"] },
    };

    [Theory, MemberData(nameof(ReleaseCases))]
    public void Click_follows_only_a_release_over_the_pressed_object_or_its_child(float releaseX, string[] expected)
    {
        var a = Item("a", order: 0);
        var child = Item("child", x: 0.8f, order: -1, handlers: false, parent: a);
        Item("b", x: 3, order: 0, handlers: false);
        _ = child;

        Run(_host.Input.Down(Screen(0, 0)).Up(Screen(releaseX, 0)));
        // Enter and exit depend on the path of the pointer, which is not the subject here, so they
        // are left out.
        Assert.Equal(expected, _log.Where(l => !l.EndsWith("enter") && !l.EndsWith("exit")));
    }

    [Fact]
    public void Drag_begins_after_ten_pixels_and_ends_at_release()
    {
        Item("a", order: 0);
        var start = Screen(0, 0);
        // Offsets count from the press, so 6 and 9 both stay under the ten-pixel threshold.
        Run(_host.Input.Down(start).Move(start + new Vector2(6, 0)).Move(start + new Vector2(9, 0)));
        Assert.DoesNotContain("a:begin", _log);

        Run(_host.Input.Move(start + new Vector2(12, 0)).Move(start + new Vector2(30, 0)).Up());
        // The move to 12 begins the drag and also delivers its first drag event; the move to 30
        // delivers the second. Up takes no position and releases at 30 pixels, or 0.3 units, which
        // is still over a, so the click follows.
        Assert.Equal(["a:enter", "a:down", "a:begin", "a:drag", "a:drag", "a:up", "a:click", "a:end"], _log);
        Assert.Null(W.Pointer.Pressed);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_ancestor_with_a_handler()
    {
        var parent = W.CreateObject("parent");
        parent.AddComponent<Probe>().Log = _log;
        var middle = W.CreateObject("middle", parent);
        Item("leaf", handlers: false, parent: middle, order: 0);

        Run(_host.Input.Click(Screen(0, 0)));
        Assert.Equal(["parent:enter", "parent:down", "parent:up", "parent:click"], _log);
        // Hovered names the object that was hit, not the ancestor that handled the event.
        Assert.Equal("leaf", W.Pointer.Hovered?.Name);
    }

    [Fact]
    public void Hover_moves_between_objects_and_updates_while_pressed()
    {
        Item("a", order: 0);
        Item("b", x: 3, order: 0);
        Run(_host.Input.Move(Screen(0, 0)).Down(Screen(0, 0)).Move(Screen(3, 0)).Move(Screen(6, 0)));
        // Drag events stay with a, the pressed object, while enter and exit follow whatever lies
        // under the pointer. Within one move the hover changes come before the drag.
        Assert.Equal(["a:enter", "a:down", "a:exit", "b:enter", "a:begin", "a:drag", "b:exit", "a:drag"], _log);
        Assert.False(W.Pointer.IsPointerOverAny);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_routing_goes_on()
    {
        var a = Item("a", order: 0);
        a.GetComponent<Probe>()!.Throw = true;
        var touches = new List<Vector2>();
        W.Pointer.PointerDownAnywhere += touches.Add;

        // The second click lands on empty space, so a hears only the exit.
        Run(_host.Input.Click(Screen(0, 0)).Click(Screen(5, 0)));
        Assert.Equal(["a:enter", "a:down", "a:up", "a:click", "a:exit"], _log);
        Assert.True(W.Log.Count("boom") >= 4);
        // PointerDownAnywhere reports each press, whether or not it hit an object, and despite the
        // handlers that threw.
        Assert.Equal([Screen(0, 0), Screen(5, 0)], touches);
    }

    [Fact]
    public void Destroying_the_pressed_object_drops_the_press_safely()
    {
        var a = Item("a", order: 0);
        Run(_host.Input.Down(Screen(0, 0)));
        W.Destroy(a);
        // The move covers 100 pixels, which would begin a drag if the press had outlived its
        // object. Neither drag, up nor exit may reach the destroyed probe.
        Run(_host.Input.Move(Screen(1, 0)).Up());

        Assert.Equal(["a:enter", "a:down"], _log);
        Assert.Null(W.Pointer.Pressed);
        Assert.Null(W.Pointer.Hovered);
        Assert.DoesNotContain(W.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
