using System.Diagnostics.CodeAnalysis;

namespace Kestrow.WindowTests.Support;

/// <summary>
/// What a window test does when it cannot have its window. On a developer's machine without a
/// display it is skipped; where a display is promised (CI sets
/// <see cref="RequiredVariable"/>=1 and runs under Xvfb) it fails, so a broken display can never
/// turn the window tests green by skipping them all.
/// </summary>
public static class WindowTestDisplay
{
    public const string RequiredVariable = "KESTROW_WINDOW_TESTS_REQUIRED";

    public static bool Required => Environment.GetEnvironmentVariable(RequiredVariable) == "1";

    /// <summary>Skips (or, where required, fails) the test when no display can be opened.</summary>
    public static void Require()
    {
        if (!DisplayProbe.CanOpenDisplay(out var why)) Unavailable($"no display: {why}");
    }

    /// <summary>Skips (or, where required, fails) the test when its window did not open.</summary>
    public static void RequireWindow([NotNull] WindowHost? host, string error)
    {
        if (host == null) Unavailable($"the window did not open: {error}");
    }

    [DoesNotReturn]
    private static void Unavailable(string why)
    {
        if (Required) Assert.Fail($"{why} (window tests must run here: {RequiredVariable}=1)");
        throw new SkipException(why);
    }
}
