using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Which pairs of layers make contacts (and trigger overlaps). Every pair collides until told
/// otherwise. Read by the broad-phase filter while the world steps, so it changes only between steps.
/// </summary>
public sealed class LayerCollisionMatrix
{
    // Bit b of row a is set when layers a and b ignore each other; kept symmetric.
    private readonly uint[] _ignored = new uint[Layers.Count];

    public void SetIgnore(int a, int b, bool ignore)
    {
        Layers.Validate(a);
        Layers.Validate(b);
        if (ignore)
        {
            _ignored[a] |= 1u << b;
            _ignored[b] |= 1u << a;
        }
        else
        {
            _ignored[a] &= ~(1u << b);
            _ignored[b] &= ~(1u << a);
        }
    }

    public bool IsIgnored(int a, int b) => (_ignored[a] & (1u << b)) != 0;

    /// <summary>The layers that <paramref name="layer"/> collides with.</summary>
    public LayerMask CollisionMask(int layer) => new((int)~_ignored[layer]);

    public void Reset() => Array.Clear(_ignored);
}
