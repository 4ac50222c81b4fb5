using System.Diagnostics;
using System.Globalization;

namespace Kestrow.Tools;

/// <summary>
/// The balance run's console progress: levels done, an estimate of the time left and the failures
/// so far. On a terminal one bar redrawn in place; into a file or pipe a line per finished level.
/// </summary>
public sealed class BalanceProgress(TextWriter output, bool redraw, int levels, int games)
{
    private const int BarWidth = 30;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private int _gamesDone;
    private int _levelsDone;
    private int _failures;

    public int Failures => _failures;

    public void GameDone(bool failed, bool levelDone)
    {
        _gamesDone++;
        if (failed) _failures++;
        if (levelDone) _levelsDone++;
        if (redraw) output.Write("\r" + Line());
        else if (levelDone) output.WriteLine(Line());
    }

    public void Finish()
    {
        if (redraw) output.WriteLine();
        output.Flush();
    }

    /// <summary>The progress line, for example "[######....] 3/20 levels · 1:20 left · 0 failures".</summary>
    public string Line()
    {
        var share = games == 0 ? 1 : (double)_gamesDone / games;
        var filled = (int)Math.Round(share * BarWidth);
        var left = _gamesDone == 0 ? "estimating" : Clock(_clock.Elapsed.TotalSeconds / _gamesDone * (games - _gamesDone)) + " left";
        return string.Create(CultureInfo.InvariantCulture,
            $"[{new string('#', filled)}{new string('.', BarWidth - filled)}] {_levelsDone}/{levels} levels · {left} · {_failures} {(_failures == 1 ? "failure" : "failures")}");
    }

    private static string Clock(double seconds)
    {
        var s = (int)Math.Ceiling(seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }
}
