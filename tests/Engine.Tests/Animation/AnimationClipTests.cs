/*
 * Samples animation clips directly, with no animator or host, and compares the yaw of the bone
 * "Arm" in degrees. The tests cover exact hits on keys, smoothness between them and across a
 * loop's seam, the direction of a turn, and the refusal of badly timed keys.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

public sealed class AnimationClipTests
{
    private static float YawAt(AnimationClip clip, float t)
    {
        Assert.True(clip.TrySampleRotation("Arm", t, out var q));
        return AnimatorFixture.Yaw(q);
    }

    /// <summary>
    /// The clip does not loop, so 1 s is its last key at 80° and does not wrap to the start.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 40f)]
    [InlineData(1f, 80f)]
    public void Sampling_passes_through_every_key(float time, float yaw) =>
        Assert.Equal(yaw, YawAt(AnimatorFixture.Sweep(loop: false), time), 3);

    [Fact]
    public void Interpolation_is_smooth_through_a_key()
    {
        // Uneven keys: a linear blend would kink at 0.3 s; the spline's slope is continuous there.
        var clip = new AnimationClip("c", 1f)
            .AddRotationKey("Arm", 0f, Vector3.Zero)
            .AddRotationKey("Arm", 0.3f, new Vector3(0f, 30f, 0f))
            .AddRotationKey("Arm", 1f, new Vector3(0f, 50f, 0f));
        const float H = 1e-3f;
        // Slopes are measured over a millisecond on either side of the key. Straight lines would
        // give 100°/s before it and about 29°/s after, far outside the 3% allowed.
        var left = (YawAt(clip, 0.3f) - YawAt(clip, 0.3f - H)) / H;
        var right = (YawAt(clip, 0.3f + H) - YawAt(clip, 0.3f)) / H;

        Assert.InRange(right, left * 0.97f, left * 1.03f);
        var mid = YawAt(clip, 0.65f);
        Assert.InRange(mid, 30f, 50f);
    }

    [Fact]
    public void Looping_clip_wraps_time_and_keeps_the_seam_smooth()
    {
        var clip = new AnimationClip("loop", 1f, loop: true)
            .AddRotationKey("Arm", 0f, Vector3.Zero)
            .AddRotationKey("Arm", 0.25f, new Vector3(0f, 60f, 0f))
            .AddRotationKey("Arm", 0.6f, new Vector3(0f, 20f, 0f))
            .AddRotationKey("Arm", 1f, Vector3.Zero);

        // Time wraps in both directions: 1.1 s samples 0.1 s, and -0.2 s samples 0.8 s.
        Assert.Equal(YawAt(clip, 0.1f), YawAt(clip, 1.1f), 2);
        Assert.Equal(YawAt(clip, 0.8f), YawAt(clip, -0.2f), 2);

        // The end runs into the start as one curve: the slope arriving at the seam is the slope leaving it
        // (a clip that does not wrap its tangents would arrive falling and leave rising).
        const float H = 1e-3f;
        // Around the seam the neighbouring keys are 20° at 0.6 s and 60° a quarter second into the
        // next lap. The curve must therefore cross it rising, although the last two keys fall from
        // 20° to 0°.
        var slopeIn = (YawAt(clip, 1f) - YawAt(clip, 1f - H)) / H;
        var slopeOut = (YawAt(clip, H) - YawAt(clip, 0f)) / H;
        Assert.True(slopeIn > 30f, $"slope into the seam {slopeIn}");
        Assert.InRange(slopeOut, slopeIn * 0.95f, slopeIn * 1.05f);
    }

    [Fact]
    public void Rotations_take_the_short_way_between_keys()
    {
        var clip = new AnimationClip("turn", 1f)
            .AddRotationKey("Arm", 0f, new Vector3(0f, 170f, 0f))
            .AddRotationKey("Arm", 1f, new Vector3(0f, -170f, 0f));
        var mid = YawAt(clip, 0.5f);
        // The short way is 20° through 180°, so the middle may read as 180 or -180, hence the
        // absolute value. The long way would pass through 0°.
        Assert.True(MathF.Abs(mid) > 175f, $"went the long way round: {mid}");
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(1.5f)]
    public void Keys_outside_the_clip_are_refused_naming_clip_and_bone(float time)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("Wave", 1f).AddRotationKey("Arm", time, Vector3.Zero));
        Assert.Contains("Wave", e.Message, StringComparison.Ordinal);
        Assert.Contains("Arm", e.Message, StringComparison.Ordinal);
    }
}
