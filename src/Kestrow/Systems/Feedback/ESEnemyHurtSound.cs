using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.Configs;
using R3;
using Tollmark.Core.ECS;

namespace Kestrow.Systems;

/// <summary>An enemy cries out at every point of health it loses (a hit or a blast).</summary>
[OnEntitiesWithComponents(typeof(CEnemyHealth))]
public sealed class ESEnemyHurtSound : OnEntitySystem
{
    protected override void OnEntityRegistered(Entity entity)
    {
        var health = entity.EComponent<CEnemyHealth>()!;
        AddToEntityDisposable(entity, health.CurrentHealth.Pairwise().Where(static p => p.Current < p.Previous)
            .Subscribe(static _ => Sounds.Play(SoundTypes.EnemyHurt)));
    }
}
