namespace Kestrow.Tools;

/// <summary>What a level's balance aims for, as docs/levels.md states it; the chart draws these as bands.</summary>
public static class BalanceGoals
{
    public const string Expert = "expert";
    public const string Novice = "novice";

    /// <summary>The expert bot wins at least this share of seeds on every level.</summary>
    public const double ExpertWinRate = 0.9;

    /// <summary>The novice bot wins at least this share on every level...</summary>
    public const double NoviceWinRate = 0.5;

    /// <summary>...and at least this share on the lessons, levels 1 to <see cref="LastLesson"/>.</summary>
    public const double NoviceLessonWinRate = 0.9;

    public const int LastLesson = 5;

    /// <summary>A won round lasts this long in game time, from its start to the last kill.</summary>
    public const double MinRoundSeconds = 20;

    public const double MaxRoundSeconds = 90;

    /// <summary>The least share of wins <paramref name="bot"/> should have on <paramref name="level"/>.</summary>
    public static double WinRateGoal(string bot, int level) =>
        bot == Novice ? level <= LastLesson ? NoviceLessonWinRate : NoviceWinRate : ExpertWinRate;

    /// <summary>Whether a summary meets every goal that applies to it.</summary>
    public static bool Met(BalanceSummary s)
    {
        ArgumentNullException.ThrowIfNull(s);
        return s.WinRate >= WinRateGoal(s.Bot, s.Level) && (double.IsNaN(s.MedianSeconds) || (s.MedianSeconds >= MinRoundSeconds && s.MedianSeconds <= MaxRoundSeconds));
    }
}
