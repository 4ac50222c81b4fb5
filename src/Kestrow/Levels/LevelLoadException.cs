namespace Kestrow.Levels;

/// <summary>A level that cannot be built; the message names the file, the JSON path and the problem.</summary>
public sealed class LevelLoadException : Exception
{
    public LevelLoadException(string message)
        : base(message)
    {
    }

    public LevelLoadException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public LevelLoadException()
    {
    }
}
