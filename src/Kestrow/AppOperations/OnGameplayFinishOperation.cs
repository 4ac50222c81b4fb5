using Kestrow.AppManagers;
using Kestrow.UI;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.OperationsCore;
using Tollmark.Core.UI.Manager;

namespace Kestrow.AppOperations;

/// <summary>
/// A round has just ended (true = won): aim off; on a loss the HUD fades away as the camera cuts
/// to the death view and shakes, so the end is seen without the round's numbers over it; then
/// half a second. A win keeps the HUD: its last kill's slow motion and the dance play under it.
/// </summary>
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
            FadeOutHud();
            // Without a player there is nothing to shake the camera about; the pause still comes.
            var playerCam = OnLevelLoadedOperation.PlayerCamOf(world?.Player.Value);
            playerCam?.OnDeathCmImpulseSource?.GenerateImpulse(playerCam.OnDeathImpulseStrength);
        }

        await Frames.Delay(PauseSeconds);
    }

    /// <summary>Real seconds the HUD takes to fade away after a loss.</summary>
    public const float HudFadeSeconds = 0.25f;

    private static void FadeOutHud()
    {
        var ui = Managers.Resolve<UIManager>();
        if (ui?.CurrentWindow.CurrentValue is not UIWGameplay window) return;
        Fade(window.CG);
        foreach (var panel in ui.ShowedPanels) Fade(panel.CG);
    }

    private static void Fade(CanvasGroup group) =>
        Tweens.Float(group.Alpha, 0f, HudFadeSeconds, a => group.Alpha = a, Ease.OutCubic, TimeClock.Unscaled, owner: group);
}
