using System.Numerics;

namespace TreatmentRoom.Engine;

/// <summary>
/// Position, rotation (Euler degrees, applied Z then X then Y) and scale of a scene object,
/// local to its parent. World values are derived through the parent chain on demand.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }
    public Transform? Parent => Owner.Parent?.Transform;

    public Vector3 LocalPosition { get => _localPosition; set => _localPosition = value; }
    public Vector3 LocalEulerAngles { get => _localEuler; set => _localEuler = value; }
    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Rotation(_localEuler) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 WorldMatrix => Parent is { } p ? LocalMatrix * p.WorldMatrix : LocalMatrix;

    public Vector3 Position
    {
        get => Parent is { } p ? Vector3.Transform(_localPosition, p.WorldMatrix) : _localPosition;
        set
        {
            if (Parent is { } p && Matrix4x4.Invert(p.WorldMatrix, out var inv))
                _localPosition = Vector3.Transform(value, inv);
            else
                _localPosition = value;
        }
    }

    /// <summary>Z rotation in the world, in degrees (what a 2D sprite shows).</summary>
    public float WorldRotationZ => Parent is { } p ? p.WorldRotationZ + _localEuler.Z : _localEuler.Z;

    /// <summary>Accumulated scale through the parent chain (ignores rotation skew).</summary>
    public Vector3 WorldScale => Parent is { } p ? p.WorldScale * _localScale : _localScale;

    private static Matrix4x4 Rotation(Vector3 euler)
    {
        if (euler == Vector3.Zero) return Matrix4x4.Identity;
        const float d = MathF.PI / 180f;
        return Matrix4x4.CreateRotationZ(euler.Z * d) * Matrix4x4.CreateRotationX(euler.X * d) * Matrix4x4.CreateRotationY(euler.Y * d);
    }
}
