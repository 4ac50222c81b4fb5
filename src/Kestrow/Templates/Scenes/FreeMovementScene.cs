using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.Configs;
using Kestrow.Systems;
using Tollmark.Modules.Input;

namespace Kestrow.Templates.Scenes;

/// <summary>
/// A yard for a freely moving character: one that runs forward and turns with horizontal drags
/// (<see cref="CCharacterMovementRC"/>), or one steered by the on-screen joystick relative to
/// the camera (<see cref="CCharacterMovementNRC"/>). The camera follows from behind.
/// </summary>
public sealed class FreeMovementScene
{
    /// <summary>
    /// Private, so Build is the way to get a scene and the null-forgiving properties below are set
    /// before a caller sees them.
    /// </summary>
    private FreeMovementScene()
    {
    }

    public MInput Input { get; private set; } = null!;

    public MCamera Camera { get; private set; } = null!;

    public SceneObject Character { get; private set; } = null!;

    public SceneObject SystemsHost { get; private set; } = null!;

    public static FreeMovementScene Build(EngineRuntime runtime, bool joystick)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var scene = new FreeMovementScene();
        using (runtime.Scenes.BeginConstruction())
        {
            var sunObject = new SceneObject("Sun");
            sunObject.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(new Vector3(0.4f, -1f, -0.3f)));
            RenderSettings.Sun = sunObject.AddScript<Light>();
            var floor = new SceneObject("Floor");
            floor.Transform.Position = new Vector3(0f, -1f, 0f);
            floor.AddScript<BoxCollider>().Size = new Vector3(200f, 2f, 200f);
            MeshRenderer.Add(new SceneObject("FloorLook"), Mesh.Plane(new Vector2(200f, 200f), 20), TemplateLook.Lit(Color.FromHex("#CDB78F"), 0.15f, 0.03f));

            // Low posts every six metres, so the runner's motion and turns can be seen.
            var post = Mesh.Box(new Vector3(0.4f, 0.6f, 0.4f));
            var postMaterial = TemplateLook.Lit(Color.FromHex("#7DA2DB"), 0.3f, 0.1f);
            for (var x = -4; x <= 4; x++)
                for (var z = -4; z <= 4; z++)
                    if ((x != 0 || z != 0) && ((x + z) & 1) == 0)
                        TemplateLook.Part(floor.Transform.Root, "Post", post, postMaterial, new Vector3(x * 6f, 1.3f, z * 6f));

            var canvas = UiObjects.CreateCanvas("InputCanvas");
            var image = UiObjects.CreateStretched(canvas.Transform, "InputImage").With<Image>();
            image.Color = Color.Clear;
            scene.Input = new SceneObject("MInput").AddScript<MInput>();
            scene.Input.InputImage = image;
            new SceneObject("MConfig").AddScript<MConfig>().SetConfigs(new DevConfig(), new CoreConfig(), new CameraConfig { CameraOffset = Vector3.Zero, CameraRotationEulers = Vector3.Zero }, new LevelsConfig());
            scene.Camera = CameraRigBuilder.Build();

            var character = new SceneObject(joystick ? "JoystickRunner" : "DragRunner");
            character.Transform.Position = new Vector3(0f, 0.05f, 0f);
            var capsule = character.AddScript<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            var body = character.AddScript<RigidBody>();
            body.Mass = 70f;
            if (joystick) character.AddScript<CCharacterMovementNRC>().ResetReferences();
            else
            {
                var rc = character.AddScript<CCharacterMovementRC>();
                rc.ResetReferences();
                rc.IsMoving.Value = true;
            }

            var controller = new AnimatorController("Runner");
            controller.AddState("Run", HumanoidClips.Run());
            HumanoidBuilder.Build(new HumanoidOptions { Name = "Body", Controller = controller, Material = TemplateLook.Lit(TemplateLook.PlayerShirt) }, character.Transform);
            var anchor = new SceneObject("CamAnchor", character.Transform);
            // The drag runner's camera turns with it; the joystick's stays put in the world, so
            // "up" on the stick keeps meaning the same way while the character turns.
            anchor.Transform.LocalPosition = joystick ? new Vector3(0f, 1f, 0f) : PlayerTemplate.MainCamAnchorPosition;
            if (joystick)
            {
                scene.Camera.MainCam!.OffsetSpace = FollowOffsetSpace.World;
                scene.Camera.MainCam.FollowOffset = new Vector3(0f, 7f, 9f);
            }
            var cam = character.AddScript<CPlayerCam>();
            cam.MainCamAnchor = anchor.Transform;
            cam.DeathCamAnchor = anchor.Transform;
            scene.Character = character;

            scene.SystemsHost = new SceneObject("Systems");
            GameplaySystems.AddTo(scene.SystemsHost);
        }

        return scene;
    }

    /// <summary>True once the managers have registered and the controllers initialised.</summary>
    public bool IsReady
    {
        get
        {
            // Only the two character movement systems are checked, and one that is not yet
            // initialised makes the result false. Other systems are ignored, and if neither is on
            // the host, the camera transform alone decides.
            foreach (var script in SystemsHost.Scripts)
                if (script is ESCharacterMovementRC or ESCharacterMovementNRC && script is Tollmark.Core.ECS.BaseSystem { Initialized.CurrentValue: false }) return false;
            return Camera.CamT != null;
        }
    }

    /// <summary>Connects the camera to the character.</summary>
    public void Follow() => Camera.ConnectToPlayer(Character.GetScript<CPlayerCam>()!);
}
