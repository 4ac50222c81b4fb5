using System.Numerics;

namespace Kestrow.Sandbox;

/// <summary>
/// What the mouse (or a finger) does in the sandbox. A press casts a ray from the camera:
/// on a standing humanoid it knocks it into a ragdoll; on a ragdoll it shoves the limb hit; on
/// a crate or barrel it picks it up. A held prop floats on a plane <see cref="HoldHeight"/>
/// above the floor under the pointer, and on release it flies off with the pointer's speed.
/// Presses on the canvas's buttons are left to the buttons.
/// </summary>
public sealed class PointerTool : SceneScript
{
    public const float HoldHeight = 1.8f;
    public const float MaxThrowSpeed = 24f;
    public const float KnockImpulse = 55f;

    /// <summary>Impulse in N·s a click gives a humanoid that is already down (it lies on the floor, held by friction).</summary>
    public const float ShoveImpulse = 120f;

    private SandboxSounds? _sounds;
    private Prop? _held;
    private Vector3 _target;
    private Vector3 _lastTarget;
    private Vector3 _velocity;

    public Prop? Held => _held;

    /// <summary>Humanoids knocked over by clicking.</summary>
    public int Knocks { get; private set; }

    public int Throws { get; private set; }

    public void Attach(SandboxSounds sounds) => _sounds = sounds;

    protected override void OnUpdate()
    {
        if (Camera.Main is not { } camera) return;
        var pointer = Input.MousePosition;
        if (Input.GetMouseButtonDown(0) && !EventSystem.Current.Raycast(pointer).IsValid) Press(camera, pointer);
        if (_held == null) return;
        if (_held.IsDestroyed)
        {
            Drop();
            return;
        }

        if (!Input.GetMouseButton(0))
        {
            Release();
            return;
        }

        if (TryHoldPoint(camera, pointer, out var point)) _target = point;
        var dt = Time.DeltaTime;
        if (dt > 0f) _velocity = Vector3.Lerp(_velocity, (_target - _lastTarget) / dt, 0.5f);
        _lastTarget = _target;
    }

    protected override void OnPhysicsStep()
    {
        if (_held == null || _held.IsDestroyed) return;
        var body = _held.Body;
        var pull = (_target - body.Position) * 12f;
        if (pull.LengthSquared() > 20f * 20f) pull = Vector3.Normalize(pull) * 20f;
        body.Velocity = pull;
        body.AngularVelocity *= 0.85f;
    }

    protected override void OnDisabled() => Drop();

    private void Press(Camera camera, Vector2 pointer)
    {
        var ray = camera.ScreenPointToRay(pointer);
        if (!Physics.Raycast(ray, 200f, LayerMask.Everything, out var hit)) return;
        if (Walker.Of(hit.Collider) is { } walker)
        {
            // A standing walker is pushed away from the camera; one already down is flicked up
            // off the floor as well, so a second click visibly knocks it about.
            var push = walker.IsRagdoll
                ? (ray.Direction * 0.6f + new Vector3(0f, 0.9f, 0f)) * ShoveImpulse
                : (ray.Direction + new Vector3(0f, 0.35f, 0f)) * KnockImpulse;
            if (!walker.IsRagdoll) Knocks++;
            walker.Knock(push, hit.Point);
            _sounds?.Hit();
            return;
        }

        if (Prop.Of(hit.Collider) is not { } prop) return;
        _held = prop;
        prop.IsHeld = true;
        prop.Body.UseGravity = false;
        prop.Body.WakeUp();
        _target = TryHoldPoint(camera, pointer, out var point) ? point : prop.Body.Position + new Vector3(0f, HoldHeight, 0f);
        _lastTarget = _target;
        _velocity = Vector3.Zero;
        if (_sounds != null) _sounds.Holding = true;
    }

    private void Release()
    {
        var prop = _held!;
        var throwVelocity = _velocity + new Vector3(0f, 2.5f, 0f);
        if (throwVelocity.LengthSquared() > MaxThrowSpeed * MaxThrowSpeed) throwVelocity = Vector3.Normalize(throwVelocity) * MaxThrowSpeed;
        Drop();
        prop.Body.Velocity = throwVelocity;
        prop.Launch();
        Throws++;
        _sounds?.Throw();
    }

    private void Drop()
    {
        if (_held is { IsDestroyed: false } prop)
        {
            prop.IsHeld = false;
            prop.Body.UseGravity = true;
        }

        _held = null;
        if (_sounds != null) _sounds.Holding = false;
    }

    /// <summary>Where the pointer's ray meets the holding plane, kept inside the arena.</summary>
    private static bool TryHoldPoint(Camera camera, Vector2 pointer, out Vector3 point)
    {
        var ray = camera.ScreenPointToRay(pointer);
        point = default;
        if (MathF.Abs(ray.Direction.Y) < 1e-3f) return false;
        var distance = (HoldHeight - ray.Origin.Y) / ray.Direction.Y;
        if (distance <= 0f) return false;
        point = ray.GetPoint(MathF.Min(distance, 60f));
        var limit = SandboxLayout.HalfSize;
        point = new Vector3(Math.Clamp(point.X, -limit, limit), HoldHeight, Math.Clamp(point.Z, -limit, limit));
        return true;
    }
}
