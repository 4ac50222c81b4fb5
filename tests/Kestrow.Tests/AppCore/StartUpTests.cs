/*
 * Drives the game's start-up from the loader scene to the main menu and checks its order, its
 * loading label and how it copes with trouble. Each test launches a run over its own temporary
 * directory, varies one launch option such as the extra managers, the content directory or the
 * build kind, and lets simulated frames pass until the menu is up. It then inspects the managers,
 * the log and the engine's global switches. Time is the host's game time, so long waits cost few
 * real seconds.
 */
using Kestrow.AppCore;
using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.UI;
using R3;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Tests.AppCore;

public sealed class StartUpTests : IDisposable
{
    private readonly TempDir _dir = new("startup");

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Start_up_reaches_the_main_menu_in_order_with_the_level_behind_it_only_when_asked(bool loadLevelInMenu)
    {
        using var run = GameRun.Launch(_dir.File("data"), loadLevelInMenu);
        var order = new List<string>();
        // Subscribed before the main scene starts its sequence (it begins at the scene's first frame).
        run.Host.RunFrame();
        // The filter drops a false value, so the list records only the moment the flag turns true.
        Kestrow.AppCore.AppCore.AppInitialized.Where(v => v).Subscribe(_ => order.Add("initialised"));
        // The world can be subscribed to only once its manager is registered, because the run's
        // accessor throws before that.
        run.Host.RunUntil(() => Managers.Resolve<MWorld>() != null);
        run.World.LevelLoaded.Where(v => v).Subscribe(_ => order.Add("level loaded"));
        run.UI.CurrentWindow.Where(w => w is UIWMain).Subscribe(_ => order.Add("main window"));

        run.RunUntilMenu();

        // A level behind the menu is loaded before the game counts as initialised, and the main
        // window comes last in both cases.
        Assert.Equal(loadLevelInMenu ? ["level loaded", "initialised", "main window"] : ["initialised", "main window"], order);
        Assert.Equal(loadLevelInMenu, run.World.CurrentLevel.Value != null);
        Assert.Equal(loadLevelInMenu, run.World.Player.Value != null);
        Assert.Empty(run.Errors);
        // The loader has faded and removed itself; a late subscriber still sees the flag at once.
        run.RunSeconds(1f);
        // Inactive objects are searched too, so a loader that was merely switched off would fail
        // here.
        Assert.Null(Scenes.FindObjectOfType<AppLoader>(includeInactive: true));
        var late = false;
        // No frame runs between subscribing and the check, so the value has to arrive during the
        // subscription itself.
        Kestrow.AppCore.AppCore.AppInitialized.Subscribe(v => late = v);
        Assert.True(late);
        Assert.Equal(Kestrow.AppCore.AppCore.TargetFrameRate, Time.TargetFrameRate);
    }

    [Fact]
    public void The_loading_label_cycles_one_two_three_dots_every_three_tenths_of_a_second()
    {
        // The text depends on the step number alone and wraps after three: step 3 shows one dot
        // again, like step 0.
        Assert.Equal(["Loading.", "Loading..", "Loading...", "Loading."], Enumerable.Range(0, 4).Select(AppLoader.LoadingTextAt));

        using var run = GameRun.Launch(_dir.File("data"));
        var label = Scenes.FindObjectOfType<AppLoader>()!.LoadingText!;
        Assert.Equal("Loading", label.Value);
        // Each wait ends just past a step: 0.31 s is beyond the first at 0.3 s, and 0.61 s in
        // total is beyond the second at 0.6 s.
        run.RunSeconds(0.31f);
        Assert.Equal("Loading.", label.Value);
        run.RunSeconds(0.3f);
        Assert.Equal("Loading..", label.Value);
    }

    /// <summary>A manager that is catalogued but never registers.</summary>
    public sealed class NeverRegisters : Manager<NeverRegisters>
    {
        /// <summary>
        /// The returned task completes without a fault, so what start-up meets is a missing
        /// registration and not an exception.
        /// </summary>
        protected override Task ManagerInitialization()
        {
            AbortRegistration();
            return Task.CompletedTask;
        }
    }

    [Fact]
    public void A_manager_that_never_registers_costs_its_thirty_seconds_of_game_time_and_start_up_goes_on()
    {
        using var run = GameRun.Launch(_dir.File("data"), addManagers: managers => managers.AddScript<NeverRegisters>());
        var started = DateTime.UtcNow;

        // The limit has to exceed the thirty seconds spent on the missing manager; the default of
        // 10 s would fail the run first.
        run.RunUntilMenu(maxSeconds: 40f);

        // The lower bound proves the full wait was made, and the upper one leaves 2 s for the rest
        // of start-up. The next check uses the real clock: sleeping through the wait would take
        // longer than its 20 s.
        Assert.InRange(Time.RealtimeSinceStartup, 30f, 32f);
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(20), "the wait is simulated, not slept");
        Assert.Contains(run.Errors, e => e.Contains(typeof(NeverRegisters).FullName!, StringComparison.Ordinal));
        Assert.NotNull(run.World.CurrentLevel.Value);
    }

    /// <summary>
    /// Text that is empty or cut short is expected to be named by file only. Text that parses but
    /// does not fit is also named by its JSON path, where a bare $ is the root, as for the array
    /// given in place of the camera's object.
    /// </summary>
    public static TheoryData<string, string, string> BrokenConfigs() => new()
    {
        // The file, what it is left holding, and what the one line about it names.
        { "dev.json", "{ \"EnableDevPanl\": true }", "assets/configs/dev.json: $.EnableDevPanl" },
        { "core.json", "", "assets/configs/core.json" },
        { "core.json", "{ \"StartMoney\": ", "assets/configs/core.json" },
        { "levels.json", "{ \"Levels\": 7 }", "assets/configs/levels.json: $.Levels" },
        { "camera.json", "[1, 2, 3]", "assets/configs/camera.json: $" },
        { "dynamic-difficulty.json", "{ \"Nonsense\": 1 }", "assets/configs/dynamic-difficulty.json: $.Nonsense" },
    };

    [Theory]
    [MemberData(nameof(BrokenConfigs))]
    public void A_broken_configuration_file_is_named_with_its_field_the_shipped_values_are_used_and_a_round_plays(string file, string text, string named)
    {
        // Works on a copy of the content in which one file is overwritten, so the shipped files
        // stay intact and the single error can only concern that file.
        var content = _dir.CopyShippedContent();
        File.WriteAllText(Path.Combine(content, "assets/configs", file), text);
        using var run = GameRun.Launch(_dir.File("data"), content: content);

        run.RunUntilMenu();

        var line = Assert.Single(run.Errors);
        Assert.Contains(named, line, StringComparison.Ordinal);
        Assert.EndsWith("using the shipped " + file + " instead", line, StringComparison.Ordinal);
        Assert.NotNull(Managers.Resolve<MConfig>());
        Assert.NotNull(run.World.CurrentLevel.Value);

        run.Await(run.Game.LaunchRound());
        Assert.True(run.Host.RunUntil(() => CShootingPoint.GetAllComponents().Any(p => p.ActivationState.Value == CShootingPoint.State.FullyEnabled), 15f), "no point of the round came into play");
        // Checked again after play, since using the replacement values in a round must not add a
        // second error.
        Assert.Single(run.Errors);
    }

    /// <summary>
    /// Logging and multi-touch stay on when either flag is set, while the panel itself depends on
    /// the second flag alone: a development run without it has no panel model.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void A_release_run_without_the_dev_panel_switches_logging_and_multi_touch_off_after_start_up(bool development, bool devPanel, bool stayOn)
    {
        // The callback runs after the host is created and before the loader scene starts, so the
        // setting is in place for the whole start-up.
        using var run = GameRun.Launch(_dir.File("data"), development: development, beforeStart: () => AppLaunchSettings.ForceDevPanel = devPanel);

        run.RunUntilMenu();

        Assert.Equal(stayOn, Log.Hub.Enabled);
        Assert.Equal(stayOn, Input.MultiTouchEnabled);
        Assert.Equal(devPanel, DevPanel.Current.Model != null);
    }
}
