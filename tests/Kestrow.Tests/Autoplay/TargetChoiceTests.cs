/*
 * Checks TargetChooser by building a small fight in a FightScene and reading back the ThrowPlan:
 * why it was made, what to grab and what to throw it at. The constructor sets up the camera and an
 * empty CShootingPoint; Enemy and Prop spawn objects and list them on that point, and Choose lets
 * frames run before asking. Objects reach the chooser through those lists, while anything spawned
 * in the scene can still block the aim ray.
 */
using System.Numerics;
using Kestrow.Autoplay;
using Kestrow.Components;
using Kestrow.Templates;
using Kestrow.Tests.Enemies;

namespace Kestrow.Tests.Autoplay;

/// <summary>What the bot chooses to grab, on a floor with a camera behind the player looking down the lane.</summary>
public sealed class TargetChoiceTests : IDisposable
{
    private static readonly Vector3 Player = new(0f, 0f, 0f);
    private readonly FightScene _scene = new();
    private readonly Camera _camera;
    private readonly CShootingPoint _point;

    public TargetChoiceTests()
    {
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0f, 3f, 7f);
        cam.Transform.LookAt(new Vector3(0f, 0.5f, -8f));
        _camera = cam.AddScript<Camera>();
        _point = new SceneObject("Point").AddScript<CShootingPoint>();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Takes a place on the floor. Down the lane is negative Z, so Enemy(0, -12) stands twelve
    /// units ahead of the player.
    /// </summary>
    private CEnemy Enemy(float x, float z)
    {
        var e = _scene.SpawnEnemy(new Vector3(x, 0f, z));
        _scene.RunFrames(2);
        // In play, as its shooting point would put it: a frozen enemy cannot be grabbed.
        e.Activation.Activated.Value = true;
        _point.Enemies.Add(e.Marker);
        return e.Marker;
    }

    private CGravitatable Prop(string key, float x, float z)
    {
        var o = _scene.Spawn(key, new Vector3(x, 0f, z));
        _scene.RunFrames(2);
        if (o.GetScript<CActivation>() is { } activation) activation.Activated.Value = true;
        var g = o.GetScript<CGravitatable>()!;
        _point.GravitatableObjects.Add(g);
        return g;
    }

    private ThrowPlan? Choose()
    {
        _scene.RunFrames(3);
        // A new chooser per call, so a second call in the same test starts with nothing remembered
        // from the first.
        return new TargetChooser().Choose(_point, _camera, Player, GameLayers.AimMask.Value);
    }

    [Fact]
    public void Enemies_standing_together_get_the_barrel()
    {
        var a = Enemy(-1f, -12f);
        // About 1.6 units from the first enemy, against 10.6 between the pair in the spread-out
        // test.
        var b = Enemy(0.5f, -12.5f);
        var barrel = Prop(BarrelTemplate.Key, 2.5f, -6f);

        var plan = Choose();

        Assert.Equal(ThrowPlan.Kind.BarrelIntoGroup, plan?.Why);
        Assert.Same(barrel, plan!.Value.Grab);
        Assert.Contains(plan.Value.ThrowAt, new[] { a, b });
    }

    [Fact]
    public void Enemies_spread_out_get_the_nearest_one_thrown_at_the_next()
    {
        var far = Enemy(-4f, -16f);
        var near = Enemy(3f, -8f);
        Prop(BarrelTemplate.Key, 0f, -5f);

        var plan = Choose();

        Assert.Equal(ThrowPlan.Kind.NearestThreat, plan?.Why);
        Assert.Same(near.SceneObject, plan!.Value.Grab.SceneObject);
        Assert.Same(far, plan.Value.ThrowAt);
    }

    [Fact]
    public void An_enemy_out_of_sight_leaves_a_prop_to_throw_at_it_and_dead_ones_leave_nothing()
    {
        // Behind the camera: a player could not aim at it.
        var behind = Enemy(0f, 9f);
        var crate = Prop(BreakableTemplates.CrateKey, 1f, -6f);

        var plan = Choose();
        Assert.Equal(ThrowPlan.Kind.PropAtThreat, plan?.Why);
        Assert.Same(crate, plan!.Value.Grab);
        Assert.Same(behind, plan.Value.ThrowAt);

        // The crate stays listed, so the null plan shows that a prop without a living enemy is not
        // worth a throw.
        behind.IsDead.Value = true;
        Assert.Null(Choose());
    }

    [Fact]
    public void An_enemy_whose_middle_a_dead_body_hides_is_still_aimed_at_by_the_part_that_shows()
    {
        var target = Enemy(0f, -12f);
        Prop(BreakableTemplates.CrateKey, 3f, -6f);
        // A dead enemy a little nearer and to one side: its carrier, left where it died, still
        // stops the aim ray, so the middle of the living one behind it cannot be aimed at.
        var dead = _scene.SpawnEnemy(new Vector3(0.15f, 0f, -10f));
        _scene.RunFrames(2);
        // The dead enemy is not added to the point, so it can affect the result only by blocking
        // the ray.
        dead.Health.Died.Fire();
        _scene.RunFrames(3);
        var body = target.SceneObject.GetScript<CGravitatable>()!;
        // Checks the setup itself: index 0 is the middle, and unless it is hidden the rest of the
        // test would prove nothing.
        Assert.False(AimPoints.Visible(body, _camera, GameLayers.AimMask.Value, 0, out _));

        var plan = Choose();

        Assert.Equal(ThrowPlan.Kind.NearestThreat, plan?.Why);
        Assert.Same(body, plan!.Value.Grab);
        var part = AimPoints.FirstVisible(body, _camera, GameLayers.AimMask.Value, 0, out var viewport);
        Assert.True(part > 0);
        // Casts a ray through the viewport point found for that part, to show that the first thing
        // it meets belongs to the target.
        Assert.True(Physics.Raycast(_camera.ViewportPointToRay(viewport), Physics.Infinity, GameLayers.AimMask, out var hit));
        Assert.Same(body, hit.Transform.SceneObject.GetScript<CGravitatable>());
    }
}
