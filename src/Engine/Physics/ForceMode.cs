namespace Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over the next physics step (mass matters).</summary>
    Force,

    /// <summary>Metres per second squared over the next step (mass ignored).</summary>
    Acceleration,

    /// <summary>Newton-seconds, applied at once: the velocity changes by impulse / mass.</summary>
    Impulse,

    /// <summary>Metres per second, added to the velocity at once (mass ignored).</summary>
    VelocityChange,
}

/// <summary>Whether a body's transform shows its last physics pose or a pose smoothed between steps.</summary>
public enum RigidBodyInterpolation
{
    None,

    /// <summary>The transform is blended between the last two physics poses every frame (one step behind).</summary>
    Interpolate,
}

/// <summary>World axes along which a body may not move or about which it may not turn.</summary>
[Flags]
public enum RigidBodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}
