using R3;
using Tollmark.Modules.Network;
using static Tollmark.Modules.Network.MNetwork;

namespace Tollmark.Tests.Modules.Network;

/// <summary>
/// The connectivity probe against a local server. Frames run on the simulated clocks; where the
/// server must answer within the probe, frames are paced with a little wall-clock time.
/// </summary>
public sealed class NetworkTests : HostTest
{
    private readonly LocalWebServer _server = new();

    public override void Dispose()
    {
        base.Dispose();
        _server.Dispose();
    }

    private MNetwork AddNetwork(Action<MNetwork>? setUp = null)
    {
        MNetwork network = null!;
        Build(() =>
        {
            network = new SceneObject("MNetwork").AddScript<MNetwork>();
            network.Endpoint = _server.Url;
            setUp?.Invoke(network);
        });
        return network;
    }

    private void RunUntilGameTime(float seconds) => Assert.True(Host.RunUntil(() => Time.TimeSinceStart >= seconds - 1e-4f, seconds + 1f));

    /// <summary>Runs frames with a millisecond of wall-clock time each, so the server can answer meanwhile.</summary>
    private bool RunPaced(Func<bool> until, int maxFrames = 3000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (until()) return true;
            Host.RunFrame();
            // A frame of game time takes about a frame of real time, as on a device: a slow first
            // connection on a busy machine must not outlast the ten seconds to the next probe.
            Thread.Sleep(16);
        }

        return until();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_probe_starts_ten_seconds_after_initialisation_and_a_success_reports_connected(bool chinese)
    {
        var network = AddNetwork(n =>
        {
            n.Timeout = 30f; // room for a slow first connection on a busy machine
            n.WwwForChinese = chinese;
            // The endpoint not chosen refuses connections.
            if (chinese)
            {
                n.ChineseEndpoint = _server.Url;
                n.Endpoint = "http://127.0.0.1:1/";
            }
            else
            {
                n.ChineseEndpoint = "http://127.0.0.1:1/";
            }
        });
        var seen = new List<InternetStatus>();
        using var watch = network.Status.Subscribe(seen.Add);

        RunUntilGameTime(9.98f);
        Assert.False(network.IsProbing);
        Assert.Equal(InternetStatus.None, network.Status.CurrentValue);

        Host.RunFrame();
        Assert.True(network.IsProbing);
        var started = Time.TimeSinceStart;
        Assert.True(RunPaced(() => network.Status.CurrentValue != InternetStatus.None));

        Assert.Equal([InternetStatus.None, InternetStatus.Connected], seen);
        Assert.True(Time.TimeSinceStart - started < 29f, "the probe ended only at its time-out");
        Assert.False(network.IsProbing);
        Assert.False(network.IsAutoCheckScheduled);
        Assert.Equal(1, _server.Requests);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_server_slower_than_the_time_out_leaves_the_status_not_reachable_and_the_next_probe_starts_ten_seconds_later()
    {
        _server.Answer(200, delayMs: 4000);
        var network = AddNetwork();
        var seen = new List<InternetStatus>();
        using var watch = network.Status.Subscribe(seen.Add);

        RunUntilGameTime(10.01f);
        Assert.True(network.IsProbing);
        Assert.True(Host.RunUntil(() => !network.IsProbing, 4f));

        // Three seconds of game time after the probe began, within a frame.
        Assert.InRange(Time.TimeSinceStart, 13f - 1e-3f, 13.04f);
        Assert.Equal(InternetStatus.NotReachable, network.Status.CurrentValue);
        Assert.Equal(ConnectionAttemptState.Wait, network.LastAttemptState);
        // The request still in flight was abandoned.
        Assert.Equal(0, WebRequests.Current.InFlightCount);

        RunUntilGameTime(19.98f);
        Assert.False(network.IsProbing);
        Assert.True(network.IsAutoCheckScheduled);
        Host.RunFrame();
        Assert.True(network.IsProbing);
        Assert.Equal(ConnectionAttemptState.Wait, network.LastAttemptState);
        Assert.Equal([InternetStatus.None, InternetStatus.NotReachable], seen);
    }

    [Fact]
    public void A_failing_request_is_retried_until_the_time_runs_out_then_a_re_probe_follows_after_the_auto_check_delay()
    {
        _server.Answer(500);
        var network = AddNetwork(n =>
        {
            n.Timeout = 5f;
            n.AutoCheckDelay = 2f;
        });
        RunUntilGameTime(10.01f);
        Assert.True(network.IsProbing);

        // Paused, the probe's time stands still while the failures come back and are retried.
        Time.TimeScale = 0f;
        Assert.True(RunPaced(() => _server.Requests >= 3, 280));
        Assert.True(network.IsProbing);
        Time.TimeScale = 1f;

        Assert.True(Host.RunUntil(() => !network.IsProbing, 6f));
        Assert.Equal(InternetStatus.NotReachable, network.Status.CurrentValue);
        var failedAt = Time.TimeSinceStart;

        _server.Answer(200);
        Assert.True(Host.RunUntil(() => network.IsProbing, 3f));
        Assert.InRange(Time.TimeSinceStart - failedAt, 2f - 1e-3f, 2f + 0.04f);
        Assert.True(RunPaced(() => network.Status.CurrentValue == InternetStatus.Connected, 290));
        Assert.False(network.IsAutoCheckScheduled);
    }

    [Theory]
    [InlineData(500, 0)]
    [InlineData(503, 200)]
    [InlineData(404, 700)]
    public void Failed_requests_are_retried_one_at_a_time_at_least_half_a_second_apart(int status, int delayMs)
    {
        _server.Answer(status, delayMs);
        var network = AddNetwork(n => n.Timeout = 5f);
        network.UpdateConnectionStatus.Fire();
        var started = Time.UnscaledTime;
        var starts = new List<float>();
        var seen = 0;

        Assert.True(RunPaced(() =>
        {
            Assert.InRange(WebRequests.Current.InFlightCount, 0, 1);
            // When each request left, on the game's clock: the server's own view of it lags by
            // however long its thread takes on a busy machine.
            if (WebRequests.Current.SentCount > seen)
            {
                seen = WebRequests.Current.SentCount;
                starts.Add(Time.UnscaledTime);
            }

            return !network.IsProbing;
        }, 400));

        Assert.Equal(InternetStatus.NotReachable, network.Status.CurrentValue);
        // Five seconds leave room for at most ten starts half a second apart (and the first).
        Assert.InRange(starts.Count, 2, 11);
        for (var i = 1; i < starts.Count; i++)
            Assert.True(starts[i] - starts[i - 1] >= RetrySpacing - 1e-3f, $"request {i} came {starts[i] - starts[i - 1]:0.000} s after the one before (probe began at {started:0.00})");
    }

    [Fact]
    public void Firing_the_update_signal_restarts_the_probe_running()
    {
        _server.Answer(200, delayMs: -1);
        var network = AddNetwork();
        network.UpdateConnectionStatus.Fire();
        Assert.True(network.IsProbing);
        Host.RunUntil(() => Time.TimeSinceStart >= 2.5f, 3f);

        // Without the restart this probe would end at 3 s.
        network.UpdateConnectionStatus.Fire();
        Assert.True(Host.RunUntil(() => !network.IsProbing, 4f));
        Assert.InRange(Time.TimeSinceStart, 5.5f - 1e-3f, 5.54f);
        Assert.Equal(InternetStatus.NotReachable, network.Status.CurrentValue);
        Assert.Equal(0, WebRequests.Current.InFlightCount);
    }

    [Fact]
    public void In_always_connected_mode_every_probe_only_warns_and_reports_connected()
    {
        var network = AddNetwork(n => n.StateAlwaysConnected = true);

        network.UpdateConnectionStatus.Fire();
        Assert.Equal(InternetStatus.Connected, network.Status.CurrentValue);
        RunUntilGameTime(10.01f);

        Assert.Equal(2, Count(LogLevel.Warning, "[MNetwork]: Connection state always is CONNECTED!!!"));
        Assert.False(network.IsProbing);
        // Any request sent would finish against the local server, which counts it before it
        // answers: once nothing is in flight, the count is final (no waiting on the clock).
        Assert.True(RunPaced(() => WebRequests.Current.InFlightCount == 0));
        Assert.Equal(0, _server.Requests);
    }

    [Fact]
    public void Disabling_the_manager_mid_request_stops_the_probe_and_keeps_the_last_status()
    {
        var network = AddNetwork(n => n.Timeout = 30f);
        network.UpdateConnectionStatus.Fire();
        Assert.True(RunPaced(() => network.Status.CurrentValue == InternetStatus.Connected));

        _server.Answer(200, delayMs: -1);
        network.UpdateConnectionStatus.Fire();
        Assert.True(RunPaced(() => _server.Requests == 2));
        Assert.Equal(ConnectionAttemptState.Wait, network.LastAttemptState);

        network.Enabled = false;
        Assert.False(network.IsProbing);
        Host.RunFrame();
        Assert.Equal(0, WebRequests.Current.InFlightCount);

        // Neither the period nor a re-probe starts anything while it is disabled.
        Host.RunUntil(() => false, 45f);
        Assert.Equal(InternetStatus.Connected, network.Status.CurrentValue);
        Assert.False(network.IsProbing);
        Assert.Equal(2, _server.Requests);
    }

    [Fact]
    public void Enabled_again_the_manager_starts_from_an_unknown_status_and_probes_ten_seconds_later()
    {
        _server.Answer(500);
        var network = AddNetwork(n => n.AutoCheckDelay = 60f);
        RunUntilGameTime(13.1f);
        Assert.Equal(InternetStatus.NotReachable, network.Status.CurrentValue);

        network.Enabled = false;
        network.Enabled = true;
        Assert.Equal(InternetStatus.None, network.Status.CurrentValue);
        Assert.False(network.IsAutoCheckScheduled);

        var enabledAt = Time.TimeSinceStart;
        Assert.True(Host.RunUntil(() => network.IsProbing, 11f));
        Assert.InRange(Time.TimeSinceStart - enabledAt, 10f - 1e-3f, 10.04f);
    }

    [Fact]
    public void An_endpoint_that_cannot_be_sent_fails_the_probe_at_once_with_one_error()
    {
        var network = AddNetwork(n => n.Endpoint = "http://example.com/");

        network.UpdateConnectionStatus.Fire();

        Assert.False(network.IsProbing);
        Assert.Equal(InternetStatus.NotReachable, network.Status.CurrentValue);
        Assert.True(network.IsAutoCheckScheduled);
        var error = Assert.Single(Errors);
        Assert.StartsWith("<b>[MNetwork]:</b> The endpoint cannot be probed: plain http is refused", error, StringComparison.Ordinal);
    }
}
