using Engine.Core;
using Engine.Logging;

namespace Engine.Assets;

/// <summary>The run's asset registries and config loader (configs are read from the content directory).</summary>
public sealed class AssetService : IEngineService
{
    public AssetRegistries Registries { get; } = new();

    public ConfigLoader Configs { get; private set; } = null!;

    public void Attach(EngineRuntime runtime) => Configs = new ConfigLoader(Registries);

    public void Dispose()
    {
    }
}

/// <summary>The current run's registries and configuration loading, for game code.</summary>
public static class Assets
{
    private static AssetService Service => EngineRuntime.Current.GetService<AssetService>();

    public static AssetRegistries Registries => Service.Registries;

    /// <summary>The run's registry of <typeparamref name="T"/> (templates, materials, clips, levels...).</summary>
    public static Registry<T> Registry<T>() where T : class => Service.Registries.Of<T>();

    /// <summary>Loads a config file (relative to the content directory); throws <see cref="ConfigLoadException"/>.</summary>
    public static T LoadConfig<T>(string path) where T : class => Service.Configs.Load<T>(path);

    /// <summary>Loads a config file, or logs the one message saying what is wrong and returns false.</summary>
    public static bool TryLoadConfig<T>(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? config) where T : class =>
        Service.Configs.TryLoad(path, out config, Log.Hub);
}
