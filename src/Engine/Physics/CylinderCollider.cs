using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A solid cylinder with flat ends (a barrel, a column): <see cref="Height"/> is the full length
/// along <see cref="Direction"/>, around <see cref="Collider.Center"/>. Unlike a capsule it
/// stands on its end and rolls on its side.
/// </summary>
public sealed class CylinderCollider : Collider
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
            _height = MathF.Max(1e-4f, value);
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
        return new CylinderColliderShape(this, MathF.Max(1e-4f, _height * along), MathF.Max(1e-4f, _radius * across));
    }
}
