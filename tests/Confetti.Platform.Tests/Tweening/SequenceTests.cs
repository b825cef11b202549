/*
 * Checks how a Sequence lays nested tweens, gaps and callbacks on one timeline and plays it
 * forwards, backwards and in loops. The tests build a sequence on a new HeadlessHost, step it by
 * known amounts of time and compare what the setters wrote into Box objects or what callbacks
 * logged. Linear makes the nested tweens, so an expected value is plain proportion, and Close
 * compares tuples of them with a tolerance because time is summed from float steps. Entries are
 * added before the first step, since a sequence that has started refuses more.
 */
using Confetti.Platform.Host;
using Confetti.Platform.Tweening;

namespace Confetti.Platform.Tests.Tweening;

public class SequenceTests
{
    const float Dt = 0.1f;

    /// <summary>
    /// Shared cell for a tween's getter and setter. Value starts at 0, so the first tween on a new
    /// box runs from 0.
    /// </summary>
    sealed class Box { public float Value; }

    /// <summary>
    /// No start value is passed: the tween reads it through the getter when it starts, which is why
    /// a second tween on the same box carries on from where the first one left it.
    /// </summary>
    static Tween Linear(HeadlessHost host, Box box, float end, float duration) =>
        Tween.To(host.World, () => box.Value, v => box.Value = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Append_join_insert_and_intervals_lay_out_one_timeline()
    {
        var host = new HeadlessHost();
        Box a = new(), b = new(), c = new();
        var seq = Sequence.Create(host.World)
            .Append(Linear(host, a, 10f, 1f))        // 0..1
            .Join(Linear(host, b, 10f, 0.5f))         // 0..0.5
            .AppendInterval(0.5f)                     // 1..1.5 nothing
            .Append(Linear(host, a, 0f, 1f))          // 1.5..2.5, starts from 10
            .Insert(0.2f, Linear(host, c, 8f, 0.4f)); // 0.2..0.6
        // 1 s, the 0.5 s gap and another 1 s. The joined and inserted tweens end at 0.5 and 0.6,
        // so they add no length.
        Assert.Equal(2.5f, seq.Duration, 5);
        Assert.Equal(1, host.World.Tweens.ActiveCount); // the nested tweens are owned by the sequence

        // At 0.4 s a is 0.4 of the way to 10, b is 0.4/0.5 of the way to 10, and c has played 0.2
        // of its 0.4 s towards 8.
        host.StepFrames(4, Dt);
        Assert.Equal((4f, 8f, 4f), (a.Value, b.Value, c.Value), new Close());
        // Inside the gap nothing writes, so the boxes hold the end values of their finished
        // tweens.
        host.StepFrames(8, Dt); // 1.2
        Assert.Equal((10f, 10f, 8f), (a.Value, b.Value, c.Value), new Close());
        host.StepFrames(8, Dt); // 2.0
        Assert.Equal(5f, a.Value, 3);
        host.StepFrames(5, Dt);
        Assert.Equal(0f, a.Value);
        Assert.True(seq.IsComplete);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    [Fact]
    public void PrependInterval_shifts_everything_later()
    {
        var host = new HeadlessHost();
        var a = new Box();
        // The interval is added last but goes in front, so the tween already laid out at 0..1
        // moves to 0.5..1.5.
        var seq = Sequence.Create(host.World).Append(Linear(host, a, 10f, 1f)).PrependInterval(0.5f);
        Assert.Equal(1.5f, seq.Duration, 5);
        // At 0.5 s the tween is only just due and a is still 0; five frames later it is halfway.
        host.StepFrames(5, Dt);
        Assert.Equal(0f, a.Value, 4);
        host.StepFrames(5, Dt);
        Assert.Equal(5f, a.Value, 3);
    }

    [Fact]
    public void Callbacks_fire_in_timeline_order_interleaved_with_nested_tween_callbacks()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        Box a = new(), b = new();
        // The entries sit at 0, 0..0.3, 0.3, 0.3..0.6, 0.5 and 0.6. InsertCallback takes an
        // absolute time and does not move the end, so the callback appended after it still lands
        // at 0.6.
        var seq = Sequence.Create(host.World)
            .AppendCallback(() => log.Add("cb0"))
            .Append(Linear(host, a, 1f, 0.3f).OnStart(() => log.Add("a start")).OnComplete(() => log.Add("a done")))
            .AppendCallback(() => log.Add("cb0.3"))
            .Append(Linear(host, b, 1f, 0.3f).OnStart(() => log.Add("b start")).OnComplete(() => log.Add("b done")))
            .InsertCallback(0.5f, () => log.Add("cb0.5"))
            .AppendCallback(() => log.Add("cbEnd"))
            .OnStart(() => log.Add("seq start"))
            .OnComplete(() => log.Add("seq done"));
        host.Step(Dt);
        Assert.Equal(new[] { "seq start", "cb0", "a start" }, log);
        // Three things meet at 0.3 and must run in timeline order: the first tween ends, the
        // callback fires, then the second tween starts.
        host.StepFrames(2, Dt); // 0.3 reached exactly
        Assert.Equal(new[] { "seq start", "cb0", "a start", "a done", "cb0.3", "b start" }, log);
        // At 0.6 the last nested tween and the closing callback come before the sequence's own
        // OnComplete, which has to be last.
        host.StepFrames(3, Dt);
        Assert.Equal(new[] { "seq start", "cb0", "a start", "a done", "cb0.3", "b start", "cb0.5", "b done", "cbEnd", "seq done" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_frame_that_jumps_past_several_entries_still_runs_them_in_order()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var a = new Box();
        Sequence.Create(host.World)
            .Append(Linear(host, a, 5f, 0.1f))
            .AppendCallback(() => log.Add($"cb {a.Value}"))
            .Append(Linear(host, a, 7f, 0.1f).OnStart(() => log.Add($"second from {a.Value}")));
        // One step of 0.3 s covers the whole 0.2 s timeline. The log shows that the first tween
        // wrote its end value 5 before the callback ran, and that the second read its start only
        // after that.
        host.Step(0.3f);
        Assert.Equal(new[] { "cb 5", "second from 5" }, log);
        Assert.Equal(7f, a.Value);
    }

    [Fact]
    public void Restart_loops_replay_tweens_on_the_same_property_from_the_first_start()
    {
        var host = new HeadlessHost();
        var a = new Box();
        int callbacks = 0, completes = 0;
        Sequence.Create(host.World)
            .Append(Linear(host, a, 10f, 1f))
            .Append(Linear(host, a, 20f, 1f))
            .AppendCallback(() => callbacks++)
            .SetLoops(2)
            .OnComplete(() => completes++);
        // One pass lasts 2 s, so 2.5 s is 0.5 into the second. The value 5 proves that the first
        // tween replays from its recorded start 0; reading the start again would give 20 to 10,
        // and so 15.
        host.StepFrames(25, Dt); // loop 2 at 0.5
        Assert.Equal(5f, a.Value, 3);
        Assert.Equal(1, callbacks);
        // At 3.5 s the second tween is halfway through its recorded 10 to 20, not starting from
        // some other value left by the loop.
        host.StepFrames(10, Dt);
        Assert.Equal(15f, a.Value, 3);
        host.StepFrames(10, Dt);
        Assert.Equal(20f, a.Value);
        Assert.Equal((2, 1), (callbacks, completes));
    }

    [Fact]
    public void Yoyo_sequence_plays_backwards_on_odd_loops_and_fires_callbacks_going_forward_only()
    {
        var host = new HeadlessHost();
        Box a = new(), b = new();
        var hits = new List<float>();
        var seq = Sequence.Create(host.World)
            .Append(Linear(host, a, 10f, 1f))
            .InsertCallback(0.5f, () => hits.Add(a.Value))
            .Append(Linear(host, b, 10f, 1f))
            .SetLoops(3, LoopType.Yoyo);
        // A pass lasts 2 s, so 2.5 s is 0.5 into the way back: a has not been reached yet and
        // keeps 10, while b is half rewound.
        host.StepFrames(25, Dt); // backward pass at 1.5
        Assert.Equal((10f, 5f), (a.Value, b.Value), new Close());
        host.StepFrames(10, Dt); // backward at 0.5
        Assert.Equal((5f, 0f), (a.Value, b.Value), new Close());
        // 6 s in all, the end of the third pass, which runs forward and so finishes on the end
        // values.
        host.StepFrames(25, Dt);
        Assert.Equal((10f, 10f), (a.Value, b.Value), new Close());
        Assert.True(seq.IsComplete);
        // Three passes cross 0.5, but the backward one skips the callback, which leaves two hits.
        Assert.Equal(2, hits.Count);
    }

    [Fact]
    public void Backward_pass_hands_a_shared_property_back_to_the_earlier_tween()
    {
        var host = new HeadlessHost();
        var a = new Box();
        Sequence.Create(host.World)
            .Append(Linear(host, a, 10f, 1f))
            .Append(Linear(host, a, 20f, 1f))
            .SetLoops(2, LoopType.Yoyo);
        host.StepFrames(25, Dt); // timeline at 1.5 going back
        Assert.Equal(15f, a.Value, 3);
        // The steps go from 1.5 to 1.2 to 0.9. In the second one the later tween writes its start,
        // 10, and then the earlier one writes 9. The opposite order would leave 10 in the shared
        // box.
        host.StepFrames(2, 0.3f); // 0.9, crossing both tweens in one frame: the second rewinds first, the first wins
        Assert.Equal(9f, a.Value, 3);
        host.StepFrames(9, Dt);
        Assert.Equal(0f, a.Value);
    }

    [Fact]
    public void Ease_on_the_sequence_reshapes_the_whole_timeline()
    {
        var host = new HeadlessHost();
        var a = new Box();
        Sequence.Create(host.World)
            .Append(Linear(host, a, 1f, 1f))
            .Append(Linear(host, a, 2f, 1f))
            .SetEase(Ease.InQuad);
        // Half the time has passed and 0.5 squared gives the 0.25. The nested tween is linear from
        // 0 to 1 over 1 s, so it stands at 0.5; without the ease on the sequence it would already
        // be at 1.
        host.StepFrames(10, Dt); // eased time 0.25 * 2 s = 0.5 s
        Assert.Equal(0.5f, a.Value, 3);
    }

    [Fact]
    public void Nested_sequences_with_delays_and_loops_count_their_full_span()
    {
        var host = new HeadlessHost();
        Box a = new(), b = new();
        var inner = Sequence.Create(host.World).Append(Linear(host, a, 10f, 0.5f).SetLoops(2, LoopType.Yoyo)); // 1 s
        var outer = Sequence.Create(host.World)
            .Append(inner)
            .Append(Linear(host, b, 10f, 1f).SetDelay(0.5f)); // 1..2.5
        // The inner sequence counts 1 s because both yoyo loops are included, and the second entry
        // counts its 0.5 s delay as well as its 1 s of play.
        Assert.Equal(2.5f, outer.Duration, 5);
        Assert.Equal(1, host.World.Tweens.ActiveCount);
        // At 0.7 s the inner tween is 0.2 into its 0.5 s way back, so a has dropped from 10 to 6.
        host.StepFrames(7, Dt);
        Assert.Equal((6f, 0f), (a.Value, b.Value), new Close());
        // At 2.0 s b has been playing since 1.5, when its delay ended, and is halfway.
        host.StepFrames(13, Dt);
        Assert.Equal((0f, 5f), (a.Value, b.Value), new Close());
    }

    [Fact]
    public void Complete_runs_remaining_callbacks_and_kill_of_the_sequence_kills_its_children()
    {
        var host = new HeadlessHost();
        Box a = new(), b = new();
        var log = new List<string>();
        var s1 = Sequence.Create(host.World)
            .Append(Linear(host, a, 10f, 1f))
            .AppendCallback(() => log.Add("cb"));
        var child = Linear(host, b, 10f, 1f).OnKill(() => log.Add("child kill"));
        var s2 = Sequence.Create(host.World).Append(child);
        host.Step(Dt);
        // The callback at 1 s has not been reached after one 0.1 s step, so completing must run it
        // on the way to the end.
        s1.Complete();
        Assert.Equal(10f, a.Value);
        // The child's own OnKill fires although only its sequence is killed.
        s2.Kill();
        Assert.Equal(new[] { "cb", "child kill" }, log);
        Assert.False(child.IsActive);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    [Fact]
    public void Invalid_nesting_is_refused()
    {
        var host = new HeadlessHost();
        var a = new Box();
        var seq = Sequence.Create(host.World);
        var t = Linear(host, a, 1f, 1f);
        seq.Append(t);
        // A tween belongs to at most one sequence. A bad child gives ArgumentException, while a
        // call made in the wrong state gives InvalidOperationException.
        Assert.Throws<ArgumentException>(() => Sequence.Create(host.World).Append(t));
        Assert.Throws<ArgumentException>(() => seq.Append(seq));
        // An endless child has no finite span to lay out, and a speed-based one knows its duration
        // only once it starts.
        Assert.Throws<ArgumentException>(() => seq.Append(Linear(host, a, 1f, 1f).SetLoops(-1)));
        Assert.Throws<ArgumentException>(() => seq.Append(Linear(host, a, 1f, 1f).SetSpeedBased()));
        // The sequence has already placed t by its span, so a later delay would no longer fit the
        // layout.
        Assert.Throws<InvalidOperationException>(() => t.SetDelay(1f));
        var started = Linear(host, a, 1f, 1f);
        // This step starts both the loose tween and seq, which sets up the refusals below: a
        // running tween cannot be nested, and a running sequence takes no more entries.
        host.Step(Dt);
        Assert.Throws<ArgumentException>(() => Sequence.Create(host.World).Append(started));
        Assert.Throws<InvalidOperationException>(() => seq.Append(Linear(host, a, 1f, 1f)));
        Assert.Throws<InvalidOperationException>(() => seq.AppendCallback(() => { }));
    }

    [Fact]
    public void Empty_sequence_completes_on_its_first_frame()
    {
        var host = new HeadlessHost();
        bool done = false;
        Sequence.Create(host.World).OnComplete(() => done = true);
        // With no entries the timeline has no length, so the first step already reaches its end
        // and OnComplete must still fire.
        host.Step(Dt);
        Assert.True(done);
    }

    /// <summary>
    /// Comparer for Assert.Equal on pairs and triples: every component must be less than 0.001 off.
    /// </summary>
    sealed class Close : IEqualityComparer<(float, float, float)>, IEqualityComparer<(float, float)>
    {
        static bool Near(float x, float y) => MathF.Abs(x - y) < 1e-3f;
        public bool Equals((float, float, float) x, (float, float, float) y) => Near(x.Item1, y.Item1) && Near(x.Item2, y.Item2) && Near(x.Item3, y.Item3);
        /// <summary>
        /// Values that count as equal must share a hash code, and nearness gives no finer grouping
        /// that would guarantee it, so the hash is constant.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;
        public bool Equals((float, float) x, (float, float) y) => Near(x.Item1, y.Item1) && Near(x.Item2, y.Item2);
        public int GetHashCode((float, float) obj) => 0;
    }
}
