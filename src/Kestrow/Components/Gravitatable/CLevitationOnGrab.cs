using System.Numerics;
using Tollmark.Core.ECS;

namespace Kestrow.Components;

/// <summary>How a held body spins while it floats before the gun.</summary>
public sealed class CLevitationOnGrab : EntityComponent<CLevitationOnGrab>
{
    /// <summary>Fixed world rotation (Euler degrees) kept while held when <see cref="RandomRotation"/> is false.</summary>
    public Vector3 FixedLevitationRotation;

    /// <summary>Spin at a random rate instead.</summary>
    public bool RandomRotation = true;

    /// <summary>Bound of the random spin rate on each axis, degrees per second.</summary>
    public float MaxRotVel = 90f;
}
