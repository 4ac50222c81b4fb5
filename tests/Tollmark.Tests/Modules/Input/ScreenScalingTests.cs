/*
 * Checks that the distance settings are multiplied by the screen's area factor, and that the
 * joystick then works with the scaled values. Every test builds its own Sized fixture, because the
 * screen size is a constructor argument, and creates the module through Input before reading
 * anything. The settings themselves stay unscaled; the results are read from separate Scaled
 * properties.
 */
using System.Numerics;
using Tollmark.Modules.Input;

namespace Tollmark.Tests.Modules.Input;

/// <summary>Distance settings scale with the screen's pixel area over the 1920 × 1080 reference.</summary>
public sealed class ScreenScalingTests
{
    /// <summary>
    /// Only the area counts, so landscape and portrait both give 1. Twice the width and twice the
    /// height give 4, not 2.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(720, 1280, 921600f / 2073600f)] // 0.444...
    [InlineData(2160, 3840, 4f)]
    public void The_factor_is_the_ratio_of_pixel_areas(int width, int height, float factor)
    {
        using var test = new Sized(width, height);
        var input = test.Input();

        Assert.Equal(factor, MInput.ScreenFactor, 5);
        // The unscaled defaults are 100, 150, 180 and 7; with a factor of 4 they become 400, 600,
        // 720 and 28.
        Assert.Equal(100f * factor, input.ScaledSwipeResetDistance, 3);
        Assert.Equal(150f * factor, input.ScaledSJoystickMaxInputDistanceFromAnchor, 3);
        Assert.Equal(180f * factor, input.ScaledAnchorPointMaxDistance, 3);
        Assert.Equal(7f * factor, input.ScaledAnchorPointVelocity, 3);
    }

    [Fact]
    public void On_a_720_by_1280_screen_the_reset_distance_is_44_4_and_the_joystick_is_full_at_66_7_pixels()
    {
        using var test = new Sized(720, 1280);
        var input = test.Input();
        Assert.Equal(44.444f, input.ScaledSwipeResetDistance, 2);

        test.Press(300f, 300f);
        test.MoveTo(300f + 66.67f, 300f);
        Assert.Equal(1f, input.CurrentStaticJoystickInput.Value.Length(), 3);
        test.MoveTo(300f + 50f, 300f);
        // The dead zone shrinks too, from 10 to 4.444, so 50 pixels give 45.556 / 62.223, about
        // 0.732.
        Assert.Equal((50f - 4.444f) / (66.667f - 4.444f), input.CurrentStaticJoystickInput.Value.Length(), 3);
    }

    [Fact]
    public void Enabling_the_module_again_does_not_scale_the_distances_twice()
    {
        using var test = new Sized(720, 1280);
        var input = test.Input();

        input.Enabled = false;
        input.Enabled = true;

        // Scaling the scaled value again would give about 19.75.
        Assert.Equal(44.444f, input.ScaledSwipeResetDistance, 2);
        Assert.Equal(100f, input.SwipeResetDistance);
    }

    [Fact]
    public void A_full_deflection_distance_that_scales_to_zero_becomes_one_pixel()
    {
        using var test = new Sized(720, 1280);
        var input = test.Input(i =>
        {
            // With both distances at zero the deflection range would be empty; the lower bound of
            // one pixel leaves something to divide by.
            i.SJoystickMinInputDistanceFromAnchor = 0f;
            i.SJoystickMaxInputDistanceFromAnchor = 0f;
        });
        Assert.Equal(1f, input.ScaledSJoystickMaxInputDistanceFromAnchor);

        test.Press(300f, 300f);
        // The finger is 20.5 pixels above the start, far beyond the one pixel, so the deflection
        // is exactly full.
        test.MoveTo(300f, 300.5f + 20f);
        Assert.Equal(new Vector2(0f, 1f), input.CurrentStaticJoystickInput.Value);
    }

    private sealed class Sized(int width, int height) : InputTest(width, height)
    {
        public MInput Input(Action<MInput>? setUp = null) => AddInput(setUp);

        public new void Press(float x, float y) => base.Press(x, y);

        public new void MoveTo(float x, float y) => base.MoveTo(x, y);
    }
}
