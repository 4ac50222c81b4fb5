/*
 * Sends web requests to a loopback server and checks the state, status code, text and error they
 * end with, and when these change. The server is told how to behave first: answer, redirect, stay
 * silent or drop the connection. The network works in real time, but a request takes over its
 * result only inside a frame, so tests run frames with short sleeps until it is done. Other tests
 * cover URLs that are refused without being sent, and requests ended by `Abort` or by the end of
 * the run.
 */
namespace Engine.Tests.Web;

public sealed class WebRequestTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LoopbackHttpServer _server = new();

    public void Dispose()
    {
        // The host goes first, which aborts requests still in flight while the server exists. Some
        // tests have disposed one of the two already, so both must accept a second call.
        _host.Dispose();
        _server.Dispose();
    }

    /// <summary>Runs frames with a little real time between them, so the network can answer.</summary>
    private void RunUntilDone(WebRequest request, int maxFrames = 2000)
    {
        // 2000 frames are about 33 s on the host's clock, longer than the 30 s time-out used here,
        // so a request without an answer ends by its time-out before the loop gives up.
        for (var i = 0; i < maxFrames && !request.IsDone; i++)
        {
            _host.RunFrame();
            Thread.Sleep(2);
        }

        Assert.True(request.IsDone, "the request did not end");
    }

    [Fact]
    public void Get_succeeds_and_its_state_changes_only_on_the_main_loop()
    {
        _server.Answer("/hello", 200, "héllo");
        var request = WebRequests.Get(_server.Url("/hello"), timeoutSeconds: 30f);
        Assert.Equal(WebRequestState.InProgress, request.State);

        // The answer may arrive at any moment, but the request only changes inside a frame.
        SpinWait.SpinUntil(() => request.Arrived != null, TimeSpan.FromSeconds(10));
        Assert.Equal(WebRequestState.InProgress, request.State);
        Assert.False(request.Completion.IsCompleted);

        // The answer is already here, so exactly one frame must be enough to take it over.
        var frame = _host.Runtime.Time.FrameCount;
        RunUntilDone(request);
        Assert.Equal(frame + 1, _host.Runtime.Time.FrameCount);
        Assert.Equal(WebRequestState.Succeeded, request.State);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("héllo", request.Text);
        Assert.True(request.Completion.IsCompletedSuccessfully);
    }

    [Fact]
    public void Requests_name_the_application_in_their_user_agent()
    {
        // This run needs its own options, so it replaces the shared one. `RunUntilDone` steps
        // `_host`, hence the loop written out below.
        _host.Dispose();
        using var host = new HeadlessHost(new EngineOptions { ApplicationName = "Shooter Game" });
        _server.Answer("/who", 200, "ok");
        var request = WebRequests.Get(_server.Url("/who"), timeoutSeconds: 30f);
        for (var i = 0; i < 2000 && !request.IsDone; i++)
        {
            host.RunFrame();
            Thread.Sleep(2);
        }

        Assert.Equal(WebRequestState.Succeeded, request.State);
        // A space is not allowed in a product token; the name is kept readable otherwise.
        Assert.Contains("User-Agent: Shooter-Game/1.0", _server.LastRequestHead, StringComparison.Ordinal);
    }

    [Fact]
    public void Awaiting_a_request_resumes_on_the_main_thread()
    {
        _server.Answer("/a", 200, "x");
        // The main thread is the one that calls `RunFrame`, here the test's own.
        var mainThread = Environment.CurrentManagedThreadId;
        var resumedOn = -1;
        WebRequest? seen = null;
        async Task Probe()
        {
            seen = await WebRequests.Get(_server.Url("/a"), 30f).Completion;
            resumedOn = Environment.CurrentManagedThreadId;
        }

        var task = Probe();
        // Waits for the task and not for the request, because the code after the await must have
        // run too.
        for (var i = 0; i < 2000 && !task.IsCompleted; i++)
        {
            _host.RunFrame();
            Thread.Sleep(2);
        }

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(mainThread, resumedOn);
        Assert.Equal(WebRequestState.Succeeded, seen!.State);
    }

    [Theory]
    [InlineData(404, WebRequestState.HttpError)]
    [InlineData(500, WebRequestState.HttpError)]
    [InlineData(204, WebRequestState.Succeeded)]
    public void The_status_code_decides_success(int status, WebRequestState expected)
    {
        _server.Answer("/s", status, status == 204 ? "" : "body");
        var request = WebRequests.Get(_server.Url("/s"), 30f);
        RunUntilDone(request);
        Assert.Equal(expected, request.State);
        // An error status is still a complete answer, so the code stays readable next to
        // HttpError.
        Assert.Equal(status, request.StatusCode);
    }

    [Fact]
    public void A_server_that_never_answers_times_out_on_the_real_time_clock()
    {
        _server.NeverAnswer("/slow");
        var request = WebRequests.Get(_server.Url("/slow"), timeoutSeconds: 0.5f);
        var started = _host.Runtime.Time.Realtime;
        RunUntilDone(request);
        Assert.Equal(WebRequestState.TimedOut, request.State);
        var waited = _host.Runtime.Time.Realtime - started;
        // The time-out is noticed in a frame, so it can come up to one frame late but not early;
        // 1e-6 allows for rounding.
        Assert.InRange(waited, 0.5 - 1e-6, 0.5 + _host.FrameTime + 1e-6);
        Assert.Equal(0, WebRequests.Current.InFlightCount);
    }

    [Fact]
    public void The_time_out_follows_real_time_not_game_time()
    {
        _server.NeverAnswer("/slow");
        // Game time stands still at 0, so a time-out counted in it would not come.
        _host.Runtime.Time.TimeScale = 0f;
        var request = WebRequests.Get(_server.Url("/slow"), timeoutSeconds: 0.25f);
        RunUntilDone(request);
        Assert.Equal(WebRequestState.TimedOut, request.State);
    }

    [Fact]
    public void A_dropped_connection_is_a_network_error()
    {
        _server.DropConnection("/drop");
        var request = WebRequests.Get(_server.Url("/drop"), 30f);
        RunUntilDone(request);
        Assert.Equal(WebRequestState.NetworkError, request.State);
        Assert.NotEmpty(request.Error);
    }

    [Fact]
    public void A_closed_port_is_a_network_error()
    {
        // The port is read before the server closes; afterwards nothing listens there and the
        // connection fails.
        var port = _server.Port;
        _server.Dispose();
        var request = WebRequests.Get($"http://127.0.0.1:{port}/", 30f);
        RunUntilDone(request);
        Assert.Equal(WebRequestState.NetworkError, request.State);
    }

    [Fact]
    public void Https_to_a_server_without_tls_fails_as_a_network_error()
    {
        // The server sends plain text where the client expects a TLS handshake. No status is ever
        // read, so the result is a network error and not an HTTP error.
        _server.GreetAndClose("HTTP/1.1 200 OK\r\nContent-Length: 5\r\n\r\nplain");
        var request = WebRequests.Get($"https://127.0.0.1:{_server.Port}/", 30f);
        RunUntilDone(request);
        Assert.Equal(WebRequestState.NetworkError, request.State);
    }

    [Fact]
    public void Abort_ends_the_request_at_once_and_a_late_answer_changes_nothing()
    {
        _server.NeverAnswer("/slow");
        var request = WebRequests.Get(_server.Url("/slow"), 30f);
        // Lets the request pass through one frame, so the abort meets it under way.
        _host.RunFrame();
        request.Abort();
        Assert.Equal(WebRequestState.Aborted, request.State);
        // An abort completes the task normally instead of cancelling it: callers who await must
        // look at `State`, as no exception tells them.
        Assert.True(request.Completion.IsCompletedSuccessfully);
        _host.RunFrames(5);
        Assert.Equal(WebRequestState.Aborted, request.State);
        Assert.Equal(0, WebRequests.Current.InFlightCount);
    }

    [Fact]
    public void Loopback_servers_get_no_redirects_followed()
    {
        _server.Answer("/target", 200, "moved here");
        _server.Redirect("/from", _server.Url("/target"));
        var request = WebRequests.Get(_server.Url("/from"), 30f);
        RunUntilDone(request);
        // The redirect itself is the result: 302 is not a success code, and the 200 of the target
        // does not show up.
        Assert.Equal(302, request.StatusCode);
        Assert.Equal(WebRequestState.HttpError, request.State);
    }

    [Theory]
    [InlineData("http://example.com/", false)]
    [InlineData("http://10.0.0.1/", false)]
    [InlineData("http://127.0.0.1:8080/x", true)]
    [InlineData("http://localhost/", true)]
    [InlineData("http://[::1]/", true)]
    [InlineData("https://example.com/", true)]
    [InlineData("ftp://example.com/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("example.com", false)]
    public void Only_https_or_loopback_http_is_allowed(string url, bool allowed)
    {
        Assert.Equal(allowed, WebRequests.IsAllowed(url, out var reason));
        // The reason is empty exactly when the URL is allowed.
        Assert.Equal(allowed, reason.Length == 0);
    }

    [Fact]
    public void A_refused_url_is_never_sent_and_is_finished_at_once()
    {
        // No frame is run in this test: the refusal is complete when `Get` returns, and it shows
        // as a state and a logged warning, not as an exception.
        var request = WebRequests.Get("http://example.com/", 5f);
        Assert.Equal(WebRequestState.Refused, request.State);
        Assert.Contains("plain http", request.Error, StringComparison.Ordinal);
        Assert.True(request.Completion.IsCompleted);
        Assert.Equal(0, WebRequests.Current.InFlightCount);
        Assert.True(_host.LogCapture.Contains("refused", LogLevel.Warning));
    }

    [Fact]
    public void Ending_the_run_aborts_requests_in_flight()
    {
        _server.NeverAnswer("/slow");
        var request = WebRequests.Get(_server.Url("/slow"), 30f);
        // The request must be ended by the disposal itself, since no frame can follow it.
        _host.Dispose();
        Assert.Equal(WebRequestState.Aborted, request.State);
    }
}
