using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Stock motions for the humanoid rig, keyed in code: a breathing idle and a run cycle. Games
/// build their own clips the same way (<see cref="HumanoidSkeleton.PathOf"/> gives the paths).
/// </summary>
public static class HumanoidClips
{
    /// <summary>A 2-second loop: the chest rises and falls, the arms sway a little.</summary>
    public static AnimationClip Idle(string name = "Idle")
    {
        var clip = new AnimationClip(name, 2f, loop: true);
        foreach (var t in (ReadOnlySpan<float>)[0f, 1f, 2f])
        {
            var breath = t == 1f ? 1f : 0f;
            Key(clip, HumanBone.Chest, t, new Vector3(-3f * breath, 0f, 0f));
            Key(clip, HumanBone.Head, t, new Vector3(2f * breath, 0f, 0f));
            Key(clip, HumanBone.LeftUpperArm, t, new Vector3(0f, 0f, -6f - 2f * breath));
            Key(clip, HumanBone.RightUpperArm, t, new Vector3(0f, 0f, 6f + 2f * breath));
            Key(clip, HumanBone.LeftLowerArm, t, new Vector3(-8f, 0f, 0f));
            Key(clip, HumanBone.RightLowerArm, t, new Vector3(-8f, 0f, 0f));
        }

        return clip;
    }

    /// <summary>A 0.7-second run cycle: legs swing opposite to the arms, knees bend on the back swing, the hips bob.</summary>
    public static AnimationClip Run(string name = "Run")
    {
        const float Length = 0.7f;
        var clip = new AnimationClip(name, Length, loop: true);
        for (var k = 0; k <= 4; k++)
        {
            var t = k * Length / 4f;
            var phase = k * MathF.PI / 2f;
            var swing = MathF.Sin(phase);
            Key(clip, HumanBone.LeftUpperLeg, t, new Vector3(40f * swing, 0f, 0f));
            Key(clip, HumanBone.RightUpperLeg, t, new Vector3(-40f * swing, 0f, 0f));
            Key(clip, HumanBone.LeftLowerLeg, t, new Vector3(-45f * MathF.Max(-swing, 0f) - 10f, 0f, 0f));
            Key(clip, HumanBone.RightLowerLeg, t, new Vector3(-45f * MathF.Max(swing, 0f) - 10f, 0f, 0f));
            Key(clip, HumanBone.LeftUpperArm, t, new Vector3(-35f * swing, 0f, -8f));
            Key(clip, HumanBone.RightUpperArm, t, new Vector3(35f * swing, 0f, 8f));
            Key(clip, HumanBone.LeftLowerArm, t, new Vector3(60f, 0f, 0f));
            Key(clip, HumanBone.RightLowerArm, t, new Vector3(60f, 0f, 0f));
            Key(clip, HumanBone.Spine, t, new Vector3(-8f, 0f, 0f));
            clip.AddPositionKey(HumanoidSkeleton.PathOf(HumanBone.Hips), t, HumanoidSkeleton.Shape(HumanBone.Hips).Offset + new Vector3(0f, 0.03f * MathF.Abs(MathF.Cos(phase)), 0f));
        }

        return clip;
    }

    private static void Key(AnimationClip clip, HumanBone bone, float time, Vector3 eulerDegrees) =>
        clip.AddRotationKey(HumanoidSkeleton.PathOf(bone), time, eulerDegrees);
}
