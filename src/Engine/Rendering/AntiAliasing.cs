namespace Engine.Rendering;

/// <summary>How the 3D pass of a camera drawing to the window smooths its edges.</summary>
public enum AntiAliasing
{
    /// <summary>Edges as rasterised.</summary>
    None,

    /// <summary>
    /// A post pass over the finished picture that blends across edges it finds by contrast
    /// (fast approximate anti-aliasing): one full-screen pass of nine reads a pixel, a fraction of
    /// what multisampling costs a software rasteriser, which keeps and resolves every sample.
    /// </summary>
    Fxaa,
}
