using System.Diagnostics;

namespace Kestrow.WindowTests.Placeholder;

/// <summary>
/// A machine without OpenGL 3.3 gets one line and exit code 2 instead of a crash inside the
/// window library. The executable runs as a child process: the driver's answer is fixed per
/// process, and a crash must not take the test run with it.
/// </summary>
public sealed class NoOpenGlTests : IDisposable
{
    private readonly string _dir = WindowTestHost.NewDataDirectory();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableFact]
    public void Without_a_3_3_context_the_program_exits_2_with_one_line_pointing_to_headless()
    {
        Skip.IfNot(DisplayProbe.CanOpenDisplay(out var why), why);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kestrow.Desktop.dll"));
        foreach (var arg in new[] { "--frames", "3", "--data-dir", _dir }) start.ArgumentList.Add(arg);
        // Mesa then offers at most OpenGL 2.1, as an old driver would.
        start.Environment["MESA_GL_VERSION_OVERRIDE"] = "2.1";

        using var child = Process.Start(start)!;
        var stderr = child.StandardError.ReadToEndAsync();
        var stdout = child.StandardOutput.ReadToEndAsync();
        Assert.True(child.WaitForExit(60_000), "the program did not exit");

        var errorLines = stderr.GetAwaiter().GetResult().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(child.ExitCode == 2, $"exit {child.ExitCode}; stderr: {string.Join(" | ", errorLines)}; stdout: {stdout.GetAwaiter().GetResult()}");
        var line = Assert.Single(errorLines);
        Assert.Contains("OpenGL 3.3", line);
        Assert.Contains("--headless", line);
    }
}
