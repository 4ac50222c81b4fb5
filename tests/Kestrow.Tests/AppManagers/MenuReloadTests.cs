using Kestrow.DataContainers;
using Kestrow.Tests.AppCore;
using R3;

namespace Kestrow.Tests.AppManagers;

/// <summary>
/// The level behind the menu is loaded again before anyone plays it (a reload from the menu, the
/// development panel, a colour-scheme or level change): the round then played on it must still
/// end, with a loss for a player who never touches the screen.
/// </summary>
public sealed class MenuReloadTests : IDisposable
{
    private readonly TempDir _dir = new("menu-reload");

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    [InlineData(3, 4)]
    public void An_idle_player_loses_a_round_on_a_level_reloaded_at_the_menu(int reloads, int framesBetween)
    {
        using var run = GameRun.Launch(_dir.File("data"));
        run.RunUntilMenu();
        for (var i = 0; i < reloads; i++)
        {
            run.Await(run.World.LoadLevel());
            run.Host.RunFrames(framesBetween);
        }

        var finished = new List<bool>();
        using var subscription = Events.RoundFinished.Subscribe(finished.Add);
        run.Await(run.Game.LaunchRound());
        Assert.True(run.Host.RunUntil(() => finished.Count > 0, 60f), "an idle player was still alive a minute into the round");
        Assert.Equal([false], finished);
        Assert.Empty(run.Errors);
    }
}
