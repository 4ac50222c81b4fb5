using System.Collections.Concurrent;

namespace Tollmark.Core.ECS;

/// <summary>
/// A set of component classes as bits, for the per-update matching of entities against
/// systems: two word operations instead of hash lookups into objects spread over the heap.
/// The first 128 component classes seen get a bit; code that meets a class without one falls
/// back to the exact class sets.
/// </summary>
internal struct ComponentMask : IEquatable<ComponentMask>
{
    public const int Capacity = 128;

    private static readonly ConcurrentDictionary<Type, int> Ids = new();
    private static int _nextId;

    private ulong _low;
    private ulong _high;

    /// <summary>The bit of a component class, or -1 once the 128 bits are taken.</summary>
    public static int BitOf(Type componentClass) => Ids.GetOrAdd(componentClass, static _ =>
    {
        var id = Interlocked.Increment(ref _nextId) - 1;
        return id < Capacity ? id : -1;
    });

    /// <summary>Adds a class; false if it has no bit (the mask then does not describe it).</summary>
    public bool Add(Type componentClass)
    {
        var bit = BitOf(componentClass);
        if (bit < 0) return false;
        if (bit < 64) _low |= 1UL << bit;
        else _high |= 1UL << (bit - 64);
        return true;
    }

    public void Clear() => (_low, _high) = (0, 0);

    public readonly bool Has(int bit) => bit < 64 ? (_low & (1UL << bit)) != 0 : (_high & (1UL << (bit - 64))) != 0;

    /// <summary>True when every class of <paramref name="required"/> is in this set and none of <paramref name="excluded"/>.</summary>
    public readonly bool Suits(in ComponentMask required, in ComponentMask excluded) =>
        (_low & required._low) == required._low && (_high & required._high) == required._high
        && (_low & excluded._low) == 0 && (_high & excluded._high) == 0;

    public readonly bool Equals(ComponentMask other) => _low == other._low && _high == other._high;

    public override readonly bool Equals(object? obj) => obj is ComponentMask other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(_low, _high);
}
