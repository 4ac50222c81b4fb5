/*
 * Checks tweens, easing curves and the UI tween helpers by stepping a headless host frame by frame
 * and comparing what the tweens have written with values worked out by hand. A typical test starts
 * a tween whose setter stores into a captured local, runs a counted number of frames on `_host`,
 * then reads that local or the property of the target. The counts rest on 60 frames a second, so
 * the duration times 60 gives the frame in which a tween ends. xUnit creates a new instance for
 * each test case, so the host is made before the case and disposed after it.
 */
using System.Numerics;

namespace Engine.Tests.Tween;

public sealed class TweenTests : IDisposable
{
    // 60 frames a second in the headless host: 0.5 s is 30 frames.
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Scaled at 0.5 for 30 frames gives 30 / 60 × 0.5 = 0.25 s, half of the 0.5 s duration, hence
    /// 0.5. The unscaled and realtime rows use scales of 0 or 2, which must make no difference to
    /// the result.
    /// </summary>
    public static TheoryData<TimeClock, float, int, float> Clocks => new()
    {
        // clock, time scale, frames run -> value of a linear 0..1 tween over 0.5 s
        { TimeClock.Scaled, 1f, 15, 0.5f },
        { TimeClock.Scaled, 0.5f, 30, 0.5f },
        { TimeClock.Scaled, 0f, 60, 0f },
        { TimeClock.Unscaled, 0f, 15, 0.5f },
        { TimeClock.Unscaled, 2f, 15, 0.5f },
        { TimeClock.Realtime, 0f, 30, 1f },
    };

    [Theory]
    [MemberData(nameof(Clocks))]
    public void A_tween_follows_its_clock(TimeClock clock, float timeScale, int frames, float expected)
    {
        Time.TimeScale = timeScale;
        // -1 lies outside the tween's range, so reading 0 right after the call proves that the
        // setter has already run once.
        var value = -1f;
        Tweens.Float(0f, 1f, 0.5f, v => value = v, Ease.Linear, clock);
        Assert.Equal(0f, value); // the start value at once
        _host.RunFrames(frames);
        Assert.Equal(expected, value, 4);
    }

    [Fact]
    public void The_end_value_is_written_exactly_in_the_frame_the_time_is_up_and_the_task_completes_then()
    {
        var value = 0f;
        // OutBack overshoots before it settles: at frame 29 of 30 the value is about 20.02, not
        // 20. The exact 20 one frame later, compared without a tolerance, therefore has to come
        // from the final write.
        var tween = Tweens.Float(10f, 20f, 0.5f, v => value = v, Ease.OutBack);
        var task = tween.Task;
        _host.RunFrames(29);
        Assert.False(task.IsCompleted);
        Assert.NotEqual(20f, value);
        _host.RunFrame();
        Assert.True(task.IsCompletedSuccessfully);
        Assert.True(tween.IsCompleted);
        Assert.Equal(20f, value);
    }

    [Fact]
    public async Task A_tween_can_be_awaited_on_the_main_loop()
    {
        var value = 0f;
        var frameWhenDone = -1;
        async Task Run()
        {
            await Tweens.Float(0f, 1f, 0.25f, v => value = v, clock: TimeClock.Unscaled);
            // The await must resume inside the frame that ends the tween: 0.25 s × 60 = frame 15.
            // Resuming one frame later would record 16.
            frameWhenDone = Time.FrameCount;
        }

        var run = Run();
        _host.RunUntil(run, 2f);
        // No frames are run from here on, so this relies on `Run` having ended; it also rethrows
        // an exception from inside it.
        await run;
        Assert.Equal(1f, value);
        Assert.Equal(15, frameWhenDone);
    }

    [Fact]
    public void Disposing_stops_where_it_is_and_cancels_the_task()
    {
        var value = 0f;
        var tween = Tweens.Float(0f, 1f, 1f, v => value = v, Ease.Linear);
        _host.RunFrames(30);
        tween.Dispose();
        // Copied before 60 more frames run, so that a write after the disposal would show as a
        // difference. 30 frames of a 1 s tween give 0.5.
        var stoppedAt = value;
        _host.RunFrames(60);
        Assert.Equal(0.5f, stoppedAt, 3);
        Assert.Equal(stoppedAt, value);
        Assert.True(tween.Task.IsCanceled);
        Assert.True(tween.IsStopped);
    }

    [Fact]
    public void A_cancelled_token_or_a_destroyed_target_stops_the_tween_too()
    {
        using var cts = new CancellationTokenSource();
        var value = 0f;
        var tween = Tweens.Float(0f, 1f, 1f, v => value = v, Ease.Linear, ct: cts.Token);
        _host.RunFrames(15);
        cts.Cancel();
        // Without the cancellation these frames would take the value from 0.25 on to 0.5.
        _host.RunFrames(15);
        Assert.Equal(0.25f, value, 3);
        Assert.True(tween.Task.IsCanceled);

        var obj = new SceneObject("Panel");
        var group = obj.AddScript<CanvasGroup>();
        var fade = group.TweenAlpha(0f, 1f, Ease.Linear);
        // Six frames are 0.1 s of a 1 s fade, so the stop seen below comes from destroying the
        // target and not from reaching the end.
        _host.RunFrames(6);
        SceneObject.Destroy(obj);
        _host.RunFrames(2);
        Assert.True(fade.IsStopped);
    }

    [Fact]
    public void A_delay_holds_the_start_and_zero_duration_jumps_to_the_end()
    {
        var value = -1f;
        Tweens.Float(0f, 1f, 0.5f, v => value = v, Ease.Linear, delay: 0.5f);
        // With a delay the start value is not written at the call. It appears once the 0.5 s are
        // over, after 30 frames, and 15 further frames bring the tween halfway.
        Assert.Equal(-1f, value);
        _host.RunFrames(30);
        Assert.Equal(0f, value, 4);
        _host.RunFrames(15);
        Assert.Equal(0.5f, value, 4);

        var jumped = 0f;
        // No frame is run here: with a duration of zero the setter gets the end value and the task
        // completes inside the call itself.
        var instant = Tweens.Float(0f, 3f, 0f, v => jumped = v);
        Assert.Equal(3f, jumped);
        Assert.True(instant.Task.IsCompletedSuccessfully);
    }

    /// <summary>
    /// The in-out eases are sampled off the centre where 0.5 would prove little: InOutQuad at 0.25
    /// is 2 × 0.25² = 0.125, and InOutCubic at 0.75 is 1 - 0.5³ / 2 = 0.9375. The Back eases leave
    /// the range 0..1, so callers must not count on values inside it.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.08770f)]
    [InlineData(Ease.OutBack, 0.5f, 1.08770f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    public void Eases_have_their_textbook_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        var value = 0f;
        var tween = Tweens.Float(0f, 1f, 0.5f, v => value = v);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        _host.RunFrames(15);
        // Halfway through, OutQuad gives 1 - 0.5² = 0.75, where a linear tween would give 0.5.
        Assert.Equal(0.75f, value, 4);
    }

    [Fact]
    public void Ui_targets_can_be_tweened_from_their_current_values()
    {
        var canvas = UiObjects.CreateCanvas();
        var rect = UiObjects.CreateChild(canvas.Transform, "Card", Vector2.Zero, new Vector2(100, 100), new Vector2(50, 50));
        var image = rect.With<Image>();
        var group = rect.With<CanvasGroup>();
        var blur = new UiMaterial("Blur");
        blur.SetFloat("_Size", 4f);
        image.Material = blur;
        image.Type = ImageType.Filled;
        image.FillAmount = 0f;

        // These calls take only an end value and a duration; the start is what the target holds
        // now. Halfway, x goes from 100 to 200 of 300, the scale from 1 to 0.75 and `_Size` from 4
        // to 2.
        rect.TweenAnchoredPosition(new Vector2(300, 100), 0.5f, Ease.Linear);
        rect.TweenScale(0.5f, 0.5f, Ease.Linear);
        group.TweenAlpha(0f, 0.5f, Ease.Linear);
        image.TweenColor(Color.Red, 0.5f, Ease.Linear);
        image.TweenFillAmount(1f, 0.5f, Ease.Linear);
        blur.TweenFloat("_Size", 0f, 0.5f, Ease.Linear);
        _host.RunFrames(15);

        Assert.Equal(new Vector2(200, 100), rect.AnchoredPosition);
        Assert.Equal(new Vector3(0.75f), rect.Transform.LocalScale);
        Assert.Equal(0.5f, group.Alpha, 4);
        Assert.Equal(new Color(1f, 0.5f, 0.5f), image.Color);
        Assert.Equal(0.5f, image.FillAmount, 4);
        Assert.Equal(2f, blur.GetFloat("_Size"), 4);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var runner = _host.Runtime.GetService<TweenRunner>();
        var sink = 0f;
        // 100 s is far longer than the frames run below, so no tween ends during the measurement.
        for (var i = 0; i < 100; i++) Tweens.Float(0f, 1f, 100f, v => sink += v, Ease.InOutBack);
        // Whatever the first frames allocate falls before the first reading.
        _host.RunFrames(2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The runner is called directly to keep the other work of a host frame out of the count.
        for (var i = 0; i < 100; i++) runner.OnFramePhase(FramePhase.Update);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotEqual(0f, sink); // the tweens did run
    }
}
