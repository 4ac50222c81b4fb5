namespace Kestrow.Animations;

/// <summary>
/// Standing and running cycles: the unarmed ones, the rifle-holding ones of the player's
/// character and the enemies' arms-out charge. Legs of every run share one stride so that a
/// cross-fade between two runs keeps the feet in step.
/// </summary>
public static class LocomotionClips
{
    /// <summary>Seconds of one run stride (two steps) at rate 1.</summary>
    public const float RunCycleLength = 0.66f;

    /// <summary>
    /// How far (degrees, to the character's left) the rifle points from the chest's facing, idle
    /// and running. The aiming turns the upper body to the right of its target by as much, so
    /// the chest stands in a shooter's sideways stance while the rifle points at the target.
    /// </summary>
    public const float IdleRifleYaw = 55f;

    public const float RunRifleYaw = 35f;

    private const float Tau = MathF.PI * 2f;

    public static AnimationClip BreathingIdle(string name = "Breathing Idle") =>
        PoseClip.Sampled(name, 2.6f, 6, p =>
        {
            var breath = (1f - MathF.Cos(Tau * p)) * 0.5f;
            var sway = MathF.Sin(Tau * p);
            return new Pose()
                .Shift(0.012f * sway, -0.006f * breath, 0f)
                .Set(HumanBone.Hips, 0f, 0f, -1.5f * sway)
                .Set(HumanBone.Spine, -1f - breath, 0f, 1.5f * sway)
                .Set(HumanBone.Chest, -2.5f * breath)
                .Set(HumanBone.Head, 2f * breath - 1f, 2f * sway)
                .Arms(4f, 7f + 2.5f * breath, 12f + 3f * breath)
                .Set(HumanBone.LeftUpperLeg, 2f, 0f, -2f)
                .Set(HumanBone.RightUpperLeg, 2f, 0f, 2f)
                .Set(HumanBone.LeftLowerLeg, -3f)
                .Set(HumanBone.RightLowerLeg, -3f)
                .Set(HumanBone.LeftFoot, 1f)
                .Set(HumanBone.RightFoot, 1f);
        });

    public static AnimationClip RifleIdle(string name = "Rifle Idle") =>
        PoseClip.Sampled(name, 2.4f, 6, p =>
        {
            var breath = (1f - MathF.Cos(Tau * p)) * 0.5f;
            return RifleArms(new Pose(), IdleRifleYaw, breath)
                .Shift(0f, -0.03f - 0.006f * breath, 0f)
                .Set(HumanBone.Spine, -3f - breath)
                .Set(HumanBone.Chest, -2f * breath)
                .Set(HumanBone.Head, 3f, 0f)
                .Set(HumanBone.LeftUpperLeg, 14f, 0f, -6f)
                .Set(HumanBone.RightUpperLeg, -6f, 0f, 6f)
                .Set(HumanBone.LeftLowerLeg, -14f)
                .Set(HumanBone.RightLowerLeg, -10f)
                .Set(HumanBone.LeftFoot, 2f)
                .Set(HumanBone.RightFoot, 14f);
        });

    public static AnimationClip Running(string name = "Running") =>
        PoseClip.Sampled(name, RunCycleLength, 8, p =>
        {
            var s = MathF.Sin(Tau * p);
            return RunLegs(new Pose(), p)
                .Set(HumanBone.Spine, -10f)
                .Set(HumanBone.Chest, -3f, 9f * s)
                .Set(HumanBone.Head, 8f, -6f * s)
                .Set(HumanBone.LeftUpperArm, -45f * s, 0f, -10f)
                .Set(HumanBone.RightUpperArm, 45f * s, 0f, 10f)
                .Set(HumanBone.LeftLowerArm, 75f - 15f * s)
                .Set(HumanBone.RightLowerArm, 75f + 15f * s);
        });

    /// <summary>The enemies' charge: the same stride, arms reaching for the player, head low.</summary>
    public static AnimationClip EnemyRunning(string name = "Running") =>
        PoseClip.Sampled(name, RunCycleLength, 8, p =>
        {
            var s = MathF.Sin(Tau * p);
            return RunLegs(new Pose(), p)
                .Set(HumanBone.Spine, -16f)
                .Set(HumanBone.Chest, -6f, 6f * s)
                .Set(HumanBone.Head, 14f, -4f * s)
                .Set(HumanBone.LeftUpperArm, 78f - 12f * s, -8f, -14f)
                .Set(HumanBone.RightUpperArm, 78f + 12f * s, 8f, 14f)
                .Set(HumanBone.LeftLowerArm, 12f + 8f * s)
                .Set(HumanBone.RightLowerArm, 12f - 8f * s)
                .Set(HumanBone.LeftHand, -20f)
                .Set(HumanBone.RightHand, -20f);
        });

    public static AnimationClip RifleRun(string name = "Rifle Run") =>
        PoseClip.Sampled(name, RunCycleLength, 8, p =>
        {
            var s = MathF.Sin(Tau * p);
            return RifleArms(RunLegs(new Pose(), p), RunRifleYaw, 0.5f + 0.5f * s)
                .Set(HumanBone.Spine, -8f)
                .Set(HumanBone.Chest, -2f, 3f * s)
                .Set(HumanBone.Head, 6f, -3f * s);
        });

    /// <summary>
    /// Legs of a run at phase <paramref name="p"/> (0..1 of a stride): thighs swing, the knee of
    /// the leg coming through folds, the hips bob twice per stride and turn with the leading leg.
    /// </summary>
    internal static Pose RunLegs(Pose pose, float p)
    {
        var s = MathF.Sin(Tau * p);
        var c = MathF.Cos(Tau * p);

        // A knee folds most while its thigh swings forward under the body (phase a quarter ahead of the swing).
        var leftFold = MathF.Max(0f, c);
        var rightFold = MathF.Max(0f, -c);
        return pose
            .Shift(0f, -0.04f + 0.05f * MathF.Abs(s), 0f)
            .Set(HumanBone.Hips, 0f, -7f * s)
            .Set(HumanBone.LeftUpperLeg, 42f * s)
            .Set(HumanBone.RightUpperLeg, -42f * s)
            .Set(HumanBone.LeftLowerLeg, -18f - 75f * leftFold)
            .Set(HumanBone.RightLowerLeg, -18f - 75f * rightFold)
            .Set(HumanBone.LeftFoot, 12f * s + 10f * leftFold)
            .Set(HumanBone.RightFoot, -12f * s + 10f * rightFold);
    }

    /// <summary>
    /// Both arms holding a rifle pointing <paramref name="yaw"/> degrees to the left of the
    /// chest: the right hand at the grip by the shoulder, the left arm out under the barrel.
    /// </summary>
    internal static Pose RifleArms(Pose pose, float yaw, float breath) => pose
        .Set(HumanBone.RightUpperArm, 62f + 2f * breath, yaw + 18f, -6f)
        .Set(HumanBone.RightLowerArm, 78f)
        .Set(HumanBone.RightHand, -6f)
        .Set(HumanBone.LeftUpperArm, 82f + 2f * breath, yaw - 22f, 4f)
        .Set(HumanBone.LeftLowerArm, 22f, 0f, 16f)
        .Set(HumanBone.LeftHand, -4f);
}
