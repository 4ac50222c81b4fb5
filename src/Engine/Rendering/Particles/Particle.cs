using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>One live particle (positions in world space, or in the system's local space when it simulates locally).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color StartColor;
    public float StartSize;
    public float Lifetime;
    public float Age;

    /// <summary>Life used so far, 0..1.</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Age / Lifetime : 1f;
}
