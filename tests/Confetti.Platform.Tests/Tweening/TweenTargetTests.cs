/*
 * Tests the shortcuts that tween transforms, sprites and audio sources, and the bond between a
 * tween and its target. The first half steps a HeadlessHost and compares positions, angles, scales
 * and colours with values worked out by hand. The second half covers killing by target, targets
 * that are destroyed while tweened, and routines that wait for a tween. Several expectations rest
 * on the order within a frame: routines run before tweens, and destroyed objects go at the end of
 * the frame.
 */
using System.Collections;
using System.Numerics;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;
using Confetti.Platform.Tweening;

namespace Confetti.Platform.Tests.Tweening;

public class TweenTargetTests
{
    const float Dt = 0.1f;

    /// <summary>
    /// Compares by distance, because stepped floats rarely match exactly, and puts both vectors in
    /// the message, which a bare Assert.True would not show.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Move_shortcuts_work_in_world_and_local_space()
    {
        var host = new HeadlessHost();
        var parent = host.World.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = host.World.CreateObject("child", parent).Transform;
        // With the parent at x = 10 and scale 2, the child starts at world (10, 0, 0). Halfway it
        // is at world (12, 2, 0), which is local (1, 1, 0).
        child.DoMove(new Vector3(14, 4, 0), 1f).SetEase(Ease.Linear);
        var other = host.World.CreateObject("other", parent).Transform;
        // Two tweens share one transform, each writing its own axis; neither may overwrite the
        // other's progress. Local ends ignore the parent's offset and scale.
        other.DoLocalMoveX(3f, 1f).SetEase(Ease.Linear);
        other.DoLocalMoveY(-1f, 1f).SetEase(Ease.Linear);
        host.StepFrames(5, Dt);
        Near(new Vector3(12, 2, 0), child.Position);
        Near(new Vector3(1, 1, 0), child.LocalPosition);
        Near(new Vector3(1.5f, -0.5f, 0), other.LocalPosition);
        host.StepFrames(5, Dt);
        Near(new Vector3(14, 4, 0), child.Position);
        Near(new Vector3(3, -1, 0), other.LocalPosition);
    }

    /// <summary>
    /// endRotation is the angle actually reached, which is not wrapped into 0..360: from 350 to 10
    /// the short way is +20, so the tween ends at 370. A target of 810 is the same direction as 90,
    /// so the extra two turns are dropped.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 370f)]   // across 0 forward
    [InlineData(10f, 350f, -10f)]   // across 0 backward
    [InlineData(0f, 720f + 90f, 90f)]
    [InlineData(0f, -90f, -90f)]
    public void Rotate_goes_the_shortest_way(float from, float to, float endRotation)
    {
        var host = new HeadlessHost();
        var t = host.World.CreateObject("r").Transform;
        t.LocalRotation = from;
        t.DoRotate(to, 1f).SetEase(Ease.Linear);
        host.StepFrames(5, Dt);
        // The midpoint shows the direction taken: 350 to 370 passes 360, while the long way round
        // would pass 180.
        Assert.Equal((from + endRotation) / 2f, t.Rotation, 2);
        host.StepFrames(5, Dt);
        Assert.Equal(endRotation, t.Rotation, 2);
    }

    [Fact]
    public void Relative_rotation_spins_the_full_amount()
    {
        var host = new HeadlessHost();
        var t = host.World.CreateObject("r").Transform;
        // Relative makes 360 an offset that is turned in full. As an absolute target it would be
        // the same direction as 0, and the shortest way would not move at all.
        t.DoLocalRotate(360f, 1f).SetRelative().SetEase(Ease.Linear);
        host.StepFrames(5, Dt);
        Assert.Equal(180f, t.LocalRotation, 2);
    }

    [Fact]
    public void Scale_punch_and_shake_end_where_they_should()
    {
        var host = new HeadlessHost();
        var a = host.World.CreateObject("a").Transform;
        var b = host.World.CreateObject("b").Transform;
        var c = host.World.CreateObject("c").Transform;
        // Placed away from the origin, so that returning to the start differs from returning to
        // zero.
        c.LocalPosition = new Vector3(1, 1, 0);
        a.DoScale(3f, 1f).SetEase(Ease.Linear);
        // The punch has no Z part, so Z must stay exactly 1 in every frame checked below.
        b.DoPunchScale(new Vector3(0.5f, 0.5f, 0), 1f, vibrato: 4);
        c.DoShakePosition(1f, strength: 0.5f);
        // Punch and shake end where they began, so the end values alone would also pass if nothing
        // had moved. The largest offsets seen on the way prove that they did.
        float maxPunch = 0, maxShake = 0;
        for (int i = 0; i < 10; i++)
        {
            host.Step(Dt);
            maxPunch = MathF.Max(maxPunch, b.LocalScale.X - 1f);
            maxShake = MathF.Max(maxShake, Vector3.Distance(c.LocalPosition, new Vector3(1, 1, 0)));
            Assert.Equal(1f, b.LocalScale.Z);
        }
        Near(new Vector3(3, 3, 3), a.LocalScale);
        Near(Vector3.One, b.LocalScale);
        Near(new Vector3(1, 1, 0), c.LocalPosition);
        Assert.InRange(maxPunch, 0.2f, 0.5f);
        Assert.InRange(maxShake, 0.05f, 0.5f);
    }

    [Fact]
    public void Shake_is_the_same_for_the_same_seed()
    {
        // Builds a separate host per run, so the seed is the only thing that differs between runs.
        // The path is sampled after each of the ten frames.
        Vector3[] Run(int seed)
        {
            var host = new HeadlessHost(seed);
            var t = host.World.CreateObject("s").Transform;
            t.DoShakePosition(1f, 1f);
            var seen = new Vector3[10];
            for (int i = 0; i < 10; i++) { host.Step(Dt); seen[i] = t.LocalPosition; }
            return seen;
        }
        // Arrays are compared element by element, so the same seed must give the same position in
        // every frame.
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void Punch_rotation_returns_to_the_start_angle()
    {
        var host = new HeadlessHost();
        var t = host.World.CreateObject("p").Transform;
        t.LocalRotation = 30f;
        t.DoPunchRotation(20f, 0.5f, vibrato: 6, elasticity: 0.5f);
        float min = 30, max = 30;
        // Steps of 0.01 s are fine enough to catch the peaks of a 0.5 s punch with several swings;
        // Dt would skip over them.
        for (int i = 0; i < 50; i++) { host.Step(0.01f); min = MathF.Min(min, t.LocalRotation); max = MathF.Max(max, t.LocalRotation); }
        Assert.Equal(30f, t.LocalRotation, 3);
        // The first swing may reach at most 30 + 20. The way back stays within 8 degrees of the
        // start, well short of the forward swing.
        Assert.InRange(max, 45f, 50f);
        Assert.InRange(min, 22f, 29.5f); // elasticity 0.5 swings back less
    }

    [Fact]
    public void Jump_hops_over_the_track_and_lands_on_the_end()
    {
        var host = new HeadlessHost();
        var t = host.World.CreateObject("j").Transform;
        t.DoJump(new Vector3(4, 0, 0), jumpPower: 2f, numJumps: 2, duration: 1f).SetEase(Ease.Linear);
        // Two hops share the second, so 0.2 is 0.4 of the first. The height follows 4p(1 - p)
        // times the jump power, here 1.92, while x moves evenly to 0.8.
        host.StepFrames(2, Dt);      // t 0.2: 0.4 into the first hop
        Near(new Vector3(0.8f, 2f * 4f * 0.4f * 0.6f, 0), t.Position);
        host.StepFrames(3, Dt);      // t 0.5: landed between hops
        Near(new Vector3(2, 0, 0), t.Position);
        host.StepFrames(5, Dt);
        Near(new Vector3(4, 0, 0), t.Position);
    }

    [Fact]
    public void Sprite_and_audio_fades()
    {
        var host = new HeadlessHost();
        var o = host.World.CreateObject("s");
        var sprite = o.AddComponent<SpriteRenderer>();
        var source = o.AddComponent<AudioSource>();
        var other = host.World.CreateObject("o").AddComponent<SpriteRenderer>();
        sprite.Color = new Color(1, 0.5f, 0, 1);
        // Only alpha may change; red, green and blue keep their uneven values. Alpha is rounded
        // below because the whole colours are compared for exact equality.
        sprite.DoFade(0f, 1f).SetEase(Ease.Linear);
        source.DoFade(0.2f, 1f).SetEase(Ease.Linear);
        other.DoColor(Color.Black, 1f).SetEase(Ease.Linear);
        host.StepFrames(5, Dt);
        Assert.Equal(new Color(1, 0.5f, 0, 0.5f), sprite.Color with { A = MathF.Round(sprite.Color.A, 4) });
        // Midway between a volume of 1 and 0.2.
        Assert.Equal(0.6f, source.Volume, 3);
        Assert.Equal(0.5f, other.Color.R, 3);
        Assert.Equal(1f, other.Color.A, 3);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens_including_nested_ones()
    {
        var host = new HeadlessHost();
        var a = host.World.CreateObject("a").Transform;
        var b = host.World.CreateObject("b").Transform;
        var sprite = host.World.CreateObject("s").AddComponent<SpriteRenderer>();
        a.DoMoveX(10f, 1f);
        a.DoScale(2f, 1f);
        b.DoMoveY(10f, 1f);
        sprite.DoFade(0f, 1f);
        // The move of a is due only at 1 s, after the scale of b, so it is killed before it has
        // started.
        var seq = Sequence.Create(host.World).Append(b.DoScale(5f, 1f)).Append(a.DoMoveZ(3f, 1f));
        var completed = a.DoLocalRotate(90f, 1f);
        host.Step(Dt);
        Assert.True(host.World.Tweens.IsTweening(a));
        // Taken after one frame of movement, so the later comparison shows that a stayed where the
        // kill left it and was not sent to its end or back.
        var before = a.LocalPosition;
        Assert.Equal(4, host.World.Tweens.Kill(a)); // move, scale, rotate, and the nested move
        Assert.False(completed.IsActive);
        Assert.False(host.World.Tweens.IsTweening(a));
        Assert.True(host.World.Tweens.IsTweening(b));
        // Brings the total to 2.1 s, past the 2 s of the sequence, which keeps its length although
        // one child is gone.
        host.StepFrames(20, Dt);
        Assert.Equal(before, a.LocalPosition);
        Assert.Equal(10f, b.Position.Y, 3);
        Assert.Equal(0f, sprite.Color.A, 3);
        Assert.True(seq.IsComplete);
        Assert.Equal(0f, a.Position.Z); // the nested move of a was killed, the sequence went on
    }

    [Fact]
    public void Kill_by_target_with_complete_jumps_to_the_end()
    {
        var host = new HeadlessHost();
        var t = host.World.CreateObject("a").Transform;
        int completes = 0;
        // Killed after 0.1 of its second, so only the jump to the end can bring it to (5, 5, 0).
        t.DoMove(new Vector3(5, 5, 0), 1f).OnComplete(() => completes++);
        host.Step(Dt);
        host.World.Tweens.Kill(t, complete: true);
        Near(new Vector3(5, 5, 0), t.Position);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Tweens_of_destroyed_targets_stop_silently()
    {
        var host = new HeadlessHost();
        var gone = host.World.CreateObject("gone");
        var sprite = host.World.CreateObject("s").AddComponent<SpriteRenderer>();
        var log = new List<string>();
        gone.Transform.DoMoveX(10f, 1f).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        sprite.DoFade(0f, 1f).OnComplete(() => log.Add("fade complete"));
        // Never touches the object in its setter; SetTarget alone ties it to gone, and that is
        // enough for it to stop.
        var custom = Tween.To(host.World, () => 0f, _ => { }, 1f, 1f).SetTarget(gone);
        var nested = Sequence.Create(host.World).Append(gone.Transform.DoScale(2f, 0.5f)).AppendInterval(0.5f);
        host.Step(Dt);
        // Destroy takes effect at the end of the next step, so the tweens still advance once
        // during it and all four remain counted: the move, the fade, the custom one and the
        // sequence.
        host.World.Destroy(gone);
        host.World.Destroy(sprite);
        host.Step(Dt);   // destroyed at the end of this frame
        Assert.Equal(4, host.World.Tweens.ActiveCount); // they notice at their next advance
        host.Step(Dt);
        // Neither OnComplete nor OnKill fires, unlike an explicit Kill, which does call OnKill.
        Assert.Empty(log);
        Assert.False(custom.IsActive);
        Assert.Equal(1, host.World.Tweens.ActiveCount); // only the sequence, its nested tween dropped
        // The sequence plays on through the time of its lost child and the interval, 1 s in all.
        host.StepFrames(10, Dt);
        Assert.True(nested.IsComplete);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Logs the frame number around three kinds of wait: the WaitForCompletion result, a tween
    /// yielded directly, and a tween that is killed long before its end.
    /// </summary>
    sealed class Waiter : Behaviour
    {
        public readonly List<string> Log = new();
        public IEnumerator Run(Tween tween)
        {
            Log.Add($"wait {World.Clock.FrameCount}");
            yield return tween.WaitForCompletion();
            Log.Add($"after tween {World.Clock.FrameCount}");
            yield return Tween.To(World, () => 0f, _ => { }, 1f, 0.2f);
            Log.Add($"after second {World.Clock.FrameCount}");
            var killed = Tween.To(World, () => 0f, _ => { }, 1f, 5f);
            // Kills the 5 s tween early; without this the routine could not get past its last wait
            // within the 2 s stepped.
            Tween.DelayedCall(World, 0.15f, () => killed.Kill());
            yield return killed;
            Log.Add($"after killed {World.Clock.FrameCount}");
        }
    }

    [Fact]
    public void A_routine_waits_for_a_tween_to_complete_or_be_killed()
    {
        var host = new HeadlessHost();
        var w = host.World.CreateObject("w").AddComponent<Waiter>();
        var tween = Tween.To(host.World, () => 0f, _ => { }, 1f, 0.5f);
        // The routine runs up to its first yield at once, before a frame is stepped, hence the 0
        // in the first log line.
        w.StartRoutine(w.Run(tween));
        // The first tween ends in frame 5 and is noticed in 6. The second, made in 6, already
        // advances there, ends in 7 and is noticed in 8. The delayed call made in 8 reaches 0.15 s
        // in 9, and the routine sees that kill in 10.
        host.StepFrames(20, Dt);
        // Tweens advance after routines, so a routine sees the completion in the next frame.
        Assert.Equal(new[] { "wait 0", "after tween 6", "after second 8", "after killed 10" }, w.Log);
    }
}
