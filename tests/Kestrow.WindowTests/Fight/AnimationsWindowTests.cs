/*
 * Draws characters in a real window, saves pictures for a person to judge, and checks by number
 * what can be measured. The first class lines up humanoids frozen in chosen moments of their clips
 * and checks that each bone stays near its body. The second stands one enemy per facial expression
 * in a row and counts dark pixels on each head. Both are skipped where no display can be opened.
 */
using System.Numerics;
using Kestrow.Animations;
using Kestrow.WindowTests.Rendering;

namespace Kestrow.WindowTests.Fight;

/// <summary>The characters' clips drawn on the rig: a line-up of humanoids, each frozen at a moment of one state.</summary>
public sealed class AnimationsWindowTests
{
    /// <summary>
    /// Twelve moments, shown in four close-ups of three. A change in the number needs a matching
    /// change in the group loop of the test.
    /// </summary>
    private static readonly (string State, float Time)[] PlayerMoments =
    [
        (CharacterAnimations.RifleIdle, 0.3f), (CharacterAnimations.RifleRun, 0.25f), (CharacterAnimations.Running, 0.25f),
        (CharacterAnimations.HitReactionIdle, 0.14f), (CharacterAnimations.HitOnSideOfBody, 0.2f), (CharacterAnimations.SweepFall, 1f),
        (CharacterAnimations.Rejected, 0.75f), (CharacterAnimations.ChickenDance, 0.4f), (CharacterAnimations.YmcaDance, 0f),
        (CharacterAnimations.YmcaDance, 0.28f), (CharacterAnimations.SambaDancing, 0.25f), (CharacterAnimations.BreathingIdle, 0.5f),
    ];

    /// <summary>
    /// Six moments for the two remaining close-ups: three of the run and three of the jump.
    /// </summary>
    private static readonly (string State, float Time)[] EnemyMoments =
    [
        (CharacterAnimations.Running, 0f), (CharacterAnimations.Running, 0.25f), (CharacterAnimations.Running, 0.5f),
        (CharacterAnimations.JumpOverOnPlace, 0.18f), (CharacterAnimations.JumpOverOnPlace, 0.42f), (CharacterAnimations.JumpOverOnPlace, 0.66f),
    ];

    [SkippableFact]
    public void Every_state_poses_the_whole_body_on_the_floor()
    {
        Skip.IfNot(DisplayProbe.CanOpenDisplay(out var why), why);
        using var window = RenderWindow.Open(960, 720);
        RenderWindow.AddCameraAndSun(new Vector3(0f, 2.6f, 11f), new Vector3(0f, 1f, 0f));
        RenderWindow.AddShape("Floor", Mesh.Plane(new Vector2(30f, 30f)), RenderWindow.Lit(Color.FromHex("#CDB78F")), Vector3.Zero);
        // Both Lineup calls add to this list, so the bone check at the end covers players and
        // enemies alike.
        var all = new List<Humanoid>();
        // Dressed as in play: the builds' flesh is what must hold together in every pose.
        Lineup(PlayerMoments, CharacterAnimations.Player, 1.2f, all, Kestrow.Templates.PlayerLook.Dress);
        Lineup(EnemyMoments, CharacterAnimations.Enemy, -1.8f, all, Kestrow.Templates.EnemyTemplate.DressBody);

        var shot = window.Capture("fight-animations", warmupFrames: 4);

        // Close-ups, three figures at a time, to judge the poses.
        var cam = Camera.Main!;
        // Groups 0 to 3 are the player row and 4 to 5 the enemy row, where counting starts again
        // at figure 0.
        for (var group = 0; group < 6; group++)
        {
            var row = group < 4 ? 1.2f : -1.8f;
            var first = group < 4 ? group * 3 : (group - 4) * 3;
            var count = group < 4 ? PlayerMoments.Length : EnemyMoments.Length;
            // Centres the camera on the middle figure of the three, with the same spacing as
            // Lineup. Group 0 looks at figure 1 of 12: (1 - 5.5) * 1.25 = -5.625.
            var x = (first + 1 - (count - 1) * 0.5f) * 1.25f;
            cam.Transform.Position = new Vector3(x, 1.3f, row + 4.2f);
            cam.Transform.LookAt(new Vector3(x, 0.9f, row));
            window.Capture("fight-animations-" + group, warmupFrames: 1);
        }

        // No bone left the body (a bad key shows as a limb flung metres away or under the floor).
        foreach (var h in all)
        {
            foreach (var shape in HumanoidSkeleton.Bones)
            {
                var p = h.SegmentCenter(shape.Bone);
                // Height is left out, so this is the distance sideways from the body's root. The
                // limit of 1.6 leaves room for a body lying down after a fall.
                Assert.InRange(Vector3.Distance(new Vector3(p.X, 0f, p.Z), new Vector3(h.Root.Transform.Position.X, 0f, h.Root.Transform.Position.Z)), 0f, 1.6f);
                // The small negative limit lets a segment's centre dip slightly into the floor.
                Assert.InRange(p.Y, -0.05f, 2.6f);
            }
        }

        Assert.True(shot.Width > 0);
    }

    /// <summary>
    /// Builds one figure per moment in a row along x, centred on 0 and 1.25 apart, and appends them
    /// to the caller's list.
    /// </summary>
    private static void Lineup((string State, float Time)[] moments, AnimatorController controller, float z, List<Humanoid> all, Action<Humanoid> dress)
    {
        for (var i = 0; i < moments.Length; i++)
        {
            var h = HumanoidBuilder.Build(new HumanoidOptions { Name = moments[i].State, Controller = controller });
            dress(h);
            h.Root.Transform.Position = new Vector3((i - (moments.Length - 1) * 0.5f) * 1.25f, 0f, z);
            // Neighbours are turned 25 degrees to opposite sides, so the poses are seen at an
            // angle.
            h.Root.Transform.Rotation = Rotations.Euler(0f, 180f + (i % 2 == 0 ? 25f : -25f), 0f);
            h.Animator.Play(moments[i].State, 0, moments[i].Time);
            // Speed 0 holds the pose at the chosen time, so the warm-up frames and later captures
            // all show the same moment.
            h.Animator.Speed = 0f;
            all.Add(h);
        }
    }
}

/// <summary>The enemy's four faces on its head, close up, and the barrel's warning sign.</summary>
public sealed class FacesWindowTests
{
    // The middle of the face of a standing enemy: the top of the neck plus the big head's lift.
    private static readonly float FaceHeight = 1.63f + Kestrow.Templates.EnemyTemplate.Physique.HeadLift;

    [SkippableFact]
    public void Each_expression_reads_on_the_head()
    {
        Skip.IfNot(DisplayProbe.CanOpenDisplay(out var why), why);
        using var window = RenderWindow.Open(800, 400);
        RenderWindow.AddCameraAndSun(new Vector3(0f, 1.85f, -2.6f), new Vector3(0f, 1.7f, 0f));
        RenderWindow.AddShape("Floor", Mesh.Plane(new Vector2(30f, 30f)), RenderWindow.Lit(Color.FromHex("#CDB78F")), Vector3.Zero);
        var expressions = Enum.GetValues<Kestrow.Components.CEnemyFace.FaceExpression>();
        for (var i = 0; i < expressions.Length; i++)
        {
            // Four enemies stand 0.6 apart around the centre, at x = -0.9, -0.3, 0.3 and 0.9. The
            // pixel check below repeats this formula, so the two must change together.
            var enemy = Kestrow.Templates.EnemyTemplate.Create().Instantiate(new Vector3((i - 1.5f) * 0.6f, 0f, 0f), Quaternion.Identity);
            var face = enemy.GetScript<Kestrow.Components.CEnemyFace>()!;
            face.FaceSR!.Sprite = face.FaceSprites[expressions[i]];
            // With the animator off no clip moves the head away from FaceHeight, where the check
            // looks for it.
            enemy.GetScript<Kestrow.Components.CEnemyView>()!.Anim!.Enabled = false;
        }

        // Set to the side of the faces. Only its creation is asserted; its sign is there to be
        // seen in the picture.
        var barrel = Kestrow.Templates.BarrelTemplate.Create(null).Instantiate(new Vector3(1.6f, 0f, 0.6f), Rotations.Euler(0f, 200f, 0f));
        Assert.NotNull(barrel);
        var shot = window.Capture("fight-faces", warmupFrames: 3);

        // The dark ink of the features shows on every head.
        for (var i = 0; i < expressions.Length; i++)
        {
            var cam = Camera.Main!;
            // Projects a point slightly in front of the head, on the camera's side. The camera has
            // not moved since the capture, so the result fits the picture.
            var head = cam.WorldToScreenPoint(new Vector3((i - 1.5f) * 0.6f, FaceHeight, -0.1f));
            var dark = 0;
            // Searches a square of 25 by 25 pixels around that point; at least 9 of the 625 must
            // be darker than 0.2.
            for (var dy = -12; dy <= 12; dy++)
                for (var dx = -12; dx <= 12; dx++)
                    if (RenderWindow.Luminance(RenderWindow.Pixel(shot, head + new Vector3(dx, dy, 0f))) < 0.2f) dark++;
            Assert.True(dark > 8, $"face {expressions[i]}: {dark} dark pixels");
        }
    }
}
