/*
 * Gives a rectangle, centred on the collider's offset, its point test, bounds and world corners.
 */
using System.Numerics;

namespace TreatmentRoom.Engine;

public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Width and height in local units (scene files: "box": [w, h]).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public override bool OverlapPoint(Vector2 world)
    {
        // A zero scale leaves the matrix without an inverse, and such a box contains no point.
        if (!Matrix3x2.Invert(WorldMatrix(), out var inv)) return false;
        var local = Vector2.Transform(world, inv);
        // Edges count as inside: a size of (2, 1) accepts x from -1 to 1 and y from -0.5 to 0.5.
        return MathF.Abs(local.X) <= Size.X * 0.5f && MathF.Abs(local.Y) <= Size.Y * 0.5f;
    }

    public override (Vector2 Min, Vector2 Max) Bounds()
    {
        Span<Vector2> p = stackalloc Vector2[4];
        WorldPolygon(p);
        return Geometry.Bounds(p);
    }

    internal override int WorldPolygon(Span<Vector2> points)
    {
        var m = WorldMatrix();
        var h = Size * 0.5f;
        // The corners must go round the box in order, because Geometry takes neighbouring points
        // as edges.
        points[0] = Vector2.Transform(new Vector2(-h.X, -h.Y), m);
        points[1] = Vector2.Transform(new Vector2(h.X, -h.Y), m);
        points[2] = Vector2.Transform(new Vector2(h.X, h.Y), m);
        points[3] = Vector2.Transform(new Vector2(-h.X, h.Y), m);
        return 4;
    }
}
