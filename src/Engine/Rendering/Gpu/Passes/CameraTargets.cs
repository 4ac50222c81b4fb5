using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Where one camera draws: its scene target (a temporary when image effects follow), the output
/// the effects end in (a temporary when the picture is scaled or smoothed on its way to the
/// window), and their size.
/// </summary>
internal readonly struct CameraTargets
{
    public readonly List<IImageEffect> Effects;
    public readonly ScreenPass Screen;
    public readonly int Width;
    public readonly int Height;
    public readonly RenderTexture? Output;
    public readonly RenderTexture? Scene;

    private CameraTargets(List<IImageEffect> effects, ScreenPass screen, int width, int height, RenderTexture? output, RenderTexture? scene)
    {
        Effects = effects;
        Screen = screen;
        Width = width;
        Height = height;
        Output = output;
        Scene = scene;
    }

    public static CameraTargets For(FrameContext ctx, Camera cam, ScreenState screen)
    {
        var effects = cam.CollectImageEffects();
        var final = cam.TargetTexture;
        var settings = ctx.Service.Settings;
        // A camera drawing to the screen may draw its 3D pass at a lower resolution, scaled up
        // to the window at the end; canvases and overlays draw after the cameras, at full size.
        // Edges are smoothed by a last pass over the picture, which then needs it in a texture.
        var scale = final == null ? RenderScale.Clamp(settings.RenderScale) : 1f;
        var pass = final == null ? ScreenPass.For(scale, settings.AntiAliasing) : default;
        var scaled = scale < 1f;
        var width = final?.Width ?? (scaled ? RenderScale.Scaled(screen.Width, scale) : screen.Width);
        var height = final?.Height ?? (scaled ? RenderScale.Scaled(screen.Height, scale) : screen.Height);
        var output = pass.Offscreen ? RenderTexture.GetTemporary(width, height, 24) : final;
        var sceneTarget = effects.Count > 0 ? RenderTexture.GetTemporary(width, height, 24) : output;
        return new CameraTargets(effects, pass, width, height, output, sceneTarget);
    }
}
