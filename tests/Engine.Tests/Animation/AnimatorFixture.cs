using System.Numerics;

namespace Engine.Tests.Animation;

/// <summary>A one-bone character whose bone "Arm" each test clip turns about the vertical axis.</summary>
internal sealed class AnimatorFixture
{
    public AnimatorFixture(AnimatorController controller)
    {
        Root = new SceneObject("character");
        Arm = new SceneObject("Arm", Root.Transform).Transform;
        Animator = Root.AddScript<Animator>();
        Animator.Controller = controller;
    }

    public SceneObject Root { get; }

    public Transform Arm { get; }

    public Animator Animator { get; }

    /// <summary>The arm's turn about +Y in degrees (-180..180).</summary>
    public float ArmYaw => Yaw(Arm.LocalRotation);

    public static float Yaw(Quaternion q) => Rotations.ToEuler(q).Y;

    /// <summary>A clip that holds the arm at one yaw.</summary>
    public static AnimationClip Hold(string name, float yawDegrees, float length = 1f, bool loop = true) =>
        new AnimationClip(name, length, loop)
            .AddRotationKey("Arm", 0f, new Vector3(0f, yawDegrees, 0f))
            .AddRotationKey("Arm", length, new Vector3(0f, yawDegrees, 0f));

    /// <summary>A clip that turns the arm from 0° to 80° over its length.</summary>
    public static AnimationClip Sweep(string name = "Sweep", float length = 1f, bool loop = true) =>
        new AnimationClip(name, length, loop)
            .AddRotationKey("Arm", 0f, Vector3.Zero)
            .AddRotationKey("Arm", length * 0.5f, new Vector3(0f, 40f, 0f))
            .AddRotationKey("Arm", length, new Vector3(0f, 80f, 0f));
}
