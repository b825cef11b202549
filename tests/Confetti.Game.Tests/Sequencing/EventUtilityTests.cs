/*
 * Checks the small helpers behind event timing and shuffling: a delayed event, two components that
 * exchange object positions, and the static drawing and shuffling functions of ShuffleHandler.
 * Each test builds its own HeadlessHost. Timed behaviour is reached by stepping that host, while
 * the shufflers and draws are judged straight after the call. Because the results are random, the
 * tests repeat the draw or check a property that holds for any outcome.
 */
using System.Numerics;
using Confetti.Game.Sequencing;
using Confetti.Platform.Core;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.Sequencing;

public class EventUtilityTests
{
    [Fact]
    public void Delayed_event_at_start_fires_after_its_delay_and_a_second_call_is_cancelled()
    {
        var host = new HeadlessHost();
        int fired = 0;
        var delayed = host.World.CreateObject("Delayed").AddComponent<DelayedEvent>(d => { d.delayInSeconds = 2; d.invokeAtStart = true; });
        delayed.@event.AddListener(() => fired++);
        host.Step();                      // starts: the wait begins here
        host.StepSeconds(1);
        // This second wait would end at about 3 s. The checks below fall at roughly 1.95 s
        // (nothing yet), 2.05 s (the first call has fired) and 5.05 s, well past the second
        // deadline, with the count still 1.
        delayed.InvokeDelayedEvent(2); // would fire at 3 s, but the first call stops it when it fires
        host.StepSeconds(0.95f);
        Assert.Equal(0, fired);
        host.StepSeconds(0.1f);
        Assert.Equal(1, fired);
        host.StepSeconds(3);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Position_shuffler_moves_only_its_real_entries_among_their_own_places()
    {
        var host = new HeadlessHost(seed: 7);
        var w = host.World;
        var a = w.CreateObject("a"); a.Transform.Position = new Vector3(1, 0, 0);
        var b = w.CreateObject("b"); b.Transform.Position = new Vector3(2, 0, 0);
        var c = w.CreateObject("c"); c.Transform.Position = new Vector3(3, 0, 0);
        var seen = new HashSet<string>();
        // Each round starts from the places the previous one left, so 40 rounds give both orders
        // ample chance to appear. The null entry must neither throw nor take a place, and b, which
        // is not listed, must stay at 2.
        for (int i = 0; i < 40; i++)
        {
            var shuffler = w.CreateObject("s").AddComponent<PositionShuffler>(s => { s.shuffleAtAwake = false; s.transforms = [a.Transform, null, c.Transform]; });
            shuffler.Shuffle();
            Assert.Equal(2, b.Transform.Position.X);
            seen.Add($"{a.Transform.Position.X}{c.Transform.Position.X}");
        }
        Assert.Equal(new HashSet<string> { "13", "31" }, seen);
    }

    [Fact]
    public void Children_shuffler_shuffles_when_created()
    {
        var host = new HeadlessHost(seed: 3);
        var changed = false;
        // A shuffle may leave the row in its old order, so one unchanged row proves nothing; up to
        // 20 rows are made and the first changed one ends the loop.
        for (int i = 0; i < 20 && !changed; i++)
        {
            var root = host.World.Instantiate(new Template("row", r =>
            {
                for (int k = 0; k < 3; k++) host.World.CreateObject($"c{k}", r).Transform.Position = new Vector3(k, 0, 0);
                r.AddComponent<ChildrenPositionShuffler>();
            }));
            changed = root.Children.Select(c => c.Transform.Position.X).SequenceEqual([0f, 1f, 2f]) == false;
        }
        Assert.True(changed);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(5, 3)]
    public void Drawing_another_index_never_spins(int count, int exclude)
    {
        _ = new HeadlessHost();
        // With fewer than two indices there is no other one to draw, hence -1. For count 5 and
        // exclude 3 the result must be 0, 1, 2 or 4.
        int got = ShuffleHandler.DrawIndexOtherThan(count, exclude);
        if (count < 2) Assert.Equal(-1, got);
        else { Assert.NotEqual(exclude, got); Assert.InRange(got, 0, count - 1); }
    }

    [Fact]
    public void Drawing_another_entry_skips_empty_ones()
    {
        _ = new HeadlessHost();
        string?[] list = ["a", null, null];
        // Index 0 is excluded and the other entries are null, so the draw must end with null; in
        // the next call "c" is the one candidate left.
        Assert.Null(ShuffleHandler.DrawOtherThan(list, 0));
        Assert.Equal("c", ShuffleHandler.DrawOtherThan(["a", null, "c"], 0));
    }

    [Fact]
    public void Shuffle_of_two_swaps_about_half_the_time()
    {
        var host = new HeadlessHost(seed: 11);
        int swapped = 0;
        for (int i = 0; i < 2000; i++)
        {
            var l = new List<int> { 0, 1 };
            ShuffleHandler.ShuffleObjects(l);
            if (l[0] == 1) swapped++;
        }
        // A fair swap gives about 1000 of 2000 with a standard deviation near 22, so the bounds
        // leave more than four deviations on each side.
        Assert.InRange(swapped, 900, 1100);
        _ = host;
    }
}

