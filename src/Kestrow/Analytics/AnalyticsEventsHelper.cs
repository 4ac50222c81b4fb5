/*
 * Turns level progress and video ad activity into named events for the current analytics sink. The
 * tracking methods gather their parameters, the longer lists through LevelParameters and
 * AdParameters, and hand them to Send, which goes through ReportEvent before it considers the log.
 * Nothing is kept here between calls: the sink and the log switch are looked up again for each
 * event.
 */
namespace Kestrow.Analytics;

/// <summary>
/// Builds every event of the mobile analytics sink with its parameters in their fixed order,
/// sends it at once (report, then flush) and, when <see cref="AppManagers.MAnalytics.LogEnabled"/>
/// is set, echoes it to the log: "[AnalyticsEvents]: " and the name, then a line per
/// parameter. The event names and parameters are listed in docs/analytics.md.
/// </summary>
public sealed class AnalyticsEventsHelper : SceneScript
{
    public static class Track
    {
        public static bool LogToConsole => AppManagers.MAnalytics.LogEnabled;

        public static void LevelStart(int levelNumber, string levelName, int gamesPlayedCount, int difficulty, int levelLoop, bool wasRandom)
        {
            var p = LevelParameters(levelNumber, levelName, gamesPlayedCount, difficulty, levelLoop, wasRandom);
            Send("level_start", p);
        }

        /// <summary>
        /// Sends two events, level_finish and then level_result, each with its own flush.
        /// ParseResult runs before the first Send, so an undefined result throws before either
        /// event has gone out.
        /// </summary>
        public static void LevelFinish(int levelNumber, string levelName, int gamesPlayedCount, int difficulty, int levelLoop, bool wasRandom, RoundResults result, int time)
        {
            var p = LevelParameters(levelNumber, levelName, gamesPlayedCount, difficulty, levelLoop, wasRandom);
            p.Add("result", ParseResult(result));
            p.Add("time", time);
            Send("level_finish", p);
            LevelResult(levelName, result);
        }

        /// <summary>
        /// The level's name is itself the parameter key here, not a value: a win on "Harbour" is
        /// sent as Harbour = win.
        /// </summary>
        public static void LevelResult(string levelName, RoundResults result) =>
            Send("level_result", new AnalyticsParameters { { levelName, ParseResult(result) } });

        public static void LevelCompleted(int level) => Send("level_completed", new AnalyticsParameters { { "level", level } });

        public static void AdAvailable(string ad_type, string placement, string result, int connection) =>
            Send("video_ads_available", AdParameters(ad_type, placement, result, connection));

        public static void AdStarted(string ad_type, string placement, string result, int connection) =>
            Send("video_ads_started", AdParameters(ad_type, placement, result, connection));

        /// <summary>
        /// Repeats the six level keys of LevelParameters after the ad's own four, so a renamed
        /// level key has to change in both places.
        /// </summary>
        public static void AdWatch(string ad_type, string placement, string result, int connection, int levelNumber, string levelName, int gamesPlayedCount, int difficulty, int levelLoop, bool wasRandom)
        {
            var p = AdParameters(ad_type, placement, result, connection);
            p.Add("level_number", levelNumber);
            p.Add("level_name", levelName);
            p.Add("level_count", gamesPlayedCount);
            p.Add("level_diff", difficulty);
            p.Add("level_loop", levelLoop);
            p.Add("level_random", wasRandom);
            Send("video_ads_watch", p);
        }

        /// <summary>
        /// These strings are what the sink receives, so renaming an enum member leaves the reported
        /// data unchanged. A new member needs its own arm here, or LevelFinish and LevelResult
        /// throw for it.
        /// </summary>
        public static string ParseResult(RoundResults result) => result switch
        {
            RoundResults.Win => "win",
            RoundResults.Lose => "lose",
            RoundResults.Leave => "leaveToMenu",
            _ => throw new ArgumentOutOfRangeException(nameof(result), result, "Not a round result."),
        };

        /// <summary>Sends one event and flushes the sink, so a crash right after loses nothing.</summary>
        public static void ReportEvent(string eventName, AnalyticsParameters paramsDict)
        {
            // Read once, so the report and its flush reach the same sink even if Current changes
            // in between.
            var sink = AnalyticsService.Current;
            sink.ReportEvent(eventName, paramsDict);
            sink.Flush();
        }

        /// <summary>
        /// Builds a new set on each call, which lets LevelFinish append result and time without
        /// touching another event's parameters.
        /// </summary>
        private static AnalyticsParameters LevelParameters(int levelNumber, string levelName, int gamesPlayedCount, int difficulty, int levelLoop, bool wasRandom) => new()
        {
            { "level_number", levelNumber },
            { "level_name", levelName },
            { "level_count", gamesPlayedCount },
            { "level_diff", difficulty },
            { "level_loop", levelLoop },
            { "level_random", wasRandom },
        };

        /// <summary>
        /// The result here is the caller's text, passed on as it is; it does not go through
        /// ParseResult.
        /// </summary>
        private static AnalyticsParameters AdParameters(string adType, string placement, string result, int connection) => new()
        {
            { "ad_type", adType },
            { "placement", placement },
            { "result", result },
            { "connection", connection },
        };

        /// <summary>
        /// The log switch gates only the echo, never the report. A direct call to ReportEvent skips
        /// the echo, and if the report throws, nothing is logged.
        /// </summary>
        private static void Send(string name, AnalyticsParameters parameters)
        {
            ReportEvent(name, parameters);
            if (!LogToConsole) return;
            Log.Info("[AnalyticsEvents]: " + name);
            foreach (var (key, value) in parameters) Log.Info("\t" + string.Format(" {0} = {1}", key, value));
        }
    }
}
