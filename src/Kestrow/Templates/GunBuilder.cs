using System.Numerics;
using Kestrow.Components;
using Kestrow.Systems;

namespace Kestrow.Templates;

/// <summary>
/// The gravity gun: a stubby white emitter with three grab arms around its muzzle (the gun variant)
/// or a pair of hands (the hands variant), a beam of particles along its forward, a burst on
/// throws, and the hold point two metres ahead and off to the right where a grabbed body floats.
/// </summary>
public static class GunBuilder
{
    /// <summary>How far ahead of the muzzle a held body floats.</summary>
    public const float HoldDistance = 2.0f;

    /// <summary>How far above the gun a held body floats.</summary>
    public const float HoldHeight = 0.15f;

    /// <summary>How far to the right of the muzzle a held body floats.</summary>
    public const float HoldSide = 0.75f;

    /// <summary>
    /// The gun model's size over the one it is modelled at: big enough to read in the hands of
    /// a character seen from behind at phone size.
    /// </summary>
    private const float ModelScale = 1.25f;

    /// <summary>How far ahead of the aim pivot the glowing tip is, where the beam and the burst start.</summary>
    public const float MuzzleDistance = 0.27f * ModelScale;

    public static SceneObject Build(Transform? parent, bool hands)
    {
        var root = new SceneObject(hands ? "GravityGunHands" : "GravityGun", parent);
        var pivot = new SceneObject("AimPivot", root.Transform);
        var gunView = BuildGunModel(pivot.Transform, out var arms);
        var handsView = BuildHands(pivot.Transform, out var right, out var left);
        // The hold point stays ahead of the player at chest height whatever the aim: one that
        // turned with the aim would sink a held body into the floor when aiming low. It sits to
        // the right of the muzzle and near, so on screen the held body floats below and beside the
        // crosshair (the character stands left of it) and the next target stays in sight; a throw
        // still heads at what the crosshair is on (ThrowHeading).
        var hold = new SceneObject("HoldPoint", root.Transform);
        hold.Transform.LocalPosition = new Vector3(HoldSide, HoldHeight, -HoldDistance);
        var beam = Beam(pivot.Transform);
        var burst = ThrowBurst(pivot.Transform);

        var gun = root.AddScript<CGravityGun>();
        gun.AimRotatingPart = pivot.Transform;
        gun.GrabbedObjectPosT = hold.Transform;
        var view = root.AddScript<CGravityGunView>();
        view.UseHandsVariant = hands;
        view.BeamFx = beam;
        view.ThrowFx = burst;
        view.GunViewGO = gunView;
        view.HandsViewGO = handsView;
        view.GrabArms.AddRange(arms);
        view.RightHandAnimator = right;
        view.LeftHandAnimator = left;
        return root;
    }

    private static SceneObject BuildGunModel(Transform parent, out List<Transform> arms)
    {
        var model = new SceneObject("GunView", parent);
        model.Transform.LocalScale = new Vector3(ModelScale);
        var body = TemplateLook.Lit(TemplateLook.GunBody, 0.6f, 0.35f);
        var trim = TemplateLook.Lit(TemplateLook.GunTrim, 0.5f, 0.3f);
        var glow = TemplateLook.Glow(TemplateLook.GunGlow);
        var along = Rotations.Euler(90f, 0f, 0f); // cylinders stand along Y; the gun points along -Z
        TemplateLook.Part(model.Transform, "Body", Mesh.Cylinder(0.09f, 0.5f), body, new Vector3(0f, 0f, 0.05f), along);
        TemplateLook.Part(model.Transform, "Grip", Mesh.Box(new Vector3(0.07f, 0.2f, 0.09f)), body, new Vector3(0f, -0.14f, 0.18f), Rotations.Euler(-15f, 0f, 0f));
        TemplateLook.Part(model.Transform, "Ring", Mesh.Cylinder(0.12f, 0.06f), trim, new Vector3(0f, 0f, -0.22f), along);
        TemplateLook.Part(model.Transform, "Core", Mesh.Sphere(0.07f), glow, new Vector3(0f, 0f, -0.27f));
        arms = [];
        for (var i = 0; i < 3; i++)
        {
            // Each arm hinges at the ring and is turned about its own x axis: its x axis is
            // tangent to the ring, so positive angles close it over the muzzle.
            var spin = Rotations.Euler(0f, 0f, i * 120f);
            var hinge = new SceneObject("GrabArm" + i, model.Transform);
            hinge.Transform.SetLocalPositionAndRotation(Vector3.Transform(new Vector3(0f, 0.11f, -0.24f), spin), spin);
            TemplateLook.Part(hinge.Transform, "Claw", Mesh.Box(new Vector3(0.035f, 0.03f, 0.22f)), trim, new Vector3(0f, 0f, -0.11f));
            arms.Add(hinge.Transform);
        }

        return model;
    }

    private static SceneObject BuildHands(Transform parent, out Animator right, out Animator left)
    {
        var handsView = new SceneObject("HandsView", parent);
        right = Hand(handsView.Transform, "RightHand", new Vector3(0.14f, -0.02f, -0.1f));
        left = Hand(handsView.Transform, "LeftHand", new Vector3(-0.14f, -0.02f, -0.1f));
        return handsView;
    }

    private static Animator Hand(Transform parent, string name, Vector3 position)
    {
        var skin = TemplateLook.Lit(TemplateLook.Skin, 0.3f, 0.1f);
        var hand = new SceneObject(name, parent);
        hand.Transform.LocalPosition = position;
        TemplateLook.Part(hand.Transform, "Palm", Mesh.Box(new Vector3(0.09f, 0.03f, 0.1f)), skin, Vector3.Zero);
        for (var i = 0; i < 4; i++)
        {
            var finger = new SceneObject("Finger" + i, hand.Transform);
            finger.Transform.LocalPosition = new Vector3(-0.033f + (i * 0.022f), 0f, -0.05f);
            TemplateLook.Part(finger.Transform, "Bone", Mesh.Box(new Vector3(0.016f, 0.016f, 0.07f)), skin, new Vector3(0f, 0f, -0.035f));
        }

        var animator = hand.AddScript<Animator>();
        animator.Controller = HandController();
        return animator;
    }

    private static AnimatorController HandController()
    {
        var open = Rotations.Euler(8f, 0f, 0f);
        var closed = Rotations.Euler(-75f, 0f, 0f);
        var idle = new AnimationClip(ESGravityGunView.HandIdleState, 1.6f, true);
        var take = new AnimationClip(ESGravityGunView.HandGrabTakeState, 0.15f, false);
        var release = new AnimationClip(ESGravityGunView.HandGrabReleaseState, 0.2f, false);
        for (var i = 0; i < 4; i++)
        {
            var path = "Finger" + i;
            idle.AddRotationKey(path, 0f, open);
            idle.AddRotationKey(path, 0.8f, Rotations.Euler(0f, 0f, 0f));
            idle.AddRotationKey(path, 1.6f, open);
            take.AddRotationKey(path, 0f, open);
            take.AddRotationKey(path, 0.15f, closed);
            release.AddRotationKey(path, 0f, closed);
            release.AddRotationKey(path, 0.2f, open);
        }

        var controller = new AnimatorController("GravityGunHand");
        controller.AddState(ESGravityGunView.HandIdleState, idle);
        controller.AddState(ESGravityGunView.HandGrabTakeState, take, loop: false);
        controller.AddState(ESGravityGunView.HandGrabReleaseState, release, loop: false);
        return controller;
    }

    private static ParticleSystem Beam(Transform parent)
    {
        var obj = new SceneObject("BeamFx", parent);
        obj.Transform.LocalPosition = new Vector3(0f, 0f, -MuzzleDistance - 0.03f);
        var beam = obj.AddScript<ParticleSystem>();
        beam.PlayOnAwake = false;
        beam.Looping = true;
        beam.EmissionRate = 120f;
        beam.MaxParticles = 64; // 120 a second living at most 0.45 s
        beam.StartLifetime = ParticleRange.Between(0.3f, 0.45f);
        beam.StartSpeed = ParticleRange.Between(13f, 17f);
        beam.StartSize = ParticleRange.Between(0.06f, 0.14f);
        beam.Shape = ParticleShape.Cone;
        beam.ConeAngle = 3f;
        beam.ShapeRadius = 0.04f;
        beam.SimulationSpace = ParticleSimulationSpace.Local;
        beam.StartColor = TemplateLook.GunGlow;
        // Additive particles add up: a deep cyan keeps the stream blue instead of washing to white.
        beam.ColorOverLifetime = ColorGradient.Between(new Color(0.15f, 0.7f, 1f, 0.8f), new Color(0.05f, 0.35f, 1f, 0f));
        beam.Material = new Material("Engine/ParticleAdditive") { MainTexture = Texture2D.SoftCircle(32) };
        return beam;
    }

    private static ParticleSystem ThrowBurst(Transform parent)
    {
        var obj = new SceneObject("ThrowFx", parent);
        obj.Transform.LocalPosition = new Vector3(0f, 0f, -MuzzleDistance - 0.08f);
        var burst = obj.AddScript<ParticleSystem>();
        burst.PlayOnAwake = false;
        burst.Looping = false;
        burst.Duration = 0.4f;
        burst.EmissionRate = 0f;
        burst.Bursts.Add(new ParticleBurst(0f, 40));
        burst.MaxParticles = 40;
        burst.StartLifetime = ParticleRange.Between(0.2f, 0.4f);
        burst.StartSpeed = ParticleRange.Between(6f, 12f);
        burst.StartSize = ParticleRange.Between(0.1f, 0.3f);
        burst.Shape = ParticleShape.Cone;
        burst.ConeAngle = 18f;
        burst.ShapeRadius = 0.08f;
        burst.StartColor = Color.White;
        burst.ColorOverLifetime = ColorGradient.Between(new Color(1f, 1f, 1f, 1f), new Color(0.3f, 0.8f, 1f, 0f));
        burst.Material = new Material("Engine/ParticleAdditive") { MainTexture = Texture2D.SoftCircle(32) };
        return burst;
    }
}
