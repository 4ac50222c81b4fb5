namespace Engine.Rendering;

/// <summary>
/// How a camera that draws to the window gets its 3D pass there: straight into the window, or
/// into a texture of the render scale's size that a last full-screen pass copies up (bilinear)
/// or smooths (<see cref="AntiAliasing.Fxaa"/>).
/// </summary>
public readonly record struct ScreenPass(bool Offscreen, bool Smoothed)
{
    /// <summary>
    /// The pass for a render scale and an anti-aliasing setting. Edges are smoothed only at full
    /// scale: a picture drawn smaller is already softened by its bilinear scaling up, and the
    /// scale is lowered because the frame is short of time, which the smoothing would cost again.
    /// With nothing to smooth at full scale the camera draws straight into the window: no
    /// texture, no extra pass.
    /// </summary>
    public static ScreenPass For(float renderScale, AntiAliasing antiAliasing)
    {
        if (RenderScale.Clamp(renderScale) < 1f) return new ScreenPass(true, false);
        var smoothed = antiAliasing == AntiAliasing.Fxaa;
        return new ScreenPass(smoothed, smoothed);
    }
}
