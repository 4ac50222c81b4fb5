using System.Numerics;

namespace Kestrow.Sandbox;

/// <summary>Where things stand in the sandbox arena: one table read by the level, the navigation mesh and the spawners.</summary>
public static class SandboxLayout
{
    /// <summary>Half the side of the square walkable floor, in metres.</summary>
    public const float HalfSize = 14f;

    /// <summary>Side of the ground plane drawn around the floor, so the fog has a horizon to reach.</summary>
    public const float GroundSize = 400f;

    public const int HumanoidCount = 5;

    /// <summary>Box obstacles: centre of the base, size, turn about Y in degrees.</summary>
    public static readonly (Vector3 Base, Vector3 Size, float Yaw)[] Walls =
    [
        (new Vector3(-5f, 0f, -3f), new Vector3(4f, 1.2f, 1f), 0f),
        (new Vector3(5.5f, 0f, 2f), new Vector3(1f, 1.6f, 5f), 0f),
        (new Vector3(-1f, 0f, 6f), new Vector3(3.5f, 0.8f, 1.2f), 35f),
        (new Vector3(7f, 0f, -7f), new Vector3(2.5f, 2.2f, 2.5f), 20f),
    ];

    /// <summary>Round pillars: centre of the base, radius, height.</summary>
    public static readonly (Vector3 Base, float Radius, float Height)[] Pillars =
    [
        (new Vector3(-8f, 0f, 5f), 0.8f, 3.5f),
        (new Vector3(1.5f, 0f, -8f), 0.6f, 2.8f),
        (new Vector3(-9f, 0f, -9f), 1f, 4.5f),
    ];

    /// <summary>
    /// Points the humanoids walk between: all on the floor, clear of obstacles, and inside what
    /// the portrait overview camera sees (narrow near the camera, wider further back).
    /// </summary>
    public static readonly Vector3[] WalkPoints =
    [
        new(-4f, 0f, -7f), new(4f, 0f, -7f), new(0f, 0f, -4.5f), new(-3.5f, 0f, -1f), new(3.5f, 0f, -1.5f),
        new(-2.5f, 0f, 3f), new(2.5f, 0f, 3.5f), new(0f, 0f, 1f), new(-1.5f, 0f, 8.5f), new(2f, 0f, 8f),
    ];

    /// <summary>Where the five humanoids start, in front of the overview camera.</summary>
    public static readonly Vector3[] HumanoidStarts =
    [
        new(-3f, 0f, 3f), new(0f, 0f, 4.5f), new(3f, 0f, 3.5f), new(-1.5f, 0f, -1f), new(2.5f, 0f, 0f),
    ];

    /// <summary>Where crates and barrels are placed at the start, and where spawned ones drop in.</summary>
    public static readonly Vector3[] PropSpots =
    [
        new(-2.2f, 0f, 8.5f), new(0.6f, 0f, 8f), new(2.4f, 0f, 6.5f), new(3f, 0f, 9f),
        new(1f, 0f, 1.5f), new(-1.8f, 0f, 5.5f), new(-3.5f, 0f, -4f), new(-0.5f, 0f, -6.5f),
    ];
}
