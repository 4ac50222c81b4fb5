using System.Net;
using System.Net.Http.Headers;
using Engine.Core;

namespace Engine.Web;

/// <summary>
/// HTTPS GET requests for the run. The network work runs on the runtime's I/O threads; the
/// result is handed to the main loop, where <see cref="FramePhase.Update"/> moves it into the
/// request and completes its task, so callers see every change on the main thread. Time-outs
/// are measured on the run's real-time clock by the same poll (a headless run's simulated
/// real time included), never by a timer thread. Plain http is refused, except to this
/// machine's loopback addresses (local test servers). Bodies larger than
/// <see cref="MaxBodyBytes"/> fail the request.
/// </summary>
public sealed class WebRequests : IEngineService, IFramePhaseHandler
{
    private readonly List<WebRequest> _inFlight = [];
    private EngineRuntime? _runtime;
    private readonly Lock _clients = new();
    private HttpClient? _secure;
    private HttpClient? _loopback;
    private string _userAgent = EngineOptions.DefaultApplicationName;
    private bool _disposed;

    /// <summary>Largest body accepted, in bytes.</summary>
    public int MaxBodyBytes { get; set; } = 8 * 1024 * 1024;

    public int InFlightCount => _inFlight.Count;

    /// <summary>Requests sent in this run, refused ones included: when each left is read on the main loop, not at the far end.</summary>
    public int SentCount { get; private set; }

    public void Attach(EngineRuntime runtime)
    {
        _runtime = runtime;
        _userAgent = UserAgentName();
        // The thread pool's queues are set up at its first work item: here, as the run starts,
        // not on the frame of the first request.
        ThreadPool.UnsafeQueueUserWorkItem(static _ => { }, null);
        runtime.Loop.Register(FramePhase.Update, this, order: -500);
    }

    /// <summary>The running application's web requests.</summary>
    public static WebRequests Current => EngineRuntime.Current.GetService<WebRequests>();

    /// <summary>Starts a GET of <paramref name="url"/> that may take at most <paramref name="timeoutSeconds"/> of real time.</summary>
    public static WebRequest Get(string url, float timeoutSeconds = 10f) => Current.Send(url, timeoutSeconds);

    /// <summary>True for https URLs, and for http URLs to a loopback address; otherwise says why not.</summary>
    public static bool IsAllowed(string url, out string reason)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            reason = $"'{url}' is not an absolute URL";
            return false;
        }

        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            reason = "";
            return true;
        }

        if (uri.Scheme == Uri.UriSchemeHttp)
        {
            if (uri.IsLoopback)
            {
                reason = "";
                return true;
            }

            reason = $"plain http is refused for '{uri.Host}' (only https, or http to this machine)";
            return false;
        }

        reason = $"the scheme '{uri.Scheme}' is not supported (only https)";
        return false;
    }

    public WebRequest Send(string url, float timeoutSeconds)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!(timeoutSeconds > 0f)) throw new ArgumentOutOfRangeException(nameof(timeoutSeconds), timeoutSeconds, "A time-out is positive.");
        var runtime = _runtime ?? throw new InvalidOperationException("The web service is not attached to a run.");
        var request = new WebRequest(url, timeoutSeconds, runtime.Time.Realtime);
        SentCount++;
        if (!IsAllowed(url, out var reason))
        {
            runtime.LogHub.Warning($"Web request refused: {reason}.");
            request.Finish(WebRequestState.Refused, 0, reason, []);
            return request;
        }

        var uri = new Uri(url);
        _inFlight.Add(request);
        // Even the request's first steps (the client made at the first send, a connection
        // refused at once) run on an I/O thread, so a send costs the frame only the request itself.
        ThreadPool.UnsafeQueueUserWorkItem(StartFetch, new PendingFetch(this, uri, request, MaxBodyBytes), preferLocal: false);
        return request;
    }

    private readonly record struct PendingFetch(WebRequests Owner, Uri Uri, WebRequest Request, int MaxBytes);

    private static readonly Action<PendingFetch> StartFetch = static f =>
    {
        // Null once the service is disposed: the request was aborted with it.
        if (f.Owner.ClientFor(f.Uri) is { } client) _ = Fetch(client, f.Uri, f.Request, f.MaxBytes);
    };

    private HttpClient? ClientFor(Uri uri)
    {
        lock (_clients)
        {
            if (_disposed) return null;
            return uri.Scheme == Uri.UriSchemeHttps
                ? _secure ??= CreateClient(followRedirects: true, _userAgent)
                : _loopback ??= CreateClient(followRedirects: false, _userAgent);
        }
    }

    public void OnFramePhase(FramePhase phase)
    {
        if (_inFlight.Count == 0) return;
        var now = _runtime!.Time.Realtime;
        for (var i = 0; i < _inFlight.Count; i++)
        {
            var r = _inFlight[i];
            if (!r.IsDone)
            {
                var result = r.Arrived;
                if (result != null) r.Finish(result.State, result.Status, result.Error, result.Body);
                else if (now - r.StartedAt >= r.TimeoutSeconds - 1e-9)
                    r.Finish(WebRequestState.TimedOut, 0, $"No answer within {r.TimeoutSeconds:0.###} s.", []);
            }

            if (r.IsDone) _inFlight.RemoveAt(i--);
        }
    }

    public void Dispose()
    {
        foreach (var r in _inFlight) r.Abort();
        _inFlight.Clear();
        lock (_clients)
        {
            _disposed = true;
            _secure?.Dispose();
            _loopback?.Dispose();
        }

        _runtime?.Loop.Unregister(FramePhase.Update, this);
    }

    /// <summary>The application's short name as a user-agent product token (letters, digits and "-._" only).</summary>
    private string UserAgentName()
    {
        var name = _runtime?.Options.ApplicationName ?? EngineOptions.DefaultApplicationName;
        var token = new System.Text.StringBuilder(name.Length);
        foreach (var c in name) token.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' ? c : '-');
        return token.Length == 0 ? EngineOptions.DefaultApplicationName : token.ToString();
    }

    private static HttpClient CreateClient(bool followRedirects, string userAgent)
    {
        var handler = new SocketsHttpHandler
        {
            // https never follows a redirect down to http; loopback test servers get none at all.
            AllowAutoRedirect = followRedirects,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = Timeout.InfiniteTimeSpan,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue(userAgent, "1.0"));
        return client;
    }

    // Runs off the main loop after its first await; it only hands its result over.
    private static async Task Fetch(HttpClient client, Uri uri, WebRequest request, int maxBytes)
    {
        var ct = request.Token;
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            var length = response.Content.Headers.ContentLength;
            if (length > maxBytes)
            {
                request.Arrived = new WebResult(WebRequestState.NetworkError, status, $"The body of {length} bytes is larger than {maxBytes}.", []);
                return;
            }

            var body = await ReadBody(response.Content, maxBytes, ct).ConfigureAwait(false);
            request.Arrived = body == null
                ? new WebResult(WebRequestState.NetworkError, status, $"The body is larger than {maxBytes} bytes.", [])
                : response.IsSuccessStatusCode
                    ? new WebResult(WebRequestState.Succeeded, status, "", body)
                    : new WebResult(WebRequestState.HttpError, status, $"HTTP {status} {response.ReasonPhrase}", body);
        }
        catch (OperationCanceledException)
        {
            // Aborted or timed out: the main loop already decided the outcome.
        }
        catch (ObjectDisposedException)
        {
        }
        catch (HttpRequestException e)
        {
            request.Arrived = new WebResult(WebRequestState.NetworkError, (int?)e.StatusCode ?? 0, e.Message, []);
        }
        catch (Exception e)
        {
            // Whatever else broke (a bad header, a TLS failure) still ends the request, never leaves it hanging.
            request.Arrived = new WebResult(WebRequestState.NetworkError, 0, e.GetType().Name + ": " + e.Message, []);
        }
    }

    private static async Task<byte[]?> ReadBody(HttpContent content, int maxBytes, CancellationToken ct)
    {
        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            var n = await stream.ReadAsync(chunk, ct).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > maxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
    }
}
