/*
 * Exercises components one at a time on hand-built scene objects, with no prop or enemy templates
 * involved. xUnit makes a new instance of the class for each test case, so each case gets its own
 * headless host, which Dispose tears down. The tests either switch Enabled off and on to drive a
 * component's enable hook, read a derived value, or call an authoring method such as
 * ConstructObject. Authoring methods are called twice in a row, because a repeat must rebuild the
 * lists and not append to them.
 */
using System.Numerics;
using Kestrow.Components;

namespace Kestrow.Tests.Components;

/// <summary>The components' enable hooks, derived values and authoring steps.</summary>
public sealed class ComponentCatalogueTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static T On<T>(string name = "Object")
        where T : SceneScript, new() =>
        new SceneObject(name).AddScript<T>();

    [Fact]
    public void Enabling_puts_every_state_at_its_start()
    {
        var g = On<CGravitatable>();
        var movement = On<CNMAMovement>();
        var ragdoll = On<CRagdoll>();
        var point = On<CShootingPoint>();
        var health = On<CEnemyHealth>();
        // Three is the value CurrentHealth has to return to after the toggle. It differs from the
        // 0 written below, so a hook that does nothing cannot pass.
        health.MaxHealth = 3;
        var view = On<CEnemyView>();
        var activation = On<CActivation>();
        // The frame comes before the states are changed, so that start-up work done in it cannot
        // be mistaken for the effect of the toggle.
        _host.RunFrame();

        // Each value is moved away from its expected start, including the two flags that start as
        // true (NMAgentEnabled and UseGravity). A value left at its start would prove nothing.
        g.CurrentState.Value = CGravitatable.State.Thrown;
        g.LastThrowTime = 12f;
        movement.IsMoving.Value = true;
        movement.NMAgentEnabled.Value = false;
        ragdoll.ActiveRagdoll.Value = true;
        ragdoll.UseGravity.Value = false;
        ragdoll.WeightLess.Value = true;
        point.ActivationState.Value = CShootingPoint.State.FullyEnabled;
        health.CurrentHealth.Value = 0;
        view.CurrentState.Value = CEnemyView.State.Hit;
        activation.Activated.Value = true;
        foreach (var c in new SceneScript[] { g, movement, ragdoll, point, health, view, activation })
        {
            // No frame runs between the toggle and the asserts, so the hooks have to do their
            // reset inside the Enabled setter itself.
            c.Enabled = false;
            c.Enabled = true;
        }

        Assert.Equal(CGravitatable.State.Initial, g.CurrentState.Value);
        // A reset to 0 would look like a throw at time zero. The value must lie far below any
        // clock time, and the bound of -1e38 is within the float range, whose lowest value is
        // about -3.4e38.
        Assert.True(g.LastThrowTime < -1e38f, "a fresh body never counts as just thrown");
        Assert.False(movement.IsMoving.Value);
        Assert.True(movement.NMAgentEnabled.Value);
        Assert.Equal((false, true, false), (ragdoll.ActiveRagdoll.Value, ragdoll.UseGravity.Value, ragdoll.WeightLess.Value));
        Assert.Equal(CShootingPoint.State.FullyDisabled, point.ActivationState.Value);
        Assert.Equal(3, health.CurrentHealth.Value);
        Assert.Equal(CEnemyView.State.Movement, view.CurrentState.Value);
        Assert.False(activation.Activated.Value);
    }

    /// <summary>
    /// The last row traced: the point at local (0, 1, 0) is scaled by 2 to (0, 2, 0) and rolled by
    /// 90° to (-2, 0, 0) from the origin, so the way back from the point to the origin is (2, 0,
    /// 0). Without a grab point the offset is zero.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(true, 0f, 0f, 1f, 0f, -1f, 0f)]
    [InlineData(true, 90f, 2f, 1f, 2f, 0f, 0f)] // +Y turned 90° about Z points along -X
    public void The_grab_point_offset_takes_the_object_from_its_grab_point_to_its_origin_in_world_space(bool withPoint, float roll, float scale, float localY, float x, float y, float z)
    {
        var g = On<CGravitatable>();
        // The object stands away from the world origin, so an offset that returned a position in
        // place of a difference would show.
        g.Transform.Position = new Vector3(5f, 5f, 5f);
        g.Transform.Rotation = Rotations.Euler(0f, 0f, roll);
        // A scale of 0 in the data means that the default scale is kept.
        if (scale > 0f) g.Transform.LocalScale = new Vector3(scale);
        if (withPoint)
        {
            var point = new SceneObject("GrabPoint", g.Transform);
            point.Transform.LocalPosition = new Vector3(0f, localY, 0f);
            g.GrabPoint = point.Transform;
        }

        var offset = g.GrabPointOffset;
        Assert.True(Vector3.Distance(new Vector3(x, y, z), offset) < 1e-4f, $"offset {offset}");
        // Fixes the sign of the offset: it is added to the grab point's position to reach the
        // object's origin.
        if (withPoint) Assert.True(Vector3.Distance(g.Transform.Position, g.GrabPoint!.Position + offset) < 1e-4f);
    }

    [Fact]
    public void The_gun_view_keeps_its_arms_rest_rotations_and_starts_with_the_beam_off()
    {
        SceneObject view;
        ParticleSystem beam;
        List<Transform> arms;
        // Hooks wait for the end of this scope, so the view is enabled with its arms and beam
        // already assigned. Added outside it, the script could be enabled before GrabArms is
        // filled and would have no rest rotations to record.
        using (_host.Runtime.Scenes.BeginConstruction())
        {
            view = new SceneObject("Gun");
            beam = new SceneObject("Beam", view.Transform).AddScript<ParticleSystem>();
            var gunView = view;
            // ToList runs the projection once. Read lazily, the sequence would build new arm
            // objects each time it is enumerated, and the final comparison would look at other
            // arms than the view holds.
            arms = new[] { Rotations.Euler(10f, 0f, 0f), Rotations.Euler(0f, 0f, 120f) }.Select((r, i) =>
            {
                var arm = new SceneObject("Arm" + i, gunView.Transform);
                arm.Transform.LocalRotation = r;
                return arm.Transform;
            }).ToList();
            var v = view.AddScript<CGravityGunView>();
            v.GrabArms.AddRange(arms);
            v.BeamFx = beam;
            // Set to 30 so that the 0 asserted after the scope can only come from the enable hook
            // having run later than this assignment.
            v.CurrentGunArmsAngle = 30f;
        }

        var component = view.GetScript<CGravityGunView>()!;
        Assert.Equal(arms.Select(a => a.LocalRotation), component.GunGrabArmsDefaultRotations);
        Assert.Equal(0f, component.CurrentGunArmsAngle);
        // The beam is started and the angle turned again, so that the second enabling has
        // something to undo.
        beam.Play();
        component.CurrentGunArmsAngle = 30f;
        component.Enabled = false;
        component.Enabled = true;
        Assert.Equal(0f, component.CurrentGunArmsAngle);
        Assert.False(beam.IsEmitting);
        Assert.True(component.UseGunViewVariant);
    }

    [Fact]
    public void Building_a_breakable_prop_shares_its_mass_among_kinematic_pieces_with_disabled_colliders()
    {
        var prop = new SceneObject("Vase");
        var body = prop.AddScript<RigidBody>();
        body.Mass = 2f;
        var parts = new SceneObject("Pieces", prop.Transform);
        // The pieces get a collider only; the four bodies counted below are therefore added by
        // ConstructObject.
        for (var i = 0; i < 4; i++) new SceneObject("Piece" + i, parts.Transform).AddScript<SphereCollider>();
        var d = prop.AddScript<CDestructible>();
        d.ParentRB = body;
        d.DestructedPartsParent = parts;
        d.DestructedPartsLayer = 6;

        d.ConstructObject();
        // The repeat must leave four entries in each list, not eight. The mass stays 2 / 4 = 0.5,
        // a value a float holds exactly, which is why the check can use ==.
        d.ConstructObject();

        Assert.Equal(4, d.DestructedPartsRBs.Count);
        Assert.Equal(4, d.DestructedPartsColliders.Count);
        Assert.Equal(4, d.DestructedPartsTransforms.Count);
        Assert.All(d.DestructedPartsRBs, b => Assert.True(b.IsKinematic && b.Mass == 0.5f && b.Interpolation == RigidBodyInterpolation.Interpolate));
        Assert.All(d.DestructedPartsColliders, c => Assert.True(!c.Enabled && c.SceneObject.Layer == 6));
    }

    [Fact]
    public void Listing_a_ragdolls_bones_walks_depth_first_and_rebuilds_from_empty()
    {
        var humanoid = HumanoidBuilder.Build(new HumanoidOptions { WithPhysics = true });
        var ragdoll = humanoid.Root.AddScript<CRagdoll>();
        ragdoll.RagdollRoot = humanoid[HumanBone.Hips];

        ragdoll.ListAllRBs();
        ragdoll.ListAllRBs();

        Assert.Equal(humanoid.Bodies.Count, ragdoll.AllRagdollRBs.Count);
        Assert.Equal(ragdoll.AllRagdollRBs.Count, ragdoll.AllRagdollColliders.Count);
        // The walk starts at RagdollRoot itself, so the hips are entry 0 and not merely the parent
        // of the first entry.
        Assert.Same(humanoid.Body(HumanBone.Hips), ragdoll.AllRagdollRBs[0]);
        // The two lists are parallel: the body and the collider at one index belong to the same
        // bone.
        for (var i = 0; i < ragdoll.AllRagdollRBs.Count; i++)
            Assert.Same(ragdoll.AllRagdollRBs[i].SceneObject, ragdoll.AllRagdollColliders[i].SceneObject);
        var parents = ragdoll.AllRagdollRBs.Select(b => b.Transform.Parent).ToList();
        // Each bone's direct parent must already be listed before it. The loop starts at 1 because
        // nothing precedes the root.
        for (var i = 1; i < parents.Count; i++)
            Assert.Contains(parents[i]!, ragdoll.AllRagdollRBs.Take(i).Select(b => b.Transform));
    }

    [Fact]
    public void A_shooting_point_lists_its_own_enemies_props_and_obstacles_in_child_order()
    {
        var point = On<CShootingPoint>("Point");
        var enemies = new SceneObject("Enemies", point.Transform);
        var props = new SceneObject("Props", point.Transform);
        var e1 = new SceneObject("E1", enemies.Transform).AddScript<CEnemy>();
        // Has no enemy script, so the listing must pass over it without leaving a gap or a null.
        new SceneObject("Decoration", enemies.Transform);
        var e2 = new SceneObject("E2", enemies.Transform).AddScript<CEnemy>();
        // A grandchild of the enemies' parent: only direct children are listed, so this one must
        // not appear although it carries the script.
        new SceneObject("Nested", e2.Transform).AddScript<CEnemy>();
        var crate = new SceneObject("Crate", props.Transform).AddScript<CGravitatable>();
        // Shares its parent with the crate. The script on each child decides which of the two
        // lists it goes to.
        var log = new SceneObject("Log", props.Transform).AddScript<CMovable>();
        point.EnemiesParent = enemies.Transform;
        point.GravitatableObjectsParent = props.Transform;

        point.SetUpShootingPoint();
        point.SetUpShootingPoint();

        Assert.Equal([e1, e2], point.Enemies);
        Assert.Equal([crate], point.GravitatableObjects);
        Assert.Equal([log], point.MovableObjects);
    }
}
