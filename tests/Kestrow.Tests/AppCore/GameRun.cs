using Kestrow.AppCore;
using Kestrow.AppManagers;
using Kestrow.UI;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI.Manager;

namespace Kestrow.Tests.AppCore;

/// <summary>
/// One launch of the game, headless: the loader scene, then the main scene with every manager,
/// over a data directory that outlives the launch, so a second launch reads what the first saved.
/// </summary>
public sealed class GameRun : IDisposable
{
    private GameRun(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public MWorld World => Managers.Resolve<MWorld>() ?? throw new InvalidOperationException("MWorld is not registered");

    public MGame Game => Managers.Resolve<MGame>() ?? throw new InvalidOperationException("MGame is not registered");

    public MData Data => Managers.Resolve<MData>() ?? throw new InvalidOperationException("MData is not registered");

    public UIManager UI => Managers.Resolve<UIManager>() ?? throw new InvalidOperationException("UIManager is not registered");

    public List<string> Errors => Messages(LogLevel.Error);

    public List<string> Warnings => Messages(LogLevel.Warning);

    /// <summary>
    /// Starts the game. <paramref name="content"/> is a directory to read configs and levels
    /// from instead of the shipped ones (same layout: assets/configs, assets/levels).
    /// </summary>
    public static GameRun Launch(string dataDirectory, bool loadLevelInMenu = true, string? content = null,
        bool development = true, Action<SceneObject>? addManagers = null, Action? beforeStart = null)
    {
        var host = new HeadlessHost(new EngineOptions { DataDirectory = dataDirectory, IsDevelopmentBuild = development });
        var run = new GameRun(host);
        beforeStart?.Invoke();
        var registries = host.Runtime.GetService<AssetService>().Registries;
        LoaderScene.Start(host.Runtime, new MainSceneOptions
        {
            LoadLevelInMenu = loadLevelInMenu,
            Loader = content == null ? null : new ConfigLoader(registries, content),
            AddManagers = addManagers,
        });
        return run;
    }

    /// <summary>Runs until the main window is up and the screen revealed (the start-up sequence has ended).</summary>
    public void RunUntilMenu(float maxSeconds = 10f)
    {
        Assert.True(Host.RunUntil(() => StartUp is { IsCompleted: true }, maxSeconds), "the start-up sequence did not end in time");
        if (StartUp!.IsFaulted) throw StartUp.Exception!;
        Assert.IsType<UIWMain>(UI.CurrentWindow.CurrentValue);
    }

    public Task? StartUp => Scenes.FindObjectOfType<Kestrow.AppCore.AppCore>()?.StartUp;

    public void Await(Task task, float maxSeconds = 10f) => Host.RunUntil(task, maxSeconds);

    public void RunSeconds(float seconds) => Host.RunFrames((int)MathF.Ceiling(seconds / Host.FrameTime));

    /// <summary>
    /// Waits (at most <paramref name="maxSeconds"/>) until the point in play sets its enemies on
    /// the player, then holds them back where they are, so a round scripted to last longer than
    /// their run is not lost on the way. Returns the game time it waited.
    /// </summary>
    public float HoldBackEnemies(float maxSeconds = 5f)
    {
        var start = Time.TimeSinceStart;
        Assert.True(Host.RunUntil(() => Scenes.FindObjectsOfType<Kestrow.Components.CEnemyMovement>().Any(c => c.Enabled), maxSeconds), "no enemy ever set off");
        foreach (var chase in Scenes.FindObjectsOfType<Kestrow.Components.CEnemyMovement>())
        {
            if (chase.Enabled) chase.Disable();
        }

        return Time.TimeSinceStart - start;
    }

    private List<string> Messages(LogLevel level) =>
        Host.LogCapture.Entries.Where(e => e.Level == level).Select(e => e.Message).ToList();

    public void Dispose() => Host.Dispose();
}
