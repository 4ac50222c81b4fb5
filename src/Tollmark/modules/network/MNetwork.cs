using System.Collections;
using R3;
using Tollmark.Core.ManagersCore;
using Tollmark.Utilities;

namespace Tollmark.Modules.Network;

/// <summary>
/// Tells whether the device can reach the internet by fetching a public web page: a probe keeps
/// sending the request (one at a time, starts at least <see cref="RetrySpacing"/> apart) until
/// one succeeds or its time runs out, and publishes <see cref="InternetStatus.Connected"/> or
/// <see cref="InternetStatus.NotReachable"/> on <see cref="Status"/>. A probe starts every
/// 10 seconds, whenever <see cref="UpdateConnectionStatus"/> fires, and after a failed probe
/// once <see cref="AutoCheckDelay"/> has passed; each start cancels the probe running. All
/// times follow scaled game time. Only success or failure of the request matters.
/// </summary>
public sealed class MNetwork : Manager<MNetwork>
{
    /// <summary>Seconds between the probes started by the manager itself.</summary>
    public const float CheckPeriod = 10f;

    /// <summary>
    /// Least unscaled seconds between the starts of two requests of one probe, so a request
    /// that fails at once (no network, a refused port) does not become dozens a second to a
    /// site that is not ours. Unscaled: a paused game keeps retrying at the same pace.
    /// </summary>
    public const float RetrySpacing = 0.5f;

    /// <summary>Default endpoint: the root page of a large public web site.</summary>
    public const string DefaultEndpoint = "https://www.google.com/";

    /// <summary>Default endpoint where the first one is not reachable by design.</summary>
    public const string DefaultChineseEndpoint = "https://www.baidu.com/";

    /// <summary>Fire to start a new probe.</summary>
    public readonly Signal UpdateConnectionStatus = new();

    private readonly ObservableValue<InternetStatus> _state = new(InternetStatus.None);
    private float _timeout = 3f;
    private float _autoCheckDelay = 10f;
    private bool _stateAlwaysConnected;
    private bool _wwwForChinese;
    private string _endpoint = DefaultEndpoint;
    private string _chineseEndpoint = DefaultChineseEndpoint;
    private ConnectionAttemptState _lastAttemptState;
    private WebRequest? _www;
    private RoutineHandle? _waiterForInternet;
    private RoutineHandle? _connectionRequestRoutine;
    private RoutineHandle? _autoCheckRoutine;

    public enum InternetStatus
    {
        /// <summary>Not known yet: no probe has ended.</summary>
        None = 0,
        Connected = 1,
        NotReachable = 2,
    }

    public enum ConnectionAttemptState
    {
        None = 0,

        /// <summary>A request is in flight.</summary>
        Wait = 1,
        Success = 2,
        Error = 3,
    }

    /// <summary>The published status; subscribing delivers the current one first.</summary>
    public ReadOnlyReactiveProperty<InternetStatus> Status => _state;

    /// <summary>Seconds of game time one probe may keep trying.</summary>
    public float Timeout
    {
        get => _timeout;
        set => _timeout = value;
    }

    /// <summary>Seconds of game time before a failed probe is followed by another.</summary>
    public float AutoCheckDelay
    {
        get => _autoCheckDelay;
        set => _autoCheckDelay = value;
    }

    /// <summary>Skip probing and report <see cref="InternetStatus.Connected"/>.</summary>
    public bool StateAlwaysConnected
    {
        get => _stateAlwaysConnected;
        set => _stateAlwaysConnected = value;
    }

    /// <summary>Probe <see cref="ChineseEndpoint"/> instead of <see cref="Endpoint"/>.</summary>
    public bool WwwForChinese
    {
        get => _wwwForChinese;
        set => _wwwForChinese = value;
    }

    /// <summary>The page probed (an https URL; http only to this machine).</summary>
    public string Endpoint
    {
        get => _endpoint;
        set => _endpoint = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The page probed with <see cref="WwwForChinese"/>.</summary>
    public string ChineseEndpoint
    {
        get => _chineseEndpoint;
        set => _chineseEndpoint = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The state of the latest request.</summary>
    internal ConnectionAttemptState LastAttemptState => _lastAttemptState;

    internal bool IsProbing => _waiterForInternet is { IsRunning: true };

    internal bool IsAutoCheckScheduled => _autoCheckRoutine is { IsRunning: true };

    private string ProbedUrl => _wwwForChinese ? _chineseEndpoint : _endpoint;

    protected override Task ManagerInitialization()
    {
        UpdateConnectionStatus.Subscribe(this, static (_, m) => m.OnCheckInternetConnection()).AddTo(LifetimeDisposables);
        _state.Value = InternetStatus.None;
        Observable.Interval(TimeSpan.FromSeconds(CheckPeriod))
            .Subscribe(this, static (_, m) => m.UpdateConnectionStatus.Fire())
            .AddTo(LifetimeDisposables);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Stops the probe, its request and a scheduled re-probe, so a disabled manager sends
    /// nothing more; the status keeps its last value.
    /// </summary>
    protected override void OnManagerDisable() => StopEverything();

    private void OnCheckInternetConnection()
    {
        if (_stateAlwaysConnected)
        {
            Engine.Logging.Log.Warning("[MNetwork]: Connection state always is CONNECTED!!!", this);
            _state.Value = InternetStatus.Connected;
            return;
        }

        StopEverything();
        _waiterForInternet = StartRoutine(CheckConnection(_timeout));
    }

    private void StopEverything()
    {
        _waiterForInternet?.Stop();
        _waiterForInternet = null;
        StopRequest();
        _autoCheckRoutine?.Stop();
        _autoCheckRoutine = null;
    }

    private void StopRequest()
    {
        _connectionRequestRoutine?.Stop();
        _connectionRequestRoutine = null;
        _www?.Dispose();
        _www = null;
    }

    private IEnumerator CheckConnection(float timer)
    {
        var t = 0f;
        var sinceAttempt = RetrySpacing;
        _lastAttemptState = ConnectionAttemptState.None;
        var url = ProbedUrl;
        // A URL that can never be sent fails the probe once, instead of a refused request per frame.
        var sendable = WebRequests.IsAllowed(url, out var reason);
        if (!sendable) LogError($"The endpoint cannot be probed: {reason}.");
        while (sendable && t < timer)
        {
            if (_lastAttemptState == ConnectionAttemptState.Success) break;
            if ((_lastAttemptState is ConnectionAttemptState.None or ConnectionAttemptState.Error) && sinceAttempt >= RetrySpacing)
            {
                StopRequest();
                sinceAttempt = 0f;
                _connectionRequestRoutine = StartRoutine(ConnectionRequest(url));
            }

            t += Time.DeltaTime;
            sinceAttempt += Time.UnscaledDeltaTime;
            yield return null;
        }

        var connected = _lastAttemptState == ConnectionAttemptState.Success;
        _state.Value = connected ? InternetStatus.Connected : InternetStatus.NotReachable;
        // A request still in flight is abandoned: its late answer changes nothing.
        StopRequest();
        _waiterForInternet = null;
        if (!connected) _autoCheckRoutine = StartRoutine(CorCol.DelayAction(_autoCheckDelay, OnCheckInternetConnection));
    }

    private IEnumerator ConnectionRequest(string url)
    {
        _lastAttemptState = ConnectionAttemptState.Wait;
        // The probe decides when to give up; the request's own (real-time) limit only keeps a
        // request from outliving a probe that was never told to stop.
        var request = WebRequests.Get(url, MathF.Max(_timeout, 0f) + 1f);
        _www = request;
        while (!request.IsDone) yield return null;
        _lastAttemptState = request.IsSuccess ? ConnectionAttemptState.Success : ConnectionAttemptState.Error;
        request.Dispose();
        if (_www == request) _www = null;
    }
}
