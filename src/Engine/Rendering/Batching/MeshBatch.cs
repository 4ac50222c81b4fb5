using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Meshes that draw with one material, moved into world space on the CPU and joined into one
/// vertex array (at most <see cref="Mesh.MaxVertices"/> vertices, for 16-bit indices), so the
/// whole batch is one draw call. Its arrays only grow, so a steady frame allocates nothing.
/// </summary>
internal sealed class MeshBatch
{
    private Vector3[] _positions = new Vector3[256];
    private Vector3[] _normals = new Vector3[256];
    private Vector2[] _uv = new Vector2[256];
    private ushort[] _indices = new ushort[768];

    /// <summary>The material the batch draws with; null for passes that draw only depth (shadow map, scene depth).</summary>
    public Material? Material { get; private set; }

    public bool ReceiveShadows { get; private set; }

    /// <summary>True when only positions are written (depth-only passes read nothing else).</summary>
    public bool PositionsOnly { get; private set; }

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int TriangleCount => IndexCount / 3;

    /// <summary>How many renderers went into the batch.</summary>
    public int Parts { get; private set; }

    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, VertexCount);
    public ReadOnlySpan<Vector3> Normals => _normals.AsSpan(0, VertexCount);
    public ReadOnlySpan<Vector2> Uv => _uv.AsSpan(0, VertexCount);
    public ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, IndexCount);

    /// <summary>The batch's GPU copy (window runs only).</summary>
    internal BatchBuffer? Gpu { get; set; }

    public void Reset(Material? material, bool receiveShadows, bool positionsOnly)
    {
        Material = material;
        ReceiveShadows = receiveShadows;
        PositionsOnly = positionsOnly;
        VertexCount = 0;
        IndexCount = 0;
        Parts = 0;
    }

    /// <summary>Drops the material of a batch left unused.</summary>
    public void Forget() => Material = null;

    public bool Matches(Material? material, bool receiveShadows) =>
        ReceiveShadows == receiveShadows && (ReferenceEquals(Material, material) || (Material != null && material != null && Material.LooksLike(material)));

    public bool HasRoomFor(Mesh mesh) => VertexCount + mesh.VertexCount <= Mesh.MaxVertices;

    /// <summary>Appends <paramref name="mesh"/> placed by <paramref name="world"/>; normals go through the inverse transpose, as the GPU path's normal matrix does.</summary>
    public void Append(Mesh mesh, in Matrix4x4 world)
    {
        var baseVertex = VertexCount;
        var count = mesh.VertexCount;
        var indexBase = IndexCount;
        Grow(baseVertex + count, indexBase + mesh.Indices.Length);

        var src = mesh.Vertices;
        var dst = _positions.AsSpan(baseVertex, count);
        for (var i = 0; i < dst.Length; i++) dst[i] = Vector3.Transform(src[i], world);

        if (!PositionsOnly)
        {
            var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
            var srcN = mesh.Normals;
            var dstN = _normals.AsSpan(baseVertex, count);
            for (var i = 0; i < dstN.Length; i++) dstN[i] = Vector3.TransformNormal(srcN[i], normalMatrix);
            mesh.Uv.CopyTo(_uv.AsSpan(baseVertex, count));
        }

        var srcI = mesh.Indices;
        var dstI = _indices.AsSpan(indexBase, srcI.Length);
        var shift = (ushort)baseVertex;
        for (var i = 0; i < dstI.Length; i++) dstI[i] = (ushort)(srcI[i] + shift);

        VertexCount += count;
        IndexCount += srcI.Length;
        Parts++;
    }

    internal void Upload()
    {
        var gpu = BatchBuffer.Fit(Gpu, VertexCount, IndexCount);
        Gpu = gpu;
        gpu.Write(_positions, _normals, _uv, _indices, VertexCount, IndexCount, PositionsOnly);
    }

    private void Grow(int vertices, int indices)
    {
        if (vertices > _positions.Length)
        {
            var size = Math.Max(vertices, _positions.Length * 2);
            Array.Resize(ref _positions, size);
            Array.Resize(ref _normals, size);
            Array.Resize(ref _uv, size);
        }

        if (indices > _indices.Length) Array.Resize(ref _indices, Math.Max(indices, _indices.Length * 2));
    }
}
