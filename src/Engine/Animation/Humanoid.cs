using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Animation;

/// <summary>
/// A character built by <see cref="HumanoidBuilder"/>: the root object, its bones by
/// <see cref="HumanBone"/>, the rig, the animator that plays on it and, when built with physics,
/// one rigid body per bone.
/// </summary>
public sealed class Humanoid
{
    private readonly Transform[] _bones;
    private readonly RigidBody[] _bodies;

    internal Humanoid(SceneObject root, Transform[] bones, RigidBody[] bodies, Animator animator, float scale)
    {
        Root = root;
        _bones = bones;
        _bodies = bodies;
        Animator = animator;
        Scale = scale;
        Rig = animator.Rig;
    }

    public SceneObject Root { get; }

    public Rig Rig { get; }

    public Animator Animator { get; }

    /// <summary>Height over the rig's reference height of 1.8 m.</summary>
    public float Scale { get; }

    /// <summary>The bones' bodies in <see cref="HumanBone"/> order (empty without physics).</summary>
    public IReadOnlyList<RigidBody> Bodies => _bodies;

    /// <summary>True while physics drives the bones.</summary>
    public bool IsRagdoll { get; private set; }

    public Transform this[HumanBone bone] => _bones[(int)bone];

    public RigidBody? Body(HumanBone bone) => _bodies.Length > 0 ? _bodies[(int)bone] : null;

    /// <summary>World position of the middle of a bone's segment.</summary>
    public Vector3 SegmentCenter(HumanBone bone) => this[bone].TransformPoint(HumanoidSkeleton.Shape(bone).SegmentCenter * Scale);

    /// <summary>
    /// Limp (true): the animator stops and every bone's body turns dynamic, starting at rest where
    /// the animation left it. Animated (false): the root is first brought to where the body lies
    /// (on the ground under the hips, turned to the hips' heading), then the bodies turn
    /// kinematic, the skeleton is put back into its rest pose under the root and the animator
    /// takes over again; a character that was thrown gets up where it landed.
    /// </summary>
    public void SetRagdoll(bool limp)
    {
        if (_bodies.Length == 0) throw new InvalidOperationException($"'{Root.Name}' was built without physics: it cannot go limp.");
        if (limp == IsRagdoll) return;
        IsRagdoll = limp;
        if (limp) Animator.Enabled = false;
        foreach (var body in _bodies)
        {
            body.IsKinematic = !limp;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        if (limp) return;
        BringRootUnderHips();
        foreach (var shape in HumanoidSkeleton.Bones)
            this[shape.Bone].SetLocalPositionAndRotation(shape.Offset * Scale, Quaternion.Identity);
        Animator.Enabled = true;
    }

    private void BringRootUnderHips()
    {
        var hipsPosition = _bodies[(int)HumanBone.Hips].Position;
        var hipsRotation = _bodies[(int)HumanBone.Hips].Rotation;
        var root = Root.Transform;
        var ground = GroundBelow(hipsPosition, root.Position.Y);

        // The heading the pelvis faces, flattened; lying face down or up, its up axis says
        // which way the head is, and that is the way to face when standing up.
        var heading = MathUtil.ProjectOnPlane(Vector3.Transform(Rotations.Forward, hipsRotation), Vector3.UnitY);
        if (heading.LengthSquared() < 0.04f)
            heading = MathUtil.ProjectOnPlane(Vector3.Transform(Vector3.UnitY, hipsRotation), Vector3.UnitY);
        var rotation = heading.LengthSquared() < 1e-6f ? root.Rotation : Rotations.LookRotation(heading);
        root.SetPositionAndRotation(new Vector3(hipsPosition.X, ground, hipsPosition.Z), rotation);
    }

    /// <summary>Height of the first surface below a point that is not one of this character's bones; the fallback when there is none.</summary>
    private float GroundBelow(Vector3 point, float fallback)
    {
        var hits = GroundHits;
        hits.Clear();
        Engine.Physics.Physics.RaycastAll(new Ray(point + Vector3.UnitY * 0.1f, -Vector3.UnitY), 50f, LayerMask.Everything, hits);
        foreach (var hit in hits)
        {
            if (hit.Collider.IsTrigger) continue;
            var body = hit.RigidBody;
            if (body != null && Array.IndexOf(_bodies, body) >= 0) continue;
            return hit.Point.Y;
        }

        return fallback;
    }

    [ThreadStatic]
    private static List<RaycastHit>? _groundHits;

    private static List<RaycastHit> GroundHits => _groundHits ??= [];
}
