/*
 * Decides whether world-space circles and polygons overlap or contain a point, using float
 * arithmetic with a small tolerance. Each Shape2D computes its axis-aligned bounds when built, and
 * both entry points, Overlaps and ContainsPoint, reject on those bounds before any costlier work.
 * Overlaps then picks a test by shape kind, and the polygon tests rest on PointInPolygon and
 * DistanceSquaredToSegment. Outlines are implicitly closed, the last point joining the first.
 * Nothing here keeps state between calls.
 */
using System.Numerics;

namespace Confetti.Platform.Physics2D;

/// <summary>A world-space shape for the exact tests: a circle, or a polygon (convex ones take the separating-axis path).</summary>
internal readonly ref struct Shape2D
{
    public readonly bool IsCircle;
    public readonly Vector2 Center;
    public readonly float Radius;
    /// <summary>
    /// A view, not a copy: for colliders it looks into the cached WorldPoints array, so a later
    /// rebuild of that collider can change the points under an existing shape.
    /// </summary>
    public readonly ReadOnlySpan<Vector2> Points;
    public readonly bool Convex;
    public readonly float MinX, MinY, MaxX, MaxY;

    public Shape2D(Vector2 center, float radius)
    {
        IsCircle = true;
        Center = center;
        Radius = radius;
        Points = default;
        Convex = true;
        MinX = center.X - radius; MaxX = center.X + radius;
        MinY = center.Y - radius; MaxY = center.Y + radius;
    }

    public Shape2D(ReadOnlySpan<Vector2> points, bool convex)
    {
        IsCircle = false;
        Center = default;
        Radius = 0;
        Points = points;
        Convex = convex;
        Geometry2D.BoundsOf(points, out MinX, out MinY, out MaxX, out MaxY);
    }

    public bool BoundsOverlap(in Shape2D o) => MinX <= o.MaxX && o.MinX <= MaxX && MinY <= o.MaxY && o.MinY <= MaxY;
}

/// <summary>Exact overlap tests. Touching counts as overlapping, so a point on an edge is inside.</summary>
internal static class Geometry2D
{
    /// <summary>
    /// Used as a length in the bounds and axis tests, squared where it is compared with a squared
    /// distance, and added unsquared to squared radii in the circle tests.
    /// </summary>
    const float Epsilon = 1e-5f;

    public static void BoundsOf(ReadOnlySpan<Vector2> points, out float minX, out float minY, out float maxX, out float maxY)
    {
        // Inverted bounds make an empty outline fail the overlap test against any finite box, and
        // let Collider2D.Bounds recognise it by MinX > MaxX.
        if (points.Length == 0) { minX = minY = float.MaxValue; maxX = maxY = float.MinValue; return; }
        minX = maxX = points[0].X;
        minY = maxY = points[0].Y;
        for (int i = 1; i < points.Length; i++)
        {
            var p = points[i];
            if (p.X < minX) minX = p.X; else if (p.X > maxX) maxX = p.X;
            if (p.Y < minY) minY = p.Y; else if (p.Y > maxY) maxY = p.Y;
        }
    }

    public static bool Overlaps(in Shape2D a, in Shape2D b)
    {
        if (!a.BoundsOverlap(b)) return false;
        if (a.IsCircle && b.IsCircle)
        {
            float r = a.Radius + b.Radius;
            // The slack is on the squared distance, so its reach shrinks as the radii grow: about
            // 0.000005 units for a radius sum of 1, but about 0.003 for a sum of 0.
            return Vector2.DistanceSquared(a.Center, b.Center) <= r * r + Epsilon;
        }
        if (a.IsCircle) return CirclePolygon(a.Center, a.Radius, b.Points);
        if (b.IsCircle) return CirclePolygon(b.Center, b.Radius, a.Points);
        // Separating axes hold only for two convex outlines; a projection hides a notch, so a
        // shape lying inside one would be reported as overlapping.
        if (a.Convex && b.Convex) return ConvexConvex(a.Points, b.Points);
        return PolygonPolygon(a.Points, b.Points);
    }

    public static bool ContainsPoint(in Shape2D s, Vector2 p)
    {
        if (p.X < s.MinX - Epsilon || p.X > s.MaxX + Epsilon || p.Y < s.MinY - Epsilon || p.Y > s.MaxY + Epsilon) return false;
        if (s.IsCircle) return Vector2.DistanceSquared(s.Center, p) <= s.Radius * s.Radius + Epsilon;
        return PointInPolygon(p, s.Points);
    }

    /// <summary>Even-odd rule, so concave outlines work; points on an edge count as inside.</summary>
    public static bool PointInPolygon(Vector2 p, ReadOnlySpan<Vector2> poly)
    {
        int n = poly.Length;
        if (n == 0) return false;
        // One point becomes a zero-length segment and two points a plain segment, since neither
        // encloses an area.
        if (n < 3) return DistanceSquaredToSegment(p, poly[0], poly[n - 1]) <= Epsilon * Epsilon;
        bool inside = false;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if (DistanceSquaredToSegment(p, a, b) <= Epsilon * Epsilon) return true;
            // Counts edges crossed to the right of p. The differing sides also guarantee that b.Y
            // - a.Y is not zero. For a unit square from (0, 0) and p (0.5, 0.5), only the edge at
            // x = 1 counts, so one toggle gives inside.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>Centre inside the outline, or the outline's closest point within the radius.</summary>
    public static bool CirclePolygon(Vector2 c, float r, ReadOnlySpan<Vector2> poly)
    {
        if (poly.Length == 0) return false;
        // Needed for a small circle deep inside a large polygon, which reaches no edge.
        if (PointInPolygon(c, poly)) return true;
        float r2 = r * r + Epsilon;
        int n = poly.Length;
        for (int i = 0, j = n - 1; i < n; j = i++)
            if (DistanceSquaredToSegment(c, poly[j], poly[i]) <= r2) return true;
        return false;
    }

    public static bool ConvexConvex(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        if (a.Length == 0 || b.Length == 0) return false;
        // Both outlines must supply axes, because the only separating direction may be normal to
        // an edge of either one.
        return !HasSeparatingAxis(a, b) && !HasSeparatingAxis(b, a);
    }

    static bool HasSeparatingAxis(ReadOnlySpan<Vector2> edges, ReadOnlySpan<Vector2> other)
    {
        int n = edges.Length;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var e = edges[i] - edges[j];
            var axis = new Vector2(-e.Y, e.X);
            if (axis.LengthSquared() < 1e-12f) continue;
            Project(edges, axis, out float minA, out float maxA);
            Project(other, axis, out float minB, out float maxB);
            // The axis is not normalised, so projections are scaled by the edge length and the
            // tolerance must scale too: an edge of length 2 doubles both.
            float tolerance = Epsilon * MathF.Sqrt(axis.LengthSquared());
            if (maxA < minB - tolerance || maxB < minA - tolerance) return true;
        }
        return false;
    }

    static void Project(ReadOnlySpan<Vector2> pts, Vector2 axis, out float min, out float max)
    {
        // Needs at least one point; ConvexConvex turns empty outlines away first.
        min = max = Vector2.Dot(pts[0], axis);
        for (int i = 1; i < pts.Length; i++)
        {
            float d = Vector2.Dot(pts[i], axis);
            if (d < min) min = d; else if (d > max) max = d;
        }
    }

    /// <summary>Any polygons, concave too: edges cross, or one holds a vertex of the other.</summary>
    public static bool PolygonPolygon(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        if (a.Length == 0 || b.Length == 0) return false;
        // Catches one polygon wholly inside the other, where no edges cross. One vertex of each is
        // enough, as without a crossing all the others lie on the same side.
        if (PointInPolygon(a[0], b) || PointInPolygon(b[0], a)) return true;
        for (int i = 0, j = a.Length - 1; i < a.Length; j = i++)
            for (int k = 0, l = b.Length - 1; k < b.Length; l = k++)
                if (SegmentsIntersect(a[j], a[i], b[l], b[k])) return true;
        return false;
    }

    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    static bool SegmentsIntersect(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        float d1 = Cross(q1, q2, p1), d2 = Cross(q1, q2, p2), d3 = Cross(p1, p2, q1), d4 = Cross(p1, p2, q2);
        // Strict signs accept only proper crossings; endpoint touches and collinear overlaps give
        // zeros and fall to the distance checks below.
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        float e = Epsilon * Epsilon;
        return DistanceSquaredToSegment(p1, q1, q2) <= e || DistanceSquaredToSegment(p2, q1, q2) <= e ||
               DistanceSquaredToSegment(q1, p1, p2) <= e || DistanceSquaredToSegment(q2, p1, p2) <= e;
    }

    public static float DistanceSquaredToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment, and a zero-length segment uses a
        // without dividing. For a (0, 0), b (4, 0) and p (6, 3), 24 / 16 clamps to 1 and the
        // result is 4 + 9 = 13.
        float t = len2 <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    /// <summary>Whether a closed outline is convex (either winding); collinear points are allowed.</summary>
    public static bool IsConvex(ReadOnlySpan<Vector2> pts)
    {
        int n = pts.Length;
        if (n < 4) return true;
        int sign = 0;
        for (int i = 0; i < n; i++)
        {
            // The sign gives the turn direction at the middle point; two opposite turns mean a
            // concave outline.
            float c = Cross(pts[i], pts[(i + 1) % n], pts[(i + 2) % n]);
            if (MathF.Abs(c) < 1e-9f) continue;
            int s = c > 0 ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }
}
