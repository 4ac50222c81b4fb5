using Kestrow.AppManagers;
using Kestrow.Components;
using R3;
using Tollmark.Core.ECS;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Systems;

/// <summary>
/// Turns contacts into hits: a receiver is hit once by each attacker while it is registered
/// (a thrown body, a movable obstacle, or a thrown ragdoll through any of its bones), however
/// often or with however many parts the attacker touches it.
/// </summary>
[OnEntitiesWithComponents(typeof(CDamageReceiver))]
public sealed class ESDamageReceiver : OnEntitySystem
{
    private int _ragdollMask;

    protected override async Task OnSystemEnable()
    {
        var config = await Managers.ResolveAsync<MConfig>();
        _ragdollMask = config?.Core?.RagdollLM ?? 0;
    }

    protected override void OnEntityRegistered(Entity entity)
    {
        var receiver = entity.EComponent<CDamageReceiver>()!;
        if (receiver.Col == null) return;
        var state = new ReceiverState(this, receiver);
        receiver.Col.CollisionEnter.Subscribe(state, static (c, s) => s.OnContact(c)).AddToEntityDisposable(this, entity);
    }

    private sealed class ReceiverState(ESDamageReceiver system, CDamageReceiver receiver)
    {
        private readonly List<SceneObject> _alreadyHitBy = new(3);

        public void OnContact(Collision collision)
        {
            var other = collision.SceneObject;

            // Thrown bodies.
            if (other.GetScript<CGravitatable>() is { } thrown && thrown.CurrentState.Value == CGravitatable.State.Thrown) Hit(thrown.SceneObject, collision);

            // Movable obstacles hurt on their first contact, whatever their state or speed.
            if (other.GetScript<CMovable>() is { } movable) Hit(movable.SceneObject, collision);

            // Thrown ragdolls: a bone counts for the body it belongs to (the bone itself is not examined).
            if ((system._ragdollMask & (1 << other.Layer)) == 0) return;
            for (var t = other.Transform.Parent; t != null; t = t.Parent)
            {
                if (t.SceneObject.GetScript<CGravitatable>() is not { } owner) continue;
                if (owner.CurrentState.Value == CGravitatable.State.Thrown) Hit(owner.SceneObject, collision);
                return;
            }
        }

        private void Hit(SceneObject attacker, Collision collision)
        {
            if (_alreadyHitBy.Contains(attacker)) return;
            _alreadyHitBy.Add(attacker);
            receiver.Hit.Fire(collision);
        }
    }
}
