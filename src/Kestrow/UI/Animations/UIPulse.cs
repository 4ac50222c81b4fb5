using System.Numerics;

namespace Kestrow.UI;

/// <summary>A gentle, endless breathing of its rectangle's scale on unscaled time ("Tap to play").</summary>
public sealed class UIPulse : SceneScript
{
    public float Amplitude { get; set; } = 0.06f;

    public float Period { get; set; } = 1.4f;

    protected override void OnUpdate()
    {
        var rect = GetScript<RectTransform>();
        if (rect == null) return;
        var s = 1f + Amplitude * MathF.Sin(Time.UnscaledTime * MathF.Tau / Period);
        rect.LocalScale = new Vector2(s, s);
    }
}
