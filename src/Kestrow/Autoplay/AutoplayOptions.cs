namespace Kestrow.Autoplay;

/// <summary>How the bot plays a run.</summary>
public sealed record AutoplayOptions
{
    /// <summary>Seed of the bot's own choices (when to take the rewarded advert, small aim offsets).</summary>
    public int Seed { get; init; }

    /// <summary>Share of won rounds (0..1) on which the bot takes the rewarded advert when one is offered and ready.</summary>
    public float RewardedAdvertChance { get; init; } = 0.25f;

    /// <summary>
    /// Rounds (1-based, in the order played in this run) the bot loses on purpose: it stops
    /// aiming and lets the enemies come. Empty: it tries to win every round.
    /// </summary>
    public IReadOnlySet<int> RoundsToLose { get; init; } = new HashSet<int>();

    /// <summary>Pixels a second the finger moves at most, as a share of the screen's height (a quick but human swipe).</summary>
    public float FingerSpeed { get; init; } = 3f;
}
