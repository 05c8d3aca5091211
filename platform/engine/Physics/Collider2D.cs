using System.Numerics;

namespace TreatmentRoom.Engine;

/// <summary>
/// A 2D collision shape on its object, placed by the object's world pose (position, z rotation,
/// scale). A trigger area reports other colliders entering and leaving it to its object's components.
/// </summary>
public abstract class Collider2D : Component
{
    public bool Trigger { get; set; }
    public Vector2 Offset { get; set; }

    /// <summary>Whether a world point lies inside the shape.</summary>
    public abstract bool OverlapPoint(Vector2 world);

    /// <summary>World-space bounds (min, max) for quick rejection.</summary>
    public abstract (Vector2 Min, Vector2 Max) Bounds();

    internal Matrix3x2 WorldMatrix()
    {
        var t = Owner.Transform;
        var p = t.Position;
        var s = t.WorldScale;
        return Matrix3x2.CreateTranslation(Offset) * Matrix3x2.CreateScale(s.X, s.Y)
            * Matrix3x2.CreateRotation(t.WorldRotationZ * MathF.PI / 180f) * Matrix3x2.CreateTranslation(p.X, p.Y);
    }

    /// <summary>The shape as a convex polygon in world space (circles approximated), written into <paramref name="points"/>.</summary>
    internal abstract int WorldPolygon(Span<Vector2> points);

    /// <summary>Fills <paramref name="shape"/> with the collider's world shape; a polygon's points go into <paramref name="points"/> (room for <see cref="PolygonCollider2D.MaxPoints"/>).</summary>
    internal virtual void Place(ref WorldShape shape, Span<Vector2> points)
    {
        int n = WorldPolygon(points);
        (shape.Min, shape.Max) = Geometry.Bounds(points[..n]);
        shape.Circle = false;
        shape.Count = n;
    }
}
