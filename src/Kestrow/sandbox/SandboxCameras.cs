using System.Numerics;

namespace Kestrow.Sandbox;

/// <summary>
/// The main camera driven by a camera brain, and two virtual cameras it blends between: a
/// high overview of the arena and a close one that follows a humanoid.
/// </summary>
public sealed class SandboxCameras
{
    public const int LivePriority = 20;
    public const int WaitingPriority = 10;

    public static readonly Vector3 OverviewPosition = new(0f, 9f, 17f);
    public static readonly Vector3 OverviewTarget = new(0f, 0f, -1f);

    private SandboxCameras(Camera main, CameraBrain brain, VirtualCamera overview, VirtualCamera follow)
    {
        Main = main;
        Brain = brain;
        Overview = overview;
        Follow = follow;
    }

    public Camera Main { get; }

    public CameraBrain Brain { get; }

    public VirtualCamera Overview { get; }

    public VirtualCamera Follow { get; }

    /// <summary>True once the follow camera is the one asked for (the brain may still be blending to it).</summary>
    public bool FollowIsLive => Follow.Priority > Overview.Priority;

    public static SandboxCameras Create(Transform followTarget, Transform lookTarget)
    {
        var cameraObject = new SceneObject("Main Camera");
        cameraObject.Transform.Position = OverviewPosition;
        cameraObject.Transform.LookAt(OverviewTarget);
        var camera = cameraObject.AddScript<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 58f;
        camera.NearClipPlane = 0.2f;
        camera.FarClipPlane = 400f;
        var brain = cameraObject.AddScript<CameraBrain>();
        brain.DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 1.2f);

        var overviewObject = new SceneObject("Overview Camera");
        overviewObject.Transform.Position = OverviewPosition;
        overviewObject.Transform.LookAt(OverviewTarget);
        var overview = overviewObject.AddScript<VirtualCamera>();
        overview.FieldOfView = 58f;
        overview.Priority = LivePriority;

        var followObject = new SceneObject("Follow Camera");
        var follow = followObject.AddScript<VirtualCamera>();
        follow.Follow = followTarget;
        follow.LookAt = lookTarget;
        follow.OffsetSpace = FollowOffsetSpace.World;
        follow.FollowOffset = new Vector3(2.5f, 2.4f, 5f);
        follow.Damping = 0.4f;
        follow.FieldOfView = 50f;
        follow.Priority = WaitingPriority;
        return new SandboxCameras(camera, brain, overview, follow);
    }

    /// <summary>Where the main camera's line of sight meets the floor (the overview's target if it looks above the horizon).</summary>
    public Vector3 LookPoint()
    {
        var t = Main.Transform;
        var forward = t.Forward;
        if (forward.Y > -0.05f) return OverviewTarget;
        var distance = -t.Position.Y / forward.Y;
        return t.Position + forward * distance;
    }

    /// <summary>Hands the picture to the other virtual camera; the brain blends over 1.2 seconds.</summary>
    public void Switch()
    {
        var toFollow = !FollowIsLive;
        Follow.Priority = toFollow ? LivePriority : WaitingPriority;
        Overview.Priority = toFollow ? WaitingPriority : LivePriority;
    }
}
