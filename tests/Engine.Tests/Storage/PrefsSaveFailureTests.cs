namespace Engine.Tests.Storage;

/// <summary>
/// A save that cannot be written is never silent and never loses what is in memory: it is
/// logged with its reason even while logging is off, shown by SaveProblem, kept dirty and
/// written by the first save after the obstacle is gone.
/// </summary>
public sealed class PrefsSaveFailureTests : IDisposable
{
    private readonly ScratchFileSystem _fs = new(kilobytes: 64);
    private readonly LogHub _log = new();
    private readonly MemoryLogSink _captured = new();

    public PrefsSaveFailureTests() => _log.AddSink(_captured);

    public void Dispose() => _fs.Dispose();

    private string MainPath => _fs.File(PrefsStore.DefaultFileName);

    /// <summary>How each fault is made after a first good save, and how it is cleared again.</summary>
    public enum Fault
    {
        DiskFull,
        ReadOnlyDirectory,
        FileReplacedByDirectory,
        TemporaryReplacedByDirectory,
    }

    public static TheoryData<Fault> Faults => new() { Fault.DiskFull, Fault.ReadOnlyDirectory, Fault.FileReplacedByDirectory, Fault.TemporaryReplacedByDirectory };

    private Action<string>? Make(Fault fault)
    {
        switch (fault)
        {
            case Fault.DiskFull when _fs.IsMounted:
                _fs.Fill();
                return null;
            case Fault.DiskFull:
                // Without root there is no small disk to fill: the write fails as a full disk makes it fail.
                return _ => throw new IOException("No space left on device", PosixFile.ENOSPC);
            case Fault.ReadOnlyDirectory:
                _fs.MakeReadOnly(true);
                return null;
            case Fault.FileReplacedByDirectory:
                File.Delete(MainPath);
                Directory.CreateDirectory(MainPath);
                File.WriteAllText(Path.Combine(MainPath, "someone's file"), "x");
                return null;
            default:
                return temp =>
                {
                    File.Delete(temp);
                    Directory.CreateDirectory(temp);
                };
        }
    }

    private void Clear(Fault fault)
    {
        switch (fault)
        {
            case Fault.DiskFull:
                File.Delete(_fs.File("filler"));
                break;
            case Fault.ReadOnlyDirectory:
                _fs.MakeReadOnly(false);
                break;
            case Fault.FileReplacedByDirectory:
                Directory.Delete(MainPath, recursive: true);
                break;
        }
    }

    private static string ReasonOf(Fault fault, bool mounted) => fault switch
    {
        Fault.DiskFull => "disk full",
        Fault.ReadOnlyDirectory => mounted ? "read-only file system" : "permission denied",
        _ => "a directory is in the way",
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_save_is_logged_with_its_reason_while_logging_is_off_and_the_values_wait_for_the_next_save(Fault fault)
    {
        var store = PrefsStore.OpenIn(_fs.Path, _log);
        store.SetInt("Level", 4);
        Assert.True(store.Save());
        _log.Enabled = false; // as a release build after start-up

        var obstacle = Make(fault);
        store.SetInt("Level", 5);
        store.SetString("Padding", new string('p', 8 * 1024)); // more than a full disk's last block
        Assert.False(store.SaveThen(obstacle));
        Assert.False(store.SaveThen(obstacle));

        var reason = ReasonOf(fault, _fs.IsMounted);
        var line = Assert.Single(_captured.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(MainPath, line.Message, StringComparison.Ordinal);
        Assert.Contains(": " + reason + ".", line.Message, StringComparison.Ordinal);
        Assert.Equal(reason, store.SaveProblem.CurrentValue);
        Assert.True(store.IsDirty);
        Assert.Equal(5, store.GetInt("Level"));

        Clear(fault);
        Assert.True(store.Save());
        Assert.Null(store.SaveProblem.CurrentValue);
        Assert.False(store.IsDirty);
        Assert.Equal(5, PrefsStore.OpenIn(_fs.Path, new LogHub()).GetInt("Level"));
        // Nothing of the failed tries is left behind but what the test itself put there.
        Assert.Empty(Directory.GetFiles(_fs.Path, PrefsStore.DefaultFileName + ".tmp-*"));
    }

    [Fact]
    public void A_blocked_backup_path_does_not_stop_the_save_and_is_reported_once()
    {
        var store = PrefsStore.OpenIn(_fs.Path, _log);
        store.SetInt("Level", 1);
        Assert.True(store.Save());
        Directory.CreateDirectory(store.BackupPath);
        File.WriteAllText(Path.Combine(store.BackupPath, "inside"), "x");
        _log.Enabled = false;

        for (var level = 2; level <= 4; level++)
        {
            store.SetInt("Level", level);
            Assert.True(store.Save());
            Assert.Null(store.SaveProblem.CurrentValue);
            Assert.Equal(level, PrefsStore.OpenIn(_fs.Path, new LogHub()).GetInt("Level"));
        }

        var line = Assert.Single(_captured.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(store.BackupPath, line.Message, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(store.BackupPath, "inside")));
    }
}
