using System.Globalization;
using System.Numerics;
using Kestrow.Templates;

namespace Kestrow.Levels;

/// <summary>
/// The bounds a level file must keep before anything is built from it: how many objects, how
/// far out, how large, how crowded. Past them the navigation mesh, the physics and the checker
/// itself would spend time and memory without end, so the checker reports them first and checks
/// a level that breaks one no further. Every check here is linear in the size of the file.
/// </summary>
public static class LevelLimits
{
    /// <summary>Enemies of one shooting point, all brought into play together.</summary>
    public const int MaxEnemiesAtPoint = 64;

    /// <summary>Ground and obstacle pieces, walkable areas, scenery, shooting points and everything placed at them.</summary>
    public const int MaxPlacedObjects = 2000;

    /// <summary>Corners of all walkable areas together: each cell of the navigation mesh tests them.</summary>
    public const int MaxOutlineCorners = 256;

    /// <summary>Metres from the level's origin along any axis.</summary>
    public const float MaxCoordinate = 10_000f;

    /// <summary>Largest size of a piece along any axis, in metres.</summary>
    public const float MaxSize = 1_000f;

    /// <summary>Smallest size of a piece along any axis: thinner, the physics lets bodies through.</summary>
    public const float MinSize = 0.01f;

    /// <summary>Two enemies nearer than this start inside each other.</summary>
    public const float EnemySpacing = EnemyTemplate.CapsuleRadius;

    /// <summary>Adds a problem for every limit the file breaks; true when it keeps them all.</summary>
    public static bool Check(LevelFile file, string at, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(problems);
        var before = problems.Count;

        var placed = file.Ground.Count + file.Obstacles.Count + file.WalkableArea.Count + file.Scenery.Count + file.Route.Count;
        foreach (var point in file.Route)
            for (var g = 0; g < LevelBuilder.PointGroups.Length; g++) placed += LevelBuilder.Group(point, g).Count;
        if (placed > MaxPlacedObjects)
            problems.Add(at + $"$: the level places {placed} objects; at most {MaxPlacedObjects} are allowed");

        var corners = 0;
        for (var i = 0; i < file.WalkableArea.Count; i++)
        {
            var area = file.WalkableArea[i];
            corners += area.Outline.Count;
            CheckNumber(problems, at, area.Height, $"$.WalkableArea[{i}].Height");
            for (var j = 0; j < area.Outline.Count; j++)
            {
                var corner = area.Outline[j];
                if (!Within(corner.X) || !Within(corner.Y))
                {
                    problems.Add(at + $"$.WalkableArea[{i}].Outline[{j}]: {OutOfReach}");
                    break;
                }
            }
        }

        if (corners > MaxOutlineCorners)
            problems.Add(at + $"$.WalkableArea: the walkable areas have {corners} corners; at most {MaxOutlineCorners} are allowed");

        for (var i = 0; i < file.Ground.Count; i++) CheckShape(problems, at, file.Ground[i], $"$.Ground[{i}]");
        for (var i = 0; i < file.Obstacles.Count; i++) CheckShape(problems, at, file.Obstacles[i], $"$.Obstacles[{i}]");
        if (file.PlayerSpawn is { } spawn) CheckPose(problems, at, spawn.Position, spawn.Yaw, "$.PlayerSpawn");
        for (var i = 0; i < file.Scenery.Count; i++) CheckPose(problems, at, file.Scenery[i].Position, file.Scenery[i].Yaw, $"$.Scenery[{i}]");

        var spacing = new EnemySpacingGrid(EnemySpacing);
        for (var i = 0; i < file.Route.Count; i++)
        {
            var point = file.Route[i];
            CheckPose(problems, at, point.Position, point.Yaw, $"$.Route[{i}]");
            for (var g = 0; g < LevelBuilder.PointGroups.Length; g++)
            {
                var list = LevelBuilder.Group(point, g);
                for (var j = 0; j < list.Count; j++)
                    CheckPose(problems, at, list[j].Position, list[j].Yaw, $"$.Route[{i}].{LevelBuilder.PointGroups[g]}[{j}]");
            }

            if (point.Enemies.Count > MaxEnemiesAtPoint)
            {
                problems.Add(at + $"$.Route[{i}].Enemies: {point.Enemies.Count} enemies at one point; at most {MaxEnemiesAtPoint} are allowed");
                continue;
            }

            spacing.Clear();
            for (var j = 0; j < point.Enemies.Count; j++)
            {
                var position = point.Enemies[j].Position;
                if (!Within(position)) continue;
                var near = spacing.AddOrFindNear(position, j);
                if (near < 0) continue;
                problems.Add(at + $"$.Route[{i}].Enemies[{j}].Position: the enemy is nearer than {EnemySpacing.ToString(CultureInfo.InvariantCulture)} m to $.Route[{i}].Enemies[{near}]");
                break;
            }
        }

        return problems.Count == before;
    }

    private const string OutOfReach = "a coordinate is not a number within ±10 km of the level's origin";

    private static bool Within(float value) => float.IsFinite(value) && MathF.Abs(value) <= MaxCoordinate;

    private static bool Within(Vector3 v) => Within(v.X) && Within(v.Y) && Within(v.Z);

    private static void CheckNumber(List<string> problems, string at, float value, string path)
    {
        if (!Within(value)) problems.Add(at + path + ": " + OutOfReach);
    }

    private static void CheckPose(List<string> problems, string at, Vector3 position, float yaw, string path)
    {
        if (!Within(position)) problems.Add(at + path + ".Position: " + OutOfReach);
        if (!float.IsFinite(yaw) || MathF.Abs(yaw) > 360_000f) problems.Add(at + path + ".Yaw: the turn is not a number of degrees within ±360 000");
    }

    private static void CheckShape(List<string> problems, string at, LevelShape shape, string path)
    {
        CheckPose(problems, at, shape.Position, shape.Yaw, path);
        if (shape.Shape == LevelShape.Kind.Cylinder)
        {
            CheckSize(problems, at, shape.Radius, path + ".Radius", "cylinder");
            CheckSize(problems, at, shape.Height, path + ".Height", "cylinder");
        }
        else
        {
            var kind = shape.Shape.ToString().ToLowerInvariant();
            if (!Sized(shape.Size.X) || !Sized(shape.Size.Y) || !Sized(shape.Size.Z)) problems.Add(at + path + ".Size: a " + kind + SizeRule);
        }
    }

    private const string SizeRule = " needs a size from 1 cm to 1 km along every axis";

    private static bool Sized(float value) => value >= MinSize && value <= MaxSize;

    private static void CheckSize(List<string> problems, string at, float value, string path, string kind)
    {
        if (!Sized(value)) problems.Add(at + path + ": a " + kind + SizeRule);
    }
}
