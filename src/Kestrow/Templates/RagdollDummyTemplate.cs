using System.Numerics;
using Kestrow.Components;

namespace Kestrow.Templates;

/// <summary>
/// A grabbable training dummy: a humanoid ragdoll carried by one capsule body. Held, it hangs
/// limp from the carrier by a joint at the hips; thrown, its bones take over the flight. It has
/// no enemy parts, so it never chases, dies or counts for a round.
/// </summary>
public static class RagdollDummyTemplate
{
    public const float Mass = 60f;
    public const float Height = 1.8f;

    /// <summary>The point of the dummy brought to the hold point: its chest.</summary>
    public static readonly Vector3 GrabPointPosition = new(0f, 1.25f, 0f);

    private static readonly Lazy<Material> DummyMaterial = new(() => TemplateLook.Lit(TemplateLook.Dummy, 0.3f, 0.1f));

    public static ObjectTemplate Create() => new(TemplateKeys.RagdollDummy, Build);

    public static void Build(SceneObject root)
    {
        root.Layer = GameLayers.Gravitatable;
        var carrier = root.AddScript<RigidBody>();
        carrier.Mass = Mass;
        carrier.Constraints = RigidBodyConstraints.FreezeRotation;
        carrier.Interpolation = RigidBodyInterpolation.Interpolate;
        var capsule = root.AddScript<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = Height;
        capsule.Center = new Vector3(0f, Height / 2f, 0f);

        var controller = new AnimatorController("Dummy");
        controller.AddState("Idle", HumanoidClips.Idle());
        var humanoid = HumanoidBuilder.Build(new HumanoidOptions { Name = "Body", Controller = controller, WithPhysics = true, Mass = Mass, WithMeshes = false }, root.Transform);
        var look = DummyMaterial.Value;
        BodyMeshes.Dress(humanoid, BodyBuild.Plain, _ => look);
        BodyMeshes.FitColliders(humanoid, BodyBuild.Plain);
        var hips = humanoid[HumanBone.Hips];
        var hang = hips.SceneObject.AddScript<CharacterJoint>();
        hang.ConnectedBody = carrier;
        hang.SwingLimit = 120f;
        hang.LowTwistLimit = -90f;
        hang.HighTwistLimit = 90f;

        var grabPoint = new SceneObject("GrabPoint", root.Transform);
        grabPoint.Transform.LocalPosition = GrabPointPosition;
        var g = root.AddScript<CGravitatable>();
        g.RB = carrier;
        g.Col = capsule;
        g.GrabPoint = grabPoint.Transform;
        g.OnThrowForce = 1800f;
        g.OutlinedLayer = GameLayers.Outlined;

        var ragdoll = root.AddScript<CRagdoll>();
        ragdoll.Anim = humanoid.Animator;
        ragdoll.RagdollRoot = hips;
        ragdoll.CollidingLayer = GameLayers.RagdollColliding;
        ragdoll.TransparentLayer = GameLayers.RagdollTransparent;
        ragdoll.ListAllRBs();
        foreach (var c in ragdoll.AllRagdollColliders)
        {
            c.SceneObject.Layer = GameLayers.RagdollTransparent;
            // The bones carry the renderers: outlining them outlines the dummy.
            g.OutlinedRenderersGOs.Add(c.SceneObject);
        }

        root.AddScript<CActivation>();
    }
}
