/*
 * Checks what PrefsStore.OpenIn does with obstacles, damaged files and leftovers in its directory,
 * and which names and modes its saves use. Each test has a TempDirectory of its own, and each Open
 * builds a new store over it, so values pass from one store to the next through the disk alone.
 * The stores of one test log to the same sink, so entries add up until they are cleared.
 */
using System.Diagnostics;

namespace Engine.Tests.Storage;

/// <summary>Whatever stands in the place of the preferences file, start-up neither waits nor loses the backup.</summary>
public sealed class PrefsSpecialFileTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly LogHub _log = new();
    private readonly MemoryLogSink _captured = new();

    public PrefsSpecialFileTests() => _log.AddSink(_captured);

    public void Dispose() => _dir.Dispose();

    private string MainPath => _dir.File(PrefsStore.DefaultFileName);

    private PrefsStore Open() => PrefsStore.OpenIn(_dir.Path, _log);

    /// <summary>Two saves, so the backup holds Level 1 and the file Level 2; then the file is gone.</summary>
    private void SaveTwiceThenRemoveTheFile()
    {
        var s = Open();
        s.SetInt("Level", 1);
        Assert.True(s.Save());
        s.SetInt("Level", 2);
        Assert.True(s.Save());
        File.Delete(MainPath);
        // Drops whatever the set-up logged, so that the caller's Assert.Single counts the next
        // open alone.
        _captured.Clear();
    }

    [Theory]
    [InlineData(SpecialFiles.Kind.Fifo)]
    [InlineData(SpecialFiles.Kind.Directory)]
    [InlineData(SpecialFiles.Kind.LinkToDevZero)]
    [InlineData(SpecialFiles.Kind.LinkLoop)]
    [InlineData(SpecialFiles.Kind.DanglingLink)]
    [InlineData(SpecialFiles.Kind.Oversized)]
    public void Something_other_than_a_file_in_its_place_uses_the_backup_and_the_next_save_is_a_file(SpecialFiles.Kind kind)
    {
        SaveTwiceThenRemoveTheFile();
        // One byte over the cap, so the Oversized case is refused for its size; the other kinds
        // ignore this argument.
        SpecialFiles.Make(kind, MainPath, oversizedBytes: PrefsFile.MaxBytes + 1);

        var s = Open();
        Assert.Equal(PrefsLoadOutcome.RestoredFromBackup, s.Outcome);
        Assert.Equal(1, s.GetInt("Level"));
        Assert.Equal(LogLevel.Warning, Assert.Single(_captured.Entries).Level);

        // The restored values were saved as a regular file in the same place.
        Assert.NotEmpty(SafeFile.ReadAllBytes(MainPath, 10_000));
        // LinkTarget is null unless the path is a link, so for the link kinds this shows that the
        // save replaced the link itself and did not write through it.
        Assert.Null(new FileInfo(MainPath).LinkTarget);
        Assert.Equal(1, Open().GetInt("Level"));
    }

    [Fact]
    public void Only_the_newest_three_damaged_copies_are_kept()
    {
        // Each round puts a new damaged file in place and lets an open move it aside. Five rounds
        // with three copies kept leave numbers 2, 3 and 4.
        for (var i = 0; i < 5; i++)
        {
            File.WriteAllText(MainPath, "damaged " + i);
            _ = Open();
        }

        // The list expected below relies on the ordinal order of the copies' names being the order
        // in which they were made.
        var copies = Directory.GetFiles(_dir.Path, PrefsStore.DefaultFileName + ".corrupt-*").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(PrefsStore.CorruptCopiesKept, copies.Length);
        Assert.Equal(["damaged 2", "damaged 3", "damaged 4"], copies.Select(File.ReadAllText));
    }

    [Fact]
    public void Leftover_temporary_files_of_ended_processes_are_removed_and_a_running_one_s_are_not()
    {
        var s = Open();
        s.SetInt("Level", 1);
        Assert.True(s.Save());

        using var other = Process.Start(new ProcessStartInfo("sleep", "30") { UseShellExecute = false })!;
        // The two names differ in the process id alone, so the id must decide which file goes.
        var running = $"{MainPath}.tmp-{other.Id}-abc";
        var ended = $"{MainPath}.tmp-{EndedProcessId()}-abc";
        File.WriteAllText(running, "a save in progress");
        File.WriteAllText(ended, "left by a crash");
        try
        {
            Assert.Equal(1, Open().GetInt("Level"));
            Assert.True(File.Exists(running));
            Assert.False(File.Exists(ended));
        }
        finally
        {
            // Runs even when an assertion fails, so that sleep does not outlive the test.
            other.Kill();
        }
    }

    [Fact]
    public void Saves_write_owner_only_files_under_names_of_their_own()
    {
        var s = Open();
        string? temp = null;
        s.SetInt("Level", 1);
        Assert.True(s.SaveThen(t => temp = t));
        s.SetInt("Level", 2);
        string? second = null;
        Assert.True(s.SaveThen(t => second = t));

        Assert.NotNull(temp);
        Assert.NotEqual(temp, second);
        Assert.StartsWith($"{MainPath}.tmp-{Environment.ProcessId}-", temp, StringComparison.Ordinal);
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(MainPath));
    }

    /// <summary>The id of a process that has just ended.</summary>
    private static int EndedProcessId()
    {
        // The wait makes sure that the process is over before its id goes into a file name.
        using var p = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        p.WaitForExit();
        return p.Id;
    }
}
