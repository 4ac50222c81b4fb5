using System.Runtime.CompilerServices;

namespace Kestrow.Components;

/// <summary>
/// Makes the mesh renderers of its object and its children glow while it is enabled: each lit
/// or unlit material is swapped for a variant whose shader is tagged "RenderType=Glow" (it draws
/// the same; only the glow pass sees the difference), and the original materials come back when
/// it is disabled. Gameplay enables it on a held or thrown body; a permanently glowing part (a
/// barrel's warning mark) carries one too, on the mark's own object. While no object glows the
/// glow passes are skipped, so the effect costs nothing then.
/// </summary>
public sealed class Glowing : SceneScript
{
    // One variant per source material, shared by every object that uses it (as the source is).
    private static readonly ConditionalWeakTable<Material, Material> Variants = [];
    private readonly List<(Renderer Renderer, Material[] Materials)> _swapped = [];
    private readonly List<MeshRenderer> _scratch = [];
    private readonly List<Renderer> _renderers = [];

    // Each renderer's glowing materials, kept for the next time: a body glows at every grab.
    private readonly Dictionary<Renderer, Material[]> _glowing = [];
    private static readonly List<Glowing> Active = [];

    /// <summary>The glowing objects now; the glow does no work while there are none.</summary>
    public static IReadOnlyList<Glowing> All => Active;

    /// <summary>The renderers this object glows with (its mesh renderers while enabled).</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    // One list per run: a run that ends without disabling its scripts must not leave them here.
    static Glowing() => EngineRuntime.RunStarted += static _ => Active.Clear();

    /// <summary>The glowing variant of a material, or the material itself when it has no glowing form (already glowing, or another shader).</summary>
    public static Material GlowVariantOf(Material source)
    {
        var glowName = source.Shader.Name switch
        {
            "Engine/Lit" => GlowShaders.LitGlow,
            "Engine/Unlit" => GlowShaders.UnlitGlow,
            _ => null,
        };
        if (glowName == null) return source;
        var variant = Variants.GetValue(source, static s => new Material(s) { Name = s.Name + " (Glow)" });
        // The source may have been recoloured since (colour schemes change shared materials).
        variant.CopyPropertiesFromMaterial(source);
        variant.RenderQueue = source.RenderQueue;
        variant.Shader = Shader.Get(glowName);
        return variant;
    }

    protected override void OnEnabled()
    {
        _scratch.Clear();
        SceneObject.GetScriptsInChildren(_scratch);
        _renderers.Clear();
        foreach (var r in _scratch)
        {
            _renderers.Add(r);
            var original = r.SharedMaterials;
            if (!_glowing.TryGetValue(r, out var glowing) || glowing.Length != original.Length || ReferenceEquals(glowing, original))
                _glowing[r] = glowing = new Material[original.Length];
            var changed = false;
            for (var i = 0; i < original.Length; i++)
            {
                glowing[i] = original[i] == null ? original[i] : GlowVariantOf(original[i]);
                changed |= !ReferenceEquals(glowing[i], original[i]);
            }

            if (!changed) continue;
            _swapped.Add((r, original));
            r.SharedMaterials = glowing;
        }

        _scratch.Clear();
        Active.Add(this);
    }

    protected override void OnDisabled()
    {
        Active.Remove(this);
        _renderers.Clear();
        foreach (var (renderer, materials) in _swapped)
            if (!renderer.SceneObject.IsDestroyed) renderer.SharedMaterials = materials;
        _swapped.Clear();
    }
}
