using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.UI;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Tests.UI;

public sealed class MainMenuTests : GameScreensTest
{
    [Fact]
    public void The_first_press_anywhere_launches_the_round_and_unblurs_the_level()
    {
        var menu = Screen<UIWMain>();
        Assert.True(menu.BlurObject!.ActiveSelf);
        Assert.True(menu.BlurMaterial!.GetFloat("_Size") > 0f);
        Assert.Equal(MGame.RoundState.Idle, Game.State.Value);

        Sim.Then(s => s.PointerDown(new Vector2(540, 700))).Hold(3).Then(s => s.PointerUp());
        Host.RunFrames(8);
        Assert.Equal(MGame.RoundState.Idle, Game.State.Value); // the blur clears first
        Host.RunFrames(14);
        Assert.Equal(0f, menu.BlurMaterial.GetFloat("_Size"), 3);
        Assert.True(Host.RunUntil(() => Manager!.CurrentWindow.CurrentValue is UIWGameplay, 5f));
        Host.RunUntil(() => Game.State.Value == MGame.RoundState.InPlay, 5f);
        Assert.Equal(MGame.RoundState.InPlay, Game.State.Value);
        RunSeconds(1.2f); // the cross-fade
        Assert.False(menu.IsDrawn);
        Assert.True(Screen<UIPLevelIndicator>().IsDrawn);
        Assert.True(Screen<UIPAim>().IsDrawn);
        Assert.False(Screen<UIPSettings>().IsDrawn);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_press_that_begins_on_the_settings_gear_opens_the_settings_and_does_not_launch()
    {
        var settings = Screen<UIPSettings>();
        Tap(settings.SettingsButton!);
        Host.RunFrames(20);

        Assert.True(settings.IsOpened);
        Assert.True(settings.OpenedPart!.ActiveSelf);
        Assert.Equal(MGame.RoundState.Idle, Game.State.Value);
        Assert.IsType<UIWMain>(Manager!.CurrentWindow.CurrentValue);

        // Dragging off the gear onto the level still began on the gear.
        Sim.Then(s => s.PointerDown(Centre(settings.SettingsButton!))).Hold(2).Then(s => s.MovePointer(new Vector2(540, 700))).Hold(3).Then(s => s.PointerUp());
        Host.RunFrames(20);
        Assert.Equal(MGame.RoundState.Idle, Game.State.Value);
    }

    [Fact]
    public void A_finger_already_down_when_the_menu_finishes_showing_launches_at_once_and_a_hidden_menu_leaves_nothing_pending()
    {
        var menu = Screen<UIWMain>();
        _ = menu.Hide(false);
        Host.RunFrames(2);
        Sim.Then(s => s.PointerDown(new Vector2(540, 700)));
        Host.RunFrames(3);
        Assert.Equal(MGame.RoundState.Idle, Game.State.Value);

        _ = ShowMenu();
        Host.RunFrames(25);
        Assert.NotEqual(MGame.RoundState.Idle, Game.State.Value);
    }

    private static Task ShowMenu() => Tollmark.Core.UI.UIM.ShowWindow<UIWMain>(true);

    [Fact]
    public void The_menu_uses_the_hint_of_the_configured_aim_mode()
    {
        var menu = Screen<UIWMain>();
        var tapAim = Managers.Resolve<MConfig>()!.Core.TapAim;
        Assert.Equal(tapAim, menu.TutorTap!.ActiveSelf);
        Assert.Equal(!tapAim, menu.TutorEight!.ActiveSelf);
    }

    [Fact]
    public void Steady_frames_of_the_menu_and_of_the_hud_allocate_nothing()
    {
        // The periodic connection check is an event of its own (a request, and a refused connection
        // that comes back whenever the socket says so): switched off, so only the game's frames count.
        var network = Managers.Resolve<Tollmark.Modules.Network.MNetwork>();
        if (network != null) network.Enabled = false;
        // The looping hint, the pulsing label, the icons' size checks and the safe-area checks run every frame.
        Host.RunFrames(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(120);
        var menu = GC.GetAllocatedBytesForCurrentThread() - before;

        // The first point's enemies reach the player within a second and the round ends (a loss
        // allocates its round-end screen): hold them back, so the round stays in play with the
        // player at the point, the aim live and the enemies waiting. A returning player's round:
        // a newcomer's enemies would wait for the first grab.
        Data.TutorialCompleted.Value = true;
        _ = Screen<UIWMain>().LaunchRound();
        Assert.True(Host.RunUntil(() => Engine.Core.Scenes.FindObjectsOfType<CEnemyMovement>().Any(c => c.Enabled), 5f), "the first point's enemies never set off");
        var chasers = Engine.Core.Scenes.FindObjectsOfType<CEnemyMovement>().Where(c => c.Enabled).ToList();
        Assert.NotEmpty(chasers);
        foreach (var c in chasers) c.Disable();
        RunSeconds(3f);
        Assert.Equal(MGame.RoundState.InPlay, Game.State.Value);
        before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(120);
        var hud = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(MGame.RoundState.InPlay, Game.State.Value);

        // Let them go: the frames of the chase itself (every chaser running, none arrived yet).
        foreach (var c in chasers) c.Enable();
        Assert.True(Host.RunUntil(() => AllRunning(chasers), 2f), "the enemies did not start running");
        Host.RunFrames(3);
        var chaseFrames = 0;
        var chaseBytes = 0L;
        while (AllRunning(chasers) && chaseFrames < 120)
        {
            before = GC.GetAllocatedBytesForCurrentThread();
            Host.RunFrame();
            var frame = GC.GetAllocatedBytesForCurrentThread() - before;
            // The frame an enemy arrives (its hop, the pending loss) is an event, not a steady frame.
            if (AllRunning(chasers)) chaseBytes += frame;
            chaseFrames++;
        }

        Assert.True(menu < 512, $"120 menu frames allocated {menu} B");
        Assert.True(hud < 512, $"120 round frames allocated {hud} B");
        Assert.True(chaseFrames >= 5, $"only {chaseFrames} frames of the chase");
        Assert.True(chaseBytes < 512, $"{chaseFrames} frames of the chase allocated {chaseBytes} B");
    }

    private static bool AllRunning(List<CEnemyMovement> chasers)
    {
        foreach (var chase in chasers)
        {
            if (!chase.Enabled || chase.SceneObject.GetScript<Engine.Navigation.NavMeshAgent>()!.Velocity.Length() < 0.5f) return false;
        }

        return true;
    }
}
