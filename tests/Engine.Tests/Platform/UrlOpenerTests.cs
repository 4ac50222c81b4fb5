/*
 * Pins which addresses the URL opener hands to the desktop's opener program, and in what form. The
 * constructor swaps the service's Launcher for one that records the ProcessStartInfo and reports
 * success, so a launch can be inspected without starting a process. One test puts a real
 * Process.Start back, and the last theory checks only how the store page address is built.
 */
using System.Diagnostics;

namespace Engine.Tests.Platform;

public sealed class UrlOpenerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<ProcessStartInfo> _launched = [];

    public UrlOpenerTests() => _host.Runtime.GetService<UrlOpener>().Launcher = info =>
    {
        _launched.Add(info);
        return true;
    };

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("https://example.com/store/apps/details?id=com.kestrow.game")]
    [InlineData("https://example.com/a;b&c=$(reboot)|`x`")]
    [InlineData("https://example.com/'quoted'\"double\"")]
    public void An_https_url_goes_to_the_opener_as_one_argument_without_a_shell(string url)
    {
        Assert.True(Engine.Platform.Platform.OpenUrl(url));
        var info = Assert.Single(_launched);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        // The whole URL is one argument list entry, so characters such as ; $( | and quotes reach
        // the program literally. Arguments must stay empty because Process.Start rejects a start
        // info that fills both.
        Assert.Equal([url], info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Theory]
    [InlineData("http://example.com/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/")]
    [InlineData("")]
    [InlineData("example.com")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\nrm -rf")]
    [InlineData("-https://example.com/")]
    public void Anything_but_an_https_url_is_refused_and_nothing_is_started(string url)
    {
        Assert.False(Engine.Platform.Platform.OpenUrl(url));
        Assert.Empty(_launched);
        Assert.True(_host.LogCapture.Contains("Not opening", LogLevel.Warning));
    }

    [Fact]
    public void A_missing_opener_program_is_reported_not_thrown()
    {
        var opener = _host.Runtime.GetService<UrlOpener>();
        // Process.Start throws when the program does not exist, so this launcher fails by
        // exception rather than by returning false, and Open has to turn that into false and a
        // warning.
        opener.Launcher = info => Process.Start(info) != null;
        opener.OpenerProgram = "kestrow-no-such-opener-program";
        Assert.False(opener.Open("https://example.com/"));
        Assert.True(_host.LogCapture.Contains("could not be started", LogLevel.Warning));
    }

    [Theory]
    [InlineData("play.google.com", "com.kestrow.game", "https://play.google.com/store/apps/details?id=com.kestrow.game")]
    [InlineData("https://store.example/", "a b&c", "https://store.example/store/apps/details?id=a%20b%26c")]
    public void The_store_page_url_carries_the_application_identifier(string host, string id, string expected) =>
        Assert.Equal(expected, Engine.Platform.Platform.StoreDetailsUrl(host, id));
}
