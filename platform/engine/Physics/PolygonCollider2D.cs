/*
 * Answers point and bounds queries for a polygon kept in local coordinates. Both queries have
 * WorldPolygon transform the points by the object's world matrix into a stack buffer, then pass
 * the filled slice to Geometry, so no world points are kept between calls.
 */
using System.Numerics;

namespace TreatmentRoom.Engine;

/// <summary>A convex polygon (scene files: "polygon": [[x, y], …], at most 16 points).</summary>
public sealed class PolygonCollider2D : Collider2D
{
    public const int MaxPoints = 16;

    public Vector2[] Points { get; set; } = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0, 0.5f) };

    public override bool OverlapPoint(Vector2 world)
    {
        Span<Vector2> p = stackalloc Vector2[MaxPoints];
        int n = WorldPolygon(p);
        return Geometry.Contains(p[..n], world);
    }

    public override (Vector2 Min, Vector2 Max) Bounds()
    {
        Span<Vector2> p = stackalloc Vector2[MaxPoints];
        return Geometry.Bounds(p[..WorldPolygon(p)]);
    }

    internal override int WorldPolygon(Span<Vector2> points)
    {
        var m = WorldMatrix();
        // Points past the sixteenth are ignored, which keeps the count within the callers' stack
        // buffers.
        int n = Math.Min(Points.Length, MaxPoints);
        for (int i = 0; i < n; i++) points[i] = Vector2.Transform(Points[i], m);
        return n;
    }
}
