namespace Kestrow.Desktop;

/// <summary>The error --fail-at-frame makes escape a frame, so crash reports and their replays can be tried.</summary>
internal sealed class InjectedFailureException : Exception
{
    public InjectedFailureException(string message)
        : base(message)
    {
    }

    public InjectedFailureException()
    {
    }

    public InjectedFailureException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
