/*
 * Checks that a scaler notices when the traced figure has moved, and that it logs a message when
 * it finds no filler.
 */
using System.Numerics;
using Confetti.Game.GameTemplates.Tracing;

namespace Confetti.Game.Tests.GameTemplates.Tracing;

public class TraceCanvasScalerTests
{
    [Fact]
    public void Moving_the_figure_rebuilds_its_path_and_puts_the_brush_back_on_it_and_a_missing_filler_is_said()
    {
        var f = new TraceFixture(c => TraceFixture.Line(c, -1, 0, 1, 0));
        var canvas = f.World.CreateObject("Canvas");
        var scaler = f.World.CreateObject("Scaler").AddComponent<TraceCanvasScaler>(s => { s.Canvas = canvas.Transform; s.Container = f.Container; s.Input = f.Input; });
        f.Host.Step();
        Assert.True(f.Host.Log.Contains("Can't find TraceFiller Component!"));
        Assert.Equal(Vector3.One * 100, scaler.Transform.LocalScale);

        f.Container.Transform.Position = new Vector3(2, 1, 0);
        f.Host.Step();
        // The line began at (-1, 0), so moving its container by (2, 1) puts the first point, and
        // the brush with it, at (1, 1).
        Assert.Equal(new Vector3(1, 1, 0), f.Container.SegmentsData[0].Points[0]);
        Assert.Equal(new Vector2(1, 1), f.BrushAt);
    }
}
