using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Animation;

/// <summary>
/// The ragdoll parts of a humanoid: per bone a collider shaped like its segment, a kinematic
/// rigid body with the bone's share of the mass, and a character joint to the parent bone's body
/// at the bone's own joint, twisting about the bone's axis within its limits. The joints are
/// built by physics at the first step, from the bind pose, which is their neutral pose.
/// </summary>
internal static class HumanoidPhysics
{
    // Light hands, feet and neck against their joint limits jitter for ever without some damping;
    // this much lets a fallen body come to rest within a few seconds without looking slowed.
    private const float LimbAngularDrag = 2.5f;

    // Shins, feet and hands rest on the ground against their tight limits:
    // they need more to stop chattering there.
    private const float ExtremityAngularDrag = 6f;

    public static RigidBody[] Add(Transform[] bones, float scale, float totalMass)
    {
        var bodies = new RigidBody[bones.Length];
        foreach (var shape in HumanoidSkeleton.Bones)
        {
            var o = bones[(int)shape.Bone].SceneObject;
            AddCollider(o, shape, scale);
            var body = o.AddScript<RigidBody>();
            body.Mass = MathF.Max(totalMass * shape.MassFraction, RigidBody.MinimumMass);
            body.IsKinematic = true;
            body.AngularDrag = shape.Bone is HumanBone.LeftFoot or HumanBone.RightFoot or HumanBone.LeftHand or HumanBone.RightHand or HumanBone.LeftLowerLeg or HumanBone.RightLowerLeg ? ExtremityAngularDrag : LimbAngularDrag;
            bodies[(int)shape.Bone] = body;
            if (shape.Parent is not { } parent) continue;
            var joint = o.AddScript<CharacterJoint>();
            joint.ConnectedBody = bodies[(int)parent];
            joint.Anchor = Vector3.Zero;
            joint.TwistAxis = shape.Axis;
            joint.LowTwistLimit = shape.Limits.LowTwist;
            joint.HighTwistLimit = shape.Limits.HighTwist;
            joint.SwingLimit = shape.Limits.Swing;
        }

        return bodies;
    }

    private static void AddCollider(SceneObject o, BoneShape shape, float scale)
    {
        var center = shape.SegmentCenter * scale;
        switch (shape.Volume)
        {
            case BoneVolume.Box:
                {
                    var box = o.AddScript<BoxCollider>();
                    box.Size = shape.BoxSize * scale;
                    box.Center = center;
                    break;
                }

            case BoneVolume.Sphere:
                {
                    var sphere = o.AddScript<SphereCollider>();
                    sphere.Radius = shape.Radius * scale;
                    sphere.Center = center;
                    break;
                }

            default:
                {
                    var capsule = o.AddScript<CapsuleCollider>();
                    capsule.Radius = shape.Radius * scale;
                    capsule.Height = MathF.Max(shape.Length, 2f * shape.Radius) * scale;
                    capsule.Direction = MathF.Abs(shape.Axis.Z) > 0.5f ? CapsuleDirection.Z : MathF.Abs(shape.Axis.X) > 0.5f ? CapsuleDirection.X : CapsuleDirection.Y;
                    capsule.Center = center;
                    break;
                }
        }
    }
}
