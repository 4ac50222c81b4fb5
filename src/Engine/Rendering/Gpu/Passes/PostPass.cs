namespace Engine.Rendering;

/// <summary>
/// After a camera's scene: its image effects in order, each into the next temporary and the
/// last into the output, then the output to the window, scaled up bilinearly or smoothed.
/// </summary>
internal sealed class PostPass(FrameContext ctx, Blitter blitter)
{
    private readonly Material _fxaaMaterial = new(BuiltinShaders.Fxaa);

    public void Draw(in CameraTargets targets)
    {
        var effects = targets.Effects;
        if (effects.Count > 0)
        {
            var source = targets.Scene!;
            for (var i = 0; i < effects.Count; i++)
            {
                var last = i == effects.Count - 1;
                var destination = last ? targets.Output : RenderTexture.GetTemporary(targets.Width, targets.Height, 0);
                try
                {
                    effects[i].OnRenderImage(source, destination);
                }
                catch (Exception e)
                {
                    ctx.Service.Log(e, effects[i]);
                }

                RenderTexture.ReleaseTemporary(source);
                source = destination!;
            }
        }

        if (targets.Screen.Offscreen)
        {
            // Bilinear up to the window, the cheapest pass of the frame at any scale, or smoothed at full scale.
            blitter.Blit(targets.Output!, null, targets.Screen.Smoothed ? _fxaaMaterial : null, 0);
            RenderTexture.ReleaseTemporary(targets.Output!);
        }
    }
}
