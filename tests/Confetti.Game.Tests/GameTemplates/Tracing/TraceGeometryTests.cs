/*
 * Pins the geometry under the tracing game: how many segments a curve is cut into, how
 * GeometryContainer turns strokes into world points, and what the MathHelper functions return for
 * degenerate input. The container tests build small figures in a HeadlessHost and read
 * SegmentsData, which fills either on the container's first frame or on a direct UpdateSegments
 * call. The helper test needs no world and calls the static functions directly.
 */
using System.Numerics;
using Confetti.Game.GameTemplates.Tracing;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.GameTemplates.Tracing;

public class TraceGeometryTests
{
    static Curve CurveOf(HeadlessHost host, float spread)
    {
        var o = host.World.CreateObject("c");
        return o.AddComponent<Curve>(c =>
        {
            c.Start = new Vector3(0, 0, 0);
            c.StartTangent = new Vector3(spread, spread, 0);
            c.EndTangent = new Vector3(2 * spread, spread, 0);
            c.End = new Vector3(3 * spread, 0, 0);
        });
    }

    /// <summary>
    /// Spread 2 gives 8.5 × 4 = 34 segments, used as it is. Spread 1 gives 8.5 and is raised to 16,
    /// and 2.75 gives about 64.3 and is held at 64.
    /// </summary>
    [Theory]
    // L = 0.5 (2s² + 9s² + 5s² + s²) = 8.5 s²: under the floor, inside, at and over the ceiling.
    [InlineData(0.3f, 16)]
    [InlineData(1.0f, 16)]
    [InlineData(2.0f, 34)]
    [InlineData(2.75f, 64)]
    [InlineData(30f, 64)]
    public void Curve_segments_follow_the_control_points_within_16_and_64(float spread, int expected)
    {
        var host = new HeadlessHost();
        var curve = CurveOf(host, spread);
        Assert.Equal(expected, MathHelper.GetCurveSegmentsCount(curve));

        var figure = host.World.CreateObject("figure").AddComponent<GeometryContainer>();
        figure.Objects.Add(curve);
        figure.UpdateSegments();
        var points = figure.SegmentsData.Single().Points;
        // N segments need N + 1 points. The figure sits at the origin unscaled, so the first and
        // last points can be compared exactly with the curve's own ends.
        Assert.Equal(expected + 1, points.Length);
        Assert.Equal(curve.Start, points[0]);
        Assert.Equal(curve.End, points[^1]);
    }

    [Fact]
    public void The_container_builds_on_its_first_frame_skipping_empty_and_kindless_strokes_and_survives_a_flat_axis()
    {
        var host = new HeadlessHost();
        var o = host.World.CreateObject("figure");
        o.Transform.Position = new Vector3(1, 2, 0);
        o.Transform.LocalScale = new Vector3(2, 0, 1);
        var figure = o.AddComponent<GeometryContainer>();
        var line = host.World.CreateObject("l", o).AddComponent<Line>(l => { l.Start = new(0, -1, 0); l.End = new(0, 1, 0); });
        var plain = host.World.CreateObject("p", o).AddComponent<Geometry>();
        var dot = host.World.CreateObject("d", o).AddComponent<Dot>(d => { d.Start = d.End = new(1, 1, 0); });
        figure.Objects.AddRange([line, null, plain, dot]);
        // Nothing is built before the first frame, so code that needs the points earlier has to
        // call UpdateSegments itself.
        Assert.Empty(figure.SegmentsData);

        host.Step();
        var held = figure.SegmentsData;
        // The null entry and the plain Geometry are left out without shifting the order of the
        // rest, so an index in SegmentsData need not match one in Objects.
        Assert.Equal([line, dot], held.Select(d => d.Object));
        // The flat y axis is scaled by a millionth, not zero: the line's two ends stay apart.
        var p = held[0].Points;
        Assert.NotEqual(p[0], p[1]);
        // The dot's local (1, 1) becomes x = 1 + 1 × 2 = 3 and y = 2 + 1 × 0.000001, which is 2
        // within four decimals.
        Assert.Equal(3, held[1].Points[0].X, 4);
        Assert.Equal(2, held[1].Points[0].Y, 4);

        figure.UpdateSegments();
        // A rebuild makes a new list instead of refilling the old one, so a caller that kept the
        // earlier list still holds the old points.
        Assert.NotSame(held, figure.SegmentsData);
    }

    [Fact]
    public void Helpers_at_their_degenerate_inputs()
    {
        var p = new Vector3(3, 4, 0);
        Assert.Equal(new Vector3(1, 1, 0), MathHelper.NearestPointOnFiniteLine(new(1, 1, 0), new(1, 1, 0), p));
        Assert.Equal(0, MathHelper.NearestPointOnLine(new(1, 1, 0), Vector3.Zero, p));
        // The point at x = 5 lies past the segment's end, so the result is clamped to (2, 0, 0).
        Assert.Equal(new Vector3(2, 0, 0), MathHelper.NearestPointOnFiniteLine(Vector3.Zero, new(2, 0, 0), new(5, 3, 0)));
        // The unbounded version returns a signed distance along the direction, not a point. The
        // direction is (2, 0, 0), yet x = -1 gives -1, so its length does not scale the result.
        Assert.Equal(-1, MathHelper.NearestPointOnLine(Vector3.Zero, new(2, 0, 0), new(-1, 7, 0)));
        var (a, b) = MathHelper.GetPerpendiculars(p, p);
        Assert.Equal(new Vector2(3, 4), a);
        Assert.Equal(new Vector2(3, 4), b);
        Assert.Equal(0.000001f, MathHelper.GetNonZeroValue(0));
        // The sign survives: -0.0000001 is pushed out to -0.000001, so a mirrored axis stays
        // mirrored.
        Assert.Equal(-0.000001f, MathHelper.GetNonZeroValue(-0.0000001f));
        // Only the difference between the two sides is fixed, not which side counts as true.
        Assert.True(MathHelper.HalfSpace(new(0, 1), new(0, 0), new(1, 0)) != MathHelper.HalfSpace(new(0, -1), new(0, 0), new(1, 0)));
    }
}
