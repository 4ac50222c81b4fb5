using System.Numerics;
using Kestrow.AppManagers;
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
}
