using Tollmark.Utilities;

namespace Kestrow.Utilities.AnimationCurves;

/// <summary>
/// The game's one set of named easing curves: the pull, breakable props, transitions, the
/// screens and the tutorial all take theirs from here. The presets are read once per run from
/// <see cref="CurvesConfig"/>; each has a built-in default equal to the shipped asset, which
/// stands in when the asset is missing, broken or does not name that curve (reported once,
/// naming what is missing), so a pull, a transition or a menu always animates.
/// </summary>
public static class Curves
{
    /// <summary>Where the presets are read from, relative to the game's assets.</summary>
    public const string ConfigPath = "configs/CurvesConfig.json";

    private static readonly Dictionary<CurveType, AnimationCurve> Defaults = new()
    {
        // Flat at both ends.
        [CurveType.EaseInOut] = new AnimationCurve(new CurveKey(0f, 0f), new CurveKey(1f, 1f)),

        // Starts gently and arrives fast.
        [CurveType.SlowIn] = new AnimationCurve(new CurveKey(0f, 0f, 0f, 0f), new CurveKey(0.6f, 0.42f, 1.2f, 1.2f), new CurveKey(1f, 1f, 1.8f, 0f)),

        // Starts fast and settles.
        [CurveType.FastIn] = new AnimationCurve(new CurveKey(0f, 0f, 0f, 2f), new CurveKey(1f, 1f, 0f, 0f)),
    };

    private static readonly HashSet<CurveType> _reportedMissing = [];
    private static Dictionary<CurveType, AnimationCurve>? _presets;
    private static bool _triedLoading;
    private static bool _reportedNoConfig;

    static Curves() => EngineRuntime.RunStarted += static _ => Reset();

    /// <summary>Slow in, fast through the middle, slow out.</summary>
    public static AnimationCurve EaseInOut => Get(CurveType.EaseInOut);

    /// <summary>Starts gently and arrives fast: the gun takes hold before it yanks.</summary>
    public static AnimationCurve SlowIn => Get(CurveType.SlowIn);

    /// <summary>Starts fast and settles: a swipe that flicks, then slows.</summary>
    public static AnimationCurve FastIn => Get(CurveType.FastIn);

    /// <summary>Straight through, from (0, 0) to (1, 1).</summary>
    public static AnimationCurve Linear { get; } = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>True once presets have been loaded from the asset in this run.</summary>
    public static bool Loaded => _presets != null;

    /// <summary>The curve of <paramref name="type"/>: the asset's, or the built-in default when the asset has none (reported once per type).</summary>
    public static AnimationCurve Get(CurveType type)
    {
        var curve = GetPreset(type);
        if (curve != null) return curve;
        if (_reportedMissing.Add(type))
            Log.Error(string.Format("[Curves]: No {0} curve loaded{1}; the built-in one stands in.", type, _presets == null ? string.Empty : " (it is not in CurvesConfig)"));
        return BuiltIn(type);
    }

    /// <summary>The asset's curve of <paramref name="type"/>, or null when none is loaded for it (loading first if nothing was tried yet).</summary>
    public static AnimationCurve? GetPreset(CurveType type)
    {
        if (!_triedLoading) WriteStaticFields();
        return _presets != null && _presets.TryGetValue(type, out var curve) ? curve : null;
    }

    /// <summary>The built-in curve of <paramref name="type"/>, the same as the shipped asset's.</summary>
    public static AnimationCurve BuiltIn(CurveType type) => Defaults.TryGetValue(type, out var curve) ? curve : Linear;

    /// <summary>Loads the presets from the game's curves asset; reports a missing or broken asset once per run.</summary>
    public static void WriteStaticFields()
    {
        _triedLoading = true;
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
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            // A file the loader cannot even describe still must not stop a grab or a menu.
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
        _triedLoading = true;
    }

    /// <summary>Forgets the presets and what was reported (a new run starts from nothing).</summary>
    public static void Reset()
    {
        _presets = null;
        _triedLoading = false;
        _reportedNoConfig = false;
        _reportedMissing.Clear();
    }

    private static void ReportNoConfig()
    {
        if (_reportedNoConfig) return;
        _reportedNoConfig = true;
        Log.Error("[Curves]: Couldn't read " + ConfigPath + "; the built-in curves stand in.");
    }
}
