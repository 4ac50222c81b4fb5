using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// The corners of a planned path, from the start to the (possibly nearest reachable) end. It is
/// filled by <see cref="NavMesh.CalculatePath(Vector3, Vector3, NavMeshPath)"/> and reused: its
/// buffer only grows, so re-planning every frame allocates nothing once it is large enough.
/// </summary>
public sealed class NavMeshPath
{
    private Vector3[] _corners = new Vector3[16];

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.Invalid;

    public int CornerCount { get; private set; }

    /// <summary>The corners in order; the span is valid until the path is recalculated.</summary>
    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, CornerCount);

    public Vector3 this[int index] =>
        (uint)index < (uint)CornerCount ? _corners[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The last corner: the destination, or the reachable point nearest to it.</summary>
    public Vector3 End => CornerCount > 0 ? _corners[CornerCount - 1] : throw new InvalidOperationException("The path has no corners.");

    /// <summary>Length of the polyline through every corner.</summary>
    public float Length
    {
        get
        {
            var total = 0f;
            for (var i = 1; i < CornerCount; i++) total += Vector3.Distance(_corners[i - 1], _corners[i]);
            return total;
        }
    }

    public void Clear()
    {
        CornerCount = 0;
        Status = NavMeshPathStatus.Invalid;
    }

    internal void Add(Vector3 corner)
    {
        if (CornerCount == _corners.Length) Array.Resize(ref _corners, _corners.Length * 2);
        _corners[CornerCount++] = corner;
    }

    /// <summary>Puts the last corner somewhere else (an agent that stops short of a crowded end).</summary>
    internal void MoveEnd(Vector3 corner)
    {
        if (CornerCount > 0) _corners[CornerCount - 1] = corner;
    }

    internal void CopyFrom(NavMeshPath other)
    {
        Clear();
        for (var i = 0; i < other.CornerCount; i++) Add(other._corners[i]);
        Status = other.Status;
    }
}

public enum NavMeshPathStatus
{
    /// <summary>The path ends at the destination.</summary>
    Complete,

    /// <summary>The destination cannot be reached: the path ends at the reachable point nearest to it.</summary>
    Partial,

    /// <summary>No path: the start is not on the mesh (or there is no mesh).</summary>
    Invalid,
}

/// <summary>The result of <see cref="NavMesh.SamplePosition"/>.</summary>
public readonly record struct NavMeshHit(bool Hit, Vector3 Position, float Distance);
