/*
 * Plays an effect through ParticleEffectOnEnable in a headless world and checks what is left in
 * the world and the log. A counter caught in the template's lambda shows how often the template is
 * built, and a search for emitters shows how many live. Both tests step the host once before the
 * first play.
 */
using System.Numerics;
using Confetti.Game.GameUtils;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;

namespace Confetti.Game.Tests.GameUtils;

public class ParticleEffectOnEnableTests
{
    [Fact]
    public void The_effect_is_made_once_from_its_template_and_moved_to_each_place()
    {
        var host = new HeadlessHost();
        var w = host.World;
        int built = 0;
        var template = new Template("Sparkles", root => { built++; root.AddComponent<ParticleEmitter>(e => e.BurstCount = 12); });
        var player = w.CreateObject("Player").AddComponent<ParticleEffectOnEnable>(p => p._particleEffectPrefab = template);
        var a = w.CreateObject("A"); a.Transform.Position = new Vector3(1, 2, 0);
        var b = w.CreateObject("B"); b.Transform.Position = new Vector3(-3, 0.5f, 0);
        host.Step();

        // The emitter must end at B's place, so the second play moves the first emitter; a second
        // build would fail both the counter and Assert.Single.
        player.PlayParticleEffect(a.Transform);
        host.Step();
        player.PlayParticleEffect(b.Transform);

        Assert.Equal(1, built);
        var emitter = Assert.Single(w.FindAll<ParticleEmitter>());
        Assert.Equal(new Vector3(-3, 0.5f, 0), emitter.Transform.Position);
        Assert.Null(emitter.SceneObject.Parent);
        Assert.True(emitter.Count >= 12);
    }

    [Fact]
    public void Without_a_system_or_a_template_it_says_so_and_does_nothing()
    {
        var host = new HeadlessHost();
        var player = host.World.CreateObject("Player").AddComponent<ParticleEffectOnEnable>();
        host.Step();
        player.PlayParticleEffect(player.Transform);
        Assert.True(host.Log.Contains("neither a particle system nor a template"));
        Assert.Empty(host.World.FindAll<ParticleEmitter>());
    }
}
