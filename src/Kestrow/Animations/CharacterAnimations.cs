namespace Kestrow.Animations;

/// <summary>
/// The animator controllers of the game's humanoids and the names of their states and
/// parameter, which the character-view and enemy-view systems cross-fade to by name. One
/// controller per kind is shared by every character (controllers hold no per-character state).
/// </summary>
public static class CharacterAnimations
{
    public const string Speed = "speed";

    public const string BreathingIdle = "Breathing Idle";
    public const string Running = "Running";
    public const string RifleIdle = "Rifle Idle";
    public const string RifleRun = "Rifle Run";
    public const string HitReactionRun = "Hit Reaction Run";
    public const string HitReactionIdle = "Hit Reaction Idle";
    public const string HitOnSideOfBody = "Hit On Side Of Body";
    public const string SweepFall = "Sweep Fall";
    public const string Rejected = "Rejected";
    public const string RejectedIdle = "Rejected Idle";
    public const string ChickenDance = "Chicken Dance";
    public const string YmcaDance = "Ymca Dance";
    public const string SambaDancing = "Samba Dancing";
    public const string JumpOverOnPlace = "Jump Over On Place";

    /// <summary>The dances in the order the dance state draws them from (0, 1, 2).</summary>
    public static readonly string[] Dances = [ChickenDance, YmcaDance, SambaDancing];

    private static readonly Lazy<AnimatorController> PlayerShared = new(MakePlayer);
    private static readonly Lazy<AnimatorController> EnemyShared = new(MakeEnemy);

    /// <summary>
    /// The player's character: armed and unarmed locomotion, hit reactions, the fall, the
    /// disappointed shrug (which settles into a slumped loop) and the dances.
    /// </summary>
    public static AnimatorController Player => PlayerShared.Value;

    /// <summary>An enemy: idle, the charge (rate scaled by "speed") and the hop on reaching the player.</summary>
    public static AnimatorController Enemy => EnemyShared.Value;

    private static AnimatorController MakePlayer()
    {
        var c = new AnimatorController("Character View").AddFloat(Speed, 1f);
        c.AddState(RifleIdle, LocomotionClips.RifleIdle());
        c.AddState(BreathingIdle, LocomotionClips.BreathingIdle());
        c.AddState(RifleRun, LocomotionClips.RifleRun(), speedParameter: Speed);
        c.AddState(Running, LocomotionClips.Running(), speedParameter: Speed);
        c.AddState(HitReactionIdle, ReactionClips.HitReactionIdle());
        c.AddState(HitReactionRun, ReactionClips.HitReactionRun());
        c.AddState(HitOnSideOfBody, ReactionClips.HitOnSideOfBody());
        c.AddState(SweepFall, ReactionClips.SweepFall());
        c.AddState(Rejected, ReactionClips.Rejected());
        c.AddState(RejectedIdle, ReactionClips.RejectedIdle());
        c.AddState(ChickenDance, DanceClips.ChickenDance());
        c.AddState(YmcaDance, DanceClips.YmcaDance());
        c.AddState(SambaDancing, DanceClips.SambaDancing());

        // The view returns from a hit itself before the clip ends; should it not (another state
        // took over and left), the hit still settles into the matching idle instead of freezing.
        c.AddExitTransition(HitReactionIdle, RifleIdle, 1f, 0.2f);
        c.AddExitTransition(HitReactionRun, RifleRun, 1f, 0.2f);
        c.AddExitTransition(HitOnSideOfBody, BreathingIdle, 1f, 0.2f);
        c.AddExitTransition(Rejected, RejectedIdle, 1f, 0.3f);
        c.DefaultState = c.FindState(RifleIdle);
        return c;
    }

    private static AnimatorController MakeEnemy()
    {
        var c = new AnimatorController("Enemy View").AddFloat(Speed, 1f);
        c.AddState(BreathingIdle, LocomotionClips.BreathingIdle());
        c.AddState(Running, LocomotionClips.EnemyRunning(), speedParameter: Speed);
        c.AddState(JumpOverOnPlace, ReactionClips.JumpOverOnPlace());

        // The enemy view waits for the animator to leave the hop before it goes back to moving.
        c.AddExitTransition(JumpOverOnPlace, BreathingIdle, 0.95f, 0.2f);
        return c;
    }
}
