namespace Engine;

/// <summary>Draws a mesh with its materials at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    private int _boundsVersion = -1;
    private int _meshVersion = -1;
    private Mesh? _boundsMesh;
    private Bounds _worldBounds;

    public Mesh? Mesh { get; set; }

    private System.Numerics.Vector3 _boundsScale = System.Numerics.Vector3.One;

    public override Bounds WorldBounds
    {
        get
        {
            if (Mesh == null) return new Bounds(Transform.Position, Transform.Position);
            var v = Transform.Version;
            if (v != _boundsVersion || Mesh != _boundsMesh || Mesh.Version != _meshVersion || DrawScale != _boundsScale)
            {
                var world = DrawMatrix;
                _boundsScale = DrawScale;
                _worldBounds = Mesh.Bounds.Transformed(world);
                _boundsVersion = v;
                _boundsMesh = Mesh;
                _meshVersion = Mesh.Version;
            }

            return _worldBounds;
        }
    }

    /// <summary>Adds a renderer with a mesh and a material in one call (what builders want).</summary>
    public static MeshRenderer Add(SceneObject target, Mesh mesh, Material material)
    {
        var r = target.AddScript<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }
}
