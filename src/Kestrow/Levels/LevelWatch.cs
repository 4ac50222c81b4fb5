using System.Globalization;
using System.Text;
using Kestrow.AppManagers;
using Kestrow.Configs;
using Kestrow.UI;
using Tollmark.Core.ManagersCore;
using Tollmark.Utilities;

namespace Kestrow.Levels;

/// <summary>
/// The level designer's loop (--watch-levels): watches the file of the level in play and the
/// configuration files beside it. A saved level is read and checked as --check-levels would; with
/// problems they are listed over the game, which plays on; when sound, the level is rebuilt in place
/// (behind the menu, or restarted at its first stop during a round). A file is taken once it has
/// stopped changing for one look, so a save still being written is not read half-way; one that
/// reads broken anyway is reported and read again shortly.
/// </summary>
public sealed class LevelWatch : MBWithLog
{
    /// <summary>Real seconds between looks at the watched files: a save is noticed within two.</summary>
    public const float LookSeconds = 0.2f;

    /// <summary>Real seconds after which a file that read broken is read again, even unchanged.</summary>
    public const float RetrySeconds = 0.5f;

    private const int MostProblemsShown = 14;

    private readonly WatchedFile _level = new();
    private readonly List<WatchedFile> _configs = [];
    private string _levelsFolder = "";
    private string _configsFolder = "";
    private ConfigLoader _loader = null!;
    private float _nextLook;
    private bool _reloadWanted;
    private UIDesignerOverlay? _overlay;
    private string? _levelMessage;
    private string? _configMessage;
    private float _configMessageUntil = float.MaxValue;

    /// <summary>Real seconds a config's "sound" note stays up; problems stay until mended.</summary>
    public const float NoteSeconds = 4f;

    /// <summary>What the overlay shows; empty when all is sound.</summary>
    public string Message => _overlay?.Message ?? "";

    /// <summary>How many times a changed level has been rebuilt.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Watches the level files in <paramref name="levelsFolder"/> and the configs in its sibling "configs".</summary>
    public static LevelWatch Create(string levelsFolder, ConfigLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        var watch = new SceneObject("LevelWatch").AddScript<LevelWatch>();
        watch._loader = loader;
        watch._levelsFolder = Path.GetFullPath(levelsFolder);
        watch._configsFolder = Path.Combine(Path.GetDirectoryName(watch._levelsFolder) ?? watch._levelsFolder, "configs");
        return watch;
    }

    protected override void OnCreated()
    {
        _overlay = UIDesignerOverlay.Create();
        foreach (var name in ConfigFiles) _configs.Add(new WatchedFile { Path = Path.Combine(_configsFolder, name), Name = name });
        foreach (var config in _configs) config.Seen = Stamp(config.Path);
        Log("Watching the level files in " + _levelsFolder + " and the configs in " + _configsFolder);
    }

    /// <summary>The configuration files the game reads at start, by their names in the configs folder.</summary>
    private static readonly string[] ConfigFiles = ["core.json", "camera.json", "levels.json", "dev.json", "dynamic-difficulty.json"];

    protected override void OnUpdate()
    {
        var now = Time.RealtimeSinceStartup;
        if (now < _nextLook) return;
        _nextLook = now + LookSeconds;
        var world = Managers.Resolve<MWorld>();
        var config = Managers.Resolve<MConfig>();
        if (world == null || config?.Levels == null) return;

        FollowCurrentLevel(world, config.Levels);
        if (_level.Path.Length > 0 && Changed(_level, now)) ReadLevel(config.Levels);
        foreach (var file in _configs)
            if (Changed(file, now)) ReadConfig(file);
        if (_reloadWanted) TryReload(world);
        if (now > _configMessageUntil)
        {
            _configMessage = null;
            _configMessageUntil = float.MaxValue;
            ShowMessages();
        }
    }

    /// <summary>Points the level watch at the file of the level in play (it changes after a won round).</summary>
    private void FollowCurrentLevel(MWorld world, LevelsConfig levels)
    {
        var number = world.CurrentLevelAnalyticsData.LevelNumber;
        if (number < 1 || number > levels.Levels.Count) return;
        var key = levels.Levels[number - 1].Key;
        if (key == _level.Name) return;
        _level.Name = key;
        _level.Path = Path.Combine(_levelsFolder, key + ".json");
        _level.Seen = Stamp(_level.Path);
        _level.Pending = false;
        _level.RetryAt = float.MaxValue;
        _levelMessage = null;
        ShowMessages();
    }

    /// <summary>
    /// Whether the file has a change to read: its time stamp moved and then held still for one
    /// look, or a broken read is due for its retry.
    /// </summary>
    private static bool Changed(WatchedFile file, float now)
    {
        var stamp = Stamp(file.Path);
        if (stamp != file.Seen)
        {
            file.Seen = stamp;
            file.Pending = true;
            return false;
        }

        if (file.Pending)
        {
            file.Pending = false;
            return true;
        }

        if (now < file.RetryAt) return false;
        file.RetryAt = float.MaxValue;
        return true;
    }

    /// <summary>The file's last write time, or the lowest time when it is missing.</summary>
    private static DateTime Stamp(string path)
    {
        try
        {
            return File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DateTime.MinValue;
        }
    }

    private void ReadLevel(LevelsConfig levels)
    {
        if (!File.Exists(_level.Path))
        {
            _levelMessage = _level.Path + ": the file was deleted; the level plays on as it was";
            LogWarning(_levelMessage);
            ShowMessages();
            return;
        }

        var loader = _loader;
        var asset = LevelAsset.Read(loader, _level.Name, _level.Path);
        List<string> problems = asset.Error != null ? [asset.Error] : LevelChecker.Check(asset, loader.Registries.Of<ObjectTemplate>());
        if (problems.Count > 0)
        {
            // A read that fails may be a save caught half-way: look again shortly, even unchanged.
            if (asset.Error != null) _level.RetryAt = Time.RealtimeSinceStartup + RetrySeconds;
            _levelMessage = Listing(_level.Name + ".json has problems; the level plays on as it was:", problems);
            LogWarning(_level.Path + ": " + problems.Count.ToString(CultureInfo.InvariantCulture) + " problem(s); first: " + problems[0]);
            ShowMessages();
            return;
        }

        for (var i = 0; i < levels.Levels.Count; i++)
            if (levels.Levels[i].Key == _level.Name) levels.Levels[i] = new AssetRef<LevelAsset>(_level.Name, asset);
        loader.Registries.Of<LevelAsset>().Set(_level.Name, asset);
        _levelMessage = null;
        _reloadWanted = true;
        ShowMessages();
    }

    private void TryReload(MWorld world)
    {
        var game = Managers.Resolve<MGame>();
        if (game == null) return;
        switch (game.State.Value)
        {
            case MGame.RoundState.Idle:
                _reloadWanted = false;
                world.LoadLevel().Forget(this);
                break;
            case MGame.RoundState.InPlay:
                _reloadWanted = false;
                game.RestartRound().Forget(this);
                break;
            default:
                // A round is starting or ending: rebuild once it has.
                return;
        }

        Rebuilds++;
        Log("Rebuilt " + _level.Path);
    }

    private void ReadConfig(WatchedFile file)
    {
        var loader = _loader;
        string? problem = null;
        if (!File.Exists(file.Path))
        {
            problem = file.Path + ": the file was deleted; the game goes on with what it read at start";
        }
        else
        {
            try
            {
                _ = file.Name switch
                {
                    "core.json" => (object)loader.Load<CoreConfig>(file.Path),
                    "camera.json" => loader.Load<CameraConfig>(file.Path),
                    "levels.json" => loader.Load<LevelsConfig>(file.Path),
                    "dev.json" => loader.Load<DevConfig>(file.Path),
                    _ => loader.Load<DynamicDifficultyConfig>(file.Path),
                };
            }
            catch (ConfigLoadException e)
            {
                problem = e.Message;
                file.RetryAt = Time.RealtimeSinceStartup + RetrySeconds;
            }
        }

        // The game reads its configs once, when it starts: a sound change is taken at the next start.
        _configMessage = problem != null
            ? Listing(file.Name + " has problems:", [problem])
            : file.Name + " is sound; the game takes it at its next start (configs are read once, at start-up)";
        _configMessageUntil = problem != null ? float.MaxValue : Time.RealtimeSinceStartup + NoteSeconds;
        if (problem != null) LogWarning(problem);
        else Log(_configMessage);
        ShowMessages();
    }

    private void ShowMessages()
    {
        if (_overlay == null) return;
        if (_levelMessage == null && _configMessage == null)
        {
            _overlay.Hide();
            return;
        }

        _overlay.Show(_levelMessage == null ? _configMessage! : _configMessage == null ? _levelMessage : _levelMessage + "\n\n" + _configMessage);
    }

    private static string Listing(string title, List<string> problems)
    {
        var text = new StringBuilder(title);
        for (var i = 0; i < problems.Count && i < MostProblemsShown; i++) text.Append('\n').Append("• ").Append(problems[i]);
        if (problems.Count > MostProblemsShown)
            text.Append('\n').Append(CultureInfo.InvariantCulture, $"… and {problems.Count - MostProblemsShown} more (kestrow --check-levels lists them all)");
        return text.ToString();
    }

    private sealed class WatchedFile
    {
        public string Path { get; set; } = "";

        public string Name { get; set; } = "";

        public DateTime Seen { get; set; }

        public bool Pending { get; set; }

        public float RetryAt { get; set; } = float.MaxValue;
    }
}
