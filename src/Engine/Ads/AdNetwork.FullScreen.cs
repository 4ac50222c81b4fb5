/*
 * Takes interstitial and rewarded adverts from load to show to close, with both formats sharing
 * the same private methods. Load sets a due time, PollUnits settles it, and Show turns a Ready
 * unit into the advert held in Showing. Showing is shared by both formats, so one full-screen
 * advert is up at a time; PollShowing advances its elapsed time and grants the reward. Closing or
 * failing returns the unit to NotLoaded, so each showing needs a fresh load. Events are raised
 * from the callback queue, in the order they were queued.
 */
namespace Engine.Ads;

public sealed partial class AdNetwork
{
    /// <summary>
    /// The formats are kept apart, so the same identifier can have a slot in each. PollUnits also
    /// tells the format by which dictionary it is given.
    /// </summary>
    private readonly Dictionary<string, UnitSlot> _interstitials = [];
    private readonly Dictionary<string, UnitSlot> _rewarded = [];

    public event Action<string, AdInfo>? InterstitialLoaded;
    public event Action<string, AdError>? InterstitialLoadFailed;
    public event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;
    public event Action<string, AdInfo>? InterstitialDisplayed;
    public event Action<string, AdInfo>? InterstitialHidden;
    public event Action<string, AdInfo>? InterstitialRevenuePaid;

    public event Action<string, AdInfo>? RewardedLoaded;
    public event Action<string, AdError>? RewardedLoadFailed;
    public event Action<string, AdError, AdInfo>? RewardedDisplayFailed;
    public event Action<string, AdInfo>? RewardedDisplayed;
    public event Action<string, AdInfo>? RewardedHidden;
    public event Action<string, AdReward, AdInfo>? RewardedReceivedReward;
    public event Action<string, AdInfo>? RewardedRevenuePaid;

    /// <summary>The full-screen advert on screen, or null.</summary>
    public ShowingAd? Showing { get; private set; }

    public void LoadInterstitial(string adUnitId) => Load(_interstitials, AdFormat.Interstitial, adUnitId);

    public bool IsInterstitialReady(string adUnitId) => StateOf(_interstitials, adUnitId) == AdUnitState.Ready;

    public void ShowInterstitial(string adUnitId, string? placement = null) => Show(_interstitials, AdFormat.Interstitial, adUnitId, placement);

    public void LoadRewardedAd(string adUnitId) => Load(_rewarded, AdFormat.Rewarded, adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => StateOf(_rewarded, adUnitId) == AdUnitState.Ready;

    public void ShowRewardedAd(string adUnitId, string? placement = null) => Show(_rewarded, AdFormat.Rewarded, adUnitId, placement);

    public AdUnitState InterstitialState(string adUnitId) => StateOf(_interstitials, adUnitId);

    public AdUnitState RewardedState(string adUnitId) => StateOf(_rewarded, adUnitId);

    /// <summary>Test control: the advert on screen runs to its end (a rewarded one earns its reward) and is closed.</summary>
    public void CompleteShowing()
    {
        var ad = Showing ?? throw new InvalidOperationException("No advert is showing.");
        // Elapsed must reach Length before EarnIfDue, or no reward would be due. Earning before
        // closing also queues the reward ahead of the hidden callback.
        ad.Elapsed = Math.Max(ad.Elapsed, ad.Length);
        EarnIfDue(ad);
        Close(ad);
    }

    /// <summary>Closes the advert on screen now, as the close button does (a rewarded one closed early earns nothing).</summary>
    public void CloseShowing() => Close(Showing ?? throw new InvalidOperationException("No advert is showing."));

    /// <summary>Test control: the advert on screen fails: it disappears and the display-failed callback follows.</summary>
    public void FailShowing(string message = "The advert failed while showing.")
    {
        var ad = Showing ?? throw new InvalidOperationException("No advert is showing.");
        // EndShowing is used instead of Close, so the display-failed callback is not accompanied
        // by a hidden one.
        EndShowing(ad);
        QueueDisplayFailed(ad.Info, new AdError(AdErrorCode.DisplayFailed, message));
    }

    /// <summary>Test control: the advert on screen reports its revenue now.</summary>
    public void PayRevenueNow()
    {
        var ad = Showing ?? throw new InvalidOperationException("No advert is showing.");
        // Nothing is recorded on the advert, so its usual payment still happens: a rewarded advert
        // paid here pays again when it reaches its end.
        QueueRevenue(ad.Info);
    }

    /// <summary>
    /// A null identifier is looked up as the empty string, because a dictionary throws on a null
    /// key. Load refuses blank identifiers, so the answer is then NotLoaded.
    /// </summary>
    private static AdUnitState StateOf(Dictionary<string, UnitSlot> units, string id) =>
        units.TryGetValue(id ?? "", out var u) ? u.State : AdUnitState.NotLoaded;

    private void Load(Dictionary<string, UnitSlot> units, AdFormat format, string adUnitId)
    {
        if (string.IsNullOrWhiteSpace(adUnitId))
        {
            QueueLoadFailed(format, adUnitId ?? "", new AdError(AdErrorCode.InvalidAdUnit, "The advert unit identifier is empty."));
            return;
        }

        if (!IsInitialized)
        {
            QueueLoadFailed(format, adUnitId, new AdError(AdErrorCode.NotInitialized, "The SDK is not initialised yet."));
            return;
        }

        if (!units.TryGetValue(adUnitId, out var unit)) units[adUnitId] = unit = new UnitSlot(adUnitId);
        // A repeated request is dropped without a callback. The next advert for a unit can't be
        // loaded until the one showing has ended.
        if (unit.State is AdUnitState.Loading or AdUnitState.Ready or AdUnitState.Showing) return;
        unit.State = AdUnitState.Loading;
        unit.DueAt = Now + Settings.LoadLatencySeconds;
    }

    private void PollUnits(Dictionary<string, UnitSlot> units)
    {
        if (units.Count == 0) return;
        // Compares references, not contents: a dictionary other than _interstitials is treated as
        // rewarded.
        var format = units == _interstitials ? AdFormat.Interstitial : AdFormat.Rewarded;
        foreach (var unit in units.Values)
        {
            // Both outcomes below leave the Loading state, so each accepted request is answered
            // once.
            if (unit.State != AdUnitState.Loading || Now < unit.DueAt - 1e-9) continue;
            var error = DecideLoad();
            if (error == null)
            {
                unit.State = AdUnitState.Ready;
                unit.Loads++;
                QueueLoaded(Info(unit.Id, format));
            }
            else
            {
                // Unlike a banner, the unit does not retry by itself; Load has to be called again.
                unit.State = AdUnitState.NotLoaded;
                unit.Failures++;
                QueueLoadFailed(format, unit.Id, error);
            }
        }
    }

    /// <summary>
    /// The lambdas read the event when they run, so a handler added after queueing but before then
    /// is still called.
    /// </summary>
    private void QueueLoadFailed(AdFormat format, string unit, AdError error)
    {
        switch (format)
        {
            case AdFormat.Interstitial: _callbacks.Enqueue(() => InterstitialLoadFailed?.Invoke(unit, error)); break;
            case AdFormat.Rewarded: _callbacks.Enqueue(() => RewardedLoadFailed?.Invoke(unit, error)); break;
            default: _callbacks.Enqueue(() => BannerLoadFailed?.Invoke(unit, error)); break;
        }
    }

    private void QueueDisplayFailed(AdInfo info, AdError error)
    {
        if (info.Format == AdFormat.Interstitial) _callbacks.Enqueue(() => InterstitialDisplayFailed?.Invoke(info.AdUnitId, error, info));
        else _callbacks.Enqueue(() => RewardedDisplayFailed?.Invoke(info.AdUnitId, error, info));
    }

    private void QueueRevenue(AdInfo info)
    {
        // The copy carries the revenue, while the info used for the other events stays as it was.
        // The amount is read now, not when the callback runs.
        var paid = info with { Revenue = Settings.RevenuePerImpression };
        if (info.Format == AdFormat.Interstitial) _callbacks.Enqueue(() => InterstitialRevenuePaid?.Invoke(info.AdUnitId, paid));
        else _callbacks.Enqueue(() => RewardedRevenuePaid?.Invoke(info.AdUnitId, paid));
    }

    private void Show(Dictionary<string, UnitSlot> units, AdFormat format, string adUnitId, string? placement)
    {
        // Made before the checks so that a refused show still reports its unit and placement.
        var info = Info(adUnitId ?? "", format, placement);
        AdError? error = null;
        units.TryGetValue(adUnitId ?? "", out var unit);
        // The first matching reason is the one reported. A refusal leaves the unit alone, so a
        // Ready advert refused because another is showing stays Ready.
        if (!IsInitialized) error = new AdError(AdErrorCode.NotInitialized, "The SDK is not initialised yet.");
        else if (Showing != null) error = new AdError(AdErrorCode.AlreadyShowing, "Another advert is already showing.");
        else if (unit is not { State: AdUnitState.Ready }) error = new AdError(AdErrorCode.AdNotReady, "The advert is not loaded.");
        if (error != null)
        {
            QueueDisplayFailed(info, error);
            return;
        }

        if (_failDisplayMessage != null)
        {
            // The message is cleared as it is used, so it fails one show. Shows refused above
            // don't use it up, and the failed unit loses its load.
            var message = _failDisplayMessage;
            _failDisplayMessage = null;
            unit!.State = AdUnitState.NotLoaded;
            QueueDisplayFailed(info, new AdError(AdErrorCode.DisplayFailed, message));
            return;
        }

        // The state and Showing change at once, ahead of the displayed callback, so a second Show
        // in the same frame is refused.
        unit!.State = AdUnitState.Showing;
        // For a rewarded advert this is the time after which the reward is earned.
        var length = format == AdFormat.Interstitial ? Settings.InterstitialCountdownSeconds : Settings.RewardedSeconds;
        var ad = new ShowingAd(info, Now, length);
        Showing = ad;
        // Displayed turns true when this callback runs, not when Show returns. It is queued before
        // the interstitial's revenue, so handlers hear of the display first.
        _callbacks.Enqueue(() =>
        {
            ad.Displayed = true;
            if (format == AdFormat.Interstitial) InterstitialDisplayed?.Invoke(info.AdUnitId, info);
            else RewardedDisplayed?.Invoke(info.AdUnitId, info);
        });

        // An interstitial's impression is paid when it appears; a rewarded one's when it has run to its end.
        if (format == AdFormat.Interstitial) QueueRevenue(info);
    }

    private void PollShowing()
    {
        var ad = Showing;
        if (ad == null) return;
        // Taken from the start time and not summed per poll, so missed or uneven polls cause no
        // drift.
        ad.Elapsed = Now - ad.ShownAt;
        EarnIfDue(ad);
    }

    private void EarnIfDue(ShowingAd ad)
    {
        // RewardEarned makes this happen once, although it is called on each poll. With a Length
        // of 30, an Elapsed of 29.9 earns nothing, 30 earns, and later calls return here.
        if (ad.Format != AdFormat.Rewarded || ad.RewardEarned || ad.Elapsed < ad.Length - 1e-9) return;
        ad.RewardEarned = true;
        // Revenue is queued first, so its handlers run before those of the reward.
        QueueRevenue(ad.Info);
        QueueReward(ad.Info, Settings.Reward);
    }

    // Callbacks are queued from small methods of their own: a lambda's captured variables would
    // otherwise be allocated on every call of the per-frame polls, whether a callback is due or not.
    private void QueueReward(AdInfo info, AdReward reward) =>
        _callbacks.Enqueue(() => RewardedReceivedReward?.Invoke(info.AdUnitId, reward, info));

    private void QueueLoaded(AdInfo info)
    {
        switch (info.Format)
        {
            case AdFormat.Interstitial: _callbacks.Enqueue(() => InterstitialLoaded?.Invoke(info.AdUnitId, info)); break;
            case AdFormat.Rewarded: _callbacks.Enqueue(() => RewardedLoaded?.Invoke(info.AdUnitId, info)); break;
            default: _callbacks.Enqueue(() => BannerLoaded?.Invoke(info.AdUnitId, info)); break;
        }
    }

    private void Close(ShowingAd ad)
    {
        // An interstitial closed early through CloseShowing is counted as run to its end. A
        // rewarded advert keeps its real elapsed time and closes without a reward if none was
        // earned. The close button checks CanClose before coming here.
        if (!ad.CanClose && ad.Format == AdFormat.Interstitial) ad.Elapsed = ad.Length;
        EndShowing(ad);
        var info = ad.Info;
        if (info.Format == AdFormat.Interstitial) _callbacks.Enqueue(() => InterstitialHidden?.Invoke(info.AdUnitId, info));
        else _callbacks.Enqueue(() => RewardedHidden?.Invoke(info.AdUnitId, info));
    }

    private void EndShowing(ShowingAd ad)
    {
        // An advert that is no longer the current one changes nothing, so it can't clear a newer
        // one.
        if (Showing != ad) return;
        Showing = null;
        var units = ad.Format == AdFormat.Interstitial ? _interstitials : _rewarded;
        // One load pays for one showing.
        if (units.TryGetValue(ad.Info.AdUnitId, out var unit)) unit.State = AdUnitState.NotLoaded;
    }

    private sealed class UnitSlot(string id)
    {
        public string Id { get; } = id;
        public AdUnitState State { get; set; }
        public double DueAt { get; set; }
        /// <summary>
        /// Loads and Failures count settled requests over the slot's life and are shown by
        /// DebuggerLines.
        /// </summary>
        public int Loads { get; set; }
        public int Failures { get; set; }
    }
}
