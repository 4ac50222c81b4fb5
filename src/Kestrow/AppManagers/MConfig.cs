using Kestrow.Configs;
using Tollmark.Core.ManagersCore;

namespace Kestrow.AppManagers;

// Interim: the full version comes with the application flow work.
public sealed class MConfig : Manager<MConfig>
{
    public DevConfig Dev { get; set; } = new();
}
