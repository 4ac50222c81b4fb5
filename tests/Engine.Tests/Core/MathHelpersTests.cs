/*
 * Checks the vector and rotation helpers, mostly where plain formulas break down: zero vectors,
 * opposite directions, factors outside 0 to 1 and quaternions of opposite sign. The cases treat -Z
 * as forward, +X as right and +Y as up, with angles in degrees. Results that go through
 * trigonometry are compared with a tolerance, the others exactly.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public sealed class MathHelpersTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the error of all three components together.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Normalising_a_zero_vector_gives_zero_not_nan()
    {
        // Dividing by a length of zero would give NaN, which then spreads through every later
        // calculation.
        Assert.Equal(Vector3.Zero, MathUtil.NormalizedOrZero(Vector3.Zero));
        Assert.Equal(Vector2.Zero, MathUtil.NormalizedOrZero(Vector2.Zero));
        AssertClose(-Vector3.UnitZ, MathUtil.NormalizedOrZero(new Vector3(0f, 0f, -4f)));
        // A 3-4-5 triangle: the length is 5, giving 3/5 and 4/5.
        Assert.Equal(new Vector2(0.6f, 0.8f), MathUtil.NormalizedOrZero(new Vector2(3f, 4f)));
    }

    [Theory]
    [InlineData(0f, 0f, -1f, -1f, 0f, 0f, 90f)] // forward to left: counter-clockwise seen from above
    [InlineData(0f, 0f, -1f, 1f, 0f, 0f, -90f)] // forward to right
    [InlineData(0f, 0f, -1f, 0f, 0f, 1f, 180f)]
    [InlineData(0f, 0f, -1f, 0f, 0f, -3f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)] // a zero direction has no angle
    public void Signed_angles_about_up_follow_the_right_hand_rule(float fx, float fy, float fz, float tx, float ty, float tz, float expected)
    {
        var angle = MathUtil.SignedAngle(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz), Vector3.UnitY);
        // At 180 degrees the cross product is zero and carries no sign, so both 180 and -180 are
        // right and only the size is compared.
        Assert.Equal(expected, MathF.Abs(expected) == 180f ? MathF.Abs(angle) : angle, 3);
        Assert.Equal(MathF.Abs(expected), MathUtil.Angle(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz)), 3);
    }

    /// <summary>
    /// In the third case (0, 1) points at 90 degrees and (-1, 1) at 135, a turn of +45.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(0f, 1f, 1f, 0f, -90f)]
    [InlineData(0f, 1f, -1f, 1f, 45f)]
    [InlineData(0f, 0f, 0f, 1f, 0f)]
    public void Signed_angles_in_2d_are_counter_clockwise_positive(float fx, float fy, float tx, float ty, float expected) =>
        Assert.Equal(expected, MathUtil.SignedAngle(new Vector2(fx, fy), new Vector2(tx, ty)), 3);

    [Fact]
    public void Rotate_towards_turns_a_direction_by_at_most_the_step_and_keeps_its_length()
    {
        // The directions are 90 degrees apart, so the 30 degree step is the limit. The result
        // keeps the start's length of 2 and ignores the target's 5.
        var turned = MathUtil.RotateTowards(new Vector3(0f, 0f, -2f), new Vector3(5f, 0f, 0f), 30f);
        Assert.Equal(2f, turned.Length(), 4);
        Assert.Equal(30f, MathUtil.Angle(-Vector3.UnitZ, turned), 3);
        // A step larger than the 90 degrees between them stops at the target direction instead of
        // passing it.
        AssertClose(new Vector3(2f, 0f, 0f), MathUtil.RotateTowards(new Vector3(0f, 0f, -2f), Vector3.UnitX, 120f));

        // Opposite directions still turn (about up), and zero inputs never give NaN.
        var back = MathUtil.RotateTowards(-Vector3.UnitZ, Vector3.UnitZ, 90f);
        Assert.Equal(90f, MathUtil.Angle(-Vector3.UnitZ, back), 3);
        Assert.Equal(0f, back.Y, 4);
        // With one vector zero there is no angle to turn through, so the other comes back
        // unchanged.
        Assert.Equal(Vector3.UnitX, MathUtil.RotateTowards(Vector3.Zero, Vector3.UnitX, 10f));
        Assert.Equal(Vector3.Zero, MathUtil.RotateTowards(Vector3.UnitX, Vector3.Zero, 10f));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.8f, 1f)]
    public void Lerps_clamp_their_factor(float t, float expectedFraction)
    {
        AssertClose(new Vector3(4f, 0f, -8f) * expectedFraction, MathUtil.Lerp(Vector3.Zero, new Vector3(4f, 0f, -8f), t));
        Assert.Equal(new Vector2(2f, 2f) * expectedFraction, MathUtil.Lerp(Vector2.Zero, new Vector2(2f, 2f), t));
        var q = Rotations.Lerp(Quaternion.Identity, Rotations.Euler(0f, 90f, 0f), t);
        Assert.Equal(1f, q.Length(), 5);
        // The angle is compared only at the two ends; at 0.25 just the unit length is checked.
        if (expectedFraction is 0f or 1f) Assert.True(Rotations.Approximately(q, Rotations.Euler(0f, 90f * expectedFraction, 0f)));
    }

    [Fact]
    public void Quaternion_lerp_takes_the_short_way_and_equality_ignores_the_sign()
    {
        // Its dot product with the identity is negative, so blending the components as they stand
        // would go the long way round. The shorter arc puts the midpoint at 10 degrees.
        var to = -Rotations.Euler(0f, 20f, 0f); // the same rotation written with the other sign
        var half = Rotations.Lerp(Quaternion.Identity, to, 0.5f);
        Assert.Equal(10f, Rotations.Angle(Quaternion.Identity, half), 1);
        Assert.True(Rotations.Approximately(Rotations.Euler(0f, 20f, 0f), to));
        Assert.False(Rotations.Approximately(Quaternion.Identity, Rotations.Euler(0f, 1f, 0f)));
    }

    [Fact]
    public void Axis_turns_and_from_to_rotations_of_zero_vectors_are_no_turn()
    {
        Assert.Equal(Quaternion.Identity, Rotations.AngleAxis(45f, Vector3.Zero));
        Assert.Equal(Quaternion.Identity, Rotations.FromToRotation(Vector3.Zero, Vector3.UnitX));
        // The axis has length 3, so it must be normalised first. A turn of -90 about up takes
        // forward to right, matching the signed angle cases.
        AssertClose(Vector3.UnitX, Vector3.Transform(-Vector3.UnitZ, Rotations.AngleAxis(-90f, Vector3.UnitY * 3f)));
    }
}
