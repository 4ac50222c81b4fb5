namespace Engine.Web;

/// <summary>Where a web request stands. Every state but <see cref="InProgress"/> is final.</summary>
public enum WebRequestState
{
    InProgress,

    /// <summary>The server answered with a 2xx status and the body was read.</summary>
    Succeeded,

    /// <summary>The server answered with a status outside 2xx.</summary>
    HttpError,

    /// <summary>No answer: the host was not found, the connection failed or broke.</summary>
    NetworkError,

    /// <summary>No answer within the time-out, measured on the run's real-time clock.</summary>
    TimedOut,

    /// <summary>Stopped by <see cref="WebRequest.Abort"/> or by the end of the run.</summary>
    Aborted,

    /// <summary>Never sent: the URL was not https (or http to this machine).</summary>
    Refused,
}
