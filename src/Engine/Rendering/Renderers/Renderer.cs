using Engine.Core;

namespace Engine.Rendering;

/// <summary>Base of everything a camera draws. Enabled renderers on active objects join the run's renderer list.</summary>
public abstract class Renderer : SceneScript
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Material, Material[]> Singles = [];
    private Material[] _materials = [];
    private Material? _instance;

    /// <summary>Whether it draws into the shadow map.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Whether shadows darken it.</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The first material, shared with every renderer that uses it.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            _instance = null;
            // One shared single-material array per material: swapping looks (a hit's flash)
            // allocates nothing. The arrays are never written (an instance gets its own).
            _materials = value == null ? [] : Singles.GetValue(value, static m => [m]);
        }
    }

    /// <summary>
    /// This renderer's own copy of its first material, made on first read, so changes affect
    /// this object only; setting it replaces the first material.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (_instance != null || _materials.Length == 0) return _instance;
            _instance = new Material(_materials[0]) { Name = _materials[0].Name + " (Instance)" };
            var own = (Material[])_materials.Clone();
            own[0] = _instance;
            _materials = own;
            return _instance;
        }
        set => SharedMaterial = value;
    }

    /// <summary>All materials; each draws the mesh once, in order.</summary>
    public Material[] SharedMaterials
    {
        get => _materials;
        set
        {
            _instance = null;
            _materials = value ?? [];
        }
    }

    /// <summary>
    /// A scale applied to what is drawn, in the object's own axes, on top of its transform (one:
    /// none). It changes the picture only: a squash or a pulse that must not move colliders,
    /// children or a physics body the way scaling the transform would.
    /// </summary>
    public System.Numerics.Vector3 DrawScale { get; set; } = System.Numerics.Vector3.One;

    /// <summary>The matrix the renderer is drawn with: its transform's, with <see cref="DrawScale"/> first.</summary>
    public System.Numerics.Matrix4x4 DrawMatrix =>
        DrawScale == System.Numerics.Vector3.One ? Transform.LocalToWorldMatrix : System.Numerics.Matrix4x4.CreateScale(DrawScale) * Transform.LocalToWorldMatrix;

    /// <summary>World-space bounds, for culling.</summary>
    public abstract Bounds WorldBounds { get; }

    internal int ServiceSlot = -1;

    protected override void OnEnabled() => SceneObject.Runtime.GetService<RenderService>().AddRenderer(this);

    protected override void OnDisabled() => SceneObject.Runtime.GetService<RenderService>().RemoveRenderer(this);
}
