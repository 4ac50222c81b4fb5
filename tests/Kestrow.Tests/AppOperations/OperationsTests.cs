/*
 * Exercises operations inside a launched game and judges them by what they leave behind: the
 * opened link, level reloads, log lines, the current window and the active camera. Each test
 * brings its own run to the menu first. Some then start an operation directly and await it, while
 * others fire a static round event and run frames until the round-end window appears.
 */
using System.Diagnostics;
using Kestrow.AppManagers;
using Kestrow.AppOperations;
using Kestrow.DataContainers;
using Kestrow.Tests.AppCore;
using Kestrow.UI;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.OperationsCore;

namespace Kestrow.Tests.AppOperations;

public sealed class OperationsTests : IDisposable
{
    private readonly TempDir _dir = new("operations");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Rate_us_opens_the_store_details_page_of_the_game_on_the_configured_host()
    {
        using var run = GameRun.Launch(_dir.File("data"));
        run.RunUntilMenu();
        var opened = new List<ProcessStartInfo>();
        // The replacement only records the request and reports success, so no browser is opened.
        run.Runtime.GetService<UrlOpener>().Launcher = info =>
        {
            opened.Add(info);
            return true;
        };

        run.Await(Operations.Run<ShowRateUsOperation>());

        var url = "https://play.google.com/store/apps/details?id=" + Platform.ApplicationIdentifier;
        // Single fails unless the address is passed as exactly one argument, and the list
        // comparison fails unless exactly one link was opened.
        Assert.Equal([url], opened.Select(i => i.ArgumentList.Single()));
        Assert.Empty(run.Warnings);
    }

    [Fact]
    public void Opening_the_menu_over_a_level_not_yet_played_neither_fades_nor_reloads()
    {
        using var run = GameRun.Launch(_dir.File("data"));
        run.RunUntilMenu();
        var level = run.World.CurrentLevel.Value;
        var reloads = 0;
        using var watch = R3.ObservableSubscribeExtensions.Subscribe(run.World.LevelReloading, _ => reloads++);

        var open = Operations.Run<OpenMainMenuOperation>();
        run.Await(open);

        Assert.Equal(0, reloads);
        Assert.Same(level, run.World.CurrentLevel.Value);
        Assert.Equal(0f, run.UI.FadeAlpha);
    }

    [Fact]
    public void A_level_without_a_player_loads_and_plays_a_lost_round_without_failing()
    {
        var content = _dir.CopyShippedContent();
        var core = Path.Combine(content, "assets/configs/core.json");
        File.WriteAllText(core, File.ReadAllText(core).Replace("\"PlayerTemplate\": \"Player\",", "", StringComparison.Ordinal));
        using var run = GameRun.Launch(_dir.File("data"), content: content);
        run.RunUntilMenu();
        Assert.NotNull(run.World.CurrentLevel.Value);
        // Also proves that the edit took effect: Replace returns the text unchanged when it does
        // not find the exact key, spacing included.
        Assert.Null(run.World.Player.Value);

        run.Await(run.Game.LaunchRound());
        // Fired by hand, since there is no player who could be defeated.
        Events.LoseConditionReached.Fire();
        Assert.True(run.Host.RunUntil(() => run.UI.CurrentWindow.CurrentValue is UIWRoundEnd, 5f));

        Assert.Empty(run.Errors);
        Assert.Contains("<b>[OnLevelLoadedOperation]:</b> The level has no player; the camera is not connected", run.Warnings);
    }

    [Fact]
    public void A_lost_round_switches_to_the_death_camera_and_the_aim_is_off_until_the_next_round()
    {
        using var run = GameRun.Launch(_dir.File("data"));
        run.RunUntilMenu();
        var aim = Managers.Resolve<MPlayerAim>()!;
        Assert.False(aim.AimEnabled.Value);

        run.Await(run.Game.LaunchRound());
        Assert.True(aim.AimEnabled.Value);
        // Taken before the event fires, so the time measured at the end covers the whole pause.
        var ended = Time.TimeSinceStart;
        Events.LoseConditionReached.Fire();
        // No frame has run since the event, so the aim must go off within the Fire call itself.
        Assert.False(aim.AimEnabled.Value);
        Assert.True(run.Host.RunUntil(() => run.UI.CurrentWindow.CurrentValue is UIWRoundEnd, 5f));

        var brain = Scenes.FindObjectOfType<CameraBrain>()!;
        Assert.Equal("Death VCam", brain.ActiveVirtualCamera!.SceneObject.Name);
        // The round-end window comes only after the half-second pause of the finish operation.
        Assert.True(Time.TimeSinceStart - ended >= OnGameplayFinishOperation.PauseSeconds);
    }
}
