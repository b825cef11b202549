using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Events;
using Confetti.Platform.Graphics;
using Confetti.Platform.Input;

namespace Confetti.Game.GameTemplates.Fishing;

/// <summary>
/// A fish that swims to and fro across the pond, bobbing a little, until it is hooked; a touch on it raises
/// <see cref="OnTapped"/> (content binds it to the rod's catch).
/// </summary>
public class Fish : Behaviour, IPointerDownHandler
{
    public float _minX = -2, _maxX = 2;
    public float _speed = 1f;
    public float _bob = 0.08f;
    public SpriteRenderer? _graphics;
    public GameEvent<Transform> OnTapped = new();

    /// <summary>Set when the line takes it: it stops swimming and the reel moves it from then on.</summary>
    public bool Hooked;
    int _direction = 1;
    float _phase;
    float _baseY;

    protected override void OnStart()
    {
        _baseY = Transform.LocalPosition.Y;
        _phase = Transform.LocalPosition.X;
        if (World.Random.Range(0, 2) == 0) _direction = -1;
        if (_graphics != null) _graphics.FlipX = _direction < 0;
    }

    protected override void OnFrame()
    {
        if (Hooked) return;
        float dt = World.Clock.DeltaTime;
        var p = Transform.LocalPosition;
        p.X += _direction * _speed * dt;
        if (p.X > _maxX || p.X < _minX)
        {
            p.X = Math.Clamp(p.X, _minX, _maxX);
            _direction = -_direction;
            if (_graphics != null) _graphics.FlipX = _direction < 0;
        }
        _phase += dt * 2.5f;
        p.Y = _baseY + MathF.Sin(_phase) * _bob;
        Transform.LocalPosition = p;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!Hooked) OnTapped.Invoke(Transform);
    }
}
