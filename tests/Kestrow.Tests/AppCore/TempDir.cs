/*
 * Gives a test a fresh directory under the system's temporary folder and removes it with its
 * contents on Dispose; File only joins paths and creates nothing.
 */
namespace Kestrow.Tests.AppCore;

/// <summary>A directory of its own for one test, deleted with it.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir(string purpose)
    {
        // The GUID keeps tests with the same purpose apart when they run side by side.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kestrow-" + purpose, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    /// <summary>A copy of the shipped configs and levels to break on purpose.</summary>
    public string CopyShippedContent()
    {
        var content = File("content");
        foreach (var folder in new[] { "assets/configs", "assets/levels" })
        {
            var from = System.IO.Path.Combine(AppContext.BaseDirectory, folder);
            var to = System.IO.Path.Combine(content, folder);
            Directory.CreateDirectory(to);
            // Takes the files directly in each folder, not subfolders. Copy refuses to overwrite,
            // so call this once per instance.
            foreach (var file in Directory.GetFiles(from)) System.IO.File.Copy(file, System.IO.Path.Combine(to, System.IO.Path.GetFileName(file)));
        }

        return content;
    }

    public void Dispose()
    {
        try
        {
            // A directory that is already gone is accepted; other errors reach the test.
            Directory.Delete(Path, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
