/*
 * Checks the command line at two depths. Some tests run the whole application in-process and judge
 * its exit code, its standard output, where each finished round is one JSON line, and its standard
 * error, which carries the complaint about a bad flag. The others call only the parser and inspect
 * the options, without starting a game.
 */
using System.Text.Json;
using Kestrow.Autoplay;
using Kestrow.Desktop;
using Kestrow.Tests.AppCore;

namespace Kestrow.Tests.Autoplay;

public sealed class AutoplayCommandLineTests
{
    /// <summary>
    /// Captures the two streams separately, so a test can require that error text never mixes with
    /// the round lines.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = KestrowApp.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void Headless_autoplay_for_three_rounds_prints_three_well_formed_lines_and_exits_0()
    {
        using var dir = new TempDir("autoplay-cli");
        var (code, stdout, stderr) = Run("--headless", "--autoplay", "--rounds", "3", "--data-dir", dir.Path);

        // The captured error text is the assertion message, so a failed run shows its cause.
        Assert.True(code == KestrowApp.ExitOk, stderr);
        // Dropping empty entries ignores the final line break, and trimming removes the carriage
        // return of Windows line endings.
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(3, lines.Length);
        // The data directory is new, so the first round must start with no money; after that the
        // variable carries the end amount of each round into the next.
        var moneyBefore = 0;
        for (var i = 0; i < lines.Length; i++)
        {
            using var json = JsonDocument.Parse(lines[i]);
            var r = json.RootElement;
            Assert.Equal(i + 1, r.GetProperty("round").GetInt32());
            // Levels are reported counting from 1, unlike the saved counter, which starts at 0.
            Assert.True(r.GetProperty("level").GetInt32() >= 1);
            Assert.False(string.IsNullOrEmpty(r.GetProperty("name").GetString()));
            Assert.Contains(r.GetProperty("result").GetString(), new[] { "win", "lose" });
            Assert.True(r.GetProperty("seconds").GetDouble() > 0);
            Assert.True(r.GetProperty("enemiesKilled").GetInt32() >= 0);
            // Each round starts with what the last one left.
            Assert.Equal(moneyBefore, r.GetProperty("moneyBefore").GetInt32());
            moneyBefore = r.GetProperty("moneyAfter").GetInt32();
            // The variable already holds this round's end amount, so this compares the end with
            // the start: 0 to 50 for a paid win, or no change for a loss.
            Assert.True(moneyBefore >= r.GetProperty("moneyBefore").GetInt32());
            var median = r.GetProperty("frameMedianMs").GetDouble();
            // Within one set of frame times the 99th percentile cannot lie below the median.
            Assert.True(median > 0 && r.GetProperty("frameP99Ms").GetDouble() >= median);
            Assert.True(r.GetProperty("managedBytes").GetInt64() > 0);
        }

        // The money and level the rounds reported are the ones saved.
        var prefs = File.ReadAllText(Path.Combine(dir.Path, "prefs.json"));
        Assert.Contains($"\"Money\"", prefs, StringComparison.Ordinal);
        Assert.Contains(moneyBefore.ToString(System.Globalization.CultureInfo.InvariantCulture), prefs, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows also pin finer rules: a negative number is read as the value of --rounds and not as
    /// another flag, profile names are case-sensitive, and --rounds conflicts with --check-levels
    /// even without --autoplay.
    /// </summary>
    [Theory]
    [InlineData("--rounds 0", "kestrow: --rounds: '0' is not a whole number of rounds, 1 or more")]
    [InlineData("--rounds -2", "kestrow: --rounds: '-2' is not a whole number of rounds")]
    [InlineData("--rounds x", "kestrow: --rounds: 'x' is not a whole number of rounds")]
    [InlineData("--autoplay=yes", "kestrow: --autoplay: 'yes' is not a bot profile (novice or expert)")]
    [InlineData("--autoplay Novice", "kestrow: --autoplay: 'Novice' is not a bot profile")]
    [InlineData("--autoplay novice --autoplay", "kestrow: --autoplay is given more than once")]
    [InlineData("--autoplay --autoplay", "kestrow: --autoplay is given more than once")]
    [InlineData("--autoplay --sandbox", "kestrow: --autoplay and --rounds play the game; they cannot be combined with --sandbox")]
    [InlineData("--rounds 2 --check-levels", "kestrow: --autoplay and --rounds play the game")]
    [InlineData("--render-scale 0.1", "kestrow: --render-scale: '0.1' is not a share of the window's resolution from 0.25 to 1")]
    [InlineData("--render-scale 1.5", "kestrow: --render-scale: '1.5' is not a share")]
    [InlineData("--render-scale", "kestrow: --render-scale needs a value")]
    public void Bad_autoplay_flags_exit_2_naming_the_flag(string line, string firstLine)
    {
        // A row is split at its spaces, so "--rounds 0" becomes two arguments and "--autoplay=yes"
        // stays one.
        var (code, stdout, stderr) = Run(line.Split(' '));

        Assert.Equal(KestrowApp.ExitCannotStart, code);
        Assert.Equal("", stdout);
        // Only the beginning is compared, which lets a row give a shortened message.
        Assert.StartsWith(firstLine, stderr, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--autoplay", AutoplayOptions.Profile.Expert)]
    [InlineData("--autoplay expert --rounds 2", AutoplayOptions.Profile.Expert)]
    [InlineData("--autoplay novice --rounds 2", AutoplayOptions.Profile.Novice)]
    [InlineData("--autoplay=novice --headless", AutoplayOptions.Profile.Novice)]
    public void The_bot_plays_as_the_named_profile_and_as_an_expert_by_default(string line, AutoplayOptions.Profile profile)
    {
        var parsed = CommandLineParser.Parse(line.Split(' '));

        Assert.Null(parsed.Error);
        Assert.True(parsed.Options!.Autoplay);
        Assert.Equal(profile, parsed.Options.AutoplayProfile);
    }

    [Fact]
    public void Rounds_without_a_limit_of_frames_run_until_the_rounds_end()
    {
        var parsed = CommandLineParser.Parse(["--headless", "--autoplay", "--rounds", "2"]);
        // With --rounds the finished rounds end the run, so the default frame limit must not cut
        // it short.
        Assert.Null(parsed.Options!.FrameLimit);
        Assert.Equal(2, parsed.Options.Rounds);
        Assert.True(parsed.Options.Autoplay);
        // --frames still bounds a run, and a plain headless run keeps its default.
        Assert.Equal(50, CommandLineParser.Parse(["--headless", "--rounds", "2", "--frames", "50"]).Options!.FrameLimit);
        // Without --rounds nothing else would end the run, so --autoplay alone keeps the headless
        // default of 600 frames.
        Assert.Equal(600, CommandLineParser.Parse(["--headless", "--autoplay"]).Options!.FrameLimit);
        Assert.Equal(0.5f, CommandLineParser.Parse(["--render-scale=0.5"]).Options!.RenderScale);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("--render-scale auto", true)]
    [InlineData("--render-scale 0.5", false)]
    // Fixed-length frames make the same picture on every machine: a scale chosen by speed would not.
    [InlineData("--frame-time 0.02", false)]
    [InlineData("--frame-time 0.02 --render-scale auto", true)]
    public void The_render_scale_is_chosen_by_the_window_host_unless_fixed(string args, bool auto)
    {
        // Removing empty entries turns the empty row into no arguments at all; a plain Split would
        // give one empty argument.
        var options = CommandLineParser.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Options!;
        // A fixed frame time turns the automatic choice off, but an explicit "auto" beside it
        // turns it on again.
        Assert.Equal(auto, options.AutoRenderScale);
        // An automatic choice must not come with a fixed scale. Nothing is required of the scale
        // in the other rows, as --frame-time alone names none.
        if (auto) Assert.Null(options.RenderScale);
    }
}
