using Kestrow.AppManagers;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.OperationsCore;

namespace Kestrow.AppOperations;

/// <summary>A round is about to start: the aim follows the finger.</summary>
public sealed class OnGameplayStartOperation : OperationBase
{
    public override async Task Run()
    {
        var aim = await Managers.ResolveAsync<MPlayerAim>();
        aim?.EnableAim();
    }
}
