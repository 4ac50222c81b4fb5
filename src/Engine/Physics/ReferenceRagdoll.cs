using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A ten-bone humanoid built from scripts (torso, head, upper and lower arms, thighs, shins:
/// capsules and a sphere, bodies of 1.5–20 kg, character joints with anatomical limits), standing
/// 1.75 m tall with its feet at the given point. Tests and the benchmark use it as a known,
/// stable ragdoll; the game's own ragdolls come from its character templates.
/// </summary>
internal static class ReferenceRagdoll
{
    internal readonly record struct Bone(
        string Name,
        int Parent,
        Vector3 LocalPosition,
        CapsuleDirection Direction,
        float Radius,
        float Height,
        Vector3 Center,
        float Mass,
        Vector3 TwistAxis,
        float LowTwist,
        float HighTwist,
        float Swing)
    {
        /// <summary>A height of zero means a sphere.</summary>
        public bool IsSphere => Height <= 0f;
    }

    /// <summary>Parents come before their children; positions are relative to the parent bone.</summary>
    public static readonly Bone[] Bones =
    [
        new("Torso", -1, new Vector3(0f, 1f, 0f), CapsuleDirection.Y, 0.16f, 0.62f, new Vector3(0f, 0.22f, 0f), 20f, Vector3.UnitY, 0f, 0f, 0f),
        new("Head", 0, new Vector3(0f, 0.55f, 0f), CapsuleDirection.Y, 0.12f, 0f, new Vector3(0f, 0.12f, 0f), 5f, Vector3.UnitY, -40f, 40f, 40f),
        new("UpperArm.L", 0, new Vector3(-0.22f, 0.42f, 0f), CapsuleDirection.X, 0.06f, 0.3f, new Vector3(-0.15f, 0f, 0f), 2f, -Vector3.UnitX, -30f, 60f, 70f),
        new("LowerArm.L", 2, new Vector3(-0.3f, 0f, 0f), CapsuleDirection.X, 0.05f, 0.28f, new Vector3(-0.14f, 0f, 0f), 1.5f, -Vector3.UnitX, -10f, 10f, 80f),
        new("UpperArm.R", 0, new Vector3(0.22f, 0.42f, 0f), CapsuleDirection.X, 0.06f, 0.3f, new Vector3(0.15f, 0f, 0f), 2f, Vector3.UnitX, -30f, 60f, 70f),
        new("LowerArm.R", 4, new Vector3(0.3f, 0f, 0f), CapsuleDirection.X, 0.05f, 0.28f, new Vector3(0.14f, 0f, 0f), 1.5f, Vector3.UnitX, -10f, 10f, 80f),
        new("UpperLeg.L", 0, new Vector3(-0.1f, -0.05f, 0f), CapsuleDirection.Y, 0.08f, 0.45f, new Vector3(0f, -0.22f, 0f), 7f, -Vector3.UnitY, -20f, 20f, 60f),
        new("LowerLeg.L", 6, new Vector3(0f, -0.45f, 0f), CapsuleDirection.Y, 0.06f, 0.45f, new Vector3(0f, -0.22f, 0f), 4f, -Vector3.UnitY, -5f, 5f, 70f),
        new("UpperLeg.R", 0, new Vector3(0.1f, -0.05f, 0f), CapsuleDirection.Y, 0.08f, 0.45f, new Vector3(0f, -0.22f, 0f), 7f, -Vector3.UnitY, -20f, 20f, 60f),
        new("LowerLeg.R", 8, new Vector3(0f, -0.45f, 0f), CapsuleDirection.Y, 0.06f, 0.45f, new Vector3(0f, -0.22f, 0f), 4f, -Vector3.UnitY, -5f, 5f, 70f),
    ];

    /// <summary>Builds the ragdoll; returns the bones in <see cref="Bones"/> order. The torso is the root object.</summary>
    public static RigidBody[] Build(Vector3 feet, bool kinematic = false, Transform? parent = null, Quaternion? rotation = null)
    {
        var bodies = new RigidBody[Bones.Length];
        var objects = new SceneObject[Bones.Length];
        for (var i = 0; i < Bones.Length; i++)
        {
            var bone = Bones[i];
            var o = new SceneObject(bone.Name, bone.Parent < 0 ? parent : objects[bone.Parent].Transform);
            o.Transform.LocalPosition = bone.Parent < 0 ? (parent == null ? feet + bone.LocalPosition : bone.LocalPosition) : bone.LocalPosition;
            if (bone.Parent < 0 && rotation.HasValue) o.Transform.Rotation = rotation.Value;
            objects[i] = o;

            var rb = o.AddScript<RigidBody>();
            rb.Mass = bone.Mass;
            rb.IsKinematic = kinematic;
            if (bone.IsSphere)
            {
                var s = o.AddScript<SphereCollider>();
                s.Radius = bone.Radius;
                s.Center = bone.Center;
            }
            else
            {
                var c = o.AddScript<CapsuleCollider>();
                c.Direction = bone.Direction;
                c.Radius = bone.Radius;
                c.Height = bone.Height;
                c.Center = bone.Center;
            }

            if (bone.Parent >= 0)
            {
                var j = o.AddScript<CharacterJoint>();
                j.TwistAxis = bone.TwistAxis;
                j.LowTwistLimit = bone.LowTwist;
                j.HighTwistLimit = bone.HighTwist;
                j.SwingLimit = bone.Swing;
                j.ConnectedBody = bodies[bone.Parent];
            }

            bodies[i] = rb;
        }

        return bodies;
    }
}
