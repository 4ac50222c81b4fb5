namespace Kestrow.Configs;

/// <summary>
/// How play answers the player's actions ("feedback.json"): the changes of time, the camera's
/// punches, the hit flash and squash, the kill text, combos and coins. Every figure is a starting
/// point tuned by eye in frame sequences; a file that is missing or cannot be read leaves these
/// defaults (and says so in the log).
/// </summary>
public sealed class FeedbackConfig : ConfigAsset
{
    public const string DefaultPath = "assets/configs/feedback.json";

    /// <summary>Real seconds the game's time stands still when a thrown body kills.</summary>
    public float KillHitStop { get; set; } = 0.06f;

    /// <summary>Real seconds the game's time stands still when a blast kills.</summary>
    public float BlastHitStop { get; set; } = 0.066f;

    /// <summary>Time scale of the slow motion on the last kill of a shooting point or of the round.</summary>
    public float SlowMotionScale { get; set; } = 0.3f;

    /// <summary>Real seconds the slow motion lasts.</summary>
    public float SlowMotionDuration { get; set; } = 0.6f;

    /// <summary>How far the camera's field of view narrows during the slow motion (0.1: a tenth).</summary>
    public float SlowMotionZoom { get; set; } = 0.1f;

    /// <summary>Frames an enemy hit by a thrown body flashes white.</summary>
    public int FlashFrames { get; set; } = 2;

    /// <summary>Fraction an enemy hit by a thrown body is squashed along its height.</summary>
    public float Squash { get; set; } = 0.1f;

    /// <summary>Real seconds the squash takes to spring back.</summary>
    public float SquashDuration { get; set; } = 0.16f;

    /// <summary>Real seconds in which a further kill counts towards the same combo.</summary>
    public float ComboWindow { get; set; } = 1f;

    /// <summary>Coins a kill bursts towards the money counter.</summary>
    public int CoinsPerKill { get; set; } = 3;

    /// <summary>Coins the round-end reward sends to the menu's counter.</summary>
    public int CoinsPerReward { get; set; } = 10;

    /// <summary>Real seconds a coin takes to reach the counter.</summary>
    public float CoinFlightTime { get; set; } = 0.55f;

    /// <summary>Real seconds a kill label floats before it has faded.</summary>
    public float KillTextTime { get; set; } = 0.8f;

    /// <summary>The camera's reaction to a kill by a thrown body.</summary>
    public Shake KillShake { get; set; } = new() { Amplitude = 0.012f, Frequency = 18f, Decay = 0.25f };

    /// <summary>The camera's reaction to a kill by throwing the enemy itself.</summary>
    public Shake ThrowKillShake { get; set; } = new() { Amplitude = 0.005f, Frequency = 20f, Decay = 0.15f };

    /// <summary>The camera's reaction to a blast.</summary>
    public Shake BlastShake { get; set; } = new() { Amplitude = 0.025f, Frequency = 12f, Decay = 0.4f, Linear = true };

    /// <summary>Metres from the camera within which a punch has its full strength; beyond, it falls off as the distance grows.</summary>
    public float ShakeFullStrengthDistance { get; set; } = 8f;

    /// <summary>The largest shake the camera ever takes, as a fraction of the view's height, however many punches add up.</summary>
    public float ShakeCap { get; set; } = 0.03f;

    /// <summary>One kind of camera punch.</summary>
    public sealed class Shake
    {
        /// <summary>Peak offset as a fraction of the view's height at the punch's distance.</summary>
        public float Amplitude { get; set; }

        /// <summary>Oscillations per second.</summary>
        public float Frequency { get; set; }

        /// <summary>Real seconds until it has died away.</summary>
        public float Decay { get; set; }

        /// <summary>True: dies away linearly; false: exponentially.</summary>
        public bool Linear { get; set; }
    }

    protected override void Validate(ConfigValidation validation)
    {
        NonNegative(validation, "$.KillHitStop", KillHitStop);
        NonNegative(validation, "$.BlastHitStop", BlastHitStop);
        NonNegative(validation, "$.SlowMotionDuration", SlowMotionDuration);
        NonNegative(validation, "$.ComboWindow", ComboWindow);
        if (SlowMotionScale is <= 0f or > 1f) validation.Error("$.SlowMotionScale", $"a slow-motion scale is above 0 and at most 1, not {SlowMotionScale}");
        if (FlashFrames is < 0 or > 30) validation.Error("$.FlashFrames", $"flash frames are 0 to 30, not {FlashFrames}");
        if (CoinsPerKill is < 0 or > 20) validation.Error("$.CoinsPerKill", $"coins per kill are 0 to 20, not {CoinsPerKill}");
        if (CoinsPerReward is < 0 or > 40) validation.Error("$.CoinsPerReward", $"coins per reward are 0 to 40, not {CoinsPerReward}");
    }

    private static void NonNegative(ConfigValidation validation, string path, float value)
    {
        if (!(value >= 0f) || value > 10f) validation.Error(path, $"seconds are 0 to 10, not {value}");
    }
}

/// <summary>The feedback settings of the current run: "feedback.json" as shipped, or the defaults when it cannot be read.</summary>
public static class FeedbackSettings
{
    private static FeedbackConfig? _current;

    static FeedbackSettings() => EngineRuntime.RunStarted += static _ => _current = null;

    /// <summary>Loaded at the first use in a run (a file that fails is logged once, naming the field).</summary>
    public static FeedbackConfig Current
    {
        get
        {
            if (_current != null) return _current;
            var runtime = EngineRuntime.CurrentOrNull;
            if (runtime != null && runtime.GetService<AssetService>().Configs.TryLoad<FeedbackConfig>(FeedbackConfig.DefaultPath, out var loaded, runtime.LogHub))
                return _current = loaded;
            return _current = new FeedbackConfig();
        }
        set => _current = value;
    }
}
