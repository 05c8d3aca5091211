using System.Numerics;

namespace TreatmentRoom.Engine;

/// <summary>Where the focus ring goes: around a rectangle of design pixels (origin top-left, y down), rounded like it.</summary>
public readonly record struct FocusRing(Vector2 Center, Vector2 Size, float Radius);
