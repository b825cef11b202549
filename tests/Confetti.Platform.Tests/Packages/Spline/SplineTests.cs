/*
 * Builds splines from point objects in a headless world and checks their samples, their measured
 * length, the trimmed drawing and a controller moving along them. Line does the set-up and calls
 * Redraw, so samples are ready before a test reads them. Time passes only through the host's step
 * calls.
 */
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;
using Confetti.Platform.Packages.Spline;

namespace Confetti.Platform.Tests.Packages.Spline;

public class SplineTests
{
    readonly HeadlessHost _host = new();

    SplineLine Line(params Vector2[] points)
    {
        var o = _host.World.CreateObject("Line");
        o.AddComponent<LineRenderer>();
        // ToArray matters: the query is lazy, and running it again would create a second set of
        // point objects.
        var controls = points.Select(p =>
        {
            var t = _host.World.CreateObject("Point", o).Transform;
            t.Position = new Vector3(p, 0);
            return t;
        }).ToArray();
        var line = o.AddComponent<SplineLine>(s => s.ControlPoints = controls);
        line.Redraw();
        return line;
    }

    [Fact]
    public void The_curve_passes_through_every_control_point_and_is_measured_along_its_samples()
    {
        Vector2[] pts = [new(0, 0), new(2, 1), new(4, -1), new(6, 0)];
        var line = Line(pts);
        foreach (var p in pts) Assert.Contains(line.Samples, s => Vector2.Distance(s, p) < 1e-4f);
        // Straight segments between the points add up to 2.24 + 2.83 + 2.24, about 7.3, and the
        // curve may bulge a little beyond that.
        Assert.InRange(line.Length, 6.3f, 9f);
        // Distances outside the line clamp to its ends.
        Assert.Equal(pts[0], line.PointAtDistance(-1));
        Assert.Equal(pts[^1], line.PointAtDistance(line.Length + 5));
        // Half way along the length lies between the middle control points.
        Assert.InRange(line.PointAtDistance(line.Length / 2).X, 2f, 4f);
    }

    [Fact]
    public void Trimming_cuts_the_drawn_line_at_the_distance_and_a_mover_stays_on_the_line()
    {
        var line = Line(new(0, 0), new(0, -1), new(0, -2), new(0, -3));
        line.TrimDrawnLine(1.5f);
        var drawn = line.Line!.Points;
        // The line ends at the last sample short of the distance: never past the hook.
        Assert.InRange(drawn[^1].Y, -1.5f, -1.3f);
        // Three spans of Resolution samples plus the end point: trimming shortens the drawing and
        // leaves the samples whole.
        Assert.Equal(line.Samples.Count, 3 * line.Resolution + 1);

        var mover = _host.World.CreateObject("Hook").AddComponent<SplineController>(c => { c.Spline = line; c.Speed = 2; c.Position = 0; });
        mover.Play();
        _host.StepSeconds(1);
        Assert.InRange(mover.Transform.Position.Y, -2.1f, -1.9f);
        // Four seconds at speed 2 would be 8 units, but the mover stops at the line's length, 3.
        _host.StepSeconds(3);
        Assert.Equal(3, mover.Position, 3);
        Assert.Equal(-3, mover.Transform.Position.Y, 3);
    }
}
