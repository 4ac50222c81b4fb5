/*
 * Drags and physics steps meet only in the character's transform: a drag turns it when it arrives,
 * and the step the base class runs reads its forward back as the running direction. IsMoving gates
 * the run but not the turning, so a standing character can still be steered.
 */
using System.Numerics;
using Kestrow.Components;
using Kestrow.Utilities;
using R3;
using Tollmark.Core.ECS;
using Tollmark.Core.ManagersCore;
using Tollmark.Modules.Input;

namespace Kestrow.Systems;

/// <summary>A free-moving character that runs forward while it is moving and turns with horizontal drags.</summary>
[OnEntitiesWithComponents(typeof(CCharacterMovementRC))]
public sealed class ESCharacterMovementRC : ESCharacterMovement<CCharacterMovementRC>
{
    private MInput? _input;

    protected override async Task OnSystemEnable() => _input = await Managers.ResolveAsync<MInput>();

    protected override void OnEntityRegistered(Entity entity)
    {
        var c = entity.EComponent<CCharacterMovementRC>()!;
        AddToEntityDisposable(entity, c.IsMoving.DistinctUntilChanged().Subscribe(c, static (moving, c) =>
        {
            // Cuts a rise once, at the moment of stopping; the steps that follow clear only the
            // horizontal part.
            if (!moving) CharacterMotion.Halt(c.RB);
        }));
        if (_input != null) AddToEntityDisposable(entity, _input.DragMovement.Subscribe(c, static (delta, c) => Steer(c, delta)));
    }

    protected override RigidBody? BodyOf(CCharacterMovementRC character) => character.RB;

    // A drag to the right turns the character to its right: in this right-handed engine that
    // is a negative turn about up.
    private static void Steer(CCharacterMovementRC c, Vector2 delta)
    {
        var transform = c.Transform;
        // Degrees per 100 units of drag: RotationVelocity 50 and a delta.X of 20 give a turn of
        // -10.
        var forward = Vector3.Transform(transform.Forward, Rotations.AngleAxis(-c.RotationVelocity * delta.X / 100f, Vector3.UnitY));
        BodyPose.SetRotation(transform, c.RB, Rotations.LookRotation(forward));
    }

    protected override void Step(CCharacterMovementRC character, RigidBody body)
    {
        body.AddForce(-Vector3.UnitY * character.ConstatntDownwardForce, ForceMode.Force);
        var vy = body.Velocity.Y;
        if (!character.IsMoving.Value)
        {
            body.Velocity = new Vector3(0f, vy, 0f);
            return;
        }

        // Base 5 with multipliers 2 and 1.5 gives 15, or 12 under a cap of 12; a cap of 0 means
        // none.
        var v = CharacterMotion.Speed(character.BaseVelocity, character.VelocityMultipliers, character.MaxVelocity);
        var forward = character.Transform.Forward;
        // Carrying vy over lets falls continue.
        body.Velocity = new Vector3(forward.X * v, vy, forward.Z * v);
    }
}
