using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A level's walkable surface as a fine grid of cells: a cell is walkable when it lies inside a
/// walkable area and keeps the agent radius from every obstacle and from the area's edge.
/// Paths are planned with A* over the cells (eight neighbours, no corner cutting) and then
/// pulled tight with line-of-sight checks, so they run straight between the corners of
/// obstacles. All queries reuse buffers owned by the mesh: they allocate nothing, and they are
/// meant for the main thread only.
/// </summary>
public sealed class NavMesh
{
    private readonly bool[] _walkable;
    private readonly float[] _height;
    private readonly int[] _component;
    private readonly NavGridSearch _search;

    private NavMesh(NavMeshBuildSettings settings, Vector2 origin, int width, int depth, bool[] walkable, float[] height, int[] component)
    {
        Settings = settings;
        Origin = origin;
        Width = width;
        Depth = depth;
        _walkable = walkable;
        _height = height;
        _component = component;
        _search = new NavGridSearch(this);
        for (var i = 0; i < walkable.Length; i++)
            if (walkable[i]) WalkableCellCount++;
    }

    public NavMeshBuildSettings Settings { get; }

    public float CellSize => Settings.CellSize;

    /// <summary>World X and Z of the grid's lower corner.</summary>
    public Vector2 Origin { get; }

    /// <summary>Cells along X.</summary>
    public int Width { get; }

    /// <summary>Cells along Z.</summary>
    public int Depth { get; }

    public int WalkableCellCount { get; }

    /// <summary>Builds the mesh for a level: walkable areas minus obstacle footprints, with clearance for the agent radius.</summary>
    public static NavMesh Build(NavMeshBuildSource source, NavMeshBuildSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        settings ??= new NavMeshBuildSettings();
        settings.Validate();
        if (source.Areas.Count == 0) throw new ArgumentException("A navigation mesh needs at least one walkable area.", nameof(source));
        var raster = NavMeshRasterizer.Rasterize(source, settings);
        return new NavMesh(settings, raster.Origin, raster.Width, raster.Depth, raster.Walkable, raster.Height, raster.Component);
    }

    /// <summary>True when the point (by its X and Z) lies on a walkable cell.</summary>
    public bool IsWalkable(Vector3 point)
    {
        var c = CellAt(point.X, point.Z);
        return c >= 0 && _walkable[c];
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="point"/> within <paramref name="maxDistance"/>
    /// (measured in 3D, the surface height included); no hit when there is none that close.
    /// </summary>
    public NavMeshHit SamplePosition(Vector3 point, float maxDistance)
    {
        if (!TryNearestWalkable(point, -1, maxDistance, out var p)) return default;
        return new NavMeshHit(true, p, Vector3.Distance(point, p));
    }

    /// <summary>True when the two points are both on the mesh and see each other across walkable cells only.</summary>
    public bool HasLineOfSight(Vector3 from, Vector3 to)
    {
        var a = CellAt(from.X, from.Z);
        var b = CellAt(to.X, to.Z);
        return a >= 0 && b >= 0 && _walkable[a] && _walkable[b] && LineWalkable(from.X, from.Z, to.X, to.Z);
    }

    /// <summary>
    /// Plans a path. The start is snapped onto the mesh (within <see cref="NavMeshBuildSettings.MaxStartSnapDistance"/>);
    /// an unreachable destination gives a <see cref="NavMeshPathStatus.Partial"/> path to the reachable point nearest to it.
    /// Returns false (and an <see cref="NavMeshPathStatus.Invalid"/> path) when the start is off the mesh.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (!TryNearestWalkable(from, -1, Settings.MaxStartSnapDistance, out var start)) return false;
        var startCell = CellAt(start.X, start.Z);
        var component = _component[startCell];

        var goalCell = CellAt(to.X, to.Z);
        Vector3 goal;
        NavMeshPathStatus status;
        if (goalCell >= 0 && _walkable[goalCell] && _component[goalCell] == component)
        {
            goal = new Vector3(to.X, _height[goalCell], to.Z);
            status = NavMeshPathStatus.Complete;
        }
        else
        {
            TryNearestWalkable(to, component, float.PositiveInfinity, out goal);
            goalCell = CellAt(goal.X, goal.Z);
            status = NavMeshPathStatus.Partial;
        }

        path.Add(start);
        if (startCell != goalCell || !LineWalkable(start.X, start.Z, goal.X, goal.Z))
        {
            var cells = _search.FindCells(startCell, goalCell);
            PullTight(start, goal, cells, path);
        }

        if (Vector3.DistanceSquared(path.End, goal) > 1e-10f || path.CornerCount == 1) path.Add(goal);
        path.Status = status;
        return true;
    }

    /// <summary>A new path object filled by <see cref="CalculatePath(Vector3, Vector3, NavMeshPath)"/> (allocates; for tools and tests).</summary>
    public NavMeshPath CalculatePath(Vector3 from, Vector3 to)
    {
        var path = new NavMeshPath();
        CalculatePath(from, to, path);
        return path;
    }

    /// <summary>
    /// Moves from <paramref name="from"/> towards <paramref name="to"/> over walkable cells, sliding
    /// along the edge of the blocked ones; returns where it ends, on the surface.
    /// </summary>
    public Vector3 Constrain(Vector3 from, Vector3 to)
    {
        var c = CellAt(to.X, to.Z);
        if (c >= 0 && _walkable[c] && (CellAt(from.X, from.Z) == c || LineWalkable(from.X, from.Z, to.X, to.Z)))
            return new Vector3(to.X, _height[c], to.Z);

        // Slide: keep the axis that stays walkable, else fall back to the nearest walkable point.
        var cx = CellAt(to.X, from.Z);
        if (cx >= 0 && _walkable[cx] && LineWalkable(from.X, from.Z, to.X, from.Z)) return new Vector3(to.X, _height[cx], from.Z);
        var cz = CellAt(from.X, to.Z);
        if (cz >= 0 && _walkable[cz] && LineWalkable(from.X, from.Z, from.X, to.Z)) return new Vector3(from.X, _height[cz], to.Z);
        var fc = CellAt(from.X, from.Z);
        if (fc >= 0 && _walkable[fc]) return new Vector3(from.X, _height[fc], from.Z);
        return TryNearestWalkable(to, -1, float.PositiveInfinity, out var p) ? p : to;
    }

    /// <summary>Height of the surface under a walkable point, or null off the mesh.</summary>
    public float? SurfaceHeight(Vector3 point)
    {
        var c = CellAt(point.X, point.Z);
        return c >= 0 && _walkable[c] ? _height[c] : null;
    }

    internal bool IsWalkableCell(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth && _walkable[z * Width + x];

    internal int CellAt(float x, float z)
    {
        var fx = (x - Origin.X) / CellSize;
        var fz = (z - Origin.Y) / CellSize;
        if (!(fx >= 0f && fz >= 0f)) return -1;
        var ix = (int)fx;
        var iz = (int)fz;
        return ix < Width && iz < Depth ? iz * Width + ix : -1;
    }

    internal Vector3 CellCenter(int cell)
    {
        var x = cell % Width;
        var z = cell / Width;
        return new Vector3(Origin.X + (x + 0.5f) * CellSize, _height[cell], Origin.Y + (z + 0.5f) * CellSize);
    }

    /// <summary>Greedy string pulling: from each corner, go to the farthest cell still in sight.</summary>
    private void PullTight(Vector3 start, Vector3 goal, ReadOnlySpan<int> cells, NavMeshPath path)
    {
        var anchor = start;
        var last = cells.Length - 1;
        var i = 1;
        while (i <= last)
        {
            if (LineWalkable(anchor.X, anchor.Z, goal.X, goal.Z)) return;

            // Advance while the next cell's centre is visible; the last visible one becomes a corner.
            var visible = i;
            while (visible + 1 <= last)
            {
                var next = CellCenter(cells[visible + 1]);
                if (!LineWalkable(anchor.X, anchor.Z, next.X, next.Z)) break;
                visible++;
            }

            var corner = CellCenter(cells[visible]);
            if (Vector3.DistanceSquared(corner, anchor) < 1e-12f)
            {
                i = visible + 1;
                continue;
            }

            path.Add(corner);
            anchor = corner;
            i = visible + 1;
        }
    }

    /// <summary>
    /// True when every cell the segment touches is walkable. Where the segment passes exactly
    /// through a cell corner both side cells must be walkable, so a line never squeezes between
    /// two diagonal blocked cells.
    /// </summary>
    internal bool LineWalkable(float x0, float z0, float x1, float z1)
    {
        var gx0 = (x0 - Origin.X) / CellSize;
        var gz0 = (z0 - Origin.Y) / CellSize;
        var gx1 = (x1 - Origin.X) / CellSize;
        var gz1 = (z1 - Origin.Y) / CellSize;
        var ix = (int)MathF.Floor(gx0);
        var iz = (int)MathF.Floor(gz0);
        var ex = (int)MathF.Floor(gx1);
        var ez = (int)MathF.Floor(gz1);
        if (!IsWalkableCell(ix, iz)) return false;

        var dx = gx1 - gx0;
        var dz = gz1 - gz0;
        var stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        var stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        var tDeltaX = stepX != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        var tDeltaZ = stepZ != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        var tMaxX = stepX > 0 ? (ix + 1 - gx0) * tDeltaX : stepX < 0 ? (gx0 - ix) * tDeltaX : float.PositiveInfinity;
        var tMaxZ = stepZ > 0 ? (iz + 1 - gz0) * tDeltaZ : stepZ < 0 ? (gz0 - iz) * tDeltaZ : float.PositiveInfinity;

        var guard = Math.Abs(ex - ix) + Math.Abs(ez - iz) + 2;
        while ((ix != ex || iz != ez) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                if (!IsWalkableCell(ix + stepX, iz) || !IsWalkableCell(ix, iz + stepZ)) return false;
                ix += stepX;
                iz += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                ix += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                iz += stepZ;
                tMaxZ += tDeltaZ;
            }

            if (!IsWalkableCell(ix, iz)) return false;
        }

        return true;
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="point"/>, searching rings of cells outward;
    /// with <paramref name="component"/> ≥ 0 only cells connected to that region count.
    /// </summary>
    private bool TryNearestWalkable(Vector3 point, int component, float maxDistance, out Vector3 result)
    {
        var own = CellAt(point.X, point.Z);
        if (own >= 0 && _walkable[own] && (component < 0 || _component[own] == component))
        {
            result = new Vector3(point.X, _height[own], point.Z);
            return MathF.Abs(point.Y - result.Y) <= maxDistance;
        }

        result = default;
        var cs = CellSize;
        var gx = (int)MathF.Floor((point.X - Origin.X) / cs);
        var gz = (int)MathF.Floor((point.Z - Origin.Y) / cs);
        var cx = Math.Clamp(gx, 0, Width - 1);
        var cz = Math.Clamp(gz, 0, Depth - 1);
        var bestD2 = float.PositiveInfinity;
        var maxRing = Math.Max(Width, Depth) + Math.Max(Math.Abs(gx - cx), Math.Abs(gz - cz));
        for (var ring = 0; ring <= maxRing; ring++)
        {
            // Every cell of this ring is at least (ring - 1) cells from the point's own cell.
            var ringMin = MathF.Max(ring - 1, 0) * cs;
            if (ringMin * ringMin > bestD2 || ringMin > maxDistance) break;
            for (var z = cz - ring; z <= cz + ring; z++)
            {
                if ((uint)z >= (uint)Depth) continue;
                var edgeRow = z == cz - ring || z == cz + ring;
                var stepX = edgeRow ? 1 : 2 * ring;
                for (var x = cx - ring; x <= cx + ring; x += Math.Max(stepX, 1))
                {
                    if ((uint)x >= (uint)Width) continue;
                    var cell = z * Width + x;
                    if (!_walkable[cell] || (component >= 0 && _component[cell] != component)) continue;
                    var p = ClosestPointInCell(x, z, point);
                    var d2 = Vector3.DistanceSquared(p, point);
                    if (d2 < bestD2)
                    {
                        bestD2 = d2;
                        result = p;
                    }
                }
            }
        }

        return bestD2 <= maxDistance * maxDistance || (float.IsPositiveInfinity(maxDistance) && bestD2 < float.PositiveInfinity);
    }

    private Vector3 ClosestPointInCell(int x, int z, Vector3 point)
    {
        // Kept a hair inside the cell so that the point maps back to it.
        var cs = CellSize;
        var inset = cs * 1e-3f;
        var minX = Origin.X + x * cs + inset;
        var minZ = Origin.Y + z * cs + inset;
        return new Vector3(
            Math.Clamp(point.X, minX, minX + cs - 2 * inset),
            _height[z * Width + x],
            Math.Clamp(point.Z, minZ, minZ + cs - 2 * inset));
    }
}
