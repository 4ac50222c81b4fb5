namespace Kestrow.Autoplay;

/// <summary>
/// The bot and the round reporter on one run. The run's input comes from the bot's simulator
/// from now on (in a window the mouse no longer plays), so the game sees only the bot's finger.
/// </summary>
public sealed class AutoplaySession : IDisposable
{
    private AutoplaySession(AutoplayBot? bot, RoundReporter reporter)
    {
        Bot = bot;
        Reporter = reporter;
    }

    /// <summary>The bot, or null when only rounds are reported (a person plays).</summary>
    public AutoplayBot? Bot { get; }

    public RoundReporter Reporter { get; }

    /// <summary>
    /// Starts autoplay on <paramref name="runtime"/> (no bot when <paramref name="options"/> is
    /// null: the rounds a person plays are reported); JSON lines go to <paramref name="output"/> (null: none).
    /// </summary>
    public static AutoplaySession Start(EngineRuntime runtime, AutoplayOptions? options, TextWriter? output, int? rounds)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var reporter = new RoundReporter(runtime, output, rounds);
        if (options == null) return new AutoplaySession(null, reporter);
        var system = runtime.GetService<InputSystem>();
        if (system.Source is not InputSimulator input)
        {
            // The window's own source holds an X connection: it is closed here, as the run would.
            (system.Source as IDisposable)?.Dispose();
            input = new InputSimulator();
            system.Source = input;
        }

        var bot = new AutoplayBot(runtime, input, options);
        runtime.LogHub.Info($"Autoplay: the bot plays{(rounds is { } n ? $" {n} rounds" : "")}.");
        return new AutoplaySession(bot, reporter);
    }

    public void Dispose()
    {
        Bot?.Dispose();
        Reporter.Dispose();
    }
}
