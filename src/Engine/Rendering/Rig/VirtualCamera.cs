using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A camera position the brain can render through. The enabled virtual camera of highest
/// <see cref="Priority"/> is live (on a tie, the one most recently enabled or prioritised).
/// With a <see cref="Follow"/> target it keeps <see cref="FollowOffset"/> from it (in the
/// target's frame or the world's), catching up with <see cref="Damping"/>; with a
/// <see cref="LookAt"/> target it turns to face it with <see cref="LookAtDamping"/>. Without
/// targets it stays where its own object is placed. It moves its own object to its result.
/// </summary>
public sealed class VirtualCamera : SceneScript
{
    private int _priority = 10;
    private bool _hasState;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;

    public int Priority
    {
        get => _priority;
        set
        {
            if (_priority == value) return;
            _priority = value;
            Stamp = CameraRigService.NextStamp();
        }
    }

    private Transform? _follow;
    private Transform? _lookAt;

    /// <summary>The target to keep <see cref="FollowOffset"/> from. Assigning a new target jumps to it (no damping on the first frame).</summary>
    public Transform? Follow
    {
        get => _follow;
        set
        {
            if (_follow == value) return;
            _follow = value;
            _hasState = false;
        }
    }

    /// <summary>The target to face. Assigning a new target turns to it at once.</summary>
    public Transform? LookAt
    {
        get => _lookAt;
        set
        {
            if (_lookAt == value) return;
            _lookAt = value;
            _hasState = false;
        }
    }
    public Vector3 FollowOffset { get; set; } = new(0f, 2f, 6f);
    public FollowOffsetSpace OffsetSpace { get; set; } = FollowOffsetSpace.Target;

    /// <summary>Seconds (roughly) to close most of the gap to the follow position; 0 follows rigidly.</summary>
    public float Damping { get; set; } = 0.25f;

    /// <summary>Seconds (roughly) to turn most of the way to the look-at target; 0 turns at once.</summary>
    public float LookAtDamping { get; set; } = 0.1f;

    /// <summary>Added to the look-at target's position.</summary>
    public Vector3 LookAtOffset { get; set; }

    public float FieldOfView { get; set; } = 60f;

    /// <summary>Ordering of equal priorities: larger is more recent.</summary>
    internal long Stamp { get; private set; }

    public bool IsLive => SceneObject.Runtime.TryGetService<CameraRigService>()?.IsLive(this) ?? false;

    public CameraState State => new(_hasState ? _position : Transform.Position, _hasState ? _rotation : Transform.Rotation, FieldOfView);

    /// <summary>Jumps to the target pose without damping (after a teleport of the target).</summary>
    public void SnapToTarget()
    {
        _hasState = false;
        UpdateState(0f);
    }

    internal void UpdateState(float dt)
    {
        var position = Follow != null ? DesiredPosition(Follow) : Transform.Position;
        if (_hasState && dt > 0f && Follow != null) position = Vector3.Lerp(_position, position, Smoothing(Damping, dt));
        Quaternion rotation;
        if (LookAt != null)
        {
            var to = LookAt.Position + LookAtOffset - position;
            rotation = to.LengthSquared() > 1e-10f ? Rotations.LookRotation(Vector3.Normalize(to)) : _rotation;
            if (_hasState && dt > 0f) rotation = Quaternion.Slerp(_rotation, rotation, Smoothing(LookAtDamping, dt));
        }
        else
        {
            rotation = Transform.Rotation;
        }

        _position = position;
        _rotation = Quaternion.Normalize(rotation);
        _hasState = true;
        Transform.SetPositionAndRotation(_position, _rotation);
    }

    private Vector3 DesiredPosition(Transform target) =>
        OffsetSpace == FollowOffsetSpace.Target ? target.Position + Vector3.Transform(FollowOffset, target.Rotation) : target.Position + FollowOffset;

    /// <summary>Fraction of the remaining gap closed this frame, independent of the frame rate.</summary>
    internal static float Smoothing(float damping, float dt) => damping <= 0f ? 1f : 1f - MathF.Exp(-dt * 3f / damping);

    protected override void OnEnabled()
    {
        Stamp = CameraRigService.NextStamp();
        _hasState = false;
        SceneObject.Runtime.GetService<CameraRigService>().Add(this);
    }

    protected override void OnDisabled() => SceneObject.Runtime.GetService<CameraRigService>().Remove(this);
}

public enum FollowOffsetSpace
{
    /// <summary>The offset turns with the follow target.</summary>
    Target,

    /// <summary>The offset is in world axes.</summary>
    World,
}
