namespace Engine.Rendering;

/// <summary>
/// Sorts the small meshes of one pass into <see cref="MeshBatch"/>es by material (and whether
/// they receive shadows), so a pass of hundreds of level pieces and body parts costs a handful of
/// draw calls: under a software GL driver every call costs tens of microseconds of state checks,
/// far more than moving a few hundred vertices on the CPU. Batches come from a pool that is
/// handed out afresh every frame, so no GPU buffer is written twice in one frame (a second write
/// would make the driver wait for the first draw).
/// </summary>
internal sealed class MeshBatcher
{
    /// <summary>Larger meshes are drawn on their own: the GPU moves their vertices for free, the CPU would not.</summary>
    public const int MaxMeshVertices = 2048;

    private readonly List<MeshBatch> _pool = [];
    private readonly List<MeshBatch> _open = [];
    private int _taken;
    private bool _positionsOnly;

    /// <summary>The batches of the current pass, in the order they were first used (front to back for a sorted pass).</summary>
    public int Count => _open.Count;

    public MeshBatch this[int i] => _open[i];

    /// <summary>Batches handed out since <see cref="BeginFrame"/>, across passes.</summary>
    public int TakenThisFrame => _taken;

    public static bool Accepts(Mesh mesh) => mesh.VertexCount <= MaxMeshVertices;

    public void BeginFrame()
    {
        // Batches the last frame did not need let go of their materials, so a destroyed level's
        // materials (and their textures) are not kept alive by a spare batch.
        for (var i = _taken; i < _pool.Count; i++) _pool[i].Forget();
        _taken = 0;
    }

    /// <summary>Starts a pass; <paramref name="positionsOnly"/> for depth-only passes, whose batches ignore materials.</summary>
    public void BeginPass(bool positionsOnly)
    {
        _open.Clear();
        _positionsOnly = positionsOnly;
    }

    public void Add(Mesh mesh, in System.Numerics.Matrix4x4 world, Material? material, bool receiveShadows)
    {
        if (_positionsOnly)
        {
            material = null;
            receiveShadows = false;
        }

        // The latest batch of this kind is the one with room, if any does.
        MeshBatch? batch = null;
        for (var i = _open.Count - 1; i >= 0; i--)
        {
            if (!_open[i].Matches(material, receiveShadows)) continue;
            if (_open[i].HasRoomFor(mesh)) batch = _open[i];
            break;
        }

        if (batch == null)
        {
            batch = Take();
            batch.Reset(material, receiveShadows, _positionsOnly);
            _open.Add(batch);
        }

        batch.Append(mesh, world);
    }

    private MeshBatch Take()
    {
        if (_taken == _pool.Count) _pool.Add(new MeshBatch());
        return _pool[_taken++];
    }
}
