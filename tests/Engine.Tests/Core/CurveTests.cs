/*
 * Evaluates curves at, between and beyond their keys, then uses one to shape a running tween and
 * compares another with the easing function it was made from.
 */
namespace Engine.Tests.Core;

/// <summary>One curve type for particles, tweens and the framework's easing curves.</summary>
public sealed class CurveTests
{
    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(0.25f, 3f)]
    [InlineData(0.5f, 4f)]
    [InlineData(0.75f, 1f)]
    [InlineData(1f, -2f)]
    [InlineData(3f, -2f)]
    public void A_particle_curve_is_straight_between_its_keys_and_held_beyond_them(float t, float expected)
    {
        // The keys are given out of order on purpose: 0.75 gives 1, halfway from 4 to -2, only
        // once they are sorted.
        var curve = new ParticleCurve((1f, -2f), (0f, 2f), (0.5f, 4f));
        Assert.Equal(expected, curve.Evaluate(t), 4);
        Assert.IsAssignableFrom<Curve>(curve);
    }

    [Fact]
    public void A_curve_shapes_a_tween_and_the_tween_still_ends_on_its_target()
    {
        using var host = new HeadlessHost();
        var value = 0f;
        var tween = Tweens.Float(0f, 10f, 0.5f, v => value = v, Ease.Linear);
        // Overshoots to 1.5 at the middle, back to 1 at the end.
        tween.Curve = new Curve(new CurveKey(0f, 0f), new CurveKey(0.5f, 1.5f), new CurveKey(1f, 1f));
        host.RunFrames(15);
        // 15 frames are 0.25 s, half the tween: 1.5 * 10 = 15, so the overshoot is not clamped.
        Assert.Equal(15f, value, 2);
        host.RunFrames(15);
        Assert.Equal(10f, value);
        Assert.True(tween.IsCompleted);
    }

    [Fact]
    public void An_ease_as_a_curve_gives_the_same_values()
    {
        var curve = Curve.Of(Ease.OutQuad);
        // Steps of 0.125 are exact in binary, so t reaches exactly 1.
        for (var t = 0f; t <= 1f; t += 0.125f) Assert.Equal(Easing.Evaluate(Ease.OutQuad, t), curve.Evaluate(t));
    }
}
