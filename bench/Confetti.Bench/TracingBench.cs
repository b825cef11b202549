using System.Diagnostics;
using System.Numerics;
using Confetti.Game;
using Confetti.Game.Content;
using Confetti.Game.GameTemplates.Tracing;
using Confetti.Game.Sequencing;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;

namespace Confetti.Bench;

/// <summary>
/// Tracing costs. stamp_frame_ms: one frame that stamps a fast drag of 256 points (a loop right round a 512-pixel
/// picture) into a High-quality mask, from a cleared mask each time, median. alloc_bytes: bytes per steady frame of the
/// tracing game (a letter on screen, nobody touching, the hand hint looping), alloc_bytes_after_hint the same once the
/// hint is gone; drag_alloc_bytes: the same while a finger drags the brush.
/// </summary>
public static class TracingBench
{
    public static int Run()
    {
        double stampMs = StampFrame();
        var (steady, quiet, drag) = GameAllocations();
        Console.WriteLine($"stamp_frame_ms={stampMs:F4} alloc_bytes={steady:F1} alloc_bytes_after_hint={quiet:F1} drag_alloc_bytes={drag:F1}");
        return 0;
    }

    static double StampFrame()
    {
        var host = new HeadlessHost(seed: 7);
        var w = host.World;
        var cam = w.CreateObject("Main Camera");
        cam.AddComponent<Camera>();
        var figure = w.CreateObject("Figure");
        var picture = w.CreateObject("Picture", figure);
        picture.AddComponent<SpriteRenderer>(r => { r.Sprite = new Sprite("picture", 512, 512); r.Size = new Vector2(5.4f); });
        var brush = w.CreateObject("Brush");
        brush.AddComponent<SpriteRenderer>(r => { r.Sprite = new Sprite("brush", 64, 64); r.Size = new Vector2(0.9f); });
        var painter = figure.AddComponent<TracePainter>(p =>
        {
            p.TraceObject = picture.Transform;
            p.BrushObject = brush.Transform;
            p.RenderTextureQuality = Quality.High;
            p.BrushScale = TracingTemplates.StampScale;
        });
        host.StepFrames(2);
        var drag = new Vector2[256];
        var positions = new List<Vector2>(256);
        for (int i = 0; i < drag.Length; i++)
        {
            float a = i / (float)(drag.Length - 1) * MathF.Tau;
            drag[i] = new Vector2(MathF.Cos(a) * 2.2f, MathF.Sin(a) * 2.2f);
        }

        const int frames = 600;
        var times = new double[frames];
        var warm = Stopwatch.StartNew();
        int n = 0;
        while (warm.ElapsedMilliseconds < 1500 || n < frames)
        {
            // The mask is cleared on a frame of its own, so the timed frame is the stamping alone.
            painter.Renderer.Clear();
            host.Step();
            positions.Clear();
            positions.AddRange(drag);
            painter.AddToRenderQueue(positions);
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[n % frames] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            n++;
        }
        if (painter.QueuedPoints != 0) throw new InvalidOperationException("the drag did not fit one frame");
        Array.Sort(times);
        return times[frames / 2];
    }

    static (double Steady, double Quiet, double Drag) GameAllocations()
    {
        var host = new HeadlessHost(seed: 7);
        GameBoot.Configure(host.World, new BootOptions());
        GameBoot.StartSequence(host.World, TracingTemplates.LettersSequence);
        host.StepUntil(() => GameSequenceHandler.Instance?.CurrentGame?.GetComponent<TraceInput>()?.Enabled == true, 3000);
        var input = GameSequenceHandler.Instance!.CurrentGame!.GetComponent<TraceInput>()!;
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 1500) host.Step();

        const int frames = 600;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) host.Step();
        double steady = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        // The same with the hand hint gone (as after the first touch): the figure's own steady cost.
        GameSequenceHandler.Instance!.CurrentGame!.SceneObject.Children.Single(c => c.Name == "Hand Tutorial").SetActive(false);
        for (int i = 0; i < 60; i++) host.Step();
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) host.Step();
        double quiet = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;

        // A finger on the brush, wobbling back and forth across the first stroke's start: every frame is a drag step.
        var cam = Camera.MainOf(host.World)!;
        var at = cam.WorldToScreen(new Vector2(input.TracePainter!.BrushObject!.Position.X, input.TracePainter.BrushObject.Position.Y));
        host.Input.Down(at);
        host.StepFrames(3);
        // The pointer is moved on the input state itself: queued script steps would allocate on the bench's side.
        var state = host.Input.State;
        for (int i = 0; i < 200; i++) { state.PointerPosition = at + new Vector2(i % 2, 0); host.Step(); }
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) { state.PointerPosition = at + new Vector2(i % 2, 0); host.Step(); }
        double drag = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        return (steady, quiet, drag);
    }
}
