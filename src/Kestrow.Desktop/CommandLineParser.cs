using System.Globalization;

namespace Kestrow.Desktop;

/// <summary>The outcome of parsing: options, or one message naming the flag or value that is wrong.</summary>
internal readonly record struct ParseResult(LaunchOptions? Options, string? Error)
{
    public static ParseResult Fail(string error) => new(null, error);
}

/// <summary>
/// Parses the kestrow command line. Flags take their value as the next argument or after
/// '='. Nothing here throws on bad input: every problem becomes one message.
/// </summary>
internal static class CommandLineParser
{
    public const int MinWindowSide = 64;
    public const int MaxWindowSide = 8192;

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
        "  --level N            start on level number N (the saved level counter becomes N - 1)",
        "  --dev                run as a development build (logging and multi-touch stay on)",
        "  --dev-panel          turn the debug panel on for this run",
        "  --offline            send nothing off this machine: the connection check probes a",
        "                       closed local port (advert events then report no connection)",
        "  --frame-time S       advance every clock by exactly S seconds a frame (0 < S <= 0.25),",
        "                       so --frames N --screenshot gives the same picture on every machine",
        "  --autoplay           the bot plays the game (menu, rounds, round end) through the pointer",
        "  --rounds N           end the run after N rounds, printing one JSON line per round on",
        "                       standard output; headless, clocks are simulated as fast as possible",
        "  --render-scale S     draw the 3D scene at S times the window's resolution (0.25 to 1),",
        "                       scaled up to the window; the UI stays at full resolution.",
        "                       auto (the default, except with --frame-time) lowers and raises",
        "                       it, down to 0.5, to hold 60 frames a second",
        "  --capture NAME       with --autoplay in a window: write every second frame around a",
        "                       moment of play (" + MomentCapture.Names + ") to --capture-dir as",
        "                       PNGs, then exit; the run fails if the moment never comes",
        "  --capture-dir DIR    where --capture writes its frames (emptied of earlier frames first)",
        "  --check-levels [FILE...]",
        "                       check level files (all shipped levels when none is given) without",
        "                       a window; prints every problem, exit code 0 when all are sound",
        "  -h, --help           show this help");

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        // Asking for help always gets help, whatever else is on the line.
        foreach (var a in args)
            if (a is "--help" or "-h")
                return new ParseResult(new LaunchOptions { ShowHelp = true }, null);

        var options = new LaunchOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith('-') || arg == "-")
                return ParseResult.Fail($"unexpected argument '{arg}'");

            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            var name = eq > 0 ? arg[..eq] : arg;
            var inlineValue = eq > 0 ? arg[(eq + 1)..] : null;
            if (!seen.Add(name) && IsKnown(name))
                return ParseResult.Fail($"{name} is given more than once");

            switch (name)
            {
                case "--headless":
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
                    if (inlineValue != null) return ParseResult.Fail($"{name} takes no value (got '{inlineValue}')");
                    options = options with { Autoplay = true };
                    continue;
                case "--dev-panel":
                    if (inlineValue != null) return ParseResult.Fail($"{name} takes no value (got '{inlineValue}')");
                    options = options with { DevPanel = true };
                    continue;
                case "--offline":
                    if (inlineValue != null) return ParseResult.Fail($"{name} takes no value (got '{inlineValue}')");
                    options = options with { Offline = true };
                    continue;
                case "--check-levels":
                {
                    // Every following argument that is not a flag is a level file to check.
                    var files = new List<string>();
                    if (inlineValue != null) files.Add(inlineValue);
                    while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) files.Add(args[++i]);
                    foreach (var f in files)
                        if (string.IsNullOrWhiteSpace(f)) return ParseResult.Fail("--check-levels: a file path is empty");
                    options = options with { CheckLevels = files };
                    continue;
                }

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
                case "--capture":
                case "--capture-dir":
                    break;
                default:
                    return ParseResult.Fail($"unknown option '{name}'");
            }

            string value;
            if (inlineValue != null)
            {
                value = inlineValue;
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                value = args[++i];
            }
            else
            {
                return ParseResult.Fail($"{name} needs a value ({ValueHint(name)})");
            }

            var error = Apply(ref options, name, value);
            if (error != null) return ParseResult.Fail(error);
        }

        if (options.Scene != null && options.Sandbox)
            return ParseResult.Fail("--scene and --sandbox each replace the game; give one of them");
        if (options.CheckLevels != null && (options.Sandbox || options.Scene != null || options.ScreenshotPath != null))
            return ParseResult.Fail("--check-levels runs on its own; it cannot be combined with --sandbox or --screenshot");
        if ((options.Autoplay || options.Rounds != null) && (options.Sandbox || options.CheckLevels != null))
            return ParseResult.Fail("--autoplay and --rounds play the game; they cannot be combined with --sandbox or --check-levels");
        if (options.Headless && options.ScreenshotPath != null)
            return ParseResult.Fail("--screenshot needs a window and cannot be used with --headless");
        if ((options.CaptureMoment == null) != (options.CaptureDirectory == null))
            return ParseResult.Fail("--capture and --capture-dir go together: the moment and where its frames go");
        if (options.CaptureMoment != null && (options.Headless || !options.Autoplay || options.ScreenshotPath != null || options.Sandbox || options.Scene != null))
            return ParseResult.Fail("--capture needs the game in a window with --autoplay, and no --screenshot");
        return new ParseResult(options, null);
    }

    private static bool IsKnown(string name) => name is "--headless" or "--frames" or "--screenshot" or "--data-dir" or "--window" or "--seed" or "--sandbox"
        or "--level" or "--scene" or "--rounds" or "--autoplay" or "--render-scale" or "--dev" or "--dev-panel" or "--frame-time" or "--check-levels" or "--safe-area" or "--offline"
        or "--capture" or "--capture-dir";

    /// <summary>Longest fixed frame --frame-time accepts: the frame loop clamps longer frames anyway.</summary>
    public const float MaxFrameTime = 0.25f;

    private static string ValueHint(string name) => name switch
    {
        "--frames" => "a whole number of frames, 1 or more",
        "--screenshot" => "the path of the PNG file to write",
        "--data-dir" => "a directory",
        "--window" => "a size such as 540x960",
        "--safe-area" => "four pixel counts T,B,L,R such as 80,60,0,0, or phone, notch or none",
        "--level" => "a level number, 1 or more",
        "--scene" => "a scene name: " + string.Join(", ", Kestrow.Templates.Scenes.GameplayScenes.Names),
        "--rounds" => "a whole number of rounds, 1 or more",
        "--render-scale" => "a share of the window's resolution, such as 0.75, or auto",
        "--frame-time" => "seconds per frame, such as 0.016667",
        "--capture" => "a moment: " + MomentCapture.Names,
        "--capture-dir" => "a directory",
        _ => "a whole number",
    };

    private static string? Apply(ref LaunchOptions options, string name, string value)
    {
        switch (name)
        {
            case "--frames":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    return $"--frames: '{value}' is not a whole number of frames, 1 or more";
                options = options with { Frames = frames };
                return null;
            case "--level":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level < 1)
                    return $"--level: '{value}' is not a level number, 1 or more";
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
            case "--render-scale" when value == "auto":
                options = options with { RenderScale = null, RenderScaleAuto = true };
                return null;
            case "--render-scale":
                if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var renderScale)
                    || renderScale < Engine.RenderScale.Minimum || renderScale > 1f)
                    return $"--render-scale: '{value}' is not a share of the window's resolution from {Engine.RenderScale.Minimum.ToString(CultureInfo.InvariantCulture)} to 1";
                options = options with { RenderScale = renderScale, RenderScaleAuto = false };
                return null;
            case "--frame-time":
                if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var frameTime)
                    || !(frameTime > 0f) || frameTime > MaxFrameTime)
                    return $"--frame-time: '{value}' is not a number of seconds above 0 and at most {MaxFrameTime.ToString(CultureInfo.InvariantCulture)}";
                options = options with { FrameTime = frameTime };
                return null;
            case "--seed":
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
                options = options with { SafeArea = insets };
                return null;
            case "--capture":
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
            default:
                if (string.IsNullOrWhiteSpace(value)) return "--data-dir: the path is empty";
                options = options with { DataDirectory = value };
                return null;
        }
    }

    private static bool TryParseSize(string value, out int width, out int height)
    {
        width = height = 0;
        var x = value.IndexOfAny(['x', 'X']);
        if (x <= 0) return false;
        return int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinWindowSide and <= MaxWindowSide
            && height is >= MinWindowSide and <= MaxWindowSide;
    }
}
