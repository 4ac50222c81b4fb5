using System.Numerics;
using Kestrow.Components;

namespace Kestrow.Templates;

/// <summary>
/// The player's character: a humanoid walked by a navigation-mesh agent, holding the gravity
/// gun in both hands, with the camera anchors the camera manager connects to.
/// </summary>
public static class PlayerTemplate
{
    /// <summary>The key level files and the core configuration name the player by.</summary>
    public const string Key = TemplateKeys.Player;

    /// <summary>Where the main camera looks: ahead of the player down the lane, at waist height.</summary>
    public static readonly Vector3 MainCamAnchorPosition = new(0.5f, 1.0f, -6f);

    /// <summary>Where the death camera looks: the player's chest.</summary>
    public static readonly Vector3 DeathCamAnchorPosition = new(0f, 1.1f, 0f);

    /// <summary>Where the gun's root sits in the player's frame: the hold point ahead is placed from it; the gun itself is in the hands.</summary>
    public static readonly Vector3 GunMount = new(0.32f, 1.3f, -0.35f);

    /// <summary>The player's agent radius: the navigation meshes the player walks are built for it.</summary>
    public const float AgentRadius = 0.4f;

    public static ObjectTemplate Create(bool hands = false) => new(hands ? TemplateKeys.PlayerWithHands : TemplateKeys.Player, root => Build(root, hands));

    public static void Build(SceneObject root, bool hands)
    {
        root.Layer = GameLayers.Player;
        var agent = root.AddScript<NavMeshAgent>();
        agent.Speed = 4.5f;
        agent.Acceleration = 16f;
        agent.AngularSpeed = 540f;
        agent.Radius = AgentRadius;
        root.AddScript<CPlayer>();
        var movement = root.AddScript<CNMAMovement>();
        movement.NMAgent = agent;
        root.AddScript<CPlayerMovement>();

        // The character view cross-fades to these states by name.
        var humanoid = HumanoidBuilder.Build(new HumanoidOptions { Name = "Body", Controller = Kestrow.Animations.CharacterAnimations.Player, WithMeshes = false }, root.Transform);
        PlayerLook.Dress(humanoid);
        var view = root.AddScript<CCharacterView>();
        view.WithGun = true;
        view.Anim = humanoid.Animator;
        view.BottomBodyTransform = humanoid[HumanBone.Hips];
        view.UpperBodyTransform = humanoid[HumanBone.Chest];

        var mainAnchor = new SceneObject("MainCamAnchor", root.Transform);
        mainAnchor.Transform.LocalPosition = MainCamAnchorPosition;
        var deathAnchor = new SceneObject("DeathCamAnchor", root.Transform);
        deathAnchor.Transform.LocalPosition = DeathCamAnchorPosition;
        var shake = root.AddScript<ImpulseSource>();
        shake.Amplitude = 0.35f;
        shake.Frequency = 11f;
        shake.DecayTime = 0.8f;
        var cam = root.AddScript<CPlayerCam>();
        cam.MainCamAnchor = mainAnchor.Transform;
        cam.DeathCamAnchor = deathAnchor.Transform;
        cam.OnDeathCmImpulseSource = shake;
        cam.OnDeathImpulseStrength = 1f;

        var gun = GunBuilder.Build(root.Transform, hands);
        gun.Transform.LocalPosition = GunMount;
        var gravityGun = gun.GetScript<CGravityGun>()!;
        if (hands) view.AimTargetT = gravityGun.GrabbedObjectPosT;
        else HoldInHands(view, humanoid, gravityGun);
    }

    /// <summary>
    /// Puts the gun in the character's hands. The gun stays on the root (the aim turns it, and
    /// the hold point ahead must not bob with the chest); the part the aim turns is brought into
    /// the hands every frame, and the chest turns to a point ahead of it, so the body squares up
    /// to wherever the gun points. The bare-hands variant floats its own hands instead and
    /// turns the chest to the hold point.
    /// </summary>
    public static void HoldInHands(CCharacterView view, Humanoid body, CGravityGun gun)
    {
        var pivot = gun.AimRotatingPart ?? gun.Transform;
        var aimPoint = new SceneObject("AimPoint", pivot);
        aimPoint.Transform.LocalPosition = new Vector3(0f, 0f, -GunBuilder.HoldDistance);
        view.Body = body;
        view.HeldGun = pivot;
        view.AimTargetT = aimPoint.Transform;
    }
}
