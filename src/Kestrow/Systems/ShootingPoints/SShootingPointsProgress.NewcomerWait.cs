using Kestrow.AppManagers;
using Kestrow.Components;
using R3;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Systems;

// A newcomer's first point: it is in play as usual (its bodies can be grabbed and thrown), but its
// enemies stand still while the player learns to grab, until the first grab or, for a player who
// does nothing, until the configured wait has passed (so an idle round is still lost).
public sealed partial class SShootingPointsProgress
{
    private MData? _data;

    /// <summary>Whether the enemies of the round's first point wait for the first grab: only until the tutorial is completed.</summary>
    private bool WaitsForFirstGrab() =>
        _data is { TutorialCompleted.Value: false } && (_config?.Core?.NewcomerEnemiesWaitSeconds ?? 0f) > 0f && Managers.Resolve<MPlayerAim>() != null;

    private void HoldUntilFirstGrab(CShootingPoint sp)
    {
        foreach (var enemy in sp.Enemies)
            if (enemy.IsAlive() && !enemy.IsDead.Value) enemy.SceneObject.GetScript<CEnemyMovement>()?.Disable();
        var aim = Managers.Resolve<MPlayerAim>()!;
        var wait = _config?.Core?.NewcomerEnemiesWaitSeconds ?? 0f;
        _pointBag.Add(aim.Grab.Take(1).Subscribe(sp, static (_, p) => ReleaseWaiting(p)));
        _pointBag.Add(Observable.Timer(TimeSpan.FromSeconds(wait)).Subscribe(sp, static (_, p) => ReleaseWaiting(p)));
    }

    /// <summary>The point's enemies set off as they would have at its start (the dead and the held stay).</summary>
    private static void ReleaseWaiting(CShootingPoint sp)
    {
        if (sp.ActivationState.Value == CShootingPoint.State.FullyEnabled) ESShootingPointsActivation.Apply(sp, CShootingPoint.State.FullyEnabled);
    }
}
