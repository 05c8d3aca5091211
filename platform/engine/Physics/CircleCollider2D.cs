/*
 * Gives a circle its point test and bounds, and places it for overlap tests as a centre and radius
 * instead of the polygon other colliders use.
 */
using System.Numerics;

namespace TreatmentRoom.Engine;

public sealed class CircleCollider2D : Collider2D
{
    /// <summary>Radius in local units (scene files: "circle": r).</summary>
    public float Radius { get; set; } = 0.5f;

    internal Vector2 WorldCenter => Vector2.Transform(Vector2.Zero, WorldMatrix());

    internal float WorldRadius
    {
        get
        {
            // The larger axis decides, so the shape stays a circle under uneven or mirrored scale:
            // radius 0.5 at scale (2, -3) becomes 1.5.
            var s = Owner.Transform.WorldScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override bool OverlapPoint(Vector2 world) => Vector2.DistanceSquared(world, WorldCenter) <= WorldRadius * WorldRadius;

    public override (Vector2 Min, Vector2 Max) Bounds()
    {
        var c = WorldCenter;
        var r = new Vector2(WorldRadius);
        return (c - r, c + r);
    }

    internal override void Place(ref WorldShape shape, Span<Vector2> points)
    {
        var c = WorldCenter;
        float r = WorldRadius;
        shape.Min = c - new Vector2(r);
        shape.Max = c + new Vector2(r);
        shape.Circle = true;
        shape.Center = c;
        shape.Radius = r;
        // A circle takes no room in the shared point buffer; Geometry.Overlap works from its
        // centre and radius.
        shape.Count = 0;
    }

    internal override int WorldPolygon(Span<Vector2> points)
    {
        // The corners lie on the circle 22.5 degrees apart, so the polygon fits just inside it.
        const int n = 16;
        var c = WorldCenter;
        float r = WorldRadius;
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            points[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return n;
    }
}
