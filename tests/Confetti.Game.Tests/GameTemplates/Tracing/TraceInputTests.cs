using System.Numerics;
using Confetti.Game.GameTemplates.Tracing;

namespace Confetti.Game.Tests.GameTemplates.Tracing;

public class TraceInputTests
{
    // A "T": the bar left to right, then the stem from the top down; the stem does not continue from the bar.
    static void LetterT(GeometryContainer c)
    {
        TraceFixture.Line(c, -2, 2, 2, 2);
        TraceFixture.Line(c, 0, 2, 0, -2);
    }

    [Fact]
    public void A_two_stroke_letter_traced_by_script_reports_its_strokes_in_order_and_the_end_once()
    {
        var f = new TraceFixture(LetterT);
        Assert.Equal(new Vector2(-2, 2), f.BrushAt);

        f.Drag(TraceFixture.Path(new(-2, 2), new(2, 2), 8));
        // The bar is done: the brush flies to the top of the stem and waits to be grabbed again.
        f.Land();
        Assert.Equal(new Vector2(0, 2), f.BrushAt);
        f.Drag(TraceFixture.Path(new(0, 2), new(0, -2), 8));

        Assert.Equal(["start 1", "finish 1", "cancel 2", "start 2", "finish 2", "all 2"], f.Events);
        Assert.True(f.Input.Finished);
        Assert.Equal(new Vector2(0, -2), f.BrushAt);
        // Grabbing the finished figure again starts nothing and lifting cancels nothing.
        f.Drag(new Vector2(0, -2.1f));
        Assert.Equal(6, f.Events.Count);
        // The mask shows the traced path, both strokes.
        Assert.True(f.MaskAt(new(1, 2)) > 0 && f.MaskAt(new(0, -1)) > 0);
    }

    [Fact]
    public void Progress_climbs_from_0_to_1_without_going_back_and_each_stroke_finishes_once()
    {
        var f = new TraceFixture(c =>
        {
            TraceFixture.Add<Curve>(c, new(-3, 0), new(3, 0), more: k => { k.StartTangent = new(-2, 3, 0); k.EndTangent = new(2, 3, 0); });
            TraceFixture.Line(c, 3, 0, 3, -3, joined: true);
        }, mover: false);
        var curve = f.Container.SegmentsData[0].Points;
        // Along the curve's own points with a wobble, a few back-steps, and on down the line.
        var path = new List<Vector2>();
        for (int i = 1; i < curve.Length; i++)
        {
            var p = new Vector2(curve[i].X, curve[i].Y) + new Vector2(0, i % 2 == 0 ? 0.05f : -0.05f);
            path.Add(p);
            if (i % 7 == 0) path.Add(new Vector2(curve[i - 3].X, curve[i - 3].Y));
        }
        path.AddRange(TraceFixture.Path(new(3, 0), new(3, -3.05f), 6));
        f.Drag(path.ToArray());

        Assert.Equal(["start 1", "finish 1", "finish 2", "all 2"], f.Events);
        Assert.Equal(1f, f.Progress[^1]);
        Assert.True(f.Progress[0] < 0.1f);
        for (int i = 1; i < f.Progress.Count; i++) Assert.True(f.Progress[i] >= f.Progress[i - 1], $"progress fell at {i}: {f.Progress[i - 1]} -> {f.Progress[i]}");
    }

    [Fact]
    public void A_finger_far_ahead_is_caught_up_by_at_most_256_points_a_frame()
    {
        // Five joined straight curves of 64 segments each, 320 points in a row: the count is read from the local
        // points, so they are drawn ten times too big on a figure scaled down ten times.
        var f = new TraceFixture(c =>
        {
            c.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1);
            for (int k = 0; k < 5; k++)
            {
                float x0 = -50 + 20 * k;
                TraceFixture.Add<Curve>(c, new(x0, 0), new(x0 + 20, 0), joined: k > 0, more: g => { g.StartTangent = new(x0 + 6, 0, 0); g.EndTangent = new(x0 + 14, 0, 0); });
            }
        }, mover: false);
        Assert.All(f.Container.SegmentsData, d => Assert.Equal(65, d.Points.Length));

        f.Host.Input.Down(TraceFixture.Screen(f.BrushAt)).Move(TraceFixture.Screen(new(5.5f, 0)));
        f.Host.StepUntil(() => f.Host.Input.Pending == 0);
        int passed = f.Input.GeometryIndex * 64 + f.Input.PointIndex;
        Assert.Equal(TraceInput.MaxIterationsCount, passed);
        Assert.False(f.Input.Finished);

        f.Host.Input.Move(TraceFixture.Screen(new(5.6f, 0)));
        f.Host.StepFrames(2);
        Assert.True(f.Input.Finished);
    }

    [Fact]
    public void Tracing_backwards_out_of_a_joined_stroke_keeps_the_drag_and_erases_along_the_curve()
    {
        // An "L" drawn as a curve down and a joined line to the right, traced backwards from its end.
        var f = new TraceFixture(c =>
        {
            TraceFixture.Add<Curve>(c, new(-2, 2), new(-2, -2), more: k => { k.StartTangent = new(-3.5f, 1, 0); k.EndTangent = new(-3.5f, -1, 0); });
            TraceFixture.Line(c, -2, -2, 2, -2, joined: true);
        }, mover: false, direction: Move.Backward);
        var last = f.Container.SegmentsData[1];
        f.Input.SetProgress(1, last.Points.Length - 1);
        f.Input.SetBrushPosition();
        f.Host.Step();

        var back = new List<Vector2>(TraceFixture.Path(new(2, -2), new(-2, -2), 6));
        var curve = f.Container.SegmentsData[0].Points;
        for (int i = curve.Length - 2; i >= 0; i--) back.Add(new Vector2(curve[i].X, curve[i].Y));
        back.Add(new Vector2(-2, 2.1f));
        f.Drag(back.ToArray());

        Assert.Equal(["start 2", "finish 2", "finish 1", "all 1"], f.Events);
        Assert.Equal(new Vector2(-2, 2), f.BrushAt);
        // The bulge of the curve was passed point by point, so the stamps follow it, not the chord at x = -2.
        var bulge = f.Container.SegmentsData[0].Points[curve.Length / 2];
        Assert.True(f.MaskAt(new(bulge.X, bulge.Y)) > 0);
    }

    [Fact]
    public void Tracing_backwards_across_strokes_that_do_not_join_cancels_once()
    {
        var f = new TraceFixture(LetterT, mover: false, direction: Move.Backward);
        f.Input.SetProgress(1, 1);
        f.Input.SetBrushPosition();
        f.Host.Step();
        f.Drag(TraceFixture.Path(new(0, -2), new(0, 2.2f), 8));
        Assert.Equal(["start 2", "finish 2", "cancel 1"], f.Events);
        Assert.Equal(new Vector2(2, 2), f.BrushAt);
    }

    [Fact]
    public void A_touch_the_platform_also_reports_as_the_pointer_is_handled_once()
    {
        var f = new TraceFixture(LetterT);
        var at = TraceFixture.Screen(f.BrushAt);
        f.Input.Touches.Add(new TouchSample(3, at, TouchPhase.Began));
        f.Host.Input.Down(at);
        f.Host.Step();
        f.Input.Touches.Clear();
        f.Input.Touches.Add(new TouchSample(3, at + new Vector2(100, 0), TouchPhase.Moved));
        f.Host.Input.Move(at + new Vector2(100, 0));
        f.Host.Step();
        f.Input.Touches.Clear();
        f.Input.Touches.Add(new TouchSample(3, at + new Vector2(100, 0), TouchPhase.Ended));
        f.Host.Input.Up(at + new Vector2(100, 0));
        f.Host.Step();
        f.Input.Touches.Clear();
        f.Host.StepFrames(2);

        Assert.Equal(["start 1", "cancel 1"], f.Events);
        Assert.Single(f.Progress);
        Assert.Equal(new Vector2(-1, 2), f.BrushAt);
    }

    [Fact]
    public void A_flight_of_no_length_lands_at_once_with_a_real_angle()
    {
        // The stem starts where the bar ends but does not continue it: the brush "flies" nowhere.
        var f = new TraceFixture(c =>
        {
            TraceFixture.Line(c, -2, 2, 2, 2);
            TraceFixture.Line(c, 2, 2, 2, -2);
        });
        f.Painter.SetBrushAngleFollowPath = true;
        f.Drag(TraceFixture.Path(new(-2, 2), new(2.1f, 2), 6));
        f.Land();
        Assert.False(f.Mover!.IsBusy);
        Assert.False(float.IsNaN(f.Brush.LocalRotation));
        Assert.Equal(new Vector2(2, 2), f.BrushAt);
        f.Drag(TraceFixture.Path(new(2, 2), new(2, -2.1f), 6));
        Assert.True(f.Input.Finished);
        Assert.False(float.IsNaN(f.Brush.LocalRotation));
    }

    [Fact]
    public void A_touch_off_the_brush_does_nothing_and_a_dot_is_done_by_one_touch()
    {
        var f = new TraceFixture(c =>
        {
            TraceFixture.Add<Dot>(c, new(1, 1), new(1, 1));
            TraceFixture.Line(c, -1, 0, 1, 0);
        });
        f.Host.Input.Click(TraceFixture.Screen(new(-3, -3)));
        f.Host.StepFrames(3);
        Assert.Empty(f.Events);

        f.Drag();
        Assert.Equal(["start 1", "finish 1"], f.Events.Take(2));
        f.Land();
        Assert.Equal(new Vector2(-1, 0), f.BrushAt);
    }

    sealed class Cover(Confetti.Platform.Core.SceneObject panel) : Confetti.Platform.Input.IPointerHitProvider
    {
        public int Priority => 100;
        public Confetti.Platform.Core.SceneObject? HitTest(Vector2 screenPosition) => panel;
    }

    [Fact]
    public void A_press_on_something_over_the_brush_is_not_a_touch_and_a_drag_off_the_brush_breaks_at_range_0()
    {
        var f = new TraceFixture(LetterT);
        var panel = f.World.CreateObject("Pop-up");
        var cover = new Cover(panel);
        f.World.Registry<Confetti.Platform.Input.IPointerHitProvider>().Add(cover);
        f.Drag(TraceFixture.Path(new(-2, 2), new(0, 2), 4));
        Assert.Empty(f.Events);
        Assert.Equal(new Vector2(-2, 2), f.BrushAt);

        f.World.Registry<Confetti.Platform.Input.IPointerHitProvider>().Remove(cover);
        f.Input.BreakRange = 0;
        f.Drag(TraceFixture.Path(new(-2, 2), new(0, 2), 4));
        Assert.Equal(["start 1", "break", "cancel 1"], f.Events);
    }
}
