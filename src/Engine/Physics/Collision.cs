using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>One contact point of a collision, in world space.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>
/// A collision as seen by one of its two colliders: the other side, and the contact as it
/// started. <see cref="RelativeVelocity"/> is the other body's velocity minus this body's at the
/// moment of impact (static geometry counts as still), so a ball dropped on the ground reports
/// an upward relative velocity to the ball and a downward one to the ground.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts;

    internal Collision(Collider self, Collider other, Vector3 relativeVelocity, ReadOnlySpan<ContactPoint> contacts)
    {
        Self = self;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        _contacts = contacts.ToArray();
    }

    /// <summary>The collider that received this event.</summary>
    public Collider Self { get; }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's body, or null for static geometry.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>The other body's object, or the other collider's object when it has no body.</summary>
    public SceneObject SceneObject => RigidBody?.SceneObject ?? Collider.SceneObject;

    public Transform Transform => SceneObject.Transform;

    public Vector3 RelativeVelocity { get; }

    /// <summary>Contact points when the contact started (normals point from the other collider towards this one).</summary>
    public IReadOnlyList<ContactPoint> Contacts => _contacts;

    public int ContactCount => _contacts.Length;

    public ContactPoint GetContact(int index) => _contacts[index];
}
