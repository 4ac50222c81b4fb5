/*
 * Holds a box's unscaled edge lengths; setting them requests a rebuild, and CreateShape applies
 * the world scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = Vector3.Max(value, new Vector3(1e-4f));
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        // A mirrored scale counts by magnitude (2 * -3 gives 6), and the floor is repeated because
        // scaling can shrink an edge to zero.
        var s = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-4f));
        return new BoxColliderShape(this, s.ToJ());
    }
}
