/*
 * Checks the reduced-motion setting from both ends. One test taps the switch in a launched game,
 * ends that run and launches another on the same data folder to read the setting back. The other
 * sets the value directly in a fight scene, kills an enemy with a thrown ball and samples each
 * frame for the flash material and the hit-stop until PlayMoments.Killed reports the kill.
 */
using System.Numerics;
using Kestrow.AppManagers;
using Kestrow.DataContainers;
using Kestrow.Systems;
using Kestrow.Tests.AppCore;
using Kestrow.Tests.Enemies;
using Kestrow.UI;
using R3;
using Tollmark.Core.ManagersCore;

namespace Kestrow.Tests.Feedback;

/// <summary>
/// The reduced-motion switch of the settings panel: saved, and with it on a kill neither flashes
/// nor stops time, while its words and coins still come.
/// </summary>
public sealed class ReducedMotionTests : IDisposable
{
    private readonly TempDir _dir = new("reduced-motion");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void The_motion_switch_flips_the_saved_setting_its_icon_follows_and_it_survives_a_restart()
    {
        // The block disposes the first run before the second launch opens the same folder, so the
        // value read there can only come from what was saved.
        using (var run = GameRun.Launch(_dir.File("data")))
        {
            run.RunUntilMenu();
            Assert.False(run.Data.ReducedMotion.Value);
            var settings = run.UI.ResolveUIEntity<UIPSettings>()!;
            var sim = run.Host.Input();
            void Tap(SceneScript s)
            {
                sim.Tap(UiObjects.RequireRect(s.SceneObject).GetScreenRect().Center);
                run.Host.RunFrames(4);
            }

            Tap(settings.SettingsButton!);
            Assert.Equal(UIIcons.Kind.MotionOn, settings.MotionIcon!.GetScript<UIIcon>()!.Kind);
            Tap(settings.MotionButton!);
            Assert.True(run.Data.ReducedMotion.Value);
            Assert.Equal(settings.DisabledIconColor, settings.MotionIcon.Color);
            Assert.Equal(UIIcons.Kind.MotionOff, settings.MotionIcon.GetScript<UIIcon>()!.Kind);
        }

        using var again = GameRun.Launch(_dir.File("data"));
        again.RunUntilMenu();
        Assert.True(again.Data.ReducedMotion.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kill_flashes_and_holds_time_only_without_reduced_motion_and_is_always_told_to_the_screens(bool reduced)
    {
        using var scene = new FightScene();
        using (scene.Host.Runtime.Scenes.BeginConstruction())
        {
            new SceneObject("TimeEffects").AddScript<MTimeEffects>();
            scene.Systems.AddScript<ESKillFeedback>();
        }

        scene.RunFrames(3);
        Managers.Resolve<MData>()!.ReducedMotion.Value = reduced;
        // The second enemy, 6 units to the side, outlives the kill, so it clears neither the point
        // nor the round.
        var route = scene.BuildRoute(new RoutePoint(Vector3.Zero, new Vector3(0f, 0f, -8f), new Vector3(6f, 0f, -8f)));
        scene.SpawnPlayer(new Vector3(0f, 0f, 4f));
        scene.World.LevelLoaded.Value = true;
        scene.RunFrames(3);
        Events.RoundStarted.Fire();
        scene.RunFrames(2);
        // With the chase off, the enemies do not walk out of the ball's path.
        foreach (var e in route.Enemies[0]) e.Chase.Disable();
        scene.RunFrames(2);
        var enemy = route.Enemies[0][0];
        var told = new List<KillMoment>();
        using var listening = PlayMoments.Killed.Subscribe(told.Add);
        var flashed = false;
        var held = false;
        var effects = Managers.Resolve<MTimeEffects>()!;
        // OfType drops the outlined objects that have no mesh renderer.
        var bones = enemy.Gravitatable.OutlinedRenderersGOs.Select(o => o.GetScript<MeshRenderer>()).OfType<MeshRenderer>().ToList();

        scene.Ball(enemy.Position + new Vector3(0f, 1.1f, 2.5f), new Vector3(0f, 0f, -12f));
        // Ends at the first reported kill, or after 90 frames. The body runs before the count is
        // checked again, so the frame that reports the kill is sampled too, and |= keeps an effect
        // seen in just one frame.
        for (var i = 0; i < 90 && told.Count == 0; i++)
        {
            scene.RunFrame();
            flashed |= bones.Any(r => r.SharedMaterial == ESKillFeedback.FlashMaterial);
            held |= effects.IsHitStopped;
        }

        // Without reduced motion both effects must have been seen; with it, neither. The single
        // report below is required in both cases.
        Assert.Equal(!reduced, flashed);
        Assert.Equal(!reduced, held);
        var kill = Assert.Single(told);
        Assert.Equal(KillCause.ThrownBody, kill.Cause);
        scene.RunFrames(10);
        // The flash is over after its frames, and the body keeps its own look.
        Assert.DoesNotContain(bones, r => r.SharedMaterial == ESKillFeedback.FlashMaterial);
    }
}
