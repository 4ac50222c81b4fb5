namespace Engine.Hosting;

/// <summary>
/// What became of a requested screenshot: the full path, the path as it was requested (what a
/// message to the user names), and the problem if it was not written.
/// </summary>
public readonly record struct ScreenshotResult(string Path, string? Error, string RequestedPath)
{
    public bool Succeeded => Error == null;
}
