/*
 * Supplies two pieces of benchmark work: a repeating tween load placed on objects the caller owns,
 * and a self-contained timing of collider overlap queries. The two methods share no state. The
 * overlap timing builds its own host and world from fixed seeds, so it can run after another
 * measurement without adding colliders to that world.
 */
using System.Diagnostics;
using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Host;
using Confetti.Platform.Physics2D;
using Confetti.Platform.Tweening;

namespace Confetti.Bench;

static class BenchHooks
{
    /// <summary>Endless yoyo tweens, so the frame stays steady with nothing new starting.</summary>
    public static void StartTweens(World world, List<SceneObject> objects, int count)
    {
        // The list must hold at least count objects, because tween i goes on objects[i].
        for (int i = 0; i < count; i++)
        {
            var t = objects[i].Transform;
            switch (i % 3)
            {
                // The end point is taken from the position at call time, so place objects first.
                // Durations run from 1 to 1.4 s: i = 3 gives 1 + 3 * 0.1 = 1.3 s.
                case 0: t.DoLocalMoveX(t.LocalPosition.X + 0.5f, 1f + i % 5 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine); break;
                case 1: t.DoScale(1.1f, 0.8f).SetLoops(-1, LoopType.Yoyo); break;
                default: t.DoRotate(30f, 1.2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack); break;
            }
        }
    }

    /// <summary>Median of one OverlapCollider call among 500 mixed colliders.</summary>
    public static double OverlapMedianMicroseconds()
    {
        var host = new HeadlessHost(seed: 3);
        var world = host.World;
        var rng = new Random(3);
        Collider2D? probe = null;
        for (int i = 0; i < 500; i++)
        {
            var o = world.CreateObject("C" + i);
            o.Transform.LocalPosition = new Vector3((float)rng.NextDouble() * 12 - 6, (float)rng.NextDouble() * 7 - 3.5f, 0);
            o.Transform.LocalRotation = (float)rng.NextDouble() * 90;
            // Even indices go on the queried layer, so the mask leaves 250 of the 500 colliders as
            // candidates.
            o.Layer = i % 2 == 0 ? PhysicsLayers.IndexOf("Interaction Layer") : 0;
            Collider2D c = (i % 3) switch
            {
                0 => o.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(0.8f, 0.6f)),
                1 => o.AddComponent<CircleCollider2D>(b => b.Radius = 0.4f),
                _ => o.AddComponent<PolygonCollider2D>(p => p.Points = [new(-0.4f, -0.3f), new(0.4f, -0.3f), new(0f, 0.5f)]),
            };
            // Keeps only the collider from i = 0, a box on the queried layer.
            probe ??= c;
        }
        host.Step();
        var filter = new ContactFilter2D().WithLayerMask(LayerMask.GetMask("Interaction Layer"));
        // Created before timing and passed to each call, so building the list is not measured.
        var results = new List<Collider2D>(64);
        // Warm up by wall time so tiered compilation has promoted the hot code before we measure.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 1500) world.Physics.OverlapCollider(probe!, filter, results);
        const int runs = 5000;
        var times = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Physics.OverlapCollider(probe!, filter, results);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        Array.Sort(times);
        // Needs the sorted array; index 2500 is the upper of the two middle values, which a few
        // slow calls barely move.
        return times[runs / 2];
    }
}
