/*
 * Gathers mesh data in growing lists: Vertex appends a corner and returns its index, Triangle and
 * Quad join corners by those indices, and Build copies everything into a Mesh.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Collects vertices and triangles for a new <see cref="Mesh"/>.</summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// Parallel to _normals and _uv: entry i of all three describes vertex i.
    /// </summary>
    private readonly List<Vector3> _positions;
    private readonly List<Vector3> _normals;
    private readonly List<Vector2> _uv;
    private readonly List<ushort> _indices;

    /// <summary>
    /// Capacities only presize the lists, which still grow past them.
    /// </summary>
    public MeshBuilder(int vertexCapacity = 64, int indexCapacity = 96)
    {
        _positions = new(vertexCapacity);
        _normals = new(vertexCapacity);
        _uv = new(vertexCapacity);
        _indices = new(indexCapacity);
    }

    public int VertexCount => _positions.Count;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        // Checked before the first Add, so a refused vertex leaves the three lists equally long.
        if (_positions.Count >= Mesh.MaxVertices) throw new InvalidOperationException($"A mesh holds at most {Mesh.MaxVertices} vertices.");
        _positions.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>A counter-clockwise (front-facing) triangle.</summary>
    public void Triangle(int a, int b, int c)
    {
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>A quad of four counter-clockwise corners.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        // Splits along the a–c diagonal, keeping the winding: corners 0, 1, 2, 3 give 0, 1, 2 and
        // 0, 2, 3.
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public Mesh Build(string name) => new(name, [.. _positions], [.. _normals], [.. _uv], [.. _indices]);
}
