/*
 * Builds short reaction animations from hand-set poses. Each clip method takes a base pose,
 * overrides some bones, places the results at times in seconds and passes them to PoseClip;
 * RejectedIdle goes through Cycle and loops, the others through Make without looping. Set and
 * Shift change the pose they are called on and replace earlier values instead of adding to them,
 * so base poses come from methods that build a new one per call, and a pose already used as a key
 * is copied before it is varied. A bone that a pose leaves out is keyed at zero rotation, not
 * carried over from the key before.
 */
namespace Kestrow.Animations;

/// <summary>
/// One-shot motions: hit reactions (armed idle, armed run, unarmed), the enemy's hop when it
/// reaches the player, the fall of a beaten character and the disappointed shrug of a lost round.
/// None loops; each ends on a pose the state after it can blend from.
/// </summary>
public static class ReactionClips
{
    /// <summary>
    /// A standing, rifle-holding character is knocked backwards, rocks forward past its stance and
    /// settles.
    /// </summary>
    public static AnimationClip HitReactionIdle(string name = "Hit Reaction Idle")
    {
        // Hips, spine, head, thighs and knees repeat RifleIdle's values at breath 0, so a change
        // of stance there needs the same change here to keep the blend small.
        Pose Armed(float breath) => LocomotionClips.RifleArms(new Pose(), LocomotionClips.IdleRifleYaw, breath)
            .Shift(0f, -0.03f, 0f)
            .Set(HumanBone.Spine, -3f)
            .Set(HumanBone.Head, 3f)
            .Set(HumanBone.LeftUpperLeg, 14f, 0f, -6f)
            .Set(HumanBone.RightUpperLeg, -6f, 0f, 6f)
            .Set(HumanBone.LeftLowerLeg, -14f)
            .Set(HumanBone.RightLowerLeg, -10f)
            .Set(HumanBone.RightFoot, 14f);
        // Positive trunk pitch leans back, and the +Z shift moves the hips the same way. The upper
        // arms' yaws go from 73 and 33 degrees in the normal hold to 85 and 15, so the arms are
        // thrown apart.
        var jolt = Armed(0f)
            .Shift(0f, -0.05f, 0.07f)
            .Set(HumanBone.Spine, 12f, -6f)
            .Set(HumanBone.Chest, 10f, -8f)
            .Set(HumanBone.Head, 24f, 10f, 6f)
            .Set(HumanBone.RightUpperArm, 40f, LocomotionClips.IdleRifleYaw + 30f, -14f)
            .Set(HumanBone.LeftUpperArm, 55f, LocomotionClips.IdleRifleYaw - 40f, -18f);
        // Starts from a new stance, not from the jolt, so the arms are back on the rifle by this
        // key while the spine swings from 12 to -8, beyond its resting -3.
        var recoil = Armed(0f)
            .Shift(0f, -0.06f, 0.03f)
            .Set(HumanBone.Spine, -8f, 3f)
            .Set(HumanBone.Chest, -4f, 2f)
            .Set(HumanBone.Head, -4f, 3f);
        // Ends at breath 0.5, the middle of RifleIdle's range, which puts the upper arms 1 degree
        // above the first key.
        return PoseClip.Make(name, 0.75f, false, (0f, Armed(0f)), (0.1f, jolt), (0.3f, recoil), (0.75f, Armed(0.5f)));
    }

    public static AnimationClip HitReactionRun(string name = "Hit Reaction Run")
    {
        // Breath 0.5 is what RifleRun passes at phase 0, so the arms match that clip's first key.
        Pose Stride(float phase) => LocomotionClips.RifleArms(LocomotionClips.RunLegs(new Pose(), phase), LocomotionClips.RunRifleYaw, 0.5f)
            .Set(HumanBone.Spine, -8f)
            .Set(HumanBone.Head, 6f);
        // Only trunk, head and upper arms are thrown; the legs stay in the stride, at phase 0.3
        // with the thighs about 40 degrees either side of rest.
        var jolt = Stride(0.3f)
            .Set(HumanBone.Spine, 14f, 8f)
            .Set(HumanBone.Chest, 8f, 6f, -6f)
            .Set(HumanBone.Head, 22f, -8f)
            .Set(HumanBone.RightUpperArm, 30f, 60f, 20f)
            .Set(HumanBone.LeftUpperArm, 45f, -10f, -30f);
        // Lasts one RunCycleLength with phase 0.5 at half time, so the legs complete one stride
        // and end where they began. These times are literals and must change along with that
        // constant.
        return PoseClip.Make(name, 0.66f, false, (0f, Stride(0f)), (0.12f, jolt), (0.33f, Stride(0.5f)), (0.66f, Stride(0f)));
    }

    /// <summary>Unarmed: a blow to the right flank folds the body over it, the right hand clutches the side.</summary>
    public static AnimationClip HitOnSideOfBody(string name = "Hit On Side Of Body")
    {
        var stand = Standing();
        // Negative roll tips the trunk towards +X, the character's right, while the hips shift and
        // roll the other way.
        var fold = Standing()
            .Shift(-0.05f, -0.05f, 0f)
            .Set(HumanBone.Hips, 0f, 0f, 6f)
            .Set(HumanBone.Spine, -10f, -8f, -16f)
            .Set(HumanBone.Chest, -6f, -6f, -10f)
            .Set(HumanBone.Head, 10f, 10f, 14f)
            .Set(HumanBone.RightUpperArm, 18f, 0f, -18f)
            .Set(HumanBone.RightLowerArm, 95f, 0f, -30f)
            .Set(HumanBone.LeftUpperArm, 30f, 0f, -35f)
            .Set(HumanBone.LeftLowerArm, 40f)
            .Set(HumanBone.RightUpperLeg, 6f, 0f, 4f)
            .Set(HumanBone.RightLowerLeg, -18f)
            .Set(HumanBone.LeftLowerLeg, -8f);
        // The copy leaves the fold key untouched. Arms, chest, hips and legs keep the fold's
        // angles, so until 0.45 seconds only the spine, head and hips' place recover.
        var ease = fold.Copy()
            .Shift(-0.02f, -0.03f, 0f)
            .Set(HumanBone.Spine, -6f, -4f, -8f)
            .Set(HumanBone.Head, 4f, 4f, 6f);
        return PoseClip.Make(name, 0.9f, false, (0f, stand), (0.14f, fold), (0.45f, ease), (0.9f, Standing()));
    }

    /// <summary>The enemy reaches the player: a crouch, a hop with both arms flung up, a landing.</summary>
    public static AnimationClip JumpOverOnPlace(string name = "Jump Over On Place")
    {
        // Thigh 50, knee -85 and foot 30 add up to -5 degrees, which keeps the soles almost level;
        // change the three together.
        var crouch = Standing()
            .Shift(0f, -0.2f, 0.02f)
            .Set(HumanBone.Spine, -22f)
            .Set(HumanBone.Head, 18f)
            .Arms(-35f, 12f, 20f)
            .Set(HumanBone.LeftUpperLeg, 50f, 0f, -4f)
            .Set(HumanBone.RightUpperLeg, 50f, 0f, 4f)
            .Set(HumanBone.LeftLowerLeg, -85f)
            .Set(HumanBone.RightLowerLeg, -85f)
            .Set(HumanBone.LeftFoot, 30f)
            .Set(HumanBone.RightFoot, 30f);
        // The leap is only a shift of the hips to 0.32 above rest. Leg pitches add up to -55
        // degrees, so the toes point down.
        var air = Standing()
            .Shift(0f, 0.32f, 0f)
            .Set(HumanBone.Spine, 6f)
            .Set(HumanBone.Head, -8f)
            .Arms(165f, 25f, 10f)
            .Set(HumanBone.LeftUpperLeg, 35f, 0f, -6f)
            .Set(HumanBone.RightUpperLeg, 35f, 0f, 6f)
            .Set(HumanBone.LeftLowerLeg, -70f)
            .Set(HumanBone.RightLowerLeg, -70f)
            .Set(HumanBone.LeftFoot, -20f)
            .Set(HumanBone.RightFoot, -20f);
        // Shift replaces the crouch's value, so the hips are at -0.16, not -0.36.
        var land = crouch.Copy().Shift(0f, -0.16f, 0f).Arms(30f, 35f, 30f);
        return PoseClip.Make(name, 1f, false, (0f, Standing()), (0.18f, crouch), (0.42f, air), (0.66f, land), (1f, Standing()));
    }

    /// <summary>Legs swept away: the body tips back, the arms fly up, it lands flat on its back and stays.</summary>
    public static AnimationClip SweepFall(string name = "Sweep Fall")
    {
        var swept = Standing()
            .Shift(0f, -0.1f, 0.1f)
            .Set(HumanBone.Hips, 25f)
            .Set(HumanBone.Spine, 10f)
            .Set(HumanBone.Head, -25f)
            .Arms(110f, 45f, 30f)
            .Set(HumanBone.LeftUpperLeg, 55f, 0f, -8f)
            .Set(HumanBone.RightUpperLeg, 70f, 0f, 8f)
            .Set(HumanBone.LeftLowerLeg, -20f)
            .Set(HumanBone.RightLowerLeg, -10f);
        // Spine and legs stay as swept; the hips' pitch, 25 then 70 then 90 when lying, tips the
        // whole body over backwards.
        var falling = swept.Copy()
            .Shift(0f, -0.5f, 0.45f)
            .Set(HumanBone.Hips, 70f)
            .Set(HumanBone.Head, -30f)
            .Arms(150f, 70f, 20f);
        var impact = Lying().Shift(0f, -0.8f, 0.62f).Set(HumanBone.Head, 20f).Set(HumanBone.Spine, 8f);
        // The hips hit at -0.8, rise to -0.78 and sink back, a small bounce. The last key is
        // Lying, so whatever plays next starts from the ground.
        return PoseClip.Make(name, 1.3f, false, (0f, Standing()), (0.2f, swept), (0.48f, falling), (0.68f, impact), (0.85f, Lying().Shift(0f, -0.78f, 0.64f)), (1.3f, Lying()));
    }

    /// <summary>Lost: hands thrown up, then the body sags, the head drops and shakes. Ends slumped (see <see cref="RejectedIdle"/>).</summary>
    public static AnimationClip Rejected(string name = "Rejected")
    {
        var why = Standing()
            .Set(HumanBone.Spine, 4f)
            .Set(HumanBone.Head, 16f)
            .Arms(45f, 35f, 70f, 20f)
            .Set(HumanBone.LeftHand, -40f)
            .Set(HumanBone.RightHand, -40f);
        // The copy tips the head back 4 degrees more without altering the key at 0.35. The head
        // then shakes 16 degrees to each side, and the last key equals RejectedIdle's first, so
        // the loop takes over without a jump.
        return PoseClip.Make(name, 2.2f, false,
            (0f, Standing()), (0.35f, why), (0.6f, why.Copy().Set(HumanBone.Head, 20f)),
            (1.1f, Slumped(0f, 0f)), (1.45f, Slumped(-16f, 0f)), (1.8f, Slumped(16f, 0f)), (2.2f, Slumped(0f, 0f)));
    }

    /// <summary>The slumped loop after <see cref="Rejected"/>: slow sighs with the head hanging.</summary>
    public static AnimationClip RejectedIdle(string name = "Rejected Idle") =>
        PoseClip.Cycle(name, 3f, Slumped(0f, 0f), Slumped(-4f, 1f), Slumped(0f, 0f), Slumped(4f, 1f));

    /// <summary>
    /// Arm and knee angles equal BreathingIdle's at breath 0.
    /// </summary>
    private static Pose Standing() => new Pose()
        .Arms(4f, 7f, 12f)
        .Set(HumanBone.LeftLowerLeg, -3f)
        .Set(HumanBone.RightLowerLeg, -3f);

    /// <summary>
    /// A hips pitch of 90 lays the trunk flat on its back, and the shift brings it down and
    /// backwards to the ground. On the bent right leg 35, -60 and 20 add up to -5 degrees.
    /// </summary>
    private static Pose Lying() => new Pose()
        .Shift(0f, -0.8f, 0.66f)
        .Set(HumanBone.Hips, 90f)
        .Set(HumanBone.Head, -6f, 12f)
        .Set(HumanBone.LeftUpperArm, 20f, 0f, -75f)
        .Set(HumanBone.RightUpperArm, 30f, 0f, 60f)
        .Set(HumanBone.LeftLowerArm, 20f)
        .Set(HumanBone.RightLowerArm, 35f)
        .Set(HumanBone.LeftUpperLeg, 8f, 0f, -10f)
        .Set(HumanBone.RightUpperLeg, 35f, 0f, 8f)
        .Set(HumanBone.RightLowerLeg, -60f)
        .Set(HumanBone.RightFoot, 20f);

    /// <summary>
    /// headShake is the head's yaw in degrees, positive to the left; sigh runs from 0 to 1 and
    /// deepens the sag, taking the spine from -12 to -14 and the hips from -0.02 to -0.03. Arms
    /// replaces the ones Standing set, while its knee bend stays.
    /// </summary>
    private static Pose Slumped(float headShake, float sigh) => Standing()
        .Shift(0f, -0.02f - 0.01f * sigh, 0f)
        .Set(HumanBone.Spine, -12f - 2f * sigh)
        .Set(HumanBone.Chest, -10f - 2f * sigh)
        .Set(HumanBone.Neck, -10f)
        .Set(HumanBone.Head, -28f, headShake)
        .Arms(10f, 3f, 8f)
        .Set(HumanBone.LeftUpperLeg, 2f, 0f, -3f)
        .Set(HumanBone.RightUpperLeg, 2f, 0f, 3f);
}
