/*
 * Lends out render textures and takes them back, so frames that need the same description can
 * share them. Get moves a matching texture from the free list to the in-use list, or makes one,
 * and Release moves it back. EndFrame ages the free ones and frees those left idle.
 */
namespace Engine.Rendering;

/// <summary>Reuses render textures of the same description between frames; ones idle for a while are freed.</summary>
internal sealed class TemporaryTexturePool
{
    private const int IdleFramesBeforeFree = 30;
    private readonly List<RenderTexture> _free = [];
    private readonly List<RenderTexture> _inUse = [];

    public int InUseCount => _inUse.Count;
    public int FreeCount => _free.Count;

    public RenderTexture Get(int width, int height, int depthBits, RenderTextureFormat format)
    {
        for (var i = 0; i < _free.Count; i++)
        {
            var t = _free[i];
            // Depth counts only as present or absent, so a request for 16 bits can get a texture
            // made with 24.
            if (t.Width != width || t.Height != height || t.Format != format || (t.DepthBits > 0) != (depthBits > 0)) continue;
            _free.RemoveAt(i);
            _inUse.Add(t);
            return t;
        }

        var created = new RenderTexture(width, height, depthBits, format) { IsTemporary = true, Name = "Temporary" };
        _inUse.Add(created);
        return created;
    }

    public void Release(RenderTexture texture)
    {
        if (!texture.IsTemporary) throw new ArgumentException($"{texture} was not taken from GetTemporary.", nameof(texture));
        if (!_inUse.Remove(texture)) return;
        texture.TemporaryIdleFrames = 0;
        _free.Add(texture);
    }

    /// <summary>Called once per rendered frame.</summary>
    public void EndFrame()
    {
        // Runs backwards so that RemoveAt skips no entry.
        for (var i = _free.Count - 1; i >= 0; i--)
        {
            var t = _free[i];
            if (++t.TemporaryIdleFrames < IdleFramesBeforeFree) continue;
            t.Release();
            _free.RemoveAt(i);
        }
    }

    public void Clear()
    {
        foreach (var t in _free) t.Release();
        // Textures still lent out are freed too; a later Release of one does nothing, since it has
        // left the list.
        foreach (var t in _inUse) t.Release();
        _free.Clear();
        _inUse.Clear();
    }
}
