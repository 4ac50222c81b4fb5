using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// What a navigation mesh is built from: walkable areas (polygons in the horizontal plane, each
/// at a height) and the footprints of obstacles standing on them. A level loader fills one and
/// calls <see cref="NavMesh.Build"/>.
/// </summary>
public sealed class NavMeshBuildSource
{
    private readonly List<NavWalkableArea> _areas = [];
    private readonly List<NavObstacle> _obstacles = [];

    public IReadOnlyList<NavWalkableArea> Areas => _areas;

    public IReadOnlyList<NavObstacle> Obstacles => _obstacles;

    /// <summary>Adds a walkable polygon given by its corners (X, Z) in order, at the height <paramref name="y"/>.</summary>
    public NavMeshBuildSource AddWalkableArea(IReadOnlyList<Vector2> outline, float y = 0f)
    {
        ArgumentNullException.ThrowIfNull(outline);
        if (outline.Count < 3) throw new ArgumentException($"A walkable area needs at least 3 corners, got {outline.Count}.", nameof(outline));
        _areas.Add(new NavWalkableArea([.. outline], y));
        return this;
    }

    /// <summary>Adds a walkable axis-aligned rectangle from <paramref name="min"/> to <paramref name="max"/> (X, Z).</summary>
    public NavMeshBuildSource AddWalkableRectangle(Vector2 min, Vector2 max, float y = 0f) =>
        AddWalkableArea([min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y)], y);

    public NavMeshBuildSource AddObstacle(NavObstacle obstacle)
    {
        _obstacles.Add(obstacle);
        return this;
    }
}

/// <summary>A walkable polygon (corners in X, Z) at a height.</summary>
public sealed record NavWalkableArea(Vector2[] Outline, float Height)
{
    /// <summary>Even-odd point-in-polygon test.</summary>
    public bool Contains(float x, float z)
    {
        var inside = false;
        var pts = Outline;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[i];
            var b = pts[j];
            if ((a.Y > z) != (b.Y > z) && x < (b.X - a.X) * (z - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }

        return inside;
    }
}
