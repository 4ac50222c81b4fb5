/*
 * Drives the sandbox scene in a headless host and checks its walkers, ragdolls, props, explosions,
 * canvas buttons, adverts and options. xUnit builds a new instance for each test, so the
 * constructor gives each its own host and a scene already 20 frames old. A test acts through
 * simulated taps and drags, or sets bodies and options directly, then runs frames and reads the
 * state they leave. Waits are mostly frame counts, 45 to a second of game time. Some results are
 * read from engine statics such as Time, Physics and RenderSettings rather than from the scene.
 */
using System.Numerics;
using Kestrow.Sandbox;

namespace Kestrow.Tests.Sandbox;

/// <summary>The sandbox scene without a window: everything but the drawing runs, on a fixed clock.</summary>
public sealed class SandboxSceneTests : IDisposable
{
    // 45 frames a second, as a window under load runs: physics steps then fall unevenly across frames.
    private readonly HeadlessHost _host = new(new EngineOptions { HeadlessFrameTime = 1f / 45f });
    private readonly InputSimulator _input;
    private readonly SandboxDirector _sandbox;

    public SandboxSceneTests()
    {
        _input = _host.Input();
        _sandbox = SandboxScene.Show(_host.Runtime);
        // About 0.44 s of game time, so that scripts, physics and canvas have had updates before a
        // test measures or taps anything.
        _host.RunFrames(20);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Humanoids_walk_between_points_on_the_navigation_mesh_with_the_walk_animation()
    {
        var starts = new Vector3[_sandbox.Walkers.Count];
        for (var i = 0; i < starts.Length; i++) starts[i] = _sandbox.Walkers[i].Transform.Position;
        _host.RunFrames(1200);

        var moved = 0;
        var walking = 0;
        for (var i = 0; i < starts.Length; i++)
        {
            var walker = _sandbox.Walkers[i];
            // Only the distance between the first and last place counts, so a humanoid that walked
            // a loop back to its start is not counted; the check below allows one such out of
            // five.
            if (Vector3.Distance(walker.Transform.Position, starts[i]) > 1f) moved++;
            Assert.True(Navigation.Mesh!.IsWalkable(walker.Transform.Position), $"{walker.Name} left the navigation mesh at {walker.Transform.Position}");
            var state = walker.Humanoid.Animator.GetCurrentStateInfo(0);
            // Sampled in the final frame only, when some humanoids may be between walks, which is
            // why a single one is enough below.
            if (state.IsName(SandboxClips.Walk)) walking++;
        }

        Assert.Equal(5, starts.Length);
        Assert.True(moved >= 4, $"only {moved} of 5 humanoids moved a metre in twenty seconds");
        // Nobody fell: walking into crates and each other shoves, it does not knock down.
        foreach (var walker in _sandbox.Walkers) Assert.False(walker.IsRagdoll, $"{walker.Name} fell over by itself");
        Assert.True(walking >= 1, "someone should be playing the walk");
        Assert.Empty(_host.LogCapture.Errors);
    }

    [Fact]
    public void Steady_frames_allocate_nothing_but_the_figures_line_twice_a_second()
    {
        // Props out of the walkers' way: a contact with a listened-to collider allocates its
        // Collision (the physics engine's rule), which is not what this test is about.
        for (var i = 0; i < _sandbox.Props.Count; i++)
            _sandbox.Props[i].Body.Position = new Vector3(-12f + 2f * i, 0.6f, 13f);
        // A warm-up of about 13 s, so that one-off costs such as first calls and growing buffers
        // fall before the first reading. Both readings cover this thread alone.
        _host.RunFrames(600);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.RunFrames(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Two remade label strings are about 300 bytes; anything allocated per frame would be 60 times over.
        Assert.True(allocated < 1024, $"60 frames of walking humanoids allocated {allocated} B");
    }

    [Fact]
    public void A_click_on_a_humanoid_makes_a_ragdoll_that_falls_and_later_gets_up()
    {
        Assert.True(SandboxTargets.TryFindWalker(_sandbox, out var walker, out var aim));
        // Three seconds are 135 frames, so the body is still down when the second tap comes, 92
        // frames after the first.
        walker.GetUpAfter = 3f;
        _input.Tap(aim);
        _host.RunFrames(2);
        Assert.True(walker.IsRagdoll);
        // The agent is off while the body is limp and must be on again once the humanoid is up, as
        // checked at the end.
        Assert.False(walker.Agent!.Enabled);
        _host.RunFrames(90);
        Assert.True(walker.Humanoid[HumanBone.Hips].Position.Y < 0.5f, $"hips at {walker.Humanoid[HumanBone.Hips].Position}");

        // A click on the limp body knocks it about without counting another knock-down.
        Assert.True(SandboxTargets.TryFindWalker(_sandbox, out var limp, out var limpAim, limp: true));
        Assert.Same(walker, limp);
        var chest = walker.Humanoid[HumanBone.Chest].Position;
        _input.Tap(limpAim);
        _host.RunFrames(10);
        Assert.True(Vector3.Distance(walker.Humanoid[HumanBone.Chest].Position, chest) > 0.25f, $"the shoved ragdoll should move: chest {chest} -> {walker.Humanoid[HumanBone.Chest].Position}");
        Assert.Equal(1, _sandbox.Pointer.Knocks);

        // Being knocked about starts the time on the floor again: it gets up three seconds after the shove.
        _host.RunFrames(120);
        // 130 frames after the shove are about 2.9 s, just short of the three; the next 30 go past
        // them. Counted from the first knock it is already 222 frames, so a timer that had not
        // restarted would have the humanoid up by now.
        Assert.True(walker.IsRagdoll);
        _host.RunFrames(30);
        Assert.False(walker.IsRagdoll);
        Assert.True(walker.Agent.Enabled);
        Assert.True(Navigation.Mesh!.IsWalkable(walker.Transform.Position));
        Assert.Equal(1, _sandbox.Pointer.Knocks);
    }

    [Fact]
    public void A_dragged_crate_is_lifted_while_held_and_thrown_on_release()
    {
        Assert.True(SandboxTargets.TryFindProp(_sandbox, PropKind.Crate, out var crate, out var aim));
        var start = crate.Transform.Position;
        _input.Drag(aim, aim + new Vector2(0f, 150f), 20);
        // The two waits lie on either side of the end of the 20-step drag: after 15 frames the
        // crate is still held, after 23 it has been let go.
        _host.RunFrames(15);
        Assert.Same(crate, _sandbox.Pointer.Held);
        Assert.True(crate.IsHeld);
        Assert.True(crate.Body.Position.Y > PointerTool.HoldHeight - 0.5f, $"held crate at {crate.Body.Position}");
        _host.RunFrames(8);
        Assert.Null(_sandbox.Pointer.Held);
        Assert.False(crate.IsHeld);
        Assert.True(crate.Body.UseGravity);
        Assert.True(crate.Body.Velocity.Length() > 3f, $"thrown at {crate.Body.Velocity}");
        _host.RunFrames(120);
        Assert.True(Vector3.Distance(crate.Transform.Position, start) > 2f);
        Assert.True(crate.Transform.Position.Y < 1f, "the crate comes down again");
    }

    [Fact]
    public void A_prop_thrown_into_a_humanoid_knocks_it_over_but_a_held_one_does_not()
    {
        var walker = _sandbox.Walkers[2];
        Prop crate = null!;
        // The last crate in the list is taken; the scene must hold at least one, or the null is
        // used below.
        foreach (var p in _sandbox.Props) if (p.Kind == PropKind.Crate) crate = p;
        // A stopped agent keeps the chest near the point measured next, which both pushes aim at.
        walker.Agent!.IsStopped = true;
        var chest = walker.Humanoid.SegmentCenter(HumanBone.Chest);

        // Set by hand, without the pointer. At 3 m/s the 2.5 m to the chest take about 0.8 s, or
        // 38 frames, so the 60 frames below give the crate time to arrive.
        crate.IsHeld = true;
        crate.Body.Position = chest + new Vector3(0f, 0f, 2.5f);
        crate.Body.Velocity = new Vector3(0f, 0f, -3f);
        crate.Body.UseGravity = false;
        _host.RunFrames(60);
        Assert.False(walker.IsRagdoll, "a held prop pushed into someone does not knock them down");

        crate.IsHeld = false;
        crate.Body.Position = chest + new Vector3(0f, 0.2f, 2.5f);
        // Four times the held speed: the same gap now takes about 0.2 s, or 10 of the 30 frames.
        crate.Body.Velocity = new Vector3(0f, 0f, -12f);
        crate.Launch(); // as the pointer does when it lets go
        _host.RunFrames(30);
        Assert.True(walker.IsRagdoll, "a crate thrown at 12 m/s should knock the humanoid down");
        Assert.Equal(1, crate.Knocks);
    }

    [Fact]
    public void A_prop_that_falls_off_the_world_is_removed()
    {
        var prop = _sandbox.Props[0];
        prop.Body.Position = new Vector3(80f, 2f, 80f);
        // Four seconds to fall and be removed. The prop must be destroyed and also leave the list,
        // which other code walks through.
        _host.RunFrames(180);
        Assert.True(prop.IsDestroyed, $"the prop is still at {prop.Transform.Position}");
        Assert.DoesNotContain(prop, _sandbox.Props);
    }

    [Fact]
    public void The_explode_button_blows_up_a_barrel_pushing_props_and_knocking_down_people_nearby()
    {
        var barrels = CountBarrels();
        var near = _sandbox.Walkers[0];
        // Bring a barrel next to a humanoid so the blast must reach it.
        Prop? barrel = null;
        foreach (var p in _sandbox.Props) if (p.Kind == PropKind.Barrel) barrel = p;
        // The body is moved directly, and two frames run before the tap so that the blast finds
        // the barrel in its new place.
        barrel!.Body.Position = near.Transform.Position + new Vector3(1f, 0.6f, 0f);
        _host.RunFrames(2);

        _input.Tap(SandboxHud.ScreenRectOf(_sandbox.Hud.Explode).Center);
        _host.RunFrames(3);

        Assert.Equal(1, _sandbox.Explosion.Count);
        // Exactly one fewer, with one explosion counted, also shows that the blast set off no
        // other barrel.
        Assert.Equal(barrels - 1, CountBarrels());
        Assert.True(near.IsRagdoll, "a humanoid a metre from the blast should be knocked down");
        // The camera shake and the particles are read only three frames after the tap, while they
        // are still active.
        Assert.True(_host.Runtime.GetService<CameraRigService>().ActiveImpulseCount > 0);
        var fire = _sandbox.Explosion.SceneObject.GetScriptsInChildren<ParticleSystem>();
        Assert.Contains(fire, s => s.ParticleCount > 0);
    }

    [Fact]
    public void Canvas_buttons_toggle_shadows_and_blend_to_the_follow_camera()
    {
        Assert.True(RenderSettings.Shadows);
        _input.Tap(SandboxHud.ScreenRectOf(_sandbox.Hud.Shadows).Center);
        _host.RunFrames(3);
        Assert.False(RenderSettings.Shadows);
        Assert.Equal("SHADOWS OFF", _sandbox.Hud.ShadowsLabel.Value);

        _input.Tap(SandboxHud.ScreenRectOf(_sandbox.Hud.Camera).Center);
        _host.RunFrames(3);
        Assert.True(_sandbox.Cameras.FollowIsLive);
        Assert.True(_sandbox.Cameras.Brain.IsBlending);
        // The blend must still run three frames after the tap and be over 90 frames later, so a
        // blend longer than about two seconds would fail here.
        _host.RunFrames(90);
        Assert.False(_sandbox.Cameras.Brain.IsBlending);
        Assert.Same(_sandbox.Cameras.Follow, _sandbox.Cameras.Brain.ActiveVirtualCamera);

        var spawned = _sandbox.Props.Count;
        _input.Tap(SandboxHud.ScreenRectOf(_sandbox.Hud.Spawn).Center);
        _host.RunFrames(3);
        Assert.Equal(spawned + 3, _sandbox.Props.Count);
        // Taps on the canvas must not reach the scene behind it as knocks or throws.
        Assert.Equal(0, _sandbox.Pointer.Knocks + _sandbox.Pointer.Throws);
    }

    [Fact]
    public void The_advert_button_shows_the_local_interstitial_which_holds_input_until_closed()
    {
        var ads = AdNetwork.Current;
        // The advert needs time to load, so the tap waits until it is ready, for at most 5 s.
        _host.RunUntil(() => ads.IsInterstitialReady(SandboxDirector.AdvertUnit), 5f);
        _input.Tap(SandboxHud.ScreenRectOf(_sandbox.Hud.Advert).Center);
        _host.RunFrames(3);
        Assert.NotNull(ads.Showing);
        Assert.Equal(1, _sandbox.AdvertsShown);

        ads.CloseShowing();
        _host.RunFrames(3);
        Assert.Null(ads.Showing);
        Assert.True(_host.RunUntil(() => ads.IsInterstitialReady(SandboxDirector.AdvertUnit), 5f), "the next advert is loaded after one is closed");
    }

    [Fact]
    public void Dev_panel_options_change_time_scale_gravity_and_shadows_live()
    {
        var panel = DevPanel.Current;
        Assert.Same(_sandbox.Options, panel.Model!.Options);
        // Options are looked up by these exact strings, so renaming one breaks the test.
        foreach (var name in new[] { "TimeScale", "Gravity", "Shadows", "Spawn", "Explode", "SwitchCamera", "ShowAdvert" })
            Assert.NotNull(panel.Model.Find(name));
        _sandbox.Options.TimeScale = 0.25f;
        _sandbox.Options.Gravity = 3f;
        _sandbox.Options.Shadows = false;
        // No frame runs between setting the options and these checks, so each setter has to take
        // effect at once. Gravity is given as a positive strength and becomes a downward vector: 3
        // gives (0, -3, 0).
        Assert.Equal(0.25f, Time.TimeScale);
        Assert.Equal(new Vector3(0f, -3f, 0f), Physics.Gravity);
        Assert.False(RenderSettings.Shadows);
        Assert.Equal("SHADOWS OFF", _sandbox.Hud.ShadowsLabel.Value);

        _sandbox.Options.TimeScale = 50f;
        // Too large a value is cut to the upper limit, not refused: 50 becomes 4.
        Assert.Equal(4f, Time.TimeScale);
    }

    private int CountBarrels()
    {
        var n = 0;
        // Destroyed props are skipped, so a barrel that blew up is not counted even if it is still
        // in the list.
        foreach (var p in _sandbox.Props)
            if (p.Kind == PropKind.Barrel && !p.IsDestroyed) n++;
        return n;
    }
}
