/*
 * Draws two plots one above the other and writes them to a PNG file. Save collects the bots in
 * order of first appearance, and both plot builders use that list, so a bot keeps its colour and
 * sideways offset in both. LevelAxis gives the plots the same level range, and Save links their
 * horizontal axes so that the levels line up. The goal bands take their limits from BalanceGoals,
 * so they follow when a goal changes.
 */
using ScottPlot;
using SkiaSharp;

namespace Kestrow.Tools;

/// <summary>
/// balance.png: for each level, every bot's win rate (top) and its median round time with the
/// range of its won rounds (bottom), over the goal bands.
/// </summary>
public static class BalanceChart
{
    public const int Width = 1400;
    public const int Height = 1000;

    /// <summary>
    /// Indexed by the bot's position modulo the length, so a fifth bot gets the first colour again.
    /// </summary>
    private static readonly Color[] BotColours = [Color.FromHex("#1E6FFF"), Color.FromHex("#FF6F00"), Color.FromHex("#00897B"), Color.FromHex("#8E24AA")];

    public static void Save(string path, IReadOnlyList<BalanceSummary> summaries)
    {
        ArgumentNullException.ThrowIfNull(summaries);
        // A list and not a set, because a bot's position in it decides its colour and offset.
        var bots = new List<string>();
        foreach (var s in summaries)
            if (!bots.Contains(s.Bot)) bots.Add(s.Bot);

        using var wins = WinRates(summaries, bots);
        using var times = RoundTimes(summaries, bots);
        var chart = new Multiplot(wins);
        chart.Subplots.Add(times);
        chart.SharedAxes.ShareX([wins, times]);

        using var surface = SKSurface.Create(new SKImageInfo(Width, Height));
        surface.Canvas.Clear(SKColors.White);
        // The rectangle is given as left, right, bottom, top. Pixel rows count downwards, so the
        // bottom is Height and the top is 0.
        chart.Render(surface.Canvas, new PixelRect(0, Width, Height, 0));
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        // An existing chart at this path is replaced.
        using var file = File.Create(path);
        png.SaveTo(file);
    }

    /// <summary>One tick per level, from the first level played to the last.</summary>
    private static void LevelAxis(Plot plot, IReadOnlyList<BalanceSummary> summaries)
    {
        var first = int.MaxValue;
        var last = int.MinValue;
        foreach (var s in summaries)
        {
            first = Math.Min(first, s.Level);
            last = Math.Max(last, s.Level);
        }

        // With no summaries, first is still int.MaxValue and last int.MinValue, so the axis keeps
        // its defaults.
        if (first > last) return;
        // The margin of 0.7 leaves room for the outermost bars: with two bots they reach 0.4 from
        // the level's tick.
        plot.Axes.SetLimitsX(first - 0.7, last + 0.7);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
    }

    /// <summary>
    /// Spreads the bots evenly from -0.2 to +0.2 around the level's tick: three bots stand at -0.2,
    /// 0 and +0.2. A single bot is centred, which also avoids dividing by zero.
    /// </summary>
    private static double Offset(int bot, int bots) => bots <= 1 ? 0 : -0.2 + (0.4 * bot / (bots - 1));

    private static Plot WinRates(IReadOnlyList<BalanceSummary> summaries, List<string> bots)
    {
        var plot = new Plot();
        plot.Title("Wins per level");
        plot.YLabel("wins (%)");
        // Win rates are stored as fractions and drawn as percentages, so 0.9 puts the lower edge
        // of the band at 90.
        var band = plot.Add.VerticalSpan(BalanceGoals.ExpertWinRate * 100, 100, Colors.Green.WithAlpha(0.12));
        band.LegendText = "goal: " + BalanceGoals.Expert + " ≥ " + (BalanceGoals.ExpertWinRate * 100) + " %";
        if (bots.Contains(BalanceGoals.Novice))
        {
            var line = plot.Add.HorizontalLine(BalanceGoals.NoviceWinRate * 100, 1.5f, Colors.Green, LinePattern.Dashed);
            line.LegendText = "goal: " + BalanceGoals.Novice + " ≥ " + (BalanceGoals.NoviceWinRate * 100) + " % (≥ " + (BalanceGoals.NoviceLessonWinRate * 100) + " % on levels 1–" + BalanceGoals.LastLesson + ")";
        }

        // One bot gets a bar 0.6 wide. Two get 0.4 each and, at offsets -0.2 and +0.2, meet
        // exactly on the tick.
        var width = bots.Count <= 1 ? 0.6 : 0.8 / bots.Count;
        for (var b = 0; b < bots.Count; b++)
        {
            var bars = new List<Bar>();
            foreach (var s in summaries)
            {
                if (s.Bot != bots[b]) continue;
                bars.Add(new Bar { Position = s.Level + Offset(b, bots.Count), Value = s.WinRate * 100, Size = width, FillColor = BotColours[b % BotColours.Length] });
            }

            var plotted = plot.Add.Bars(bars);
            plotted.LegendText = bots[b];
        }

        // The axis ends a little above 100 so that a full bar does not touch the frame.
        plot.Axes.SetLimitsY(0, 105);
        LevelAxis(plot, summaries);
        plot.ShowLegend(Edge.Bottom);
        return plot;
    }

    private static Plot RoundTimes(IReadOnlyList<BalanceSummary> summaries, List<string> bots)
    {
        var plot = new Plot();
        plot.Title("Won rounds: median time and range");
        plot.XLabel("level");
        plot.YLabel("round (s of game time)");
        var band = plot.Add.VerticalSpan(BalanceGoals.MinRoundSeconds, BalanceGoals.MaxRoundSeconds, Colors.Green.WithAlpha(0.12));
        band.LegendText = "goal: " + BalanceGoals.MinRoundSeconds + "–" + BalanceGoals.MaxRoundSeconds + " s";
        // Starts at the goal's upper limit, so the whole band shows even when the rounds are
        // short. With a limit of 90 the axis reaches at least 97.2.
        var top = BalanceGoals.MaxRoundSeconds;
        for (var b = 0; b < bots.Count; b++)
        {
            var xs = new List<double>();
            var ys = new List<double>();
            var below = new List<double>();
            var above = new List<double>();
            foreach (var s in summaries)
            {
                // A median of NaN means there is no round time to draw. Let through, it would also
                // turn top into NaN and spoil the axis limit.
                if (s.Bot != bots[b] || double.IsNaN(s.MedianSeconds)) continue;
                xs.Add(s.Level + Offset(b, bots.Count));
                ys.Add(s.MedianSeconds);
                // Error bars take distances from the point, not positions: a minimum of 30, median
                // of 45 and maximum of 70 give 15 below and 25 above.
                below.Add(s.MedianSeconds - s.MinSeconds);
                above.Add(s.MaxSeconds - s.MedianSeconds);
                top = Math.Max(top, s.MaxSeconds);
            }

            // A bot without a single time adds no markers, and so no legend entry either.
            if (xs.Count == 0) continue;
            var colour = BotColours[b % BotColours.Length];
            // The call takes one length for both directions; the two assignments after it set the
            // lower and upper lengths apart.
            var errors = plot.Add.ErrorBar(xs, ys, below);
            errors.YErrorNegative = below;
            errors.YErrorPositive = above;
            errors.Color = colour;
            errors.LineWidth = 1.5f;
            var medians = plot.Add.Markers(xs.ToArray(), ys.ToArray(), MarkerShape.FilledCircle, 8, colour);
            medians.LegendText = bots[b] + " (median)";
        }

        plot.Axes.SetLimitsY(0, top * 1.08);
        LevelAxis(plot, summaries);
        plot.ShowLegend(Edge.Bottom);
        return plot;
    }
}
