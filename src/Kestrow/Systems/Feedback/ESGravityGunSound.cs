using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.Configs;
using R3;
using Tollmark.Core.ECS;

namespace Kestrow.Systems;

/// <summary>
/// The gun's sounds: the pull as it takes hold of a body and the hum while it holds one (a loop
/// on the sound manager's own source), silenced the moment it lets go, by a throw or because the
/// body left the game. The throw's whoosh belongs to the body (<see cref="ESGravitatableFeedback"/>).
/// </summary>
[OnEntitiesWithComponents(typeof(CGravityGun))]
public sealed class ESGravityGunSound : OnEntitySystem
{
    protected override void OnEntityRegistered(Entity entity)
    {
        var gun = entity.EComponent<CGravityGun>()!;
        AddToEntityDisposable(entity, gun.IsHolding.Skip(1).Subscribe(static holding =>
        {
            if (!holding)
            {
                Sounds.StopLoop();
                return;
            }

            Sounds.Play(SoundTypes.Pull);
            Sounds.StartLoop(SoundTypes.GrabHum);
        }));
    }

    // A gun that leaves (its player destroyed at a level reload) must not leave the hum running.
    protected override void OnEntityUnregistered(Entity entity)
    {
        if (entity.EComponent<CGravityGun>() is { IsHolding.Value: true }) Sounds.StopLoop();
    }
}
