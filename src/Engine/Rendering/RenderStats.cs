namespace Engine.Rendering;

/// <summary>What the last rendered frame cost.</summary>
public sealed class RenderStats
{
    public int DrawCalls { get; internal set; }
    public int Triangles { get; internal set; }
    public int ShadowCasters { get; internal set; }
    public int Particles { get; internal set; }
    public int CulledRenderers { get; internal set; }

    /// <summary>Renderers drawn as part of a batch (counted once per pass they were batched in).</summary>
    public int BatchedRenderers { get; internal set; }

    /// <summary>Draw calls that drew a batch of renderers.</summary>
    public int Batches { get; internal set; }

    /// <summary>GPU resources (meshes, textures, render targets, shader programs) alive in the window's context now; it returns to its level when a scene's own objects are destroyed.</summary>
    public int GpuResources => GpuContext.Count;

    /// <summary>Wall time between the last two rendered frames.</summary>
    public double FrameTimeMs { get; internal set; }

    /// <summary>CPU time spent in the engine's render submission (cameras, effects), without the GPU wait at buffer swap.</summary>
    public double SubmitCpuMs { get; internal set; }

    /// <summary>CPU time of the engine's own culling and sorting of renderers (no GPU or driver work).</summary>
    public double CullSortMs { get; internal set; }

    /// <summary>Time spent inside the GL driver's draw and flush calls (part of <see cref="SubmitCpuMs"/>).</summary>
    public double DriverMs { get; internal set; }

    /// <summary>The engine's own share of the submission: <see cref="SubmitCpuMs"/> without the driver's draw and flush calls.</summary>
    public double EngineCpuMs => Math.Max(SubmitCpuMs - DriverMs, 0);

    internal void Reset()
    {
        CullSortMs = 0;
        DriverMs = 0;
        DrawCalls = 0;
        Triangles = 0;
        ShadowCasters = 0;
        Particles = 0;
        CulledRenderers = 0;
        BatchedRenderers = 0;
        Batches = 0;
    }
}
