namespace Engine.Assets;

/// <summary>
/// A reference from authored data to a registered item (a template, a material, a level...),
/// written in JSON as the item's key. The config loader resolves it when the file loads, so a
/// key that no registry knows is a load error naming the file and the field.
/// </summary>
public sealed class AssetRef<T> where T : class
{
    public AssetRef(string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Key = key;
        Value = value;
    }

    public string Key { get; }

    public T Value { get; }

    public override string ToString() => Key;
}
