/*
 * Holds the tween manager to zero garbage per frame: it starts 300 varied tweens, warms them up,
 * then compares the thread's allocated bytes before and after 200 advances. Tweens.Advance is
 * called directly in the measured stretch, so the rest of a host frame is not counted.
 */
using System.Numerics;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;
using Confetti.Platform.Tweening;

namespace Confetti.Platform.Tests.Tweening;

public class TweenAllocationTests
{
    [Fact]
    public void Steady_frames_with_300_running_tweens_allocate_nothing()
    {
        var host = new HeadlessHost();
        var world = host.World;
        var root = world.CreateObject("root");
        root.Transform.LocalPosition = new Vector3(1, 2, 0);
        int updates = 0;
        float value = 0;
        // 40 objects with seven tweens give 280 of the 300.
        for (int i = 0; i < 40; i++)
        {
            var o = world.CreateObject("o" + i, root);
            var t = o.Transform;
            var sprite = o.AddComponent<SpriteRenderer>();
            t.DoMove(new Vector3(i, 1, 0), 100f).SetLoops(-1, LoopType.Yoyo);                          // 1
            t.DoLocalRotate(170f, 50f);                                                                  // 2
            t.DoPunchScale(new Vector3(0.2f), 100f).SetDelay(0.05f);                                     // 3
            t.DoShakePosition(100f, 0.1f);                                                               // 4
            sprite.DoColor(Color.Red, 100f).SetLoops(-1, LoopType.Restart).OnUpdate(() => updates++);    // 5
            Tween.To(world, () => value, v => value = v, 1f, 100f).SetLoops(-1, LoopType.Incremental);   // 6
            sprite.DoFade(0.5f, 100f).SetUpdate(useUnscaledTime: true);                                  // 7
        }
        // Adds the other 20: nested tweens belong to their sequence and are not counted.
        for (int i = 0; i < 20; i++)
        {
            var t = world.CreateObject("s" + i).Transform;
            Sequence.Create(world)                                                                       // 20
                .Append(t.DoLocalMoveX(3f, 0.4f))
                .Join(t.DoScale(2f, 0.4f))
                .AppendCallback(() => updates++)
                .Append(t.DoJump(Vector3.Zero, 1f, 2, 0.5f))
                .SetLoops(-1, LoopType.Yoyo);
        }
        Assert.Equal(300, world.Tweens.ActiveCount);

        host.StepFrames(30); // warm up: every tween started, every code path compiled
        long before = GC.GetAllocatedBytesForCurrentThread();
        // About 3.3 s of tween time. The shortest finite tween lasts 50 s, so none ends and the
        // count stays at 300.
        for (int i = 0; i < 200; i++) world.Tweens.Advance(1f / 60f, 1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(300, world.Tweens.ActiveCount);
        // The 40 colour tweens alone call back 8000 times in 200 advances; warm-up frames push the
        // total above that. This proves that the measured tweens really ran.
        Assert.True(updates > 200 * 40);
    }
}
