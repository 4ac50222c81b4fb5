using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.DataContainers;
using Kestrow.Tests.AppCore;
using Kestrow.UI;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Tests.AppManagers;

/// <summary>
/// The player's choice of aiming scheme on the settings panel: saved across launches, shown by
/// the menu's looping hint at once, and taken up by the aim when the next round starts.
/// </summary>
public sealed class AimChoiceTests : IDisposable
{
    private readonly TempDir _dir = new("aim-choice");

    public void Dispose() => _dir.Dispose();

    private GameRun Launch()
    {
        var run = GameRun.Launch(_dir.File("data"));
        run.RunUntilMenu();
        // A returning player: a newcomer's first enemies wait for the guided first grab.
        run.Data.TutorialCompleted.Value = true;
        return run;
    }

    private static void Tap(GameRun run, SceneScript element)
    {
        run.Host.Input().Tap(UiObjects.RequireRect(element.SceneObject).GetScreenRect().Center);
        run.Host.RunFrames(4);
    }

    /// <summary>Whether a press in play starts hold-and-drag aiming (tap aiming never raises the ring).</summary>
    private static bool PressHolds(GameRun run)
    {
        var input = run.Host.Input();
        input.PointerDown(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.4f));
        run.Host.RunFrames(2);
        var aim = Managers.Resolve<MPlayerAim>()!;
        var holds = aim.AimIsActive.Value;
        Assert.True(aim.AimEnabled.Value, "aiming is on in play");
        input.PointerUp();
        run.Host.RunFrames(2);
        return holds;
    }

    private static void PlayUntilInPlay(GameRun run)
    {
        run.Await(run.Game.LaunchRound());
        Assert.Equal(MGame.RoundState.InPlay, run.Game.State.Value);
        run.HoldBackEnemies();
        // The cross-fade into the round takes touches while it plays.
        Assert.True(run.Host.RunUntil(() => run.UI.SceneObject.GetScriptInChildren<UITCrossFade>(includeInactive: true) is not { IsDrawn: true }, 3f));
    }

    [Fact]
    public void The_choice_is_saved_shown_at_once_and_taken_up_at_the_next_round()
    {
        using (var first = Launch())
        {
            var configured = Managers.Resolve<MConfig>()!.Core.TapAim;
            Assert.False(configured, "the shipped scheme is hold-and-drag");
            Assert.False(first.Data.TapAim.Value, "until the player chooses, the configured scheme");
            var settings = first.UI.ResolveUIEntity<UIPSettings>()!;
            var menu = first.UI.ResolveUIEntity<UIWMain>()!;
            Assert.True(menu.TutorEight!.ActiveSelf);

            Tap(first, settings.SettingsButton!);
            Tap(first, settings.AimButton!);

            Assert.True(first.Data.TapAim.Value);
            Assert.Equal(UIPSettings.TapAimText, settings.AimLabel!.Value);
            Assert.True(menu.TutorTap!.ActiveSelf, "the hint follows the choice while the menu shows");
            Assert.False(menu.TutorEight.ActiveSelf);
        }

        using var second = Launch();
        Assert.True(second.Data.TapAim.Value, "the choice survives a restart");
        Assert.True(second.UI.ResolveUIEntity<UIWMain>()!.TutorTap!.ActiveSelf);
        PlayUntilInPlay(second);
        Assert.False(PressHolds(second), "the round plays with taps");

        // A change during a round waits for the next one.
        second.Data.TapAim.Value = false;
        Assert.False(PressHolds(second));
        Events.LoseConditionReached.Fire();
        Assert.True(second.Host.RunUntil(() => second.UI.CurrentWindow.CurrentValue is UIWRoundEnd, 5f));
        second.RunSeconds(1f);
        ((UIWRoundEnd)second.UI.CurrentWindow.CurrentValue!).RestartButton!.Press();
        Assert.True(second.Host.RunUntil(() => second.UI.CurrentWindow.CurrentValue is UIWMain, 5f));
        Assert.True(second.UI.ResolveUIEntity<UIWMain>()!.TutorEight!.ActiveSelf);
        PlayUntilInPlay(second);
        Assert.True(PressHolds(second), "the next round holds and drags");
        Assert.Empty(second.Errors);
    }
}
