/*
 * Wraps a framebuffer and its attachments, built by one of two factories: colour with an optional
 * depth renderbuffer, or a sampled depth texture alone. Each factory constructs the object, which
 * stamps the current generation and registers it with GpuContext, then creates and attaches
 * storage and throws if the framebuffer is incomplete. GpuState.BeginTarget draws into the result
 * through AsRaylib. The ids hold only for the generation they were made in, so callers check
 * IsCurrent before using them. ReleaseGpu zeroes them, which ends the target's use.
 */
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>A framebuffer with one colour texture (RGBA8 or R8) and an optional depth buffer (a depth texture when it is a shadow map).</summary>
internal sealed unsafe class GpuRenderTarget : IGpuResource
{
    /// <summary>
    /// The SamplerVersion last applied to the colour texture; -1 until ApplySampler first runs.
    /// </summary>
    private int _samplerVersion = -1;

    /// <summary>
    /// Runs before the factories' object initialisers, so Track receives the target while
    /// Framebuffer is still 0.
    /// </summary>
    private GpuRenderTarget(int width, int height)
    {
        Width = width;
        Height = height;
        Generation = GpuContext.Generation;
        GpuContext.Track(this);
    }

    public uint Framebuffer { get; private set; }
    public uint ColorTexture { get; private set; }
    public uint DepthBuffer { get; private set; }
    public bool DepthIsTexture { get; private set; }
    public int Width { get; }
    public int Height { get; }
    public int Generation { get; }
    /// <summary>
    /// False after a release or once GpuContext has moved to another generation; MeshDraws then
    /// binds a white texture in place of the shadow map.
    /// </summary>
    public bool IsCurrent => Generation == GpuContext.Generation && Framebuffer != 0;

    public static GpuRenderTarget Create(int width, int height, bool depth, RenderTextureFormat format)
    {
        var t = new GpuRenderTarget(width, height) { Framebuffer = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(t.Framebuffer);
        // R8 gets one grey channel; every other format falls back to RGBA8.
        var pixel = format == RenderTextureFormat.R8 ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8;
        // Null data reserves storage without uploading pixels, so the contents are undefined until
        // something clears or draws.
        t.ColorTexture = Rlgl.LoadTexture(null, width, height, pixel, 1);
        Rlgl.FramebufferAttach(t.Framebuffer, t.ColorTexture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (depth)
        {
            // True asks for a renderbuffer, which shaders cannot sample, so the attachment type
            // below must be Renderbuffer to match.
            t.DepthBuffer = Rlgl.LoadTextureDepth(width, height, true);
            Rlgl.FramebufferAttach(t.Framebuffer, t.DepthBuffer, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }

        var complete = Rlgl.FramebufferComplete(t.Framebuffer);
        // Unbound before the throw, so a refused target does not stay bound for later draws.
        Rlgl.DisableFramebuffer();
        if (!complete) throw new InvalidOperationException($"The GPU refused a {width}x{height} {format} render target.");
        return t;
    }

    /// <summary>A depth-only target whose depth is a texture the lit shader samples (the shadow map).</summary>
    public static GpuRenderTarget CreateDepthTexture(int size)
    {
        var t = new GpuRenderTarget(size, size) { Framebuffer = Rlgl.LoadFramebuffer(), DepthIsTexture = true };
        Rlgl.EnableFramebuffer(t.Framebuffer);
        // False asks for a texture instead of a renderbuffer. ColorTexture stays 0, which
        // ReleaseGpu checks for.
        t.DepthBuffer = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(t.Framebuffer, t.DepthBuffer, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(t.Framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete) throw new InvalidOperationException($"The GPU refused a {size}x{size} shadow map.");
        // Point filtering returns stored depths, not blends of neighbours, and clamping stops
        // lookups past the edge from wrapping to the far side.
        GpuSampler.Apply(t.DepthBuffer, FilterMode.Point, WrapMode.Clamp);
        return t;
    }

    public void ApplySampler(Texture t)
    {
        if (_samplerVersion == t.SamplerVersion) return;
        _samplerVersion = t.SamplerVersion;
        GpuSampler.Apply(ColorTexture, t.Filter, t.Wrap);
    }

    /// <summary>The raylib view of this target, for BeginTextureMode.</summary>
    public RenderTexture2D AsRaylib() => new()
    {
        Id = Framebuffer,
        Texture = new Raylib_cs.Texture2D { Id = ColorTexture, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        Depth = new Raylib_cs.Texture2D { Id = DepthBuffer, Width = Width, Height = Height, Mipmaps = 1 },
    };

    public void Release() => ReleaseGpu();

    public void ReleaseGpu()
    {
        if (Framebuffer == 0) return;
        // Ids from another generation may now name different objects, so they are only forgotten,
        // not deleted.
        if (Generation == GpuContext.Generation && GpuContext.IsActive)
        {
            if (ColorTexture != 0) Rlgl.UnloadTexture(ColorTexture);
            // raylib deletes the depth attachment (renderbuffer or texture) with the framebuffer.
            Rlgl.UnloadFramebuffer(Framebuffer);
            GpuContext.Untrack(this);
        }

        Framebuffer = ColorTexture = DepthBuffer = 0;
    }
}
