using System.Numerics;
using Engine;
using Kestrow.Components;
using Kestrow.Utilities;
using R3;
using Tollmark.Core.ECS;
using Tollmark.Core.ManagersCore;
using Tollmark.Modules.Input;

namespace Kestrow.Systems;

/// <summary>A free-moving character that runs forward while it is moving and turns with horizontal drags.</summary>
[OnEntitiesWithComponents(typeof(CCharacterMovementRC))]
public sealed class ESCharacterMovementRC : OnEntitySystem
{
    private MInput? _input;

    protected override async Task OnSystemEnable() => _input = await Managers.ResolveAsync<MInput>();

    protected override void OnEntityRegistered(Entity entity)
    {
        var c = entity.EComponent<CCharacterMovementRC>()!;
        AddToEntityDisposable(entity, c.IsMoving.DistinctUntilChanged().Subscribe(c, static (moving, c) =>
        {
            // Stopping keeps a fall but not a jump or the run.
            if (!moving && c.RB != null) c.RB.Velocity = new Vector3(0f, MathF.Min(c.RB.Velocity.Y, 0f), 0f);
        }));
        if (_input != null) AddToEntityDisposable(entity, _input.DragMovement.Subscribe(c, static (delta, c) => Steer(c, delta)));
    }

    protected override void OnEntityUnregistered(Entity entity)
    {
        var body = entity.EComponent<CCharacterMovementRC>()?.RB;
        if (body != null && !body.IsDestroyed) body.Velocity = new Vector3(0f, body.Velocity.Y, 0f);
    }

    protected override void OnSystemPhysicsStep()
    {
        var all = CCharacterMovementRC.GetAllComponents();
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.Entity == null || !AffectedEntities.Contains(c.Entity) || c.RB == null) continue;
            Step(c, c.RB);
        }
    }

    /// <summary>The speed after the multipliers and the cap.</summary>
    internal static float Speed(float baseVelocity, List<float> multipliers, float maxVelocity)
    {
        var v = baseVelocity;
        foreach (var m in multipliers) v *= m;
        return maxVelocity > 0f ? Math.Clamp(v, 0f, maxVelocity) : v;
    }

    // A drag to the right turns the character to its right: in this right-handed engine that
    // is a negative turn about up.
    private static void Steer(CCharacterMovementRC c, Vector2 delta)
    {
        var transform = c.Transform;
        var forward = Vector3.Transform(transform.Forward, Rotations.AngleAxis(-c.RotationVelocity * delta.X / 100f, Vector3.UnitY));
        BodyPose.SetRotation(transform, c.RB, Rotations.LookRotation(forward));
    }

    private static void Step(CCharacterMovementRC c, RigidBody body)
    {
        body.AddForce(-Vector3.UnitY * c.ConstatntDownwardForce, ForceMode.Force);
        var vy = body.Velocity.Y;
        if (!c.IsMoving.Value)
        {
            body.Velocity = new Vector3(0f, vy, 0f);
            return;
        }

        var v = Speed(c.BaseVelocity, c.VelocityMultipliers, c.MaxVelocity);
        var forward = c.Transform.Forward;
        body.Velocity = new Vector3(forward.X * v, vy, forward.Z * v);
    }
}
