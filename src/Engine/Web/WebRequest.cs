using System.Text;

namespace Engine.Web;

/// <summary>
/// One GET request. Its state changes only on the main loop (in the update phase, where the
/// web service polls), so game code can read it any time without locks. Awaiting
/// <see cref="Completion"/> resumes on the main loop once the request has ended in any way.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private readonly TaskCompletionSource<WebRequest> _completion = new();
    private readonly CancellationTokenSource _cancel = new();

    internal WebRequest(string url, float timeoutSeconds, double startedAt)
    {
        Url = url;
        TimeoutSeconds = timeoutSeconds;
        StartedAt = startedAt;
    }

    public string Url { get; }

    public float TimeoutSeconds { get; }

    /// <summary>Real time since start-up when the request was made.</summary>
    public double StartedAt { get; }

    public WebRequestState State { get; private set; }

    public bool IsDone => State != WebRequestState.InProgress;

    public bool IsSuccess => State == WebRequestState.Succeeded;

    /// <summary>The HTTP status code, or 0 when no answer came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>What went wrong, for the log; empty on success.</summary>
    public string Error { get; private set; } = "";

    /// <summary>The body as received (empty unless the server answered).</summary>
    public byte[] Body { get; private set; } = [];

    public string Text => Encoding.UTF8.GetString(Body);

    /// <summary>Completes on the main loop when the request ends, whatever the outcome.</summary>
    public Task<WebRequest> Completion => _completion.Task;

    internal CancellationToken Token => _cancel.Token;

    // Written by the network side, read by the main loop's poll.
    internal volatile WebResult? Arrived;

    /// <summary>Stops the request now; it ends as <see cref="WebRequestState.Aborted"/>.</summary>
    public void Abort() => Finish(WebRequestState.Aborted, 0, "The request was aborted.", []);

    public void Dispose() => Abort();

    internal void Finish(WebRequestState state, int status, string error, byte[] body)
    {
        if (IsDone) return;
        State = state;
        StatusCode = status;
        Error = error;
        Body = body;
        if (state != WebRequestState.Succeeded && state != WebRequestState.HttpError)
        {
            try
            {
                _cancel.Cancel();
            }
            catch (AggregateException)
            {
            }
        }

        _cancel.Dispose();
        _completion.TrySetResult(this);
    }

    public override string ToString() => $"GET {Url}: {State}" + (StatusCode != 0 ? $" ({StatusCode})" : "") + (Error.Length > 0 ? $" - {Error}" : "");
}

internal sealed record WebResult(WebRequestState State, int Status, string Error, byte[] Body);
