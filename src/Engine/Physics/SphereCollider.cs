using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>, scaled by the largest world scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(1e-4f, value);
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new SphereColliderShape(this, MathF.Max(1e-4f, _radius * MaxAbs(MaxAbs(scale.X, scale.Y), scale.Z)));
}
