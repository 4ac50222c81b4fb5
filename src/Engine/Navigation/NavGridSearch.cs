namespace Engine.Navigation;

/// <summary>
/// A* over a mesh's cells with eight neighbours (diagonals only where both side cells are
/// walkable) and the octile distance as heuristic. Every buffer is sized once for the grid and
/// stamped per search, so a search allocates nothing.
/// </summary>
internal sealed class NavGridSearch
{
    private const float Diagonal = 1.41421356f;

    // Slightly favouring cells nearer the goal breaks the many ties of a grid and halves the work.
    private const float TieBreak = 1.001f;

    private readonly NavMesh _mesh;
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private int[] _heapCell;
    private float[] _heapKey;
    private readonly int[] _cells;
    private int _heapCount;
    private int _stamp;

    public NavGridSearch(NavMesh mesh)
    {
        _mesh = mesh;
        var n = mesh.Width * mesh.Depth;
        _cost = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];

        // A cell enters the heap again each time its cost improves; the heap grows (rarely) if needed.
        _heapCell = new int[n + 16];
        _heapKey = new float[n + 16];
        _cells = new int[n];
    }

    /// <summary>Cells searched by the last query.</summary>
    public int LastExpandedCount { get; private set; }

    /// <summary>The cells from <paramref name="start"/> to <paramref name="goal"/> (both included); both must be walkable and connected.</summary>
    public ReadOnlySpan<int> FindCells(int start, int goal)
    {
        NextStamp();
        var width = _mesh.Width;
        var gx = goal % width;
        var gz = goal / width;
        _heapCount = 0;
        _cost[start] = 0f;
        _parent[start] = -1;
        _seen[start] = _stamp;
        Push(start, TieBreak * Heuristic(start % width, start / width, gx, gz));
        var expanded = 0;
        var found = false;
        while (_heapCount > 0)
        {
            var c = Pop();
            if (_closed[c] == _stamp) continue;
            _closed[c] = _stamp;
            expanded++;
            if (c == goal)
            {
                found = true;
                break;
            }

            var cx = c % width;
            var cz = c / width;
            var baseCost = _cost[c];
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    var nx = cx + dx;
                    var nz = cz + dz;
                    if (!_mesh.IsWalkableCell(nx, nz)) continue;
                    var diagonal = dx != 0 && dz != 0;
                    if (diagonal && (!_mesh.IsWalkableCell(cx + dx, cz) || !_mesh.IsWalkableCell(cx, cz + dz))) continue;
                    var ni = nz * width + nx;
                    if (_closed[ni] == _stamp) continue;
                    var g = baseCost + (diagonal ? Diagonal : 1f);
                    if (_seen[ni] == _stamp && g >= _cost[ni]) continue;
                    _seen[ni] = _stamp;
                    _cost[ni] = g;
                    _parent[ni] = c;
                    Push(ni, g + TieBreak * Heuristic(nx, nz, gx, gz));
                }
            }
        }

        LastExpandedCount = expanded;
        if (!found)
        {
            _cells[0] = start;
            return _cells.AsSpan(0, 1);
        }

        var count = 0;
        for (var c = goal; c >= 0; c = _parent[c]) _cells[count++] = c;
        Array.Reverse(_cells, 0, count);
        return _cells.AsSpan(0, count);
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return dx > dz ? dx + (Diagonal - 1f) * dz : dz + (Diagonal - 1f) * dx;
    }

    private void NextStamp()
    {
        if (++_stamp != int.MaxValue) return;
        Array.Clear(_seen);
        Array.Clear(_closed);
        _stamp = 1;
    }

    private void Push(int cell, float key)
    {
        if (_heapCount == _heapCell.Length)
        {
            Array.Resize(ref _heapCell, _heapCell.Length * 2);
            Array.Resize(ref _heapKey, _heapKey.Length * 2);
        }

        var i = _heapCount++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key) break;
            _heapCell[i] = _heapCell[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }

        _heapCell[i] = cell;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        var top = _heapCell[0];
        var lastCell = _heapCell[--_heapCount];
        var lastKey = _heapKey[_heapCount];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && _heapKey[child + 1] < _heapKey[child]) child++;
            if (_heapKey[child] >= lastKey) break;
            _heapCell[i] = _heapCell[child];
            _heapKey[i] = _heapKey[child];
            i = child;
        }

        _heapCell[i] = lastCell;
        _heapKey[i] = lastKey;
        return top;
    }
}
