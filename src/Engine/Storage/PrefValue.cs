namespace Engine.Storage;

/// <summary>The kinds of value a <see cref="PrefsStore"/> holds.</summary>
public enum PrefKind
{
    Int,
    Float,
    String,
}

/// <summary>One stored value with its kind.</summary>
internal readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? String)
{
    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0f, null);

    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);

    public static PrefValue Of(string v) => new(PrefKind.String, 0, 0f, v);
}
