using System.Numerics;

namespace Confetti.Platform.Graphics;

/// <summary>A polyline with round caps and joins, in world units (or in the object's local space).</summary>
public sealed class LineRenderer : Renderer
{
    public List<Vector2> Points { get; } = new();
    public float Width { get; set; } = 0.1f;
    public Color Color { get; set; } = Color.White;
    public bool Loop { get; set; }
    /// <summary>When false the points are local to the object and follow its transform.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public void SetPoints(IEnumerable<Vector2> points)
    {
        Points.Clear();
        Points.AddRange(points);
    }

    public Vector2 WorldPoint(int i) => UseWorldSpace ? Points[i] : Transform.TransformPoint(Points[i]);
}
