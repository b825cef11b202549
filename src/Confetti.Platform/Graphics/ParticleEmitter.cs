using System.Numerics;
using Confetti.Platform.Core;

namespace Confetti.Platform.Graphics;

/// <summary>
/// Simple CPU particles drawn as sprites: bursts and a steady rate, a random speed and direction inside a cone,
/// gravity, size and colour over life. Add it to an object; it adds its own <see cref="ParticleRenderer"/>.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    public struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Lifetime, Rotation, Spin;
        public int SpriteIndex;
        public Color Tint;
    }

    Particle[] _particles = new Particle[64];
    float _rateAccumulator;

    public int Count { get; private set; }
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, Count);

    public float Rate { get; set; }
    public int BurstCount { get; set; } = 40;
    public bool BurstOnStart { get; set; }
    public float LifetimeMin { get; set; } = 1.2f;
    public float LifetimeMax { get; set; } = 2f;
    public float SpeedMin { get; set; } = 3f;
    public float SpeedMax { get; set; } = 7f;
    /// <summary>Centre direction in degrees (90 = up) and the cone's full width.</summary>
    public float Direction { get; set; } = 90f;
    public float Spread { get; set; } = 120f;
    public Vector2 Gravity { get; set; } = new(0, -9f);
    public float StartSize { get; set; } = 0.25f;
    public float EndSize { get; set; } = 0.15f;
    public float SpinMax { get; set; } = 360f;
    /// <summary>Each particle picks one of these at birth; its alpha fades from StartAlpha to EndAlpha.</summary>
    public List<Color> Colors { get; } = new() { Color.White };
    public float StartAlpha { get; set; } = 1f;
    public float EndAlpha { get; set; }
    public List<Sprite> Sprites { get; } = new();
    public int MaxParticles { get; set; } = 1000;
    /// <summary>Births spread along a horizontal line this wide, centred on the object (0: all at the object).</summary>
    public float EmitWidth { get; set; }

    ParticleRenderer? _renderer;

    /// <summary>The renderer that draws the particles (set its sorting layer and order); made on first use.</summary>
    public ParticleRenderer Renderer
    {
        get
        {
            if (_renderer != null) return _renderer;
            _renderer = GetComponent<ParticleRenderer>() ?? SceneObject.AddComponent<ParticleRenderer>();
            _renderer.Emitter = this;
            return _renderer;
        }
    }

    protected internal override void OnCreated() => _ = Renderer;

    protected internal override void OnStart()
    {
        if (BurstOnStart) Burst(BurstCount);
    }

    public void Burst(int count)
    {
        var origin = Transform.Position;
        for (int i = 0; i < count && Count < MaxParticles; i++) Spawn(new Vector2(origin.X, origin.Y));
    }

    /// <summary>Runs this many seconds at once, so a steady stream is already in full flow on its first frame.</summary>
    public void Prewarm(float seconds)
    {
        const float step = 1f / 30f;
        for (float t = 0; t < seconds; t += step) Simulate(step);
    }

    public void Clear() => Count = 0;

    void Spawn(Vector2 at)
    {
        if (Count == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
        var rnd = World.Random;
        float angle = (Direction + rnd.Range(-Spread / 2f, Spread / 2f)) * MathF.PI / 180f;
        float speed = rnd.Range(SpeedMin, SpeedMax);
        if (EmitWidth > 0) at.X += rnd.Range(-EmitWidth / 2f, EmitWidth / 2f);
        var c = Colors.Count > 0 ? Colors[rnd.Range(0, Colors.Count)] : Color.White;
        _particles[Count++] = new Particle
        {
            Position = at,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Lifetime = rnd.Range(LifetimeMin, LifetimeMax),
            Rotation = rnd.Range(0f, 360f),
            Spin = rnd.Range(-SpinMax, SpinMax),
            SpriteIndex = Sprites.Count > 0 ? rnd.Range(0, Sprites.Count) : -1,
            Tint = c,
        };
    }

    protected internal override void OnFrame() => Simulate(World.Clock.DeltaTime);

    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (Rate > 0)
        {
            _rateAccumulator += Rate * dt;
            var p = Transform.Position;
            while (_rateAccumulator >= 1f) { _rateAccumulator -= 1f; if (Count < MaxParticles) Spawn(new Vector2(p.X, p.Y)); }
        }
        for (int i = 0; i < Count; i++)
        {
            ref var q = ref _particles[i];
            q.Age += dt;
            if (q.Age >= q.Lifetime)
            {
                _particles[i] = _particles[--Count];
                i--;
                continue;
            }
            q.Velocity += Gravity * dt;
            q.Position += q.Velocity * dt;
            q.Rotation += q.Spin * dt;
        }
    }

    public float SizeAt(in Particle p) => StartSize + (EndSize - StartSize) * (p.Age / p.Lifetime);
    public Color ColorAt(in Particle p) => p.Tint.WithAlpha(p.Tint.A * (StartAlpha + (EndAlpha - StartAlpha) * (p.Age / p.Lifetime)));
}

/// <summary>Draws an emitter's particles at its sorting layer and order.</summary>
public sealed class ParticleRenderer : Renderer
{
    public ParticleEmitter? Emitter { get; internal set; }
}
