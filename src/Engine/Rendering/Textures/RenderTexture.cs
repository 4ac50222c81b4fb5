using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A texture cameras and blits draw into. The GPU side is made on first use in a window and
/// freed by <see cref="Release"/>; headless runs keep only the description. Anti-aliasing is not
/// available here (MSAA applies to the window's own framebuffer only).
/// </summary>
public sealed class RenderTexture : Texture
{
    private GpuRenderTarget? _gpu;

    public RenderTexture(int width, int height, int depthBits = 24, RenderTextureFormat format = RenderTextureFormat.Rgba32)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A render texture needs a positive size, not {width}x{height}.");
        Width = width;
        Height = height;
        DepthBits = depthBits;
        Format = format;
    }

    public override int Width { get; }
    public override int Height { get; }

    /// <summary>0 for no depth buffer, otherwise a 24-bit depth buffer is attached.</summary>
    public int DepthBits { get; }

    public RenderTextureFormat Format { get; }

    /// <summary>True once the GPU side exists (never headless).</summary>
    public bool IsCreated => _gpu is { IsCurrent: true };

    internal bool IsTemporary { get; set; }
    internal int TemporaryIdleFrames { get; set; }

    /// <summary>Frees the GPU side; it is made again if the texture is used later.</summary>
    public void Release()
    {
        _gpu?.Release();
        _gpu = null;
    }

    internal GpuRenderTarget? Target()
    {
        if (!GpuContext.IsActive) return null;
        if (_gpu is { IsCurrent: true }) return _gpu;
        _gpu = GpuRenderTarget.Create(Width, Height, DepthBits > 0, Format);
        return _gpu;
    }

    internal override uint BindableId()
    {
        var t = Target();
        if (t == null) return 0;
        t.ApplySampler(this);
        return t.ColorTexture;
    }

    /// <summary>A pooled texture for this frame's work; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.Rgba32) =>
        EngineRuntime.Current.GetService<RenderService>().Temporaries.Get(width, height, depthBits, format);

    public static void ReleaseTemporary(RenderTexture texture) =>
        EngineRuntime.Current.GetService<RenderService>().Temporaries.Release(texture);
}

public enum RenderTextureFormat
{
    /// <summary>8-bit red, green, blue and alpha.</summary>
    Rgba32,

    /// <summary>One 8-bit channel (red); sampling gives (r, r, r, 1).</summary>
    R8,
}
