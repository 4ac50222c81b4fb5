using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The body the collider belongs to, or null for static geometry.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>The transform of the hit body's object, or of the collider's own object when it has no body.</summary>
    public Transform Transform => RigidBody?.Transform ?? Collider.Transform;
}
