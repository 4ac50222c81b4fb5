using System.Numerics;
using Engine.Core;

namespace Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine slices: corners keep their size, edges and centre stretch (uses the sprite's border).</summary>
    Sliced,

    /// <summary>Only the fraction <see cref="Image.FillAmount"/> is drawn, along <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A sweep around the centre; origins bottom, right, top, left.</summary>
    Radial360,
}

/// <summary>Where a fill starts. Horizontal: Left/Right; vertical: Bottom/Top; radial: any of the four.</summary>
public enum FillOrigin
{
    Left = 0,
    Right = 1,
    Bottom = 2,
    Top = 3,
}

/// <summary>
/// A sprite (or plain colour without one) drawn simple, sliced or filled. A filled image shows
/// the fraction <see cref="FillAmount"/> (0 empty, 1 full) horizontally, vertically or as a
/// radial sweep. <see cref="PreserveAspect"/> fits the sprite inside the rectangle around the pivot.
/// </summary>
public class Image : Graphic
{
    private Sprite? _sprite;
    private ImageType _type;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private FillOrigin _fillOrigin = FillOrigin.Bottom;
    private bool _clockwise = true;
    private float _fillAmount = 1f;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private float _pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite
    {
        get => _sprite;
        set => Set(ref _sprite, value);
    }

    public ImageType Type
    {
        get => _type;
        set => Set(ref _type, value);
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => Set(ref _fillMethod, value);
    }

    public FillOrigin FillOrigin
    {
        get => _fillOrigin;
        set => Set(ref _fillOrigin, value);
    }

    /// <summary>Radial sweep direction (clockwise by default).</summary>
    public bool FillClockwise
    {
        get => _clockwise;
        set => Set(ref _clockwise, value);
    }

    /// <summary>0 (nothing) to 1 (everything); values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => Set(ref _fillAmount, Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f));
    }

    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => Set(ref _preserveAspect, value);
    }

    /// <summary>Sliced images: draw the middle slice too.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set => Set(ref _fillCenter, value);
    }

    /// <summary>Sliced images: larger values make the borders thinner.</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set => Set(ref _pixelsPerUnitMultiplier, MathF.Max(0.01f, value));
    }

    internal override UiTexture? MainTexture => _sprite?.Texture;

    /// <summary>The rectangle actually covered, after preserving the sprite's aspect.</summary>
    public Rect DrawingRect(Rect rect)
    {
        if (!_preserveAspect || _sprite == null || _type == ImageType.Sliced || rect.Width <= 0 || rect.Height <= 0) return rect;
        var spriteAspect = _sprite.Width / (float)_sprite.Height;
        var rectAspect = rect.Width / rect.Height;
        var pivot = RectTransform.Pivot;
        if (spriteAspect > rectAspect)
        {
            var h = rect.Width / spriteAspect;
            return new Rect(rect.X, rect.Y + (rect.Height - h) * pivot.Y, rect.Width, h);
        }

        var w = rect.Height * spriteAspect;
        return new Rect(rect.X + (rect.Width - w) * pivot.X, rect.Y, w, rect.Height);
    }

    protected override void PopulateMesh(UiMesh mesh, Rect rect)
    {
        var r = DrawingRect(rect);
        if (r.Width <= 0 || r.Height <= 0) return;
        switch (_type)
        {
            case ImageType.Sliced when _sprite != null:
                ImageGeometry.Sliced(mesh, r, _sprite, _pixelsPerUnitMultiplier, _fillCenter);
                break;
            case ImageType.Filled:
                ImageGeometry.Filled(mesh, r, _fillMethod, _fillOrigin, _clockwise, _fillAmount);
                break;
            default:
                mesh.Quad(r.Min, r.Max, new Vector2(0, 1), new Vector2(1, 0), Color.White);
                break;
        }
    }

    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetGeometryDirty();
    }
}
