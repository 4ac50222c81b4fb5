/*
 * Checks the settings panel and the HUD against the values they display. Tests tap buttons or
 * write to Data and MPlayerAim, then read labels, colours and positions, often with no frame in
 * between, so a panel has to react to the change itself. Frames are run where a panel is shown or
 * hidden, since that takes effect over time.
 */
using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.UI;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Tests.UI;

public sealed class SettingsAndHudTests : GameScreensTest
{
    [Fact]
    public void The_switches_flip_the_saved_settings_and_their_icons_follow_also_from_elsewhere_while_hidden()
    {
        var settings = Screen<UIPSettings>();
        // Both switches start on, so the direction of each tap is known.
        Data.SoundEnabled.Value = true;
        Data.VibrationEnabled.Value = true;
        Tap(settings.SettingsButton!);

        Tap(settings.SoundButton!);
        Assert.False(Data.SoundEnabled.Value);
        Assert.Equal(settings.DisabledIconColor, settings.SoundIcon!.Color);
        Assert.Equal(UIIcons.Kind.SoundOff, settings.SoundIcon.GetScript<UIIcon>()!.Kind);
        Tap(settings.VibrationButton!);
        Assert.False(Data.VibrationEnabled.Value);
        Tap(settings.VibrationButton!);
        Assert.True(Data.VibrationEnabled.Value);
        Assert.Equal(settings.EnabledIconColor, settings.VibrationIcon!.Color);

        _ = settings.Hide(false);
        Host.RunFrames(2);
        // Changed without a tap while the panel is hidden: the icon's link to the setting must
        // outlive the hide, or the panel would come back with a stale icon.
        Data.VibrationEnabled.Value = false;
        Assert.Equal(settings.DisabledIconColor, settings.VibrationIcon.Color);
        Assert.Equal(UIIcons.Kind.VibrationOff, settings.VibrationIcon.GetScript<UIIcon>()!.Kind);
    }

    [Fact]
    public void Two_gear_taps_fold_the_panel_and_every_showing_starts_folded()
    {
        var settings = Screen<UIPSettings>();
        Tap(settings.SettingsButton!);
        Tap(settings.SettingsButton!);
        Assert.False(settings.OpenedPart!.ActiveSelf);

        Tap(settings.SettingsButton!);
        Assert.True(settings.IsOpened);
        // Hidden while unfolded, so the next showing has something to reset.
        _ = settings.Hide(false);
        Host.RunFrames(2);
        _ = settings.Show(false);
        Host.RunFrames(2);
        Assert.False(settings.IsOpened);
        Assert.False(settings.OpenedPart.ActiveSelf);
    }

    [Fact]
    public void The_level_and_money_labels_follow_the_saved_values_while_shown()
    {
        Data.LevelIndicator.Value = 0;
        Data.Money.Value = 0;
        Host.RunFrames(2);
        var level = Screen<UIPLevelIndicator>().CurrentLevelText!;
        var money = Screen<UIPMoneyIndicator>().CurrentMoneyText!;
        // The label is one above the saved value: 0 reads as level 1 and 41 as level 42. Money is
        // written as it is, without separators.
        Assert.Equal("LEVEL 1", level.Value);
        Assert.Equal("0", money.Value);

        Data.LevelIndicator.Value = 41;
        Data.Money.Value = 12500;
        Assert.Equal("LEVEL 42", level.Value);
        Assert.Equal("12500", money.Value);
    }

    /// <summary>
    /// Progress is clamped to 0..1 before both the fill and the text, and the percentage is cut,
    /// not rounded: 0.999 gives 99%, so 100% appears only when the bar is full.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f, "0%")]
    [InlineData(0.999f, 0.999f, "99%")]
    [InlineData(1f, 1f, "100%")]
    [InlineData(2f, 1f, "100%")]
    public void The_progress_bar_clamps_and_writes_whole_percent(float progress, float fill, string text)
    {
        var bar = Screen<UIPRoundProgress>();
        bar.SetProgress(progress);
        Assert.Equal(fill, bar.Progress, 4);
        Assert.Equal(text, bar.ProgressText!.Value);
    }

    [Fact]
    public void The_aim_marker_sits_where_the_player_aims_and_the_ring_shows_the_grab_progress()
    {
        // This press on the menu launches the round, which brings up the aim panel.
        Sim.Then(s => s.PointerDown(new Vector2(540, 700))).Hold(2).Then(s => s.PointerUp());
        Host.RunUntil(() => Screen<UIPAim>().IsDrawn, 5f);
        var aim = Screen<UIPAim>();
        var player = Managers.Resolve<MPlayerAim>()!;
        player.CurrentAimCoord.Value = new Vector2(0.5f, 0.5f);
        Assert.Equal(new Vector2(540, 960), aim.AimRT!.AnchoredPosition);
        player.CurrentAimCoord.Value = new Vector2(0.25f, 0.75f);
        // The aim is a fraction of the canvas: 0.25 × 1080 = 270 and 0.75 × 1920 = 1440.
        Assert.Equal(new Vector2(270, 1440), aim.AimRT.AnchoredPosition);

        aim.SetFillProgress(0.4f);
        Assert.Equal(0.4f, aim.FillProgress);
        // A value above the range is held at 1.
        aim.SetFillProgress(3f);
        Assert.Equal(1f, aim.FillProgress);
    }
}
