using Engine.Storage;
namespace Engine.Analytics;

/// <summary>
/// Appends lines to "{name}.jsonl" in a directory, buffering them until <see cref="Flush"/>.
/// When a flush would make the file larger than <see cref="MaxFileBytes"/>, the file is rotated
/// first: "{name}.jsonl" becomes "{name}.1.jsonl", older ones move up, and the oldest beyond
/// <see cref="MaxRotatedFiles"/> is deleted. A file whose last line was torn (a write cut short
/// by a full disk or a killed process) gets a line break before the next lines, so the torn
/// line stays one bad line that readers skip and the new lines stay whole.
/// </summary>
public sealed class JsonLinesFile
{
    private readonly List<string> _pending = [];

    public JsonLinesFile(string directory, string name)
    {
        Directory = directory;
        Name = name;
    }

    public string Directory { get; }

    public string Name { get; }

    /// <summary>8 MiB: a month of heavy play, yet small enough to read back whole.</summary>
    public long MaxFileBytes { get; set; } = 8 * 1024 * 1024;

    /// <summary>Rotated files kept besides the current one.</summary>
    public int MaxRotatedFiles { get; set; } = 2;

    public int PendingCount => _pending.Count;

    public string CurrentPath => PathOf(0);

    /// <summary>"{name}.jsonl" for 0, "{name}.{index}.jsonl" for rotated files (higher is older).</summary>
    public string PathOf(int index) => Path.Combine(Directory, index == 0 ? Name + ".jsonl" : $"{Name}.{index}.jsonl");

    public void Append(string line)
    {
        if (line.Contains('\n', StringComparison.Ordinal)) throw new ArgumentException("A JSON line holds no line break.", nameof(line));
        _pending.Add(line);
    }

    /// <summary>Writes the buffered lines to disk; on an I/O failure they stay buffered and the error is returned.</summary>
    public IOException? Flush()
    {
        if (_pending.Count == 0) return null;
        try
        {
            DataFolder.Create(Directory);
            long size = 0;
            foreach (var l in _pending) size += System.Text.Encoding.UTF8.GetByteCount(l) + 1;
            var current = new FileInfo(CurrentPath);
            if (current.Exists && current.Length > 0 && current.Length + size > MaxFileBytes) Rotate();

            var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(CurrentPath, options))
            using (var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false)))
            {
                if (EndsTorn(CurrentPath)) writer.Write('\n');
                foreach (var l in _pending)
                {
                    writer.Write(l);
                    writer.Write('\n');
                }

                writer.Flush();
                stream.Flush(flushToDisk: true);
            }

            _pending.Clear();
            return null;
        }
        catch (IOException e)
        {
            return e;
        }
        catch (UnauthorizedAccessException e)
        {
            return new IOException(e.Message, e);
        }
    }

    /// <summary>The files that exist, oldest first.</summary>
    public List<string> ExistingFilesOldestFirst()
    {
        var files = new List<string>();
        for (var i = MaxRotatedFiles; i >= 0; i--)
            if (File.Exists(PathOf(i))) files.Add(PathOf(i));
        return files;
    }

    /// <summary>Whether the file's last byte is something other than a line break.</summary>
    private static bool EndsTorn(string path)
    {
        using var read = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (read.Length == 0) return false;
        read.Seek(-1, SeekOrigin.End);
        return read.ReadByte() != '\n';
    }

    private void Rotate()
    {
        var oldest = PathOf(MaxRotatedFiles);
        if (File.Exists(oldest)) File.Delete(oldest);
        for (var i = MaxRotatedFiles - 1; i >= 0; i--)
            if (File.Exists(PathOf(i))) File.Move(PathOf(i), PathOf(i + 1));
    }
}
