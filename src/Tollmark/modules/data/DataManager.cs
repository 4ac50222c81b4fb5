using System.Globalization;
using System.Text.Json;
using R3;
using Tollmark.Core.ManagersCore;

namespace Tollmark.Modules.Data;

/// <summary>
/// Base of a data manager: binds observable values to keys of the preference store. Binding
/// loads a value from its key (or the default when the key is absent) and from then on writes
/// every change back to the key, persisting the store at once for values bound with
/// <c>saveOnChange</c>. Booleans are kept as integers (1 or 0; any non-zero reads as true),
/// date-times as the decimal text of their 64-bit binary form, serialisable values as JSON
/// text. The bindings live in <see cref="Manager{T}.LifetimeDisposables"/>: once the manager
/// is disabled, changes are no longer written.
/// </summary>
public abstract class DataManager<T> : Manager<T>
    where T : DataManager<T>
{
    private const string NoDateTimeText = "-1";

    private static readonly JsonSerializerOptions SerializableJson = new() { IncludeFields = true };

    /// <summary>The store the values are kept in: the run's preference store.</summary>
    protected virtual PrefsStore Store => Prefs.Store;

    /// <summary>Why the last save failed, in a few words ("disk full"); null while saving works.</summary>
    public ReadOnlyReactiveProperty<string?> SaveProblem => Store.SaveProblem;

    /// <summary>Fires with the reason each time a save fails.</summary>
    public Observable<string> SaveFailed => Store.SaveFailed;

    /// <summary>Tells the store to persist itself now.</summary>
    public void SaveData() => Store.Save();

    /// <summary>Deletes every key of the store. Bound values keep what they hold until they change.</summary>
    public void ResetData() => Store.DeleteAll();

    protected int GetIntFromPrefs(string key, int noKeyValue) =>
        Store.HasKey(key) ? Store.GetInt(key) : noKeyValue;

    protected float GetFloatFromPrefs(string key, float noKeyValue) =>
        Store.HasKey(key) ? Store.GetFloat(key) : noKeyValue;

    protected bool GetBoolFromPrefs(string key, bool noKeyValue) =>
        Store.HasKey(key) ? Store.GetInt(key) != 0 : noKeyValue;

    protected string GetStringFromPrefs(string key, string noKeyResult) =>
        Store.HasKey(key) ? Store.GetString(key) : noKeyResult;

    /// <summary>
    /// The date-time stored under <paramref name="key"/>; the default when the key is absent.
    /// Text that is not a date-time's binary form is reported and yields the default too.
    /// </summary>
    protected DateTime GetDateTimeFromPrefs(string key, DateTime noKeyValue)
    {
        var text = GetStringFromPrefs(key, NoDateTimeText);
        if (text == NoDateTimeText) return noKeyValue;
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var binary))
        {
            try
            {
                return DateTime.FromBinary(binary);
            }
            catch (ArgumentException)
            {
                // Ticks out of range: damaged text, reported below.
            }
        }

        Engine.Logging.Log.Error("[DataManager]: couldn't get correct data for date-time from key \"" + key + "\"", this);
        return noKeyValue;
    }

    /// <summary>
    /// The value whose JSON text is stored under <paramref name="key"/>; the default when the key
    /// is absent. Empty or unparsable text is reported and yields the default.
    /// </summary>
    protected TS GetSerializedFromPrefs<TS>(string key, TS noKeyResult)
    {
        if (!Store.HasKey(key)) return noKeyResult;
        var text = Store.GetString(key);
        if (text.Length > 0)
        {
            try
            {
                var value = JsonSerializer.Deserialize<TS>(text, SerializableJson);
                if (value != null) return value;
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
            {
                // Reported below. Besides malformed text, the JSON library throws these for a
                // type it cannot build (no usable constructor, unsupported member types) or a
                // value its converters reject: stored data must never take the game down.
            }
        }

        Engine.Logging.Log.Error("[DataManager]: couldn't get correct data for serializable from key \"" + key + "\"", this);
        return noKeyResult;
    }

    protected void SetIntToPrefs(string key, int value) => Store.SetInt(key, value);

    protected void SetFloatToPrefs(string key, float value) => Store.SetFloat(key, value);

    protected void SetBoolToPrefs(string key, bool value) => Store.SetInt(key, value ? 1 : 0);

    /// <summary>Stores a string; null deletes the key, so the value reads back as the reader's default.</summary>
    protected void SetStringToPrefs(string key, string? value)
    {
        if (value == null) Store.DeleteKey(key);
        else Store.SetString(key, value);
    }

    protected void SetDateTimeToPrefs(string key, DateTime value) =>
        Store.SetString(key, value.ToBinary().ToString(CultureInfo.InvariantCulture));

    /// <summary>Stores the JSON text of the value's public fields and properties; null deletes the key.</summary>
    protected void SetSerializableToPrefs<TS>(string key, TS value)
    {
        if (value == null) Store.DeleteKey(key);
        else Store.SetString(key, JsonSerializer.Serialize(value, SerializableJson));
    }

    /// <summary>
    /// Checks saved whole numbers against the bounds of the values they are bound to, before
    /// binding: a value outside them is damage. When the store's backup holds every one of them
    /// within bounds the backup is used (the store reports it); otherwise the values are clamped
    /// into their bounds as they are bound, with one warning naming them. Returns what was wrong,
    /// or null when every value was in range.
    /// </summary>
    protected string? CheckSavedBounds(params ReadOnlySpan<(string Key, BoundedInt Value)> bounds)
    {
        var problem = BoundsProblem(Store, bounds);
        if (problem == null) return null;
        var checkedBounds = bounds.ToArray();
        if (Store.TryRestoreBackup(problem, backup => BoundsProblem(backup, checkedBounds) == null)) return problem;
        Engine.Logging.Log.Warning("[DataManager]: saved data is damaged: " + problem + "; clamped into range (there is no sound backup).", this);
        return problem;
    }

    private static string? BoundsProblem(IPrefsReader store, ReadOnlySpan<(string Key, BoundedInt Value)> bounds)
    {
        string? problem = null;
        foreach (var (key, value) in bounds)
        {
            if (store.KindOf(key) != PrefKind.Int) continue;
            var saved = store.GetInt(key);
            if (value.Contains(saved)) continue;
            var text = string.Create(CultureInfo.InvariantCulture, $"\"{key}\" is {saved}, outside {value.Min} to {value.Max}");
            problem = problem == null ? text : problem + ", " + text;
        }

        return problem;
    }

    protected void BindIntRP(ObservableValue<int> value, string key, int defaultValue, bool saveOnChange) =>
        Bind(value, GetIntFromPrefs(key, defaultValue), key, saveOnChange, (m, k, v) => m.SetIntToPrefs(k, v));

    protected void BindFloatRP(ObservableValue<float> value, string key, float defaultValue, bool saveOnChange) =>
        Bind(value, GetFloatFromPrefs(key, defaultValue), key, saveOnChange, (m, k, v) => m.SetFloatToPrefs(k, v));

    protected void BindBoolRP(ObservableValue<bool> value, string key, bool defaultValue, bool saveOnChange) =>
        Bind(value, GetBoolFromPrefs(key, defaultValue), key, saveOnChange, (m, k, v) => m.SetBoolToPrefs(k, v));

    protected void BindStringRP(ObservableValue<string> value, string key, string defaultValue, bool saveOnChange) =>
        Bind(value, GetStringFromPrefs(key, defaultValue), key, saveOnChange, (m, k, v) => m.SetStringToPrefs(k, v));

    protected void BindDateTimeRP(ObservableValue<DateTime> value, string key, DateTime defaultValue, bool saveOnChange) =>
        Bind(value, GetDateTimeFromPrefs(key, defaultValue), key, saveOnChange, (m, k, v) => m.SetDateTimeToPrefs(k, v));

    private void Bind<TV>(ObservableValue<TV> value, TV loaded, string key, bool saveOnChange, Action<DataManager<T>, string, TV> write)
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentNullException.ThrowIfNull(key);
        value.Value = loaded;
        // Subscribing delivers the loaded value first, so every bound key exists after binding.
        value.Subscribe(v =>
            {
                write(this, key, v);
                if (saveOnChange) Store.Save();
            })
            .AddTo(LifetimeDisposables);
    }
}
