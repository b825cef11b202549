using System.Numerics;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;

namespace Confetti.Platform.Packages.Spline;

/// <summary>
/// A smooth line through the world positions of its control points (a Catmull-Rom curve that passes through every
/// point), drawn by the line renderer on the same object. <see cref="Redraw"/> samples the curve into the renderer;
/// distances along the line are measured on those samples, so a mover and the drawing always agree.
/// </summary>
public sealed class SplineLine : Component
{
    public Transform[] ControlPoints = [];
    /// <summary>Samples per span between two control points.</summary>
    public int Resolution = 16;

    LineRenderer? _line;
    readonly List<Vector2> _samples = new();
    readonly List<float> _lengths = new();

    public LineRenderer? Line => _line ??= SceneObject.GetComponent<LineRenderer>();
    /// <summary>The sampled curve in world space, rod tip first; valid after <see cref="Redraw"/>.</summary>
    public IReadOnlyList<Vector2> Samples => _samples;
    /// <summary>Length of the whole curve at the last redraw.</summary>
    public float Length => _lengths.Count == 0 ? 0 : _lengths[^1];

    /// <summary>Samples the curve from the control points' current positions and hands the samples to the renderer.</summary>
    public void Redraw()
    {
        _samples.Clear();
        _lengths.Clear();
        int n = ControlPoints.Length;
        if (n == 0) { Line?.Points.Clear(); return; }
        if (n == 1) Add(P(0));
        for (int s = 0; s < n - 1; s++)
        {
            Vector2 p0 = P(Math.Max(s - 1, 0)), p1 = P(s), p2 = P(s + 1), p3 = P(Math.Min(s + 2, n - 1));
            for (int k = s == 0 ? 0 : 1; k <= Resolution; k++) Add(CatmullRom(p0, p1, p2, p3, k / (float)Resolution));
        }
        var line = Line;
        if (line == null) return;
        line.Points.Clear();
        line.Points.AddRange(_samples);
    }

    Vector2 P(int i)
    {
        var p = ControlPoints[i].Position;
        return new Vector2(p.X, p.Y);
    }

    void Add(Vector2 p)
    {
        _lengths.Add(_samples.Count == 0 ? 0 : _lengths[^1] + Vector2.Distance(_samples[^1], p));
        _samples.Add(p);
    }

    /// <summary>The point at this distance from the start, clamped to the line.</summary>
    public Vector2 PointAtDistance(float distance)
    {
        if (_samples.Count == 0) return Vector2.Zero;
        if (distance <= 0) return _samples[0];
        for (int i = 1; i < _samples.Count; i++)
        {
            if (_lengths[i] < distance) continue;
            float span = _lengths[i] - _lengths[i - 1];
            return span <= 0 ? _samples[i] : Vector2.Lerp(_samples[i - 1], _samples[i], (distance - _lengths[i - 1]) / span);
        }
        return _samples[^1];
    }

    /// <summary>Cuts the drawn line at the first sample (after the first) at or past this distance along it.</summary>
    public void TrimDrawnLine(float distance)
    {
        var line = Line;
        if (line == null) return;
        var pts = line.Points;
        float sum = 0;
        for (int i = 1; i < pts.Count; i++)
        {
            sum += Vector2.Distance(pts[i - 1], pts[i]);
            if (sum >= distance)
            {
                pts.RemoveRange(i, pts.Count - i);
                return;
            }
        }
    }

    public static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }
}

/// <summary>
/// Moves its object along a <see cref="SplineLine"/>: <see cref="Position"/> is a distance from the line's start,
/// advanced at <see cref="Speed"/> units per second while playing and kept on the line as the line changes.
/// </summary>
public sealed class SplineController : Behaviour
{
    public SplineLine? Spline;
    public float Speed = 6f;
    public float Position;
    public bool IsPlaying { get; private set; }

    public void Play() => IsPlaying = true;
    public void Stop() => IsPlaying = false;

    protected internal override void OnLateFrame()
    {
        if (Spline == null) return;
        if (IsPlaying) Position += Speed * World.Clock.DeltaTime;
        Position = Math.Clamp(Position, 0, Math.Max(Spline.Length, 0));
        var p = Spline.PointAtDistance(Position);
        Transform.Position = new Vector3(p.X, p.Y, Transform.Position.Z);
    }
}
