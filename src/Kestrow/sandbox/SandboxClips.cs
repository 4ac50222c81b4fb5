namespace Kestrow.Sandbox;

/// <summary>The humanoids' motions: the stock idle and a walk keyed here, and the controller that plays them.</summary>
public static class SandboxClips
{
    public const string Idle = "Idle";
    public const string Walk = "Walk";

    /// <summary>Multiplies the walk's playback so feet keep pace with the agent's speed.</summary>
    public const string WalkSpeed = "WalkSpeed";

    /// <summary>Speed in metres per second at which the walk cycle plays at its own pace.</summary>
    public const float WalkCycleSpeed = 1.5f;

    private static readonly Lazy<AnimatorController> Shared = new(MakeController);

    /// <summary>One controller for every humanoid (controllers hold no per-character state).</summary>
    public static AnimatorController Controller => Shared.Value;

    /// <summary>A 1.1-second walk: smaller swings than a run, a slight knee bend, a gentle bob.</summary>
    public static AnimationClip WalkCycle()
    {
        const float Length = 1.1f;
        var clip = new AnimationClip(Walk, Length, loop: true);
        for (var k = 0; k <= 4; k++)
        {
            var t = k * Length / 4f;
            var phase = k * MathF.PI / 2f;
            var swing = MathF.Sin(phase);
            Key(clip, HumanBone.LeftUpperLeg, t, 24f * swing);
            Key(clip, HumanBone.RightUpperLeg, t, -24f * swing);
            Key(clip, HumanBone.LeftLowerLeg, t, -28f * MathF.Max(-swing, 0f) - 4f);
            Key(clip, HumanBone.RightLowerLeg, t, -28f * MathF.Max(swing, 0f) - 4f);
            Key(clip, HumanBone.LeftUpperArm, t, -18f * swing, -5f);
            Key(clip, HumanBone.RightUpperArm, t, 18f * swing, 5f);
            Key(clip, HumanBone.LeftLowerArm, t, 15f);
            Key(clip, HumanBone.RightLowerArm, t, 15f);
            var hips = HumanoidSkeleton.Shape(HumanBone.Hips).Offset;
            clip.AddPositionKey(HumanoidSkeleton.PathOf(HumanBone.Hips), t, hips with { Y = hips.Y + 0.02f * MathF.Abs(MathF.Cos(phase)) });
        }

        return clip;
    }

    private static void Key(AnimationClip clip, HumanBone bone, float time, float pitch, float roll = 0f) =>
        clip.AddRotationKey(HumanoidSkeleton.PathOf(bone), time, new System.Numerics.Vector3(pitch, 0f, roll));

    private static AnimatorController MakeController()
    {
        var controller = new AnimatorController("Sandbox Humanoid").AddFloat(WalkSpeed, 1f);
        controller.AddState(Idle, HumanoidClips.Idle(Idle));
        controller.AddState(Walk, WalkCycle(), speedParameter: WalkSpeed);
        return controller;
    }
}
