/*
 * Decides whether world-space circles and convex polygons meet. Overlap picks the test by shape:
 * distance for two circles, nearest edge point for a circle and a polygon, separating axes for two
 * polygons. The methods keep no state, and shapes that merely touch count as overlapping.
 */
using System.Numerics;

namespace TreatmentRoom.Engine;

/// <summary>Convex-shape tests for trigger overlaps (separating axes).</summary>
internal static class Geometry
{
    public static (Vector2 Min, Vector2 Max) Bounds(ReadOnlySpan<Vector2> p)
    {
        // Needs at least one point, as the first seeds both corners.
        var min = p[0];
        var max = p[0];
        for (int i = 1; i < p.Length; i++) { min = Vector2.Min(min, p[i]); max = Vector2.Max(max, p[i]); }
        return (min, max);
    }

    public static bool Contains(ReadOnlySpan<Vector2> polygon, Vector2 point)
    {
        int n = polygon.Length;
        float sign = 0;
        for (int i = 0; i < n; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % n];
            // The sign tells on which side of the edge the point lies. Inside a convex polygon it
            // is the same for all edges, whichever way the corners run; zero means the point is on
            // the edge's line and decides nothing.
            float cross = (b.X - a.X) * (point.Y - a.Y) - (b.Y - a.Y) * (point.X - a.X);
            if (cross == 0) continue;
            if (sign == 0) sign = MathF.Sign(cross);
            else if (MathF.Sign(cross) != sign) return false;
        }
        return true;
    }

    /// <summary>The exact test for two placed shapes whose bounds meet; polygon points are read from <paramref name="points"/>.</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b, ReadOnlySpan<Vector2> points)
    {
        if (a.Circle && b.Circle)
        {
            float r = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.Circle) return CircleOverlaps(a.Center, a.Radius, points.Slice(b.First, b.Count));
        if (b.Circle) return CircleOverlaps(b.Center, b.Radius, points.Slice(a.First, a.Count));
        var sa = points.Slice(a.First, a.Count);
        var sb = points.Slice(b.First, b.Count);
        // Each call tries the edge normals of its first polygon alone, so both orders are needed
        // to rule out a gap.
        return !Separated(sa, sb) && !Separated(sb, sa);
    }

    /// <summary>Exact circle against convex polygon: the centre inside, or an edge within the radius.</summary>
    private static bool CircleOverlaps(Vector2 c, float radius, ReadOnlySpan<Vector2> polygon)
    {
        float r2 = radius * radius;
        if (Contains(polygon, c)) return true;
        for (int i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var ab = polygon[(i + 1) % polygon.Length] - a;
            float len2 = ab.LengthSquared();
            // Clamping keeps the nearest point on the edge. For an edge from (0, 0) to (4, 0) and
            // a centre at (5, 1), t is 20 / 16 = 1.25, cut to 1, which gives the end (4, 0). An
            // edge of no length uses its start.
            float t = len2 > 0 ? Math.Clamp(Vector2.Dot(c - a, ab) / len2, 0, 1) : 0;
            if (Vector2.DistanceSquared(c, a + ab * t) <= r2) return true;
        }
        return false;
    }

    private static bool Separated(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        for (int i = 0; i < a.Length; i++)
        {
            var edge = a[(i + 1) % a.Length] - a[i];
            // The axis is the edge's normal, left unnormalised because both projections stretch
            // alike. Coinciding corners give no direction and are skipped.
            var axis = new Vector2(-edge.Y, edge.X);
            if (axis == Vector2.Zero) continue;
            Project(a, axis, out float minA, out float maxA);
            Project(b, axis, out float minB, out float maxB);
            if (maxA < minB || maxB < minA) return true;
        }
        return false;
    }

    private static void Project(ReadOnlySpan<Vector2> p, Vector2 axis, out float min, out float max)
    {
        min = max = Vector2.Dot(p[0], axis);
        for (int i = 1; i < p.Length; i++)
        {
            float d = Vector2.Dot(p[i], axis);
            if (d < min) min = d;
            if (d > max) max = d;
        }
    }
}
