/*
 * Measures how the player's hands hold the gun while aiming and after a round ends. Player builds
 * a dressed humanoid with a gun and calls PlayerTemplate.HoldInHands; view.HeldGun is then the
 * pivot that the tests turn and measure from. The aiming test sets that pivot's rotation before
 * each frame and compares wrist positions with points in the pivot's frame. The end test fires
 * RoundFinished and checks that the gun hangs from the right hand bone and keeps its place there.
 */
using System.Numerics;
using Kestrow.Animations;
using Kestrow.Components;
using Kestrow.DataContainers;
using Kestrow.Templates;
using Kestrow.Tests.Enemies;

namespace Kestrow.Tests.CharacterView;

/// <summary>The gun in the player's hands: at the right wrist every frame whatever the aim and the body do, and in the right hand for the end pose.</summary>
public sealed class GunGripTests : IDisposable
{
    // The right wrist over the grip, in the gun's frame, as the grip holds it.
    private static readonly Vector3 RightWristOnGun = new(0f, -0.1f, 0.22f);

    private readonly FightScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private (CCharacterView View, Humanoid Body, SceneObject Gun, Transform Pivot) Player()
    {
        CCharacterView view;
        Humanoid body;
        SceneObject gun;
        using (_scene.Host.Runtime.Scenes.BeginConstruction())
        {
            var root = new SceneObject("Player");
            root.AddScript<CPlayer>();
            body = HumanoidBuilder.Build(new HumanoidOptions { Name = "Body", Controller = CharacterAnimations.Player }, root.Transform);
            PlayerLook.Dress(body);
            view = root.AddScript<CCharacterView>();
            view.WithGun = true;
            view.Anim = body.Animator;
            view.BottomBodyTransform = body[HumanBone.Hips];
            view.UpperBodyTransform = body[HumanBone.Chest];
            gun = GunBuilder.Build(root.Transform, hands: false);
            gun.Transform.LocalPosition = PlayerTemplate.GunMount;
            // Needs the view's bones and the gun to exist already, and has to come before the
            // frames below, as HeldGun is read once they have run.
            PlayerTemplate.HoldInHands(view, body, gun.GetScript<CGravityGun>()!);
        }

        _scene.RunFrames(2);
        return (view, body, gun, view.HeldGun!);
    }

    /// <summary>
    /// The forearm bone runs along its local negative Y, so its far end is the wrist: the shape's
    /// length times the body's scale.
    /// </summary>
    private static Vector3 Wrist(Humanoid body) =>
        body[HumanBone.RightLowerArm].TransformPoint(-Vector3.UnitY * HumanoidSkeleton.Shape(HumanBone.RightLowerArm).Length * body.Scale);

    public static TheoryData<string, float, float, bool> Aims => new()
    {
        { "straight ahead, standing", 0f, 0f, false },
        { "down the lane to the left, low", 30f, -15f, false },
        { "to the right, high, running", -35f, 20f, true },
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void In_play_the_gun_sits_in_the_right_hand_pointing_along_the_aim_with_the_left_hand_on_it(string aim, float yaw, float pitch, bool running)
    {
        var (view, body, _, pivot) = Player();
        Events.RoundStarted.Fire();
        var aimRotation = Rotations.Euler(-pitch, yaw, 0f);
        for (var i = 0; i < 40; i++)
        {
            // Set again before each frame, so the grip is tested under a steady aim while the body
            // animates.
            pivot.Rotation = aimRotation;
            if (running) view.CurrentVelocity = new Vector3(0f, 0f, -4f);
            _scene.RunFrame();

            var rightWrist = Wrist(body);
            var grip = pivot.TransformPoint(RightWristOnGun);
            // Checked on all 40 frames, the first included, so a grip that needs time to settle
            // fails.
            Assert.True(Vector3.Distance(rightWrist, grip) < 0.01f, $"{aim}, frame {i}: the right wrist is {Vector3.Distance(rightWrist, grip):0.###} m off the grip");
        }

        // A dot of 0.9999 between the quaternions is a turn of about 1.6 degrees, so the grip may
        // move the pivot but not swing it.
        Assert.True(Quaternion.Dot(pivot.Rotation, aimRotation) > 0.9999f, $"{aim}: the grip leaves the aim's rotation alone");
        var forward = Vector3.Transform(-Vector3.UnitZ, aimRotation);
        var muzzle = pivot.TransformPoint(new Vector3(0f, 0f, -GunBuilder.MuzzleDistance));
        var shoulder = body[HumanBone.RightUpperArm].Position;
        // The dot with the unit aim vector gives the distance along the aim and ignores any offset
        // across it.
        Assert.True(Vector3.Dot(muzzle - shoulder, forward) > 0.3f, $"{aim}: the muzzle is ahead of the shoulder along the aim");
        var leftWrist = body[HumanBone.LeftLowerArm].TransformPoint(-Vector3.UnitY * HumanoidSkeleton.Shape(HumanBone.LeftLowerArm).Length * body.Scale);
        var leftGap = Vector3.Distance(leftWrist, pivot.TransformPoint(new Vector3(-0.02f, -0.09f, -0.12f)));
        // The left hand is allowed 12 cm where the right has 1 cm, and it is measured only after
        // the last frame.
        Assert.True(leftGap < 0.12f, $"{aim}: the left hand is {leftGap:0.###} m from the front of the gun");
        var lowerArm = body[HumanBone.RightLowerArm].TransformDirection(-Vector3.UnitY);
        Assert.True(Vector3.Dot(lowerArm, forward) > 0.2f, $"{aim}: the forearm points the way the gun does ({Vector3.Dot(lowerArm, forward):0.##})");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_the_end_of_a_round_the_gun_stays_in_the_right_hand(bool won)
    {
        var (_, body, gun, pivot) = Player();
        Events.RoundStarted.Fire();
        _scene.RunFrames(10);
        var before = pivot.Position;
        Events.RoundFinished.Fire(won);

        // This gun was set up with HoldInHands, so it goes to the hand bone; the event does it at
        // once, before another frame runs.
        Assert.Same(body[HumanBone.RightHand], gun.Transform.Parent);
        Assert.True(Vector3.Distance(before, pivot.Position) < 1e-4f, "handed over where it was");
        var inHand = body[HumanBone.RightHand].InverseTransformPoint(pivot.Position);
        _scene.RunSeconds(1f);
        Assert.True(Vector3.Distance(inHand, body[HumanBone.RightHand].InverseTransformPoint(pivot.Position)) < 1e-4f, "it goes with the hand");
    }
}
