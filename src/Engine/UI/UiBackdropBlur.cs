using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;
using Material = Engine.Rendering.Material;
using Shader = Engine.Rendering.Shader;

namespace Engine.UI;

/// <summary>
/// The GPU side of <see cref="UiMaterialEffect.BackdropBlur"/>: copies the frame drawn so far
/// into a texture (a framebuffer blit), blurs it with the engine's <see cref="BlurShader"/> in
/// its two passes at half resolution, and leaves the result for the graphic to sample with
/// screen-space texture coordinates. Every texture here stores rows bottom-up, so v is the
/// distance from the screen's bottom.
/// </summary>
internal sealed class UiBackdropBlur : IDisposable
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    private static readonly int StepId = Shader.PropertyToId(BlurShader.StepProperty);
    private static readonly int SaturationId = Shader.PropertyToId(BlurShader.SaturationProperty);

    private RenderTexture? _capture;
    private RenderTexture? _pingA;
    private RenderTexture? _pingB;
    private Material? _material;

    /// <summary>
    /// Blurs the current frame by <paramref name="radiusPixels"/>, its colours taken towards grey
    /// by <paramref name="saturation"/> (1: as they are, 0: grey); returns the texture id to sample
    /// (0 when the GPU is not there).
    /// </summary>
    public uint Capture(int width, int height, float radiusPixels, float saturation = 1f)
    {
        Ensure(width, height);
        // The blits go through the render service, which also makes the GPU side of the targets.
        if (EngineRuntime.Current.GetService<RenderService>().Pipeline == null || _capture!.Target() is not { } capture) return 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, capture.Framebuffer);
        NativeMethods.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);

        // Both steps are fractions of the full-size frame, so the half-size pass spreads as far.
        var step = BlurShader.StepFor(radiusPixels);
        _material!.SetVector(StepId, new Vector4(step / width, step / height, 0f, 0f));
        _material.SetFloat(SaturationId, 1f);
        Graphics.Blit(_capture, _pingA, _material, BlurShader.HorizontalPass);
        _material.SetFloat(SaturationId, saturation);
        Graphics.Blit(_pingA!, _pingB, _material, BlurShader.VerticalPass);

        // A blit leaves the pipeline's usual state; the canvas draws its quads of either winding.
        Rlgl.DisableBackfaceCulling();
        return _pingB!.BindableId();
    }

    private void Ensure(int width, int height)
    {
        _material ??= new Material(Shader.Get(BlurShader.Name)) { Name = "UI backdrop blur" };
        if (_capture != null && _capture.Width == width && _capture.Height == height) return;
        ReleaseTargets();
        _capture = new RenderTexture(width, height, 0) { Name = "UI backdrop" };
        _pingA = new RenderTexture(Math.Max(1, width / 2), Math.Max(1, height / 2), 0) { Name = "UI backdrop blur A" };
        _pingB = new RenderTexture(Math.Max(1, width / 2), Math.Max(1, height / 2), 0) { Name = "UI backdrop blur B" };
    }

    private void ReleaseTargets()
    {
        _capture?.Release();
        _pingA?.Release();
        _pingB?.Release();
        _capture = _pingA = _pingB = null;
    }

    public void Dispose() => ReleaseTargets();
}

/// <summary>rlgl's framebuffer blit, whose Raylib-cs 7.0.2 binding takes no arguments.</summary>
internal static partial class NativeMethods
{
    /// <summary>
    /// The parameter order and types must match the native function, as the compiler cannot check
    /// them.
    /// </summary>
    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    public static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
