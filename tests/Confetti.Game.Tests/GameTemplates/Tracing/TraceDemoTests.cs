/*
 * Runs the tracing demo scene through its keyboard controls: Space steps through the strokes, Left
 * lowers the fill and Enter starts the automatic sweep. The steps build on each other, each
 * starting from the fill the previous one left.
 */
using Confetti.Game.Content;
using Confetti.Game.GameTemplates.Tracing;
using Confetti.Game.Modules;
using Confetti.Platform.Host;
using Confetti.Platform.Input;

namespace Confetti.Game.Tests.GameTemplates.Tracing;

public class TraceDemoTests
{
    [Fact]
    public void The_demo_counts_its_launches_steps_through_the_strokes_and_fills_by_slider_and_by_sweep()
    {
        // A scratch data folder keeps stored settings apart, as the launch count below must be 1.
        var host = new HeadlessHost(dataRoot: HeadlessHost.ScratchFolder());
        GameBoot.Configure(host.World, new BootOptions());
        host.World.Scenes.LoadSceneNow(TraceDemoScene.BuildIndex);
        host.StepFrames(5);
        var demo = host.World.FindFirst<TraceDemo>()!;
        Assert.Equal(1, SettingsStore.Of(host.World).GetInt(StoredSettings.RunningCount));
        Assert.NotNull(host.World.FindObject("Tutorial"));
        host.StepSeconds(TraceDemo.TutorialSeconds + 0.2f);
        Assert.Null(host.World.FindObject("Tutorial"));

        // The curvy S: space goes to each stroke's start, and after the last one fills it all.
        var strokes = demo.Filler!.LastGeometryIndex + 1;
        // The first press lands on stroke 0, so it takes one more press than there are strokes to
        // fill everything.
        for (int i = 0; i < strokes; i++)
        {
            host.Input.Key(Key.Space);
            host.StepFrames(3);
            Assert.Equal(i, demo.Filler.GeometryIndex);
        }
        host.Input.Key(Key.Space);
        host.StepFrames(3);
        Assert.Equal(1f, demo.Fill);
        Assert.Equal("100 %", host.World.FindObject("Fill")!.GetComponent<Confetti.Platform.Graphics.TextLabel>()!.Text);

        host.Input.Key(Key.Left);
        host.StepFrames(3);
        Assert.Equal(0.9f, demo.Fill, 3);

        host.Input.Key(Key.Enter);
        host.StepFrames(3);
        Assert.True(demo.AutoFill);
        host.StepSeconds(TraceDemo.SweepSeconds / 2);
        Assert.InRange(demo.Fill, 0.4f, 0.6f);
        // The sweep starts from empty and turns round when full: after 1.25 sweeps the fill has
        // come back to about 0.75.
        host.StepSeconds(TraceDemo.SweepSeconds * 0.75f);
        Assert.InRange(demo.Fill, 0.6f, 0.9f);
    }
}
