/*
 * Holds the GPU copy of a Texture's pixels, and below it the sampler helper that render targets
 * use too. Upload creates the copy and registers it with GpuContext under the current generation;
 * ApplySampler then brings filter and wrap up to date when the source's SamplerVersion changes.
 * The source is held weakly, so IsOrphaned turns true once it has been collected and the copy can
 * be freed.
 */
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>An uploaded image.</summary>
internal sealed unsafe class GpuTexture : IGpuResource
{
    /// <summary>
    /// A strong reference here would let the tracked GPU copy keep its source alive, and IsOrphaned
    /// could never become true.
    /// </summary>
    private readonly WeakReference<Texture> _source;
    private int _samplerVersion = -1;

    private GpuTexture(uint id, Texture source)
    {
        Id = id;
        _source = new WeakReference<Texture>(source);
        Generation = GpuContext.Generation;
        GpuContext.Track(this);
    }

    public uint Id { get; private set; }
    public int Version { get; set; }
    public int Generation { get; }
    public bool IsCurrent => Generation == GpuContext.Generation && Id != 0;

    public bool IsOrphaned => !_source.TryGetTarget(out _);

    /// <summary>Uploads <paramref name="source"/>'s pixels; the copy is freed once the texture can no longer be reached (<see cref="GpuContext.ReleaseOrphans"/>).</summary>
    public static GpuTexture Upload(ReadOnlySpan<byte> rgba, int width, int height, Texture source)
    {
        // Pins the span only for the call. It must hold width * height * 4 bytes: a 2x2 image
        // needs 16.
        fixed (byte* p = rgba)
            return new GpuTexture(Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1), source);
    }

    public void ApplySampler(Texture t)
    {
        if (_samplerVersion == t.SamplerVersion) return;
        _samplerVersion = t.SamplerVersion;
        GpuSampler.Apply(Id, t.Filter, t.Wrap);
    }

    public void Release() => ReleaseGpu();

    public void ReleaseGpu()
    {
        if (Id == 0) return;
        // The id is deleted only in the generation that made it; in either case it is zeroed
        // below, so a second call returns at once.
        if (Generation == GpuContext.Generation && GpuContext.IsActive)
        {
            Rlgl.UnloadTexture(Id);
            GpuContext.Untrack(this);
        }

        Id = 0;
    }
}

internal static class GpuSampler
{
    public static void Apply(uint id, FilterMode filter, WrapMode wrap)
    {
        // Any filter but Point becomes linear, and any wrap but Repeat becomes clamp.
        var f = filter == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        var w = wrap == WrapMode.Repeat ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP;
        // Neither choice reads mipmaps, which suits textures created with a single level.
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, f);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, f);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, w);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, w);
    }
}
