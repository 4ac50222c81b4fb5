using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>One contact point of a collision, in world space.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>
/// A collision as seen by one of its two colliders: the other side, and the contact as it
/// started. <see cref="RelativeVelocity"/> is the other body's velocity minus this body's at the
/// moment of impact (static geometry counts as still), so a ball dropped on the ground reports
/// an upward relative velocity to the ball and a downward one to the ground. With
/// <see cref="PhysicsWorld.ReuseCollisionCallbacks"/> the world tells each collision through
/// one object it fills again for the next: read it while told, and copy what is kept.
/// </summary>
public sealed class Collision
{
    /// <summary>The most contact points one collision carries (the solver keeps four).</summary>
    public const int MaxContacts = 4;

    private readonly ContactPoint[] _contacts = new ContactPoint[MaxContacts];
    private readonly ContactList _list;
    private int _count;

    internal Collision() => _list = new ContactList(this);

    internal Collision(Collider self, Collider other, Vector3 relativeVelocity, ReadOnlySpan<ContactPoint> contacts)
        : this() => Set(self, other, relativeVelocity, contacts);

    /// <summary>The collider that received this event.</summary>
    public Collider Self { get; private set; } = null!;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other collider's body, or null for static geometry.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>The other body's object, or the other collider's object when it has no body.</summary>
    public SceneObject SceneObject => RigidBody?.SceneObject ?? Collider.SceneObject;

    public Transform Transform => SceneObject.Transform;

    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>Contact points when the contact started (normals point from the other collider towards this one).</summary>
    public IReadOnlyList<ContactPoint> Contacts => _list;

    public int ContactCount => _count;

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)_count ? _contacts[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {_count} contact points.");

    /// <summary>Fills this object with another collision (the world reusing it).</summary>
    internal Collision Set(Collider self, Collider other, Vector3 relativeVelocity, ReadOnlySpan<ContactPoint> contacts)
    {
        Self = self;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        _count = Math.Min(contacts.Length, MaxContacts);
        contacts[.._count].CopyTo(_contacts);
        return this;
    }

    /// <summary>The contact points as a list, made once with the collision.</summary>
    private sealed class ContactList(Collision owner) : IReadOnlyList<ContactPoint>
    {
        public int Count => owner._count;

        public ContactPoint this[int index] => owner.GetContact(index);

        public IEnumerator<ContactPoint> GetEnumerator()
        {
            for (var i = 0; i < owner._count; i++) yield return owner._contacts[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
