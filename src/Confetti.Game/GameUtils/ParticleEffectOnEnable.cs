using Confetti.Platform.Core;
using Confetti.Platform.Graphics;

namespace Confetti.Game.GameUtils;

/// <summary>
/// Plays one reusable particle effect wherever it is asked to: the effect is made from its template on first use
/// (unparented, unrotated) and moved for every later call, so repeated successes never pile up emitters.
/// </summary>
public sealed class ParticleEffectOnEnable : Behaviour
{
    public Template? _particleEffectPrefab;
    public ParticleEmitter? _particleSystem;
    Transform? _particleSystemTF;

    protected override void OnStart()
    {
        if (_particleSystemTF == null && _particleSystem != null) _particleSystemTF = _particleSystem.Transform;
    }

    public void PlayParticleEffect(Transform particleEffectPositionTF)
    {
        var at = particleEffectPositionTF.Position;
        if (!Alive(_particleSystem))
        {
            if (_particleEffectPrefab == null)
            {
                World.Log.Warn($"ParticleEffectOnEnable on \"{Name}\" has neither a particle system nor a template");
                return;
            }
            var effect = World.Instantiate(_particleEffectPrefab);
            effect.Transform.Position = at;
            effect.Transform.Rotation = 0;
            _particleSystem = effect.GetComponentInChildren<ParticleEmitter>(true);
            if (_particleSystem == null)
            {
                World.Log.Warn($"Template \"{_particleEffectPrefab.Name}\" holds no particle system");
                World.Destroy(effect);
                return;
            }
            _particleSystemTF = _particleSystem.Transform;
        }
        _particleSystemTF ??= _particleSystem!.Transform;
        _particleSystemTF.Position = at;
        _particleSystem!.Burst(_particleSystem.BurstCount);
    }
}
