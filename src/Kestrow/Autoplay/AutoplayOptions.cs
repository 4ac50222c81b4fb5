namespace Kestrow.Autoplay;

/// <summary>How the bot plays a run.</summary>
public sealed record AutoplayOptions
{
    /// <summary>Names of the profiles on the command line, in the order of <see cref="Profile"/>.</summary>
    public static readonly string[] ProfileNames = ["expert", "novice"];

    /// <summary>Who the bot plays as.</summary>
    public enum Profile
    {
        /// <summary>A practised player: quick looks (0.1 to 0.2 s), a quick thumb, a small first miss.</summary>
        Expert = 0,

        /// <summary>
        /// Someone in their first minutes: looks of 0.3 to 0.55 s before each target, a finger that
        /// needs half a second to cross the screen's height, and a first heading up to 5 % of the
        /// screen's height off the target.
        /// </summary>
        Novice = 1,
    }

    /// <summary>The options of a profile, with the bot's own seed.</summary>
    public static AutoplayOptions For(Profile profile, int seed) => profile switch
    {
        Profile.Novice => new AutoplayOptions { Seed = seed, FingerSpeed = 2f, ReactionTime = (0.3f, 0.55f), AimError = 0.05f },
        _ => new AutoplayOptions { Seed = seed },
    };

    /// <summary>Seed of the bot's own choices (when to take the rewarded advert, small aim offsets).</summary>
    public int Seed { get; init; }

    /// <summary>Share of won rounds (0..1) on which the bot takes the rewarded advert when one is offered and ready.</summary>
    public float RewardedAdvertChance { get; init; } = 0.25f;

    /// <summary>
    /// Rounds (1-based, in the order played in this run) the bot loses on purpose: it stops
    /// aiming and lets the enemies come. Empty: it tries to win every round.
    /// </summary>
    public IReadOnlySet<int> RoundsToLose { get; init; } = new HashSet<int>();

    /// <summary>Pixels a second the finger moves at most, as a share of the screen's height (a quick but human swipe: the screen in a third of a second).</summary>
    public float FingerSpeed { get; init; } = 3f;

    /// <summary>
    /// Seconds (least, most) the bot takes to pick its next target after a throw, a missed grab
    /// or a new stop: a person looks before moving. Each pause is drawn between the two.
    /// </summary>
    public (float Min, float Max) ReactionTime { get; init; } = (0.1f, 0.2f);

    /// <summary>
    /// How far off (a share of the screen's height, at most) the finger first heads for a target;
    /// the miss is corrected as the finger gets there, as a person's eye guides the thumb in.
    /// </summary>
    public float AimError { get; init; } = 0.02f;

    /// <summary>The share of <see cref="AimError"/> left when a throw goes: a throw lands near, not on, where it was aimed.</summary>
    public float ThrowErrorShare { get; init; } = 0.25f;
}
