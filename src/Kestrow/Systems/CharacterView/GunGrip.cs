using System.Numerics;

namespace Kestrow.Systems;

/// <summary>
/// Puts the gun in the character's hands after the animation and the body's turn to the aim:
/// both arms reach (two-bone reach, elbows down) for points on the gun held in front of the
/// right shoulder along the aim (drawn back within the left arm's reach), then the gun is brought to where the right hand got to, so it
/// never floats off the hand however the body moves under it. The gun keeps its own rotation:
/// the aim owns that, and the muzzle effects go where it points.
/// </summary>
internal static class GunGrip
{
    // Where the gun sits, in the aim's frame (right, up, forward) from the base of the neck, in
    // metres at the rig's reference height: ahead of the right shoulder, a little below it.
    private const float GunRight = 0.34f;
    private const float GunDown = 0.26f;
    private const float GunAhead = 0.36f;

    // The hands on the gun, in the gun's own frame (it points along −Z): the right wrist behind
    // the body over the grip, the left one under the front end.
    private static readonly Vector3 RightWrist = new(0f, -0.1f, 0.22f);
    private static readonly Vector3 LeftWrist = new(-0.02f, -0.09f, -0.12f);

    private static readonly Vector3 BoneAxis = -Vector3.UnitY;

    public static void Apply(Humanoid body, Transform gun)
    {
        var s = body.Scale;
        var aim = gun.Rotation;
        var forward = Vector3.Transform(-Vector3.UnitZ, aim);
        var right = MathUtil.NormalizedOrZero(Vector3.Cross(forward, Vector3.UnitY));
        if (right == Vector3.Zero) right = Vector3.Transform(Vector3.UnitX, aim);
        var neck = body[HumanBone.Neck].Position;
        var planned = neck + ((right * GunRight) - (Vector3.UnitY * GunDown) + (forward * GunAhead)) * s;

        // Turned far from the chest's facing, the front of the gun can lie beyond the left arm's
        // reach: the gun comes back towards the left shoulder until the left hand gets there.
        var leftShoulder = body[HumanBone.LeftUpperArm].Position;
        var leftReach = (HumanoidSkeleton.Shape(HumanBone.LeftUpperArm).Length + HumanoidSkeleton.Shape(HumanBone.LeftLowerArm).Length) * s * 0.97f;
        var toLeftHand = planned + Vector3.Transform(LeftWrist * s, aim) - leftShoulder;
        var beyond = toLeftHand.Length() - leftReach;
        if (beyond > 0f) planned -= toLeftHand * (beyond / toLeftHand.Length());

        var rightWrist = Reach(body, HumanBone.RightUpperArm, HumanBone.RightLowerArm, planned + Vector3.Transform(RightWrist * s, aim), right - Vector3.UnitY * 1.5f);
        var gunAt = rightWrist - Vector3.Transform(RightWrist * s, aim);
        gun.Position = gunAt;
        Reach(body, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, gunAt + Vector3.Transform(LeftWrist * s, aim), -right - Vector3.UnitY * 1.5f);
    }

    /// <summary>
    /// Turns an upper and a lower limb so the end of the lower one reaches
    /// <paramref name="target"/> (or gets as close as the limb's length allows), the middle
    /// joint bending towards <paramref name="pole"/>. Each bone is turned by the least rotation
    /// that moves its axis, so the twist the animation gave it stays. Returns where the end got to.
    /// </summary>
    internal static Vector3 Reach(Humanoid body, HumanBone upperBone, HumanBone lowerBone, Vector3 target, Vector3 pole)
    {
        var upper = body[upperBone];
        var lower = body[lowerBone];
        var l1 = HumanoidSkeleton.Shape(upperBone).Length * body.Scale;
        var l2 = HumanoidSkeleton.Shape(lowerBone).Length * body.Scale;
        var root = upper.Position;
        var toTarget = target - root;
        var d = toTarget.Length();
        if (d < 1e-5f) return lower.TransformPoint(BoneAxis * l2);
        var dir = toTarget / d;
        d = Math.Clamp(d, MathF.Abs(l1 - l2) + 1e-3f, (l1 + l2) * 0.999f);

        // The bend's plane holds the reach and the pole; a pole along the reach bends anywhere.
        var side = pole - (dir * Vector3.Dot(pole, dir));
        if (side.LengthSquared() < 1e-8f) side = Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        side = Vector3.Normalize(side);
        var cos = Math.Clamp(((l1 * l1) + (d * d) - (l2 * l2)) / (2f * l1 * d), -1f, 1f);
        var elbow = root + (((dir * cos) + (side * MathF.Sqrt(1f - (cos * cos)))) * l1);

        TurnAxis(upper, elbow - root);
        var end = root + (dir * d);
        TurnAxis(lower, end - lower.Position);
        return lower.TransformPoint(BoneAxis * l2);
    }

    private static void TurnAxis(Transform bone, Vector3 towards)
    {
        var want = MathUtil.NormalizedOrZero(towards);
        if (want == Vector3.Zero) return;
        var have = bone.TransformDirection(BoneAxis);
        bone.Rotation = Quaternion.Normalize(Rotations.FromToRotation(have, want) * bone.Rotation);
    }
}
