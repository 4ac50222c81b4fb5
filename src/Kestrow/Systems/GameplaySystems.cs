namespace Kestrow.Systems;

/// <summary>The systems of the player, the gun and grabbable bodies, put on one scene object by the game's scene builder (or a test scene).</summary>
public static class GameplaySystems
{
    /// <summary>The system classes, in the order they are added.</summary>
    public static readonly Type[] All =
    [
        typeof(ESNMAMovement),
        typeof(ESPlayerMovement),
        typeof(ESCharacterMovementRC),
        typeof(ESCharacterMovementNRC),
        typeof(ESGravityGunAimRotation),
        typeof(ESGravityGunGrab),
        typeof(ESGravityGunView),
        typeof(CSAimTargets),
        typeof(ESGravitatable),
        typeof(ESLevitationOnGrab),
        typeof(ESGravitatableRagdoll),
        typeof(ESRagdoll),
    ];

    /// <summary>Adds every one of these systems to <paramref name="host"/> (those it already has are left alone).</summary>
    public static void AddTo(SceneObject host) => SystemSet.AddMissing(host, All);
}
