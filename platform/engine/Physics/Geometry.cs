using System.Numerics;

namespace TreatmentRoom.Engine;

/// <summary>Convex-shape tests for trigger overlaps (separating axes).</summary>
internal static class Geometry
{
    public static (Vector2 Min, Vector2 Max) Bounds(ReadOnlySpan<Vector2> p)
    {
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
            float cross = (b.X - a.X) * (point.Y - a.Y) - (b.Y - a.Y) * (point.X - a.X);
            if (cross == 0) continue;
            if (sign == 0) sign = MathF.Sign(cross);
            else if (MathF.Sign(cross) != sign) return false;
        }
        return true;
    }

    public static bool Overlap(Collider2D a, Collider2D b)
    {
        var (amin, amax) = a.Bounds();
        var (bmin, bmax) = b.Bounds();
        if (amax.X < bmin.X || bmax.X < amin.X || amax.Y < bmin.Y || bmax.Y < amin.Y) return false;
        if (a is CircleCollider2D ca && b is CircleCollider2D cb)
        {
            float r = ca.WorldRadius + cb.WorldRadius;
            return Vector2.DistanceSquared(ca.WorldCenter, cb.WorldCenter) <= r * r;
        }
        if (a is CircleCollider2D circleA) return CircleOverlaps(circleA, b);
        if (b is CircleCollider2D circleB) return CircleOverlaps(circleB, a);
        Span<Vector2> pa = stackalloc Vector2[PolygonCollider2D.MaxPoints];
        Span<Vector2> pb = stackalloc Vector2[PolygonCollider2D.MaxPoints];
        var sa = pa[..a.WorldPolygon(pa)];
        var sb = pb[..b.WorldPolygon(pb)];
        return !Separated(sa, sb) && !Separated(sb, sa);
    }

    /// <summary>Exact circle against convex polygon: the centre inside, or an edge within the radius.</summary>
    private static bool CircleOverlaps(CircleCollider2D circle, Collider2D shape)
    {
        Span<Vector2> buffer = stackalloc Vector2[PolygonCollider2D.MaxPoints];
        var polygon = buffer[..shape.WorldPolygon(buffer)];
        var c = circle.WorldCenter;
        float r2 = circle.WorldRadius * circle.WorldRadius;
        if (Contains(polygon, c)) return true;
        for (int i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var ab = polygon[(i + 1) % polygon.Length] - a;
            float len2 = ab.LengthSquared();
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
