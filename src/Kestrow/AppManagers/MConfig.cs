using Kestrow.Configs;
using Tollmark.Core.ManagersCore;

namespace Kestrow.AppManagers;

/// <summary>
/// Holds the four central configuration assets and hands them out. A missing asset is
/// reported by name and keeps the manager unregistered: there is no partial configuration.
/// </summary>
public sealed class MConfig : Manager<MConfig>
{
    private DevConfig? _devConfig;
    private CoreConfig? _coreConfig;
    private CameraConfig? _cameraConfig;
    private LevelsConfig? _levelsConfig;

    public DevConfig Dev => _devConfig!;

    public CoreConfig Core => _coreConfig!;

    public CameraConfig Camera => _cameraConfig!;

    public LevelsConfig Levels => _levelsConfig!;

    /// <summary>Authors the assets, as the scene holds them (before the manager is enabled).</summary>
    public void SetConfigs(DevConfig? dev, CoreConfig? core, CameraConfig? camera, LevelsConfig? levels)
    {
        _devConfig = dev;
        _coreConfig = core;
        _cameraConfig = camera;
        _levelsConfig = levels;
    }

    protected override Task ManagerInitialization()
    {
        var errors = false;
        if (_devConfig == null) errors = Missing("DevConfig is not stated");
        if (_coreConfig == null) errors = Missing("CoreConfig is not stated");
        if (_cameraConfig == null) errors = Missing("CameraConfig is not stated");
        if (_levelsConfig == null) errors = Missing("LevelsConfig is not stated");
        if (errors)
        {
            LogError("Couldn't initialize due to errors");
            AbortRegistration();
        }

        return Task.CompletedTask;
    }

    private bool Missing(string message)
    {
        LogError(message);
        return true;
    }
}
