using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// A dynamic vertex array on the GPU that a batch of meshes, already moved into world space on
/// the CPU, is written into once a frame and drawn from in one call. It only grows: after the
/// first frames of a scene every batch fits and nothing is made again.
/// </summary>
internal sealed unsafe class BatchBuffer : IGpuResource
{
    private Raylib_cs.Mesh _mesh;

    private BatchBuffer(int vertices, int indices)
    {
        VertexCapacity = vertices;
        IndexCapacity = indices;
        var m = new Raylib_cs.Mesh { VertexCount = vertices, TriangleCount = indices / 3 };
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        Raylib.UploadMesh(ref m, true);
        _mesh = m;
        Generation = GpuContext.Generation;
        GpuContext.Track(this);
    }

    public int VertexCapacity { get; }
    public int IndexCapacity { get; }
    public int Generation { get; }
    public bool IsCurrent => Generation == GpuContext.Generation && _mesh.VaoId != 0;

    /// <summary>The mesh to draw; its triangle count is that of the last <see cref="Write"/>.</summary>
    public ref Raylib_cs.Mesh Handle => ref _mesh;

    /// <summary><paramref name="current"/> if it is usable and large enough, else a new buffer (the old one released) with room to spare.</summary>
    public static BatchBuffer Fit(BatchBuffer? current, int vertices, int indices)
    {
        if (current is { IsCurrent: true } c && c.VertexCapacity >= vertices && c.IndexCapacity >= indices) return current;
        current?.ReleaseGpu();
        // Room for growth, so a batch that gains a few objects does not remake its buffer every frame.
        var v = Math.Min(Mesh.MaxVertices, Math.Max(1024, vertices + vertices / 2));
        var i = Math.Max(3072, (indices + indices / 2) / 3 * 3);
        return new BatchBuffer(v, i);
    }

    /// <summary>Uploads the first vertices and indices of the arrays (the texture coordinates and normals only if <paramref name="positionsOnly"/> is false).</summary>
    public void Write(Vector3[] positions, Vector3[] normals, Vector2[] uv, ushort[] indices, int vertexCount, int indexCount, bool positionsOnly)
    {
        fixed (Vector3* p = positions)
            Raylib.UpdateMeshBuffer(_mesh, Raylib_cs.Mesh.VboIdIndexVertices, p, vertexCount * sizeof(Vector3), 0);
        if (!positionsOnly)
        {
            fixed (Vector2* t = uv)
                Raylib.UpdateMeshBuffer(_mesh, Raylib_cs.Mesh.VboIdIndexTexCoords, t, vertexCount * sizeof(Vector2), 0);
            fixed (Vector3* n = normals)
                Raylib.UpdateMeshBuffer(_mesh, Raylib_cs.Mesh.VboIdIndexNormals, n, vertexCount * sizeof(Vector3), 0);
        }

        fixed (ushort* i = indices)
            Raylib.UpdateMeshBuffer(_mesh, Raylib_cs.Mesh.VboIdIndexIndices, i, indexCount * sizeof(ushort), 0);
        _mesh.TriangleCount = indexCount / 3;
    }

    public void ReleaseGpu() => GpuContext.Release(ref _mesh, Generation, this);
}
