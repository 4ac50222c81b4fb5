using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.Utilities;
using R3;
using Tollmark.Core.ECS;
using Tollmark.Core.ManagersCore;
using Tollmark.Modules.Input;

namespace Kestrow.Systems;

/// <summary>A free-moving character steered by a joystick relative to the camera: up is the camera's horizontal forward.</summary>
[OnEntitiesWithComponents(typeof(CCharacterMovementNRC))]
public sealed class ESCharacterMovementNRC : ESCharacterMovement<CCharacterMovementNRC>
{
    /// <summary>Prefer the static joystick when it is in use.</summary>
    public bool UseStaticJoystick;

    private readonly ObservableValue<float> _currentInputStrength = new(0f);
    private MInput? _input;
    private MCamera? _camera;
    private Transform? _cameraTransform;
    private Vector2 _currentInput;

    /// <summary>This frame's joystick deflection.</summary>
    public Vector2 CurrentInput => _currentInput;

    protected override async Task OnSystemEnable()
    {
        _input = await Managers.ResolveAsync<MInput>();
        _camera = await Managers.ResolveAsync<MCamera>();
        _cameraTransform = _camera?.CamT;
        LifetimeDisposables.Add(GameLoop.EveryFrame().Subscribe(this, static (_, s) => s.ReadInput()));
    }

    protected override void OnEntityRegistered(Entity entity)
    {
        var c = entity.EComponent<CCharacterMovementNRC>()!;
        AddToEntityDisposable(entity, GameLoop.EveryFrame().Subscribe((System: this, C: c), static (_, p) => p.C.VelocityVector = p.System.DesiredDirection()));
        AddToEntityDisposable(entity, _currentInputStrength.DistinctUntilChanged().Subscribe(c, static (strength, c) =>
        {
            if (strength == 0f) CharacterMotion.Halt(c.RB);
        }));
    }

    protected override RigidBody? BodyOf(CCharacterMovementNRC character) => character.RB;

    private void ReadInput()
    {
        _currentInput = Vector2.Zero;
        if (_input != null)
        {
            if (UseStaticJoystick && _input.StaticJoystickInputActive.Value) _currentInput = _input.CurrentStaticJoystickInput.Value;
            else if (_input.DynamicJoystickInputActive.Value) _currentInput = _input.CurrentDynamicJoystickInput.Value;
        }

        _currentInputStrength.Value = Math.Clamp(_currentInput.Length(), 0f, 1f);
    }

    /// <summary>
    /// The joystick's direction turned into the world: straight up is the camera's horizontal
    /// forward, to the right is the camera's right. The screen's counter-clockwise angle from up
    /// is a turn to the left, which in this right-handed engine is a positive turn about up.
    /// </summary>
    internal Vector3 DesiredDirection()
    {
        var forward = _cameraTransform?.Forward ?? Rotations.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        var angle = MathUtil.SignedAngle(Vector2.UnitY, _currentInput);
        return Vector3.Transform(flat, Rotations.AngleAxis(angle, Vector3.UnitY));
    }

    protected override void Step(CCharacterMovementNRC character, RigidBody body)
    {
        var strength = _currentInputStrength.Value;
        body.AddForce(-Vector3.UnitY * character.ConstatntDownwardForce, ForceMode.Force);
        var vy = body.Velocity.Y;
        float a = 0f, b = 0f;
        if (strength != 0f)
        {
            var v = CharacterMotion.Speed(strength * character.BaseVelocity, character.VelocityMultipliers, character.MaxVelocity);
            var direction = MathUtil.NormalizedOrZero(new Vector2(character.VelocityVector.X, character.VelocityVector.Z));
            a = direction.X * v;
            b = direction.Y * v;
            if (character.RotateInMovememntDirection && (a != 0f || b != 0f))
            {
                // Turning teleports the body and drops its interpolation for a step: only when it shows.
                var facing = Rotations.LookRotation(new Vector3(a, 0f, b));
                if (Rotations.Angle(body.Rotation, facing) > 0.5f) BodyPose.SetRotation(character.Transform, body, facing);
            }
        }

        body.Velocity = new Vector3(a, vy, b);
    }
}
