namespace Engine.Rendering;

/// <summary>Base of images the GPU samples. Texture coordinate (0, 0) is the bottom-left corner.</summary>
public abstract class Texture
{
    private FilterMode _filter = FilterMode.Bilinear;
    private WrapMode _wrap = WrapMode.Clamp;

    public abstract int Width { get; }
    public abstract int Height { get; }

    private string _name = "";

    public string Name
    {
        get => _name;
        set
        {
            ThrowIfReadOnly();
            _name = value;
        }
    }

    /// <summary>True for textures the engine shares with every caller (<see cref="Texture2D.White"/>): they cannot be changed.</summary>
    public bool IsReadOnly { get; private protected set; }

    private protected void ThrowIfReadOnly()
    {
        if (IsReadOnly) throw new InvalidOperationException($"Texture '{_name}' is shared by the engine and cannot be changed; make your own texture to change it.");
    }

    public FilterMode Filter
    {
        get => _filter;
        set
        {
            ThrowIfReadOnly();
            if (_filter == value) return;
            _filter = value;
            SamplerVersion++;
        }
    }

    public WrapMode Wrap
    {
        get => _wrap;
        set
        {
            ThrowIfReadOnly();
            if (_wrap == value) return;
            _wrap = value;
            SamplerVersion++;
        }
    }

    /// <summary>(1 / width, 1 / height): the size of one texel in texture coordinates.</summary>
    public System.Numerics.Vector2 TexelSize => new(1f / Math.Max(Width, 1), 1f / Math.Max(Height, 1));

    internal int SamplerVersion { get; private set; }

    /// <summary>The GL texture name to bind, uploading or creating it first; 0 without a window.</summary>
    internal abstract uint BindableId();

    public override string ToString() => $"{GetType().Name} '{Name}' {Width}x{Height}";
}

public enum FilterMode
{
    Point,
    Bilinear,
}

public enum WrapMode
{
    Clamp,
    Repeat,
}
