/*
 * Plays whole tracing games through GameBoot and GameSequenceHandler, with pointer input in place
 * of a child's finger. Each test starts a sequence, waits until the expected game is current and
 * its TraceInput is enabled, and traces the figure by sending screen positions taken from
 * SegmentsData. It then checks what the finished or half-finished figure shows, and that the
 * sequence moves on. TraceFigure holds the shared gesture, and input is queued, so the host must
 * be stepped until nothing is pending before results are read.
 */
using System.Numerics;
using Confetti.Game.Content;
using Confetti.Game.GameTemplates.Tracing;
using Confetti.Game.Sequencing;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.GameTemplates.Tracing;

public class TracingGameTests
{
    static Vector2 Screen(Vector3 world) => Camera.Main!.WorldToScreen(new Vector2(world.X, world.Y));

    /// <summary>Traces the figure on screen stroke by stroke as a child would: grab the brush, follow the points, lift.</summary>
    internal static void TraceFigure(HeadlessHost host, TraceInput input, int strokes = int.MaxValue)
    {
        var segments = input.GeometryContainer!.SegmentsData;
        for (int k = 0; k < segments.Count && k < strokes; k++)
        {
            // After a stroke the brush may fly to the next start, and a press made during the
            // flight would aim at a place it is about to leave.
            host.StepUntil(() => input.BrushMover == null || !input.BrushMover.IsBusy, 300);
            var points = segments[k].Points;
            // A joined stroke was already followed in the drag of the stroke before it, so a
            // second press would trace it twice. The first stroke is exempt, as nothing precedes
            // it.
            if (k > 0 && segments[k].Object.ShouldContinue) continue;
            // The press goes to where the brush really is, because a touch off the brush starts
            // nothing.
            host.Input.Down(Screen(input.TracePainter!.BrushObject!.Position));
            // Follow this stroke and every stroke joined to it, in small steps.
            for (int j = k; j < segments.Count && (j == k || segments[j].Object.ShouldContinue); j++)
            {
                var p = segments[j].Points;
                // Starting at 1 skips the point the brush already stands on. Quarter steps keep
                // each move short, so the finger stays close to the brush.
                for (int i = 1; i < p.Length; i++)
                    for (int s = 1; s <= 4; s++) host.Input.Move(Screen(Vector3.Lerp(p[i - 1], p[i], s / 4f)));
            }
            host.Input.Up();
            host.StepUntil(() => host.Input.Pending == 0);
            host.StepFrames(2);
        }
    }

    static TraceInput CurrentInput(HeadlessHost host) => GameSequenceHandler.Instance!.CurrentGame!.GetComponent<TraceInput>()!;

    [Fact]
    public void A_letter_set_is_traced_to_the_end_each_letter_showing_its_picture_word_with_a_cheer()
    {
        var host = new HeadlessHost(seed: 3);
        GameBoot.Configure(host.World, new BootOptions());
        GameBoot.StartSequence(host.World, TracingTemplates.LettersSequence);
        foreach (var letter in TracingTemplates.LetterSets[0])
        {
            // The game becomes current before its input is switched on, so both are awaited. The
            // name carries "(Clone)" because the game is instantiated from a template.
            Assert.True(host.StepUntil(() => GameSequenceHandler.Instance?.CurrentGame?.Name == $"TraceLetter_{letter}(Clone)" && CurrentInput(host).Enabled, 1200), $"no {letter}");
            var game = GameSequenceHandler.Instance!.CurrentGame!;
            var input = CurrentInput(host);
            var starts = 0;
            game.GetComponent<TracingGameManager>()!.OnTraceStart.AddListener(() => starts++);
            // Cleared for each letter, or the cheer of the previous one would satisfy the check
            // below.
            host.Audio.Played.Clear();
            TraceFigure(host, input);

            Assert.True(input.Finished, $"{letter} not finished");
            // Lifting and grabbing again between strokes must not count as a new start, so a
            // letter of several strokes still reports one.
            Assert.Equal(1, starts);
            Assert.True(host.Log.Contains($"Figure traced: {letter}"));
            var word = game.SceneObject.Children.Single(c => c.Name == "Word");
            Assert.True(word.ActiveInHierarchy);
            Assert.Contains(host.Audio.Played, p => p.Clip.Contains("Cheer"));
            // The whole picture shows once the figure is done.
            Assert.DoesNotContain(game.GetComponent<TracePainter>()!.Renderer.Mask.ToArray(), v => v != 255);
        }
        // The set hands over to the next one.
        Assert.True(host.StepUntil(() => GameSequenceHandler.Instance?.CurrentGame?.Name == "TraceLetter_F(Clone)", 1500));
        Assert.DoesNotContain(host.Log.Lines, l => l.Text.Contains("failed to build") || l.Text.Contains("refused") || l.Text.Contains("Exception"));
    }

    [Fact]
    public void A_figure_traced_half_way_shows_half_the_picture_and_its_textures_go_with_it()
    {
        var host = new HeadlessHost(seed: 3);
        GameBoot.Configure(host.World, new BootOptions());
        GameBoot.StartSequence(host.World, TracingTemplates.ShapesSequence);
        Assert.True(host.StepUntil(() => GameSequenceHandler.Instance?.CurrentGame?.Name == "TraceShape_circle(Clone)" && CurrentInput(host).Enabled, 1200));
        var input = CurrentInput(host);
        var painter = input.TracePainter!;
        var circle = input.GeometryContainer!.SegmentsData;
        // Two of the circle's four quarters.
        host.Input.Down(Screen(painter.BrushObject!.Position));
        // Both quarters are sent in one drag that is not lifted until after the measurements.
        for (int q = 0; q < 2; q++)
            foreach (var p in circle[q].Points) host.Input.Move(Screen(p));
        host.StepUntil(() => host.Input.Pending == 0);
        host.StepFrames(2);
        // Two of four quarters should give about 0.5, and the margin allows for where the brush
        // stops between points.
        Assert.InRange(input.GetProgress(), 0.45f, 0.55f);
        var mask = painter.Renderer.Mask;
        int shown = 0;
        foreach (var v in mask) if (v > 0) shown++;
        // The bounds are loose on purpose: the lower one shows that stamps were made, the upper
        // one that the whole picture has not been revealed early.
        Assert.InRange(shown / (float)mask.Length, 0.02f, 0.5f);

        // The reference is taken while the game still exists, so its disposal can be checked after
        // the next shape has replaced it.
        var texture = painter.RenderTexture!;
        host.Input.Up();
        // The points are sent again from the first quarter although the brush stands half way, and
        // the drag then runs on through the rest.
        TraceFigure(host, input);
        Assert.True(host.StepUntil(() => GameSequenceHandler.Instance?.CurrentGame?.Name == "TraceShape_square(Clone)", 1500));
        Assert.True(texture.IsDisposed);
    }
}
