namespace Engine.Ads;

/// <summary>
/// The full-screen advert on screen. An interstitial counts down and then offers its close
/// button; a rewarded advert can be closed at any time but earns its reward only when it has
/// run for its whole length. Times are real time since it was shown.
/// </summary>
public sealed class ShowingAd
{
    internal ShowingAd(AdInfo info, double shownAt, float length)
    {
        Info = info;
        ShownAt = shownAt;
        Length = length;
    }

    public AdInfo Info { get; }

    public AdFormat Format => Info.Format;

    public double ShownAt { get; }

    /// <summary>The countdown (interstitial) or the run needed for the reward (rewarded), in seconds.</summary>
    public float Length { get; }

    public double Elapsed { get; internal set; }

    public float Remaining => (float)Math.Max(0.0, Length - Elapsed);

    /// <summary>The rewarded advert has run to its end.</summary>
    public bool RewardEarned { get; internal set; }

    /// <summary>The displayed callback has been delivered (a display failure stops it first).</summary>
    internal bool Displayed { get; set; }

    /// <summary>The player may close the advert now.</summary>
    public bool CanClose => Format == AdFormat.Rewarded || Elapsed >= Length - 1e-9;

    /// <summary>Whole seconds left on the countdown, rounded up, as shown on screen.</summary>
    public int SecondsShown => (int)Math.Ceiling(Remaining - 1e-6);
}
