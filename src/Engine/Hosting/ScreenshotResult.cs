namespace Engine.Hosting;

/// <summary>What became of a requested screenshot: the full path, and the problem if it was not written.</summary>
public readonly record struct ScreenshotResult(string Path, string? Error)
{
    public bool Succeeded => Error == null;
}
