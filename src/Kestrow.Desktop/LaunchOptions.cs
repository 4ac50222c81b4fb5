namespace Kestrow.Desktop;

/// <summary>What the command line asked for. Null means "not given": the defaults apply.</summary>
internal sealed record LaunchOptions
{
    /// <summary>Frames a headless run lasts when --frames is not given (ten seconds of game time).</summary>
    public const int DefaultHeadlessFrames = 600;

    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? DataDirectory { get; init; }

    public int? WindowWidth { get; init; }

    public int? WindowHeight { get; init; }

    public int? Seed { get; init; }

    /// <summary>A simulated notch and home bar (--safe-area); null leaves the whole window safe.</summary>
    public Engine.Core.ScreenInsets? SafeArea { get; init; }

    /// <summary>Show the engine sandbox scene instead of the game.</summary>
    public bool Sandbox { get; init; }

    /// <summary>--scene NAME: show one of the gameplay scenes instead of the game.</summary>
    public string? Scene { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>--level N: start on level number N.</summary>
    public int? Level { get; init; }

    /// <summary>--dev: a development build in behaviour (logging and multi-touch stay on).</summary>
    public bool Dev { get; init; }

    /// <summary>--dev-panel: the debug panel is on for this run.</summary>
    public bool DevPanel { get; init; }

    /// <summary>--offline: the connection check probes only this machine.</summary>
    public bool Offline { get; init; }

    /// <summary>--frame-time S: every frame advances every clock by exactly S seconds.</summary>
    public float? FrameTime { get; init; }

    /// <summary>--check-levels: the files to check (empty: every shipped level); null when not asked.</summary>
    public IReadOnlyList<string>? CheckLevels { get; init; }

    /// <summary>--autoplay: the bot plays the game through the pointer.</summary>
    public bool Autoplay { get; init; }

    /// <summary>--autoplay novice|expert: who the bot plays as (expert when no profile is named).</summary>
    public Kestrow.Autoplay.AutoplayOptions.Profile AutoplayProfile { get; init; }

    /// <summary>--render-scale S: the 3D pass at S times the window's resolution; null keeps the engine's default (1).</summary>
    public float? RenderScale { get; init; }

    /// <summary>--render-scale auto: the window host chooses the scale to hold the frame rate (the default without --frame-time).</summary>
    public bool RenderScaleAuto { get; init; }

    /// <summary>
    /// Whether the window host chooses the render scale: asked for, or by default unless a scale
    /// is fixed or frames have a fixed length (whose pictures must not depend on the machine's speed).
    /// </summary>
    public bool AutoRenderScale => RenderScale == null && (RenderScaleAuto || FrameTime == null);

    /// <summary>--watch-levels: re-check and rebuild the level as its file is saved.</summary>
    public bool WatchLevels { get; init; }

    /// <summary>--map N: draw level N's plan to <see cref="OutPath"/> instead of running the game.</summary>
    public int? MapLevel { get; init; }

    /// <summary>--balance: play levels with the bots and write the balance report to <see cref="OutPath"/>.</summary>
    public bool Balance { get; init; }

    /// <summary>--seeds N: seeds per level and bot for --balance.</summary>
    public int? Seeds { get; init; }

    /// <summary>--jobs J: games --balance plays at once.</summary>
    public int? Jobs { get; init; }

    /// <summary>--levels A-B: the level numbers --balance plays.</summary>
    public (int First, int Last)? LevelRange { get; init; }

    /// <summary>--out PATH: the map's PNG file, or the balance report's folder.</summary>
    public string? OutPath { get; init; }
    /// <summary>--fps N: the window's frame rate cap (0: none, and no vsync); null: the saved choice, else 60.</summary>
    public int? Fps { get; init; }
    /// <summary>--capture NAME: write the frames around this moment of play (see <see cref="MomentCapture"/>).</summary>
    public string? CaptureMoment { get; init; }

    /// <summary>--capture-dir DIR: where --capture writes its frames.</summary>
    public string? CaptureDirectory { get; init; }

    /// <summary>--rounds N: end the run after N rounds, printing one JSON line per round.</summary>
    public int? Rounds { get; init; }

    /// <summary>--record FILE: write a replay of the run to FILE.</summary>
    public string? RecordPath { get; init; }

    /// <summary>--replay FILE: play a recorded replay back instead of playing.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>--replay-anyway: play a replay made by another build, with other configs, or cut short.</summary>
    public bool ReplayAnyway { get; init; }

    /// <summary>--until-frame N: stop a replay after its frame N.</summary>
    public int? UntilFrame { get; init; }

    /// <summary>--fail-at-frame N (development builds): an error escapes frame N, to try crash reports and their replays.</summary>
    public int? FailAtFrame { get; init; }

    /// <summary>The --safe-area value as given (a replay keeps it as text).</summary>
    public string? SafeAreaText { get; init; }

    /// <summary>
    /// How many frames to run: --frames, else one frame for a screenshot, else the headless
    /// default (none with --rounds: the rounds end the run); null means until the run quits.
    /// </summary>
    public int? FrameLimit => Frames ?? (ScreenshotPath != null ? 1 : Headless && Rounds == null ? DefaultHeadlessFrames : null);
}
