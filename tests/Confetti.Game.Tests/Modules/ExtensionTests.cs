/*
 * Checks the small helpers for delayed calls, lists and component searches, each in a headless
 * world of its own. Time moves only when the host is stepped, so the delay tests can tell exactly
 * when a call runs.
 */
using Confetti.Game.Modules;
using Confetti.Platform.Core;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.Modules;

public class ExtensionTests
{
    sealed class Probe : Behaviour { }
    sealed class Mark : Component { }

    [Fact]
    public void A_delay_of_zero_runs_next_frame_and_destroying_the_owner_cancels()
    {
        var host = new HeadlessHost();
        var probe = host.World.CreateObject("p").AddComponent<Probe>();
        int calls = 0;
        // Even with no delay the action doesn't run inside Invoke, so the caller finishes its own
        // work first.
        probe.Invoke(() => calls++, 0);
        Assert.Equal(0, calls);
        host.Step();
        Assert.Equal(1, calls);

        probe.Invoke(() => calls++, 0.2f);
        // The owner goes before the 0.2 s are up. The 0.5 s that follow pass the due time, so a
        // call left alive would raise the count to 2.
        host.World.Destroy(probe.SceneObject);
        host.StepSeconds(0.5f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Shuffle_keeps_short_lists_and_swaps_two_about_half_the_time()
    {
        var host = new HeadlessHost(seed: 7);
        var empty = new List<int>();
        empty.Shuffle();
        var one = new List<int> { 5 };
        one.Shuffle();
        Assert.Equal([5], one);
        int swapped = 0;
        for (int i = 0; i < 2000; i++)
        {
            var two = new List<int> { 1, 2 };
            two.Shuffle();
            if (two[0] == 2) swapped++;
        }
        // A fair shuffle swaps about 1000 of 2000 pairs with a standard deviation of about 22, so
        // these limits lie more than four deviations away.
        Assert.InRange(swapped, 900, 1100);
        Assert.Equal(5, one.GetRandomElement());
        _ = host;
    }

    [Fact]
    public void Deep_component_search_lists_child_before_grandchild_and_skips_the_parent_when_asked()
    {
        var host = new HeadlessHost();
        var parent = host.World.CreateObject("parent");
        parent.AddComponent<Mark>();
        var child = host.World.CreateObject("child", parent);
        var c = child.AddComponent<Mark>();
        var g = host.World.CreateObject("grand", child).AddComponent<Mark>();
        // The parent has a Mark too, so the result would hold three entries if checkParent were
        // ignored.
        Assert.True(parent.Transform.GetAllComponentsInDeepChildren<Mark>(out var found, checkParent: false));
        Assert.Equal([c, g], found);

        int inits = 0;
        // The callback is for a newly added component. The child already has one, so it must not
        // run.
        var existing = child.GetOrAddComponent<Mark>(_ => inits++);
        Assert.Same(c, existing);
        Assert.Equal(0, inits);
    }
}
