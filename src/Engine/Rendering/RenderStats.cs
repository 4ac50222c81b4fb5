namespace Engine;

/// <summary>What the last rendered frame cost.</summary>
public sealed class RenderStats
{
    public int DrawCalls { get; internal set; }
    public int Triangles { get; internal set; }
    public int ShadowCasters { get; internal set; }
    public int Particles { get; internal set; }
    public int CulledRenderers { get; internal set; }

    /// <summary>Wall time between the last two rendered frames.</summary>
    public double FrameTimeMs { get; internal set; }

    /// <summary>CPU time spent in the engine's render submission (cameras, effects), without the GPU wait at buffer swap.</summary>
    public double SubmitCpuMs { get; internal set; }

    internal void Reset()
    {
        DrawCalls = 0;
        Triangles = 0;
        ShadowCasters = 0;
        Particles = 0;
        CulledRenderers = 0;
    }
}
