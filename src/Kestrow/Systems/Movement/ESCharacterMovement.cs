using System.Numerics;
using Tollmark.Core.ECS;

namespace Kestrow.Systems;

/// <summary>
/// What both free-moving controllers do alike: every physics step each bound character with a
/// body is driven by <see cref="Step"/>, and a character the system lets go of keeps only its
/// vertical velocity, so it does not slide on by itself.
/// </summary>
public abstract class ESCharacterMovement<TComponent> : OnEntitySystem
    where TComponent : EntityComponent<TComponent>
{
    /// <summary>The character's rigid body, if it has one.</summary>
    protected abstract RigidBody? BodyOf(TComponent character);

    /// <summary>One physics step of a bound character's motion.</summary>
    protected abstract void Step(TComponent character, RigidBody body);

    protected override void OnEntityUnregistered(Entity entity)
    {
        var character = entity.EComponent<TComponent>();
        var body = character == null ? null : BodyOf(character);
        if (body != null && !body.IsDestroyed) body.Velocity = new Vector3(0f, body.Velocity.Y, 0f);
    }

    protected override void OnSystemPhysicsStep()
    {
        var all = EntityComponent<TComponent>.GetAllComponents();
        for (var i = 0; i < all.Count; i++)
        {
            var character = all[i];
            var body = BodyOf(character);
            if (character.Entity == null || !AffectedEntities.Contains(character.Entity) || body == null) continue;
            Step(character, body);
        }
    }
}
