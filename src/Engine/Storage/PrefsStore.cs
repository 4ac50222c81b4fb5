using System.Globalization;
using Engine.Core;
using Engine.Logging;
using R3;

namespace Engine.Storage;

/// <summary>
/// A typed key-value store of preferences and saved progress (32-bit integers, 32-bit floats,
/// strings) kept in one file. Changes live in memory until <see cref="Save"/>.
/// Saving is crash-safe (<see cref="AtomicFile"/>: the old file survives any interruption and
/// is kept as "&lt;file&gt;.bak"). Opening a damaged file (truncated, garbage, not ours) never
/// fails and never loses data: the file is moved aside to "&lt;file&gt;.corrupt-&lt;UTC time&gt;",
/// the backup is used if it is sound (or defaults if not), and one message says what happened.
/// A key read as another kind than it holds yields the default given. Use from the main thread.
/// Only a regular file is read, never by waiting and never past <see cref="PrefsFile.MaxBytes"/>
/// (<see cref="SafeFile"/>): a directory, FIFO or device in its place, or a symbolic link that
/// loops, counts as damage; a dangling link as a missing file.
/// A save that fails is never silent: it is written to the log even while logging is off
/// (<see cref="LogHub.WriteAlways"/>), <see cref="SaveProblem"/> says why for the screen, and the
/// values stay in memory (<see cref="IsDirty"/>) to be saved by the next <see cref="Save"/>.
/// </summary>
public sealed class PrefsStore : IPrefsReader
{
    /// <summary>Damaged copies kept for inspection, per file; older ones are removed.</summary>
    public const int CorruptCopiesKept = 3;

    public const string DefaultFileName = "prefs.json";

    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly LogHub _log;
    private readonly string _formatName;
    private readonly ReactiveProperty<string?> _saveProblem = new(null);
    private readonly Subject<string> _saveFailed = new();
    private string? _saveBlockedBecause;
    private string? _loggedSaveProblem;
    private bool _backupBlockedLogged;

    /// <summary>
    /// Opens (or starts) the store kept in <paramref name="filePath"/>; problems are reported to
    /// <paramref name="log"/>. The file's format tag carries <paramref name="applicationName"/>
    /// (<see cref="EngineOptions.ApplicationName"/>).
    /// </summary>
    public PrefsStore(string filePath, LogHub? log = null, string applicationName = EngineOptions.DefaultApplicationName)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentException.ThrowIfNullOrWhiteSpace(applicationName);
        _formatName = PrefsFile.FormatNameFor(applicationName);
        FilePath = Path.GetFullPath(filePath);
        BackupPath = FilePath + ".bak";
        _log = log ?? Log.Hub;
        Outcome = Load();
    }

    /// <summary>The store's file in a data directory.</summary>
    public static PrefsStore OpenIn(string directory, LogHub? log = null, string applicationName = EngineOptions.DefaultApplicationName) =>
        new(Path.Combine(directory, DefaultFileName), log, applicationName);

    public string FilePath { get; }

    /// <summary>The file as it was before the last save.</summary>
    public string BackupPath { get; }

    /// <summary>How the store's content was found when it was opened.</summary>
    public PrefsLoadOutcome Outcome { get; private set; }

    /// <summary>True when there are changes not yet saved.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Why the last save failed, in a few words ("disk full"); null once a save works (and before any fails).</summary>
    public ReadOnlyReactiveProperty<string?> SaveProblem => _saveProblem;

    /// <summary>Fires with the reason each time a save fails, the same reason again included.</summary>
    public Observable<string> SaveFailed => _saveFailed;

    public int Count => _values.Count;

    public IReadOnlyCollection<string> Keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(Checked(key));

    /// <summary>The kind a key holds, or null when it is absent.</summary>
    public PrefKind? KindOf(string key) => _values.TryGetValue(Checked(key), out var v) ? v.Kind : null;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(Checked(key), out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(Checked(key), out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(Checked(key), out var v) && v.Kind == PrefKind.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Put(key, PrefValue.Of(value));

    public void SetFloat(string key, float value) => Put(key, PrefValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, PrefValue.Of(value));
    }

    /// <summary>Removes a key; true if it was there.</summary>
    public bool DeleteKey(string key)
    {
        if (!_values.Remove(Checked(key))) return false;
        IsDirty = true;
        return true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        IsDirty = true;
    }

    /// <summary>
    /// Writes the store to its file if it changed. Returns false when the file cannot be
    /// written: the reason is logged (once while it stays the same, in every build) and shown
    /// by <see cref="SaveProblem"/>, and the values stay in memory, unsaved, for the next try.
    /// </summary>
    public bool Save() => SaveThen(beforeReplace: null);

    internal bool SaveThen(Action<string>? beforeReplace)
    {
        if (!IsDirty) return true;
        if (_saveBlockedBecause != null)
        {
            _saveProblem.Value = _saveBlockedBecause;
            _saveFailed.OnNext(_saveBlockedBecause);
            return false;
        }

        bool backupKept;
        try
        {
            backupKept = AtomicFile.Write(FilePath, PrefsFile.Serialize(_values, _formatName), BackupPath, beforeReplace);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var reason = StorageProblem.Describe(e, FilePath);
            if (reason != _loggedSaveProblem)
                _log.WriteAlways(LogLevel.Error, $"Couldn't save preferences to \"{FilePath}\": {reason}. They stay in memory and are saved when it works again.");
            _loggedSaveProblem = reason;
            _saveProblem.Value = reason;
            _saveFailed.OnNext(reason);
            return false;
        }

        if (!backupKept && !_backupBlockedLogged)
        {
            _log.WriteAlways(LogLevel.Warning, $"Couldn't keep the backup \"{BackupPath}\" (its path is blocked); preferences were saved to \"{FilePath}\" without one.");
            _backupBlockedLogged = true;
        }

        if (_loggedSaveProblem != null) _log.WriteAlways(LogLevel.Info, $"Preferences are saved to \"{FilePath}\" again.");
        _loggedSaveProblem = null;
        _saveProblem.Value = null;
        IsDirty = false;
        return true;
    }

    /// <summary>
    /// Treats the loaded values as damaged for a reason the caller found (<paramref name="problem"/>,
    /// such as a value outside its range): when the backup is sound and <paramref name="acceptable"/>
    /// accepts it, the file is moved aside, the backup's values replace the loaded ones and are
    /// saved, with one warning. Otherwise nothing changes and the result is false.
    /// </summary>
    public bool TryRestoreBackup(string problem, Func<IPrefsReader, bool> acceptable)
    {
        ArgumentException.ThrowIfNullOrEmpty(problem);
        ArgumentNullException.ThrowIfNull(acceptable);
        if (_saveBlockedBecause != null) return false;
        var backup = Read(BackupPath);
        if (backup.State != ReadState.Ok || !acceptable(new PrefsSnapshot(backup.Values!))) return false;
        var aside = File.Exists(FilePath) ? MoveAside(FilePath) : null;
        if (File.Exists(FilePath) && aside == null) return false;
        Use(backup, PrefsLoadOutcome.RestoredFromBackup);
        Outcome = PrefsLoadOutcome.RestoredFromBackup;
        var movedText = aside != null ? $" It was moved to \"{aside}\"." : "";
        _log.Warning($"Saved preferences \"{FilePath}\" are damaged: {problem}.{movedText} Restored {_values.Count} values from the backup \"{BackupPath}\".", null);
        IsDirty = true;
        Save();
        return true;
    }

    private void Put(string key, PrefValue value)
    {
        if (_values.TryGetValue(Checked(key), out var old) && old.Equals(value)) return;
        _values[key] = value;
        IsDirty = true;
    }

    private static string Checked(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }

    private PrefsLoadOutcome Load()
    {
        DiscardUnfinishedSave();
        var main = Read(FilePath);
        if (main.State == ReadState.Ok) return Use(main, PrefsLoadOutcome.Loaded);
        if (main.State == ReadState.Unreadable) return KeepUntouched(FilePath, main.Problem);

        var problem = main.State == ReadState.Corrupt ? $"is damaged: {main.Problem}" : "is missing";
        var aside = main.State == ReadState.Corrupt ? MoveAside(FilePath) : null;
        if (main.State == ReadState.Corrupt && aside == null)
        {
            // Could not move it: saving over it would turn the damaged file into the backup and drop the good one.
            _saveBlockedBecause = "the damaged file could not be moved aside";
            _log.Error($"Saved preferences \"{FilePath}\" {problem}; it could not be moved aside, so defaults are used and nothing is saved this run.", null);
            return PrefsLoadOutcome.Defaults;
        }

        var movedText = aside != null ? $" It was moved to \"{aside}\"." : "";
        var backup = Read(BackupPath);
        switch (backup.State)
        {
            case ReadState.Ok:
                Use(backup, PrefsLoadOutcome.RestoredFromBackup);
                _log.Warning($"Saved preferences \"{FilePath}\" {problem}.{movedText} Restored {_values.Count} values from the backup \"{BackupPath}\".", null);
                IsDirty = true;
                Save();
                return PrefsLoadOutcome.RestoredFromBackup;
            case ReadState.Missing when main.State == ReadState.Missing:
                return PrefsLoadOutcome.Fresh;
            case ReadState.Unreadable:
                _saveBlockedBecause = "the backup could not be read";
                _log.Error($"Saved preferences \"{FilePath}\" {problem}.{movedText} The backup \"{BackupPath}\" could not be read ({backup.Problem}), so defaults are used and nothing is saved this run.", null);
                return PrefsLoadOutcome.Defaults;
            default:
                var backupText = backup.State == ReadState.Missing ? "there is no backup" : $"the backup is damaged{(main.State == ReadState.Corrupt ? " too" : "")} ({backup.Problem}) and was moved to \"{MoveAside(BackupPath) ?? BackupPath}\"";
                _log.Error($"Saved preferences \"{FilePath}\" {problem}.{movedText} {Capitalised(backupText)}; starting from defaults.", null);
                return PrefsLoadOutcome.Defaults;
        }
    }

    private PrefsLoadOutcome Use(ReadResult read, PrefsLoadOutcome outcome)
    {
        _values.Clear();
        foreach (var (k, v) in read.Values!) _values[k] = v;
        return outcome;
    }

    private PrefsLoadOutcome KeepUntouched(string path, string problem)
    {
        _saveBlockedBecause = "the saved file could not be read";
        _log.Error($"Couldn't read saved preferences \"{path}\" ({problem}); defaults are used and nothing is saved this run, so the file is kept as it is.", null);
        return PrefsLoadOutcome.Defaults;
    }

    /// <summary>
    /// A temporary file means a save was cut short before it replaced the file: the file itself
    /// is the last complete save. Only leftovers of this process or of processes that have
    /// ended are removed; another live process's temporary file is its save in progress.
    /// </summary>
    private void DiscardUnfinishedSave()
    {
        foreach (var temp in AtomicFile.LeftoverTempFilesOf(FilePath))
        {
            try
            {
                File.Delete(temp);
                _log.Info($"Discarded an unfinished save of preferences (\"{temp}\"); the last complete save is used.", null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Harmless: it is never read, and the next save uses a name of its own.
            }
        }
    }

    private static ReadResult Read(string path, string formatName)
    {
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAllBytes(path, PrefsFile.MaxBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new ReadResult(ReadState.Missing, "", null);
        }
        catch (UnsafeFileException e)
        {
            return new ReadResult(ReadState.Corrupt, e.Message, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ReadResult(ReadState.Unreadable, e.Message, null);
        }

        var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        return PrefsFile.TryParse(bytes, formatName, values, out var problem)
            ? new ReadResult(ReadState.Ok, "", values)
            : new ReadResult(ReadState.Corrupt, problem, null);
    }

    private ReadResult Read(string path) => Read(path, _formatName);

    /// <summary>
    /// Renames a damaged file (or whatever stands in its place) out of the way, keeping it for
    /// inspection, and removes the oldest such copies beyond <see cref="CorruptCopiesKept"/>;
    /// null if it could not be moved.
    /// </summary>
    private static string? MoveAside(string path)
    {
        // Down to the tick, so the names sort in the order the copies were made.
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'.'fffffff'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 1; Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n:D3}";
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget == null && Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            AtomicFile.FlushDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        PruneCorruptCopies(path);
        return target;
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    /// <summary>The copies' names sort by the time they were made.</summary>
    private static void PruneCorruptCopies(string path)
    {
        string[] copies;
        try
        {
            copies = Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".corrupt-*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        Array.Sort(copies, StringComparer.Ordinal);
        for (var i = 0; i < copies.Length - CorruptCopiesKept; i++)
        {
            try
            {
                // A directory that once stood in the file's place may hold someone's files: it stays.
                if (new FileInfo(copies[i]).LinkTarget == null && Directory.Exists(copies[i])) continue;
                File.Delete(copies[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Kept: an old copy that cannot be removed costs only its space.
            }
        }
    }

    private static string Capitalised(string s) => char.ToUpperInvariant(s[0]) + s[1..];

    private enum ReadState
    {
        Ok,
        Missing,
        Corrupt,
        Unreadable,
    }

    private readonly record struct ReadResult(ReadState State, string Problem, Dictionary<string, PrefValue>? Values);
}

/// <summary>How a <see cref="PrefsStore"/> found its file when it was opened.</summary>
public enum PrefsLoadOutcome
{
    /// <summary>No file yet: a first launch.</summary>
    Fresh,

    /// <summary>The file was read.</summary>
    Loaded,

    /// <summary>The file was damaged or missing and its backup was used.</summary>
    RestoredFromBackup,

    /// <summary>Nothing usable was found: the store starts empty.</summary>
    Defaults,
}
