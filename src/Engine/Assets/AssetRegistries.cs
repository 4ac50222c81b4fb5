namespace Engine.Assets;

/// <summary>The registries of one run (or one tool), one per item type; config references resolve through them.</summary>
public sealed class AssetRegistries
{
    private readonly Dictionary<Type, IAssetRegistry> _registries = [];

    public IEnumerable<IAssetRegistry> All => _registries.Values;

    /// <summary>The registry of <typeparamref name="T"/>, created on first use.</summary>
    public Registry<T> Of<T>(string? kind = null) where T : class
    {
        if (_registries.TryGetValue(typeof(T), out var r)) return (Registry<T>)r;
        var created = new Registry<T>(kind);
        _registries[typeof(T)] = created;
        return created;
    }

    /// <summary>The registry of <typeparamref name="T"/> if one was created.</summary>
    public Registry<T>? Find<T>() where T : class =>
        _registries.TryGetValue(typeof(T), out var r) ? (Registry<T>)r : null;
}
