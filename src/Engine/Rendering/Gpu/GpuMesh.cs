/*
 * Caches a mesh's uploaded copy on the mesh itself, stamped with the mesh version and context
 * generation it was made from, and replaces it on the next request once either stamp no longer
 * matches.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>A mesh's vertex arrays on the GPU.</summary>
internal sealed unsafe class GpuMesh : IGpuResource
{
    /// <summary>
    /// Weak because GpuContext's list holds this object strongly: a strong reference here would
    /// keep the mesh reachable, and IsOrphaned could never become true.
    /// </summary>
    private readonly WeakReference<Mesh> _source;
    private Raylib_cs.Mesh _mesh;

    private GpuMesh(Raylib_cs.Mesh mesh, Mesh source)
    {
        _mesh = mesh;
        _source = new WeakReference<Mesh>(source);
        Version = source.Version;
        Generation = GpuContext.Generation;
        GpuContext.Track(this);
    }

    public int Version { get; }
    public int Generation { get; }
    public bool IsCurrent => Generation == GpuContext.Generation && _mesh.VaoId != 0;
    public ref Raylib_cs.Mesh Handle => ref _mesh;

    public bool IsOrphaned => !_source.TryGetTarget(out _);

    /// <summary>The mesh's current GPU copy, uploading it if it is missing or out of date.</summary>
    public static GpuMesh For(Mesh mesh)
    {
        var g = mesh.Gpu;
        if (g != null && g.IsCurrent && g.Version == mesh.Version) return g;
        g?.ReleaseGpu();
        g = Upload(mesh);
        mesh.Gpu = g;
        return g;
    }

    private static GpuMesh Upload(Mesh source)
    {
        var m = new Raylib_cs.Mesh
        {
            VertexCount = source.VertexCount,
            TriangleCount = source.TriangleCount,
        };
        // The Alloc calls size their arrays from VertexCount and TriangleCount, so both are set
        // beforehand; the copies below write into that native memory.
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        source.Vertices.CopyTo(new Span<Vector3>(m.Vertices, source.VertexCount));
        source.Normals.CopyTo(new Span<Vector3>(m.Normals, source.VertexCount));
        source.Uv.CopyTo(new Span<Vector2>(m.TexCoords, source.VertexCount));
        source.Indices.CopyTo(new Span<ushort>(m.Indices, source.Indices.Length));
        // False asks for static buffers: changed vertices reach the GPU through a new upload, not
        // by updating this one.
        Raylib.UploadMesh(ref m, false);
        return new GpuMesh(m, source);
    }

    public void ReleaseGpu() => GpuContext.Release(ref _mesh, Generation, this);
}
