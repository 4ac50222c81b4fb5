using Tollmark.Utilities;

namespace Kestrow.DataContainers;

/// <summary>
/// Carried by the root of an instantiated level. The player character is placed at
/// <see cref="PlayerSpawnPoint"/>; the route of shooting points, in play order, is under
/// <see cref="ShootingPointsRoot"/>; the level's navigation mesh was built from its geometry
/// as it loaded. Everything else of the level (enemies, props) lives in its hierarchy.
/// </summary>
public sealed class LevelData : MBWithLog
{
    /// <summary>Where the player character is placed when the level loads; null for a level without a player.</summary>
    public Transform? PlayerSpawnPoint { get; set; }

    /// <summary>The level's name as its file gives it (also the root object's name).</summary>
    public string LevelName { get; set; } = "";

    /// <summary>The registry key of the level file it was built from.</summary>
    public string LevelKey { get; set; } = "";

    /// <summary>Parent of the shooting points, whose children are in route order (point 0 first).</summary>
    public Transform? ShootingPointsRoot { get; set; }

    /// <summary>The navigation mesh built from the level's ground and obstacles.</summary>
    public NavMesh? NavMesh { get; set; }

    protected override void OnDestroyed()
    {
        // Agents of a level that is gone must not steer over its mesh.
        if (NavMesh != null && Navigation.Mesh == NavMesh) Navigation.Mesh = null;
    }
}
