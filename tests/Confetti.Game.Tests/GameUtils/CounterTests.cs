/*
 * Pins down how a counter reports a change: first the new value, then the list entries set for
 * exactly that value, then the target if the count is at or above it. Make hooks one log to all
 * three kinds of event, so the order of the log is the order of the calls. The last test adds a
 * delay before the target event and steps the host to let it pass.
 */
using Confetti.Game.GameUtils;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.GameUtils;

public class CounterTests
{
    /// <summary>
    /// The entry for 2 is the first in the list, and the list-editing test relies on finding it at
    /// index 0.
    /// </summary>
    static (HeadlessHost host, Counter counter, List<string> log) Make(float delay = 0)
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var counter = host.World.CreateObject("Counter").AddComponent<Counter>(c => c.targetReachedDelay = delay);
        counter.onValueIncreased.AddListener(v => log.Add($"value {v}"));
        counter.onTargetReached.AddListener(v => log.Add($"target {v}"));
        var two = new CounterValueEvent { value = 2 };
        two.onValueReached.AddListener(() => log.Add("two"));
        counter.onValueReachedEvents.Add(two);
        return (host, counter, log);
    }

    [Fact]
    public void Counting_past_the_target_raises_it_again_each_time()
    {
        var (_, counter, log) = Make();
        for (int i = 0; i < 4; i++) counter.IncreaseValueBy(1);
        // The target is left at its default, which this log shows to be 3.
        Assert.Equal(["value 1", "value 2", "two", "value 3", "target 3", "value 4", "target 4"], log);
    }

    [Fact]
    public void A_jump_over_a_value_skips_its_event()
    {
        var (_, counter, log) = Make();
        counter.IncreaseValueBy(1);
        // The count goes from 1 straight to 3; entries are matched with the count reached, not
        // with those passed.
        counter.IncreaseValueBy(2);
        Assert.Equal(["value 1", "value 3", "target 3"], log);
    }

    [Fact]
    public void A_value_event_that_edits_the_list_neither_throws_nor_skips_the_target()
    {
        var (_, counter, log) = Make();
        counter.targetValue = 2;
        var alsoTwo = new CounterValueEvent { value = 2 };
        alsoTwo.onValueReached.AddListener(() => log.Add("also two"));
        var late = new CounterValueEvent { value = 2 };
        late.onValueReached.AddListener(() => log.Add("late"));
        counter.onValueReachedEvents.Add(alsoTwo);
        // The first "two" entry takes itself out and puts in another one for the same count.
        counter.onValueReachedEvents[0].onValueReached.AddListener(() =>
        {
            // This runs while the counter is raising the same list, which turns from two, also two
            // into also two, late.
            counter.onValueReachedEvents.Remove(counter.onValueReachedEvents[0]);
            counter.onValueReachedEvents.Add(late);
        });

        counter.IncreaseValueBy(2);
        // The round under way keeps the entries it began with: "also two" is not skipped and
        // "late" waits for the next round.
        Assert.Equal(["value 2", "two", "also two", "target 2"], log);
        log.Clear();
        counter.IncreaseValueBy(-1);
        counter.IncreaseValueBy(1);
        Assert.Equal(["value 1", "value 2", "also two", "late", "target 2"], log);
    }

    [Fact]
    public void A_delayed_target_reports_the_count_at_that_moment()
    {
        var (host, counter, log) = Make(delay: 1);
        host.Step();
        for (int i = 0; i < 3; i++) counter.IncreaseValueBy(1);
        host.StepSeconds(0.9f);
        Assert.DoesNotContain(log, l => l.StartsWith("target"));
        // The count reaches 4 while the wait begun at 3 is still running, and this starts a second
        // wait. The first ends at about 1 s and reports 4, the second at about 1.9 s, hence two
        // equal lines.
        counter.IncreaseValueBy(1);
        host.StepSeconds(0.15f);
        Assert.Equal("target 4", log.Last());
        host.StepSeconds(1);
        Assert.Equal(2, log.Count(l => l == "target 4"));
    }
}
