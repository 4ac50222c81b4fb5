using System.Globalization;

namespace Engine;

/// <summary>
/// A typed key-value store of preferences and saved progress (32-bit integers, 32-bit floats,
/// strings) kept in one file. Changes live in memory until <see cref="Save"/>.
/// Saving is crash-safe (<see cref="AtomicFile"/>: the old file survives any interruption and
/// is kept as "&lt;file&gt;.bak"). Opening a damaged file (truncated, garbage, not ours) never
/// fails and never loses data: the file is moved aside to "&lt;file&gt;.corrupt-&lt;UTC time&gt;",
/// the backup is used if it is sound (or defaults if not), and one message says what happened.
/// A key read as another kind than it holds yields the default given. Use from the main thread.
/// </summary>
public sealed class PrefsStore
{
    public const string DefaultFileName = "prefs.json";

    private readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    private readonly LogHub _log;
    private readonly string _formatName;
    private string? _saveBlockedBecause;
    private bool _lastSaveFailed;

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
    public PrefsLoadOutcome Outcome { get; }

    /// <summary>True when there are changes not yet saved.</summary>
    public bool IsDirty { get; private set; }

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
    /// Writes the store to its file if it changed. Returns false (and logs, once until a save
    /// succeeds again) when the file cannot be written; the values stay in memory, unsaved.
    /// </summary>
    public bool Save() => SaveThen(beforeReplace: null);

    internal bool SaveThen(Action? beforeReplace)
    {
        if (!IsDirty) return true;
        if (_saveBlockedBecause != null) return false;
        try
        {
            AtomicFile.Write(FilePath, PrefsFile.Serialize(_values, _formatName), BackupPath, beforeReplace);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_lastSaveFailed) _log.Error($"Couldn't save preferences to \"{FilePath}\": {e.Message} They stay in memory and are saved when it works again.", null);
            _lastSaveFailed = true;
            return false;
        }

        _lastSaveFailed = false;
        IsDirty = false;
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

    /// <summary>A temporary file means a save was cut short before it replaced the file: the file itself is the last complete save.</summary>
    private void DiscardUnfinishedSave()
    {
        var temp = AtomicFile.TempPathFor(FilePath);
        if (!File.Exists(temp)) return;
        try
        {
            File.Delete(temp);
            _log.Info($"Discarded an unfinished save of preferences (\"{temp}\"); the last complete save is used.", null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless: the next save truncates it.
        }
    }

    private ReadResult Read(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return new ReadResult(ReadState.Missing, "", null);
            if (info.Length > PrefsFile.MaxBytes) return new ReadResult(ReadState.Corrupt, $"it is {info.Length} bytes, far larger than any preferences file", null);
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ReadResult(ReadState.Unreadable, e.Message, null);
        }

        var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        return PrefsFile.TryParse(bytes, _formatName, values, out var problem)
            ? new ReadResult(ReadState.Ok, "", values)
            : new ReadResult(ReadState.Corrupt, problem, null);
    }

    /// <summary>Renames a damaged file out of the way, keeping it for inspection; null if that failed.</summary>
    private static string? MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            AtomicFile.FlushDirectory(Path.GetDirectoryName(path)!);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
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
