using Kestrow.AppCore;
using Kestrow.AppManagers;
using Kestrow.DataContainers;
using Kestrow.UI;
using Kestrow.WindowTests.Support;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI.Manager;

namespace Kestrow.WindowTests.Game;

/// <summary>The game in a real window: loader, main menu over the level, a round, its end, and back.</summary>
public sealed class GameFlowWindowTests : IDisposable
{
    private readonly string _dir = WindowTestHost.NewDataDirectory("flow-");

    /// <summary>
    /// The host is disposed when the test method returns, before this runs, so the window is closed
    /// by the time its data directory is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string Shot(string name) => Path.Combine(Path.GetTempPath(), "kestrow-window-tests", $"flow-{name}.png");

    [SkippableFact]
    public void The_menu_shows_over_the_level_and_a_won_round_ends_on_its_reward_then_returns_to_the_next_level()
    {
        using var host = WindowTestHost.Open(_dir, WindowTestHost.Game);
        var log = new MemoryLogSink();
        host.Runtime.LogHub.AddSink(log);

        LoaderScene.Start(host.Runtime);
        // The loader covers the first frames.
        host.RunFrames(2);
        var loading = Take(host, "loading");
        Assert.True(loading.IsNear(20, 20, LoaderScene.Background, 3), "the loader's overlay covers the screen");

        RunUntil(host, () => Scenes.FindObjectOfType<Kestrow.AppCore.AppCore>()?.StartUp is { IsCompleted: true }, 5f);
        host.RunFrames(5);
        var menu = Take(host, "menu");
        var ui = Managers.Resolve<UIManager>()!;
        Assert.IsType<UIWMain>(ui.CurrentWindow.CurrentValue);
        // The level behind the menu: neither the loader nor a black screen at the edges.
        Assert.False(menu.IsNear(20, 20, LoaderScene.Background, 6) || menu.IsNear(20, 20, Color.Black, 6), "the level stands behind the menu");

        var game = Managers.Resolve<MGame>()!;
        var launch = game.LaunchRound();
        RunUntil(host, () => launch.IsCompleted && ui.CurrentWindow.CurrentValue is UIWGameplay && !Covered(ui), 5f);
        host.RunFrames(3);
        Take(host, "gameplay");

        Events.WinConditionReached.Fire();
        RunUntil(host, () => ui.CurrentWindow.CurrentValue is UIWRoundEnd && !Covered(ui), 5f);
        host.RunFrames(3);
        var end = Take(host, "round-end");
        Assert.True(Differs(menu, end) > 0.05, "the round-end screen replaced the menu");

        // With adverts the way out is "No thanks", revealed after its delay; without, "Continue" at once.
        host.RunFrames(170);
        var roundEnd = (UIWRoundEnd)ui.CurrentWindow.CurrentValue!;
        (roundEnd.OffersAdvert ? roundEnd.NoThanksButton : roundEnd.ContinueButton)!.Press();
        var world = Managers.Resolve<MWorld>()!;
        RunUntil(host, () => world.LevelLoaded.Value && ui.CurrentWindow.CurrentValue is UIWMain && ui.FadeAlpha == 0f, 5f);
        host.RunFrames(3);
        Take(host, "menu-next");
        Assert.Equal(2, world.CurrentLevelAnalyticsData.LevelNumber);
        Assert.Equal(1, Managers.Resolve<MData>()!.LevelIndicator.Value);
        // The game plays sound now; a machine without an audio device (CI's virtual display) says so once, and that is all.
        Assert.Empty(log.Entries.Where(e => e.Level >= LogLevel.Warning && !SoundCardNotice.Is(e.Message)).Select(e => e.Message));
    }

    /// <summary>
    /// Inactive objects are included in the search, so a cross-fade that is switched off is still
    /// found and judged by IsDrawn.
    /// </summary>
    private static bool Covered(UIManager ui) => ui.SceneObject.GetScriptInChildren<UITCrossFade>(includeInactive: true) is { IsDrawn: true };

    /// <summary>The share of sampled pixels that differ clearly between two pictures.</summary>
    private static double Differs(PngImage a, PngImage b)
    {
        // Reads every fourth pixel in both directions, over the size of the first picture, so the
        // second must be at least as large. A pixel differs when its three channel differences add
        // up to more than 30.
        int n = 0, differ = 0;
        for (var y = 0; y < a.Height; y += 4)
        {
            for (var x = 0; x < a.Width; x += 4)
            {
                n++;
                var (ar, ag, ab, _) = a[x, y];
                var (br, bg, bb, _) = b[x, y];
                if (Math.Abs(ar - br) + Math.Abs(ag - bg) + Math.Abs(ab - bb) > 30) differ++;
            }
        }

        return differ / (double)n;
    }

    private static void RunUntil(WindowHost host, Func<bool> condition, float seconds)
    {
        // The condition is tested before the limit, so one that already holds runs no frame. Five
        // seconds allow 300 frames, counted in game time and not by the clock.
        for (var frames = 0; !condition(); frames++)
        {
            Assert.True(frames < seconds * 60f, "timed out");
            host.RunFrame();
        }
    }

    private static PngImage Take(WindowHost host, string name)
    {
        var path = Shot(name);
        // An older picture is removed first, so that a screenshot that was not written fails at
        // loading instead of passing with a stale image.
        if (File.Exists(path)) File.Delete(path);
        // The request is only fulfilled by a frame, so one is run before the file is read.
        host.RequestScreenshot(path);
        host.RunFrame();
        return PngImage.Load(path);
    }
}
