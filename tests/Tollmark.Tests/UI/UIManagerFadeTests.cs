/*
 * Exercises the manager's fade level, its blocking of touches and the completion of its tasks,
 * each of which can change at a different moment. StartWithButton shows a window whose button
 * fills the screen, so a tap in the middle reports whether the fade lets touches through. Tests
 * then start a fade, step frames and read the level, remembering that TapReachesButton itself runs
 * a frame. Timings assume 60 frames per second, so 30 frames are half a second.
 */
using System.Numerics;
using R3;

namespace Tollmark.Tests.UI;

/// <summary>The screen fade: its level, when it blocks touches, and when its task completes.</summary>
public sealed class UIManagerFadeTests : UITest
{
    private static readonly Vector2 Middle = new(270, 480);
    private int _clicks;

    /// <summary>
    /// The start colour is set through the configure callback, which StartUI runs before any frame,
    /// so the manager has it when it starts. Counting begins after the window is shown.
    /// </summary>
    private void StartWithButton(bool startFaded = false, Color? startColor = null)
    {
        StartUI(Config(Entry(Screen<WindowA>((_, root) => UiObjects.CreateStretched(root.Transform, "Button").With<Image>().SceneObject.AddScript<Button>()))),
            startFaded, m => m.StartFadeColor = startColor ?? Color.Black);
        Await(Manager.ShowWindow<WindowA>(true));
        Manager.UiButtonClicked.Subscribe(_ => _clicks++);
    }

    /// <summary>Taps the middle of the screen and says whether the window's button got the click.</summary>
    private bool TapReachesButton()
    {
        // Compares with the count before the tap, so the helper can be used several times in one
        // test.
        var before = _clicks;
        Host.Input().ClickWithinFrame(Middle);
        Host.RunFrame();
        return _clicks > before;
    }

    private bool FadeOnTop() => EventSystem.Current.Raycast(Middle).SceneObject?.Name == "FadeImage";

    [Fact]
    public void Starting_faded_covers_the_screen_in_the_start_colour_at_full_strength_and_blocks_touches()
    {
        StartWithButton(startFaded: true, startColor: new Color(1f, 0f, 0f, 0.25f));
        var image = Manager.Transform.Children[^1].SceneObject.GetScript<Image>()!;

        Assert.Equal(1f, Manager.FadeAlpha);
        // Only the colour channels of the start colour are kept: its alpha of 0.25 is replaced by
        // full strength.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), image.Color);
        Assert.True(FadeOnTop());
        Assert.False(TapReachesButton());
    }

    [Fact]
    public void Fades_of_zero_duration_cover_or_uncover_and_block_or_release_touches_at_once()
    {
        StartWithButton();
        Assert.True(TapReachesButton());

        var cover = Manager.FadeTo(1f, 0f);
        Assert.True(cover.IsCompletedSuccessfully);
        Assert.Equal(1f, Manager.FadeAlpha);
        Assert.False(TapReachesButton());

        // Half strength still blocks: touches are released by a level of zero, not by a partly
        // clear screen.
        var half = Manager.FadeTo(0.5f, 0f);
        Assert.True(half.IsCompletedSuccessfully);
        Assert.False(TapReachesButton());

        var uncover = Manager.FadeTo(0f, 0f);
        Assert.True(uncover.IsCompletedSuccessfully);
        Assert.Equal(0f, Manager.FadeAlpha);
        Assert.True(TapReachesButton());
    }

    [Fact]
    public void A_fade_out_lets_touches_through_only_once_its_animation_completes_and_its_task_ends_a_frame_after_its_duration()
    {
        StartWithButton(startFaded: true);
        var startTime = Time.TimeSinceStart;
        var fadeOut = Manager.FadeOut(1f);
        Assert.Equal(1f, Manager.FadeAlpha);

        Host.RunFrames(30);
        Assert.InRange(Manager.FadeAlpha, 0.45f, 0.55f);
        Assert.True(Manager.FadeBlocksTouches);
        Assert.True(FadeOnTop());

        Host.RunUntil(() => fadeOut.IsCompleted, 2f);
        // The task ends between one and two frames after the 1 s fade, about 1.016 to 1.034 s, so
        // the level has already reached zero by then.
        Assert.InRange(Time.TimeSinceStart - startTime, 1f + 1f / 60f - 0.001f, 1f + 2f / 60f + 0.001f);
        Assert.Equal(0f, Manager.FadeAlpha);
        Assert.False(Manager.FadeBlocksTouches);
        Assert.True(TapReachesButton());
    }

    [Fact]
    public void A_fade_follows_game_time()
    {
        StartWithButton(startFaded: true);
        Time.TimeScale = 0.5f;
        var fadeOut = Manager.FadeOut(1f);

        // Sixty frames are one real second but half a second of game time at this scale, which
        // leaves a 1 s fade half done.
        Host.RunFrames(60);
        Assert.InRange(Manager.FadeAlpha, 0.45f, 0.55f);
        Assert.False(fadeOut.IsCompleted);
        Host.RunUntil(() => fadeOut.IsCompleted, 3f);
        Assert.InRange(Time.TimeSinceStart, 1f, 1.1f + 2f / 60f);
    }

    [Fact]
    public void A_fade_started_while_a_fade_out_animates_takes_over_from_the_current_level_and_the_fade_out_task_still_ends_on_time()
    {
        StartWithButton(startFaded: true);
        var fadeOut = Manager.FadeOut(1f);
        Host.RunFrames(30);
        var level = Manager.FadeAlpha;

        var fade = Manager.Fade(1f);
        Host.RunFrame();
        // A fade from about 0.5 to 1 over 1 s moves under 0.01 per frame, so the narrow range
        // catches a restart from either 0 or 1.
        Assert.InRange(Manager.FadeAlpha, level, level + 0.05f);

        // The replaced fade out has about half a second left on its own task, which ends before
        // the new fade does.
        Host.RunUntil(() => fadeOut.IsCompleted, 1f);
        Assert.False(fade.IsCompleted);
        Assert.True(Manager.FadeAlpha > level, "the fade out no longer drives the level");
        Assert.True(Manager.FadeBlocksTouches, "the stopped fade out never releases the touches");

        Host.RunUntil(() => fade.IsCompleted, 2f);
        Assert.Equal(1f, Manager.FadeAlpha);
        Assert.False(TapReachesButton());
    }

    [Fact]
    public void A_fade_to_a_level_above_zero_blocks_from_its_start()
    {
        StartWithButton();
        var fade = Manager.FadeTo(0.3f, 1f);
        Assert.Equal(0f, Manager.FadeAlpha);
        // The level is still zero when the tap is made, so blocking depends on the target of the
        // fade and not on the current level.
        Assert.False(TapReachesButton());
        Await(fade);
        Assert.Equal(0.3f, Manager.FadeAlpha, 0.0001f);
        Assert.False(TapReachesButton());
    }
}
