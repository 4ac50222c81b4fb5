/*
 * Covers PrefsStore from single values to recovery: what survives a save and a reopen, what marks
 * the store dirty, and what an open does when the file is missing, damaged or written under
 * another name. The usual path is Open, change, Save, then a second Open on the same directory,
 * which sees just what reached the disk. The order of saves matters in the recovery tests: the
 * first makes the main file, and the second turns that one into the backup, so the backup is one
 * save behind. Entries logged through _log are captured, and tests count them to prove that a
 * problem is reported once.
 */
using System.Text;

namespace Engine.Tests.Storage;

public sealed class PrefsStoreTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly LogHub _log = new();
    private readonly MemoryLogSink _captured = new();

    public PrefsStoreTests() => _log.AddSink(_captured);

    public void Dispose() => _dir.Dispose();

    private string MainPath => _dir.File(PrefsStore.DefaultFileName);

    // The fixtures below are files as the game's earlier builds wrote them, under its name.
    private PrefsStore Open() => PrefsStore.OpenIn(_dir.Path, _log, "kestrow");

    /// <summary>
    /// Puts all the values into one save, so in an empty directory there is a main file but no
    /// backup yet. The store is returned for further changes; a second save then makes the backup.
    /// </summary>
    private PrefsStore SavedWith(params (string Key, int Value)[] values)
    {
        var s = Open();
        foreach (var (k, v) in values) s.SetInt(k, v);
        Assert.True(s.Save());
        return s;
    }

    public static TheoryData<float> Floats => new() { 0f, -0f, 0.1f, -123.456f, float.MaxValue, float.MinValue, float.Epsilon, float.NaN, float.PositiveInfinity, float.NegativeInfinity };

    /// <summary>
    /// Includes characters that JSON has to escape, text outside ASCII and an emoji that takes two
    /// UTF-16 units.
    /// </summary>
    public static TheoryData<string> Strings => new() { "", "plain", "quotes \" and \\ backslash", "line\nbreak\ttab", "ünïcödé ✓ 🚀", new string('x', 10_000) };

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Int_survives_a_save_and_a_reopen(int value)
    {
        var s = Open();
        s.SetInt("k", value);
        Assert.True(s.Save());
        // The default of 42 is none of the stored values, so a lost key cannot pass for a stored
        // 0.
        Assert.Equal(value, Open().GetInt("k", 42));
    }

    [Theory]
    [MemberData(nameof(Floats))]
    public void Float_survives_a_save_and_a_reopen_bit_for_bit(float value)
    {
        var s = Open();
        s.SetFloat("k", value);
        Assert.True(s.Save());
        // Bits are compared because == would miss a lost sign (-0f == 0f is true) and would reject
        // a NaN that came back correctly.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(Open().GetFloat("k", 42f)));
    }

    [Theory]
    [MemberData(nameof(Strings))]
    public void String_survives_a_save_and_a_reopen(string value)
    {
        var s = Open();
        s.SetString("k", value);
        s.SetString("odd key \"with\" quotes/and.dots", value);
        Assert.True(s.Save());
        var reopened = Open();
        Assert.Equal(value, reopened.GetString("k", "default"));
        Assert.Equal(value, reopened.GetString("odd key \"with\" quotes/and.dots"));
        // A recovery would be logged, so an empty sink shows that the odd key and the values
        // loaded without one.
        Assert.Empty(_captured.Entries);
    }

    [Theory]
    [InlineData(PrefKind.Int, PrefKind.Float)]
    [InlineData(PrefKind.Int, PrefKind.String)]
    [InlineData(PrefKind.Float, PrefKind.Int)]
    [InlineData(PrefKind.Float, PrefKind.String)]
    [InlineData(PrefKind.String, PrefKind.Int)]
    [InlineData(PrefKind.String, PrefKind.Float)]
    public void A_key_read_as_another_kind_yields_the_default(PrefKind stored, PrefKind read)
    {
        var s = Open();
        switch (stored)
        {
            case PrefKind.Int: s.SetInt("k", 5); break;
            case PrefKind.Float: s.SetFloat("k", 5f); break;
            default: s.SetString("k", "5"); break;
        }

        Assert.True(s.HasKey("k"));
        Assert.Equal(stored, s.KindOf("k"));
        // The stored value is 5 and the default 7, so a conversion would show: an Int 5 read as a
        // Float must give 7, not 5. Without a default, the result is 0 or an empty string.
        switch (read)
        {
            case PrefKind.Int:
                Assert.Equal(7, s.GetInt("k", 7));
                Assert.Equal(0, s.GetInt("k"));
                break;
            case PrefKind.Float:
                Assert.Equal(7f, s.GetFloat("k", 7f));
                Assert.Equal(0f, s.GetFloat("k"));
                break;
            default:
                Assert.Equal("seven", s.GetString("k", "seven"));
                Assert.Equal("", s.GetString("k"));
                break;
        }
    }

    [Fact]
    public void Absent_keys_yield_defaults_and_delete_removes_keys_for_good()
    {
        var s = Open();
        Assert.Equal(PrefsLoadOutcome.Fresh, s.Outcome);
        Assert.False(s.HasKey("a"));
        Assert.Null(s.KindOf("a"));
        Assert.Equal(3, s.GetInt("a", 3));
        s.SetInt("a", 1);
        s.SetString("b", "x");
        // The result tells whether the key was there: true the first time, false once it is gone.
        Assert.True(s.DeleteKey("a"));
        Assert.False(s.DeleteKey("a"));
        Assert.True(s.Save());
        Assert.Equal(["b"], Open().Keys);

        var again = Open();
        // DeleteAll is followed by a save, and the count is taken from a new store, so the 0 shows
        // that the removal reached the disk.
        again.DeleteAll();
        Assert.True(again.Save());
        Assert.Equal(0, Open().Count);
    }

    [Fact]
    public void Setting_the_value_a_key_already_holds_changes_nothing_to_save()
    {
        var s = SavedWith(("a", 1));
        // The same kind with the same value leaves the store clean. Setting 1f under that key
        // afterwards changes the kind, which counts as a change although the numbers are equal.
        s.SetInt("a", 1);
        Assert.False(s.IsDirty);
        s.SetFloat("a", 1f);
        Assert.True(s.IsDirty);
    }

    [Fact]
    public void Each_save_keeps_the_previous_file_as_the_backup()
    {
        var s = SavedWith(("v", 1));
        s.SetInt("v", 2);
        Assert.True(s.Save());
        // The backup has the same format as the main file, so it can be opened as a store of its
        // own. It needs the name that Open passes, because the name is part of the file's format
        // field.
        Assert.Equal(1, new PrefsStore(s.BackupPath, _log, "kestrow").GetInt("v"));
        Assert.Equal(2, Open().GetInt("v"));
        // The full list of names also shows that neither save left a temporary file behind.
        Assert.Equal([PrefsStore.DefaultFileName, PrefsStore.DefaultFileName + ".bak"], _dir.Names());
    }

    [Fact]
    public void A_crash_between_writing_the_temporary_file_and_replacing_leaves_the_old_file_intact()
    {
        var s = SavedWith(("v", 1), ("w", 10));
        var before = File.ReadAllBytes(MainPath);
        s.SetInt("v", 2);
        // The callback runs when the temporary file is written but has not yet replaced the main
        // one, so throwing there stops the save between the two steps. This exception reaches the
        // caller, while an IOException thrown at the same point makes SaveThen return false.
        Assert.Throws<SimulatedCrash>(() => s.SaveThen(_ => throw new SimulatedCrash()));

        // What the process would leave behind: the complete old file and a finished temporary one.
        Assert.Equal(before, File.ReadAllBytes(MainPath));
        Assert.Single(AtomicFile.LeftoverTempFilesOf(MainPath));

        var next = Open();
        Assert.Equal(PrefsLoadOutcome.Loaded, next.Outcome);
        Assert.Equal(1, next.GetInt("v"));
        Assert.Equal(10, next.GetInt("w"));
        // The open removed the leftover although the process id in its name is that of this
        // running process; a temporary carrying another live process's id is kept.
        Assert.Empty(Directory.GetFiles(_dir.Path, PrefsStore.DefaultFileName + ".tmp*"));
        Assert.Empty(_captured.Warnings.Concat(_captured.Errors));
    }

    /// <summary>The text as UTF-8 with its '@' replaced by one raw byte.</summary>
    private static byte[] WithByte(string text, byte value)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // '@' is a single byte in UTF-8, so the length stays the same: "a@b" with 0xFF becomes 61
        // FF 62. The text must contain an '@', since IndexOf otherwise gives -1 and the assignment
        // throws. If there are several, the first is replaced.
        bytes[Array.IndexOf(bytes, (byte)'@')] = value;
        return bytes;
    }

    [Fact]
    public void A_file_written_before_the_name_was_passed_in_loads_and_the_run_writes_its_own_name()
    {
        File.WriteAllText(MainPath, """
            {
              "format": "kestrow-prefs",
              "version": 1,
              "values": { "Level": { "int": 3 }, "Name": { "string": "Kestrel" } }
            }
            """);
        // The application name "kestrow" has to match "kestrow-prefs" in the file, or the outcome
        // would not be Loaded.
        using (var host = new Engine.Hosting.HeadlessHost(new EngineOptions { DataDirectory = _dir.Path, ApplicationName = "kestrow" }))
        {
            Assert.Equal(PrefsLoadOutcome.Loaded, Prefs.Store.Outcome);
            Assert.Equal(3, Prefs.GetInt("Level"));
            Assert.Equal("Kestrel", Prefs.GetString("Name"));
        }

        // Another application's store is not this one's.
        var other = PrefsStore.OpenIn(_dir.Path, _log, "other");
        Assert.NotEqual(PrefsLoadOutcome.Loaded, other.Outcome);
        _captured.Clear();

        var mine = PrefsStore.OpenIn(_dir.Path, _log, "shooter");
        mine.SetInt("Level", 1);
        Assert.True(mine.Save());
        // The raw text is checked because the name a save writes is visible there and not through
        // the values.
        Assert.Contains("\"format\": \"shooter-prefs\"", File.ReadAllText(MainPath), StringComparison.Ordinal);
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var good = Encoding.UTF8.GetBytes("{\"format\":\"kestrow-prefs\",\"version\":1,\"values\":{\"v\":{\"int\":2},\"name\":{\"string\":\"ab\"}}}");
        var garbage = new byte[300];
        // The fixed seed gives the same bytes on each run, so a failing case can be repeated.
        new Random(7).NextBytes(garbage);
        // Each entry must be refused as a whole, even where it is valid JSON: 1.5 under int, the
        // kind bool, a key given twice, or version 2. Of the raw bytes, 0xFF never occurs in
        // UTF-8, and 0xC3 opens a two-byte sequence that the quote after it cannot complete.
        return new()
        {
            { "truncated", good[..(good.Length / 2)] },
            { "garbage", garbage },
            { "empty", [] },
            { "another JSON document", "[1, 2, 3]"u8.ToArray() },
            { "a value that does not fit its kind", "{\"format\":\"kestrow-prefs\",\"version\":1,\"values\":{\"v\":{\"int\":1.5}}}"u8.ToArray() },
            { "an unknown kind", "{\"format\":\"kestrow-prefs\",\"version\":1,\"values\":{\"v\":{\"bool\":true}}}"u8.ToArray() },
            { "a duplicate key", "{\"format\":\"kestrow-prefs\",\"version\":1,\"values\":{\"v\":{\"int\":1},\"v\":{\"int\":2}}}"u8.ToArray() },
            { "a newer version", "{\"format\":\"kestrow-prefs\",\"version\":2,\"values\":{}}"u8.ToArray() },
            { "invalid UTF-8 in a string", WithByte("{\"format\":\"kestrow-prefs\",\"version\":1,\"values\":{\"v\":{\"string\":\"a@b\"}}}", 0xFF) },
            { "invalid UTF-8 in a key", WithByte("{\"format\":\"kestrow-prefs\",\"version\":1,\"values\":{\"v@\":{\"int\":1}}}", 0xC3) },
            { "a lone surrogate in a string", "{\"format\":\"kestrow-prefs\",\"version\":1,\"values\":{\"v\":{\"string\":\"\\uD800\"}}}"u8.ToArray() },
            { "a lone surrogate in a key", "{\"format\":\"kestrow-prefs\",\"version\":1,\"values\":{\"\\uDC00\":{\"int\":1}}}"u8.ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_reported_once_and_the_backup_used(string what, byte[] damaged)
    {
        _ = what; // names the case in the test list
        var s = SavedWith(("v", 1));
        s.SetInt("v", 2);
        Assert.True(s.Save()); // the backup now holds v = 1
        File.WriteAllBytes(MainPath, damaged);

        var recovered = Open();
        Assert.Equal(PrefsLoadOutcome.RestoredFromBackup, recovered.Outcome);
        Assert.Equal(1, recovered.GetInt("v"));
        // One entry has to cover the whole event: it names the damaged file, the backup and, as
        // checked below, the copy that was set aside.
        var message = Assert.Single(_captured.Entries);
        Assert.Equal(LogLevel.Warning, message.Level);
        Assert.Contains(MainPath, message.Message, StringComparison.Ordinal);
        Assert.Contains("backup", message.Message, StringComparison.Ordinal);

        var aside = Assert.Single(Directory.GetFiles(_dir.Path, PrefsStore.DefaultFileName + ".corrupt-*"));
        // The copy must hold the damaged bytes unchanged, so nothing of the user's file is lost by
        // the recovery.
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains(aside, message.Message, StringComparison.Ordinal);

        // The recovered values were written back: the next launch is quiet and finds them.
        _captured.Clear();
        var next = Open();
        Assert.Equal(PrefsLoadOutcome.Loaded, next.Outcome);
        Assert.Equal(1, next.GetInt("v"));
        Assert.Empty(_captured.Entries);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_without_a_usable_backup_gives_defaults_with_one_error(string what, byte[] damaged)
    {
        _ = what; // names the case in the test list
        File.WriteAllBytes(MainPath, damaged);
        // The backup has to be unusable as well: with a good one the outcome would be
        // RestoredFromBackup and a warning, not Defaults and an error.
        File.WriteAllBytes(MainPath + ".bak", "not json either"u8.ToArray());

        var s = Open();
        Assert.Equal(PrefsLoadOutcome.Defaults, s.Outcome);
        Assert.Equal(0, s.Count);
        Assert.Equal(7, s.GetInt("v", 7));
        var message = Assert.Single(_captured.Entries);
        Assert.Equal(LogLevel.Error, message.Level);
        Assert.Contains("defaults", message.Message, StringComparison.Ordinal);
        // Both the main file and the backup are moved aside. The next open therefore finds
        // neither, which makes it Fresh and silent instead of repeating the error.
        Assert.Equal(2, Directory.GetFiles(_dir.Path, "*.corrupt-*").Length);

        _captured.Clear();
        Assert.Equal(PrefsLoadOutcome.Fresh, Open().Outcome);
        Assert.Empty(_captured.Entries);
    }

    [Fact]
    public void A_missing_file_with_a_backup_is_restored_from_the_backup()
    {
        var s = SavedWith(("v", 1));
        s.SetInt("v", 2);
        Assert.True(s.Save());
        File.Delete(MainPath);

        var restored = Open();
        Assert.Equal(PrefsLoadOutcome.RestoredFromBackup, restored.Outcome);
        // The backup is one save behind, so v comes back as 1 and the 2 from the deleted file is
        // gone.
        Assert.Equal(1, restored.GetInt("v"));
        Assert.Single(_captured.Warnings);
    }

    [Fact]
    public void A_save_that_cannot_be_written_keeps_the_values_and_is_reported_once()
    {
        // The "directory" is a file, so nothing can be created in it.
        var blocker = _dir.File("blocker");
        File.WriteAllText(blocker, "");
        var s = new PrefsStore(Path.Combine(blocker, "prefs.json"), _log);
        s.SetInt("v", 3);
        // Two failed saves with the same cause must log one error between them, while the value
        // stays in memory and the store stays dirty for a later try.
        Assert.False(s.Save());
        Assert.False(s.Save());
        Assert.True(s.IsDirty);
        Assert.Equal(3, s.GetInt("v"));
        Assert.Single(_captured.Errors);
        Assert.Contains("prefs.json", _captured.Errors.Single().Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A type of its own, so no exception raised by the store can satisfy Assert.Throws. It must
    /// not derive from IOException, which SaveThen would turn into a false result.
    /// </summary>
    private sealed class SimulatedCrash : Exception
    {
    }
}
