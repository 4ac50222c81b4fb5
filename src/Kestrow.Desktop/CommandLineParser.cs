/*
 * Turns the argument list into either a finished LaunchOptions or one error message. Parse walks
 * the arguments once: it sets plain switches itself and sends flags with a value through Apply,
 * which checks the text and replaces the options record; flags known to DesignToolFlags are handed
 * on to it. Rules about combinations run after the loop, on the complete record, so the order of
 * flags on the line does not affect them. The first problem found ends the parse. A new flag must
 * be entered consistently in the usage text, the switch in Parse and IsKnown, and in ValueHint and
 * Apply if it takes a value.
 */
using System.Globalization;

namespace Kestrow.Desktop;

/// <summary>The outcome of parsing: options, or one message naming the flag or value that is wrong.</summary>
internal readonly record struct ParseResult(LaunchOptions? Options, string? Error)
{
    /// <summary>
    /// Leaves Options null; Parse fills exactly one of the two fields, so a caller may test either
    /// one.
    /// </summary>
    public static ParseResult Fail(string error) => new(null, error);
}

/// <summary>
/// Parses the kestrow command line. Flags take their value as the next argument or after
/// '='. Nothing here throws on bad input: every problem becomes one message.
/// </summary>
internal static class CommandLineParser
{
    /// <summary>
    /// Both bounds are inclusive and apply to width and height separately; the usage text and the
    /// error message quote them.
    /// </summary>
    public const int MinWindowSide = 64;
    public const int MaxWindowSide = 8192;

    /// <summary>Highest level number --level starts on.</summary>
    public const int MaxLevelNumber = 100_000;

    /// <summary>
    /// Built once when the type is initialised. The bounds of --window and --level and the moment
    /// names are filled in from code, but other figures, such as the 0.25 of --frame-time or the 10
    /// seeds of --balance, are typed out here and must be edited together with the constants they
    /// repeat.
    /// </summary>
    public static readonly string Usage = string.Join(Environment.NewLine,
        "usage: kestrow [options]",
        "",
        "  --headless           run without a window (600 frames unless --frames is given)",
        "  --frames N           run N frames, then exit",
        "  --screenshot PATH    write a PNG of the last frame to PATH, then exit",
        "                       (the first frame unless --frames is given; needs a window)",
        "  --data-dir DIR       keep saved data and the log in DIR",
        "                       (default: $XDG_DATA_HOME/kestrow or ~/.local/share/kestrow)",
        $"  --window WxH         window size in pixels, for example 540x960 ({MinWindowSide} to {MaxWindowSide} a side)",
        "  --seed N             seed of the game's random numbers",
        "  --sandbox            show the engine sandbox instead of the game",
        "  --scene NAME         show a gameplay scene instead of the game: gravity-gun (a lane",
        "                       with crates, ragdoll dummies and a spike wall), drag-runner or",
        "                       joystick-runner (the free-moving controllers)",
        "  --safe-area T,B,L,R  simulate a notch, home bar and side cut-outs: pixels from the top,",
        "                       bottom, left and right edge, or a phone profile (phone, notch, none)",
        $"  --level N            start on level number N, 1 to {MaxLevelNumber} (the saved level counter becomes N - 1)",
        "  --dev                run as a development build (logging and multi-touch stay on)",
        "  --dev-panel          turn the debug panel on for this run",
        "  --offline            send nothing off this machine: the connection check probes a",
        "                       closed local port (advert events then report no connection)",
        "  --frame-time S       advance every clock by exactly S seconds a frame (0 < S <= 0.25),",
        "                       so --frames N --screenshot gives the same picture on every machine",
        "  --autoplay           the bot plays the game (menu, rounds, round end) through the pointer",
        "  --autoplay novice    ... as a newcomer: slower looks and finger, bigger first misses",
        "  --rounds N           end the run after N rounds, printing one JSON line per round on",
        "                       standard output; headless, clocks are simulated as fast as possible",
        "  --render-scale S     draw the 3D scene at S times the window's resolution (0.25 to 1),",
        "                       scaled up to the window; the UI stays at full resolution.",
        "                       auto (the default, except with --frame-time) lowers and raises",
        "                       it, down to 0.5, to hold 60 frames a second",
        "  --record FILE        write a replay of the run to FILE (docs/replays.md)",
        "  --replay FILE        play a replay back exactly (headless with --headless, as fast as",
        "                       the machine allows); ends with the recorded rounds and saved data",
        "  --replay-anyway      play a replay made by another build or with other configs",
        "  --until-frame N      stop a replay after frame N",
        "  --fail-at-frame N    development builds: an error escapes frame N (tries crash replays)",
        "  --fps N              cap the window's frame rate at N frames a second (0: no cap and",
        "                       no vsync); saved for later runs (default 60, with vsync)",
        "  --capture NAME       with --autoplay in a window: write every second frame around a",
        "                       moment of play (" + MomentCapture.Names + ") to --capture-dir as",
        "                       PNGs, then exit; the run fails if the moment never comes",
        "  --capture-dir DIR    where --capture writes its frames (emptied of earlier frames first)",
        "  --check-levels [FILE...]",
        "                       check level files (all shipped levels when none is given) without",
        "                       a window; prints every problem, exit code 0 when all are sound",
        "  --watch-levels       with --level N: re-check a level file when it is saved; a sound",
        "                       edit rebuilds the level in place, problems are listed on screen",
        "  --map N              draw a top-down plan of level N to the PNG named by --out",
        "  --balance            play levels with the bots over several seeds and write balance.csv,",
        "                       balance.png and the balance table of docs/levels.md (see --out)",
        "  --seeds N            with --balance: seeds 1 to N per level and bot (default 10)",
        "  --jobs J             with --balance: games played at once (default: the number of cores)",
        "  --levels A-B         with --balance: the levels to play (default: all)",
        "  --out PATH           the PNG file of --map, or the folder --balance writes to",
        "  -h, --help           show this help");

    /// <summary>
    /// Works in three passes: a search for help, the loop over the arguments, then the checks
    /// between flags. For example, "--level=3 --dev" and "--dev --level 3" both give Level 3 with
    /// Dev set.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        // Asking for help always gets help, whatever else is on the line.
        foreach (var a in args)
            if (a is "--help" or "-h")
                return new ParseResult(new LaunchOptions { ShowHelp = true }, null);

        // Each accepted flag replaces this record with a changed copy. Options that stay null mean
        // "not given", and the combination checks below depend on that.
        var options = new LaunchOptions();
        // Holds flag names without their values, so "--seed=1 --seed 2" counts as a repeat. The
        // comparison is ordinal, as in the switch: flags are case-sensitive.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            // Values are consumed by moving i forward further down, so whatever is read here
            // stands where a flag is expected.
            var arg = args[i];
            if (!arg.StartsWith('-') || arg == "-")
                return ParseResult.Fail($"unexpected argument '{arg}'");

            // Only the first '=' splits, so "--data-dir=a=b" gives the value "a=b". "--seed="
            // gives an empty value rather than null: it counts as given and does not take the next
            // argument.
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            var name = eq > 0 ? arg[..eq] : arg;
            var inlineValue = eq > 0 ? arg[(eq + 1)..] : null;
            // The name is recorded first, whatever it is; an unknown one is rejected by the switch
            // on its first appearance. A flag handled by the switch but missing from IsKnown could
            // be repeated unnoticed, with the later value winning.
            if (!seen.Add(name) && IsKnown(name))
                return ParseResult.Fail($"{name} is given more than once");

            // Cases ending in continue are complete and go on to the next argument; cases ending
            // in break leave the switch and fall to the value handling below it.
            switch (name)
            {
                case "--headless":
                    // An inline value is refused rather than ignored, otherwise "--headless=false"
                    // would turn headless on.
                    if (inlineValue != null) return ParseResult.Fail($"{name} takes no value (got '{inlineValue}')");
                    options = options with { Headless = true };
                    continue;
                case "--sandbox":
                    if (inlineValue != null) return ParseResult.Fail($"{name} takes no value (got '{inlineValue}')");
                    options = options with { Sandbox = true };
                    continue;
                case "--dev":
                    if (inlineValue != null) return ParseResult.Fail($"{name} takes no value (got '{inlineValue}')");
                    options = options with { Dev = true };
                    continue;
                case "--autoplay":
                    // The profile is optional, so this flag cannot use the common value handling,
                    // which insists on a value. The index goes in by reference because a profile
                    // given as a separate argument has to be skipped here.
                    if (AutoplayProfileOf(name, inlineValue, args, ref i, out var profile) is { } autoplayError) return ParseResult.Fail(autoplayError);
                    options = options with { Autoplay = true, AutoplayProfile = profile };
                    continue;
                case "--dev-panel":
                    if (inlineValue != null) return ParseResult.Fail($"{name} takes no value (got '{inlineValue}')");
                    options = options with { DevPanel = true };
                    continue;
                case "--offline":
                    if (inlineValue != null) return ParseResult.Fail($"{name} takes no value (got '{inlineValue}')");
                    options = options with { Offline = true };
                    continue;
                case "--balance":
                    if (inlineValue != null) return ParseResult.Fail($"{name} takes no value (got '{inlineValue}')");
                    options = options with { Balance = true };
                    continue;
                case "--watch-levels":
                    if (inlineValue != null) return ParseResult.Fail($"{name} takes no value (got '{inlineValue}')");
                    options = options with { WatchLevels = true };
                    continue;
                case "--replay-anyway":
                    if (inlineValue != null) return ParseResult.Fail($"{name} takes no value (got '{inlineValue}')");
                    options = options with { ReplayAnyway = true };
                    continue;
                case "--check-levels":
                    {
                        // Every following argument that is not a flag is a level file to check.
                        var files = new List<string>();
                        // An inline path does not end the list: "--check-levels=a b" checks both a
                        // and b. Collection stops only at an argument starting with two dashes, so
                        // a path with a single leading dash is still taken as a file.
                        if (inlineValue != null) files.Add(inlineValue);
                        while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) files.Add(args[++i]);
                        // Catches "--check-levels=" as well as a blank argument passed in quotes.
                        foreach (var f in files)
                            if (string.IsNullOrWhiteSpace(f)) return ParseResult.Fail("--check-levels: a file path is empty");
                        // The list is stored even when it is empty: an empty list means the flag
                        // came without files, null means the flag was not given. Testing the count
                        // instead of null would lose that difference.
                        options = options with { CheckLevels = files };
                        continue;
                    }

                // These names are listed only so that they are accepted; their values are read
                // after the switch and checked in Apply.
                case "--level":
                case "--scene":
                case "--rounds":
                case "--render-scale":
                case "--frame-time":
                case "--frames":
                case "--screenshot":
                case "--data-dir":
                case "--window":
                case "--seed":
                case "--safe-area":
                case "--record":
                case "--replay":
                case "--until-frame":
                case "--fail-at-frame":
                case "--fps":
                case "--capture":
                case "--capture-dir":
                    break;
                // Asks DesignToolFlags instead of listing names, so a value flag added there is
                // accepted here, in IsKnown, in ValueHint and in Apply without a change to this
                // class.
                case var tool when DesignToolFlags.TakesValue(tool):
                    break;
                default:
                    return ParseResult.Fail($"unknown option '{name}'");
            }

            // A separate value may start with one dash, which lets "--seed -5" work, but not with
            // two, so "--frames --dev" reports a missing value instead of swallowing the next
            // flag. A value that does begin with two dashes can be given only after '='.
            string value;
            if (inlineValue != null)
            {
                value = inlineValue;
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                // Moves the index past the value, so the loop does not read it again as a flag.
                value = args[++i];
            }
            else
            {
                return ParseResult.Fail($"{name} needs a value ({ValueHint(name)})");
            }

            // Apply swaps in the changed record through the reference and returns null on success;
            // a message ends the parse at once.
            var error = Apply(ref options, name, value);
            if (error != null) return ParseResult.Fail(error);
        }

        // From here on the whole line has been read. The checks run in order and only the first
        // conflict is reported, so a line with several needs several tries.
        if (options.Scene != null && options.Sandbox)
            return ParseResult.Fail("--scene and --sandbox each replace the game; give one of them");
        if (options.CheckLevels != null && (options.Sandbox || options.Scene != null || options.ScreenshotPath != null))
            return ParseResult.Fail("--check-levels runs on its own; it cannot be combined with --sandbox or --screenshot");
        // Either flag alone is enough to trigger this: --rounds is accepted without --autoplay,
        // and is then held to the same limits.
        if ((options.Autoplay || options.Rounds != null) && (options.Sandbox || options.CheckLevels != null))
            return ParseResult.Fail("--autoplay and --rounds play the game; they cannot be combined with --sandbox or --check-levels");
        if (options.Headless && options.ScreenshotPath != null)
            return ParseResult.Fail("--screenshot needs a window and cannot be used with --headless");
        if (DesignToolFlags.Conflict(options) is { } conflict) return ParseResult.Fail(conflict);
        // Runs after the general checks, so a line that breaks one of those too gets the general
        // message first.
        var replayError = CheckReplayFlags(options);
        if (replayError != null) return ParseResult.Fail(replayError);
        // Must wait until the loop is done, because --window may follow --safe-area and the insets
        // are measured against the final window size.
        if (SafeAreaProblem(options) is { } safeArea) return ParseResult.Fail(safeArea);
        // True when exactly one of the two is missing; giving both or neither passes.
        if ((options.CaptureMoment == null) != (options.CaptureDirectory == null))
            return ParseResult.Fail("--capture and --capture-dir go together: the moment and where its frames go");
        // The check before this one has already made sure that a moment comes with a directory, so
        // only the way the game is run is left to judge.
        if (options.CaptureMoment != null && (options.Headless || !options.Autoplay || options.ScreenshotPath != null || options.Sandbox || options.Scene != null))
            return ParseResult.Fail("--capture needs the game in a window with --autoplay, and no --screenshot");
        return new ParseResult(options, null);
    }

    /// <summary>The bot's optional profile, "--autoplay novice" or "--autoplay=novice" (expert when none is named); an error names a bad one.</summary>
    private static string? AutoplayProfileOf(string name, string? inlineValue, IReadOnlyList<string> args, ref int i, out Kestrow.Autoplay.AutoplayOptions.Profile profile)
    {
        // Set before the early returns, so a bare --autoplay plays as the expert.
        profile = Kestrow.Autoplay.AutoplayOptions.Profile.Expert;
        var profileName = inlineValue;
        // Stops at a single dash, unlike the other value flags, since no profile starts with one.
        // Any other following word is taken as a profile name, so "--autoplay fast" fails as a bad
        // profile rather than as an unexpected argument.
        if (profileName == null && i + 1 < args.Count && !args[i + 1].StartsWith('-')) profileName = args[++i];
        if (profileName == null) return null;
        // The position in ProfileNames is cast straight to the enum, so that array must keep the
        // order of the enum's values; reordering just one of them would select the wrong bot
        // without an error.
        var index = Array.IndexOf(Kestrow.Autoplay.AutoplayOptions.ProfileNames, profileName);
        if (index < 0) return $"{name}: '{profileName}' is not a bot profile (novice or expert)";
        profile = (Kestrow.Autoplay.AutoplayOptions.Profile)index;
        return null;
    }

    /// <summary>Insets in pixels must leave some of the window (the default 540x960 unless --window is given) between them.</summary>
    private static string? SafeAreaProblem(LaunchOptions options)
    {
        // Only insets in pixels can be compared with a window size here; relative ones, like no
        // insets at all, pass without a check.
        if (options.SafeArea is not { Relative: false } insets) return null;
        var defaults = new Engine.Core.EngineOptions();
        // Takes the engine's own defaults when --window is absent, so this check follows if those
        // defaults change.
        var (width, height) = (options.WindowWidth ?? defaults.ScreenWidth, options.WindowHeight ?? defaults.ScreenHeight);
        // The comparison is strict, so at least some of each side must remain. In a window 960
        // high, 80 and 60 add up to 140 and pass, while 500 and 460 add up to exactly 960 and are
        // refused.
        if (insets.Top + insets.Bottom < height && insets.Left + insets.Right < width) return null;
        return string.Create(CultureInfo.InvariantCulture,
            $"--safe-area: the insets {insets.Top},{insets.Bottom},{insets.Left},{insets.Right} leave nothing of the {width}x{height} window (top and bottom together must be under its height, left and right under its width)");
    }

    /// <summary>
    /// Used only by the check for repeated flags in Parse; a flag becomes usable through the switch
    /// there, not through this list.
    /// </summary>
    private static bool IsKnown(string name) => name is "--headless" or "--frames" or "--screenshot" or "--data-dir" or "--window" or "--seed" or "--sandbox"
        or "--level" or "--scene" or "--rounds" or "--autoplay" or "--render-scale" or "--dev" or "--dev-panel" or "--frame-time" or "--check-levels" or "--safe-area" or "--offline"
        or "--record" or "--replay" or "--replay-anyway" or "--until-frame" or "--fail-at-frame"
        or "--fps" or "--capture" or "--capture-dir" or "--balance" or "--watch-levels" || DesignToolFlags.TakesValue(name);

    /// <summary>A replay plays what was recorded: the flags that would change play are refused beside it.</summary>
    private static string? CheckReplayFlags(LaunchOptions options)
    {
        // Stands before the test for a replay because it concerns recording, which is used without
        // --replay.
        if (options.RecordPath != null && options.CheckLevels != null) return "--record records a run that plays; it cannot be combined with --check-levels";
        // Without a replay the flags that only steer one are errors, so a forgotten --replay does
        // not start an ordinary game. Returning here also means that the rules below apply to
        // replays alone.
        if (options.ReplayPath == null)
        {
            if (options.ReplayAnyway) return "--replay-anyway goes with --replay FILE";
            if (options.UntilFrame != null) return "--until-frame goes with --replay FILE (use --frames for a run)";
            return null;
        }

        if (options.RecordPath != null) return "--replay and --record cannot be combined: a replay is played, not recorded";
        if (options.CheckLevels != null || options.Sandbox || options.Scene != null) return "--replay plays the recorded game; it cannot be combined with --sandbox, --scene or --check-levels";
        // Tests for null rather than for a value, so even "--seed 0" is refused beside a replay.
        if (options.Autoplay || options.Rounds != null || options.Level != null || options.Seed != null || options.FailAtFrame != null)
            return "--replay takes the level, seed, rounds and input from the recording; it cannot be combined with --autoplay, --rounds, --level, --seed or --fail-at-frame";
        // WindowWidth stands for the whole --window flag, since Apply sets width and height
        // together.
        if (options.Frames != null || options.FrameTime != null || options.SafeArea != null || options.WindowWidth != null)
            return "--replay takes its frames and screen from the recording; it cannot be combined with --frames (use --until-frame), --frame-time, --window or --safe-area";
        return null;
    }

    /// <summary>Longest fixed frame --frame-time accepts: the frame loop clamps longer frames anyway.</summary>
    public const float MaxFrameTime = 0.25f;

    /// <summary>
    /// Words the message for a flag whose value is missing. The last arm serves --seed; a new value
    /// flag without an arm of its own would be described as a whole number too.
    /// </summary>
    private static string ValueHint(string name) => name switch
    {
        _ when DesignToolFlags.TakesValue(name) => DesignToolFlags.ValueHint(name),
        "--frames" => "a whole number of frames, 1 or more",
        "--screenshot" => "the path of the PNG file to write",
        "--data-dir" => "a directory",
        "--window" => "a size such as 540x960",
        "--safe-area" => "four pixel counts T,B,L,R such as 80,60,0,0, or phone, notch or none",
        "--level" => $"a level number from 1 to {MaxLevelNumber}",
        "--scene" => "a scene name: " + string.Join(", ", Kestrow.Templates.Scenes.GameplayScenes.Names),
        "--rounds" => "a whole number of rounds, 1 or more",
        "--render-scale" => "a share of the window's resolution, such as 0.75, or auto",
        "--frame-time" => "seconds per frame, such as 0.016667",
        "--record" => "the path of the replay file to write",
        "--replay" => "the path of a replay file",
        "--until-frame" => "a frame number, 1 or more",
        "--fail-at-frame" => "a frame number, 1 or more",
        "--fps" => $"frames a second, 0 (no cap) to {Engine.Hosting.DisplaySettings.MaxFps}",
        "--capture" => "a moment: " + MomentCapture.Names,
        "--capture-dir" => "a directory",
        _ => "a whole number",
    };

    /// <summary>
    /// Returns null when the value was accepted, otherwise a message that names the flag. The cases
    /// below replace options only after their checks pass.
    /// </summary>
    private static string? Apply(ref LaunchOptions options, string name, string value)
    {
        if (DesignToolFlags.TakesValue(name)) return DesignToolFlags.Apply(ref options, name, value);
        switch (name)
        {
            case "--frames":
                // NumberStyles.None admits digits alone: "+5", "1,000" and " 5" fail, as does a
                // number too large for an int. The invariant culture keeps the result the same
                // under every system language.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    return $"--frames: '{value}' is not a whole number of frames, 1 or more";
                options = options with { Frames = frames };
                return null;
            case "--level":
                // Same digits-only parsing, with both ends of the range included.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level < 1 || level > MaxLevelNumber)
                    return $"--level: '{value}' is not a level number from 1 to {MaxLevelNumber}";
                options = options with { Level = level };
                return null;
            case "--scene":
                if (!Kestrow.Templates.Scenes.GameplayScenes.IsKnown(value))
                    return $"--scene: '{value}' is not a gameplay scene ({string.Join(", ", Kestrow.Templates.Scenes.GameplayScenes.Names)})";
                options = options with { Scene = value };
                return null;
            case "--rounds":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var rounds) || rounds < 1)
                    return $"--rounds: '{value}' is not a whole number of rounds, 1 or more";
                options = options with { Rounds = rounds };
                return null;
            // The guarded case has to stand before the plain one, which would try to read "auto"
            // as a number. It clears RenderScale, so no fixed share remains beside the automatic
            // mode.
            case "--render-scale" when value == "auto":
                options = options with { RenderScale = null, RenderScaleAuto = true };
                return null;
            case "--render-scale":
                // Accepts digits with a decimal point, whatever the system's own separator is;
                // signs and exponents fail, so "0.75" passes while "0,75" and "75e-2" do not.
                if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var renderScale)
                    || renderScale < Engine.Rendering.RenderScale.Minimum || renderScale > 1f)
                    return $"--render-scale: '{value}' is not a share of the window's resolution from {Engine.Rendering.RenderScale.Minimum.ToString(CultureInfo.InvariantCulture)} to 1";
                options = options with { RenderScale = renderScale, RenderScaleAuto = false };
                return null;
            case "--frame-time":
                // The lower bound is written as a negated comparison so that NaN, for which every
                // ordering comparison is false, is refused along with zero. A typical value is
                // 0.016667, one sixtieth of a second.
                if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var frameTime)
                    || !(frameTime > 0f) || frameTime > MaxFrameTime)
                    return $"--frame-time: '{value}' is not a number of seconds above 0 and at most {MaxFrameTime.ToString(CultureInfo.InvariantCulture)}";
                options = options with { FrameTime = frameTime };
                return null;
            case "--fps":
                // Needs no lower bound: the number style already rejects a minus sign, and 0 is a
                // valid value meaning no cap.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var fps) || fps > Engine.Hosting.DisplaySettings.MaxFps)
                    return $"--fps: '{value}' is not a whole number of frames a second from 0 (no cap) to {Engine.Hosting.DisplaySettings.MaxFps}";
                options = options with { Fps = fps };
                return null;
            case "--seed":
                // The one number here that may be negative, hence the leading sign; the full range
                // of int is allowed.
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    return $"--seed: '{value}' is not a whole number from {int.MinValue} to {int.MaxValue}";
                options = options with { Seed = seed };
                return null;
            case "--window":
                if (!TryParseSize(value, out var w, out var h))
                    return $"--window: '{value}' is not a size such as 540x960, from {MinWindowSide} to {MaxWindowSide} pixels a side";
                options = options with { WindowWidth = w, WindowHeight = h };
                return null;
            case "--safe-area":
                if (!SafeAreaFlag.TryParse(value, out var insets))
                    return $"--safe-area: '{value}' is neither four pixel counts T,B,L,R (such as 80,60,0,0) nor a profile ({SafeAreaFlag.ProfileNames})";
                // Keeps the text as typed next to the parsed insets.
                options = options with { SafeArea = insets, SafeAreaText = value };
                return null;
            case "--record":
            case "--replay":
                // Shared by both replay flags, which need the same path checks; the name decides
                // at the end which option is set.
                if (string.IsNullOrWhiteSpace(value)) return $"{name}: the path is empty";
                // Looks at the text only, not at the disk. The slash is tested besides the
                // platform's separator because Windows accepts both, while its separator is the
                // backslash.
                if (value.EndsWith('/') || value.EndsWith(Path.DirectorySeparatorChar))
                    return $"{name}: '{value}' names a directory; give the path of a file such as run{Engine.Replay.ReplayFormat.Extension}";
                options = name == "--record" ? options with { RecordPath = value } : options with { ReplayPath = value };
                return null;
            case "--until-frame":
            case "--fail-at-frame":
                // Frame 0 is refused, so both flags count frames from 1.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
                    return $"{name}: '{value}' is not a frame number, 1 or more";
                options = name == "--until-frame" ? options with { UntilFrame = frame } : options with { FailAtFrame = frame };
                return null;
            case "--capture":
                // The lookup serves only as a check: its result is dropped and the name itself is
                // stored.
                if (!MomentCapture.TryFind(value, out _)) return $"--capture: '{value}' is not a moment ({MomentCapture.Names})";
                options = options with { CaptureMoment = value };
                return null;
            case "--capture-dir":
                if (string.IsNullOrWhiteSpace(value)) return "--capture-dir: the path is empty";
                options = options with { CaptureDirectory = value };
                return null;
            case "--screenshot":
                if (string.IsNullOrWhiteSpace(value)) return "--screenshot: the path is empty";
                if (value.EndsWith('/') || value.EndsWith(Path.DirectorySeparatorChar))
                    return $"--screenshot: '{value}' names a directory; give the path of a file such as shot.png";
                options = options with { ScreenshotPath = value };
                return null;
            // Stands for --data-dir, the only name that Parse lets through without a case above. A
            // new value flag added to Parse but not here would have its value stored as the data
            // directory.
            default:
                if (string.IsNullOrWhiteSpace(value)) return "--data-dir: the path is empty";
                options = options with { DataDirectory = value };
                return null;
        }
    }

    /// <summary>
    /// Splits at the first x of either case and needs both halves to be whole numbers within the
    /// window bounds: "540x960" gives 540 and 960, while "63x960" fails on its width.
    /// </summary>
    private static bool TryParseSize(string value, out int width, out int height)
    {
        // Both outputs need a value before the early return, and also because a bad width skips
        // the parsing of the height.
        width = height = 0;
        var x = value.IndexOfAny(['x', 'X']);
        // Covers a missing separator, where the index is -1, and a missing width as in "x960",
        // where it is 0.
        if (x <= 0) return false;
        // Anything after the first x must be digits, so "540x" and "540x960x2" both fail. On
        // failure the outputs may already hold parsed numbers, so they count only when the result
        // is true.
        return int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinWindowSide and <= MaxWindowSide
            && height is >= MinWindowSide and <= MaxWindowSide;
    }
}
