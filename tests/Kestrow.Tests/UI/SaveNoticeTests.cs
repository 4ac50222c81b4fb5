using Kestrow.AppManagers;
using Kestrow.UI;

namespace Kestrow.Tests.UI;

/// <summary>The notice that progress cannot be saved: shown at the bottom inside the safe area, over play it does not block.</summary>
public sealed class SaveNoticeTests : GameScreensTest
{
    private UISaveNotice Notice => Engine.Core.Scenes.FindObjectOfType<UISaveNotice>()!;

    private string PrefsPath => Path.Combine(Host.Runtime.DataDirectory, PrefsStore.DefaultFileName);

    /// <summary>Puts a directory where the preferences file is, so every save fails until it goes.</summary>
    private void BlockSaving()
    {
        File.Delete(PrefsPath);
        Directory.CreateDirectory(PrefsPath);
    }

    [Fact]
    public void A_failed_save_shows_the_reason_for_a_few_seconds_and_a_working_save_takes_it_away()
    {
        Assert.False(Notice.IsShowing);
        Assert.Equal(0f, Notice.Group!.Alpha);

        BlockSaving();
        Data.Money.Value += 10;
        RunSeconds(1f);
        Assert.True(Notice.IsShowing);
        Assert.Equal(1f, Notice.Group.Alpha, 3);
        Assert.Equal("Progress could not be saved: a directory is in the way", Notice.Message!.Value);

        // It goes by itself, and comes back when saving fails again.
        RunSeconds(UISaveNotice.ShowSeconds);
        Assert.False(Notice.IsShowing);
        Assert.Equal(0f, Notice.Group.Alpha);
        Data.Money.Value += 10;
        RunSeconds(0.5f);
        Assert.True(Notice.IsShowing);

        Directory.Delete(PrefsPath);
        Data.Money.Value += 10;
        Host.RunFrame();
        Assert.False(Notice.IsShowing);
        Assert.Equal(0f, Notice.Group.Alpha);
        Assert.Equal(Data.Money.Value, new PrefsStore(PrefsPath, new LogHub()).GetInt(MData.MoneyKey));
    }

    [Fact]
    public void The_notice_sits_at_the_bottom_inside_the_safe_area_and_a_press_on_it_reaches_the_game()
    {
        Host.Runtime.Screen.Insets = new ScreenInsets(120, 150, 0, 0);
        BlockSaving();
        Data.Money.Value += 10;
        RunSeconds(1f);

        // Screen rectangles are measured from the bottom-left: just above the 150-pixel home bar.
        var rect = Notice.Pill!.GetScreenRect();
        Assert.InRange(rect.Y, 150f, 150f + 120f);
        Assert.True(rect.X >= 0f && rect.X + rect.Width <= Host.Runtime.Screen.Width);

        // Pressing right on the notice starts the round, as a press anywhere on the menu does.
        var at = rect.Center;
        Sim.Then(s => s.PointerDown(at)).Hold(3).Then(s => s.PointerUp());
        Assert.True(Host.RunUntil(() => Game.State.Value == MGame.RoundState.InPlay, 5f));
        Assert.True(Notice.IsShowing);
        Assert.DoesNotContain(Errors, e => !e.Contains(PrefsStore.DefaultFileName, StringComparison.Ordinal));
    }
}
