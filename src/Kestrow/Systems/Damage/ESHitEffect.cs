using System.Numerics;
using Kestrow.Components;
using Kestrow.Templates;
using R3;
using Tollmark.Core.ECS;
using Tollmark.Core.ManagersCore;
using Tollmark.Modules.Pool;

namespace Kestrow.Systems;

/// <summary>
/// Shows every accepted hit: the pooled hit effect (a puff, a few sparks, a thud) at the contact.
/// The template is the one registered under <see cref="EffectTemplates.HitKey"/> unless a scene
/// sets its own; without a pool or a template hits simply show nothing.
/// </summary>
[OnEntitiesWithComponents(typeof(CDamageReceiver))]
public sealed class ESHitEffect : OnEntitySystem
{
    private ObjectTemplate? _template;

    /// <summary>The effect spawned at each hit (authored; the registered hit effect when not set).</summary>
    public ObjectTemplate? Template
    {
        get => _template ??= Assets.Registry<ObjectTemplate>().TryGet(EffectTemplates.HitKey, out var t) ? t : null;
        set => _template = value;
    }

    protected override void OnEntityRegistered(Entity entity)
    {
        var receiver = entity.EComponent<CDamageReceiver>()!;
        receiver.Hit.Subscribe(this, static (c, s) => s.Show(c)).AddToEntityDisposable(this, entity);
    }

    private void Show(Collision collision)
    {
        var template = Template;
        var pool = Managers.Resolve<MPool>();
        if (template == null || pool == null || !pool.Pool.IsAlive()) return;
        var at = collision.Contacts.Count > 0 ? collision.Contacts[0].Point : collision.Self.Transform.Position + Vector3.UnitY;
        pool.Spawn(template, at, Quaternion.Identity);
    }
}
