using Raylib_cs;

namespace Kestrow.WindowTests.Hosting;

/// <summary>A window that asked for vsync waits for the display only while a frame rate cap is set: the game's loading runs uncapped, and so unpaced.</summary>
public sealed class LoaderVSyncWindowTests
{
    [SkippableTheory]
    [InlineData(true, 60, true)]
    [InlineData(true, 0, false)]
    [InlineData(false, 60, false)]
    public void Vsync_follows_the_cap_from_the_next_frame(bool vsync, int cap, bool expected)
    {
        var dir = WindowTestHost.NewDataDirectory("loader-vsync-");
        // Raylib keeps an earlier window's flags, so the new window's vsync is what its first frame sets.
        using var host = WindowTestHost.Open(dir, WindowTestHost.Portrait with { VSync = vsync, TargetFps = 60 });
        host.RunFrame();
        Assert.Equal(vsync, (bool)Raylib.IsWindowState(ConfigFlags.VSyncHint));

        host.Runtime.Time.TargetFrameRate = cap;
        host.RunFrame();
        Assert.Equal(expected, (bool)Raylib.IsWindowState(ConfigFlags.VSyncHint));
        Assert.Equal(expected, host.VSyncActive);

        // The menu sets the cap again: vsync comes back with it.
        host.Runtime.Time.TargetFrameRate = 60;
        host.RunFrame();
        Assert.Equal(vsync, (bool)Raylib.IsWindowState(ConfigFlags.VSyncHint));
    }
}
