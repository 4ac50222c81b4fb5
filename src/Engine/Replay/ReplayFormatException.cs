namespace Engine.Replay;

/// <summary>A replay file that cannot be read: the message names what is wrong and where.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string message)
        : base(message)
    {
    }

    public ReplayFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public ReplayFormatException()
    {
    }
}
