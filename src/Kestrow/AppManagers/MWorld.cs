using Kestrow.AppOperations;
using Kestrow.Components;
using Kestrow.Configs;
using Kestrow.DataContainers;
using Kestrow.Levels;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.OperationsCore;

namespace Kestrow.AppManagers;

/// <summary>
/// Chooses the level to play from the saved level counter, instantiates it with the player
/// character, publishes the current level and player, and removes them again. Only one level
/// exists at a time. A level that cannot be chosen or built is reported, and the world stays
/// empty with <see cref="LevelLoaded"/> false.
/// </summary>
public sealed class MWorld : Manager<MWorld>
{
    private MData? _data;
    private MConfig? _config;
    private LevelsConfig? _levelsConfig;
    private LevelData? _currentLevel;
    private int _loadVersion;

    /// <summary>Frames after <see cref="LevelLoaded"/> turns true by which the level's route has bound to it.</summary>
    public const int RouteBindFrames = 2;

    /// <summary>The instantiated current level, or null.</summary>
    public readonly ObservableValue<LevelData?> CurrentLevel = new(null);

    /// <summary>The instantiated player character, or null (a level without a spawn point, or no player template).</summary>
    public readonly ObservableValue<CPlayer?> Player = new(null);

    /// <summary>True once a level is fully loaded and not yet played; false while none is, while loading, and once a round is launched on it.</summary>
    public readonly ObservableValue<bool> LevelLoaded = new(false);

    /// <summary>Fired at each load, after the old level is gone and before the new one is chosen.</summary>
    public readonly Signal LevelReloading = new();

    /// <summary>The record of the last level choice.</summary>
    public LevelAnalyticsData CurrentLevelAnalyticsData { get; private set; } = new();

    /// <summary>Why the last load failed; null after a load that succeeded.</summary>
    public string? LastLoadError { get; private set; }

    protected override async Task ManagerInitialization()
    {
        LevelLoaded.Value = false;
        // Both waits run at once, so a missing manager costs one time-out, not two in a row.
        var data = Managers.ResolveAsync<MData>();
        var config = Managers.ResolveAsync<MConfig>();
        _data = await data;
        _config = await config;
        if (_data == null || _config == null)
        {
            LogError((_data == null ? "MData" : "MConfig") + " is missing; levels cannot be loaded");
            AbortRegistration();
            return;
        }

        _levelsConfig = _config.Levels;
        CurrentLevelAnalyticsData = new LevelAnalyticsData();
    }

    /// <summary>The level template for a saved level counter.</summary>
    public LevelAsset GetLevel(int levelIndex)
    {
        var unused = new LevelAnalyticsData();
        return GetLevel(levelIndex, ref unused);
    }

    /// <summary>
    /// The level template for a saved level counter, filling the analytics record. Past the end of
    /// the list the configured rule picks one. A negative index is an index-out-of-range error; an
    /// empty list or an index outside it is an argument-out-of-range error.
    /// </summary>
    public LevelAsset GetLevel(int levelIndex, ref LevelAnalyticsData analyticsData)
    {
        var config = _levelsConfig ?? throw new InvalidOperationException("MWorld has no levels configuration.");
        return ChooseLevel(config, levelIndex, analyticsData, this);
    }

    /// <summary>The choice of <see cref="GetLevel(int, ref LevelAnalyticsData)"/> for any configuration (also used by tools).</summary>
    public static LevelAsset ChooseLevel(LevelsConfig config, int levelIndex, LevelAnalyticsData analyticsData, MWorld? logger = null)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(analyticsData);
        if (levelIndex < 0)
        {
            logger?.LogError("level index is less than 0!");
            throw new IndexOutOfRangeException("level index is less than 0!");
        }

        var n = config.Levels.Count;
        if (n == 0) throw new ArgumentOutOfRangeException(nameof(levelIndex), "No levels are configured (LevelsConfig.Levels is empty).");

        analyticsData.IsRandom = false;
        analyticsData.LevelLoop = 0;
        int index;
        if (levelIndex < n)
        {
            index = levelIndex;
        }
        else
        {
            // The editing clamp keeps the interval inside the list; an asset built in code may
            // not have been through it, so take the interval as the clamp would leave it.
            var y = Math.Clamp(config.Interval.y, 0, n - 1);
            var x = Math.Clamp(config.Interval.x, 0, y);
            switch (config.WhenAllLevelsCompletedChoose)
            {
                case LevelsConfig.OnAllCompletedChoose.RandomFromAll:
                    index = Rng.Range(0, n);
                    analyticsData.IsRandom = true;
                    break;
                case LevelsConfig.OnAllCompletedChoose.LoopAll:
                    analyticsData.LevelLoop = levelIndex / n;
                    index = levelIndex % n;
                    break;
                case LevelsConfig.OnAllCompletedChoose.RandomFromInterval:
                    index = Rng.Range(x, y + 1);
                    analyticsData.IsRandom = true;
                    break;
                case LevelsConfig.OnAllCompletedChoose.LoopInterval:
                    var m = y - x + 1;
                    var k = levelIndex - n;
                    analyticsData.LevelLoop = k / m + 1;
                    index = x + k % m;
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(config), config.WhenAllLevelsCompletedChoose, "Unknown rule for choosing a level.");
            }
        }

        if (index < 0 || index >= n) throw new ArgumentOutOfRangeException(nameof(levelIndex), index, "No level at this index.");
        var level = config.Levels[index].Value;
        analyticsData.LevelNumber = index + 1;
        analyticsData.LevelName = level.Name;
        return level;
    }

    /// <summary>
    /// Unloads the current level, then loads the one for the current saved level counter;
    /// completes when it is ready to play: the level-loaded operation has finished and the
    /// route has bound to the level, so a round may be launched at once. A level that
    /// cannot be chosen or built is logged and leaves the world empty (the task still completes,
    /// so the menu is shown); <see cref="LastLoadError"/> says why.
    /// </summary>
    public async Task LoadLevel()
    {
        var version = ++_loadVersion;
        await UnloadLevel();
        LevelReloading.Fire();

        var data = _data ?? throw new InvalidOperationException("MWorld is not initialised.");
        var config = _config!;
        var analytics = new LevelAnalyticsData();
        CurrentLevelAnalyticsData = analytics;
        LevelData level;
        try
        {
            var asset = GetLevel(data.Level.Value, ref analytics);
            level = LevelBuilder.Instantiate(asset, _levelsConfig!.LevelSpawnPosition);
        }
        catch (Exception e) when (e is LevelLoadException or ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidOperationException)
        {
            LastLoadError = e.Message;
            LogError("Couldn't load the level for saved level " + data.Level.Value + ": " + e.Message);
            return;
        }

        LastLoadError = null;
        _currentLevel = level;
        Navigation.Mesh = level.NavMesh;
        CurrentLevel.Value = level;

        if (config.Core.PlayerTemplate is { } template && level.PlayerSpawnPoint != null)
        {
            var spawn = level.PlayerSpawnPoint;
            var playerObject = template.Value.Instantiate(spawn.Position, spawn.Rotation);
            var player = playerObject.GetScript<CPlayer>();
            if (player == null)
            {
                LogError("The player template \"" + template.Key + "\" has no CPlayer on its root; the level has no player");
                SceneObject.Destroy(playerObject);
            }
            else
            {
                Player.Value = player;
            }
        }

        Platform.CollectGarbage();
        await Operations.Run<OnLevelLoadedOperation>();
        // A newer load (or an unload) started while the operation ran: this level is not the one to mark.
        if (version != _loadVersion || _currentLevel != level) return;
        LevelLoaded.Value = true;
        // The route binds to the new level a frame after it is marked loaded (a frame-delayed
        // delivery); until then the old level's route still listens for the round start. A
        // round launched as soon as this task completes — the menu reloading its level and a
        // tap straight after — would start that destroyed route and never end. Completing
        // after the binding makes "loaded" mean "ready to play".
        await Frames.DelayFrames(RouteBindFrames);
    }

    /// <summary>How many enemies of the current level are dead (0 without a level); <paramref name="scratch"/> is a list to reuse, left empty.</summary>
    public int KilledEnemies(List<CEnemy> scratch)
    {
        ArgumentNullException.ThrowIfNull(scratch);
        var level = CurrentLevel.Value;
        if (level == null || level.IsDestroyed) return 0;
        level.SceneObject.GetScriptsInChildren(scratch, includeInactive: true);
        var killed = 0;
        foreach (var e in scratch)
            if (e.IsDead.Value) killed++;
        scratch.Clear();
        return killed;
    }

    /// <summary>Removes the current level and player; completes at once.</summary>
    public Task UnloadLevel()
    {
        LevelLoaded.Value = false;
        CurrentLevel.Value = null;
        if (_currentLevel != null)
        {
            if (Navigation.Mesh == _currentLevel.NavMesh) Navigation.Mesh = null;
            // Destruction completes at the end of the frame; switched off now, the old level's
            // bodies and agents are gone before a new level arrives in the same frame.
            _currentLevel.SceneObject.SetActive(false);
            SceneObject.Destroy(_currentLevel.SceneObject);
            _currentLevel = null;
        }

        if (Player.Value is { } player)
        {
            Player.Value = null;
            if (player.SceneObject.IsAlive())
            {
                player.SceneObject.SetActive(false);
                SceneObject.Destroy(player.SceneObject);
            }
        }

        return Task.CompletedTask;
    }
}
