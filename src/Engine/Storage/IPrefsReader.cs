namespace Engine.Storage;

/// <summary>Reading the values of a preference store: the live one or a snapshot such as its backup.</summary>
public interface IPrefsReader
{
    bool HasKey(string key);

    /// <summary>The kind a key holds, or null when it is absent.</summary>
    PrefKind? KindOf(string key);

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");
}

/// <summary>The values of a preferences file as read, without a file behind them.</summary>
internal sealed class PrefsSnapshot(IReadOnlyDictionary<string, PrefValue> values) : IPrefsReader
{
    public bool HasKey(string key) => values.ContainsKey(key);

    public PrefKind? KindOf(string key) => values.TryGetValue(key, out var v) ? v.Kind : null;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.String! : defaultValue;
}
