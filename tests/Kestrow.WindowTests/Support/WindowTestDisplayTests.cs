/*
 * Checks that a window that fails to open becomes a test failure or a skip, depending on an
 * environment variable set for each case.
 */
using Xunit.Sdk;

namespace Kestrow.WindowTests.Support;

public sealed class WindowTestDisplayTests
{
    [Theory]
    [InlineData("1", true)]
    [InlineData(null, false)]
    public void A_window_that_cannot_open_fails_where_window_tests_are_required_and_skips_elsewhere(string? required, bool fails)
    {
        var saved = Environment.GetEnvironmentVariable(WindowTestDisplay.RequiredVariable);
        // A null value removes the variable, which makes Required false.
        Environment.SetEnvironmentVariable(WindowTestDisplay.RequiredVariable, required);
        try
        {
            // A window that cannot be opened on any machine.
            var host = WindowHost.TryCreate(new EngineOptions(), new WindowOptions { Width = 0, Height = 0 }, out var error);
            // Both outcomes are exceptions, so they are captured here; otherwise the skip would
            // end this test too.
            var thrown = Record.Exception(() => WindowTestDisplay.RequireWindow(host, error));

            if (fails) Assert.IsType<FailException>(thrown);
            else Assert.IsType<Xunit.SkipException>(thrown);
            Assert.Contains("cannot be opened", thrown.Message, StringComparison.Ordinal);
        }
        finally
        {
            // The variable is shared by the whole process, so other window tests need its earlier
            // value back.
            Environment.SetEnvironmentVariable(WindowTestDisplay.RequiredVariable, saved);
        }
    }
}
