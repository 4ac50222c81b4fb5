using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Turns walkable polygons and obstacle footprints into grid cells. A cell is walkable when its
/// centre lies inside a walkable area, at least the agent radius (plus half the cell's diagonal,
/// so the whole cell keeps the clearance) from every obstacle, and about the agent radius from
/// the edge of the walkable area. Connected regions are labelled so that path queries can tell
/// an unreachable destination at once.
/// </summary>
internal static class NavMeshRasterizer
{
    internal readonly record struct Raster(Vector2 Origin, int Width, int Depth, bool[] Walkable, float[] Height, int[] Component);

    private const int MaxCells = 4 * 1024 * 1024;

    public static Raster Rasterize(NavMeshBuildSource source, NavMeshBuildSettings settings)
    {
        var cs = settings.CellSize;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var area in source.Areas)
        {
            foreach (var p in area.Outline)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }

        // One spare cell around the areas, so the edge clearance sees "outside" on every side.
        var origin = min - new Vector2(cs);
        var width = (int)MathF.Ceiling((max.X - origin.X) / cs) + 1;
        var depth = (int)MathF.Ceiling((max.Y - origin.Y) / cs) + 1;
        if ((long)width * depth > MaxCells)
            throw new ArgumentException($"The walkable area ({max.X - min.X:0.#} × {max.Y - min.Y:0.#} m) needs {(long)width * depth} cells of {cs} m; the limit is {MaxCells}. Use larger cells.");

        var count = width * depth;
        var inside = new bool[count];
        var height = new float[count];
        for (var z = 0; z < depth; z++)
        {
            var wz = origin.Y + (z + 0.5f) * cs;
            for (var x = 0; x < width; x++)
            {
                var wx = origin.X + (x + 0.5f) * cs;
                foreach (var area in source.Areas)
                {
                    if (!area.Contains(wx, wz)) continue;
                    inside[z * width + x] = true;
                    height[z * width + x] = area.Height;
                    break;
                }
            }
        }

        var walkable = ClearOfEdges(inside, width, depth, settings.AgentRadius, cs);
        CutObstacles(source.Obstacles, walkable, origin, width, depth, settings.AgentRadius, cs);
        return new Raster(origin, width, depth, walkable, height, LabelRegions(walkable, width, depth));
    }

    /// <summary>Keeps the inside cells whose distance to the nearest outside cell leaves room for the agent.</summary>
    private static bool[] ClearOfEdges(bool[] inside, int width, int depth, float radius, float cs)
    {
        var d2 = SquaredDistanceToOutside(inside, width, depth);
        var walkable = new bool[inside.Length];

        // The boundary lies about half a cell from the nearest outside cell's centre.
        for (var i = 0; i < inside.Length; i++)
            walkable[i] = inside[i] && Math.Sqrt(d2[i]) * cs - 0.5 * cs >= radius - 1e-4;
        return walkable;
    }

    private static void CutObstacles(IReadOnlyList<NavObstacle> obstacles, bool[] walkable, Vector2 origin, int width, int depth, float radius, float cs)
    {
        var margin = radius + cs * 0.70710677f;
        foreach (var o in obstacles)
        {
            // Only the cells within the obstacle's reach need testing.
            var reach = (o.Shape == NavObstacleShape.Cylinder ? o.Radius : o.HalfSize.Length()) + margin;
            var x0 = Math.Max((int)MathF.Floor((o.Center.X - reach - origin.X) / cs), 0);
            var x1 = Math.Min((int)MathF.Ceiling((o.Center.X + reach - origin.X) / cs), width - 1);
            var z0 = Math.Max((int)MathF.Floor((o.Center.Z - reach - origin.Y) / cs), 0);
            var z1 = Math.Min((int)MathF.Ceiling((o.Center.Z + reach - origin.Y) / cs), depth - 1);
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var i = z * width + x;
                    if (walkable[i] && o.DistanceXZ(origin.X + (x + 0.5f) * cs, origin.Y + (z + 0.5f) * cs) < margin) walkable[i] = false;
                }
            }
        }
    }

    /// <summary>Exact squared Euclidean distance (in cells) from each cell to the nearest outside cell (Felzenszwalb and Huttenlocher).</summary>
    private static double[] SquaredDistanceToOutside(bool[] inside, int width, int depth)
    {
        // Larger than any squared distance on a grid within the cell limit, small enough to add to exactly.
        const double Far = 1e12;
        var f = new double[inside.Length];
        for (var i = 0; i < f.Length; i++) f[i] = inside[i] ? Far : 0.0;

        var n = Math.Max(width, depth);
        var line = new double[n];
        var result = new double[n];
        var v = new int[n];
        var breaks = new double[n + 1];
        for (var x = 0; x < width; x++)
        {
            for (var z = 0; z < depth; z++) line[z] = f[z * width + x];
            Transform1D(line, depth, result, v, breaks);
            for (var z = 0; z < depth; z++) f[z * width + x] = result[z];
        }

        for (var z = 0; z < depth; z++)
        {
            Array.Copy(f, z * width, line, 0, width);
            Transform1D(line, width, result, v, breaks);
            Array.Copy(result, 0, f, z * width, width);
        }

        return f;
    }

    /// <summary>One-dimensional distance transform: the lower envelope of the parabolas rooted at each sample.</summary>
    private static void Transform1D(double[] f, int n, double[] d, int[] v, double[] z)
    {
        var k = 0;
        v[0] = 0;
        z[0] = double.NegativeInfinity;
        z[1] = double.PositiveInfinity;
        for (var q = 1; q < n; q++)
        {
            var s = Intersection(f, q, v[k]);
            while (s <= z[k])
            {
                k--;
                s = Intersection(f, q, v[k]);
            }

            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = double.PositiveInfinity;
        }

        k = 0;
        for (var q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            double dq = q - v[k];
            d[q] = dq * dq + f[v[k]];
        }
    }

    private static double Intersection(double[] f, int q, int p) =>
        (f[q] + (double)q * q - (f[p] + (double)p * p)) / (2.0 * (q - p));

    /// <summary>Labels the regions connected by the moves the path search may make; blocked cells get -1.</summary>
    private static int[] LabelRegions(bool[] walkable, int width, int depth)
    {
        var label = new int[walkable.Length];
        Array.Fill(label, -1);
        var stack = new Stack<int>();
        var next = 0;
        for (var start = 0; start < walkable.Length; start++)
        {
            if (!walkable[start] || label[start] >= 0) continue;
            label[start] = next;
            stack.Push(start);
            while (stack.Count > 0)
            {
                var c = stack.Pop();
                var cx = c % width;
                var cz = c / width;
                for (var dz = -1; dz <= 1; dz++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        if (dx == 0 && dz == 0) continue;
                        var nx = cx + dx;
                        var nz = cz + dz;
                        if (!Walk(nx, nz)) continue;
                        if (dx != 0 && dz != 0 && (!Walk(cx + dx, cz) || !Walk(cx, cz + dz))) continue;
                        var ni = nz * width + nx;
                        if (label[ni] >= 0) continue;
                        label[ni] = next;
                        stack.Push(ni);
                    }
                }
            }

            next++;
        }

        return label;

        bool Walk(int x, int z) => (uint)x < (uint)width && (uint)z < (uint)depth && walkable[z * width + x];
    }
}
