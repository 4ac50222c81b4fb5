using Engine;
using Tollmark.Core.ManagersCore;

namespace Kestrow.AppManagers;

// Interim: the full version comes with the application flow work.
public sealed class MWorld : Manager<MWorld>
{
    public readonly Signal LevelReloading = new();

    public LevelAnalyticsData CurrentLevelAnalyticsData { get; set; } = new();
}
