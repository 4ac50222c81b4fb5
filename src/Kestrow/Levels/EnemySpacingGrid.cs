using System.Numerics;

namespace Kestrow.Levels;

/// <summary>
/// Finds, among positions added one by one, the first one nearer than a spacing to a new one:
/// a hash of cells as wide as the spacing, so each addition looks at the 27 cells around it.
/// Positions kept at least the spacing apart fill a cell with a few at most, so the work stays
/// linear in the number of positions.
/// </summary>
public sealed class EnemySpacingGrid
{
    private readonly float _spacing;
    private readonly Dictionary<(long X, long Y, long Z), List<(Vector3 At, int Index)>> _cells = [];

    public EnemySpacingGrid(float spacing)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(spacing);
        _spacing = spacing;
    }

    public void Clear() => _cells.Clear();

    /// <summary>The index of an added position nearer than the spacing to <paramref name="at"/>, or −1 after adding it.</summary>
    public int AddOrFindNear(Vector3 at, int index)
    {
        var cell = CellOf(at);
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dy = -1; dy <= 1; dy++)
            {
                for (var dz = -1; dz <= 1; dz++)
                {
                    if (!_cells.TryGetValue((cell.X + dx, cell.Y + dy, cell.Z + dz), out var list)) continue;
                    foreach (var (other, otherIndex) in list)
                        if (Vector3.DistanceSquared(other, at) < _spacing * _spacing) return otherIndex;
                }
            }
        }

        if (!_cells.TryGetValue(cell, out var own)) _cells[cell] = own = [];
        own.Add((at, index));
        return -1;
    }

    private (long X, long Y, long Z) CellOf(Vector3 at) =>
        ((long)MathF.Floor(at.X / _spacing), (long)MathF.Floor(at.Y / _spacing), (long)MathF.Floor(at.Z / _spacing));
}
