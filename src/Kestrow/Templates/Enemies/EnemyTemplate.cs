using System.Numerics;
using Kestrow.Animations;
using Kestrow.Components;

namespace Kestrow.Templates;

/// <summary>
/// The enemy: a humanoid with ragdoll bones under a kinematic carrier (capsule, body and
/// navigation agent on the root), health, a damage receiver, a grab handle, a drawn face on the
/// front of its head and the materials it greys out to when it dies.
/// </summary>
public static class EnemyTemplate
{
    public const string Key = "Enemy";
    public const float Height = 1.8f;
    public const float CapsuleRadius = 0.32f;
    public const float RunSpeed = 3.2f;

    /// <summary>The enemies' build: thin bodies under big heads, which carry the faces.</summary>
    public static BodyBuild Physique => BodyBuild.BigHead;

    private static readonly Lazy<(Material Shirt, Material Trousers, Material Skin, Material Shoes, Material Dead)> Materials = new(() => (
        FightPalette.Lit(FightPalette.EnemyShirt), FightPalette.Lit(FightPalette.EnemyTrousers, 0.3f, 0.08f),
        FightPalette.Lit(FightPalette.EnemySkin, 0.5f, 0.12f), FightPalette.Lit(FightPalette.EnemyShoes, 0.3f, 0.08f),
        FightPalette.Lit(FightPalette.DeadTint, 0.2f, 0.05f)));

    public static ObjectTemplate Create() => new(Key, Build);

    public static void Build(SceneObject root)
    {
        root.Layer = GameLayers.Gravitatable;
        var body = root.AddScript<RigidBody>();
        body.Mass = 60f;
        body.IsKinematic = true;
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        body.Constraints = RigidBodyConstraints.FreezeRotation;
        var capsule = root.AddScript<CapsuleCollider>();
        capsule.Radius = CapsuleRadius;
        capsule.Height = Height;
        capsule.Center = new Vector3(0f, Height * 0.5f, 0f);
        var agent = root.AddScript<NavMeshAgent>();
        agent.Speed = RunSpeed;
        agent.Acceleration = 14f;
        agent.AngularSpeed = 540f;
        agent.Radius = 0.4f;
        agent.StoppingDistance = 0f;

        var humanoid = HumanoidBuilder.Build(new HumanoidOptions { Name = "Body", Height = Height, Controller = CharacterAnimations.Enemy, WithPhysics = true, Mass = 60f, WithMeshes = false }, root.Transform);
        DressBody(humanoid);
        var (shirt, _, _, _, dead) = Materials.Value;
        var deathChanges = new List<(Renderer, Material)>();
        foreach (var shape in HumanoidSkeleton.Bones)
        {
            var bone = humanoid[shape.Bone].SceneObject;
            bone.Layer = GameLayers.RagdollTransparent;
            var renderer = bone.GetScript<MeshRenderer>()!;
            if (renderer.SharedMaterial == shirt) deathChanges.Add((renderer, dead));
        }

        var face = AddFace(humanoid);

        root.AddScript<CEnemy>();
        root.AddScript<CEnemyHealth>();
        var receiver = root.AddScript<CDamageReceiver>();
        receiver.RB = body;
        receiver.Col = capsule;
        var gravitatable = root.AddScript<CGravitatable>();
        gravitatable.RB = body;
        gravitatable.Col = capsule;
        gravitatable.OnThrowForce = 900f;
        gravitatable.OutlinedRenderersGOs.AddRange(humanoid.Bodies.Select(b => b.SceneObject));
        root.AddScript<CLevitationOnGrab>();
        var ragdoll = root.AddScript<CRagdoll>();
        ragdoll.Anim = humanoid.Animator;
        ragdoll.RagdollRoot = humanoid[HumanBone.Hips];
        ragdoll.CollidingLayer = GameLayers.RagdollColliding;
        ragdoll.TransparentLayer = GameLayers.RagdollTransparent;
        ragdoll.ListAllRBs();
        var movement = root.AddScript<CNMAMovement>();
        movement.NMAgent = agent;
        movement.PathReachedDist = 1.1f;
        // Off until its shooting point comes into play: an enemy placed in a level never takes a
        // step towards the player before its point has frozen it.
        root.AddScript<CEnemyMovement>().Enabled = false;
        var view = root.AddScript<CEnemyView>();
        view.Anim = humanoid.Animator;
        view.StandardRunAnimationVelocity = RunSpeed;
        foreach (var (renderer, material) in deathChanges) view.OnDeathMatChanges[renderer] = material;
        var faceComponent = root.AddScript<CEnemyFace>();
        faceComponent.FaceSR = face;
        EnemyFaces.FillSprites(faceComponent.FaceSprites);
        root.AddScript<CActivation>();
    }

    /// <summary>The enemy's body on a humanoid: its build, colours and the ragdoll colliders fitted to them.</summary>
    public static void DressBody(Humanoid humanoid)
    {
        var (shirt, trousers, skin, shoes, _) = Materials.Value;
        BodyMeshes.Dress(humanoid, Physique, bone => MaterialOf(bone, shirt, trousers, skin, shoes));
        if (humanoid.Bodies.Count > 0) BodyMeshes.FitColliders(humanoid, Physique);
    }

    /// <summary>
    /// The face: a sprite just in front of the head sphere, a little below its middle as on a
    /// real face, turned to look where the body faces (−Z). It spans most of the head's width,
    /// so the expression reads from the far end of a lane.
    /// </summary>
    private static SpriteRenderer AddFace(Humanoid humanoid)
    {
        var scale = humanoid.Scale;
        var radius = Physique.HeadRadius;
        var o = new SceneObject("Face", humanoid[HumanBone.Head]);
        o.Transform.LocalPosition = BodyMeshes.HeadCenter(Physique, scale) + (new Vector3(0f, -0.08f * radius, -radius - 0.006f) * scale);

        // The quad lies in the object's XY plane; turned half round, its image's right is the
        // character's right as seen from in front.
        o.Transform.LocalRotation = Rotations.Euler(0f, 180f, 0f);
        var sr = o.AddScript<SpriteRenderer>();
        sr.Sprite = EnemyFaces.For(CEnemyFace.FaceExpression.Waiting);
        sr.PixelsPerUnit = EnemyFaces.Size / (radius * 1.8f * scale);
        return sr;
    }

    private static Material MaterialOf(HumanBone bone, Material shirt, Material trousers, Material skin, Material shoes) => bone switch
    {
        HumanBone.Head or HumanBone.Neck or HumanBone.LeftHand or HumanBone.RightHand or HumanBone.LeftLowerArm or HumanBone.RightLowerArm => skin,
        HumanBone.Hips or HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg or HumanBone.LeftLowerLeg or HumanBone.RightLowerLeg => trousers,
        HumanBone.LeftFoot or HumanBone.RightFoot => shoes,
        _ => shirt,
    };
}
