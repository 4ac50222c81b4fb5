using Engine.Core;

namespace Engine.Storage;

/// <summary>
/// The run's preference store, kept in the data directory as "prefs.json". Opened on first use
/// and saved (if it changed) when the run ends, as a platform would persist it at exit.
/// </summary>
public sealed class PrefsService : IEngineService
{
    private PrefsStore? _store;

    public PrefsStore Store => _store ?? throw new InvalidOperationException("The preference service is not attached to a run.");

    public void Attach(EngineRuntime runtime) =>
        _store = PrefsStore.OpenIn(runtime.DataDirectory, runtime.LogHub, runtime.Options.ApplicationName);

    public void Dispose() => _store?.Save();
}

/// <summary>The current run's <see cref="PrefsStore"/>, for game code.</summary>
public static class Prefs
{
    public static PrefsStore Store => EngineRuntime.Current.GetService<PrefsService>().Store;

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes the store to disk now; false if that failed (the failure is logged).</summary>
    public static bool Save() => Store.Save();
}
