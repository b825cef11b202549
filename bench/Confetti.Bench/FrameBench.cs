/*
 * Times single steps of a populated world and reports the median, the 90th percentile and the
 * bytes allocated per frame. Run fills the world, lets BenchHooks start the tweens, parks the
 * routines, warms up, then measures. The overlap query is timed last, in a separate world, so its
 * work stays out of the frame figures.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;
using Confetti.Platform.Routines;

namespace Confetti.Bench;

/// <summary>
/// Headless steady-frame cost: 2,000 active sprite objects, 300 running tweens and 100 waiting routines, plus the
/// cost of one collider-overlap query among 500 colliders. Prints one summary line.
/// </summary>
public static class FrameBench
{
    sealed class Waiter : Behaviour
    {
        /// <summary>
        /// A million seconds is over eleven days, so the routine stays waiting throughout the run.
        /// </summary>
        public IEnumerator WaitLong() { yield return new WaitSeconds(1e6f); }
    }

    public static int Run()
    {
        var host = new HeadlessHost(seed: 7);
        var world = host.World;
        var sprite = new Sprite("bench", 64, 64);
        var objects = new List<SceneObject>();
        for (int i = 0; i < 2000; i++)
        {
            var o = world.CreateObject("Sprite " + i);
            // Lays out 50 columns by 40 rows, using integer division for the row: i = 1234 is
            // column 34, row 24, at x 2.5, y 0.82.
            o.Transform.LocalPosition = new Vector3(i % 50 * 0.25f - 6, i / 50 * 0.18f - 3.5f, 0);
            o.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingOrder = i % 7; r.SortingLayerName = SortingLayer.Names[i % SortingLayer.Names.Length]; });
            objects.Add(o);
        }
        // Must follow the placement above, since the move tweens read each object's current X.
        BenchHooks.StartTweens(world, objects, 300);
        for (int i = 0; i < 100; i++)
        {
            var w = objects[i].AddComponent<Waiter>();
            w.StartRoutine(w.WaitLong());
        }

        // Warm up by wall time: list growth, and tiered compilation promoting the hot paths.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 2500) host.Step();

        const int frames = 2000;
        var times = new double[frames];
        // Read after the times array exists, so that array is not counted; only this thread's
        // allocations are.
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Array.Sort(times);
        double frameMs = times[frames / 2];
        // The cast keeps fractions: 1000 bytes over 2000 frames gives 0.5, not 0.
        double allocPerFrame = alloc / (double)frames;

        double overlapUs = BenchHooks.OverlapMedianMicroseconds();

        // The p90 index is 2000 * 9 / 10 = 1800, valid because times is already sorted.
        Console.WriteLine($"frames={frames} tweens_running={world.Tweens.ActiveCount} routines={world.Routines.Count} p90_ms={times[frames * 9 / 10]:F4}");
        Console.WriteLine($"frame_ms={frameMs:F4} alloc_bytes={allocPerFrame:F1} overlap_us={overlapUs:F3}");
        return 0;
    }
}
