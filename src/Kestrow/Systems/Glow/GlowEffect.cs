namespace Kestrow.Components;

/// <summary>
/// Puts the glow on a camera: a child camera with <see cref="GlowPrePass"/> that renders the
/// mask just before it, and <see cref="GlowCompose"/> on the camera itself. Switching
/// <see cref="SetEnabled"/> off removes the whole cost (the pre-pass camera stops rendering and
/// its textures are released).
/// </summary>
public static class GlowEffect
{
    public sealed record Parts(Camera MaskCamera, GlowPrePass PrePass, GlowCompose Compose);

    public static Parts AddTo(Camera main, Color? glowColor = null, float intensity = 1.6f, int downscaleFactor = 2, float blurSize = 1.2f, int blurIterations = 1)
    {
        var o = new SceneObject("Glow camera", main.Transform);
        var wasActive = o.ActiveSelf;
        o.SetActive(false);
        var maskCamera = o.AddScript<Camera>();
        maskCamera.Depth = main.Depth - 1f;
        var prePass = o.AddScript<GlowPrePass>();
        prePass.DownscaleFactor = downscaleFactor;
        prePass.BlurSize = blurSize;
        prePass.BlurIterations = blurIterations;
        prePass.FollowCamera = main;
        var compose = main.SceneObject.AddScript<GlowCompose>();
        compose.Intensity = intensity;
        if (glowColor.HasValue) compose.GlowColor = glowColor.Value;
        o.SetActive(wasActive);
        return new Parts(maskCamera, prePass, compose);
    }

    /// <summary>Switches the glow on or off.</summary>
    public static void SetEnabled(Parts parts, bool on)
    {
        parts.Compose.Enabled = on;
        parts.PrePass.SceneObject.SetActive(on);
    }
}
