namespace Engine.Core;

/// <summary>Settings of one application run, chosen by the host and the command line.</summary>
public sealed record EngineOptions
{
    /// <summary>
    /// The application's short name, as in file names: its data directory
    /// (<c>~/.local/share/NAME</c>), log file (<c>NAME.log</c>), preferences format tag
    /// (<c>NAME-prefs</c>), the web user agent and the default window title. The engine names no
    /// application of its own; the executable passes its name.
    /// </summary>
    public string ApplicationName { get; init; } = DefaultApplicationName;

    /// <summary>The name of an application that does not give one (tests, tools).</summary>
    public const string DefaultApplicationName = "app";

    /// <summary>The application's identifier (package name) as the app store knows it (<see cref="Engine.Platform.Platform.ApplicationIdentifier"/>).</summary>
    public string ApplicationId { get; init; } = Engine.Platform.Platform.DefaultApplicationIdentifier;

    /// <summary>Seed of <see cref="Rng"/>; the same seed gives the same game.</summary>
    public int Seed { get; init; } = 12345;

    /// <summary>Where saved data, analytics and the log file live.</summary>
    public string? DataDirectory { get; init; }

    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>Frame time of the headless host (its clocks, real time included, advance by this).</summary>
    public float HeadlessFrameTime { get; init; } = 1f / 60f;

    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;

    /// <summary>A development build shows the dev panel and keeps logging on.</summary>
    public bool IsDevelopmentBuild { get; init; } = true;

    /// <summary>Write the log to "NAME.log" (<see cref="ApplicationName"/>) in the data directory.</summary>
    public bool LogToFile { get; init; }

    public bool LogToConsole { get; init; } = true;
}
