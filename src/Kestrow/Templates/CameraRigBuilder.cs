using System.Numerics;
using Kestrow.AppManagers;

namespace Kestrow.Templates;

/// <summary>
/// The game's cameras: the rendering camera with its brain, the gameplay view behind and above
/// the player looking down the lane, the death view in front of the player looking back at it,
/// and the camera manager that switches between them.
/// </summary>
public static class CameraRigBuilder
{
    /// <summary>The gameplay view's place relative to the player's main anchor (in its frame).</summary>
    public static readonly Vector3 MainFollowOffset = new(0f, 2.6f, 11.5f);

    /// <summary>The death view's place relative to the player's death anchor (in its frame): ahead of the player, to one side.</summary>
    public static readonly Vector3 DeathFollowOffset = new(1.6f, 1.4f, -3.6f);

    public static MCamera Build(Transform? parent = null)
    {
        var (camera, main, death) = BuildCameras(parent);
        var manager = new SceneObject("MCamera", parent).AddScript<MCamera>();
        manager.SetCameras(camera, main, death);
        return manager;
    }

    /// <summary>The rendering camera with its brain and the two views, for a scene that places the camera manager itself.</summary>
    public static (Camera Camera, VirtualCamera MainCam, VirtualCamera DeathCam) BuildCameras(Transform? parent = null)
    {
        // The brain moves the rig; the rendering camera is its child, so the camera's own
        // reactions (punches, the slow-motion close-in) never disturb what the rig follows.
        var rigObject = new SceneObject("Camera Rig", parent);
        var brain = rigObject.AddScript<CameraBrain>();
        brain.DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 1f);
        var cameraObject = new SceneObject("Main Camera", rigObject.Transform);
        var camera = cameraObject.AddScript<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.2f;
        camera.FarClipPlane = 300f;
        cameraObject.AddScript<Kestrow.Systems.CameraPunch>();

        var main = new SceneObject("Main VCam", parent).AddScript<VirtualCamera>();
        main.FollowOffset = MainFollowOffset;
        main.OffsetSpace = FollowOffsetSpace.Target;
        main.Damping = 0.35f;
        main.LookAtDamping = 0.15f;
        main.FieldOfView = 60f;
        main.Priority = MCamera.BasePriority;

        var death = new SceneObject("Death VCam", parent).AddScript<VirtualCamera>();
        death.FollowOffset = DeathFollowOffset;
        death.OffsetSpace = FollowOffsetSpace.Target;
        death.Damping = 0.6f;
        death.LookAtDamping = 0.3f;
        death.FieldOfView = 50f;
        death.Priority = MCamera.BasePriority;
        // A lost round cuts straight to the death view: a blend from behind the player to in
        // front of it swings through an empty side view on the way.
        brain.CustomBlends.Add(new CustomCameraBlend(main, death, CameraBlendDefinition.Cut));
        return (camera, main, death);
    }
}
