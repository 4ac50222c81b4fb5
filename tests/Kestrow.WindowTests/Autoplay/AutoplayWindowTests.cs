using Kestrow.AppCore;
using Kestrow.AppManagers;
using Kestrow.Autoplay;
using Kestrow.UI;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI.Manager;

namespace Kestrow.WindowTests.Autoplay;

/// <summary>
/// The whole game end to end in a real window, played by the bot through the pointer: from a
/// fresh data directory the menu, a won level 1, a round lost on purpose, the round end both
/// times with its reward, the money credited, and a second start of the game on the same data
/// directory that continues at level 2 with the money kept. Fixed 1/60 s frames, so the run is
/// the same on a slow machine; screenshots at each step are checked.
/// </summary>
public sealed class AutoplayWindowTests : IDisposable
{
    private readonly string _dir = WindowTestHost.NewDataDirectory("autoplay-");

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
            // A log file still closing on a slow file system; the temp folder is cleaned later.
        }
    }

    [SkippableFact]
    public void The_bot_wins_level_1_loses_a_round_and_a_restart_continues_at_level_2_with_the_money()
    {
        Skip.IfNot(DisplayProbe.CanOpenDisplay(out var why), why);
        using (var first = Open(out var error))
        {
            Skip.If(first == null, error);
            var log = new MemoryLogSink();
            first.Runtime.LogHub.AddSink(log);
            using var session = AutoplaySession.Start(first.Runtime, new AutoplayOptions { Seed = 5, RewardedAdvertChance = 0f, RoundsToLose = new HashSet<int> { 2 } }, null, null);
            var bot = session.Bot!;
            bot.Paused = true;
            RunUntil(first, MenuShows, 15f);
            var ui = Managers.Resolve<UIManager>()!;
            var data = Managers.Resolve<MData>()!;
            var menu = Take(first, "menu");
            Assert.True(Count(menu, IsWhite, 0, 100, 540, 260) > 500, "the menu's title");
            Assert.Equal((0, 0), (data.Level.Value, data.Money.Value));
            bot.Paused = false;

            // Round 1: the bot plays it through and wins.
            var won = RoundEnd(first, bot, ui, "won");
            Assert.True(won.Window.Victory);
            Assert.Equal(50, won.Window.Reward);
            Assert.Equal("+50", won.Window.RewardText!.Value);
            Assert.True(Count(won.Shot, Near(UIPalette.Win), 0, 150, 540, 300) > 1500, "LEVEL COMPLETE");
            Assert.True(Count(won.Shot, (r, g, b) => r > 200 && g > 140 && b < 90, 100, 360, 200, 460) > 800, "the reward's coin");
            Assert.Equal(0, data.Money.Value);
            bot.Paused = false;

            // Back on the menu of level 2 with the reward credited; round 2 the bot lets go.
            RunUntil(first, () => session.Reporter.Records.Count == 1, 10f);
            Assert.Equal((1, 50), (data.Level.Value, data.Money.Value));
            Assert.Equal("win", session.Reporter.Records[0].Result);
            var lost = RoundEnd(first, bot, ui, "lost");
            Assert.False(lost.Window.Victory);
            Assert.Equal("+0", lost.Window.RewardText!.Value);
            Assert.True(Count(lost.Shot, Near(UIPalette.Lose), 0, 150, 540, 300) > 1500, "LEVEL FAILED");
            Assert.True(Count(lost.Shot, Near(UIPalette.Retry), 100, 480, 440, 600) > 5000, "the try-again button");
            bot.Paused = false;
            RunUntil(first, () => session.Reporter.Records.Count == 2, 10f);
            Assert.Equal(("lose", 2, 50, 50), (session.Reporter.Records[1].Result, session.Reporter.Records[1].Level, session.Reporter.Records[1].MoneyBefore, session.Reporter.Records[1].MoneyAfter));
            Assert.Equal((1, 50), (data.Level.Value, data.Money.Value));
            Assert.Empty(log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message));
        }

        // The game again on the same data directory: level 2, the money kept.
        using var second = Open(out var again);
        Assert.True(second != null, again);
        RunUntil(second!, MenuShows, 15f);
        var ui2 = Managers.Resolve<UIManager>()!;
        var data2 = Managers.Resolve<MData>()!;
        Assert.Equal((1, 50), (data2.Level.Value, data2.Money.Value));
        Assert.Equal(2, Managers.Resolve<MWorld>()!.CurrentLevelAnalyticsData.LevelNumber);
        Assert.Equal("LEVEL 2", ui2.ResolveUIEntity<UIPLevelIndicator>()!.CurrentLevelText!.Value);
        Assert.Equal("50", ui2.ResolveUIEntity<UIPMoneyIndicator>()!.CurrentMoneyText!.Value);
        var restarted = Take(second!, "restarted");
        Assert.True(Count(restarted, IsWhite, 0, 100, 540, 260) > 500, "the menu's title after the restart");
    }

    private static bool MenuShows() =>
        Managers.Resolve<UIManager>() is { } ui && ui.CurrentWindow.CurrentValue is UIWMain { IsDrawn: true } && ui.FadeAlpha < 0.01f;

    private WindowHost? Open(out string? error)
    {
        var host = WindowHost.TryCreate(new EngineOptions { LogToConsole = false, DataDirectory = _dir },
            new WindowOptions { Msaa = false, TargetFps = 0, FixedFrameTime = 1f / 60f }, out error);
        if (host != null) LoaderScene.Start(host.Runtime);
        return host;
    }

    /// <summary>Runs until the round-end window has shown (the bot held back so the screen stays), and takes its picture.</summary>
    private static (UIWRoundEnd Window, PngImage Shot) RoundEnd(WindowHost host, AutoplayBot bot, UIManager ui, string name)
    {
        RunUntil(host, () => ui.CurrentWindow.CurrentValue is UIWRoundEnd { IsDrawn: true }, 40f);
        bot.Paused = true;
        // The cross-fade in: the screen at full strength after it.
        host.RunFrames(75);
        return ((UIWRoundEnd)ui.CurrentWindow.CurrentValue!, Take(host, name));
    }

    private static void RunUntil(WindowHost host, Func<bool> condition, float seconds)
    {
        for (var i = 0; i < seconds * 60 && !condition(); i++) host.RunFrame();
        Assert.True(condition(), $"timed out after {seconds} s of game time");
    }

    private static PngImage Take(WindowHost host, string name)
    {
        var path = Path.Combine(Path.GetTempPath(), "kestrow-window-tests", $"autoplay-{name}.png");
        if (File.Exists(path)) File.Delete(path);
        host.RequestScreenshot(path);
        host.RunFrame();
        return PngImage.Load(path);
    }

    private static bool IsWhite(int r, int g, int b) => r > 235 && g > 235 && b > 235;

    private static Func<int, int, int, bool> Near(Color colour)
    {
        var (cr, cg, cb, _) = colour.ToBytes();
        return (r, g, b) => Math.Abs(r - cr) < 30 && Math.Abs(g - cg) < 30 && Math.Abs(b - cb) < 30;
    }

    /// <summary>Pixels matching in a box given from the top-left corner, as the picture is stored.</summary>
    private static int Count(PngImage png, Func<int, int, int, bool> match, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < Math.Min(y1, png.Height); y++)
        {
            for (var x = x0; x < Math.Min(x1, png.Width); x++)
            {
                var (r, g, b, _) = png[x, y];
                if (match(r, g, b)) n++;
            }
        }

        return n;
    }
}
