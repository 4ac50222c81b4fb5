namespace Engine.Navigation;

/// <summary>How a navigation mesh is rasterised.</summary>
public sealed record NavMeshBuildSettings
{
    /// <summary>Side of one grid cell in metres. Smaller cells follow obstacles more closely and cost more to search.</summary>
    public float CellSize { get; init; } = 0.25f;

    /// <summary>Clearance kept from obstacles and from the walkable area's edge: the radius of the agents that use the mesh.</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>How far from the mesh a path's start may lie and still be snapped onto it.</summary>
    public float MaxStartSnapDistance { get; init; } = 2f;

    internal void Validate()
    {
        if (!(CellSize > 0.01f)) throw new ArgumentOutOfRangeException(nameof(CellSize), CellSize, "The navigation cell size must be above 0.01 m.");
        if (!(AgentRadius >= 0f)) throw new ArgumentOutOfRangeException(nameof(AgentRadius), AgentRadius, "The agent radius must not be negative.");
        if (!(MaxStartSnapDistance >= 0f)) throw new ArgumentOutOfRangeException(nameof(MaxStartSnapDistance), MaxStartSnapDistance, "The start snap distance must not be negative.");
    }
}
