using System.Numerics;

namespace Kestrow.Animations;

/// <summary>
/// One key pose of the humanoid rig: a local rotation per bone as Euler degrees (pitch about X:
/// positive swings a limb forward, negative leans the trunk forward; roll about Z: positive
/// moves a limb towards +X; yaw about Y: positive turns to the character's left) and the hips'
/// shift from their rest place. Bones a pose leaves out stand in their rest pose, so every
/// pose of a clip names the same bones and cross-fades between clips stay well defined.
/// </summary>
public sealed class Pose
{
    private readonly Dictionary<HumanBone, Vector3> _rotations = [];

    public Vector3 HipsShift { get; private set; }

    public IReadOnlyDictionary<HumanBone, Vector3> Rotations => _rotations;

    public Pose Set(HumanBone bone, float pitch, float yaw = 0f, float roll = 0f)
    {
        _rotations[bone] = new Vector3(pitch, yaw, roll);
        return this;
    }

    /// <summary>Moves the hips (and everything above and below them) by this much, in the root's space.</summary>
    public Pose Shift(float x, float y, float z)
    {
        HipsShift = new Vector3(x, y, z);
        return this;
    }

    public Pose Copy()
    {
        var p = new Pose { HipsShift = HipsShift };
        foreach (var (bone, euler) in _rotations) p._rotations[bone] = euler;
        return p;
    }

    /// <summary>Both arms at once, mirrored: pitch as given, roll outwards for both.</summary>
    public Pose Arms(float upperPitch, float upperOutRoll, float lowerPitch, float lowerInRoll = 0f)
    {
        Set(HumanBone.LeftUpperArm, upperPitch, 0f, -upperOutRoll);
        Set(HumanBone.RightUpperArm, upperPitch, 0f, upperOutRoll);
        Set(HumanBone.LeftLowerArm, lowerPitch, 0f, lowerInRoll);
        Set(HumanBone.RightLowerArm, lowerPitch, 0f, -lowerInRoll);
        return this;
    }
}

/// <summary>Turns key poses into an <see cref="AnimationClip"/> on the humanoid rig's bone paths.</summary>
public static class PoseClip
{
    /// <summary>The bones every clip of the game keys, so that any two clips blend bone by bone.</summary>
    private static readonly HumanBone[] Keyed =
    [
        HumanBone.Spine, HumanBone.Chest, HumanBone.Neck, HumanBone.Head,
        HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand,
        HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand,
        HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot,
        HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot,
    ];

    /// <summary>
    /// A clip through the poses at their times. A looping clip must end on the pose it starts
    /// with (the curves wrap their tangents over the seam, so the cycle has no hitch).
    /// </summary>
    public static AnimationClip Make(string name, float length, bool loop, params (float Time, Pose Pose)[] keys)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(keys.Length, 2);
        var clip = new AnimationClip(name, length, loop);
        var hipsPath = HumanoidSkeleton.PathOf(HumanBone.Hips);
        var hipsRest = HumanoidSkeleton.Shape(HumanBone.Hips).Offset;
        foreach (var (time, pose) in keys)
        {
            clip.AddPositionKey(hipsPath, time, hipsRest + pose.HipsShift);
            clip.AddRotationKey(hipsPath, time, pose.Rotations.GetValueOrDefault(HumanBone.Hips));
            foreach (var bone in Keyed)
                clip.AddRotationKey(HumanoidSkeleton.PathOf(bone), time, pose.Rotations.GetValueOrDefault(bone));
        }

        return clip;
    }

    /// <summary>
    /// A loop sampled from a function of the cycle's phase (0..1) at <paramref name="keys"/> even
    /// steps; the spline through the samples is as smooth as the function.
    /// </summary>
    public static AnimationClip Sampled(string name, float length, int keys, Func<float, Pose> poseAt)
    {
        var poses = new Pose[keys];
        for (var i = 0; i < keys; i++) poses[i] = poseAt((float)i / keys);
        return Cycle(name, length, poses);
    }

    /// <summary>Evenly spaced keys over the length, the first pose repeated at the end to close a loop.</summary>
    public static AnimationClip Cycle(string name, float length, params Pose[] poses)
    {
        var keys = new (float, Pose)[poses.Length + 1];
        for (var i = 0; i < poses.Length; i++) keys[i] = (length * i / poses.Length, poses[i]);
        keys[^1] = (length, poses[0]);
        return Make(name, length, true, keys);
    }
}
