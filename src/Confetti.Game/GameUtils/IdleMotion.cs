using System.Numerics;
using Confetti.Platform.Core;

namespace Confetti.Game.GameUtils;

/// <summary>
/// A slow scale loop around the scale the object had when it started, so a screen at rest still feels alive. Put it
/// on a picture that nothing else scales (a child of a draggable, not the draggable): it owns the scale.
/// </summary>
public sealed class Breathing : Behaviour
{
    /// <summary>How much bigger at the top of a breath (0.025 = 2.5 %).</summary>
    public float amount = 0.025f;
    public float period = 2.2f;

    Vector3 _rest;
    float _phase, _time;

    protected override void OnStart()
    {
        _rest = Transform.LocalScale;
        // Neighbours do not breathe in step.
        _phase = World.Random.Range(0f, MathF.Tau);
    }

    protected override void OnFrame()
    {
        _time += World.Clock.DeltaTime;
        float k = 1f + amount * 0.5f * (1f + MathF.Sin(_time * MathF.Tau / MathF.Max(0.1f, period) + _phase));
        Transform.LocalScale = _rest * k;
    }

    protected override void OnDisabled() => Transform.LocalScale = _rest;
}

/// <summary>A candle flame's flicker: it stretches, narrows and leans a little, never in a visible rhythm.</summary>
public sealed class Flicker : Behaviour
{
    public float stretch = 0.12f;
    public float lean = 4f;

    Vector3 _rest;
    float _phase, _time;

    protected override void OnStart()
    {
        _rest = Transform.LocalScale;
        _phase = World.Random.Range(0f, MathF.Tau);
    }

    protected override void OnFrame()
    {
        _time += World.Clock.DeltaTime;
        float t = _time + _phase;
        // Two unrelated speeds make it look alive rather than pulsing.
        float wave = 0.6f * MathF.Sin(t * 11f) + 0.4f * MathF.Sin(t * 17.3f + 1.3f);
        Transform.LocalScale = new Vector3(_rest.X * (1f - stretch * 0.5f * wave), _rest.Y * (1f + stretch * wave), _rest.Z);
        Transform.LocalRotation = lean * MathF.Sin(t * 7.1f);
    }
}
