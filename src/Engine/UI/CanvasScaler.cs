using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Chooses how many screen pixels one canvas unit covers on a root canvas. With
/// <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the canvas keeps the reference resolution's
/// proportions: the factor follows the width (match 0), the height (match 1) or a blend in
/// between (interpolated on a log scale, so halving one side and doubling the other cancel out).
/// </summary>
public sealed class CanvasScaler : SceneScript
{
    private CanvasScaleMode _mode = CanvasScaleMode.ScaleWithScreenSize;
    private Vector2 _referenceResolution = new(1080f, 1920f);
    private float _match;
    private float _scaleFactor = 1f;

    public CanvasScaleMode Mode
    {
        get => _mode;
        set => Set(ref _mode, value);
    }

    /// <summary>The design resolution (portrait 1080 × 1920 by default).</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (value.X <= 0 || value.Y <= 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution is positive.");
            Set(ref _referenceResolution, value);
        }
    }

    /// <summary>0 follows the width, 1 the height.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => Set(ref _match, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A scale factor is positive.");
            Set(ref _scaleFactor, value);
        }
    }

    /// <summary>The factor for a screen of the given size.</summary>
    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (_mode == CanvasScaleMode.ConstantPixelSize) return _scaleFactor;
        var logW = MathF.Log2(screenWidth / _referenceResolution.X);
        var logH = MathF.Log2(screenHeight / _referenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * _match);
    }

    protected override void OnEnabled() => Changed();

    protected override void OnDisabled() => Changed();

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed();
    }

    private void Changed() => SceneObject.Runtime.GetService<CanvasSystem>().MarkLayoutChanged();
}

public enum CanvasScaleMode
{
    /// <summary>A fixed number of pixels per canvas unit (<see cref="CanvasScaler.ScaleFactor"/>).</summary>
    ConstantPixelSize,

    /// <summary>Scale to the screen relative to <see cref="CanvasScaler.ReferenceResolution"/>.</summary>
    ScaleWithScreenSize,
}
