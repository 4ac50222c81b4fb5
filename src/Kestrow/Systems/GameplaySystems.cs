using Engine;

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
        typeof(ESGravitatable),
        typeof(ESLevitationOnGrab),
        typeof(ESGravitatableRagdoll),
        typeof(ESRagdoll),
    ];

    public static void AddTo(SceneObject host)
    {
        ArgumentNullException.ThrowIfNull(host);
        foreach (var type in All)
            if (!HasScript(host, type)) host.AddScript(type);
    }

    private static bool HasScript(SceneObject host, Type type)
    {
        foreach (var script in host.Scripts)
            if (script.GetType() == type) return true;
        return false;
    }
}
