using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.DataContainers;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.OperationsCore;

namespace Kestrow.AppOperations;

/// <summary>A level and its player have just been instantiated: the camera follows the player, the aim is reset and off.</summary>
public sealed class OnLevelLoadedOperation : OperationBase
{
    public override async Task Run()
    {
        RoundData.CurrentPlayerPathTargetT.Value = null;
        var camera = await Managers.ResolveAsync<MCamera>();
        var world = await Managers.ResolveAsync<MWorld>();
        var aim = await Managers.ResolveAsync<MPlayerAim>();

        await Frames.DelayFrames(2);
        // A level without a player (no template, no spawn point) keeps the camera where it is.
        var playerCam = PlayerCamOf(world?.Player.Value);
        if (camera != null && playerCam != null) camera.ConnectToPlayer(playerCam);
        else if (world?.Player.Value == null) LogWarning("The level has no player; the camera is not connected");
        else LogWarning("The player has no CPlayerCam; the camera is not connected");

        await Frames.DelayFrames(2);
        if (aim == null) return;
        aim.ResetAim();
        aim.DisableAim();
    }

    /// <summary>The camera anchors of the player's entity, or null when there is no player or it has none.</summary>
    internal static CPlayerCam? PlayerCamOf(CPlayer? player)
    {
        if (player == null || !player.SceneObject.IsAlive()) return null;
        return player.Entity?.EComponent<CPlayerCam>() ?? player.SceneObject.GetScript<CPlayerCam>();
    }
}
