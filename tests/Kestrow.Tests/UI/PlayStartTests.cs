/*
 * Checks the change from menu to play on a 540 × 960 screen. One test reads the menu's text alpha
 * inside the round's start event, then shows the menu again; the other compares the drawing order
 * of the HUD's parts.
 */
using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.DataContainers;
using Kestrow.UI;
using R3;

namespace Kestrow.Tests.UI;

/// <summary>The moment the menu gives way to play, and what the HUD draws over what.</summary>
public sealed class PlayStartTests : GameScreensTest
{
    public PlayStartTests()
        : base(540, 960)
    {
    }

    [Fact]
    public void The_menus_texts_are_gone_when_play_starts_and_back_when_the_menu_shows_again()
    {
        var menu = Screen<UIWMain>();
        Assert.Equal(1f, menu.ContentGroup!.Alpha);
        // No real alpha is -1, so the check for 0 also fails if the event never fires.
        var atStart = -1f;
        using var watch = Events.RoundStarted.Subscribe(_ => atStart = menu.ContentGroup.Alpha);

        Sim.Then(s => s.PointerDown(new Vector2(270, 300))).Hold(2).Then(s => s.PointerUp());
        Assert.True(Host.RunUntil(() => Game.State.Value == MGame.RoundState.InPlay, 5f));
        Assert.Equal(0f, atStart, 3);

        _ = menu.Show(false);
        Host.RunFrames(2);
        Assert.Equal(1f, menu.ContentGroup.Alpha);
    }

    [Fact]
    public void The_aim_marker_lies_under_the_level_label_the_progress_bar_and_the_money()
    {
        var aim = Screen<UIPAim>().Transform;
        foreach (var other in new Tollmark.Core.UI.UIEntity[] { Screen<UIPLevelIndicator>(), Screen<UIPRoundProgress>(), Screen<UIPMoneyIndicator>() })
        {
            // Sibling indexes can be compared only under one parent, where a later sibling is
            // drawn over an earlier one.
            Assert.Same(aim.Parent, other.Transform.Parent);
            Assert.True(aim.GetSiblingIndex() < other.Transform.GetSiblingIndex(), $"the aim marker is drawn over {other.GetType().Name}");
        }
    }
}
