using Kestrow.Analytics;
using Kestrow.DataContainers;
using R3;
using Tollmark.Core.ManagersCore;
using Tollmark.Modules.Network;

namespace Kestrow.AppManagers;

/// <summary>
/// Reports level progress and advert use to the two analytics sinks (named events with
/// parameters, and progression events). It listens to the round signals, counts the games
/// played (saved), measures each round in game time and offers the advert tracking that
/// <see cref="MAds"/> calls. Everything goes to JSON Lines files in the data directory.
/// </summary>
public sealed class MAnalytics : Manager<MAnalytics>
{
    private MData? _data;
    private MWorld? _world;
    private float _roundStartTime;

    /// <summary>Echo every event to the log, for the whole application (copied from <see cref="LogEvents"/> at start-up).</summary>
    public static bool LogEnabled { get; internal set; }

    /// <summary>The authored echo switch.</summary>
    public bool LogEvents { get; set; }

    protected override async Task ManagerInitialization()
    {
        LogEnabled = LogEvents;
        _data = await Managers.ResolveAsync<MData>();
        _world = await Managers.ResolveAsync<MWorld>();
        AnalyticsService.Current.InitializeProgression();
        Events.RoundStarted.Subscribe(this, static (_, m) => m.OnRoundStarted()).AddTo(LifetimeDisposables);
        Events.RoundFinished.Subscribe(this, static (won, m) => m.OnRoundFinished(won)).AddTo(LifetimeDisposables);
    }

    public void TrackAdTryShow(string type, string placement, bool readyState) =>
        AnalyticsEventsHelper.Track.AdAvailable(type, placement, readyState ? "success" : "not_available", GetConnection());

    public void TrackAdShow(string type, string placement) =>
        AnalyticsEventsHelper.Track.AdStarted(type, placement, "start", GetConnection());

    public void TrackAdWatch(string type, string placement, bool finished)
    {
        var level = LevelData;
        AnalyticsEventsHelper.Track.AdWatch(type, placement, finished ? "watched" : "canceled", GetConnection(),
            level.LevelNumber, level.LevelName, GamesPlayed, level.LevelDifficulty, level.LevelLoop, level.IsRandom);
    }

    /// <summary>The player left the round for the menu: a "level_finish" with "leaveToMenu" (no progression event).</summary>
    public void TrackLeaveToMenu() => SendLevelFinish(RoundResults.Leave);

    private LevelAnalyticsData LevelData => _world?.CurrentLevelAnalyticsData ?? new LevelAnalyticsData();

    private int GamesPlayed => _data?.GamesPlayed.Value ?? 0;

    private void OnRoundStarted()
    {
        if (_data != null) _data.GamesPlayed.Value++;
        _roundStartTime = Time.TimeSinceStart;
        var level = LevelData;
        AnalyticsEventsHelper.Track.LevelStart(level.LevelNumber, level.LevelName, GamesPlayed, level.LevelDifficulty, level.LevelLoop, level.IsRandom);
        var sink = AnalyticsService.Current;
        sink.ReportProgression(ProgressionStatus.Start, ProgressionName(level));
        sink.Flush();
    }

    private void OnRoundFinished(bool won)
    {
        SendLevelFinish(won ? RoundResults.Win : RoundResults.Lose);
        // The saved level counter as it stands now: the win raises it after this signal.
        if (won) AnalyticsEventsHelper.Track.LevelCompleted(_data?.Level.Value ?? 0);
        var sink = AnalyticsService.Current;
        sink.ReportProgression(won ? ProgressionStatus.Complete : ProgressionStatus.Fail, ProgressionName(LevelData));
        sink.Flush();
    }

    private void SendLevelFinish(RoundResults result)
    {
        var level = LevelData;
        var time = (int)(Time.TimeSinceStart - _roundStartTime);
        AnalyticsEventsHelper.Track.LevelFinish(level.LevelNumber, level.LevelName, GamesPlayed, level.LevelDifficulty, level.LevelLoop, level.IsRandom, result, time);
    }

    private static string ProgressionName(LevelAnalyticsData level) => string.Format("level_{0}", level.LevelNumber);

    /// <summary>1 unless the network check is registered and reports anything but connected.</summary>
    private static int GetConnection()
    {
        var network = Managers.Resolve<MNetwork>();
        return network == null || network.Status.CurrentValue == MNetwork.InternetStatus.Connected ? 1 : 0;
    }
}
