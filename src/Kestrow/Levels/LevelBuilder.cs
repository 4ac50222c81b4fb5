using System.Numerics;
using Kestrow.Configs;
using Kestrow.DataContainers;

namespace Kestrow.Levels;

/// <summary>
/// Builds a level from its file as one object template whose root carries <see cref="LevelData"/>:
/// geometry (drawn and solid), the player's spawn point, and the route of shooting points, each
/// made from its registered template with its enemies, props, barrels, breakables, movable
/// obstacles and spike walls under it. The navigation mesh is built from the same geometry.
/// </summary>
public static class LevelBuilder
{
    /// <summary>The groups under each shooting point, in this order, and the file's list each comes from.</summary>
    public static readonly string[] PointGroups = ["Enemies", "Props", "Barrels", "Breakables", "MovableObstacles", "SpikeWalls"];

    public static List<PlacedObject> Group(ShootingPointData point, int group) => group switch
    {
        0 => point.Enemies,
        1 => point.Props,
        2 => point.Barrels,
        3 => point.Breakables,
        4 => point.MovableObstacles,
        _ => point.SpikeWalls,
    };

    /// <summary>
    /// Checks that every template the file names is registered, then makes the level's template;
    /// the navigation mesh is built for the level standing at <paramref name="origin"/>.
    /// Throws <see cref="LevelLoadException"/> naming the file, path and problem.
    /// </summary>
    public static ObjectTemplate CreateTemplate(LevelAsset asset, Vector3 origin, Registry<ObjectTemplate> templates)
    {
        ArgumentNullException.ThrowIfNull(asset);
        ArgumentNullException.ThrowIfNull(templates);
        if (asset.File is not { } file) throw new LevelLoadException(asset.Error ?? asset.FilePath + ": the level could not be read");
        var missing = LevelChecker.UnknownTemplates(asset, templates);
        if (missing.Count > 0) throw new LevelLoadException(string.Join("; ", missing));
        if (file.WalkableArea.Count == 0) throw new LevelLoadException(asset.FilePath + ": $.WalkableArea: the level has no walkable area");

        NavMesh mesh;
        try
        {
            mesh = LevelGeometry.BuildNavMesh(file, origin);
        }
        catch (ArgumentException e)
        {
            throw new LevelLoadException(asset.FilePath + ": $.WalkableArea: " + e.Message, e);
        }

        return new ObjectTemplate(file.Name, root => Build(root, asset, file, mesh, templates));
    }

    /// <summary>Instantiates the level at <paramref name="origin"/> with no rotation and returns its <see cref="LevelData"/>.</summary>
    public static LevelData Instantiate(LevelAsset asset, Vector3 origin, Registry<ObjectTemplate>? templates = null)
    {
        var template = CreateTemplate(asset, origin, templates ?? Assets.Registry<ObjectTemplate>());
        var root = template.Instantiate(origin, Quaternion.Identity);
        return root.GetScript<LevelData>()!;
    }

    private static void Build(SceneObject root, LevelAsset asset, LevelFile file, NavMesh mesh, Registry<ObjectTemplate> templates)
    {
        var level = root.AddScript<LevelData>();
        level.LevelName = file.Name;
        level.LevelKey = asset.Key;
        level.NavMesh = mesh;

        var geometry = new SceneObject("Geometry", root.Transform);
        var groundMaterial = new Dictionary<Color, Material>();
        var lowestTop = LevelGeometry.LowestTop(file.Ground);
        root.AddScript<LevelFallLimit>().LowestGround = lowestTop;
        var placedEnemies = 0;
        for (var i = 0; i < file.Route.Count; i++) placedEnemies += file.Route[i].Enemies.Count;
        root.AddScript<RoundStallWatch>().Expect(placedEnemies);
        for (var i = 0; i < file.Ground.Count; i++)
        {
            var shape = file.Ground[i];
            var piece = LevelGeometry.Build(shape, geometry.Transform, "Ground " + i, (shape.Color is { } groundColor ? MaterialFor(groundMaterial, groundColor) : SchemeMaterials.Shared(SchemeMaterials.Ground)));
            piece.Layer = LevelLayers.Ground;
            if (!LevelGeometry.CanShadowGround(shape, lowestTop)) piece.GetScript<MeshRenderer>()!.CastShadows = false;
        }

        for (var i = 0; i < file.Obstacles.Count; i++)
        {
            var shape = file.Obstacles[i];
            LevelGeometry.Build(shape, geometry.Transform, "Obstacle " + i, (shape.Color is { } obstacleColor ? MaterialFor(groundMaterial, obstacleColor) : SchemeMaterials.Shared(SchemeMaterials.Obstacle))).Layer = LevelLayers.Obstacle;
        }

        if (file.Scenery.Count > 0)
        {
            var scenery = new SceneObject("Scenery", root.Transform);
            foreach (var placed in file.Scenery)
                templates.Get(placed.Template).Instantiate(placed.Position, LevelGeometry.Turn(placed.Yaw), scenery.Transform);
        }

        if (file.PlayerSpawn is { } spawn)
        {
            var spawnPoint = new SceneObject("PlayerSpawnPoint", root.Transform);
            spawnPoint.Transform.SetPositionAndRotation(spawn.Position, LevelGeometry.Turn(spawn.Yaw));
            level.PlayerSpawnPoint = spawnPoint.Transform;
        }

        var points = new SceneObject("ShootingPoints", root.Transform);
        level.ShootingPointsRoot = points.Transform;
        for (var i = 0; i < file.Route.Count; i++)
        {
            var data = file.Route[i];
            var point = templates.Get(data.Template).Instantiate(data.Position, LevelGeometry.Turn(data.Yaw), points.Transform);
            point.Name = "ShootingPoint " + i;
            for (var g = 0; g < PointGroups.Length; g++)
            {
                var list = Group(data, g);
                if (list.Count == 0) continue;
                var holder = new SceneObject(PointGroups[g], point.Transform);
                foreach (var placed in list)
                    templates.Get(placed.Template).Instantiate(placed.Position, LevelGeometry.Turn(placed.Yaw), holder.Transform);
            }
        }
    }

    private static Material MaterialFor(Dictionary<Color, Material> cache, Color color)
    {
        if (cache.TryGetValue(color, out var material)) return material;
        material = new Material("Engine/Lit") { Color = color };
        material.SetFloat("_Glossiness", 0.15f);
        material.SetFloat("_SpecularStrength", 0.05f);
        cache[color] = material;
        return material;
    }
}
