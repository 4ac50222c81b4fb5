using Kestrow.AppCore;
using Tollmark.Core.ManagersCore;
using Tollmark.Modules.Data;

namespace Kestrow.AppManagers;

/// <summary>
/// All of the player's saved progress and settings, as observable values bound to fixed keys
/// of the preference store. Every saved value persists the store the moment it changes: a
/// reward or a counter written just before a crash must not be lost, and the store writes
/// atomically, so a kill at any moment leaves either the old or the new file whole.
/// </summary>
public sealed class MData : DataManager<MData>
{
    public const string SoundEnabledKey = "SoundEnabled";
    public const string VibrationEnabledKey = "VibrationEnabled";
    public const string LevelKey = "Level";
    public const string MoneyKey = "Money";
    public const string TutorialCompletedKey = "TutorialCompleted";
    public const string GamesPlayedKey = "GamesPlayed";
    public const string RoundsPlayedKey = "RoundsPlayed";
    public const string WinsInARowKey = "WinsInARow";
    public const string LosesInARowKey = "LosesInARow";
    public const string PendingRoundRewardKey = "PendingRoundReward";
    public const string TapAimKey = "TapAim";

    /// <summary>Highest saved level counter: far past any real play, and low enough that no sum with it overflows.</summary>
    public const int MaxLevel = 1_000_000;

    /// <summary>Most money the player can hold; more saturates here.</summary>
    public const int MaxMoney = 1_000_000_000;

    public const string ReducedMotionKey = "ReducedMotion";

    /// <summary>Sound switch of the settings panel (saved, default true).</summary>
    public readonly ObservableValue<bool> SoundEnabled = new(false);

    /// <summary>Vibration switch of the settings panel (saved, default true).</summary>
    public readonly ObservableValue<bool> VibrationEnabled = new(false);

    /// <summary>Rounds won so far; selects the next level (saved, default 0).</summary>
    public readonly ObservableValue<int> Level = new BoundedInt(0, MaxLevel);

    /// <summary>The player's currency (saved, default 0).</summary>
    public readonly ObservableValue<int> Money = new BoundedInt(0, MaxMoney);

    /// <summary>The tutorial has been completed (saved, default false).</summary>
    public readonly ObservableValue<bool> TutorialCompleted = new(false);

    /// <summary>Rounds started, kept by analytics (saved, default 0).</summary>
    public readonly ObservableValue<int> GamesPlayed = new(0);

    /// <summary>Rounds finished, kept by dynamic difficulty (saved, default 0).</summary>
    public readonly ObservableValue<int> RoundsPlayed = new(0);

    /// <summary>Wins in a row, kept by dynamic difficulty (saved, default 0).</summary>
    public readonly ObservableValue<int> WinsInARow = new(0);

    /// <summary>Losses in a row, kept by dynamic difficulty (saved, default 0).</summary>
    public readonly ObservableValue<int> LosesInARow = new(0);

    /// <summary>
    /// The reward of a won round that the round-end screen has not paid yet (saved, default 0).
    /// A win raises <see cref="Level"/> at once but the money is paid when the player leaves the
    /// round-end screen; a run killed in between would lose that reward for good, so it is kept
    /// here and paid at the next start. It is written without a save of its own and then saved
    /// together with the <see cref="Level"/> or <see cref="Money"/> change that follows it, so
    /// the reward is never in the file twice or not at all.
    /// </summary>
    public readonly ObservableValue<int> PendingRoundReward = new(0);

    /// <summary>
    /// The player's aiming scheme from the settings panel: tap to grab and tap to throw, or hold
    /// and drag (saved; until the player chooses, the configured <c>CoreConfig.TapAim</c>). The
    /// aim reads it when a round starts.
    /// </summary>
    public readonly ObservableValue<bool> TapAim = new(false);

    /// <summary>Reduced-motion switch of the settings panel: no shake, slow motion, hit-stop or flashes (saved, default false).</summary>
    public readonly ObservableValue<bool> ReducedMotion = new(false);

    /// <summary>The level number shown to the player: a copy of <see cref="Level"/> at start-up (not saved).</summary>
    public readonly ObservableValue<int> LevelIndicator = new(0);

    /// <summary>The difficulty level of this run of the application (not saved, starts at 0).</summary>
    public readonly ObservableValue<int> CurrentDifficulty = new(0);

    protected override Task ManagerInitialization()
    {
        // A level or money outside its range is damage: the backup is used, else it is clamped.
        CheckSavedBounds((LevelKey, (BoundedInt)Level), (MoneyKey, (BoundedInt)Money));

        // Every value saves on change; the store skips the write when nothing changed, so the
        // bindings' initial write-backs cost one save on a first launch and none afterwards.
        BindBoolRP(SoundEnabled, SoundEnabledKey, true, saveOnChange: true);
        BindBoolRP(VibrationEnabled, VibrationEnabledKey, true, saveOnChange: true);
        BindIntRP(Level, LevelKey, 0, saveOnChange: true);
        BindIntRP(Money, MoneyKey, 0, saveOnChange: true);
        BindBoolRP(TutorialCompleted, TutorialCompletedKey, false, saveOnChange: true);
        BindIntRP(GamesPlayed, GamesPlayedKey, 0, saveOnChange: true);
        BindIntRP(RoundsPlayed, RoundsPlayedKey, 0, saveOnChange: true);
        BindIntRP(WinsInARow, WinsInARowKey, 0, saveOnChange: true);
        BindIntRP(LosesInARow, LosesInARowKey, 0, saveOnChange: true);
        BindIntRP(PendingRoundReward, PendingRoundRewardKey, 0, saveOnChange: false);
        BindBoolRP(ReducedMotion, ReducedMotionKey, false, saveOnChange: true);
        PayPendingRoundReward();
        if (AppLaunchSettings.StartLevelCounter is { } level) Level.Value = Math.Max(0, level);
        LevelIndicator.Value = Level.Value;
        CurrentDifficulty.Value = 0;
        BindTapAim();
        return Task.CompletedTask;
    }

    /// <summary>
    /// A saved choice binds at once. Before the player has chosen, the default is the configured
    /// scheme, so the binding waits for the configuration when the scene has one, without holding
    /// back this manager's own registration (nothing reads the choice before a round starts).
    /// </summary>
    private void BindTapAim()
    {
        var saved = GetIntFromPrefs(TapAimKey, -1) != -1;
        var configured = Managers.Resolve<MConfig>();
        if (saved || configured != null || ManagersContainer.Instance?.IsCataloged(typeof(MConfig)) != true)
        {
            BindBoolRP(TapAim, TapAimKey, configured?.Core?.TapAim ?? false, saveOnChange: true);
            return;
        }

        BindTapAimOnceConfigured().Forget(this);
    }

    private async Task BindTapAimOnceConfigured()
    {
        var config = await Managers.ResolveAsync<MConfig>();
        BindBoolRP(TapAim, TapAimKey, config?.Core?.TapAim ?? false, saveOnChange: true);
    }

    /// <summary>Remembers a won round's reward until <see cref="PayRoundReward"/> pays it; call it before the change of <see cref="Level"/> that saves it.</summary>
    public void KeepPendingRoundReward(int reward) => PendingRoundReward.Value = Math.Max(0, reward);

    /// <summary>Adds <paramref name="amount"/> to the money and forgets the pending reward, in one save.</summary>
    public void PayRoundReward(int amount)
    {
        PendingRoundReward.Value = 0;
        if (amount != 0) Money.Value = ((BoundedInt)Money).Plus(amount);
        else SaveData();
    }

    private void PayPendingRoundReward()
    {
        var pending = PendingRoundReward.Value;
        if (pending <= 0) return;
        Log($"Paying the reward of {pending} that the last run won but did not pay");
        PayRoundReward(pending);
    }
}
