using System.Numerics;
using Confetti.Platform.Core;

namespace Confetti.Game.GameTemplates.Tracing;

/// <summary>The kind of one stroke of a figure.</summary>
public enum Type
{
    None = 0,
    Line = 1,
    Curve = 2,
    Dot = 3,
}

/// <summary>
/// One stroke of a figure, on an object under the figure's <see cref="GeometryContainer"/>. Points are in the
/// container's local space. A plain geometry has no kind and is passed over when the figure is built.
/// </summary>
public class Geometry : Component
{
    /// <summary>A label for the stroke (the object keeps its own name); not interpreted.</summary>
    public new string Name = "";
    /// <summary>Joins the stroke before it: the finger passes from one into the other without lifting.</summary>
    public bool ShouldContinue;
    public Vector3 Start = new(-1, 0, 0);
    public Vector3 End = new(1, 0, 0);

    public virtual Type CurveType => Type.None;
}

public sealed class Line : Geometry
{
    public override Type CurveType => Type.Line;
}

/// <summary>A single touch; normally placed with its start equal to its end.</summary>
public sealed class Dot : Geometry
{
    public override Type CurveType => Type.Dot;
}

/// <summary>A cubic Bezier: the two tangents are control points (positions, not directions).</summary>
public sealed class Curve : Geometry
{
    public Vector3 StartTangent = new(0, -1, 0);
    public Vector3 EndTangent = new(0, 1, 0);

    public override Type CurveType => Type.Curve;
}

/// <summary>A stroke turned into a world-space polyline: first point its start, last point its end.</summary>
public sealed class GeometryData
{
    public Geometry Object = null!;
    public Vector3[] Points = [];
}

/// <summary>Where a stroke lies along the figure's whole path length.</summary>
public sealed class GeometryRange
{
    public float Start;
    public float End;
    public Geometry Geometry = null!;

    /// <summary>Cumulative 2D lengths of the strokes, one range per converted stroke.</summary>
    public static GeometryRange[] Build(List<GeometryData> segments)
    {
        var ranges = new GeometryRange[segments.Count];
        float at = 0;
        for (int k = 0; k < segments.Count; k++)
        {
            float len = MathHelper.Length2D(segments[k].Points);
            ranges[k] = new GeometryRange { Start = at, End = at + len, Geometry = segments[k].Object };
            at += len;
        }
        return ranges;
    }
}

/// <summary>
/// The figure's root: turns its strokes into world polylines on its first frame, and again whenever asked. Moving
/// or scaling the figure does not rebuild by itself; whatever moves it asks (<see cref="UpdateSegmentsData"/>).
/// </summary>
public sealed class GeometryContainer : Behaviour
{
    /// <summary>The strokes in tracing order; empty entries are passed over.</summary>
    public List<Geometry?> Objects = new();
    /// <summary>The converted strokes; indices elsewhere in tracing refer to this list.</summary>
    public List<GeometryData> SegmentsData = new();
    public bool UpdateSegmentsData = true;

    protected override void OnCreated() => UpdateSegmentsData = true;

    protected override void OnFrame()
    {
        if (!UpdateSegmentsData) return;
        UpdateSegmentsData = false;
        UpdateSegments();
    }

    /// <summary>Rebuilds the polylines into a new list (holders of the old one keep the old points).</summary>
    public void UpdateSegments()
    {
        float rotation = Transform.Rotation;
        var scale = MathHelper.GetNonZeroVector(Transform.LocalScale);
        var position = Transform.Position;
        Vector3 T(Vector3 p) => MathHelper.TransformPoint(p, rotation, scale, position);

        var list = new List<GeometryData>(Objects.Count);
        foreach (var g in Objects)
        {
            if (g == null || g.IsDestroyed) continue;
            Vector3[] points;
            switch (g.CurveType)
            {
                case Type.Curve:
                {
                    var c = (Curve)g;
                    Vector3 p0 = T(c.Start), p1 = T(c.StartTangent), p2 = T(c.EndTangent), p3 = T(c.End);
                    int n = MathHelper.GetCurveSegmentsCount(c);
                    points = new Vector3[n + 1];
                    for (int i = 0; i <= n; i++) points[i] = MathHelper.CalculateCubicBezierPoint(i / (float)n, p0, p1, p2, p3);
                    points[0] = p0;
                    points[n] = p3;
                    break;
                }
                case Type.Line:
                case Type.Dot:
                    points = [T(g.Start), T(g.End)];
                    break;
                default:
                    continue;
            }
            list.Add(new GeometryData { Object = g, Points = points });
        }
        SegmentsData = list;
    }
}

/// <summary>Small geometric operations of tracing. "2D" means x and y only.</summary>
public static class MathHelper
{
    public const float MinSegments = 16, MaxSegments = 64;

    /// <summary>Nudges a value off zero (to ±0.000001), keeping its sign.</summary>
    public static float GetNonZeroValue(float value)
    {
        if (MathF.Abs(value) > 0.000001f) return value;
        return value >= 0 ? 0.000001f : -0.000001f;
    }

    public static Vector3 GetNonZeroVector(Vector3 p) => new(GetNonZeroValue(p.X), GetNonZeroValue(p.Y), GetNonZeroValue(p.Z));

    /// <summary>Scales, rotates about z by <paramref name="rotationDegrees"/>, then moves.</summary>
    public static Vector3 TransformPoint(Vector3 point, float rotationDegrees, Vector3 scale, Vector3 position)
    {
        var s = point * scale;
        float r = rotationDegrees * MathF.PI / 180f;
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        return new Vector3(s.X * cos - s.Y * sin, s.X * sin + s.Y * cos, s.Z) + position;
    }

    /// <summary>
    /// Polyline segments for a curve, from the squared distances between its control points (local, no roots),
    /// clamped to 16..64.
    /// </summary>
    public static int GetCurveSegmentsCount(Curve curve)
    {
        float l = 0.5f * (Vector3.DistanceSquared(curve.StartTangent, curve.Start) + Vector3.DistanceSquared(curve.Start, curve.End)
            + Vector3.DistanceSquared(curve.StartTangent, curve.End) + Vector3.DistanceSquared(curve.EndTangent, curve.StartTangent));
        if (!(l >= MinSegments)) l = MinSegments; // NaN too
        if (l > MaxSegments) l = MaxSegments;
        return (int)l;
    }

    public static Vector3 CalculateCubicBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        float u = 1 - t;
        return u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
    }

    static Vector3 Normalised(Vector3 v)
    {
        float len = v.Length();
        return len > 0.00001f ? v / len : Vector3.Zero;
    }

    /// <summary>Signed distance of <paramref name="point"/> along the direction from <paramref name="linePoint"/>; 0 for no direction.</summary>
    public static float NearestPointOnLine(Vector3 linePoint, Vector3 lineDir, Vector3 point) => Vector3.Dot(point - linePoint, Normalised(lineDir));

    /// <summary>The point of the segment closest to <paramref name="point"/>; the start for a segment of no length.</summary>
    public static Vector3 NearestPointOnFiniteLine(Vector3 start, Vector3 end, Vector3 point)
    {
        var d = end - start;
        float len = d.Length();
        var u = Normalised(d);
        float t = Math.Clamp(Vector3.Dot(point - start, u), 0, len);
        return start + u * t;
    }

    /// <summary>Two points on the line through <paramref name="v1"/> square to v1–v2 (only their direction matters).</summary>
    public static (Vector2, Vector2) GetPerpendiculars(Vector3 v1, Vector3 v2)
    {
        var p = new Vector2(v1.X, v1.Y);
        var d = p - new Vector2(v2.X, v2.Y);
        var q = d.Length() * new Vector2(d.Y, -d.X);
        return (p + q, p - q);
    }

    /// <summary>Which side of the line through <paramref name="q"/> and <paramref name="r"/> the point <paramref name="p"/> lies on.</summary>
    public static bool HalfSpace(Vector2 p, Vector2 q, Vector2 r) => (p.Y - q.Y) * (r.X - q.X) - (p.X - q.X) * (r.Y - q.Y) > 0;

    public static float Distance2D(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Y), new(b.X, b.Y));

    public static float Length2D(Vector3[] points)
    {
        float len = 0;
        for (int i = 1; i < points.Length; i++) len += Distance2D(points[i - 1], points[i]);
        return len;
    }
}
