/*
 * Casts a fishing line in a headless world and follows the hook out to a fish and back towards the
 * rod tip. The constructor wires a four-point spline, the hook that travels on it and the manager
 * that bends it, then resets the line. Tests call CatchFish and step until the success event has
 * added to the list of catches. One catch is taken per reset, so the order of CatchFish and Reset
 * matters.
 */
using System.Numerics;
using Confetti.Game.GameTemplates.Fishing;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;
using Confetti.Platform.Packages.Spline;

namespace Confetti.Game.Tests.GameTemplates.Fishing;

/// <summary>A rod tip at the origin, its line and hook, and two fish far out in the water.</summary>
public class FishingTests
{
    readonly HeadlessHost _host = new();
    readonly FishingGameManager _rod;
    readonly SplineController _hook;
    readonly SplineLine _line;
    readonly Transform _near, _far;
    readonly List<(Transform Fish, float Distance)> _caught = new();

    /// <summary>
    /// The test framework creates a new instance for each test, so no catch carries over from one
    /// to the next.
    /// </summary>
    public FishingTests()
    {
        var w = _host.World;
        var group = w.CreateObject("Line And Hook");
        var first = w.CreateObject("First", group).Transform;
        Transform[] mids = [w.CreateObject("M1", group).Transform, w.CreateObject("M2", group).Transform];
        var last = w.CreateObject("Last", group).Transform;
        var lineObject = w.CreateObject("Line", group);
        lineObject.AddComponent<LineRenderer>();
        // The line and the manager below share the same point transforms, so a point moved by one
        // is seen by the other.
        _line = lineObject.AddComponent<SplineLine>(s => s.ControlPoints = [first, mids[0], mids[1], last]);
        _hook = w.CreateObject("Hook", group).AddComponent<SplineController>(c => { c.Spline = _line; c.Speed = 9; });
        _near = w.CreateObject("Near fish").Transform;
        // About 6.4 units from the tip, and the far fish about 6.7, so neither starts within
        // catching distance.
        _near.Position = new Vector3(5, -4, 0);
        _far = w.CreateObject("Far fish").Transform;
        _far.Position = new Vector3(-6, -3, 0);
        _rod = w.CreateObject("Rod").AddComponent<FishingGameManager>(m =>
        {
            m._splinePoints = mids;
            m._firstPoint = first;
            m._lastPoint = last;
            m._sway = 0.8f;
            m._lineRenderer = _line;
            m._hookController = _hook;
            m._lineAndHook = group.Transform;
        });
        _rod.Reset();
        // The distance is taken inside the event, since it must be the fish's place at the moment
        // of the catch.
        _rod.OnFishCatchSuccess.AddListener(f => _caught.Add((f, Vector2.Distance(new Vector2(f.Position.X, f.Position.Y), Vector2.Zero))));
        _host.Step();
    }

    [Fact]
    public void The_hook_runs_out_to_the_fish_and_the_fish_is_caught_within_two_units_before_reaching_the_tip()
    {
        _rod.CatchFish(_near);
        // The hook must first meet the fish; otherwise a catch reported without any cast would
        // pass.
        Assert.True(_host.StepUntil(() => _rod.IsCatching && Vector3.Distance(_hook.Transform.Position, _near.Position) < 0.02f, 600));
        Assert.True(_host.StepUntil(() => _caught.Count > 0, 6000));
        var (fish, distance) = Assert.Single(_caught);
        Assert.Same(_near, fish);
        Assert.InRange(distance, 0.3f, FishingGameManager.CatchDistance);
        // The drawn line ends near the caught fish, however it bent on the way.
        var pts = _line.Line!.Points;
        Assert.True(Vector2.Distance(pts[^1], new Vector2(fish.Position.X, fish.Position.Y)) < 0.5f);
    }

    [Fact]
    public void A_second_catch_during_a_catch_is_ignored_until_the_line_is_reset()
    {
        _rod.CatchFish(_near);
        _host.StepSeconds(0.5f);
        // The first catch is still running, so this call must neither switch fish nor move the far
        // one.
        _rod.CatchFish(_far);
        Assert.True(_host.StepUntil(() => _caught.Count > 0, 6000));
        _host.StepSeconds(1);
        Assert.Equal([_near], _caught.Select(c => c.Fish));
        Assert.Equal(new Vector3(-6, -3, 0), _far.Position);
        // The first catch is over but the line has not been reset, so this call is refused too and
        // the current fish stays the near one.
        _rod.CatchFish(_far);
        _host.StepSeconds(0.5f);
        Assert.Equal(new Vector3(-6, -3, 0), _far.Position);
        Assert.Same(_near, _rod.CurrentFish);

        _rod.Reset();
        _host.Step();
        var hanging = _line.Line!.Points;
        // After a reset the line hangs straight down: x is 0 along its whole length and its end is
        // about 2 below the tip.
        Assert.InRange(hanging[^1].Y, -2.01f, -1.95f);
        Assert.All(hanging, p => Assert.Equal(0, p.X, 3));
        _rod.CatchFish(_far);
        Assert.True(_host.StepUntil(() => _caught.Count > 1, 6000));
        // The list was not cleared, so the near fish is still entry 0 and the new catch is entry
        // 1.
        Assert.Same(_far, _caught[1].Fish);
    }
}
