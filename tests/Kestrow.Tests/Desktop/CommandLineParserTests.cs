/*
 * Checks CommandLineParser.Parse through its result, which holds either Options or an Error.
 * Command lines are written as one string and cut up by Split, except where an argument contains a
 * space and an array is passed. Accepted lines are compared value by value, and refused ones by a
 * fragment of the message. Help is a case of its own, since it turns even a faulty line into a
 * valid result, and FrameLimit is checked separately because it is worked out from several flags.
 */
using Kestrow.Desktop;

namespace Kestrow.Tests.Desktop;

public sealed class CommandLineParserTests
{
    /// <summary>
    /// Cuts at spaces only and knows no quotes. Dropping empty entries turns an empty line into no
    /// arguments at all, where a plain split would give one empty argument.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// A null column means that the flag was not given. Some rows mark a rule: "--data-dir=-odd"
    /// shows that the equals form lets a value begin with a dash, "--seed -42" that a negative
    /// number is still read as a value, and "64X8192" that a capital X is allowed and that the
    /// smallest and largest sides are both accepted.
    /// </summary>
    [Theory]
    [InlineData("", false, null, null, null, null, null, null)]
    [InlineData("--headless", true, null, null, null, null, null, null)]
    [InlineData("--frames 30", false, 30, null, null, null, null, null)]
    [InlineData("--frames=7", false, 7, null, null, null, null, null)]
    [InlineData("--screenshot /tmp/shots/x.png", false, null, "/tmp/shots/x.png", null, null, null, null)]
    [InlineData("--screenshot shot", false, null, "shot", null, null, null, null)]
    [InlineData("--data-dir ./saves", false, null, null, "./saves", null, null, null)]
    [InlineData("--data-dir=-odd", false, null, null, "-odd", null, null, null)]
    [InlineData("--window 800x600", false, null, null, null, 800, 600, null)]
    [InlineData("--window 64X8192", false, null, null, null, 64, 8192, null)]
    [InlineData("--seed 42", false, null, null, null, null, null, 42)]
    [InlineData("--seed -42", false, null, null, null, null, null, -42)]
    [InlineData("--seed=2147483647", false, null, null, null, null, null, int.MaxValue)]
    [InlineData("--headless --frames 5 --window 320x240 --seed 9 --data-dir d", true, 5, null, "d", 320, 240, 9)]
    public void Accepts_each_flag(string line, bool headless, int? frames, string? screenshot, string? dataDir, int? width, int? height, int? seed)
    {
        var result = CommandLineParser.Parse(Split(line));

        // Checked first, so that a refused line fails with the parser's message and not with a
        // missing Options.
        Assert.Null(result.Error);
        var o = Assert.IsType<LaunchOptions>(result.Options);
        Assert.Equal(headless, o.Headless);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(screenshot, o.ScreenshotPath);
        Assert.Equal(dataDir, o.DataDirectory);
        Assert.Equal(width, o.WindowWidth);
        Assert.Equal(height, o.WindowHeight);
        Assert.Equal(seed, o.Seed);
        Assert.False(o.ShowHelp);
    }

    [Fact]
    public void Accepts_the_game_flags()
    {
        // The highest level allowed; one more is refused in the theory of bad input.
        Assert.Equal(100_000, CommandLineParser.Parse(Split("--level 100000")).Options!.Level);
        // The first two insets share the height and the last two the width: 150 + 149 = 299 of 300
        // and 99 + 100 = 199 of 200, which leaves a single pixel each way. This is the tightest
        // area still accepted.
        Assert.NotNull(CommandLineParser.Parse(Split("--window 200x300 --safe-area 150,149,99,100")).Options);
        var o = CommandLineParser.Parse(Split("--level 3 --dev --dev-panel --frame-time 0.016667 --headless --offline")).Options!;
        Assert.Equal((3, true, true, 0.016667f, true), (o.Level, o.Dev, o.DevPanel, o.FrameTime, o.Offline));
        Assert.False(CommandLineParser.Parse(Split("--headless")).Options!.Offline);
        // Null means that the flag is absent. Given without files it yields an empty list, as
        // checked below, so callers have to tell the two apart.
        Assert.Null(o.CheckLevels);

        // The flag takes the arguments after it up to the next option. Arrays are used here
        // because Split would cut "b c.json" in two.
        Assert.Equal(["a.json", "b c.json"], CommandLineParser.Parse(["--check-levels", "a.json", "b c.json", "--data-dir", "d"]).Options!.CheckLevels);
        Assert.Empty(CommandLineParser.Parse(["--check-levels"]).Options!.CheckLevels!);

        var capture = CommandLineParser.Parse(Split("--autoplay --capture combo --capture-dir shots/feel")).Options!;
        Assert.Equal(("combo", "shots/feel"), (capture.CaptureMoment, capture.CaptureDirectory));
    }

    /// <summary>
    /// Flags are case-sensitive. After "--frames" another flag is not swallowed as the value, but
    /// "-3" is, and is then refused for its range. Window sides of 63 and 8193 lie just outside the
    /// limits, and 3000000000 exceeds the largest int, 2147483647. The safe areas fail because
    /// nothing remains: 480 + 480 uses up the whole height of 960, 300 + 300 is more than the width
    /// of 540, and 200 + 100 equals the height of 300 given by "--window".
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames 3 -x", "unknown option '-x'")]
    [InlineData("--Headless", "unknown option '--Headless'")]
    [InlineData("play", "unexpected argument 'play'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames abc", "--frames: 'abc' is not a whole number")]
    [InlineData("--frames 0", "--frames: '0'")]
    [InlineData("--frames -3", "--frames: '-3'")]
    [InlineData("--frames 1.5", "--frames: '1.5'")]
    [InlineData("--frames 99999999999", "--frames: '99999999999'")]
    [InlineData("--frames 3 --frames 4", "--frames is given more than once")]
    [InlineData("--autoplay --capture dance --capture-dir d", "--capture: 'dance' is not a moment (kill, combo, blast, win, loss)")]
    [InlineData("--autoplay --capture blast", "--capture and --capture-dir go together")]
    [InlineData("--autoplay --capture-dir d", "--capture and --capture-dir go together")]
    [InlineData("--capture blast --capture-dir d", "--capture needs the game in a window with --autoplay")]
    [InlineData("--autoplay --headless --capture win --capture-dir d", "--capture needs the game in a window with --autoplay")]
    [InlineData("--autoplay --capture win --capture-dir d --screenshot x.png", "--capture needs the game in a window with --autoplay, and no --screenshot")]
    [InlineData("--autoplay --capture win --capture-dir=", "--capture-dir: the path is empty")]
    [InlineData("--window", "--window needs a value")]
    [InlineData("--window 800", "--window: '800'")]
    [InlineData("--window 800x", "--window: '800x'")]
    [InlineData("--window x600", "--window: 'x600'")]
    [InlineData("--window 0x600", "--window: '0x600'")]
    [InlineData("--window 63x600", "--window: '63x600'")]
    [InlineData("--window 800x8193", "--window: '800x8193'")]
    [InlineData("--window 800x600x2", "--window: '800x600x2'")]
    [InlineData("--window -800x600", "--window: '-800x600'")]
    [InlineData("--seed nine", "--seed: 'nine'")]
    [InlineData("--seed 3000000000", "--seed: '3000000000'")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--headless --headless", "--headless is given more than once")]
    [InlineData("--screenshot", "--screenshot needs a value")]
    [InlineData("--screenshot=", "--screenshot: the path is empty")]
    [InlineData("--screenshot shots/", "--screenshot: 'shots/' names a directory")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--data-dir=", "--data-dir: the path is empty")]
    [InlineData("--sandbox=1", "--sandbox takes no value")]
    [InlineData("--sandbox --sandbox", "--sandbox is given more than once")]
    [InlineData("--level 0", "--level: '0' is not a level number from 1 to 100000")]
    [InlineData("--level 100001", "--level: '100001' is not a level number from 1 to 100000")]
    [InlineData("--level 2147483647", "--level: '2147483647'")]
    [InlineData("--safe-area 480,480,0,0", "--safe-area: the insets 480,480,0,0 leave nothing of the 540x960 window")]
    [InlineData("--safe-area 0,0,300,300", "--safe-area: the insets 0,0,300,300 leave nothing of the 540x960 window")]
    [InlineData("--window 200x300 --safe-area 200,100,0,0", "--safe-area: the insets 200,100,0,0 leave nothing of the 200x300 window")]
    [InlineData("--level two", "--level: 'two'")]
    [InlineData("--level", "--level needs a value")]
    [InlineData("--dev=1", "--dev takes no value")]
    [InlineData("--dev-panel --dev-panel", "--dev-panel is given more than once")]
    [InlineData("--offline=yes", "--offline takes no value")]
    [InlineData("--frame-time 0", "--frame-time: '0' is not a number of seconds above 0 and at most 0.25")]
    [InlineData("--frame-time 0.5", "--frame-time: '0.5'")]
    [InlineData("--frame-time NaN", "--frame-time: 'NaN'")]
    [InlineData("--check-levels a.json --sandbox", "--check-levels runs on its own")]
    [InlineData("--scene lane", "--scene: 'lane' is not a gameplay scene (gravity-gun, drag-runner, joystick-runner)")]
    [InlineData("--scene", "--scene needs a value (a scene name: gravity-gun, drag-runner, joystick-runner)")]
    [InlineData("--scene gravity-gun --sandbox", "--scene and --sandbox each replace the game")]
    [InlineData("--check-levels --scene drag-runner", "--check-levels runs on its own")]
    public void Rejects_bad_input_with_one_message_naming_it(string line, string expected)
    {
        var result = CommandLineParser.Parse(Split(line));

        // A refused line gives no options at all, so a caller cannot go on with half-read ones.
        Assert.Null(result.Options);
        Assert.NotNull(result.Error);
        // Only a fragment is compared, so the rest of a message may be reworded without touching
        // the rows.
        Assert.Contains(expected, result.Error, StringComparison.Ordinal);
        // The message must fit on one line.
        Assert.DoesNotContain('\n', result.Error);
    }

    /// <summary>
    /// In the last row the unknown option comes before "-h", so an error met early must not end the
    /// search for help.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--frames 3 --help")]
    [InlineData("--bogus -h")]
    public void Help_wins_over_everything_else(string line)
    {
        var result = CommandLineParser.Parse(Split(line));

        Assert.Null(result.Error);
        Assert.True(result.Options!.ShowHelp);
    }

    /// <summary>
    /// An explicit "--frames" decides in any case. Without it, a screenshot needs one frame, a
    /// headless run gets the default count, and a plain window has null, meaning that no flag sets
    /// a limit.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("--frames 12", 12)]
    [InlineData("--screenshot a.png", 1)]
    [InlineData("--screenshot a.png --frames 30", 30)]
    [InlineData("--headless", LaunchOptions.DefaultHeadlessFrames)]
    [InlineData("--headless --frames 2", 2)]
    public void Frame_limit_follows_the_flags(string line, int? expected) =>
        Assert.Equal(expected, CommandLineParser.Parse(Split(line)).Options!.FrameLimit);

    /// <summary>
    /// The flag is tried first, last and alone, and the empty line shows that it is off by default.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("--sandbox", true)]
    [InlineData("--sandbox --headless --frames 3", true)]
    [InlineData("--window 720x1280 --sandbox", true)]
    public void Sandbox_flag_is_read_anywhere_on_the_line(string line, bool sandbox)
    {
        var result = CommandLineParser.Parse(Split(line));
        Assert.Null(result.Error);
        Assert.Equal(sandbox, result.Options!.Sandbox);
    }

    [Fact]
    public void Usage_lists_every_flag()
    {
        // The list is written out here and not taken from the parser, so a new flag is covered
        // only once it is added by hand. The entries include the placeholder for the value, which
        // ties the help text to that wording.
        foreach (var flag in new[] { "--headless", "--frames N", "--screenshot PATH", "--data-dir DIR", "--window WxH", "--seed N", "--sandbox", "--help" })
            Assert.Contains(flag, CommandLineParser.Usage, StringComparison.Ordinal);
    }

    /// <summary>
    /// Covers both ways of giving a value, with a space and with an equals sign, and other flags
    /// before and after it. Names outside the three scenes are refused in the theory of bad input.
    /// </summary>
    [Theory]
    [InlineData("--scene gravity-gun", "gravity-gun")]
    [InlineData("--frames 10 --scene=joystick-runner", "joystick-runner")]
    [InlineData("--scene drag-runner --window 540x960", "drag-runner")]
    public void The_scene_flag_names_a_gameplay_scene(string line, string scene) =>
        Assert.Equal(scene, CommandLineParser.Parse(Split(line)).Options!.Scene);
}
