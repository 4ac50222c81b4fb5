using Engine.Core;

namespace Engine.Rendering;

/// <summary>Draws a mesh with its materials at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    private int _boundsVersion = -1;
    private int _meshVersion = -1;
    private Mesh? _boundsMesh;
    private Bounds _worldBounds;

    private Mesh? _mesh;

    /// <summary>
    /// The mesh drawn. A mesh counts the renderers that use it: when the last one lets go of it
    /// (by taking another mesh or being destroyed), its GPU copy is released, so the meshes a
    /// level builds for itself go with it. Drawn again, it is simply uploaded again.
    /// </summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (value == _mesh) return;
            var old = _mesh;
            _mesh = value;
            if (IsDestroyed) return;
            value?.AddUser();
            old?.RemoveUser();
        }
    }

    internal override void ReleaseEngineResources()
    {
        _mesh?.RemoveUser();
        _mesh = null;
    }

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
