namespace Kestrow.Configs;

/// <summary>The haptic feedback of the game, by what it means.</summary>
public enum VibrationsTypes
{
    UIButtonClick = 0,
    RoundWin = 1,
    RoundLose = 2,
    Grab = 3,
    Throw = 4,
    BarrelExplosion = 5,

    /// <summary>A thrown body kills an enemy.</summary>
    Kill = 6,

    /// <summary>A kill that makes a combo.</summary>
    Combo = 7,

    /// <summary>The last kill of a shooting point or of the round, as time slows down.</summary>
    SlowMotion = 8,
}

/// <summary>
/// How one vibration type feels: the named pattern on a device with haptic patterns, else a
/// custom vibration of <see cref="Duration"/> milliseconds at <see cref="Strength"/> (1..255)
/// when <see cref="UseCustom"/> is set, else a short tick.
/// </summary>
public readonly record struct VibrationParameters(HapticPattern HapticType, bool UseCustom, int Duration, int Strength);

/// <summary>Vibrations by type.</summary>
public sealed class VibrationsDictionary : Dictionary<VibrationsTypes, VibrationParameters>;

/// <summary>The haptic pattern and plain vibration of every type ("vibrations.json").</summary>
public sealed class VibrationsConfig : ConfigAsset
{
    public const string DefaultPath = "assets/configs/vibrations.json";

    public List<Entry> Entries { get; set; } = [];

    [System.Text.Json.Serialization.JsonIgnore]
    public VibrationsDictionary Vibrations { get; } = [];

    public sealed class Entry
    {
        public VibrationsTypes Type { get; set; }

        public HapticPattern HapticType { get; set; } = HapticPattern.LightImpact;

        public bool UseCustom { get; set; }

        /// <summary>Milliseconds.</summary>
        public int Duration { get; set; } = 20;

        /// <summary>Amplitude, 1 to 255.</summary>
        public int Strength { get; set; } = 100;
    }

    /// <summary>Rebuilds <see cref="Vibrations"/> from the entries.</summary>
    public void Rebuild() => Validate(new ConfigValidation());

    protected override void Validate(ConfigValidation validation)
    {
        Vibrations.Clear();
        for (var i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            if (e.Duration is < 0 or > 5000) validation.Error($"$.Entries[{i}].Duration", $"a duration is 0 to 5000 ms, not {e.Duration}");
            if (e.Strength is < 0 or > Haptics.MaxAmplitude) validation.Error($"$.Entries[{i}].Strength", $"a strength is 0 to {Haptics.MaxAmplitude}, not {e.Strength}");
            if (!Vibrations.TryAdd(e.Type, new VibrationParameters(e.HapticType, e.UseCustom, e.Duration, e.Strength)))
                validation.Error($"$.Entries[{i}].Type", $"{e.Type} is listed twice");
        }
    }
}
