using Engine;
using Kestrow.AppManagers;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.OperationsCore;

namespace Kestrow.AppOperations;

/// <summary>A round has just ended (true = won): aim off; on a loss the death camera and a shake; then half a second.</summary>
public sealed class OnGameplayFinishOperation : OperationBase<bool>
{
    public const float PauseSeconds = 0.5f;

    public override async Task Run(bool args)
    {
        var aim = await Managers.ResolveAsync<MPlayerAim>();
        aim?.DisableAim();

        if (!args)
        {
            var camera = await Managers.ResolveAsync<MCamera>();
            var world = await Managers.ResolveAsync<MWorld>();
            camera?.EnableDeathCam();
            // Without a player there is nothing to shake the camera about; the pause still comes.
            var playerCam = OnLevelLoadedOperation.PlayerCamOf(world?.Player.Value);
            playerCam?.OnDeathCmImpulseSource?.GenerateImpulse(playerCam.OnDeathImpulseStrength);
        }

        await Frames.Delay(PauseSeconds);
    }
}
