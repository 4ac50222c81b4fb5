/*
 * Plays the cross-fade and the covering effect between two windows, and a fade and a scale
 * animation on their own, and measures them in seconds, frames and alpha. StartUI has to run first
 * in each transition test: it builds a canvas with three bare screens and leaves FirstWindow
 * showing, and the test then moves on to SecondWindow. The animation test needs no manager and
 * calls the scripts' steps itself. The expected figures assume frames of about 1/60 s.
 */
using Kestrow.UI;
using R3;
using Tollmark.Core.UI;
using Tollmark.Core.UI.Manager;

namespace Kestrow.Tests.UI;

public sealed class TransitionTests : ScreensTest
{
    /// <summary>
    /// Assigned inside StartUI's Build callback, so Get and the tests can use it only after
    /// StartUI.
    /// </summary>
    private UIManager _manager = null!;

    /// <summary>
    /// The two hooks run while a transition's object is being built, after its script is added, so
    /// a test can change timings there. Without a hook the script keeps its own defaults.
    /// </summary>
    private void StartUI(Action<UITCrossFade>? configure = null, Action<UITTransitionEffect>? effect = null)
    {
        var config = new UIConfig();
        config.UIEntities.Add(new UIEntityData { Template = Screen<FirstWindow>(), LoadAtStartUp = true });
        config.UIEntities.Add(new UIEntityData { Template = Screen<SecondWindow>(), LoadAtStartUp = true });
        config.UIEntities.Add(new UIEntityData { Template = Screen<SecondPanel>(), LoadAtStartUp = true });
        // The key is the name the tests pass to ShowWindowWithTransition.
        config.Transitions.Add("CrossFade", new ObjectTemplate("CrossFade", root =>
        {
            UiObjects.RequireRect(root).Stretch();
            var crossFade = root.AddScript<UITCrossFade>();
            configure?.Invoke(crossFade);
        }));
        config.Transitions.Add("Effect", new ObjectTemplate("Effect", root =>
        {
            UiObjects.RequireRect(root).Stretch();
            var t = root.AddScript<UITTransitionEffect>();
            t.Effect = UiObjects.CreateStretched(root.Transform, "Cover").With<TransitionEffect>();
            effect?.Invoke(t);
        }));
        Build(() =>
        {
            _manager = UiObjects.CreateCanvas("MainCanvas").SceneObject.AddScript<UIManager>();
            _manager.UIConfig = config;
            _manager.StartFaded = false;
        });
        // The manager gets a few frames to start before a window is asked for. Waiting for the
        // showing to complete means FirstWindow is already up when the test begins.
        Host.RunFrames(3);
        var shown = _manager.ShowWindow<FirstWindow>(true);
        Host.RunUntil(shown, 2f);
    }

    /// <summary>
    /// Each screen is a full-size root with just its script, named after its type.
    /// </summary>
    private static ObjectTemplate Screen<T>() where T : UIEntity, new() =>
        new(typeof(T).Name, root =>
        {
            UiObjects.RequireRect(root).Stretch();
            var e = root.AddScript<T>();
            // Ties the panel to SecondWindow, so that showing the window must bring SecondPanel up
            // as well.
            if (e is SecondWindow w) w.AddAccompanyingPanel<SecondPanel>();
        });

    private T Get<T>() where T : UIEntity => _manager.ResolveUIEntity<T>()!;

    [Fact]
    public void A_split_cross_fade_closes_the_old_window_half_way_and_opens_the_new_one_when_the_work_is_done()
    {
        // Closing takes the first half second and opening the second half, with the work in
        // between: closed at 0.5 s, then a wait for the task, then 0.5 s more to fade in.
        StartUI(t => (t.ClosingWindowFadeEnd, t.OpeningWindowFadeStart) = (0.5f, 0.5f));
        var first = Get<FirstWindow>();
        var second = Get<SecondWindow>();
        var panel = Get<SecondPanel>();
        var work = new TaskCompletionSource();
        float? workStarted = null, closedAt = null, openedAt = null;
        var start = Time.TimeSinceStart;
        // Subscribing can deliver the current window straight away; the test for second keeps
        // FirstWindow from being recorded as the opening.
        using var watch = _manager.CurrentWindow.Subscribe(w => { if (w == second) openedAt = Time.TimeSinceStart - start; });
        var play = _manager.ShowWindowWithTransition<SecondWindow>("CrossFade", () =>
        {
            workStarted = Time.TimeSinceStart - start;
            return work.Task;
        });

        Host.RunUntil(() => !first.IsDrawn, 2f);
        closedAt = Time.TimeSinceStart - start;
        Assert.Equal(0f, first.CG.Alpha, 2);
        // About a second passes with the task unfinished. A transition that followed the clock
        // alone would have opened the new window by now.
        Host.RunFrames(60);
        Assert.Null(openedAt);
        var released = Time.TimeSinceStart - start;
        work.SetResult();
        Host.RunUntil(play, 3f);
        var ended = Time.TimeSinceStart - start;

        Assert.InRange(closedAt!.Value, 0.49f, 0.55f);
        Assert.InRange(workStarted!.Value, 0.49f, 0.55f);
        // The new window may open only after the release, and within 0.05 s of it, about three
        // frames.
        Assert.InRange(openedAt!.Value, released, released + 0.05f);
        Assert.InRange(ended - released, 0.5f, 0.6f);
        Assert.Equal(1f, second.CG.Alpha, 3);
        Assert.Equal(1f, panel.CG.Alpha, 3);
        Assert.True(panel.IsDrawn);
        Assert.Equal(1f, first.CG.Alpha, 3); // back to full for its next showing
    }

    [Fact]
    public void The_default_cross_fade_fades_both_screens_over_the_same_second()
    {
        StartUI();
        var first = Get<FirstWindow>();
        var second = Get<SecondWindow>();
        var play = _manager.ShowWindowWithTransition<SecondWindow>("CrossFade", null);
        // Thirty frames are half of the one-second fade, so both alphas should be near 0.5.
        Host.RunFrames(30);

        Assert.InRange(first.CG.Alpha, 0.4f, 0.6f);
        Assert.InRange(second.CG.Alpha, 0.4f, 0.6f);
        Assert.True(first.IsDrawn && second.IsDrawn);
        Host.RunUntil(play, 2f);
        Assert.False(first.IsDrawn);
    }

    [Fact]
    public void The_covering_effect_covers_on_real_time_switches_at_once_and_holds_on_game_time()
    {
        StartUI();
        // The search includes inactive objects because the transition is not playing yet.
        var transition = _manager.SceneObject.GetScriptInChildren<UITTransitionEffect>(includeInactive: true)!;
        var play = _manager.ShowWindowWithTransition<SecondWindow>("Effect", null);
        // The cover is all but complete after 19 frames, and the window changes on the 20th, about
        // a third of a second in.
        Host.RunFrames(19);
        Assert.InRange(transition.Effect!.EffectFactor, 0.99f, 1f);
        Host.RunFrame();
        Assert.Same(Get<SecondWindow>(), _manager.CurrentWindow.CurrentValue);
        Assert.False(Get<FirstWindow>().IsDrawn);
        // Counted from the switch; the cap of 200 ends the loop if the transition never completes.
        var frames = 0;
        while (!play.IsCompleted && frames < 200)
        {
            Host.RunFrame();
            frames++;
        }

        Assert.InRange(frames, 28, 34); // 0.2 s held and 0.3 s uncovering
        Assert.Equal(0f, transition.Effect.EffectFactor);
    }

    [Fact]
    public void A_fade_plays_fully_while_the_game_is_paused_and_a_cancelled_scale_keeps_its_scale()
    {
        UIAFade fade = null!;
        UIAScale scale = null!;
        Build(() =>
        {
            var rect = UiObjects.CreateStretched(Canvas.Transform, "Animated");
            var group = rect.With<CanvasGroup>();
            fade = rect.With<UIAFade>();
            (fade.Target, fade.StartAlpha, fade.EndAlpha, fade.Duration) = (group, 0f, 1f, 0.25f);
            scale = rect.With<UIAScale>();
            (scale.ScaleTarget, scale.StartScale, scale.EndScale, scale.Duration) = (rect, 0.5f, 1.5f, 1f);
        });
        Host.RunFrame();
        // No manager runs here, so the test makes the calls itself, in order: OnCreation,
        // BeforeStart, Play.
        fade.OnCreation();
        scale.OnCreation();
        // Game time stands still from here on, so whatever moves below runs on real time.
        Time.TimeScale = 0f;

        fade.BeforeStart();
        Assert.Equal(0f, fade.Target!.Alpha);
        var playing = fade.Play(CancellationToken.None);
        Host.RunUntil(playing, 1f);
        Assert.Equal(1f, fade.Target.Alpha);

        using var cts = new CancellationTokenSource();
        scale.BeforeStart();
        var scaling = scale.Play(cts.Token);
        // Half of the one-second scale from 0.5 to 1.5, which puts it near 1.
        Host.RunFrames(30);
        cts.Cancel();
        Host.RunFrame();
        Assert.True(scaling.IsCanceled);
        var reached = scale.ScaleTarget!.LocalScale.X;
        Assert.InRange(reached, 0.8f, 1.2f); // half-way, eased
        Host.RunFrames(10);
        Assert.Equal(reached, scale.ScaleTarget.LocalScale.X);
        // Cancelling leaves the scale where it was; only the reset brings it back to 1.
        scale.ResetDefaultState();
        Assert.Equal(1f, scale.ScaleTarget.LocalScale.X);
    }
}

public sealed class FirstWindow : UIWindow
{
}

public sealed class SecondWindow : UIWindow
{
}

public sealed class SecondPanel : UIWindowDependentPanel
{
}
