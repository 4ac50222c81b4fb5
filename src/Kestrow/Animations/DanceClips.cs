/*
 * Builds the looping dance clips that CharacterAnimations adds to the player's controller. Two
 * dances are lists of key poses handed to PoseClip.Cycle; the samba is a function of the phase
 * handed to PoseClip.Sampled. Base and Squat supply the legs and body height, and the dances set
 * arms, hands and hips on top of them.
 */
namespace Kestrow.Animations;

/// <summary>The three victory dances, each a loop on the beat.</summary>
public static class DanceClips
{
    private const float Tau = MathF.PI * 2f;

    /// <summary>Beak hands, flapping wings, a wiggle down in a squat.</summary>
    public static AnimationClip ChickenDance(string name = "Chicken Dance")
    {
        var beak = Base(0f).Arms(75f, 10f, 50f, 10f).Set(HumanBone.LeftHand, -30f).Set(HumanBone.RightHand, -30f);
        // Only the hands differ from beak, going from -30 to 10, so alternating the two poses
        // opens and shuts the beak.
        var beakShut = beak.Copy().Set(HumanBone.LeftHand, 10f).Set(HumanBone.RightHand, 10f);
        // The bend changes along with the wings: Base lowers the body by 0.08 * 0.4 = 0.032 with
        // the wings up and by 0.048 with them down, which makes each flap a small dip.
        var wingsUp = Base(0.4f).Arms(15f, 70f, 110f, 30f);
        var wingsDown = Base(0.6f).Arms(5f, 25f, 110f, 30f);
        var wiggleL = Squat().Set(HumanBone.Hips, 0f, 16f).Arms(5f, 35f, 110f, 30f);
        var wiggleR = Squat().Set(HumanBone.Hips, 0f, -16f).Arms(5f, 35f, 110f, 30f);
        // Twelve poses in three groups of four, each group a pair played twice. The order is the
        // choreography, and the last wiggle leads back to the first beak.
        return PoseClip.Cycle(name, 3.2f, beak, beakShut, beak, beakShut, wingsUp, wingsDown, wingsUp, wingsDown, wiggleL, wiggleR, wiggleL, wiggleR);
    }

    /// <summary>Y, M, C, A spelt out with the arms, a knee bounce on every letter.</summary>
    public static AnimationClip YmcaDance(string name = "Ymca Dance")
    {
        var y = Base(0f).Arms(0f, 150f, 0f);
        var m = Base(0.5f).Arms(0f, 130f, 0f).Set(HumanBone.LeftLowerArm, 0f, 0f, 120f).Set(HumanBone.RightLowerArm, 0f, 0f, -120f);
        // Set bone by bone because the two arms differ, -150 on the left against -40 on the right,
        // while the other letters pose both sides alike.
        var c = Base(0.2f)
            .Set(HumanBone.Spine, 0f, 0f, -8f)
            .Set(HumanBone.LeftUpperArm, 0f, 0f, -150f)
            .Set(HumanBone.LeftLowerArm, 0f, 0f, 50f)
            .Set(HumanBone.RightUpperArm, 0f, 0f, -40f)
            .Set(HumanBone.RightLowerArm, 0f, 0f, -60f);
        var a = Base(0.5f).Arms(0f, 168f, 0f, 25f);
        var bounce = Base(1f).Arms(20f, 20f, 40f);
        // Y, M and C are each followed by a copy of themselves with a downward shift, so the arms
        // hold the letter during the bounce. A is followed by a separate deep-kneed pose with the
        // arms lowered, which leads back to Y.
        return PoseClip.Cycle(name, 4f, y, y.Copy().Shift(0f, -0.06f, 0f), m, m.Copy().Shift(0f, -0.06f, 0f), c, c.Copy().Shift(0f, -0.06f, 0f), a, bounce);
    }

    /// <summary>Hips swaying side to side over alternating knees, arms rolling in opposition.</summary>
    public static AnimationClip SambaDancing(string name = "Samba Dancing") =>
        PoseClip.Sampled(name, 1.1f, 8, p =>
        {
            // Sine and cosine of a full turn have the same values at p = 0 and p = 1, so the loop
            // closes without a jump. Any term added below must also repeat over one turn.
            var s = MathF.Sin(Tau * p);
            var c = MathF.Cos(Tau * p);
            // At p = 0.25, s is 1 and c is 0: the hips are 0.07 to one side, the upper arms stand
            // at 75 and 25, and only the right knee bends further, to -38 against -8. At p = 0.75
            // the sides swap. Abs(c) peaks twice per turn, so the body bobs twice for each full
            // sway.
            return new Pose()
                .Shift(0.07f * s, -0.05f + 0.03f * MathF.Abs(c), 0.02f * c)
                .Set(HumanBone.Hips, 0f, 10f * c, -9f * s)
                .Set(HumanBone.Spine, -4f, -6f * c, 10f * s)
                .Set(HumanBone.Chest, 0f, -6f * c, 4f * s)
                .Set(HumanBone.Head, 4f, 6f * c, -6f * s)
                .Set(HumanBone.LeftUpperArm, 50f + 25f * s, 0f, -35f)
                .Set(HumanBone.RightUpperArm, 50f - 25f * s, 0f, 35f)
                .Set(HumanBone.LeftLowerArm, 70f - 20f * s)
                .Set(HumanBone.RightLowerArm, 70f + 20f * s)
                .Set(HumanBone.LeftUpperLeg, 12f * MathF.Max(0f, -s) + 4f, 0f, -4f)
                .Set(HumanBone.RightUpperLeg, 12f * MathF.Max(0f, s) + 4f, 0f, 4f)
                .Set(HumanBone.LeftLowerLeg, -8f - 30f * MathF.Max(0f, -s))
                .Set(HumanBone.RightLowerLeg, -8f - 30f * MathF.Max(0f, s))
                .Set(HumanBone.LeftFoot, 10f * MathF.Max(0f, -s))
                .Set(HumanBone.RightFoot, 10f * MathF.Max(0f, s));
        });

    /// <summary>Standing with the knees bent by <paramref name="bend"/> (0 straight, 1 a deep bounce).</summary>
    private static Pose Base(float bend) => new Pose()
        .Shift(0f, -0.08f * bend, 0f)
        .Set(HumanBone.LeftUpperLeg, 18f * bend, 0f, -4f)
        .Set(HumanBone.RightUpperLeg, 18f * bend, 0f, 4f)
        .Set(HumanBone.LeftLowerLeg, -36f * bend - 3f)
        .Set(HumanBone.RightLowerLeg, -36f * bend - 3f)
        .Set(HumanBone.LeftFoot, 18f * bend)
        .Set(HumanBone.RightFoot, 18f * bend);

    /// <summary>
    /// The first angles of each leg cancel out, 55 - 90 + 35 = 0, so changing one of them tilts the
    /// foot unless another makes up for it.
    /// </summary>
    private static Pose Squat() => new Pose()
        .Shift(0f, -0.22f, 0.04f)
        .Set(HumanBone.Spine, -16f)
        .Set(HumanBone.Head, 14f)
        .Set(HumanBone.LeftUpperLeg, 55f, 0f, -14f)
        .Set(HumanBone.RightUpperLeg, 55f, 0f, 14f)
        .Set(HumanBone.LeftLowerLeg, -90f)
        .Set(HumanBone.RightLowerLeg, -90f)
        .Set(HumanBone.LeftFoot, 35f)
        .Set(HumanBone.RightFoot, 35f);
}
