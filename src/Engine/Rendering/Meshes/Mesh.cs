using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangle mesh data kept on the CPU (positions, normals, texture coordinates, 16-bit indices).
/// It is uploaded to the GPU the first time it is drawn in a window, and again after a change
/// (<see cref="MarkChanged"/>); headless runs never touch the GPU. Shared primitives are cached
/// (<see cref="Primitive"/>); <see cref="Box"/> and friends build new meshes of any size.
/// </summary>
public sealed class Mesh
{
    /// <summary>Indices are 16-bit (what Raylib's mesh upload takes), so a mesh holds at most this many vertices.</summary>
    public const int MaxVertices = 65535;

    private Vector3[] _vertices;
    private Vector3[] _normals;
    private Vector2[] _uv;
    private ushort[] _indices;
    private string _name = "";

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uv, ushort[] indices)
    {
        Validate(name, vertices, normals, uv, indices);
        _name = name;
        _vertices = vertices;
        _normals = normals;
        _uv = uv;
        _indices = indices;
        Bounds = Bounds.FromPoints(vertices);
    }

    public string Name
    {
        get => _name;
        set
        {
            ThrowIfShared();
            _name = value;
        }
    }

    public ReadOnlySpan<Vector3> Vertices => _vertices;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<Vector2> Uv => _uv;
    public ReadOnlySpan<ushort> Indices => _indices;

    public int VertexCount => _vertices.Length;
    public int TriangleCount => _indices.Length / 3;

    /// <summary>Local-space bounding box.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Bumped by every change; the GPU copy is refreshed when it differs.</summary>
    public int Version { get; private set; }

    /// <summary>True for meshes the engine shares between callers (primitives, humanoid bones), which must not be changed.</summary>
    public bool IsShared { get; internal set; }

    internal GpuMesh? Gpu { get; set; }

    private int _users;

    /// <summary>A renderer started drawing this mesh.</summary>
    internal void AddUser() => _users++;

    /// <summary>A renderer stopped drawing this mesh; the last one to do so frees its GPU copy (never a shared mesh's).</summary>
    internal void RemoveUser()
    {
        if (_users > 0) _users--;
        if (_users == 0 && !IsShared) ReleaseGpu();
    }

    /// <summary>Frees the GPU copies of this mesh and of its simpler copies; the next draw uploads them again.</summary>
    internal void ReleaseGpu()
    {
        for (var m = this; m != null; m = m.LowDetail)
        {
            m.Gpu?.ReleaseGpu();
            m.Gpu = null;
        }
    }

    /// <summary>
    /// The same shape with fewer facets, drawn instead where the object covers only a few pixels
    /// (where the facets cannot be told apart) and into the shadow map; null for meshes without one.
    /// The copy may have a copy of its own, coarser still, for the fewest pixels.
    /// </summary>
    internal Mesh? LowDetail { get; set; }

    /// <summary>The radius of the mesh's round surfaces, in its own units: how large its facets look is judged by it.</summary>
    internal float RoundRadius { get; set; }

    /// <summary>Replaces the geometry (same validation as the constructor).</summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, Vector2[] uv, ushort[] indices)
    {
        ThrowIfShared();
        Validate(Name, vertices, normals, uv, indices);
        _vertices = vertices;
        _normals = normals;
        _uv = uv;
        _indices = indices;
        MarkChanged();
    }

    private void ThrowIfShared()
    {
        if (IsShared) throw new InvalidOperationException($"Mesh '{_name}' is shared by the engine; build your own with Mesh.Box/Sphere/... to change it.");
    }

    public void MarkChanged()
    {
        // A simpler copy of the old geometry would no longer look like it.
        LowDetail?.ReleaseGpu();
        LowDetail = null;
        Bounds = Bounds.FromPoints(_vertices);
        Version++;
    }

    private static void Validate(string name, Vector3[] v, Vector3[] n, Vector2[] uv, ushort[] idx)
    {
        if (v.Length > MaxVertices) throw new ArgumentException($"Mesh '{name}' has {v.Length} vertices; at most {MaxVertices} fit 16-bit indices.");
        if (n.Length != v.Length || uv.Length != v.Length)
            throw new ArgumentException($"Mesh '{name}': {v.Length} positions but {n.Length} normals and {uv.Length} texture coordinates.");
        if (idx.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': {idx.Length} indices is not a whole number of triangles.");
        foreach (var i in idx)
            if (i >= v.Length) throw new ArgumentException($"Mesh '{name}': index {i} is outside its {v.Length} vertices.");
    }

    public static Mesh Box(Vector3 size) => MeshShapes.Box(size);
    public static Mesh Sphere(float radius, int rings = 16, int slices = 24) => MeshShapes.Sphere(radius, rings, slices);
    public static Mesh Capsule(float radius, float height, int rings = 8, int slices = 20) => MeshShapes.Capsule(radius, height, rings, slices);
    public static Mesh Cylinder(float radius, float height, int slices = 24) => MeshShapes.Cylinder(radius, height, slices);
    public static Mesh Cone(float radius, float height, int slices = 24) => MeshShapes.Cone(radius, height, slices);
    public static Mesh Plane(Vector2 size, int divisions = 1) => MeshShapes.Plane(size, divisions);

    /// <summary>A cached unit-size primitive shared by every renderer (box and plane of size 1, sphere of diameter 1, capsule and cylinder 1 wide and 2 tall, cone 1 wide and 1 tall).</summary>
    public static Mesh Primitive(PrimitiveShape shape) => MeshShapes.Shared(shape);

    /// <summary>Joins meshes, each placed by its matrix, into one mesh (one draw call).</summary>
    public static Mesh Merge(string name, ReadOnlySpan<(Mesh Mesh, Matrix4x4 Transform)> parts) => MeshShapes.Merge(name, parts);

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}

/// <summary>The shared primitive meshes.</summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Cone,
    Plane,
}
