using System.Numerics;

namespace TreatmentRoom.Engine;

/// <summary>
/// Position, rotation (Euler degrees, applied Z then X then Y) and scale of a scene object,
/// local to its parent. World values are derived through the parent chain.
/// </summary>
/// <remarks>
/// World values are read far more often than poses change (drawing, physics and triggers read them
/// for every object every frame), so each is kept once derived, until the pose of the object or of
/// a parent changes. A change forgets the derived values of the object and of everything under it;
/// the walk stops at objects that hold none, because an object only derives its values after its
/// parent has derived one of its own.
/// </remarks>
public sealed class Transform
{
    [Flags]
    private enum Derived : byte
    {
        None = 0,
        Matrix = 1,
        Inverse = 2,
        Position = 4,
        Rotation = 8,
        Scale = 16,
    }

    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;

    private Derived _derived;
    private Matrix4x4 _world;
    private Matrix4x4 _inverse;
    private bool _invertible;
    private Vector3 _position;
    private float _rotationZ;
    private Vector3 _scale;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }
    public Transform? Parent => Owner.Parent?.Transform;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            PoseChanged();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set
        {
            _localEuler = value;
            PoseChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            PoseChanged();
        }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Rotation(_localEuler) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if ((_derived & Derived.Matrix) == 0)
            {
                _world = Parent is { } p ? LocalMatrix * p.WorldMatrix : LocalMatrix;
                _derived |= Derived.Matrix;
            }
            return _world;
        }
    }

    public Vector3 Position
    {
        get
        {
            if ((_derived & Derived.Position) == 0)
            {
                _position = Parent is { } p ? Vector3.Transform(_localPosition, p.WorldMatrix) : _localPosition;
                _derived |= Derived.Position;
            }
            return _position;
        }
        set
        {
            if (Parent is { } p && p.Inverse(out var inv))
                _localPosition = Vector3.Transform(value, inv);
            else
                _localPosition = value;
            PoseChanged();
        }
    }

    /// <summary>Z rotation in the world, in degrees (what a 2D sprite shows).</summary>
    public float WorldRotationZ
    {
        get
        {
            if ((_derived & Derived.Rotation) == 0)
            {
                _rotationZ = Parent is { } p ? p.WorldRotationZ + _localEuler.Z : _localEuler.Z;
                _derived |= Derived.Rotation;
            }
            return _rotationZ;
        }
    }

    /// <summary>Accumulated scale through the parent chain (ignores rotation skew).</summary>
    public Vector3 WorldScale
    {
        get
        {
            if ((_derived & Derived.Scale) == 0)
            {
                _scale = Parent is { } p ? p.WorldScale * _localScale : _localScale;
                _derived |= Derived.Scale;
            }
            return _scale;
        }
    }

    private bool Inverse(out Matrix4x4 inverse)
    {
        if ((_derived & Derived.Inverse) == 0)
        {
            _invertible = Matrix4x4.Invert(WorldMatrix, out _inverse);
            _derived |= Derived.Inverse;
        }
        inverse = _inverse;
        return _invertible;
    }

    /// <summary>The object's parent changed: what was derived through the old one no longer holds.</summary>
    internal void ParentChanged() => PoseChanged();

    private void PoseChanged()
    {
        _derived = Derived.None;
        Forget(Owner.ChildList);
    }

    private static void Forget(List<SceneObject> children)
    {
        for (int i = 0; i < children.Count; i++)
        {
            var t = children[i].Transform;
            if (t._derived == Derived.None) continue;
            t._derived = Derived.None;
            Forget(t.Owner.ChildList);
        }
    }

    private static Matrix4x4 Rotation(Vector3 euler)
    {
        if (euler == Vector3.Zero) return Matrix4x4.Identity;
        const float d = MathF.PI / 180f;
        return Matrix4x4.CreateRotationZ(euler.Z * d) * Matrix4x4.CreateRotationX(euler.X * d) * Matrix4x4.CreateRotationY(euler.Y * d);
    }
}
