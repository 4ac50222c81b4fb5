using System.Numerics;
using Kestrow.AppCore;
using Kestrow.AppManagers;
using Kestrow.Autoplay;
using Kestrow.Tests.AppCore;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Tests.Autoplay;

/// <summary>The whole game, headless, played by the bot through the input simulator only.</summary>
public sealed class BotPlayTests
{
    /// <summary>
    /// The order matters: the host supplies the runtime, the loader scene starts the game on it,
    /// and the session then attaches to that runtime. The caller must dispose both returned
    /// objects.
    /// </summary>
    private static (HeadlessHost Host, AutoplaySession Session) Start(string dataDirectory, int seed, AutoplayOptions options)
    {
        var host = new HeadlessHost(new EngineOptions { DataDirectory = dataDirectory, Seed = seed, ScreenWidth = 540, ScreenHeight = 960 });
        LoaderScene.Start(host.Runtime);
        // No limit: the test reads the managers after the rounds, so the run must not quit.
        var session = AutoplaySession.Start(host.Runtime, options, output: null, rounds: null);
        return (host, session);
    }

    /// <summary>
    /// The time allowance grows with the work: 60 seconds for each round, so two rounds get 120. A
    /// host that quits also ends the wait.
    /// </summary>
    private static void Play(HeadlessHost host, AutoplaySession session, int rounds) =>
        Assert.True(host.RunUntil(() => session.Reporter.Records.Count >= rounds || host.HasQuit, 60f * rounds),
            $"the bot finished {session.Reporter.Records.Count} of {rounds} rounds");

    /// <summary>
    /// Keeps errors and anything more severe; warnings do not fail a test.
    /// </summary>
    private static List<string> Problems(HeadlessHost host) =>
        host.LogCapture.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList();

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(20261224)]
    public void The_bot_wins_level_1_by_grabbing_and_throwing(int seed)
    {
        using var dir = new TempDir("autoplay-win");
        var (host, session) = Start(dir.Path, seed, new AutoplayOptions { Seed = seed, RewardedAdvertChance = 0f });
        using (host)
        using (session)
        {
            Play(host, session, 1);

            var round = session.Reporter.Records[0];
            // The first shipped level: three enemies at its first stop and four at its second,
            // each starting further out than the one before, so they come one at a time.
            Assert.Equal((1, "First Throw", "win"), (round.Level, round.Name, round.Result));
            Assert.Equal(7, round.EnemiesKilled);
            Assert.Equal((0, 50), (round.MoneyBefore, round.MoneyAfter));
            Assert.True(session.Bot!.Grabs >= 1, "the bot won by grabbing");
            var data = Managers.Resolve<MData>()!;
            Assert.Equal((1, 50), (data.Level.Value, data.Money.Value));
            Assert.Empty(Problems(host));
        }
    }

    [Fact]
    public void A_round_the_bot_lets_go_is_lost_with_nothing_paid_and_the_next_try_wins_it()
    {
        using var dir = new TempDir("autoplay-lose");
        // Rounds to lose are numbered from 1, so this entry refers to Records[0].
        var (host, session) = Start(dir.Path, 3, new AutoplayOptions { Seed = 3, RewardedAdvertChance = 0f, RoundsToLose = new HashSet<int> { 1 } });
        using (host)
        using (session)
        {
            Play(host, session, 2);

            var (lost, won) = (session.Reporter.Records[0], session.Reporter.Records[1]);
            // The loss leaves the counter alone, so the second round is again level 1 and starts
            // with no money.
            Assert.Equal(("lose", 1, 0, 0, 0), (lost.Result, lost.Level, lost.EnemiesKilled, lost.MoneyBefore, lost.MoneyAfter));
            Assert.Equal(("win", 1, 50), (won.Result, won.Level, won.MoneyAfter));
            // Two rounds were played but only the win counts, hence 1.
            Assert.Equal(1, Managers.Resolve<MData>()!.Level.Value);
            Assert.Empty(Problems(host));
        }
    }

    [Fact]
    public void The_bot_plays_with_a_persons_limits_a_bounded_finger_and_a_pause_before_each_new_target()
    {
        using var dir = new TempDir("autoplay-limits");
        var options = new AutoplayOptions { Seed = 11, RewardedAdvertChance = 0f };
        var (host, session) = Start(dir.Path, 11, options);
        using (host)
        using (session)
        {
            var bot = session.Bot!;
            var input = (InputSimulator)host.Runtime.GetService<InputSystem>().Source!;
            var dt = host.FrameTime;
            var was = bot.Current;
            var before = input.PointerPosition;
            var fastest = 0f;
            var lastThrow = double.NaN;
            var shortestPause = double.MaxValue;
            var aims = 0;
            for (var i = 0; i < 60f / dt && session.Reporter.Records.Count == 0; i++)
            {
                host.RunFrame();
                var now = bot.Current;
                var playing = now is AutoplayBot.Activity.Aiming or AutoplayBot.Activity.Holding;
                var wasPlaying = was is AutoplayBot.Activity.Aiming or AutoplayBot.Activity.Holding;
                // A press puts the thumb on the aim marker; only the drags after it are bounded.
                if (playing && wasPlaying) fastest = Math.Max(fastest, Vector2.Distance(input.PointerPosition, before) / dt);
                if (was == AutoplayBot.Activity.Holding && now == AutoplayBot.Activity.Waiting) lastThrow = host.Runtime.Time.UnscaledTime;
                if (was == AutoplayBot.Activity.Waiting && now == AutoplayBot.Activity.Aiming)
                {
                    aims++;
                    if (!double.IsNaN(lastThrow)) shortestPause = Math.Min(shortestPause, host.Runtime.Time.UnscaledTime - lastThrow);
                }

                was = now;
                before = input.PointerPosition;
            }

            Assert.Equal("win", Assert.Single(session.Reporter.Records).Result);
            Assert.True(aims >= 7, $"the bot aimed {aims} times");
            // The finger never crosses the screen faster than its speed allows.
            Assert.InRange(fastest, 1f, (options.FingerSpeed * Screen.Height) + 1f);
            // After a throw the next target is chosen only after a look (less one frame: the throw's frame counts).
            Assert.InRange(shortestPause, options.ReactionTime.Min - dt, 60.0);
        }
    }
}
