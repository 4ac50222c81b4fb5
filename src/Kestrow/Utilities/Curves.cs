using Engine;
using Tollmark.Utilities;

namespace Kestrow.Utilities.AnimationCurves;

/// <summary>
/// The named easing curves of <see cref="CurvesConfig"/>, loaded once per run from the game's
/// configuration folder. A missing asset or a curve it does not name is reported once, naming
/// what is missing; <see cref="GetPresetOrLinear"/> then stands in a straight line, so a pull
/// or a transition still runs.
/// </summary>
public static class Curves
{
    /// <summary>Where the presets are read from, relative to the game's assets.</summary>
    public const string ConfigPath = "configs/CurvesConfig.json";

    private static readonly AnimationCurve LinearCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    private static readonly HashSet<CurveType> _reportedMissing = [];
    private static Dictionary<CurveType, AnimationCurve>? _presets;
    private static bool _reportedNoConfig;

    static Curves() => EngineRuntime.RunStarted += static _ => Reset();

    public static AnimationCurve? EaseInOut => GetPreset(CurveType.EaseInOut);

    public static AnimationCurve? SlowIn => GetPreset(CurveType.SlowIn);

    public static AnimationCurve? FastIn => GetPreset(CurveType.FastIn);

    /// <summary>True once presets have been loaded in this run.</summary>
    public static bool Loaded => _presets != null;

    /// <summary>The preset curve, or empty when none is loaded for that type (loading first if nothing is).</summary>
    public static AnimationCurve? GetPreset(CurveType type)
    {
        if (_presets == null) WriteStaticFields();
        return _presets != null && _presets.TryGetValue(type, out var curve) ? curve : null;
    }

    /// <summary>The preset curve, or a straight line from (0, 0) to (1, 1) when it is missing (reported once per type).</summary>
    public static AnimationCurve GetPresetOrLinear(CurveType type)
    {
        var curve = GetPreset(type);
        if (curve != null) return curve;
        if (_reportedMissing.Add(type))
            Log.Error(string.Format("[Curves]: No {0} curve loaded{1}; a linear curve stands in.", type, _presets == null ? string.Empty : " (it is not in CurvesConfig)"));
        return LinearCurve;
    }

    /// <summary>Loads the presets from the game's curves asset; reports a missing or broken asset once per run.</summary>
    public static void WriteStaticFields()
    {
        var path = Path.Combine(GameInfo.AssetsDirectory, ConfigPath);
        if (!File.Exists(path))
        {
            ReportNoConfig();
            return;
        }

        try
        {
            if (Assets.TryLoadConfig<CurvesConfig>(path, out var config)) Use(config);
            else ReportNoConfig();
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            // A file the loader cannot even describe still must not stop a grab.
            Log.Error("[Curves]: Couldn't read " + ConfigPath + ": " + e.Message);
            ReportNoConfig();
        }
    }

    /// <summary>Takes the presets of an asset (a copy: later edits of the asset change nothing).</summary>
    public static void Use(CurvesConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var presets = new Dictionary<CurveType, AnimationCurve>();
        foreach (var (type, keys) in config.CurvePresets) presets[type] = new AnimationCurve([.. keys]);
        _presets = presets;
    }

    /// <summary>Forgets the presets and what was reported (a new run starts from nothing).</summary>
    public static void Reset()
    {
        _presets = null;
        _reportedNoConfig = false;
        _reportedMissing.Clear();
    }

    private static void ReportNoConfig()
    {
        if (_reportedNoConfig) return;
        _reportedNoConfig = true;
        Log.Error("[Curves]: Couldn't initialize values! No instance of CurvesConfig found in project.");
    }
}
