using System.Numerics;
using Kestrow.AppCore;
using Kestrow.AppManagers;
using Kestrow.Tests.AppCore;
using Kestrow.UI;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI.Manager;

namespace Kestrow.Tests.UI;

/// <summary>Threats the player can read: arrows at the edge for the enemies about to hit, and the player's figure fading over them.</summary>
public sealed class ThreatMarkersTests
{
    [Theory]
    [InlineData(3f, true, true)]
    [InlineData(5f, true, true)]
    [InlineData(6f, true, false)]
    [InlineData(12f, false, true)]
    [InlineData(20f, false, false)]
    [InlineData(40f, true, false)]
    public void An_enemy_is_marked_near_the_player_anywhere_and_off_screen_within_its_approach(float distance, bool onScreen, bool marked)
    {
        Assert.Equal(marked, UIPThreatMarkers.IsThreat(distance, onScreen, nearDistance: 5f, approachDistance: 16f));
    }

    public static TheoryData<Vector3, Vector2, Vector2> Edges => new()
    {
        // Off to the right, level with the centre: the right edge, pointing right.
        { new Vector3(1.6f, 0.5f, 5f), new Vector2(0.9f, 0.5f), Vector2.UnitX },
        // Below the screen's left part: the bottom edge, on the line from the centre.
        { new Vector3(0.3f, -0.5f, 5f), new Vector2(0.42f, 0.1f), Vector2.Normalize(new Vector2(-0.2f, -1f)) },
        // Up and to the left, more up than left: the top edge.
        { new Vector3(0f, 2f, 5f), new Vector2(0.366667f, 0.9f), Vector2.Normalize(new Vector2(-0.5f, 1.5f)) },
        // Behind the camera, its projection reversed: mirrored, so an enemy behind on the left shows on the left.
        { new Vector3(1.5f, 0.5f, -5f), new Vector2(0.1f, 0.5f), -Vector2.UnitX },
        // Exactly at the centre (straight behind): the bottom edge.
        { new Vector3(0.5f, 0.5f, -1f), new Vector2(0.5f, 0.1f), -Vector2.UnitY },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void An_off_screen_arrow_sits_on_the_edge_towards_the_enemy(Vector3 viewport, Vector2 point, Vector2 direction)
    {
        var (p, d) = UIPThreatMarkers.EdgePoint(viewport, 0.1f);
        Assert.Equal(point.X, p.X, 3);
        Assert.Equal(point.Y, p.Y, 3);
        Assert.Equal(direction.X, d.X, 3);
        Assert.Equal(direction.Y, d.Y, 3);
    }

    [Fact]
    public void An_enemy_on_screen_gets_its_arrow_on_the_bottom_edge_below_it_pointing_up()
    {
        Assert.Equal((new Vector2(0.3f, 0.07f), Vector2.UnitY), UIPThreatMarkers.BelowPoint(new Vector3(0.3f, 0.2f, 4f), 0.07f));
        Assert.Equal((new Vector2(0.93f, 0.07f), Vector2.UnitY), UIPThreatMarkers.BelowPoint(new Vector3(0.99f, 0.2f, 4f), 0.07f));
    }

    [Fact]
    public void An_idle_round_shows_no_arrow_while_the_enemies_are_far_then_arrows_and_a_faded_figure_as_they_close_in()
    {
        using var dir = new TempDir("threats");
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir.Path, ScreenWidth = 540, ScreenHeight = 960 });
        LoaderScene.Start(host.Runtime);
        Assert.True(host.RunUntil(() => Managers.Resolve<UIManager>() is { } ui && ui.CurrentWindow.CurrentValue is UIWMain { IsDrawn: true } && ui.FadeAlpha < 0.01f, 20f));
        Managers.Resolve<MData>()!.TutorialCompleted.Value = true;
        var game = Managers.Resolve<MGame>()!;
        _ = game.LaunchRound();
        Assert.True(host.RunUntil(() => game.State.Value == MGame.RoundState.InPlay, 5f));
        host.RunFrames(2);

        var markers = Managers.Resolve<UIManager>()!.ResolveUIEntity<UIPThreatMarkers>()!;
        var player = Managers.Resolve<MWorld>()!.Player.Value!;
        var renderers = player.SceneObject.GetScriptsInChildren<MeshRenderer>();
        Assert.True(markers.IsDrawn);
        Assert.Equal(0, markers.ShownCount);
        Assert.DoesNotContain(renderers, r => r.SharedMaterial?.Shader.Name == "Engine/LitFade");

        var enemies = Scenes.FindObjectsOfType<Kestrow.Components.CEnemy>().ToList();

        // Nobody aims: the enemies run in until one reaches the player.
        var mostShown = 0;
        var faded = false;
        var markedFrames = 0;
        var marked = 0;
        var markedBytes = 0L;
        for (var frames = 0; game.State.Value == MGame.RoundState.InPlay; frames++)
        {
            Assert.True(frames < 60 * 90, "the idle round did not end");
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Steady frames with arrows up and the figure fading, before any enemy arrives (its hop and
            // the pending loss are events of their own); an arrow's first frames draw its icon, once.
            marked = markers.ShownCount > 0 ? marked + 1 : 0;
            if (marked > 10 && Nearest(enemies, player.Transform.Position) > 2f)
            {
                markedFrames++;
                markedBytes += bytes;
            }

            mostShown = Math.Max(mostShown, markers.ShownCount);
            faded |= renderers.Any(r => r.SharedMaterial?.Shader.Name == "Engine/LitFade");
        }

        Assert.True(markedFrames >= 10, $"only {markedFrames} frames with arrows");
        Assert.True(markedBytes < 512, $"{markedFrames} frames with arrows allocated {markedBytes} B");

        Assert.True(mostShown >= 1, "no enemy was marked as it closed in");
        Assert.True(faded, "the player's figure never faded over the enemies behind it");
        host.RunFrames(30);
        Assert.Equal(0, markers.ShownCount);
        Assert.DoesNotContain(renderers, r => r.SharedMaterial?.Shader.Name == "Engine/LitFade");
        Assert.All(renderers.Where(r => r.SharedMaterial?.Shader.Name == "Engine/Lit"), r => Assert.Equal(1f, r.SharedMaterial!.Color.A));
    }

    private static float Nearest(List<Kestrow.Components.CEnemy> enemies, Vector3 player)
    {
        var nearest = float.MaxValue;
        foreach (var e in enemies)
            if (e.IsAlive() && !e.IsDead.Value) nearest = MathF.Min(nearest, Vector3.Distance(e.Transform.Position, player));
        return nearest;
    }
}
