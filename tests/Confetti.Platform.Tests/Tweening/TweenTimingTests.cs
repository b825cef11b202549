/*
 * Defines how a single tween behaves in time: delay, start, easing, loops, completion, killing,
 * pausing and the delayed calls built on it. Setup gives a test its own host and box, Linear makes
 * a tween on them, and the test steps frames of Dt before checking values, callback logs and the
 * manager's ActiveCount. When a tween is made matters: one made in OnFrame advances in that same
 * frame, one made during the tween step waits for the next. Unless SetAutoKill(false) is used, a
 * completed tween is also killed and leaves the manager.
 */
using Confetti.Platform.Core;
using Confetti.Platform.Host;
using Confetti.Platform.Tweening;

namespace Confetti.Platform.Tests.Tweening;

public class TweenTimingTests
{
    const float Dt = 0.1f;

    sealed class Box { public float Value; }

    /// <summary>
    /// A start other than 0 lets a test tell an absolute end from an offset.
    /// </summary>
    static (HeadlessHost host, Box box) Setup(float start = 0)
    {
        var host = new HeadlessHost();
        return (host, new Box { Value = start });
    }

    /// <summary>
    /// Returned before its first step, so callers can still chain delay, loops and callbacks.
    /// Linear is set explicitly because the default ease is OutQuad.
    /// </summary>
    static Tween Linear(HeadlessHost host, Box box, float end, float duration) =>
        Tween.To(host.World, () => box.Value, v => box.Value = v, end, duration).SetEase(Ease.Linear);

    /// <summary>
    /// Makes its tween in the first frame only, thanks to the null check, and passes null as the
    /// world to use the current one.
    /// </summary>
    sealed class MakesTweenInFrame : Behaviour
    {
        public Tween? Made;
        public float Value;
        protected internal override void OnFrame()
        {
            Made ??= Tween.To(null, () => Value, v => Value = v, 10f, 1f).SetEase(Ease.Linear);
        }
    }

    [Fact]
    public void Tween_made_in_a_frame_callback_advances_in_that_same_frame()
    {
        var host = new HeadlessHost();
        var maker = host.World.CreateObject("maker").AddComponent<MakesTweenInFrame>();
        // Frame callbacks run before the tween step, so the new tween gets this frame's whole 0.1
        // s and moves from 0 to 1.
        host.Step(Dt);
        Assert.NotNull(maker.Made);
        Assert.Equal(Dt, maker.Made!.Elapsed, 5);
        Assert.Equal(1f, maker.Value, 4);
    }

    [Fact]
    public void Values_follow_the_ease_over_time_and_complete_exactly_at_the_duration()
    {
        var (host, box) = Setup();
        var t = Tween.To(host.World, () => box.Value, v => box.Value = v, 10f, 1f); // default ease: OutQuad
        Assert.Equal(Ease.OutQuad, t.Ease);
        int completes = 0;
        t.OnComplete(() => completes++);
        host.StepFrames(5, Dt);
        // OutQuad at half time is 1 - 0.5 squared = 0.75 of the way.
        Assert.Equal(7.5f, box.Value, 3);
        Assert.False(t.IsComplete);
        host.StepFrames(5, Dt);
        // Compared without tolerance: the last frame must write the end value itself, not an eased
        // approximation.
        Assert.Equal(10f, box.Value);
        Assert.True(t.IsComplete);
        Assert.False(t.IsActive);
        // Extra frames show that a finished tween does not fire OnComplete again.
        host.StepFrames(3, Dt);
        Assert.Equal(1, completes);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    [Fact]
    public void Delay_runs_before_the_start_value_is_read_and_OnStart_fires_once()
    {
        var (host, box) = Setup();
        var log = new List<string>();
        var t = Linear(host, box, 10f, 1f).SetDelay(0.5f)
            .OnStart(() => log.Add($"start {box.Value}"))
            .OnComplete(() => log.Add("complete"));
        // 0.4 s is still inside the delay, so OnStart has not fired and the start value has not
        // been read.
        host.StepFrames(4, Dt);
        Assert.Empty(log);
        box.Value = 5; // changed during the delay: the tween starts from here
        host.Step(Dt); // delay over exactly at this frame
        Assert.Equal(new[] { "start 5" }, log);
        Assert.Equal(0f, t.Elapsed, 5);
        Assert.Equal(5f, box.Value, 4);
        // Elapsed leaves out the delay, so this is halfway from 5 to 10.
        host.StepFrames(5, Dt);
        Assert.Equal(7.5f, box.Value, 3);
        host.StepFrames(5, Dt);
        Assert.Equal(new[] { "start 5", "complete" }, log);
        Assert.Equal(10f, box.Value);
    }

    [Fact]
    public void Zero_or_negative_duration_lands_on_the_end_in_the_first_frame()
    {
        var (host, a) = Setup();
        var b = new Box();
        int completes = 0;
        // With no length there is nothing to loop: three yoyo loops, and even endless ones below,
        // collapse into a single landing on the end with one OnComplete.
        Linear(host, a, 4f, 0f).SetLoops(3, LoopType.Yoyo).OnComplete(() => completes++);
        Tween.To(host.World, () => b.Value, v => b.Value = v, 4f, -1f).SetLoops(-1).OnComplete(() => completes++);
        host.Step(Dt);
        Assert.Equal((4f, 4f), (a.Value, b.Value));
        Assert.Equal(2, completes);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    [Fact]
    public void Delay_left_over_inside_a_frame_counts_as_played_time()
    {
        var (host, box) = Setup();
        Linear(host, box, 10f, 1f).SetDelay(0.25f);
        // If the 0.05 s beyond the delay were dropped, the box would still be at 0, and delayed
        // tweens would lag by up to a frame.
        host.StepFrames(3, Dt); // 0.3 s: 0.05 s played
        Assert.Equal(0.5f, box.Value, 3);
    }

    [Fact]
    public void Yoyo_loops_go_back_and_forth_and_complete_once_at_the_end()
    {
        var (host, box) = Setup();
        int starts = 0, completes = 0, updates = 0;
        var t = Linear(host, box, 10f, 1f).SetLoops(3, LoopType.Yoyo)
            .OnStart(() => starts++).OnUpdate(() => updates++).OnComplete(() => completes++);
        var seen = new List<float>();
        // seen[i] holds the value after i + 1 frames, so seen[11] is 1.2 s, which is 0.2 into the
        // way back.
        for (int i = 0; i < 30; i++) { host.Step(Dt); seen.Add(box.Value); }
        Assert.Equal(2f, seen[1], 3);   // forward
        Assert.Equal(10f, seen[9], 3);  // end of loop 1
        Assert.Equal(8f, seen[11], 3);  // coming back
        Assert.Equal(0f, seen[19], 3);  // back at the start
        Assert.Equal(5f, seen[24], 3);  // forward again
        Assert.Equal(10f, seen[29]);     // odd count ends at the end value
        // OnStart and OnComplete belong to the whole run, not to one loop, while OnUpdate fires in
        // every frame, the last included.
        Assert.Equal((1, 1, 30), (starts, completes, updates));
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void Even_yoyo_ends_at_the_start_and_restart_loops_jump_back()
    {
        var (host, a) = Setup();
        var b = new Box();
        Linear(host, a, 10f, 1f).SetLoops(2, LoopType.Yoyo);
        // No loop type is given, so this one restarts: at 1.2 s it is at 2 again while the yoyo is
        // at 8 on its way down.
        Tween.To(host.World, () => b.Value, v => b.Value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(2);
        host.StepFrames(12, Dt);
        Assert.Equal(8f, a.Value, 3);
        Assert.Equal(2f, b.Value, 3);
        host.StepFrames(8, Dt);
        Assert.Equal(0f, a.Value, 4);
        Assert.Equal(10f, b.Value, 4);
    }

    [Fact]
    public void Incremental_loops_carry_on_from_where_the_last_one_ended()
    {
        var (host, box) = Setup(1);
        // A loop adds the distance of the first, 3 - 1 = 2. After 1.5 loops the value is 1 + 2 + 1
        // = 4, and after three it is 1 + 6 = 7.
        Linear(host, box, 3f, 1f).SetLoops(3, LoopType.Incremental);
        host.StepFrames(15, Dt);
        Assert.Equal(4f, box.Value, 3);
        host.StepFrames(15, Dt);
        Assert.Equal(7f, box.Value, 3);
    }

    [Fact]
    public void Infinite_loops_never_complete_until_completed_by_hand()
    {
        var (host, box) = Setup();
        int completes = 0;
        var t = Linear(host, box, 10f, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completes++);
        // Twenty passes of 1 s leave the box back near 0, so the 10 below can only come from
        // Complete.
        host.StepFrames(200, Dt);
        Assert.True(t.IsActive);
        Assert.Equal(0, completes);
        t.Complete();
        Assert.Equal(10f, box.Value);
        Assert.Equal(1, completes);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void From_sets_the_given_value_at_once_and_goes_to_the_current_one()
    {
        var (host, box) = Setup(3);
        // From swaps the direction: the box jumps to 13 in this call, despite the delay, and later
        // travels back to the 3 it held. At 1.5 s it is halfway, at 8.
        Linear(host, box, 13f, 1f).SetDelay(1f).From();
        Assert.Equal(13f, box.Value); // no frame shows the old value
        host.StepFrames(15, Dt);
        Assert.Equal(8f, box.Value, 3);
        host.StepFrames(5, Dt);
        Assert.Equal(3f, box.Value);
    }

    [Fact]
    public void Relative_end_is_an_offset_from_the_start_and_relative_From_comes_in_from_the_offset()
    {
        var (host, a) = Setup(5);
        var b = new Box { Value = 5 };
        Linear(host, a, 2f, 1f).SetRelative();
        // SetRelative comes before From because From writes at once and must already treat -2 as
        // an offset: b jumps to 5 - 2 = 3 and returns to 5.
        Tween.To(host.World, () => b.Value, v => b.Value = v, -2f, 1f).SetEase(Ease.Linear).SetRelative().From();
        Assert.Equal(3f, b.Value);
        host.StepFrames(10, Dt);
        Assert.Equal(7f, a.Value);
        Assert.Equal(5f, b.Value);
    }

    [Fact]
    public void Speed_based_duration_is_distance_over_speed_measured_at_start()
    {
        var (host, box) = Setup(2);
        // With SetSpeedBased the duration argument is read as units per second.
        var t = Linear(host, box, 12f, 5f).SetSpeedBased(); // 10 units at 5 per second
        // The distance depends on the start value, so Duration is checked only after the first
        // step has read it: (12 - 2) / 5 = 2 s.
        host.Step(Dt);
        Assert.Equal(2f, t.Duration, 4);
        Assert.Equal(2.5f, box.Value, 3);
        host.StepFrames(19, Dt);
        Assert.True(t.IsComplete);
        Assert.Equal(12f, box.Value);

        // Vectors use their length as the distance: (3, 4) is 5 units, and at 10 per second that
        // takes 0.5 s.
        var v = Tween.To(host.World, () => System.Numerics.Vector2.Zero, _ => { }, new System.Numerics.Vector2(3, 4), 10f).SetSpeedBased();
        host.Step(Dt);
        Assert.Equal(0.5f, v.Duration, 4);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_Kill_fires_only_OnKill()
    {
        var (host, box) = Setup();
        var b = new Box();
        var log = new List<string>();
        var completed = Linear(host, box, 10f, 1f).SetDelay(5f)
            .OnStart(() => log.Add("a start")).OnComplete(() => log.Add("a complete")).OnKill(() => log.Add("a kill"));
        var killed = Tween.To(host.World, () => b.Value, v => b.Value = v, 10f, 1f)
            .OnComplete(() => log.Add("b complete")).OnKill(() => log.Add("b kill"));
        host.Step(Dt);
        // The tween is still in its 5 s delay. Completing it starts it first, so OnStart,
        // OnComplete and OnKill all fire, in that order.
        completed.Complete();
        killed.Kill();
        // A second Kill does nothing, so "b kill" appears once in the log.
        killed.Kill();
        Assert.Equal(new[] { "a start", "a complete", "a kill", "b kill" }, log);
        Assert.Equal(10f, box.Value);
        Assert.InRange(b.Value, 0.1f, 9f); // left where it was
        // A killed tween must stop holding up whatever waits on it, even though it never
        // completed.
        Assert.False(killed.KeepWaiting);
        host.StepFrames(20, Dt);
        Assert.Equal(4, log.Count);
    }

    [Fact]
    public void Kill_with_complete_fires_OnComplete_then_OnKill()
    {
        var (host, box) = Setup();
        var log = new List<string>();
        var t = Linear(host, box, 10f, 1f).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        host.Step(Dt);
        // Unlike a plain Kill, this moves the value to the end and fires OnComplete before OnKill.
        t.Kill(complete: true);
        Assert.Equal(new[] { "complete", "kill" }, log);
        Assert.Equal(10f, box.Value);
    }

    [Fact]
    public void Pause_holds_the_value_and_Restart_plays_again_when_auto_kill_is_off()
    {
        var (host, box) = Setup();
        // Keeps the tween in the manager after it completes, which is what makes the later Restart
        // possible.
        var t = Linear(host, box, 10f, 1f).SetAutoKill(false);
        host.StepFrames(3, Dt);
        t.Pause();
        host.StepFrames(5, Dt);
        Assert.Equal(3f, box.Value, 3);
        // A paused tween is not done, so a routine waiting on it goes on waiting.
        Assert.True(t.KeepWaiting);
        t.Play();
        host.StepFrames(7, Dt);
        // Complete, yet still active: waiters are released, but the tween stays counted until it
        // is killed by hand.
        Assert.True(t.IsComplete);
        Assert.True(t.IsActive);
        Assert.False(t.KeepWaiting);
        t.Restart();
        // Restart writes the start value straight away, without waiting for a frame.
        Assert.Equal(0f, box.Value);
        host.StepFrames(4, Dt);
        Assert.Equal(4f, box.Value, 3);
        t.Kill();
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale()
    {
        var (host, a) = Setup();
        var b = new Box();
        // With scaled time standing still, only the tween on unscaled time can advance.
        host.World.Clock.TimeScale = 0f;
        Linear(host, a, 10f, 1f);
        Tween.To(host.World, () => b.Value, v => b.Value = v, 10f, 1f).SetEase(Ease.Linear).SetUpdate(useUnscaledTime: true);
        host.StepFrames(5, Dt);
        Assert.Equal(0f, a.Value);
        Assert.Equal(5f, b.Value, 3);
    }

    [Fact]
    public void Callbacks_may_create_and_kill_tweens_during_the_step()
    {
        var (host, a) = Setup();
        var b = new Box();
        var c = new Box();
        Tween? second = null;
        var victim = Linear(host, c, 10f, 1f);
        // Changes the manager's tweens while it is stepping them: this callback makes one, kills
        // another that is live, kills everything, then makes one more, which alone must survive.
        Linear(host, a, 1f, 0.2f).OnComplete(() =>
        {
            second = Linear(host, b, 10f, 1f);
            victim.Kill();
            host.World.Tweens.KillAll(); // kills everything live, the new one included
            second = Linear(host, b, 10f, 1f);
        });
        host.StepFrames(2, Dt);
        Assert.NotNull(second);
        // This differs from a tween made in OnFrame, because the tween step is already under way
        // here.
        Assert.Equal(0f, b.Value);        // made during the step: first advances next frame
        Assert.Equal(1, host.World.Tweens.ActiveCount);
        float cAtKill = c.Value;
        host.Step(Dt);
        Assert.Equal(1f, b.Value, 3);
        Assert.Equal(cAtKill, c.Value);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_does_not_stop_other_tweens()
    {
        var (host, a) = Setup();
        var b = new Box();
        // Throws in every frame, yet the tween must still reach 10: a failing callback is logged
        // and does not end its tween.
        Linear(host, a, 10f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        // Here the setter itself throws, so only the good tween below writes to b.
        Tween.To(host.World, () => b.Value, _ => throw new InvalidOperationException("setter"), 1f, 1f);
        var good = Linear(host, b, 10f, 1f);
        host.StepFrames(10, Dt);
        Assert.True(good.IsComplete);
        Assert.Equal(10f, a.Value);
        Assert.True(host.Log.Contains("boom"));
        Assert.True(host.Log.Contains("setter"));
    }

    /// <summary>
    /// Makes three delayed calls in its first frame and records the frames they run in. The later
    /// one is multiplied by 100 so the entries can be told apart, and a -1 would reveal that the
    /// cancelled one ran.
    /// </summary>
    sealed class MakesDelayedCalls : Behaviour
    {
        public readonly List<long> Calls = new();
        public long MadeIn;
        public Tween? Zero, Cancelled, Later;
        protected internal override void OnFrame()
        {
            if (Zero != null) return;
            var clock = World.Clock;
            MadeIn = clock.FrameCount;
            Zero = Tween.DelayedCall(0f, () => Calls.Add(clock.FrameCount));
            Cancelled = Tween.DelayedCall(World, 0.05f, () => Calls.Add(-1));
            Later = Tween.DelayedCall(World, 0.35f, () => Calls.Add(clock.FrameCount * 100));
        }
    }

    [Fact]
    public void Delayed_call_runs_at_the_earliest_next_frame_and_kill_cancels_it()
    {
        var host = new HeadlessHost();
        host.Step(Dt);
        var maker = host.World.CreateObject("m").AddComponent<MakesDelayedCalls>();
        host.Step(Dt);
        long made = maker.MadeIn;
        Assert.Empty(maker.Calls); // its tween step already ran, but not in the frame that made it
        // Its 0.05 s has already passed within the frame that made it, but since it has not run
        // yet, Kill still prevents it.
        maker.Cancelled!.Kill();
        host.StepFrames(5, Dt);
        // The making frame counts towards the delay: 0.35 s is passed at the fourth advance, three
        // frames after it. A zero delay is held back to the next frame.
        Assert.Equal(new[] { made + 1, (made + 3) * 100 }, maker.Calls);
        Assert.False(maker.Zero!.IsActive || maker.Later!.IsActive);
    }

    [Fact]
    public void ActiveCount_counts_live_tweens_and_KillAll_empties_the_manager()
    {
        var (host, box) = Setup();
        // Durations run from 1 to 5 s, so at 1.5 s only the first has ended. They share a box but
        // none asks to overwrite, so all five stay live.
        for (int i = 0; i < 5; i++) Linear(host, box, i, 1f + i);
        Assert.Equal(5, host.World.Tweens.ActiveCount);
        host.StepFrames(15, Dt);
        Assert.Equal(4, host.World.Tweens.ActiveCount);
        // Returns how many tweens it killed.
        Assert.Equal(4, host.World.Tweens.KillAll());
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    [Fact]
    public void To_without_a_world_uses_the_current_one()
    {
        var host = new HeadlessHost();
        float v = 0;
        // A null world resolves to the current one, which here is the world of the host just made,
        // so the tween is counted there.
        var t = Tween.To(null, () => v, x => v = x, 1f, 1f);
        Assert.Same(host.World, t.World);
        Assert.Equal(1, host.World.Tweens.ActiveCount);
    }
}
