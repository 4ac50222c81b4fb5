using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>The axis a capsule collider lies along, in its object's local space.</summary>
public enum CapsuleDirection
{
    X,
    Y,
    Z,
}

/// <summary>
/// A capsule: <see cref="Height"/> is the full length including both caps (at least twice the
/// radius), along <see cref="Direction"/>, around <see cref="Collider.Center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(1e-4f, value);
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeChanged();
        }
    }

    internal override Quaternion ShapeRotation => AxisShape.Rotation(_direction);

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (along, across) = AxisShape.Scale(_direction, scale);
        var radius = MathF.Max(1e-4f, _radius * across);
        var length = MathF.Max(0f, _height * along - 2f * radius);
        return new CapsuleColliderShape(this, radius, length);
    }
}
