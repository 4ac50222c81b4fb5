namespace Kestrow.Desktop;

/// <summary>
/// One game per data directory: an exclusive lock on "kestrow.lock" in it, held for the whole
/// run and released by the system when the process ends, however it ends. Two copies of the
/// game over the same saved data would each save their own rounds over the other's.
/// </summary>
internal sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = AppIdentity.Name + ".lock";

    private readonly FileStream _file;

    private DataDirectoryLock(FileStream file) => _file = file;

    /// <summary>Takes the lock, or returns null with the reason (another copy holds it, or it cannot be made).</summary>
    public static DataDirectoryLock? TryAcquire(string directory, out string problem)
    {
        var path = Path.Combine(directory, FileName);
        try
        {
            // FileShare.None takes an exclusive advisory lock (flock) on Unix and a sharing lock on Windows.
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            var file = new FileStream(path, options);
            problem = "";
            return new DataDirectoryLock(file);
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"the lock file '{path}' cannot be opened: {Engine.Core.FileProblem.Describe(e, path)}";
        }
        catch (IOException) when (File.Exists(path))
        {
            problem = $"the data directory '{directory}' is in use by another copy of the game; close it, or choose another directory with --data-dir DIR";
        }
        catch (IOException e)
        {
            problem = $"the lock file '{path}' cannot be made: {Engine.Core.FileProblem.Describe(e, path)}";
        }

        return null;
    }

    public void Dispose() => _file.Dispose();
}
