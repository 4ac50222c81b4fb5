using Kestrow.Configs;
using R3;
using Tollmark.Core.ManagersCore;

namespace Kestrow.AppManagers;

/// <summary>
/// Plays haptic feedback by type through the engine's haptics: the named pattern where the
/// device has patterns, else a plain vibration (the configured one, or a 10 ms tick at most
/// once per 11 ms of game time). <see cref="VibrationsEnabled"/> is the run-time switch; it
/// follows the saved "VibrationEnabled" setting, and adverts turn it off for a while.
/// </summary>
public sealed class MVibrations : Manager<MVibrations>
{
    /// <summary>The least game time between two short ticks.</summary>
    public const float TickSpacing = 0.011f;

    public readonly ObservableValue<bool> VibrationsEnabled = new(false);

    private float _lastVibrationStartTime = float.NegativeInfinity;

    public VibrationsConfig? VibrationsConfig { get; set; }

    /// <summary>Log every vibration played (development aid).</summary>
    public bool EnableLog { get; set; }

    protected override async Task ManagerInitialization()
    {
        if (VibrationsConfig == null)
        {
            LogError("VibrationsConfig is not stated");
            LogError("Couldn't initialize due to errors");
            AbortRegistration();
            return;
        }

        MakePlayedLines();
        // The run's haptics service is made now, not by the first kill's buzz.
        _ = Haptics.Current;
        var data = await Managers.ResolveAsync<MData>();
        data?.VibrationEnabled.Subscribe(this, static (on, m) => m.VibrationsEnabled.Value = on).AddTo(LifetimeDisposables);

        // The round's end and the screens' buttons knock like gameplay does.
        Kestrow.DataContainers.Events.RoundFinished.Subscribe(this, static (won, m) => m.PlayVibration(won ? VibrationsTypes.RoundWin : VibrationsTypes.RoundLose)).AddTo(LifetimeDisposables);
        // Not awaited: gameplay knocks as soon as the manager is up, in scenes with or without screens.
        KnockOnButtonClicks().Forget(this);
    }

    private async Task KnockOnButtonClicks()
    {
        var ui = await Managers.ResolveAsync<Tollmark.Core.UI.Manager.UIManager>();
        ui?.UiButtonClicked.Subscribe(this, static (_, m) => m.PlayVibration(VibrationsTypes.UIButtonClick)).AddTo(LifetimeDisposables);
    }

    protected override void OnManagerDisable()
    {
    }

    public void PlayVibration(VibrationsTypes vibrationType) => PlayVibrationImplementation(vibrationType);

    private void PlayVibrationImplementation(VibrationsTypes vibrationType)
    {
        if (!VibrationsEnabled.Value) return;
        if (VibrationsConfig == null || !VibrationsConfig.Vibrations.TryGetValue(vibrationType, out var p))
        {
            LogError(string.Format("{0} vibration is missing", vibrationType));
            return;
        }

        var haptics = Haptics.Current;
        if (haptics.PatternsSupported)
        {
            haptics.PlayPattern(p.HapticType);
        }
        else
        {
            var now = Time.TimeSinceStart;
            if (p.UseCustom) haptics.Vibrate(p.Duration, p.Strength);
            else if (now - _lastVibrationStartTime > TickSpacing) haptics.Vibrate(10, 10);
            // Also when the tick was skipped: a burst of requests gives one tick, not a buzz.
            _lastVibrationStartTime = now;
        }

        if (EnableLog) LogLine(PlayedLine(vibrationType));
    }

    // The development log's line for each vibration, made once: vibrations come with every kill.
    private static readonly Dictionary<VibrationsTypes, string> PlayedLines = [];

    private void MakePlayedLines()
    {
        lock (PlayedLines)
        {
            if (PlayedLines.Count > 0) return;
            foreach (var t in Enum.GetValues<VibrationsTypes>()) PlayedLines[t] = LogPrefix + string.Format("Played {0} vibration", t);
        }
    }

    private string PlayedLine(VibrationsTypes type)
    {
        lock (PlayedLines) return PlayedLines.TryGetValue(type, out var line) ? line : LogPrefix + string.Format("Played {0} vibration", type);
    }
}
