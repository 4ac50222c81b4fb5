using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A directional light (the sun): it shines along its object's forward direction. The lit
/// shader uses one directional light; the first enabled one is the sun unless
/// <see cref="RenderSettings.Sun"/> names another.
/// </summary>
public sealed class Light : SceneScript
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.92f);
    public float Intensity { get; set; } = 0.8f;
    public LightShadows Shadows { get; set; } = LightShadows.Soft;

    /// <summary>How dark a full shadow is (0 no shadow, 1 no direct light at all).</summary>
    public float ShadowStrength { get; set; } = 0.75f;

    /// <summary>Depth bias against shadow acne, in shadow-map depth units.</summary>
    public float ShadowBias { get; set; } = 0.0015f;

    protected override void OnEnabled() => SceneObject.Runtime.GetService<RenderService>().Lights.Add(this);

    protected override void OnDisabled() => SceneObject.Runtime.GetService<RenderService>().Lights.Remove(this);
}

public enum LightShadows
{
    None,
    Hard,
    Soft,
}
