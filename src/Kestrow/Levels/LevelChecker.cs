using System.Globalization;
using System.Numerics;

namespace Kestrow.Levels;

/// <summary>
/// Finds everything wrong with a level file that would spoil it in play, each problem as
/// "file: JSON path: problem": unreadable or invalid fields, unknown template keys, no walkable
/// area, no player spawn, a broken limit (<see cref="LevelLimits"/>: a file that breaks one is
/// checked no further), a route with no point, a spawn or shooting point off the navigation mesh,
/// a point the player cannot walk to, an enemy that cannot reach its point, an object inside an
/// obstacle, scenery standing on the walkable area.
/// </summary>
public static class LevelChecker
{
    /// <summary>Every template key of the file that <paramref name="templates"/> does not know.</summary>
    public static List<string> UnknownTemplates(LevelAsset asset, Registry<ObjectTemplate> templates)
    {
        ArgumentNullException.ThrowIfNull(asset);
        ArgumentNullException.ThrowIfNull(templates);
        var problems = new List<string>();
        if (asset.File is not { } file) return problems;
        for (var i = 0; i < file.Scenery.Count; i++) CheckKey(problems, asset, templates, file.Scenery[i].Template, $"$.Scenery[{i}].Template");
        for (var i = 0; i < file.Route.Count; i++)
        {
            var point = file.Route[i];
            CheckKey(problems, asset, templates, point.Template, $"$.Route[{i}].Template");
            for (var g = 0; g < LevelBuilder.PointGroups.Length; g++)
            {
                var list = LevelBuilder.Group(point, g);
                for (var j = 0; j < list.Count; j++)
                    CheckKey(problems, asset, templates, list[j].Template, $"$.Route[{i}].{LevelBuilder.PointGroups[g]}[{j}].Template");
            }
        }

        return problems;
    }

    /// <summary>Every problem of the level; empty when it is sound.</summary>
    /// <param name="isEnemy">Whether a registered template key makes an enemy; when given, every entry of a point's enemies must.</param>
    public static List<string> Check(LevelAsset asset, Registry<ObjectTemplate> templates, Func<string, bool>? isEnemy = null)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset.File is not { } file) return [asset.Error ?? asset.FilePath + ": $: the level could not be read"];
        var problems = UnknownTemplates(asset, templates);
        var at = asset.FilePath + ": ";

        if (file.Route.Count == 0) problems.Add(at + "$.Route: the route has no shooting point");
        if (file.PlayerSpawn is null) problems.Add(at + "$.PlayerSpawn: the level has no player spawn, so no round can start");
        for (var i = 0; i < file.WalkableArea.Count; i++)
        {
            if (file.WalkableArea[i].Outline.Count < 3)
                problems.Add(at + $"$.WalkableArea[{i}].Outline: a walkable area needs at least 3 corners, found {file.WalkableArea[i].Outline.Count}");
        }

        // Past a limit, building the navigation mesh or walking every enemy's path would not end in reasonable time.
        if (!LevelLimits.Check(file, at, problems)) return problems;

        if (file.WalkableArea.Count == 0)
        {
            problems.Add(at + "$.WalkableArea: the level has no walkable area, so nothing can walk");
            return problems;
        }

        if (problems.Count > 0 && HasBadOutline(file)) return problems;

        NavMesh mesh;
        try
        {
            mesh = LevelGeometry.BuildNavMesh(file, Vector3.Zero);
        }
        catch (ArgumentException e)
        {
            problems.Add(at + "$.WalkableArea: " + e.Message);
            return problems;
        }

        var path = new NavMeshPath();
        if (file.PlayerSpawn is { } spawn && !mesh.IsWalkable(spawn.Position))
            problems.Add(at + "$.PlayerSpawn.Position: the player's spawn point " + Show(spawn.Position) + " is off the navigation mesh");

        // Scenery does not cut the navigation mesh: on it, enemies would walk through it.
        for (var i = 0; i < file.Scenery.Count; i++)
        {
            var place = file.Scenery[i].Position;
            if (mesh.IsWalkable(place))
                problems.Add(at + $"$.Scenery[{i}].Position: the scenery at {Show(place)} stands on the navigation mesh (place it off the walkable area, or make it an obstacle)");
        }

        var previous = file.PlayerSpawn?.Position;
        var previousPath = "$.PlayerSpawn";
        for (var i = 0; i < file.Route.Count; i++)
        {
            var point = file.Route[i];
            var pointPath = $"$.Route[{i}]";
            var onMesh = mesh.IsWalkable(point.Position);
            if (!onMesh)
                problems.Add(at + pointPath + ".Position: the shooting point " + Show(point.Position) + " is off the navigation mesh");
            else if (previous is { } from && mesh.IsWalkable(from) && !Reaches(mesh, path, from, point.Position))
                problems.Add(at + pointPath + ".Position: the player cannot walk to this point from " + previousPath);

            // Without enemies a point is cleared the moment it comes into play; too close to the
            // point before it, the walk there would arrive before it began.
            if (point.Enemies.Count == 0)
                problems.Add(at + pointPath + ".Enemies: the shooting point has no enemies (it counts as cleared at once)");
            if (i > 0 && HorizontalDistance(file.Route[i - 1].Position, point.Position) <= ArrivalRadius)
                problems.Add(at + pointPath + $".Position: the shooting point is within the player's arrival radius ({ArrivalRadius.ToString(CultureInfo.InvariantCulture)} m) of $.Route[{i - 1}]");

            for (var j = 0; j < point.Enemies.Count; j++)
            {
                var enemy = point.Enemies[j];
                if (isEnemy != null && templates.Contains(enemy.Template) && !isEnemy(enemy.Template))
                    problems.Add(at + pointPath + $".Enemies[{j}].Template: \"{LevelCheckOutput.Cut(enemy.Template)}\" is not an enemy (the point would count as cleared without it)");
                if (onMesh && !Reaches(mesh, path, enemy.Position, point.Position))
                    problems.Add(at + pointPath + $".Enemies[{j}].Position: the enemy at {Show(enemy.Position)} cannot reach its point's standing position");
            }

            for (var g = 0; g < LevelBuilder.PointGroups.Length; g++)
            {
                // Spike walls and movable obstacles stand against or in the geometry by design.
                if (g >= 4) continue;
                var list = LevelBuilder.Group(point, g);
                for (var j = 0; j < list.Count; j++)
                {
                    var inside = InsideObstacle(file, list[j].Position);
                    if (inside >= 0)
                        problems.Add(at + pointPath + $".{LevelBuilder.PointGroups[g]}[{j}].Position: {Show(list[j].Position)} is inside the obstacle $.Obstacles[{inside}]");
                }
            }

            previous = point.Position;
            previousPath = pointPath;
        }

        return problems;
    }

    private static bool HasBadOutline(LevelFile file)
    {
        foreach (var area in file.WalkableArea)
            if (area.Outline.Count < 3) return true;
        return false;
    }

    private static bool Reaches(NavMesh mesh, NavMeshPath path, Vector3 from, Vector3 to) =>
        mesh.CalculatePath(from, to, path) && path.Status == NavMeshPathStatus.Complete;

    /// <summary>How near the player must come to a shooting position to have arrived (the player's movement setting).</summary>
    public const float ArrivalRadius = Kestrow.Components.CNMAMovement.DefaultPathReachedDist;

    private static float HorizontalDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>Index of the first obstacle whose solid volume holds the point, or −1.</summary>
    public static int InsideObstacle(LevelFile file, Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(file);
        for (var i = 0; i < file.Obstacles.Count; i++)
        {
            var shape = file.Obstacles[i];
            var footprint = LevelGeometry.Footprint(shape, Vector3.Zero);
            if (footprint.DistanceXZ(point.X, point.Z) > 0f) continue;
            if (point.Y >= shape.Position.Y - 0.01f && point.Y < shape.Position.Y + LevelGeometry.HeightOf(shape)) return i;
        }

        return -1;
    }

    private static void CheckKey(List<string> problems, LevelAsset asset, Registry<ObjectTemplate> templates, string key, string path)
    {
        if (templates.Contains(key)) return;
        var known = new List<string>(templates.Keys);
        known.Sort(StringComparer.Ordinal);
        problems.Add(asset.FilePath + ": " + path + ": unknown template key \"" + LevelCheckOutput.Cut(key) + "\" (known: " + (known.Count == 0 ? "none" : string.Join(", ", known)) + ")");
    }

    private static string Show(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"[{v.X:0.##}, {v.Y:0.##}, {v.Z:0.##}]");
}
