/*
 * Builds a button from two RoundedImage parts on a canvas, drives it through properties, pointer
 * input and frames, and reads back the parts' colours and shape or the transform's scale. Every
 * test starts from Make, which runs one frame before it returns the button. The press tests hold
 * the pointer at Centre and then step frames, because the scaling is spread over time, and they
 * compare resting scales exactly to catch any drift.
 */
using System.Numerics;
using Tollmark.Utilities;

namespace Tollmark.Tests.UI;

/// <summary>The raised button: colours by state and shadow mode, its parts' shape, and the press scaling.</summary>
public sealed class PIButtonTests : HostTest
{
    // The canvas is 1080 units wide on a 540-pixel screen: the button's centre (540, 480) is pixel (270, 240).
    private static readonly Vector2 Centre = new(270, 240);

    /// <summary>
    /// The configure callback runs inside Build, once the parts are assigned and before the first
    /// frame. The scale argument becomes the button's default scale, the one a press reduces and a
    /// release must restore.
    /// </summary>
    private PIButton Make(Action<PIButton>? configure = null, float scale = 1f)
    {
        PIButton button = null!;
        Build(() =>
        {
            var canvas = UiObjects.CreateCanvas();
            var rect = UiObjects.CreateChild(canvas.Transform, "Button", Vector2.Zero, new Vector2(540, 480), new Vector2(400, 200));
            rect.Transform.LocalScale = new Vector3(scale);
            var shadow = UiObjects.CreateStretched(rect.Transform, "Shadow").With<RoundedImage>();
            var face = UiObjects.CreateStretched(rect.Transform, "Face").With<RoundedImage>();
            button = rect.With<PIButton>();
            button.MainPartPI = face;
            button.ShadowPartPI = shadow;
            button.TargetGraphic = face;
            configure?.Invoke(button);
        });
        Host.RunFrame();
        return button;
    }

    /// <summary>
    /// The tolerance is about half of one 8-bit colour step (1/255 is roughly 0.0039), so it
    /// absorbs float rounding from HSV conversion but fails on a channel that is a whole step off.
    /// </summary>
    private static void AssertColor(Color expected, Color actual, string what)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) < 0.002f && MathF.Abs(expected.G - actual.G) < 0.002f && MathF.Abs(expected.B - actual.B) < 0.002f && MathF.Abs(expected.A - actual.A) < 0.002f,
            $"{what}: expected {expected}, got {actual}");
    }

    [Fact]
    public void Darkening_lowers_the_faces_hsv_value_by_the_amount_keeps_hue_and_saturation_and_makes_the_shadow_opaque()
    {
        var face = Color.HsvToRgb(0.25f, 0.6f, 0.88f, 0.5f);
        var button = Make(b =>
        {
            b.ShadowType = PIButton.TypeOfShadow.Darkening;
            b.ButtonColor = face;
        });

        Color.RgbToHsv(button.ShadowPartPI!.Color, out var h, out var s, out var v);
        Assert.Equal(0.25f, h, 0.001f);
        Assert.Equal(0.6f, s, 0.001f);
        // The darkening amount is 0.2, so the value goes from 0.88 to 0.68. The face's alpha of
        // 0.5 must not carry over to the shadow.
        Assert.Equal(0.68f, v, 0.001f);
        Assert.Equal(1f, button.ShadowPartPI.Color.A);
        AssertColor(face, button.MainPartPI!.Color, "face");
    }

    /// <summary>
    /// The darkened shadows are worked out by hand. For (164, 225, 0) green is the largest channel
    /// and blue is zero, so the hue is (2 - 164/225) / 6, about 0.212, the saturation is 1 and the
    /// value is 225/255 - 0.2, about 0.682. The grey has no hue or saturation, and its value is
    /// 165/255 - 0.2, about 0.447.
    /// </summary>
    public static TheoryData<PIButton.TypeOfShadow, string, Color, Color> ColourCases => new()
    {
        { PIButton.TypeOfShadow.CustomColor, "interactable", Color.FromBytes(164, 225, 0), Color.FromBytes(113, 184, 1) },
        { PIButton.TypeOfShadow.CustomColor, "switched off", Color.FromBytes(165, 165, 165), Color.FromBytes(138, 138, 138) },
        { PIButton.TypeOfShadow.CustomColor, "group switched off", Color.FromBytes(165, 165, 165), Color.FromBytes(138, 138, 138) },
        { PIButton.TypeOfShadow.Darkening, "interactable", Color.FromBytes(164, 225, 0), Color.HsvToRgb((2f - 164f / 225f) / 6f, 1f, 225f / 255f - 0.2f) },
        { PIButton.TypeOfShadow.Darkening, "switched off", Color.FromBytes(165, 165, 165), Color.HsvToRgb(0f, 0f, 165f / 255f - 0.2f) },
    };

    [Theory]
    [MemberData(nameof(ColourCases))]
    public void Face_and_shadow_take_the_colours_of_the_interactable_state_at_the_next_state_transition(PIButton.TypeOfShadow mode, string state, Color face, Color shadow)
    {
        var button = Make(b => b.ShadowType = mode);
        // The "interactable" rows match neither condition and keep the button as built. No frame
        // runs after either change, so the new colours must be in place at once.
        if (state == "switched off") button.Interactable = false;
        if (state == "group switched off") button.SceneObject.AddScript<CanvasGroup>().Interactable = false;

        AssertColor(face, button.MainPartPI!.Color, "face");
        AssertColor(shadow, button.ShadowPartPI!.Color, "shadow");
    }

    [Fact]
    public void The_shape_follows_roundness_and_shadow_height_and_a_setter_given_the_held_value_changes_nothing()
    {
        var button = Make();
        var face = button.MainPartPI!;
        Assert.Equal(75f, face.CornerRadius);
        Assert.Equal(75f, button.ShadowPartPI!.CornerRadius);
        Assert.Equal(new Vector2(0, 18), face.RectTransform.OffsetMin);

        // The X of 6 is there to show that ShadowHeight writes only the Y of the offset: (6, 0)
        // becomes (6, 30).
        face.RectTransform.OffsetMin = new Vector2(6, 0);
        button.ShadowHeight = 30f;
        Assert.Equal(new Vector2(6, 30), face.RectTransform.OffsetMin);
        button.ButtonRoundness = 20f;
        Assert.Equal(20f, button.ShadowPartPI.CornerRadius);

        // The face is painted red behind the button's back. Red surviving the first assignment
        // proves that an equal value skips the repaint, and blue then proves that a different
        // value does not.
        face.Color = Color.Red;
        button.ButtonColor = button.ButtonColor;
        Assert.Equal(Color.Red, face.Color);
        button.ButtonColor = Color.Blue;
        Assert.Equal(Color.Blue, face.Color);
    }

    [Fact]
    public void An_unknown_shadow_type_is_an_out_of_range_error()
    {
        var button = Make();
        Assert.Throws<ArgumentOutOfRangeException>(() => button.ShadowType = (PIButton.TypeOfShadow)7);
    }

    [Fact]
    public void Pressing_scales_down_over_the_press_duration_and_releasing_scales_back_exactly_to_the_default()
    {
        var button = Make(scale: 2f);
        Host.Input().PointerDown(Centre);
        Host.RunFrames(3);
        Assert.Equal(SelectionState.Pressed, button.CurrentSelectionState.CurrentValue);
        // The pressed scale is 95% of the default, here 2 × 0.95 = 1.9. The margins of 0.01 make
        // sure that after three frames the animation has started but not finished.
        Assert.InRange(button.Transform.LocalScale.X, 1.9f + 0.01f, 2f - 0.01f);
        Host.RunFrames(10);
        Assert.Equal(new Vector3(1.9f), button.Transform.LocalScale);

        Host.Input().PointerUp();
        Host.RunFrames(12);
        Assert.Equal(new Vector3(2f), button.Transform.LocalScale);
    }

    [Fact]
    public void A_release_within_the_press_animation_starts_from_the_partly_reduced_scale_and_returns_to_the_default()
    {
        var button = Make();
        Host.Input().PointerDown(Centre);
        Host.RunFrames(3);
        Host.Input().PointerUp();
        var lowest = 1f;
        for (var i = 0; i < 12; i++)
        {
            Host.RunFrame();
            lowest = MathF.Min(lowest, button.Transform.LocalScale.X);
        }

        // A full press would reach 0.95, so a lowest scale of at least 0.96 shows that the release
        // cut the press short, and one of at most 0.99 shows that the press had visibly begun.
        Assert.InRange(lowest, 0.96f, 0.99f);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void At_a_low_frame_rate_the_button_still_comes_to_rest_exactly_at_its_default_scale()
    {
        var button = Make();
        // Steps the loop directly with long frames of 1/24 s; four of them cover about 0.167 s.
        // With such coarse steps the animation's end rarely falls on a frame, so the exact
        // comparisons fail if it overshoots or stops short.
        void At24Fps(int frames)
        {
            for (var i = 0; i < frames; i++) Host.Runtime.Loop.RunFrame(1f / 24f, 1f / 24f);
        }

        Host.Input().PointerDown(Centre);
        At24Fps(4);
        Assert.Equal(new Vector3(0.95f), button.Transform.LocalScale);
        Host.Input().PointerUp();
        At24Fps(4);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void Disabling_the_button_while_pressed_restores_its_scale_at_once()
    {
        var button = Make();
        Host.Input().PointerDown(Centre);
        Host.RunFrames(4);
        // Without this check the test would also pass if the press had never changed the scale.
        Assert.True(button.Transform.LocalScale.X < 1f);

        button.Enabled = false;
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        // The further frames would reveal a press animation that went on shrinking the button
        // after it was disabled.
        Host.RunFrames(10);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }
}
