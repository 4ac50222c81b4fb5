using System.Numerics;
using Tollmark.Utilities;

namespace Kestrow.UI;

/// <summary>
/// Traces a figure of eight (a lemniscate of Bernoulli around the finger's anchor) every frame
/// while enabled, on game time: the aiming hint of the menu.
/// </summary>
public sealed class UIElementTutor8 : MBWithLog
{
    private bool _running;

    public RectTransform? FingerRT { get; set; }

    public float LemniscateRadius { get; set; } = 200f;

    public float HeightCoef { get; set; } = 1f;

    public float SpeedCoef { get; set; } = 2f;

    /// <summary>The finger's position at game time <paramref name="time"/>.</summary>
    public Vector2 PositionAt(float time)
    {
        var a = time * SpeedCoef;
        var s = MathF.Sin(a);
        var c = MathF.Cos(a);
        var k = LemniscateRadius * MathF.Sqrt(2f) * c / (s * s + 1f);
        return new Vector2(k, k * s * HeightCoef);
    }

    protected override void OnEnabled()
    {
        _running = true;
        Place();
    }

    protected override void OnUpdate()
    {
        if (_running) Place();
    }

    protected override void OnDisabled() => _running = false;

    private void Place()
    {
        if (FingerRT != null) FingerRT.AnchoredPosition = PositionAt(Time.TimeSinceStart);
    }
}
