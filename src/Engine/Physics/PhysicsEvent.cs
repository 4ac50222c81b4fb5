using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Physics;

internal enum PhysicsEventKind
{
    CollisionEnter,
    CollisionExit,
    TriggerEnter,
    TriggerExit,
}

/// <summary>Up to four contact points, stored inline so queued events allocate nothing.</summary>
[InlineArray(4)]
internal struct ContactPoints4
{
    private ContactPoint _first;
}

/// <summary>One event waiting for delivery after the step: a pair of colliders and, for collisions, the contact.</summary>
internal struct PhysicsEvent
{
    public PhysicsEventKind Kind;
    public Collider A;
    public Collider B;
    public Vector3 VelocityA;
    public Vector3 VelocityB;
    public ContactPoints4 Points;
    public int PointCount;
}

/// <summary>An unordered pair of shape ids, the key of a contact or an overlap.</summary>
internal readonly record struct ShapePair(ulong Low, ulong High) : IComparable<ShapePair>
{
    public static ShapePair Of(ulong a, ulong b) => a < b ? new(a, b) : new(b, a);

    /// <summary>By the lower id, then the higher: the order in which the pair's shapes were created.</summary>
    public int CompareTo(ShapePair other)
    {
        var low = Low.CompareTo(other.Low);
        return low != 0 ? low : High.CompareTo(other.High);
    }
}
