/*
 * Plays two short fights in a real window and checks both the game's state and the pixels of saved
 * frames. Arena builds the lane, then Start must run before anything else: it waits for readiness,
 * loads the level and fires RoundStarted. From there each test steps frames, either for a set time
 * through Run or in a capped loop that ends when an awaited event or state arrives. Screenshots
 * are judged by colour share (AssertShows with Hue) or by peak luminance (Brightest), while
 * positions and states are read from the arena's objects.
 */
using System.Numerics;
using Kestrow.Components;
using Kestrow.DataContainers;
using Kestrow.Templates;
using Kestrow.WindowTests.Rendering;
using R3;

namespace Kestrow.WindowTests.Fight;

/// <summary>
/// The fight as a player sees it, in a real window: enemies charging down the lane, a barrel's
/// blast throwing them as ragdolls, a vase shattering, the win dance and the loss. Each moment
/// is saved as a screenshot (in the render tests' folder) and checked for what must show.
/// </summary>
public sealed class FightWindowTests
{
    private static readonly Vector3[] Pack =
    [
        new(-2.5f, 0f, -17f), new(0f, 0f, -18f), new(2.5f, 0f, -17f),
        new(-1.2f, 0f, -20f), new(1.2f, 0f, -20f), new(0f, 0f, -22f),
    ];

    /// <summary>
    /// Each tuple is one point of the route: its position, its enemies' positions, and its props as
    /// template key and position.
    /// </summary>
    private static FightArena Arena(params (Vector3, Vector3[], (string, Vector3)[])[] route)
    {
        var arena = FightArena.Build(EngineRuntime.Current, route);
        return arena;
    }

    /// <summary>
    /// Readiness gets at most 300 frames, so a setup that never finishes fails the assert instead
    /// of hanging.
    /// </summary>
    private static void Start(RenderWindow window, FightArena arena)
    {
        for (var i = 0; i < 300 && !arena.IsReady; i++) window.Host.RunFrame();
        Assert.True(arena.IsReady, "the fight's managers and systems never became ready");
        arena.LoadLevel();
        window.Host.RunFrames(3);
        Events.RoundStarted.Fire();
    }

    /// <summary>
    /// Turns seconds into frames at 60 to the second, dropping any fraction: 0.3 gives 18 frames.
    /// </summary>
    private static void Run(RenderWindow window, float seconds) => window.Host.RunFrames((int)(seconds * 60f));

    private static IEnumerable<CEnemy> Enemies(FightArena arena) => arena.Points.SelectMany(p => p.Enemies);

    [SkippableFact]
    public void Enemies_charge_a_barrel_throws_them_and_a_vase_shatters_then_the_player_dances()
    {
        Skip.IfNot(DisplayProbe.CanOpenDisplay(out var why), why);
        using var window = RenderWindow.Open();
        var arena = Arena((Vector3.Zero, Pack, [(BarrelTemplate.Key, new Vector3(0f, 0f, -11f)), (BreakableTemplates.VaseKey, new Vector3(-2.2f, 0f, -4f)), (BreakableTemplates.CrateKey, new Vector3(2.4f, 0f, -5f))]));
        Start(window, arena);
        // Taken before any frame of the charge runs. Enemies run towards greater Z, so one that
        // starts at -17 must be past -15 after the run.
        var startZ = Enemies(arena).ToDictionary(e => e, e => e.Transform.Position.Z);

        Run(window, 1.6f);
        var running = window.Capture("fight-enemies-running", warmupFrames: 1);
        Assert.All(Enemies(arena), e => Assert.True(e.Transform.Position.Z > startZ[e] + 2f, $"{e.Name} did not charge"));
        AssertShows(running, FightPalette.EnemyShirt, "the enemies' shirts");

        // The pack reaches the barrel: it goes off under them.
        var barrel = arena.Points[0].GravitatableObjects.Select(g => g.SceneObject.GetScript<CExplosionBarrel>()).First(b => b != null)!;
        // The greatest Z is the furthest along the lane, so these are the three leaders.
        var front = Enemies(arena).OrderByDescending(e => e.Transform.Position.Z).Take(3).ToList();
        var middle = front.Aggregate(Vector3.Zero, (s, e) => s + e.Transform.Position) / front.Count;
        // Moving the barrel in among the leaders, slightly behind their average position, keeps
        // the result from hanging on when the pack would reach it.
        barrel.Transform.Position = middle + new Vector3(0.3f, 0f, -0.6f);
        window.Host.RunFrame();
        _ = arena.Barrels.Detonate(barrel);
        Run(window, 0.3f);
        var blast = window.Capture("fight-barrel-blast", warmupFrames: 1);
        // Only dead enemies count, and the first ragdoll body must be above 1.3, so one that
        // merely dropped where it stood is not taken for a thrown one.
        var flying = Enemies(arena).Count(e => e.IsDead.Value && e.SceneObject.GetScript<CRagdoll>()!.AllRagdollRBs[0].Transform.Position.Y > 1.3f);
        Assert.True(flying >= 3, $"{flying} ragdolls in the air");
        Assert.True(Brightest(blast) > 0.85f, "the blast's flash and fire show");

        // The vase is thrown at the floor in front of the player.
        var vase = arena.Points[0].GravitatableObjects.Select(g => g.SceneObject.GetScript<CDestructible>()).First(d => d != null && d.SceneObject.Name == BreakableTemplates.VaseKey)!;
        var g = vase.SceneObject.GetScript<CGravitatable>()!;
        g.RB!.Position = new Vector3(-1.2f, 1.6f, -3.5f);
        // The prop passes through Grabbed to Thrown as in a real throw. The velocity is written
        // after both changes, so whatever they do at once to the body's speed is overwritten.
        g.CurrentState.Value = CGravitatable.State.Grabbed;
        g.CurrentState.Value = CGravitatable.State.Thrown;
        g.RB.Velocity = new Vector3(1.5f, -3f, -2f);
        // Stops on the frame the whole vase is switched off, so the short wait before the
        // screenshot is counted from the break and not from the throw.
        for (var i = 0; i < 120 && vase.UndestructedPart!.ActiveSelf; i++) window.Host.RunFrame();
        Assert.False(vase.UndestructedPart!.ActiveSelf, "the vase never broke");
        Run(window, 0.15f);
        var shattered = window.Capture("fight-prop-breaking", warmupFrames: 1);
        AssertShows(shattered, FightPalette.Vase, "the vase's shards");

        // The rest fall too; the point is cleared and the round won: the player dances, seen from the front.
        var won = false;
        // Subscribed before the kills, so a win announced while one of them is handled is not
        // missed.
        Events.WinConditionReached.Subscribe(_ => won = true);
        foreach (var e in Enemies(arena).Where(e => !e.IsDead.Value))
        {
            // Health reaches zero before Died fires, so a listener that reads it finds the enemy
            // without health.
            var h = e.SceneObject.GetScript<CEnemyHealth>()!;
            h.CurrentHealth.Value = 0;
            h.Died.Fire();
        }

        for (var i = 0; i < 240 && !won; i++) window.Host.RunFrame();
        Assert.True(won, "clearing the only point wins the round");
        // The arena has no round manager: the round's end is told as the manager tells it.
        Events.RoundFinished.Fire(true);
        var view = arena.Lane.Player.SceneObject.GetScript<CCharacterView>()!;
        // No frame runs between the event and this check, so the view has to switch to Dance while
        // RoundFinished is being fired.
        Assert.Equal(CharacterViewStates.Dance, view.CurrentState.Value);
        arena.Lane.Camera.EnableDeathCam();
        Run(window, 1.8f);
        var dance = window.Capture("fight-win-dance", warmupFrames: 1);
        AssertShows(dance, Color.FromHex("#3C8DDE"), "the dancing player");
        // Only errors that mention an exception fail the test.
        Assert.DoesNotContain(Errors(window), m => m.Contains("Exception", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void An_enemy_reaches_the_player_and_the_round_is_lost()
    {
        Skip.IfNot(DisplayProbe.CanOpenDisplay(out var why), why);
        using var window = RenderWindow.Open();
        var arena = Arena((Vector3.Zero, [new Vector3(0.6f, 0f, -7f)], []));
        Start(window, arena);
        var lost = false;
        var view = arena.Lane.Player.SceneObject.GetScript<CCharacterView>()!;
        // Runs inside the frame that reports the loss, so the round's end and the camera change
        // are both done before the waiting loop sees the flag and stops.
        Events.LoseConditionReached.Subscribe(_ =>
        {
            lost = true;
            Events.RoundFinished.Fire(false);
            arena.Lane.Camera.EnableDeathCam();
        });
        for (var i = 0; i < 600 && !lost; i++) window.Host.RunFrame();
        Assert.True(lost, "the enemy never reached the player");
        Assert.Equal(CharacterViewStates.Dead, view.CurrentState.Value);
        Run(window, 1.4f);
        var shot = window.Capture("fight-loss", warmupFrames: 1);
        AssertShows(shot, FightPalette.EnemyShirt, "the enemy standing over the player");
        var enemy = Enemies(arena).Single();
        // The enemy has had 1.4 seconds more to move since the loss, so this also catches one that
        // runs on past the player.
        Assert.InRange(Vector3.Distance(enemy.Transform.Position, arena.Lane.Player.Transform.Position), 0f, 1.4f);
    }

    private static List<string> Errors(RenderWindow window) =>
        [.. window.Host.Runtime.LogHub.Sinks.OfType<MemoryLogSink>().SelectMany(s => s.Entries).Where(e => e.Level == LogLevel.Error).Select(e => e.Message)];

    /// <summary>
    /// Samples every third pixel both ways, about one in nine, which is enough for a flash covering
    /// a wide area.
    /// </summary>
    private static float Brightest(Texture2D shot)
    {
        var best = 0f;
        for (var y = 0; y < shot.Height; y += 3)
            for (var x = 0; x < shot.Width; x += 3)
                best = MathF.Max(best, RenderWindow.Luminance(shot.GetPixel(x, y)));
        return best;
    }

    /// <summary>At least a few pixels close to a colour (lit surfaces vary, so the match is loose).</summary>
    private static void AssertShows(Texture2D shot, Color color, string what)
    {
        // Every second pixel is read in both directions, so 20 matches stand for roughly 80 pixels
        // of the picture.
        var count = 0;
        for (var y = 0; y < shot.Height; y += 2)
        {
            for (var x = 0; x < shot.Width; x += 2)
            {
                var p = shot.GetPixel(x, y);
                if (Hue(p, color)) count++;
            }
        }

        Assert.True(count >= 20, $"{what}: {count} matching pixels");
    }

    /// <summary>
    /// Compares each channel's share of the pixel's sum, which cancels brightness: (0.2, 0.1, 0.1)
    /// and (0.8, 0.4, 0.4) both become (0.5, 0.25, 0.25) and match. The reference colour must not
    /// be black, since its sum is a divisor.
    /// </summary>
    private static bool Hue(Color p, Color c)
    {
        var sp = p.R + p.G + p.B;
        var sc = c.R + c.G + c.B;
        // Near black the shares swing on tiny differences, and a sum of zero could not be divided
        // by.
        if (sp < 0.15f) return false;
        var dr = p.R / sp - c.R / sc;
        var dg = p.G / sp - c.G / sc;
        var db = p.B / sp - c.B / sc;
        // This is a squared distance, so the shares may lie about 0.063 apart.
        return dr * dr + dg * dg + db * db < 0.004f;
    }
}
