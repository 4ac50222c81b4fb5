using System.Globalization;
using System.Reflection;

namespace Kestrow.Desktop;

/// <summary>
/// What a replay of a kestrow run holds besides its frames: the build and the content that must
/// match for it to play the same game, the options that change play, and the saved data at the
/// start; and the way back from a recording to the options of its playback.
/// </summary>
internal static class ReplayLaunch
{
    /// <summary>The saved data: the preferences file, its backup (which the store falls back to) and the advert privacy flags.</summary>
    public static readonly IReadOnlyList<string> SavedFileNames = [PrefsStore.DefaultFileName, PrefsStore.DefaultFileName + ".bak", "ads/privacy.json"];

    public const string BuildKey = "build";
    public const string ContentKeyPrefix = "config:";

    /// <summary>
    /// The build's identity: the module version ids of the engine, the framework, the game and
    /// the executable. Builds are deterministic, so the same sources give the same ids and any
    /// change of code gives others.
    /// </summary>
    public static string BuildIdentity()
    {
        Span<byte> ids = stackalloc byte[16 * 4];
        Assembly[] assemblies = [typeof(EngineRuntime).Assembly, typeof(Tollmark.Core.ManagersCore.Managers).Assembly, typeof(GameInfo).Assembly, typeof(ReplayLaunch).Assembly];
        for (var i = 0; i < assemblies.Length; i++) assemblies[i].ManifestModule.ModuleVersionId.TryWriteBytes(ids[(i * 16)..]);
        return ReplayStateHash.OfBytes(ids);
    }

    /// <summary>The keys that must match for a replay to play the same game: the build and a digest of every content file.</summary>
    public static List<KeyValuePair<string, string>> Identity()
    {
        var identity = new List<KeyValuePair<string, string>> { new(BuildKey, BuildIdentity()) };
        var root = AppPaths.ContentDirectory;
        var assets = Path.Combine(root, "assets");
        if (!Directory.Exists(assets)) return identity;
        var files = Directory.GetFiles(assets, "*.json", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var name = Path.GetRelativePath(root, file).Replace('\\', '/');
            identity.Add(new(ContentKeyPrefix + name, ReplayStateHash.OfFile(file)));
        }

        return identity;
    }

    /// <summary>The header of a run about to start: identity, options that change play, saved files (read before the run opens them).</summary>
    public static ReplayHeader Header(LaunchOptions options, EngineOptions engine, IReadOnlyList<ReplaySavedFile> saved, string mode, ScreenState screen)
    {
        var values = Identity();
        values.Add(new("version", typeof(ReplayLaunch).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown"));
        values.Add(new("recorded-at", DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture)));
        values.Add(new("mode", mode));
        values.Add(new("seed", Text(engine.Seed)));
        values.Add(new("dev", engine.IsDevelopmentBuild ? "1" : "0"));
        values.Add(new("screen-width", Text(screen.Width)));
        values.Add(new("screen-height", Text(screen.Height)));
        values.Add(new("dpi", screen.Dpi.ToString("R", CultureInfo.InvariantCulture)));
        if (options.Level is { } level) values.Add(new("level", Text(level)));
        if (options.Scene != null) values.Add(new("scene", options.Scene));
        if (options.Sandbox) values.Add(new("sandbox", "1"));
        if (options.DevPanel) values.Add(new("dev-panel", "1"));
        if (options.Offline) values.Add(new("offline", "1"));
        if (options.SafeAreaText != null) values.Add(new("safe-area", options.SafeAreaText));
        if (options.Autoplay) values.Add(new("autoplay", "1"));
        if (options.Rounds is { } rounds) values.Add(new("rounds", Text(rounds)));
        if (options.FrameTime is { } frameTime) values.Add(new("frame-time", frameTime.ToString("R", CultureInfo.InvariantCulture)));
        if (options.RenderScale is { } scale) values.Add(new("render-scale", scale.ToString("R", CultureInfo.InvariantCulture)));
        else if (mode == "window" && options.AutoRenderScale) values.Add(new("render-scale", "auto"));
        if (options.FailAtFrame is { } failAt) values.Add(new("fail-at-frame", Text(failAt)));
        return new ReplayHeader(values, saved);
    }

    /// <summary>The saved data as it is before the run opens it.</summary>
    public static List<ReplaySavedFile> ReadSavedFiles(string dataDirectory)
    {
        var saved = new List<ReplaySavedFile>();
        foreach (var name in SavedFileNames)
        {
            var path = Path.Combine(dataDirectory, name);
            if (File.Exists(path)) saved.Add(new ReplaySavedFile(name, File.ReadAllBytes(path)));
        }

        return saved;
    }

    /// <summary>Puts the recording's saved data into the playback's data directory, and removes saved files it did not have.</summary>
    public static void RestoreSavedFiles(ReplayHeader header, string dataDirectory)
    {
        foreach (var name in SavedFileNames)
        {
            var path = Path.Combine(dataDirectory, name);
            ReplaySavedFile? recorded = null;
            foreach (var f in header.SavedFiles)
                if (f.Name == name) recorded = f;
            if (recorded != null)
            {
                AtomicFile.WriteAllBytes(path, recorded.Content);
            }
            else if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
    }

    /// <summary>
    /// Why this build cannot play <paramref name="header"/> the same, in one line (the build or the
    /// first content file that differs, one that is missing or new), or null when it can.
    /// </summary>
    public static string? Mismatch(ReplayHeader header)
    {
        var current = Identity();
        foreach (var (key, value) in current)
        {
            var recorded = header.Get(key);
            if (recorded == value) continue;
            if (key == BuildKey) return $"it was recorded by another build ({recorded ?? "unknown"}; this one is {value})";
            var file = key[ContentKeyPrefix.Length..];
            return recorded == null ? $"this build has '{file}', which the recording's did not" : $"it was recorded with another '{file}'";
        }

        foreach (var (key, _) in header.Options)
        {
            if (!key.StartsWith(ContentKeyPrefix, StringComparison.Ordinal)) continue;
            var present = false;
            foreach (var (k, _) in current) present |= k == key;
            if (!present) return $"it was recorded with '{key[ContentKeyPrefix.Length..]}', which this build does not have";
        }

        return null;
    }

    /// <summary>The options of the recorded run, for its playback; a value the recording holds that this build cannot read is a problem.</summary>
    public static LaunchOptions PlaybackOptions(ReplayHeader header, LaunchOptions given, out int seed, out bool dev, out string? problem)
    {
        problem = null;
        seed = new EngineOptions().Seed;
        dev = header.Get("dev") == "1";
        if (header.Get("seed") is { } seedText && !int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed))
            problem = $"its seed '{seedText}' is not a whole number";
        var options = given with
        {
            Level = ReadInt(header, "level", ref problem),
            Rounds = ReadInt(header, "rounds", ref problem),
            FailAtFrame = ReadInt(header, "fail-at-frame", ref problem),
            Scene = header.Get("scene"),
            Sandbox = header.Get("sandbox") == "1",
            DevPanel = header.Get("dev-panel") == "1",
            Dev = dev,
            // A replay sends nothing off the machine: the connection check only feeds analytics.
            Offline = true,
            WindowWidth = ReadInt(header, "screen-width", ref problem),
            WindowHeight = ReadInt(header, "screen-height", ref problem),
        };

        if (header.Get("safe-area") is { } safeArea)
        {
            if (SafeAreaFlag.TryParse(safeArea, out var insets)) options = options with { SafeArea = insets, SafeAreaText = safeArea };
            else problem ??= $"its safe area '{safeArea}' cannot be read";
        }

        // The picture follows the recording: the scale it fixed, the governor if it let one choose, else full scale.
        var scale = header.Get("render-scale");
        if (scale == "auto") options = options with { RenderScale = null, RenderScaleAuto = true };
        else if (scale == null) options = options with { RenderScale = 1f, RenderScaleAuto = false };
        else if (float.TryParse(scale, NumberStyles.Float, CultureInfo.InvariantCulture, out var s)) options = options with { RenderScale = s, RenderScaleAuto = false };
        else problem ??= $"its render scale '{scale}' cannot be read";

        return options;
    }

    private static int? ReadInt(ReplayHeader header, string key, ref string? problem)
    {
        if (header.Get(key) is not { } text) return null;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0) return v;
        problem ??= $"its {key} '{text}' is not a whole number above 0";
        return null;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
