namespace Kestrow.Desktop;

/// <summary>
/// Follows the runs of the process and, once they have ended, tells whether the last one's
/// preferences still held changes its final save could not write: progress that is lost.
/// </summary>
internal sealed class UnsavedProgress : IDisposable
{
    private PrefsService? _prefs;

    public UnsavedProgress() => EngineRuntime.RunEnding += OnRunEnding;

    /// <summary>The exit code to end with: <see cref="KestrowApp.ExitUnsavedProgress"/> instead of success when progress is lost (with one line saying so).</summary>
    public int ExitCode(int code, TextWriter stderr)
    {
        if (_prefs?.Store is not { IsDirty: true } store) return code;
        var reason = store.SaveProblem.CurrentValue is { } why ? $" ({why})" : "";
        stderr.WriteLine($"kestrow: the last changes to the saved progress could not be written to '{store.FilePath}'{reason} and are lost");
        return code == KestrowApp.ExitOk ? KestrowApp.ExitUnsavedProgress : code;
    }

    public void Dispose() => EngineRuntime.RunEnding -= OnRunEnding;

    private void OnRunEnding(EngineRuntime run) => _prefs = run.TryGetService<PrefsService>();
}
