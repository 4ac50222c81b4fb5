/*
 * Launches the complete game without a display, starts a round, and grabs and throws a crate of
 * the level using pointer input alone. Before touching the screen the test disables the enemies'
 * movement and waits out the window's cross-fade, since either would disturb the grab. It then
 * steers the aim onto the crate in repeated small drags, waits for the gun to hold it, and lifts
 * the pointer to throw.
 */
using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.Components;
using Kestrow.Tests.AppCore;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Tests.Gameplay;

/// <summary>The whole game, headless: a round of the first level, and the shipped crate grabbed and thrown through the touch surface.</summary>
public sealed class InGameGrabTests : IDisposable
{
    private readonly TempDir _dir = new("gameplay");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void In_a_round_of_the_first_level_the_finger_grabs_the_crate_and_throws_it_down_the_route()
    {
        // Disposed when the test method ends, and so before _dir, whose directory holds the run's
        // data.
        using var run = GameRun.Launch(_dir.File("data"));
        run.RunUntilMenu();
        run.Await(run.Game.LaunchRound());
        // The point's enemies would reach the player (and end the round) during the grab: hold them back.
        run.Host.RunFrames(2);
        foreach (var chase in Scenes.FindObjectsOfType<CEnemyMovement>()) chase.Disable();
        // The cross-fade to the gameplay window takes touches until it has finished.
        run.RunSeconds(3f);
        var aim = Managers.Resolve<MPlayerAim>()!;
        var camera = Managers.Resolve<MCamera>()!.MainCamera!;
        // The crate is picked as a gravitatable without a CEnemy script, because enemies can be
        // gravitatable too.
        var crate = Scenes.FindObjectsOfType<CGravitatable>().First(g => g.SceneObject.GetScript<CEnemy>() == null);
        var gun = Scenes.FindObjectOfType<CGravityGun>()!;
        Assert.True(aim.AimEnabled.Value);

        var input = run.Host.Input();
        var size = new Vector2(Screen.Width, Screen.Height);
        input.PointerDown(size / 2f);
        run.Host.RunFrame();
        // Each pass measures again how far the aim is from the crate, so an error left by one drag
        // is corrected by the next.
        for (var attempt = 0; attempt < 4; attempt++)
        {
            var target = camera.WorldToViewportPoint(crate.GrabPoint!.Position);
            // The gap is a fraction of the screen, and multiplying by the size turns it into
            // pointer distance: from 0.5 to 0.6 on a screen 1000 wide is 100, covered in five
            // moves of 20.
            var delta = (new Vector2(target.X, target.Y) - aim.CurrentAimCoord.Value) * size;
            var from = input.PointerPosition;
            for (var i = 1; i <= 5; i++)
            {
                input.MovePointer(from + (delta * (i / 5f)));
                run.Host.RunFrame();
            }
        }

        // This ray only feeds the failure message below, to tell what the aim was really on.
        var hit = Physics.Raycast(aim.CurrentAimRay.Value, out var h);
        Assert.True(run.Host.RunUntil(() => gun.IsHolding.Value, 3f), $"the crate was never grabbed; progress {aim.GrabProgress.Value} active {aim.AimIsActive.Value} aim {aim.CurrentAimCoord.Value} hit {hit} {h.Collider?.Name} layer {h.Collider?.SceneObject.Layer} crate layer {crate.SceneObject.Layer} errors: {string.Join(" | ", run.Errors)}");
        Assert.Same(crate, gun.GrabbedObject);
        run.RunSeconds(1f);
        var start = crate.Transform.Position;
        input.PointerUp();
        run.RunSeconds(1f);
        Assert.Equal(CGravitatable.State.Thrown, crate.CurrentState.Value);
        Assert.True(Vector3.Distance(crate.Transform.Position, start) > 4f, $"thrown from {start}, it is at {crate.Transform.Position}");
        Assert.DoesNotContain(run.Errors, e => e.Contains("Gravity", StringComparison.Ordinal) || e.Contains("[Curves]", StringComparison.Ordinal));
    }
}
