/*
 * Checks the static and the dynamic joystick by pressing, moving and releasing a simulated
 * pointer, one frame per step, and reading the input module's values after it. Deflection is
 * (distance from the anchor - 10) / 140, held between 0 and 1. The static anchor stays at the
 * press or at a preset place, while the dynamic one follows a finger that gets more than 180 away.
 */
using System.Numerics;

namespace Tollmark.Tests.Modules.Input;

/// <summary>Both joysticks with the default distances on a screen of factor 1 (dead zone 10, full deflection 150).</summary>
public sealed class JoystickTests : InputTest
{
    /// <summary>
    /// At 45 pixels the length is (45 - 10) / 140 = 0.25, and at 80 it is 70 / 140 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f)] // exactly the dead zone
    [InlineData(45f, 0.25f)]
    [InlineData(80f, 0.5f)]
    [InlineData(150f, 1f)] // full deflection
    [InlineData(400f, 1f)] // beyond it
    public void The_static_deflection_grows_from_the_dead_zone_to_full_and_no_further(float distance, float length)
    {
        var input = AddInput();
        // This is (-0.6, 0.8), a slanted direction, so an error in one axis or sign would show.
        var direction = Vector2.Normalize(new Vector2(-3f, 4f));

        Press(500f, 500f);
        var p = new Vector2(500f, 500f) + direction * distance;
        MoveTo(p.X, p.Y);

        var deflection = input.CurrentStaticJoystickInput.Value;
        Assert.Equal(length, deflection.Length(), 4);
        // A zero deflection has no direction, and normalising it would give NaN, so the direction
        // is checked only for the other cases.
        if (length > 0f) Assert.True(Vector2.Distance(direction, Vector2.Normalize(deflection)) < 1e-4f);
        Assert.Equal(new Vector2(500f, 500f), input.StaticJoystickInputStartPoint.Value);
    }

    /// <summary>
    /// A press alone does not activate the joystick; the drag does. 80 pixels to the right give 70
    /// / 140 = 0.5, which the static value keeps after release while the dynamic one returns to
    /// zero.
    /// </summary>
    [Fact]
    public void The_static_joystick_is_active_while_dragged_and_keeps_its_last_deflection_after_release()
    {
        var input = AddInput();

        Press(500f, 500f);
        Assert.False(input.StaticJoystickInputActive.Value);
        MoveTo(580f, 500f);
        Assert.True(input.StaticJoystickInputActive.Value);
        Release();

        Assert.False(input.StaticJoystickInputActive.Value);
        Assert.Equal(new Vector2(0.5f, 0f), input.CurrentStaticJoystickInput.Value);
        // The dynamic one lets go.
        Assert.Equal(Vector2.Zero, input.CurrentDynamicJoystickInput.Value);
        Assert.False(input.DynamicJoystickInputActive.Value);
    }

    [Fact]
    public void A_preset_anchor_fixes_the_static_anchor_and_the_press_itself_deflects()
    {
        RectTransform anchor = null!;
        var input = AddInput(i =>
        {
            var holder = new SceneObject("AnchorHolder");
            anchor = holder.AddScript<RectTransform>();
            anchor.AnchoredPosition = new Vector2(200f, 300f);
            i.UsePresetAnchorPosition = true;
            i.PresetAnchor = anchor;
        });
        Assert.True(input.StaticJoystickUsePresetAnchorPosition);
        Assert.Equal(new Vector2(200f, 300f), input.StaticJoystickInputStartPoint.Value);

        // The press is 150 above the preset anchor, so it gives full deflection without any drag.
        // The anchor stays at (200, 300) instead of moving to the finger.
        Press(200f, 450f);
        Assert.True(input.StaticJoystickInputActive.Value);
        Assert.Equal(new Vector2(0f, 1f), input.CurrentStaticJoystickInput.Value);
        Assert.Equal(new Vector2(200f, 300f), input.StaticJoystickInputStartPoint.Value);

        Release();
        Assert.False(input.StaticJoystickInputActive.Value);
    }

    [Fact]
    public void The_dynamic_anchor_jumps_half_the_maximum_distance_behind_a_finger_that_got_too_far()
    {
        var input = AddInput(i => i.UseSmoothAnchorMovement = false);

        Press(100f, 500f);
        MoveTo(250f, 500f); // 150: within 180, the anchor stays
        Assert.Equal(new Vector2(100f, 500f), input.DynamicJoystickInputStartPoint.Value);
        Assert.Equal(1f, input.CurrentDynamicJoystickInput.Value.X, 4);

        // At 300 from the anchor the limit of 180 is passed, so the anchor lands at 400 - 90 =
        // 310. The deflection is measured from there: 80 / 140, about 0.57. Later frames leave it
        // alone because 90 is within the limit.
        MoveTo(400f, 500f); // 300: the anchor jumps to 90 behind the finger
        Assert.Equal(310f, input.DynamicJoystickInputStartPoint.Value.X, 3);
        Assert.Equal((90f - 10f) / 140f, input.CurrentDynamicJoystickInput.Value.X, 4);
        Host.RunFrames(5);
        Assert.Equal(310f, input.DynamicJoystickInputStartPoint.Value.X, 3);
    }

    [Fact]
    public void The_smooth_dynamic_anchor_closes_in_seven_pixels_a_frame_until_within_the_maximum_distance()
    {
        var input = AddInput();
        var anchors = new List<float>();

        Press(100f, 500f);
        // Subscribing after the press delivers the current anchor first, which is why the expected
        // list starts with 100.
        using var watch = R3.ObservableSubscribeExtensions.Subscribe(input.DynamicJoystickInputStartPoint, p => anchors.Add(p.X));
        MoveTo(400f, 500f);
        Host.RunFrames(30);

        // 100 (current), then one step each frame from the drag's frame on: 107 ... 226, within 180 of 400.
        var expected = new List<float> { 100f };
        // At 219 the finger is still 181 away, so one more step follows; at 226 it is 174 away and
        // the anchor stops. That makes 18 steps, well within the 30 extra frames.
        for (var x = 107f; x <= 226f; x += 7f) expected.Add(x);
        Assert.Equal(expected.Count, anchors.Count);
        for (var i = 0; i < expected.Count; i++) Assert.Equal(expected[i], anchors[i], 3);
        // The deflection is not recomputed by the steps: it is still the drag's.
        Assert.Equal(1f, input.CurrentDynamicJoystickInput.Value.Length(), 4);
        Assert.True(input.DynamicJoystickInputActive.Value);
    }
}
