// Interim: the full version comes with the application flow work.
using Kestrow.Configs;
using Tollmark.Core.ManagersCore;

namespace Kestrow.AppManagers;

/// <summary>Hands out the central configuration assets.</summary>
public sealed class MConfig : Manager<MConfig>
{
    private CoreConfig? _coreConfig;

    public CoreConfig Core => _coreConfig!;

    /// <summary>Authoring: the gameplay settings; set before the manager is enabled.</summary>
    public void SetCore(CoreConfig core) => _coreConfig = core;

    protected override Task ManagerInitialization()
    {
        if (_coreConfig == null)
        {
            LogError("CoreConfig is not stated");
            LogError("Couldn't initialize due to errors");
            AbortRegistration();
        }

        return Task.CompletedTask;
    }
}
