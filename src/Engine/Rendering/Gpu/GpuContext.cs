using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// The window's GL context as the renderer sees it. Every GPU resource records the context
/// generation it was made in; after the window closes (and a new one opens, as in tests) a
/// resource from the old context is simply made again. Without a window nothing here is called.
/// </summary>
internal static class GpuContext
{
    private static readonly List<IGpuResource> Resources = [];

    /// <summary>Incremented for every window run; resources of another generation are stale.</summary>
    public static int Generation { get; private set; }

    /// <summary>True while a window run's renderer is attached (GPU calls are safe).</summary>
    public static bool IsActive { get; private set; }

    /// <summary>The raylib material every mesh draw goes through (its maps carry the textures).</summary>
    public static ref Raylib_cs.Material Scratch => ref _scratchMaterial;

    private static Raylib_cs.Material _scratchMaterial;

    public static void Begin()
    {
        Generation++;
        IsActive = true;
        _scratchMaterial = Raylib.LoadMaterialDefault();
    }

    public static void End()
    {
        if (!IsActive) return;
        for (var i = Resources.Count - 1; i >= 0; i--) Resources[i].ReleaseGpu();
        Resources.Clear();
        unsafe
        {
            // The default material owns only its maps array (its shader is raylib's default).
            Raylib.MemFree(_scratchMaterial.Maps);
        }

        _scratchMaterial = default;
        IsActive = false;
    }

    /// <summary>How many GPU resources (meshes, textures, render targets, programs) the context holds.</summary>
    public static int Count => Resources.Count;

    public static void Track(IGpuResource r) => Resources.Add(r);

    /// <summary>
    /// Frees the GPU copies of meshes and textures that nothing can reach any more (a destroyed
    /// level's own textures, a mesh drawn without a renderer that counts its users): their owners
    /// are gone, so no one else would. Cheap (a walk over the list, no allocation); worth calling
    /// after a garbage collection, which is when owners disappear.
    /// </summary>
    /// <returns>How many copies were freed.</returns>
    public static int ReleaseOrphans()
    {
        if (!IsActive) return 0;
        var released = 0;
        for (var i = Resources.Count - 1; i >= 0; i--)
        {
            var r = Resources[i];
            if (!r.IsOrphaned) continue;
            r.ReleaseGpu();
            released++;
        }

        return released;
    }

    public static void Untrack(IGpuResource r) => Resources.Remove(r);

    /// <summary>
    /// Frees a mesh's GPU arrays made in <paramref name="generation"/> (only while that context
    /// is the live one: an old context's arrays went with it) and forgets <paramref name="owner"/>.
    /// </summary>
    public static void Release(ref Raylib_cs.Mesh mesh, int generation, IGpuResource owner)
    {
        if (mesh.VaoId == 0) return;
        if (generation == Generation && IsActive)
        {
            Raylib.UnloadMesh(mesh);
            Untrack(owner);
        }

        mesh = default;
    }
}

internal interface IGpuResource
{
    /// <summary>True once what the copy was made from can no longer be reached: nothing can draw it again, nor free it.</summary>
    bool IsOrphaned => false;

    void ReleaseGpu();
}
