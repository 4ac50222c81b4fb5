namespace Engine;

/// <summary>Settings of one application run, chosen by the host and the command line.</summary>
public sealed record EngineOptions
{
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

    /// <summary>Write the log to "kestrow.log" in the data directory.</summary>
    public bool LogToFile { get; init; }

    public bool LogToConsole { get; init; } = true;
}
