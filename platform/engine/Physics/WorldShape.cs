using System.Numerics;

namespace TreatmentRoom.Engine;

/// <summary>
/// A collider as it lies in the world at one physics step: bounds, and either a circle or a convex
/// polygon whose points sit in the step's shared point buffer. The trigger pass places every collider
/// once per step instead of once per pair it is tested in.
/// </summary>
internal struct WorldShape
{
    public bool Active;
    public Vector2 Min;
    public Vector2 Max;
    public bool Circle;
    public Vector2 Center;
    public float Radius;
    public int First;
    public int Count;
}
