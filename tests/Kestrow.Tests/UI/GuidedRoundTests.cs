/*
 * Plays the guided first round through a headless host: menu, tap to launch, then press, drag,
 * hold and release, while the tests check the guide's step, finger and caption, the enemies and
 * the saved flag. Start waits for a menu that can be pressed, LaunchRound needs that menu, and
 * DragOntoTarget needs a round in play with a target. The properties look their managers up at
 * each use, so after a restart they do not hold on to objects of the disposed host. The data
 * directory outlives a host, which lets a test start the game again on the same save.
 */
using System.Numerics;
using Kestrow.AppCore;
using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.Systems;
using Kestrow.Tests.AppCore;
using Kestrow.UI;
using Tollmark.Core.ManagersCore;
using Tollmark.Core.UI.Manager;
using Step = Kestrow.UI.GuideProgress.Step;

namespace Kestrow.Tests.UI;

/// <summary>The newcomer's guided first round, in the whole game started headless on a fresh save.</summary>
public sealed class GuidedRoundTests : IDisposable
{
    private readonly TempDir _dir = new("guide");
    /// <summary>
    /// Not readonly: a test replaces both fields to restart the game, and Dispose then closes the
    /// newer host.
    /// </summary>
    private HeadlessHost _host;
    private InputSimulator _sim;

    public GuidedRoundTests() => (_host, _sim) = Start(_dir.Path);

    public void Dispose()
    {
        // The host stops before its data directory goes, since it keeps its save there.
        _host.Dispose();
        _dir.Dispose();
    }

    private static (HeadlessHost, InputSimulator) Start(string dir)
    {
        var host = new HeadlessHost(new EngineOptions { DataDirectory = dir, ScreenWidth = 540, ScreenHeight = 960 });
        var sim = host.Input();
        LoaderScene.Start(host.Runtime);
        // The menu can be current and drawn while the fade still lies over it, so the fade must be
        // nearly gone too before a test presses.
        Assert.True(host.RunUntil(() => Managers.Resolve<UIManager>() is { } ui && ui.CurrentWindow.CurrentValue is UIWMain { IsDrawn: true } && ui.FadeAlpha < 0.01f, 20f), "the main menu did not show");
        host.RunFrames(5);
        return (host, sim);
    }

    private UIGuidedRound Guide => Managers.Resolve<UIManager>()!.ResolveUIEntity<UIWGameplay>()!.GetScript<UIGuidedRound>()!;

    private MPlayerAim Aim => Managers.Resolve<MPlayerAim>()!;

    private MData Data => Managers.Resolve<MData>()!;

    /// <summary>
    /// Scales a 0..1 viewport point to the screen: at 540 × 960, (0.5, 0.5) becomes (270, 480).
    /// </summary>
    private static Vector2 Pixels(Vector2 viewport) => viewport * new Vector2(Screen.Width, Screen.Height);

    /// <summary>
    /// Projects the guide's target through the main camera. It fails the test when there is no
    /// target, so call it only during a step that has one.
    /// </summary>
    private Vector2 TargetPixels()
    {
        var target = Guide.Target();
        Assert.NotNull(target);
        var v = Camera.Main!.WorldToViewportPoint(target.Position);
        return Pixels(new Vector2(v.X, v.Y));
    }

    /// <summary>
    /// Inactive objects are searched as well, so IsDrawn decides; no cross-fade at all counts as
    /// not covered.
    /// </summary>
    private static bool Covered(UIManager ui) => ui.SceneObject.GetScriptInChildren<UITCrossFade>(includeInactive: true) is { IsDrawn: true };

    private void LaunchRound()
    {
        _sim.Then(s => s.PointerDown(new Vector2(270, 300))).Hold(2).Then(s => s.PointerUp());
        Assert.True(_host.RunUntil(() => Managers.Resolve<MGame>()!.State.Value == MGame.RoundState.InPlay, 5f));
        _host.RunFrames(75); // the cross-fade
    }

    /// <summary>
    /// ToList reads the positions now. A lazy query would be read only at the comparison and show
    /// no movement.
    /// </summary>
    private List<Vector3> FirstPointEnemies()
    {
        var route = Scenes.FindObjectOfType<SShootingPointsProgress>()!;
        return route.Route[0].Enemies.Select(e => e.Transform.Position).ToList();
    }

    /// <summary>Press on the aim marker and drag it onto the guide's target, a few pixels a frame, and keep the finger there.</summary>
    private void DragOntoTarget()
    {
        var from = Pixels(Aim.CurrentAimCoord.Value);
        // Read once, before the drag: the target holds still because the enemies wait for the
        // first grab.
        var to = from + (TargetPixels() - from);
        _sim.Then(s => s.PointerDown(from));
        for (var i = 1; i <= 12; i++)
        {
            // Declared inside the loop so that each queued step captures its own point; a shared
            // variable would send every move to the last one. At i = 12 the factor is 1, exactly
            // on the target.
            var p = Vector2.Lerp(from, to, i / 12f);
            _sim.Then(s => s.MovePointer(p));
        }

        // One press and twelve moves are queued; 16 frames play them with a few to spare and leave
        // the finger down.
        _host.RunFrames(16);
    }

    /// <summary>
    /// One round walks through Aim, Hold, Throw and Done. Each block starts from the state the one
    /// before it left, so their order matters.
    /// </summary>
    [Fact]
    public void The_guide_waits_for_the_player_at_each_step_and_the_enemies_wait_for_the_first_grab()
    {
        LaunchRound();
        Assert.Equal(Step.Aim, Guide.Progress.Current.Value);
        Assert.True(Guide.Finger!.IsDrawn);
        Assert.Equal("DRAG TO AIM", Guide.Caption!.Value);
        var standing = FirstPointEnemies();
        var first = Scenes.FindObjectOfType<SShootingPointsProgress>()!.Route[0];
        // The point is already active, so it is the wait for the grab that holds the enemies, not
        // a sleeping point.
        Assert.Equal(CShootingPoint.State.FullyEnabled, first.ActivationState.Value);

        // Time alone moves nothing on: neither the guide nor the enemies.
        _host.RunFrames(300);
        // The 300 frames are 5 s at 60 a second. The configured newcomer wait must be longer, or
        // the enemies would set off by themselves.
        Assert.Equal(Step.Aim, Guide.Progress.Current.Value);
        Assert.All(standing.Zip(FirstPointEnemies()), p => Assert.True(Vector3.Distance(p.First, p.Second) < 0.05f, "an enemy ran before the first grab"));

        // A drag that ends off every body does not count as aiming.
        _sim.Then(s => s.PointerDown(new Vector2(270, 480))).Hold(1).Then(s => s.MovePointer(new Vector2(30, 100))).Hold(30);
        _host.RunFrames(40);
        Assert.Equal(Step.Aim, Guide.Progress.Current.Value);
        // The finger has to lift first, so that the next drag begins with a new press on the
        // marker.
        _sim.Then(s => s.PointerUp());
        _host.RunFrames(3);

        // Onto the enemy: hold while the ring fills.
        DragOntoTarget();
        Assert.Equal(Step.Hold, Guide.Progress.Current.Value);
        Assert.Equal("HOLD TO GRAB", Guide.Caption!.Value);
        Assert.True(_host.RunUntil(() => Aim.CurrentlyGrabbedObject != null, 2f), "the hold did not grab");
        _host.RunFrames(2);
        Assert.Equal(Step.Throw, Guide.Progress.Current.Value);
        Assert.Equal("LET GO TO THROW", Guide.Caption!.Value);
        // Grabbing alone must not complete the tutorial; only the throw does.
        Assert.False(Data.TutorialCompleted.Value);

        // The first grab lets the other enemies run.
        _host.RunFrames(60);
        Assert.Contains(standing.Zip(FirstPointEnemies()), p => Vector3.Distance(p.First, p.Second) > 0.3f);

        // Letting go throws the enemy, which counts as a kill: the tutorial is done and saved.
        _sim.Then(s => s.PointerUp());
        _host.RunFrames(10);
        Assert.Equal(Step.Done, Guide.Progress.Current.Value);
        Assert.True(Data.TutorialCompleted.Value);
        // Reads the file itself, because the value in memory would be set even if nothing had been
        // written.
        Assert.Contains("\"TutorialCompleted\"", File.ReadAllText(Path.Combine(_dir.Path, "prefs.json")));
        _host.RunFrames(30);
        Assert.False(Guide.Finger.IsDrawn);
        Assert.True(Guide.CaptionGroup!.Alpha < 0.01f);
    }

    [Fact]
    public void An_idle_newcomers_enemies_set_off_after_the_wait_and_the_next_round_guides_again()
    {
        LaunchRound();
        var first = Scenes.FindObjectOfType<SShootingPointsProgress>()!.Route[0];
        var wait = Managers.Resolve<MConfig>()!.Core.NewcomerEnemiesWaitSeconds;
        // Stops 2 s short of the wait: for a wait of 10 s this is 480 frames. LaunchRound has
        // already used 75 frames of play, so the real margin is smaller.
        _host.RunFrames((int)((wait - 2f) * 60f));
        Assert.All(first.Enemies, e => Assert.False(e.SceneObject.GetScript<CEnemyMovement>()!.Enabled));
        Assert.True(_host.RunUntil(() => first.Enemies.Any(e => e.SceneObject.GetScript<CEnemyMovement>()!.Enabled), 3f), "the enemies never set off");
        Assert.True(_host.RunUntil(() => Managers.Resolve<MGame>()!.State.Value == MGame.RoundState.Idle, 30f), "the idle round was not lost");
        Assert.Equal(0, Data.Level.Value);
        Assert.False(Data.TutorialCompleted.Value);
        Assert.Equal(Step.Off, Guide.Progress.Current.Value);

        // Back on the menu and into the next round: the guide starts over.
        var roundEnd = Managers.Resolve<UIManager>()!.ResolveUIEntity<UIWRoundEnd>()!;
        Assert.True(_host.RunUntil(() => roundEnd.IsDrawn, 5f));
        roundEnd.RestartButton!.Press();
        // Start's conditions, and the cross-fade must be gone as well, since this menu is reached
        // from a finished round.
        Assert.True(_host.RunUntil(() => Managers.Resolve<UIManager>() is { } ui && ui.CurrentWindow.CurrentValue is UIWMain { IsDrawn: true } && ui.FadeAlpha < 0.01f && !Covered(ui), 10f));
        _host.RunFrames(60);
        LaunchRound();
        Assert.Equal(Step.Aim, Guide.Progress.Current.Value);
    }

    [Fact]
    public void Once_the_tutorial_is_saved_as_completed_no_later_run_shows_the_guide_and_the_enemies_run_at_once()
    {
        Data.TutorialCompleted.Value = true;
        _host.Dispose();
        (_host, _sim) = Start(_dir.Path);
        // Data now belongs to the second host, so a true value here was loaded from the save.
        Assert.True(Data.TutorialCompleted.Value);

        LaunchRound();
        Assert.Equal(Step.Off, Guide.Progress.Current.Value);
        // The finger may not exist at all for a returning player; null counts as not drawn.
        Assert.False(Managers.Resolve<UIManager>()!.ResolveUIEntity<UIPTutorFinger>()?.IsDrawn ?? false);
        Assert.True(Guide.CaptionGroup!.Alpha < 0.01f);
        var first = Scenes.FindObjectOfType<SShootingPointsProgress>()!.Route[0];
        Assert.Equal(CShootingPoint.State.FullyEnabled, first.ActivationState.Value);
        Assert.All(first.Enemies, e => Assert.True(e.SceneObject.GetScript<CEnemyMovement>()!.Enabled, "an enemy waits for a returning player"));
    }
}
