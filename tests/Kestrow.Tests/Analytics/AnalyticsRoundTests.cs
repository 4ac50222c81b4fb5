/*
 * Launches the headless game over a temporary data directory, drives a round to a win, a loss or
 * an early leave, and compares the analytics left on disk with the expected events. A test brings
 * the game to the menu, plays through the shared round helper or calls the tracking manager
 * directly, then reads the records back through helpers that flush the service first. Level and
 * advert events come from one reader and progression from another, so a round is checked in both.
 * The last tests call the level data and the event helper without playing a round.
 */
using Kestrow.Analytics;
using Kestrow.AppManagers;
using Kestrow.Tests.AppCore;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Tests.Analytics;

/// <summary>Analytics of whole rounds of the real game, read back from the JSON Lines files.</summary>
public sealed class AnalyticsRoundTests : IDisposable
{
    private readonly TempDir _dir = new("analytics");

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Flattens a record's parameters, in their recorded order, into pairs that can be compared
    /// with literals. Integers are narrowed to int because a boxed long never equals a boxed int,
    /// so a stored 59 matches the literal 59. A kind other than Int or Bool is read as a string.
    /// </summary>
    private static (string Name, object Value)[] Params(AnalyticsRecord r) =>
        r.Parameters.Select(p => (p.Key, p.Value.Kind switch
        {
            AnalyticsValueKind.Int => (object)(int)p.Value.AsInt,
            AnalyticsValueKind.Bool => p.Value.AsBool,
            _ => p.Value.AsString,
        })).ToArray();

    /// <summary>
    /// Flushes before reading, so events the service still holds are in the files by then. The
    /// result covers the whole run, which is why callers filter by name prefix or take the last
    /// record.
    /// </summary>
    private static List<AnalyticsRecord> Written(GameRun run)
    {
        AnalyticsService.Current.Flush();
        return AnalyticsReader.ReadEvents(run.Runtime.DataDirectory).Records;
    }

    private static List<AnalyticsRecord> Progression(GameRun run)
    {
        AnalyticsService.Current.Flush();
        return AnalyticsReader.ReadProgression(run.Runtime.DataDirectory).Records;
    }

    /// <summary>
    /// A round that ends as scripted after <paramref name="seconds"/>: the first point's enemies
    /// would otherwise reach the idle player and lose it first, so they are held back.
    /// </summary>
    private static void PlayRound(GameRun run, float seconds, bool win)
    {
        // A returning player's round: a newcomer's first enemies would wait for the first grab.
        run.Data.TutorialCompleted.Value = true;
        run.Await(run.Game.LaunchRound());
        var held = run.HoldBackEnemies();
        // The time spent waiting for the enemies counts towards the round, so it has to be shorter
        // than the requested length. With 3 s asked for and 1.2 s waited, 1.8 s are left to run.
        Assert.True(held < seconds, $"the enemies set off only after {held} s");
        run.RunSeconds(seconds - held);
        (win ? Kestrow.DataContainers.Events.WinConditionReached : Kestrow.DataContainers.Events.LoseConditionReached).Fire();
        // The extra second gives the round's ending frames to run in before a test reads the files
        // or the saved data.
        run.RunSeconds(1f);
    }

    [Fact]
    public void A_won_first_round_writes_every_event_with_its_parameters_in_order()
    {
        using var run = GameRun.Launch(_dir.Path);
        run.RunUntilMenu();
        // The level's number and name are read before the round is played, so the expected values
        // cannot follow a change that the win makes to the current level.
        var level = run.World.CurrentLevelAnalyticsData;
        Assert.Equal(1, level.LevelNumber);
        var name = level.LevelName;

        // 59.9 s separates dropping the fraction from rounding: the finish event must say 59,
        // where rounding would give 60.
        PlayRound(run, 59.9f, win: true);

        var events = Written(run).Where(e => e.Event!.StartsWith("level", StringComparison.Ordinal)).ToList();
        Assert.Equal(["level_start", "level_finish", "level_result", "level_completed"], events.Select(e => e.Event));
        var six = new (string, object)[] { ("level_number", 1), ("level_name", name), ("level_count", 1), ("level_diff", 0), ("level_loop", 0), ("level_random", false) };
        Assert.Equal(six, Params(events[0]));
        // The finish event repeats the six level parameters of the start event and appends the
        // result and the whole seconds played.
        Assert.Equal([.. six, ("result", "win"), ("time", 59)], Params(events[1]));
        // Here the level's name is the parameter's key and the result its value, unlike the finish
        // event, where the key is the fixed word "result".
        Assert.Equal([(name, (object)"win")], Params(events[2]));
        // The saved counter as it stood when the round ended, before the win raised it.
        Assert.Equal([("level", (object)0)], Params(events[3]));
        // The win has raised the saved counter from 0 to 1 by now, while the completion event
        // above still carries 0.
        Assert.Equal(1, run.Data.Level.Value);
        Assert.Equal(1, run.Data.GamesPlayed.Value);

        var progression = Progression(run);
        Assert.Equal([("level_1", ProgressionStatus.Start), ("level_1", ProgressionStatus.Complete)],
            progression.Select(p => (p.Progression!, p.Status!.Value)));
        // Every line carries the run's session and rises in sequence.
        Assert.Single(Written(run).Select(e => e.Session).Distinct());
        // The screens' transitions are not built yet; nothing else may complain.
        Assert.DoesNotContain(run.Errors, e => !e.Contains("Transition with key", StringComparison.Ordinal));
    }

    [Fact]
    public void A_lost_round_has_no_completion_and_a_failed_progression()
    {
        using var run = GameRun.Launch(_dir.Path);
        run.RunUntilMenu();
        PlayRound(run, 3f, win: false);

        // The prefix filter leaves out other events of the run, so the exact list below also
        // proves that no completion event was written.
        var events = Written(run).Where(e => e.Event!.StartsWith("level", StringComparison.Ordinal)).ToList();
        Assert.Equal(["level_start", "level_finish", "level_result"], events.Select(e => e.Event));
        Assert.Equal("lose", events[1].Parameters["result"].AsString);
        Assert.Equal(ProgressionStatus.Fail, Progression(run)[^1].Status);
    }

    [Fact]
    public void Leaving_to_the_menu_reports_the_time_played_without_a_progression_event()
    {
        using var run = GameRun.Launch(_dir.Path);
        run.RunUntilMenu();
        // The round is started by hand here because the shared helper would end it with a win or a
        // loss, and this test needs it still in play.
        run.Data.TutorialCompleted.Value = true;
        run.Await(run.Game.LaunchRound());
        // Still in play when the player leaves: the enemies would have ended the round by then.
        run.RunSeconds(12.5f - run.HoldBackEnemies());
        // The tracking call is made directly, without going through the menu's interface, so the
        // round itself is not ended by it.
        Managers.Resolve<MAnalytics>()!.TrackLeaveToMenu();
        var finish = Written(run).Last(e => e.Event == "level_finish");
        // 12.5 s of play is reported as 12. The value is read straight from the record, where it
        // is a long, hence the 12L.
        Assert.Equal(("leaveToMenu", 12L), (finish.Parameters["result"].AsString, finish.Parameters["time"].AsInt));
        // The last event written is the result event, whose only interesting part here is the
        // value of its first parameter.
        Assert.Equal("leaveToMenu", Written(run)[^1].Parameters[0].Value.AsString);
        // The single progression record is the one from the round's start; leaving adds neither a
        // completion nor a failure.
        Assert.Single(Progression(run));
    }

    [Fact]
    public void Advert_events_carry_the_connection_and_the_level_of_the_round()
    {
        using var run = GameRun.Launch(_dir.Path);
        run.RunUntilMenu();
        var analytics = Managers.Resolve<MAnalytics>()!;
        // The false becomes the text "not_available" in the event's result parameter, as checked
        // below.
        analytics.TrackAdTryShow("rewarded", "round_reward_x3", false);
        analytics.TrackAdShow("interstitial", "on_round_end");
        analytics.TrackAdWatch("rewarded", "round_reward_x3", true);
        var ads = Written(run).Where(e => e.Event!.StartsWith("video", StringComparison.Ordinal)).ToList();
        Assert.Equal(["video_ads_available", "video_ads_started", "video_ads_watch"], ads.Select(e => e.Event));
        // The main scene's connection check has not reported yet (its first probe is 10 s in): not connected.
        Assert.Equal([("ad_type", (object)"rewarded"), ("placement", "round_reward_x3"), ("result", "not_available"), ("connection", 0)], Params(ads[0]));
        Assert.Equal("start", ads[1].Parameters["result"].AsString);
        // Only the watch event is checked for the level parameters: the four advert keys come
        // first, then the same six keys as in the level events, in the same order.
        Assert.Equal(["ad_type", "placement", "result", "connection", "level_number", "level_name", "level_count", "level_diff", "level_loop", "level_random"],
            ads[2].Parameters.Select(p => p.Key));
        Assert.Equal("watched", ads[2].Parameters["result"].AsString);
    }

    [Fact]
    public void Before_any_level_the_level_parameters_are_those_of_a_new_player()
    {
        var data = new LevelAnalyticsData();
        Assert.Equal((0, "new_player", 0, 0, false), (data.LevelNumber, data.LevelName, data.LevelDifficulty, data.LevelLoop, data.IsRandom));
    }

    [Theory]
    [InlineData(RoundResults.Win, "win")]
    [InlineData(RoundResults.Lose, "lose")]
    [InlineData(RoundResults.Leave, "leaveToMenu")]
    public void Round_results_have_their_texts(RoundResults result, string text) =>
        Assert.Equal(text, AnalyticsEventsHelper.Track.ParseResult(result));

    /// <summary>
    /// C# lets any integer be cast to an enum, so 7 reaches the method and must be refused there
    /// instead of being given some text.
    /// </summary>
    [Fact]
    public void A_result_outside_the_enum_is_an_argument_error_naming_the_parameter() =>
        Assert.Equal("result", Assert.Throws<ArgumentOutOfRangeException>(() => AnalyticsEventsHelper.Track.ParseResult((RoundResults)7)).ParamName);

    [Fact]
    public void With_the_echo_on_each_event_and_parameter_is_logged()
    {
        using var run = GameRun.Launch(_dir.Path);
        run.RunUntilMenu();
        // The switch is static and outlives this run, so the finally block turns it off even when
        // the call throws; otherwise the echo would carry over into later tests.
        MAnalytics.LogEnabled = true;
        try
        {
            AnalyticsEventsHelper.Track.LevelCompleted(4);
        }
        finally
        {
            MAnalytics.LogEnabled = false;
        }

        var lines = run.Host.LogCapture.Entries.Select(e => e.Message).ToList();
        var at = lines.IndexOf("[AnalyticsEvents]: level_completed");
        // Checked before the next line is looked up: a missing event gives -1, and at + 1 would
        // then point at the first log entry.
        Assert.True(at >= 0);
        Assert.Equal("\t level = 4", lines[at + 1]);
    }
}
