using System.Numerics;

namespace Kestrow.Levels;

/// <summary>
/// A level as authored in its JSON file (see docs/levels.md). Positions are metres relative to
/// the level's origin, yaw is degrees about +Y (0 faces −Z, 90 faces −X).
/// </summary>
public sealed class LevelFile : ConfigAsset
{
    public const string DefaultShootingPointTemplate = "ShootingPoint";

    /// <summary>The level's name (the root object's name and the analytics name).</summary>
    public required string Name { get; set; }

    /// <summary>Surfaces to stand and walk on: drawn and solid, they do not cut the navigation mesh.</summary>
    public List<LevelShape> Ground { get; set; } = [];

    /// <summary>Solid geometry that blocks walking: drawn, solid and cut out of the navigation mesh.</summary>
    public List<LevelShape> Obstacles { get; set; } = [];

    /// <summary>Where characters may walk: polygons in the horizontal plane, each at a height.</summary>
    public List<WalkableArea> WalkableArea { get; set; } = [];

    /// <summary>Where the player character starts; the checker rejects a level without one.</summary>
    public LevelPose? PlayerSpawn { get; set; }

    /// <summary>The shooting points in play order.</summary>
    public List<ShootingPointData> Route { get; set; } = [];

    /// <summary>
    /// Decoration around the play area (rocks, fences, plants, buildings) made from registered
    /// templates. Built with the level and always on; it does not cut the navigation mesh, so it
    /// stands off the walkable area (the checker says when it does not).
    /// </summary>
    public List<PlacedObject> Scenery { get; set; } = [];
}

/// <summary>One piece of level geometry.</summary>
public sealed class LevelShape
{
    /// <summary>What kind of piece it is.</summary>
    public enum Kind
    {
        Box = 0,
        Cylinder = 1,
        Ramp = 2,
    }

    public Kind Shape { get; set; } = Kind.Box;

    /// <summary>Centre of the piece's base (its lowest face), relative to the level's origin.</summary>
    public Vector3 Position { get; set; }

    /// <summary>Box and ramp: width (X), height (Y), depth (Z) before the turn. A ramp rises along −Z by its height over its depth.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Cylinder: radius.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Cylinder: height.</summary>
    public float Height { get; set; } = 1f;

    /// <summary>Turn about +Y in degrees.</summary>
    public float Yaw { get; set; }

    /// <summary>Surface colour; the level palette's colour for its role when not given.</summary>
    public Color? Color { get; set; }
}

/// <summary>A walkable polygon: corners [x, z] in order, at a height.</summary>
public sealed class WalkableArea
{
    public List<Vector2> Outline { get; set; } = [];

    public float Height { get; set; }
}

/// <summary>A position and a facing.</summary>
public sealed class LevelPose
{
    public Vector3 Position { get; set; }

    public float Yaw { get; set; }
}

/// <summary>An object of the level made from a registered template, at a pose.</summary>
public sealed class PlacedObject
{
    /// <summary>The key of a registered object template.</summary>
    public required string Template { get; set; }

    public Vector3 Position { get; set; }

    public float Yaw { get; set; }
}

/// <summary>
/// One stop of the route: where the player stands and faces, and what belongs to the stop. Its
/// objects start disabled with it and are enabled when the player reaches it.
/// </summary>
public sealed class ShootingPointData
{
    /// <summary>Template of the point itself (what carries the point's state).</summary>
    public string Template { get; set; } = LevelFile.DefaultShootingPointTemplate;

    /// <summary>The player's standing position.</summary>
    public Vector3 Position { get; set; }

    /// <summary>The player's facing at the point.</summary>
    public float Yaw { get; set; }

    public List<PlacedObject> Enemies { get; set; } = [];

    /// <summary>Loose bodies the gun can grab and throw.</summary>
    public List<PlacedObject> Props { get; set; } = [];

    public List<PlacedObject> Barrels { get; set; } = [];

    public List<PlacedObject> Breakables { get; set; } = [];

    public List<PlacedObject> MovableObstacles { get; set; } = [];

    public List<PlacedObject> SpikeWalls { get; set; } = [];
}
