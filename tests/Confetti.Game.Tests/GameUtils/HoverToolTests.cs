/*
 * Covers what happens while a tool rests on something or a finger presses: erasing, timing and
 * trigger actions on a dragged tool, a trigger that stands still, taps and swipes. The first four
 * tests start from Table, add an action to the tool, call Press and then MoveTo between the stain
 * and Home, counting the callbacks. Press has to come first because MoveTo only moves the finger
 * and needs the tool already held. The later tests drag nothing and depend on exact press times or
 * frame counts.
 */
using System.Numerics;
using Confetti.Game.GameUtils;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Physics2D;

namespace Confetti.Game.Tests.GameUtils;

public class HoverToolTests
{
    /// <summary>
    /// The tool reaches 0.5 from its centre and the stain 1, so a distance of 3 leaves a gap of 1.5
    /// and Home is clearly off the stain.
    /// </summary>
    static readonly Vector2 Home = new(-3, 0), OnStain = new(0, 0);

    /// <summary>A tool (1×1) at (-3, 0) and a 2×2 container at (0, 0) with a picture of alpha 1.</summary>
    static (DragFixture F, Draggable Tool, Container Stain) Table()
    {
        var f = new DragFixture();
        var tool = f.Draggable("sponge", Home, configure: d => { d.isHover = true; d.onIncorrectHandle = Draggable.ObjectResetType.None; });
        var stain = f.World.Instantiate(new Template("stain", r =>
        {
            r.AddComponent<SpriteRenderer>(s => s.Sprite = new Sprite("stain", 200, 200));
            r.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(2, 2));
            r.AddComponent<Container>();
        })).GetComponent<Container>()!;
        return (f, tool, stain);
    }

    /// <summary>Finger to a point; once the tool has caught up, one more small move (as a real finger makes).</summary>
    static void MoveTo(DragFixture f, Vector2 p)
    {
        f.Host.Input.Move(DragFixture.Screen(p.X, p.Y));
        f.Host.StepSeconds(0.4f);
        f.Host.Input.Move(DragFixture.Screen(p.X, p.Y) + new Vector2(1, 0));
        f.Host.StepFrames(2);
    }

    /// <summary>
    /// Leaves the finger down; a test that wants a release queues it itself.
    /// </summary>
    static void Press(DragFixture f)
    {
        f.Host.Step();
        f.Host.Input.Down(DragFixture.Screen(Home.X, Home.Y));
        f.Host.StepFrames(2);
    }

    static float Alpha(Container c) => c.GetComponent<SpriteRenderer>()!.Color.A;

    [Fact]
    public void Rubbing_takes_one_step_per_arrival_and_the_last_step_erases_the_item_once()
    {
        var (f, tool, stain) = Table();
        var eraser = tool.SceneObject.AddComponent<EraserHoverAction>(e => e.NumItemsToErase = 1);
        var erased = new List<string>();
        eraser.OnItemErase.AddListener(t => erased.Add(t.SceneObject.Name));
        int all = 0;
        eraser.OnAllItemsErased.AddListener(() => all++);
        Press(f);

        var alphas = new List<float>();
        // Five rubs of 0.2 use up an alpha of 1. The sixth shows that it stays at zero and the
        // item is not erased twice.
        for (int rub = 0; rub < 6; rub++)
        {
            MoveTo(f, OnStain);
            MoveTo(f, OnStain + new Vector2(0.3f, 0.2f)); // scrubbing on the spot is no new rub
            alphas.Add(Alpha(stain));
            // Leaving the stain ends the contact, so the next arrival counts as a new rub.
            MoveTo(f, Home);
        }
        // Rounding hides the small float error left by repeated subtraction.
        Assert.Equal([0.8f, 0.6f, 0.4f, 0.2f, 0f, 0f], alphas.Select(a => MathF.Round(a, 3)));
        Assert.Equal(["stain(Clone)"], erased);
        // The erased item's interaction collider is off, so later arrivals no longer find it.
        Assert.False(stain.GetInteractionCollider()!.Enabled);

        // Every later release checks again; the table is clean only once.
        f.Host.Input.Up(DragFixture.Screen(Home.X, Home.Y));
        // Lets the reset after the release finish, so that the tool can be picked up again.
        f.Host.StepSeconds(0.6f);
        Press(f);
        f.Host.Input.Up(DragFixture.Screen(Home.X, Home.Y));
        f.Host.StepSeconds(0.6f);
        Assert.Equal(1, all);
    }

    [Fact]
    public void Holding_drains_alpha_per_second_and_an_item_of_alpha_one_goes_after_five_seconds()
    {
        var (f, tool, stain) = Table();
        var eraser = tool.SceneObject.AddComponent<EraserHoverAction>(e => e.HoldToErase = true);
        int erased = 0;
        eraser.OnItemErase.AddListener(_ => erased++);
        Press(f);
        MoveTo(f, OnStain);
        // MoveTo has already spent a little time on the stain, so 4.85 s more stops just short of
        // five. At 0.2 alpha a second, the accepted 0.01 to 0.06 means 0.05 to 0.3 s are left.
        f.Host.StepSeconds(4.85f);
        Assert.Equal(0, erased);
        Assert.InRange(Alpha(stain), 0.01f, 0.06f);
        f.Host.StepSeconds(0.2f);
        Assert.Equal(1, erased);
        Assert.Equal(0, Alpha(stain));
        f.Host.StepSeconds(1);
        Assert.Equal(1, erased);
    }

    [Fact]
    public void The_timer_counts_again_from_zero_when_the_tool_comes_back()
    {
        var (f, tool, target) = Table();
        var timer = tool.SceneObject.AddComponent<TimerHoverAction>(t => t.TimeInSeconds = 2);
        int fired = 0, interactions = 0;
        timer.OnTimerEnd.AddListener(() => fired++);
        target.OnHoverInteractionEvent.AddListener(() => interactions++);
        Press(f);
        MoveTo(f, OnStain);
        f.Host.StepSeconds(1.5f);
        MoveTo(f, Home);
        Assert.Equal(0, timer.TimeElapsed);
        MoveTo(f, OnStain);
        // 1.5 + 1.2 s would be past the limit of 2 if the first visit still counted; nothing has
        // fired, so the count restarted.
        f.Host.StepSeconds(1.2f);
        Assert.Equal(0, fired);
        f.Host.StepSeconds(1.0f);
        Assert.Equal(1, fired);
        Assert.Equal(1, interactions);
        // Longer than the whole limit with the tool still in place: the timer does not start over
        // by itself.
        f.Host.StepSeconds(3);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_trigger_tool_hears_enter_once_stay_each_step_and_exit_once()
    {
        var (f, tool, box) = Table();
        var trigger = tool.SceneObject.AddComponent<TriggerHoverAction>();
        var log = new List<string>();
        trigger.OnTriggerEnterEvent.AddListener(e => log.Add("enter"));
        trigger.OnTriggerStayEvent.AddListener(e => log.Add("stay"));
        trigger.OnTriggerExitEvent.AddListener(e => log.Add("exit"));
        Press(f);
        MoveTo(f, OnStain);
        // The tool shifts but stays on the stain, so no second enter may be logged.
        MoveTo(f, OnStain + new Vector2(0.2f, 0));
        MoveTo(f, Home);
        f.Host.StepSeconds(0.5f);
        Assert.Equal("enter", log[0]);
        Assert.Equal("exit", log[^1]);
        Assert.Equal(1, log.Count(l => l == "enter"));
        Assert.Equal(1, log.Count(l => l == "exit"));
        // A loose lower bound: 0.4 s of one MoveTo is already 24 frames at 60 a second.
        Assert.True(log.Count(l => l == "stay") > 20);
    }

    [Fact]
    public void A_trigger_over_two_matching_containers_enters_both_then_stays_then_exits_each_it_leaves()
    {
        var f = new DragFixture();
        var trigger = f.World.Instantiate(new Template("trigger", r =>
        {
            r.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(2, 2));
            r.AddComponent<Trigger>(t => t.tagToCompare = "k");
        })).GetComponent<Trigger>()!;
        var a = f.Container("a", new Vector2(-1, 0), "k", storage: false);
        var b = f.Container("b", new Vector2(1, 0), "k", storage: false);
        // This one lies right over the trigger but has another key, so it must add nothing to
        // either log.
        f.Container("other", new Vector2(0, 0), "x", storage: false);
        var log = new List<string>();
        trigger.OnTriggerEnter.AddListener(() => log.Add("enter"));
        trigger.OnTriggerStay.AddListener(() => log.Add("stay"));
        trigger.OnTriggerExit.AddListener(() => log.Add("exit"));
        int aStays = 0;
        a.OnHoverStayEvent.AddListener(() => aStays++);

        f.Host.Step();
        Assert.Equal(["enter", "enter"], log);
        log.Clear();
        f.Host.StepFrames(3);
        // Two containers for three frames give six stays, three of them from a.
        Assert.Equal(Enumerable.Repeat("stay", 6), log);
        Assert.Equal(3, aStays);
        log.Clear();
        b.Transform.Position = new Vector3(5, 0, 0);
        f.Host.StepFrames(2);
        // In the first frame a stays and b, now out of reach, exits; in the second only a is left
        // to stay.
        Assert.Equal(["stay", "exit", "stay"], log);
        Assert.Equal(["a hover enter", "b hover enter", "b hover exit"], f.Log);
    }

    /// <summary>
    /// 0.15 s is short enough, 0.25 s is too long, and 0.05 s would do but tapping is switched off.
    /// </summary>
    [Theory]
    [InlineData(0.15f, true, true)]
    [InlineData(0.25f, true, false)]
    [InlineData(0.05f, false, false)]
    public void A_tap_is_a_press_shorter_than_a_fifth_of_a_second(float seconds, bool tappable, bool taps)
    {
        var f = new DragFixture();
        var tap = f.World.Instantiate(new Template("balloon", r =>
        {
            r.AddComponent<BoxCollider2D>(b => b.Size = Vector2.One);
            r.AddComponent<Tappable>(t => t.isTappable = tappable);
        })).GetComponent<Tappable>()!;
        int heard = 0;
        tap.onTap.AddListener(() => heard++);
        f.Host.Step();
        f.Host.Input.Down(DragFixture.Screen(0, 0));
        f.Host.Step();
        // One frame has already run since the press, so it is taken off to make the press last the
        // given time.
        f.Host.StepSeconds(seconds - 1 / 60f);
        f.Host.Input.Up(DragFixture.Screen(0, 0));
        f.Host.StepFrames(2);
        Assert.Equal(taps ? 1 : 0, heard);
    }

    /// <summary>
    /// The longer axis decides and its sign gives the direction: (-300, 40) is left because 300 is
    /// more than 40.
    /// </summary>
    [Theory]
    [InlineData(300, 0, 0.3f, "right")]
    [InlineData(-300, 40, 0.3f, "left")]
    [InlineData(20, -200, 0.3f, "up")]      // screen y grows downward
    [InlineData(50, 50, 0.3f, "down")]      // a tie is vertical
    [InlineData(600, 0, 0.05f, "none")]     // too quick, however long
    [InlineData(1, 0, 0.5f, "none")]        // one pixel is no swipe
    public void A_press_and_release_is_one_swipe_or_none(float dx, float dy, float seconds, string expected)
    {
        var f = new DragFixture();
        var swipe = f.World.CreateObject("swipes").AddComponent<SwipeDetection>();
        var got = new List<string>();
        swipe.upSwipeEvent.AddListener(() => got.Add("up"));
        swipe.downSwipeEvent.AddListener(() => got.Add("down"));
        swipe.leftSwipeEvent.AddListener(() => got.Add("left"));
        swipe.rightSwipeEvent.AddListener(() => got.Add("right"));
        f.Host.Step();
        var from = new Vector2(640, 360);
        f.Host.Input.Down(from);
        f.Host.Step();
        f.Host.StepSeconds(seconds - 1 / 60f);
        // No move is queued in between, so the swipe is judged from the press and release points
        // alone.
        f.Host.Input.Up(from + new Vector2(dx, dy));
        f.Host.StepFrames(2);
        // Comparing the whole list also rules out a second direction reported for the same
        // gesture.
        Assert.Equal(expected == "none" ? [] : [expected], got);
    }
}
