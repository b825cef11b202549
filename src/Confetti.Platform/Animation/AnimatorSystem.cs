using Confetti.Platform.Core;

namespace Confetti.Platform.Animation;

/// <summary>Advances every animator once per frame and fires its clip events.</summary>
public sealed class AnimatorSystem
{
    readonly World _world;
    readonly List<Animator> _animators;

    internal AnimatorSystem(World world)
    {
        _world = world;
        _animators = world.Registry<Animator>();
    }

    internal void Advance(float dt)
    {
        // animators added by an event handler start next frame
        int n = _animators.Count;
        for (int i = 0; i < n && i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a.IsDestroyed) continue;
            try { a.Advance(a.UseUnscaledTime ? _world.Clock.UnscaledDeltaTime : dt); }
            catch (Exception e) { _world.Log.Error($"Animator on \"{a.SceneObject.Name}\": {e}"); }
        }
    }
}
