/*
 * Checks how CCharacterView turns round events, velocity and an aim target into a state, an
 * animation and a pose. Character builds a humanoid under a root object and wires it to the view;
 * a test then fires Events or sets the view's values, runs frames, and reads the animator through
 * Playing or the bones directly. A state can be read straight after an event, but an animation
 * only after some frames, because the animator moves on with the scene. The last test calls the
 * BodyAim vector helpers without a character.
 */
using System.Numerics;
using Kestrow.Animations;
using Kestrow.Components;
using Kestrow.DataContainers;
using Kestrow.Systems;
using Kestrow.Tests.Enemies;
using R3;

namespace Kestrow.Tests.CharacterView;

public sealed class CharacterViewTests : IDisposable
{
    private readonly FightScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>The player's humanoid with its view: hips turned to the legs' facing, chest to the aim. No body, so tests set the velocity.</summary>
    private (CCharacterView View, Humanoid Body) Character(bool withGun, Transform? aim = null, bool player = false)
    {
        CCharacterView view;
        Humanoid body;
        // The view's references are filled in while construction is still open, and the first
        // frames run only after it closes, so the view does not run a frame half wired.
        using (_scene.Host.Runtime.Scenes.BeginConstruction())
        {
            var root = new SceneObject("Character");
            if (player) root.AddScript<CPlayer>();
            body = HumanoidBuilder.Build(new HumanoidOptions { Name = "Body", Controller = CharacterAnimations.Player }, root.Transform);
            view = root.AddScript<CCharacterView>();
            view.WithGun = withGun;
            view.Anim = body.Animator;
            view.BottomBodyTransform = body[HumanBone.Hips];
            view.UpperBodyTransform = body[HumanBone.Chest];
            view.AimTargetT = aim;
        }

        _scene.RunFrames(2);
        return (view, body);
    }

    /// <summary>
    /// During a blend the next state counts, so a character going from idle to running already
    /// reads as running.
    /// </summary>
    private static string Playing(Animator a) => (a.IsInTransition(0) ? a.GetNextStateInfo(0) : a.GetCurrentStateInfo(0)).State?.Name ?? "";

    [Theory]
    [InlineData(true, CharacterAnimations.RifleIdle)]
    [InlineData(false, CharacterAnimations.BreathingIdle)]
    public void A_character_shows_the_showcase_idle_until_the_first_round_start_then_stands_in_play(bool withGun, string idle)
    {
        var (view, body) = Character(withGun);
        Assert.Equal(CharacterViewStates.Showcase, view.CurrentState.Value);
        Assert.Equal(idle, Playing(body.Animator));
        Events.RoundStarted.Fire();
        Assert.Equal(CharacterViewStates.Gameplay, view.CurrentState.Value);
        _scene.RunFrames(3);
        Assert.Equal(idle, Playing(body.Animator));
        view.CurrentState.Value = CharacterViewStates.Dead;
        // A round start moves a character on from Showcase but must not revive one that is already
        // Dead.
        Events.RoundStarted.Fire();
        Assert.Equal(CharacterViewStates.Dead, view.CurrentState.Value);
        _scene.RunFrames(2);
        Assert.Equal(CharacterAnimations.SweepFall, Playing(body.Animator));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_the_end_of_a_round_the_player_dances_for_a_win_and_falls_for_a_loss_while_other_characters_play_on(bool won)
    {
        var (player, playerBody) = Character(withGun: true, player: true);
        var (other, _) = Character(withGun: false);
        Events.RoundStarted.Fire();
        _scene.RunFrames(3);
        Events.RoundFinished.Fire(won);
        _scene.RunFrames(3);

        Assert.Equal(won ? CharacterViewStates.Dance : CharacterViewStates.Dead, player.CurrentState.Value);
        if (won) Assert.Contains(Playing(playerBody.Animator), CharacterAnimations.Dances);
        else Assert.Equal(CharacterAnimations.SweepFall, Playing(playerBody.Animator));
        Assert.Equal(CharacterViewStates.Gameplay, other.CurrentState.Value);
    }

    [Fact]
    public void The_players_gun_goes_with_the_chest_in_the_end_pose()
    {
        var (player, body) = Character(withGun: true, player: true);
        // The gun hangs from the character's root, not from a bone, so without a handover it would
        // not follow the chest down.
        var gun = new SceneObject("Gun", player.Transform);
        gun.Transform.LocalPosition = new Vector3(0.32f, 1.3f, -0.35f);
        gun.AddScript<CGravityGun>();
        Events.RoundStarted.Fire();
        _scene.RunFrames(3);
        var before = gun.Transform.Position;
        Events.RoundFinished.Fire(false);
        // No frame runs between the event and these checks, so the reparenting has to happen
        // inside the event and keep the world position.
        Assert.Same(body[HumanBone.Chest], gun.Transform.Parent);
        Assert.True(Vector3.Distance(before, gun.Transform.Position) < 1e-4f, "handed over where it was");
        var offset = body[HumanBone.Chest].InverseTransformPoint(gun.Transform.Position);
        _scene.RunSeconds(1.5f);
        Assert.True(Vector3.Distance(offset, body[HumanBone.Chest].InverseTransformPoint(gun.Transform.Position)) < 1e-4f, "it falls with the chest");
        Assert.True(gun.Transform.Position.Y < before.Y - 0.3f, $"down with the body: {before} -> {gun.Transform.Position}");
    }

    /// <summary>
    /// Below the running threshold the rate stays 1. In the running rows it equals speed divided by
    /// 5, so 10 gives a run played at double rate.
    /// </summary>
    [Theory]
    [InlineData(0.19f, false, 1f)]
    [InlineData(5f, true, 1f)]
    [InlineData(10f, true, 2f)]
    public void Speed_decides_running_and_the_rate_of_the_run(float speed, bool running, float rate)
    {
        var (view, body) = Character(withGun: false);
        Events.RoundStarted.Fire();
        view.CurrentVelocity = new Vector3(0f, 0f, -speed);
        _scene.RunFrames(3);
        Assert.Equal(running ? CharacterAnimations.Running : CharacterAnimations.BreathingIdle, Playing(body.Animator));
        Assert.Equal(rate, body.Animator.GetFloat(CharacterAnimations.Speed), 4);
    }

    /// <summary>
    /// The switch lies between 60 and 90 degrees: an aim square to the motion already counts as
    /// behind.
    /// </summary>
    [Theory]
    [InlineData(180f, true)]
    [InlineData(120f, true)]
    [InlineData(90f, true)]
    [InlineData(60f, false)]
    [InlineData(0f, false)]
    public void Running_with_the_aim_behind_plays_the_run_backwards(float aimFromMotion, bool backwards)
    {
        var aim = new SceneObject("Aim").Transform;
        var (view, body) = Character(withGun: true, aim);
        Events.RoundStarted.Fire();

        // Running towards −Z; the target placed so that the upper body's aim (after the
        // running stance offset) is at the given angle from the motion.
        var motion = new Vector3(0f, 0f, -1f);
        view.CurrentVelocity = motion * 5f;
        var aimDir = Vector3.Transform(motion, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (aimFromMotion + view.AdditionalRunAimAngle) * MathUtil.Deg2Rad));
        aim.Position = view.UpperBodyTransform!.Position + aimDir * 10f;
        _scene.RunFrames(5);
        // Only the sign is compared; a rate of zero has sign 0 and would fail every row.
        Assert.Equal(backwards ? -1f : 1f, MathF.Sign(body.Animator.GetFloat(CharacterAnimations.Speed)));
    }

    [Fact]
    public void Standing_the_rifle_turns_onto_a_target_to_the_right_and_the_legs_follow()
    {
        var aim = new SceneObject("Aim").Transform;
        aim.Position = new Vector3(10f, 1.4f, 0f);
        var (view, body) = Character(withGun: true, aim);
        Events.RoundStarted.Fire();
        _scene.RunSeconds(2f);

        // The chest stands turned right of the target by the stance angle; the rifle, held that
        // much to the chest's left, points at it.
        var chestForward = body[HumanBone.Chest].TransformDirection(-Vector3.UnitZ);
        var rifle = Vector3.Transform(chestForward with { Y = 0f }, Quaternion.CreateFromAxisAngle(Vector3.UnitY, LocomotionClips.IdleRifleYaw * MathUtil.Deg2Rad));
        // The with expression binds tighter than the minus, so it moves the chest position to the
        // target's height first and the difference is level.
        var toTarget = Vector3.Normalize(aim.Position - body[HumanBone.Chest].Position with { Y = aim.Position.Y });
        // A dot of 0.99 allows about 8 degrees between rifle and target; the 0.98 for hips against
        // chest allows about 11.
        Assert.True(Vector3.Dot(Vector3.Normalize(rifle), toTarget) > 0.99f, $"rifle {rifle} target {toTarget}");
        var hipsForward = body[HumanBone.Hips].TransformDirection(-Vector3.UnitZ) with { Y = 0f };
        Assert.True(Vector3.Dot(Vector3.Normalize(hipsForward), Vector3.Normalize(chestForward with { Y = 0f })) > 0.98f);
    }

    [Fact]
    public void A_hit_reaction_plays_and_returns_to_locomotion_before_the_clip_ends_and_only_in_play()
    {
        var (view, body) = Character(withGun: true);
        // Fired while the view is still in Showcase, where the request must have no visible
        // effect.
        view.PlayHitReaction.Fire();
        _scene.RunFrames(3);
        Assert.Equal(CharacterAnimations.RifleIdle, Playing(body.Animator));

        Events.RoundStarted.Fire();
        _scene.RunFrames(3);
        var clips = new List<(string Clip, float At)>();
        // Subscribes only after the round's idle is playing, so the list holds just the reaction
        // and the return to idle.
        view.AnimatorTransition.Subscribe(c => clips.Add((c.Name, _scene.Time)));
        view.PlayHitReaction.Fire();
        var start = _scene.Time;
        _scene.RunSeconds(1.2f);
        Assert.Equal([CharacterAnimations.HitReactionIdle, CharacterAnimations.RifleIdle], clips.Select(c => c.Clip));
        var length = CharacterAnimations.Player.FindState(CharacterAnimations.HitReactionIdle)!.Clip.Length;
        // The return starts 0.2 seconds before the clip ends; both sides are rounded to one
        // decimal, which leaves room for the frame step.
        Assert.Equal(length - 0.2f, clips[1].At - clips[0].At, 1);
        Assert.True(clips[0].At - start < 0.05f);
    }

    [Fact]
    public void Each_dance_is_drawn_afresh()
    {
        var (view, body) = Character(withGun: false);
        var seen = new HashSet<string>();
        for (var i = 0; i < 30; i++)
        {
            // Passing through Disappointed between draws makes every Dance a new entry into the
            // state, and thirty entries give all the clips a chance to come up.
            view.CurrentState.Value = CharacterViewStates.Dance;
            _scene.RunFrames(2);
            seen.Add(Playing(body.Animator));
            view.CurrentState.Value = CharacterViewStates.Disappointed;
            _scene.RunFrames(2);
            Assert.Equal(CharacterAnimations.Rejected, Playing(body.Animator));
        }

        Assert.Equal(CharacterAnimations.Dances.Order(), seen.Order());
    }

    [Fact]
    public void Turning_towards_a_direction_is_bounded_and_never_makes_NaN()
    {
        // Opposite vectors leave the turning plane undefined. A quarter turn must still land at X
        // = 0 with length 1, whichever way it goes.
        var turned = BodyAim.RotateTowards(new Vector3(1f, 0f, 0f), new Vector3(-1f, 0f, 0f), MathF.PI / 2f, 1f);
        Assert.Equal(0f, turned.X, 4);
        Assert.Equal(1f, turned.Length(), 4);
        // A zero vector has no direction to turn from, so the result takes the target's direction,
        // and its length grows by at most the last argument: 1 of the 4 units.
        var fromZero = BodyAim.RotateTowards(Vector3.Zero, new Vector3(0f, 0f, -4f), 0.1f, 1f);
        Assert.Equal(new Vector3(0f, 0f, -1f), fromZero);
        // Normalising a zero vector would divide by its zero length and give NaN, so this case
        // must come back as plain zero.
        Assert.Equal(Vector3.Zero, BodyAim.RotateTowards(Vector3.Zero, Vector3.Zero, 1f, 1f));
        var right = BodyAim.TurnRight(new Vector3(0f, 0f, -1f), 90f);
        Assert.Equal(1f, right.X, 4);
    }
}
