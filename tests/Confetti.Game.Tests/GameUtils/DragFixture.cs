/*
 * Gives tests a headless world where pieces can be pressed, dragged and dropped, with their events
 * gathered in one Log. The constructor adds the camera first, then Draggable and Container build
 * pieces from templates and attach listeners that write the piece's name and the event, so order
 * can be compared across pieces. Screen turns world points into pixels, and Drag uses it to queue
 * input and step the host through a whole gesture.
 */
using System.Numerics;
using Confetti.Game.GameUtils;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;
using Confetti.Platform.Physics2D;

namespace Confetti.Game.Tests.GameUtils;

/// <summary>A headless world with a main camera (1280×720 px, orthographic size 3.6) and helpers to build pieces.</summary>
sealed class DragFixture
{
    public readonly HeadlessHost Host = new();
    public readonly List<string> Log = new();
    public World World => Host.World;

    public DragFixture()
    {
        var cam = World.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
    }

    /// <summary>
    /// The camera shows 2 × 3.6 = 7.2 units over 720 px, so a unit is 100 px. The origin is the
    /// screen centre and y is flipped: Screen(-3, 1) gives (340, 260).
    /// </summary>
    public static Vector2 Screen(float x, float y) => new(640 + x * 100, 360 - y * 100);

    public Draggable Draggable(string name, Vector2 at, string key = "", Action<Draggable>? configure = null)
    {
        var o = World.Instantiate(new Template(name, r =>
        {
            r.Transform.Position = new Vector3(at, 0);
            r.AddComponent<SpriteRenderer>(s => { s.Sprite = new Sprite(name, 100, 100); s.SortingLayerName = SortingLayers.Foreground; });
            r.AddComponent<BoxCollider2D>(b => b.Size = Vector2.One);
            // configure runs after the key is set, so it can override it.
            r.AddComponent<Draggable>(d => { d.tagToCompare = key; configure?.Invoke(d); });
        }));
        var d = o.GetComponent<Draggable>()!;
        d.onPointerDownEvent.AddListener(() => Log.Add($"{name} down"));
        d.onPointerUpEvent.AddListener(() => Log.Add($"{name} up"));
        d.onCorrectHandledEvent.AddListener(() => Log.Add($"{name} correct"));
        d.onIncorrectHandledEvent.AddListener(() => Log.Add($"{name} incorrect"));
        return d;
    }

    public Container Container(string name, Vector2 at, string key = "", Action<Container>? configure = null, bool storage = true)
    {
        var o = World.Instantiate(new Template(name, r =>
        {
            r.Transform.Position = new Vector3(at, 0);
            r.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(2, 2));
            // The slot is a child of the container, so a local position of zero puts a toy at the
            // container's centre.
            var slot = storage ? World.CreateObject("Storage", r) : null;
            r.AddComponent<Container>(c => { c.tagToCompare = key; c.storageParent = slot?.Transform; configure?.Invoke(c); });
        }));
        var c = o.GetComponent<Container>()!;
        // The taken object is logged by its scene name, which ends in (Clone), unlike the bare
        // names in the other lines.
        c.onHandleInteraction.AddListener(t => Log.Add($"{name} took {t.SceneObject.Name}"));
        c.OnHoverEnterEvent.AddListener(() => Log.Add($"{name} hover enter"));
        c.OnHoverExitEvent.AddListener(() => Log.Add($"{name} hover exit"));
        c.onHandleTweenCompletion.AddListener(() => Log.Add($"{name} placed"));
        return c;
    }

    /// <summary>
    /// Press on a world point, move to another in steps, hold there while the object catches up with the finger,
    /// release; returns right after the release frame.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4, float hold = 0.4f)
    {
        Host.Step();
        var input = Host.Input;
        input.Down(Screen(from.X, from.Y));
        // Four steps from x = -3 to 3 pass through -1.5, 0, 1.5 and 3.
        for (int i = 1; i <= steps; i++) input.Move(Screen(from.X + (to.X - from.X) * i / steps, from.Y + (to.Y - from.Y) * i / steps));
        Host.StepUntil(() => input.Pending == 0);
        Host.StepSeconds(hold);
        // A last small move once the object has arrived, as a real finger makes.
        input.Move(Screen(to.X, to.Y) + new Vector2(1, 0)).Up(Screen(to.X, to.Y));
        // Two steps for the two queued events; times measured by the caller start from here.
        Host.Step();
        Host.Step();
    }
}
