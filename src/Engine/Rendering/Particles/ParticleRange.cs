namespace Engine.Rendering;

/// <summary>A particle start value: a constant, or random between two constants for each particle.</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public static ParticleRange Constant(float value) => new(value, value);

    public static ParticleRange Between(float a, float b) => new(MathF.Min(a, b), MathF.Max(a, b));

    public bool IsConstant => Min == Max;

    /// <summary>The value at <paramref name="t"/> in 0..1 between the two ends.</summary>
    public float Evaluate(float t) => Min + (Max - Min) * t;

    public static implicit operator ParticleRange(float value) => Constant(value);

    public override string ToString() => IsConstant ? $"{Min}" : $"{Min}..{Max}";
}

/// <summary>A group of particles emitted at once, at <see cref="Time"/> seconds into each cycle, repeated <see cref="Cycles"/> times every <see cref="Interval"/> seconds.</summary>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);

public enum ParticleShape
{
    /// <summary>From a random point in a sphere of the shape radius, moving outwards.</summary>
    Sphere,

    /// <summary>From a disc of the shape radius, moving along the object's forward within the cone angle.</summary>
    Cone,

    /// <summary>From the object's position, in a random direction.</summary>
    Point,
}

public enum ParticleStopBehavior
{
    /// <summary>No new particles; live ones finish their lives.</summary>
    StopEmitting,

    /// <summary>No new particles and the live ones disappear at once.</summary>
    StopEmittingAndClear,
}

public enum ParticleSimulationSpace
{
    World,
    Local,
}
