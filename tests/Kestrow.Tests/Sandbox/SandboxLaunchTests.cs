/*
 * Starts the sandbox through the executable's own entry point for 120 headless frames, then reads
 * the log it leaves in a throwaway data folder to check that the run got to its end without errors
 * or warnings.
 */
using Kestrow.Desktop;

namespace Kestrow.Tests.Sandbox;

public sealed class SandboxLaunchTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kestrow-sandbox-launch", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is not created here, so a run that fails early may leave nothing to delete.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_sandbox_flag_runs_the_sandbox_headless_without_errors()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = KestrowApp.Run(["--sandbox", "--headless", "--frames", "120", "--data-dir", _dir], stdout, stderr);

        Assert.Equal(KestrowApp.ExitOk, code);
        var log = File.ReadAllText(Path.Combine(_dir, HostLogging.LogFileName(AppIdentity.Name)));
        Assert.Contains("Ran 120 frames headless.", log, StringComparison.Ordinal);
        Assert.DoesNotContain(" Error [", log, StringComparison.Ordinal);
        Assert.DoesNotContain(" Warning [", log, StringComparison.Ordinal);
    }
}
