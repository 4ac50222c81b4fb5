using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A shape in the world that knows its collider, so filters, queries and events find it without a lookup.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

/// <summary>A collider's shape placed at an offset or turned inside its body.</summary>
internal sealed class OffsetColliderShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix rotation)
    : TransformedShape(shape, translation, rotation), IColliderShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>A box collider at its body's origin (no offset, so no extra transform per support query).</summary>
internal sealed class BoxColliderShape(Collider collider, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class SphereColliderShape(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class CapsuleColliderShape(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class CylinderColliderShape(Collider collider, float height, float radius) : CylinderShape(height, radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}
