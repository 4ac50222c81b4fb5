namespace Kestrow.WindowTests.Hosting;

/// <summary>The render scale the governor settled at is where the next window starts, and is saved again when it closes.</summary>
public sealed class SavedRenderScaleWindowTests
{
    [SkippableFact]
    public void A_window_starts_from_the_saved_scale_and_saves_the_one_it_ends_at()
    {
        var dir = WindowTestHost.NewDataDirectory("saved-scale-");
        new DisplaySettings { RenderScale = 0.7f, Fps = 30 }.Save(dir);
        var options = WindowTestHost.Portrait with { FixedFrameTime = null, AutoRenderScale = true, TargetFps = 60 };
        float ended;
        using (var host = WindowTestHost.Open(dir, options))
        {
            Assert.Equal(0.7f, host.Runtime.GetService<RenderService>().Settings.RenderScale);
            Assert.Equal(0.7f, host.RenderScaleGovernor!.Scale);
            // An empty window has room to spare: the governor raises the scale after its settling time (seconds of 60 frames).
            for (var i = 0; i < 60 * 25 && host.RenderScaleGovernor.Scale < 0.8f; i++) host.RunFrame();
            ended = host.RenderScaleGovernor.Scale;
            Assert.True(ended > 0.7f, $"still at {ended}");
        }

        var saved = DisplaySettings.Load(dir);
        Assert.Equal(ended, saved.RenderScale);
        Assert.Equal(30, saved.Fps);

        // Without the governor nothing is read or written.
        using (var host = WindowTestHost.Open(dir, options with { AutoRenderScale = false }))
            Assert.Equal(1f, host.Runtime.GetService<RenderService>().Settings.RenderScale);
        Assert.Equal(ended, DisplaySettings.Load(dir).RenderScale);
    }
}
