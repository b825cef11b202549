/*
 * Checks the drawing components beyond plain sprites: particle emitters, lines and text labels,
 * and how sorting layers treat them. Emitter tests step simulated time and look at the live
 * particles, while line tests ask for world points without stepping. Layer tests read the draw
 * list or the host's log.
 */
using System.Numerics;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;

namespace Confetti.Platform.Tests.Graphics;

public class DrawingComponentTests
{
    [Fact]
    public void Particles_burst_fall_under_gravity_and_expire()
    {
        var host = new HeadlessHost(seed: 7);
        var o = host.World.CreateObject("burst");
        o.Transform.LocalPosition = new Vector3(1, 2, 0);
        var e = o.AddComponent<ParticleEmitter>(x =>
        {
            x.BurstCount = 50;
            x.BurstOnStart = true;
            x.LifetimeMin = x.LifetimeMax = 1f;
            x.SpeedMin = x.SpeedMax = 0f;
            // With no starting speed, x stays at 1 and only gravity moves the particles. Half a
            // second gives a fall of about 10 * 0.25 / 2 = 1.25; the test asks for more than 0.9,
            // which leaves room for stepping error.
            x.Gravity = new Vector2(0, -10);
        });
        host.Step();
        Assert.Equal(50, e.Count);
        Assert.Same(e, e.Renderer.Emitter);
        Assert.Contains(e.Renderer, host.World.Registry<Renderer>());

        host.StepSeconds(0.5f);
        foreach (var p in e.Particles)
        {
            Assert.Equal(1f, p.Position.X, 3);
            Assert.True(p.Position.Y < 2f - 0.9f, $"fell to {p.Position.Y}");
        }
        // Brings the total past 1.1 seconds, beyond the fixed lifetime of 1.
        host.StepSeconds(0.6f);
        Assert.Equal(0, e.Count);
    }

    [Fact]
    public void Particle_rate_and_cap_hold()
    {
        var host = new HeadlessHost();
        var e = host.World.CreateObject("stream").AddComponent<ParticleEmitter>(x =>
        {
            x.Rate = 100;
            x.LifetimeMin = x.LifetimeMax = 10f;
            x.MaxParticles = 150;
        });
        host.StepSeconds(1f);
        // 100 a second should give about 100; the range allows for emission falling on whole
        // frames. Nothing expires within ten seconds, so the next second would reach 200 and the
        // cap holds it at 150, against Burst as well.
        Assert.InRange(e.Count, 95, 101);
        host.StepSeconds(1f);
        Assert.Equal(150, e.Count);
        e.Burst(10);
        Assert.Equal(150, e.Count);
    }

    [Fact]
    public void Line_points_follow_the_object_only_in_local_space()
    {
        var host = new HeadlessHost();
        var o = host.World.CreateObject("line");
        o.Transform.LocalPosition = new Vector3(2, 0, 0);
        o.Transform.LocalRotation = 90;
        var line = o.AddComponent<LineRenderer>(l => l.SetPoints([new Vector2(1, 0)]));

        Assert.Equal(new Vector2(1, 0), line.WorldPoint(0));
        line.UseWorldSpace = false;
        // In local space (1,0) turns by 90 degrees to (0,1) and shifts by (2,0) to (2,1); in world
        // space it came back unchanged.
        var p = line.WorldPoint(0);
        Assert.Equal(2f, p.X, 4);
        Assert.Equal(1f, p.Y, 4);
    }

    [Fact]
    public void Lines_labels_and_particles_sort_with_sprites()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var label = w.CreateObject("label").AddComponent<TextLabel>(t => { t.Text = "hi"; t.SortingLayerName = "Overlay"; });
        var line = w.CreateObject("line").AddComponent<LineRenderer>(l => l.SortingLayerName = "Background");
        var sprite = w.CreateObject("sprite").AddComponent<SpriteRenderer>(s => s.SortingLayerName = "Midground");
        var particles = w.CreateObject("fx").AddComponent<ParticleEmitter>().Renderer;
        particles.SortingLayerName = "Foreground";
        host.Step();

        var list = host.Renderer.LastDrawList;
        // Creation order was label, line, sprite, particles, so only the layers can give this
        // result. The line takes its place even though it was given no points.
        Assert.Equal(new Renderer[] { line, sprite, particles, label }, Enumerable.Range(0, list.Count).Select(i => list[i]));
    }

    /// <summary>
    /// Reporting goes by name, not by object: b repeats a's unknown name and a returns to it later,
    /// yet it is logged once, with the first object. Names are case-sensitive, so "overlay" is
    /// unknown too, and both fall back to index 0.
    /// </summary>
    [Fact]
    public void An_unknown_sorting_layer_draws_at_the_back_and_logs_once_per_name()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var a = w.CreateObject("a").AddComponent<SpriteRenderer>(r => r.SortingLayerName = "Foregound");
        var b = w.CreateObject("b").AddComponent<SpriteRenderer>();
        b.SortingLayerName = "Foregound";
        var group = w.CreateObject("g").AddComponent<SortingGroup>();
        group.SortingLayerName = "overlay";
        a.SortingLayerName = "Foreground";
        a.SortingLayerName = "Foregound";

        Assert.Equal(0, b.SortingLayerIndex);
        Assert.Equal(0, group.SortingLayerIndex);
        Assert.Equal(1, host.Log.Count("Sorting layer \"Foregound\" on \"a\" is unknown"));
        Assert.Equal(1, host.Log.Count("\"Foregound\""));
        Assert.Equal(1, host.Log.Count("Sorting layer \"overlay\" on \"g\" is unknown"));
        Assert.Equal(2, host.Log.Count("Sorting layer"));
        // Another world reports its own typos.
        var other = new HeadlessHost();
        other.World.CreateObject("c").AddComponent<SpriteRenderer>(r => r.SortingLayerName = "Foregound");
        Assert.Equal(1, other.Log.Count("Sorting layer"));
    }
}
