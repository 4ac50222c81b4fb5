/*
 * Checks the cylinder collider both as a moving body and as a target for rays: standing on an end,
 * rolling on its side, and its extents along different axes and under scale. Barrel builds the
 * moving bodies, while the ray tests make a bare static collider and step once before they query.
 * The expected numbers follow from Height being the full length, so a flat end lies at half of it
 * from the centre.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public sealed class CylinderColliderTests : PhysicsFixture
{
    /// <summary>
    /// Radius 0.4 and height 1.2 put the centre 0.6 above the ground when the barrel stands and 0.4
    /// when it lies. The tests rely on both numbers.
    /// </summary>
    private static RigidBody Barrel(Vector3 position, Quaternion rotation, CapsuleDirection direction = CapsuleDirection.Y)
    {
        var o = new SceneObject("Barrel");
        o.Transform.SetPositionAndRotation(position, rotation);
        var body = o.AddScript<RigidBody>();
        body.Mass = 20f;
        var cylinder = o.AddScript<CylinderCollider>();
        cylinder.Radius = 0.4f;
        cylinder.Height = 1.2f;
        cylinder.Direction = direction;
        return body;
    }

    [Fact]
    public void A_standing_cylinder_rests_on_its_flat_end_without_rocking()
    {
        Ground();
        var barrel = Barrel(new Vector3(0f, 1f, 0f), Quaternion.Identity);
        Step(150);

        Assert.Equal(0.6f, barrel.Position.Y, 1);
        Assert.True(Vector3.Transform(Vector3.UnitY, barrel.Rotation).Y > 0.999f, "it stays upright");
        Assert.True(barrel.AngularVelocity.Length() < 0.05f, "a flat end does not roll");
        AssertNoErrors();
    }

    [Fact]
    public void A_cylinder_on_its_side_rolls_across_its_axis_when_pushed_and_not_along_it()
    {
        Ground();
        // Lying along X, the barrel starts 0.05 m above its rest height and gets 30 steps to
        // settle before it is pushed.
        var barrel = Barrel(new Vector3(0f, 0.45f, 0f), Quaternion.Identity, CapsuleDirection.X);
        Step(30);
        var restHeight = barrel.Position.Y;
        // An impulse of 40 on a mass of 20 gives 2 m/s along -Z, square to the axis, so the barrel
        // can roll.
        barrel.AddForce(new Vector3(0f, 0f, -40f), ForceMode.Impulse);
        Step(40);

        Assert.Equal(0.4f, restHeight, 1);
        Assert.True(barrel.Position.Z < -1f, $"it rolled forward, z = {barrel.Position.Z}");
        Assert.True(MathF.Abs(barrel.AngularVelocity.X) > 1f, $"about its own axis, w = {barrel.AngularVelocity}");
    }

    [Theory]
    [InlineData(CapsuleDirection.Y, 0f, 2f, 0f, 0.6f)]
    [InlineData(CapsuleDirection.Y, 2f, 0f, 0f, 0.4f)]
    [InlineData(CapsuleDirection.Z, 0f, 0f, 2f, 0.6f)]
    [InlineData(CapsuleDirection.Z, 0f, 2f, 0f, 0.4f)]
    public void Rays_meet_its_flat_ends_at_half_its_height_and_its_side_at_its_radius(CapsuleDirection direction, float x, float y, float z, float expectedDistanceFromCentre)
    {
        var o = new SceneObject("Column");
        var cylinder = o.AddScript<CylinderCollider>();
        cylinder.Radius = 0.4f;
        cylinder.Height = 1.2f;
        cylinder.Direction = direction;
        Step();

        var from = new Vector3(x, y, z);
        Assert.True(Engine.Physics.Physics.Raycast(new Ray(from, -Vector3.Normalize(from)), out var hit));
        // The ray aims at the centre, so it travels its start distance less the surface's
        // distance. From (2, 0, 0) to an upright cylinder that is 2 - 0.4 = 1.6; from above it is
        // 2 - 0.6 = 1.4.
        Assert.Equal(from.Length() - expectedDistanceFromCentre, hit.Distance, 2);
        Assert.Same(cylinder, hit.Collider);
    }

    [Fact]
    public void Scale_stretches_its_height_and_radius()
    {
        var o = new SceneObject("Column");
        // Y scales the height to 3, so the top is at 1.5 and the ray from 5 travels 3.5. X and Z
        // scale the radius to 1, which leaves 4 from the side.
        o.Transform.LocalScale = new Vector3(2f, 3f, 2f);
        var cylinder = o.AddScript<CylinderCollider>();
        cylinder.Radius = 0.5f;
        cylinder.Height = 1f;
        Step();

        Assert.True(Engine.Physics.Physics.Raycast(new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY), out var top));
        Assert.Equal(3.5f, top.Distance, 2);
        Assert.True(Engine.Physics.Physics.Raycast(new Ray(new Vector3(5f, 0f, 0f), -Vector3.UnitX), out var side));
        Assert.Equal(4f, side.Distance, 2);
    }
}
