/*
 * Checks ray and overlap queries against layer masks, range and the trigger flag, and checks that
 * the layer matrix decides which bodies collide. Query tests place static colliders at known
 * positions, so that the expected distances can be worked out by hand. Matrix tests drop balls on
 * a ground instead and look at where they end up or which exits they hear.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public sealed class QueryAndLayerTests : PhysicsFixture
{
    /// <summary>Three walls across the ray at x = 2, 4, 6 on layers 1, 2, 3; the middle one can be a trigger.</summary>
    private (BoxCollider Near, BoxCollider Middle, BoxCollider Far) Walls(bool middleIsTrigger = false)
    {
        BoxCollider Wall(float x, int layer, string name)
        {
            var w = StaticCollider<BoxCollider>(new Vector3(x, 0f, 0f), layer, name);
            // The walls are 0.5 thick along the ray, so the face that is hit lies 0.25 before the
            // centre: 1.75, 3.75 and 5.75.
            w.Size = new Vector3(0.5f, 4f, 4f);
            return w;
        }

        var near = Wall(2f, 1, "Near");
        var middle = Wall(4f, 2, "Middle");
        middle.IsTrigger = middleIsTrigger;
        var far = Wall(6f, 3, "Far");
        return (near, middle, far);
    }

    /// <summary>
    /// Bit n of the mask selects layer n, and -1 selects all of them. With 1 &lt;&lt; 3 and a range
    /// of 5 the ray ends before Far's face at 5.75, and 1 &lt;&lt; 0 matches none of the walls.
    /// </summary>
    [Theory]
    [InlineData(-1, 100f, "Near", 1.75f)]
    [InlineData(1 << 2 | 1 << 3, 100f, "Middle", 3.75f)]
    [InlineData(1 << 3, 100f, "Far", 5.75f)]
    [InlineData(1 << 3, 5f, null, 0f)]
    [InlineData(1 << 0, 100f, null, 0f)]
    [InlineData(1 << 2, float.PositiveInfinity, "Middle", 3.75f)]
    public void Raycast_finds_the_nearest_collider_in_the_mask_and_range(int mask, float maxDistance, string? expected, float distance)
    {
        Walls();
        // The direction has length 3 on purpose. Distances must still come out in world units,
        // 1.75 for Near and not a third of that.
        var ray = new Ray(Vector3.Zero, new Vector3(3f, 0f, 0f));
        var hit = Engine.Physics.Physics.Raycast(ray, maxDistance, mask, out var h);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(distance, 0f, 0f), h.Point, new Vector3Comparer(1e-3f));
        Assert.Equal(-1f, h.Normal.X, 3);
        Assert.Null(h.RigidBody);
        // Without a body the hit reports the collider's own transform; a hit on a body reports the
        // body's, as a later test checks.
        Assert.Same(h.Collider.Transform, h.Transform);
    }

    [Theory]
    [InlineData(true, new[] { "Near", "Middle", "Far" })]
    [InlineData(false, new[] { "Near", "Far" })]
    public void Queries_hit_triggers_only_while_the_flag_allows_it(bool hitTriggers, string[] expected)
    {
        Walls(middleIsTrigger: true);
        Engine.Physics.Physics.QueriesHitTriggers = hitTriggers;
        var ray = new Ray(new Vector3(0f, 0.5f, 0f), Vector3.UnitX);
        var all = Engine.Physics.Physics.RaycastAll(ray);
        // The names are compared in sequence, so the hits must also come back nearest first.
        Assert.Equal(expected, all.Select(h => h.Collider.Name));
        // This ray starts at x = 3, between Near and Middle, so the nearest hit depends on the
        // flag alone.
        Assert.True(Engine.Physics.Physics.Raycast(new Ray(new Vector3(3f, 0f, 0f), Vector3.UnitX), out var first));
        Assert.Equal(hitTriggers ? "Middle" : "Far", first.Collider.Name);
        // The sphere spans x from 3.5 to 4.5 and reaches Middle but neither of the other walls.
        var overlapping = Engine.Physics.Physics.OverlapSphere(new Vector3(4f, 0f, 0f), 0.5f);
        Assert.Equal(hitTriggers ? ["Middle"] : Array.Empty<string>(), overlapping.Select(c => c.Name));
    }

    [Fact]
    public void A_ray_hits_a_body_with_its_body_and_transform_and_skips_the_collider_it_starts_in()
    {
        var crate = Crate(new Vector3(0f, 5f, 0f), Vector3.One, name: "Crate");
        crate.UseGravity = false;
        // The handle has no body of its own and belongs to the crate's. Its centre is at y = 4 and
        // its radius 0.25, so the upward ray meets it at 3.75, before the crate's underside at
        // 4.5.
        var child = new SceneObject("Handle", crate.Transform);
        child.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        child.AddScript<SphereCollider>().Radius = 0.25f;
        Step();

        Assert.True(Engine.Physics.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitY), out var hit));
        Assert.Equal("Handle", hit.Collider.Name);
        Assert.Same(crate, hit.RigidBody);
        Assert.Same(crate.Transform, hit.Transform);
        Assert.Equal(3.75f, hit.Distance, 2);

        // The ray starts at the crate's centre, so the crate is skipped, and it passes above the
        // handle, so nothing is left to hit.
        Assert.False(Engine.Physics.Physics.Raycast(new Ray(new Vector3(0f, 5f, 0f), Vector3.UnitX), out _));
    }

    [Theory]
    [InlineData(-1, new[] { "A", "B", "C" })]
    [InlineData(1 << 4, new[] { "B" })]
    [InlineData(1 << 4 | 1 << 5, new[] { "B", "C" })]
    [InlineData(1 << 6, new string[0])]
    public void OverlapSphere_returns_each_touching_collider_in_the_mask_once(int mask, string[] expected)
    {
        StaticCollider<SphereCollider>(new Vector3(0f, 0f, 0f), 0, "A");
        StaticCollider<BoxCollider>(new Vector3(1.2f, 0f, 0f), 4, "B");
        StaticCollider<SphereCollider>(new Vector3(0f, 1.1f, 0f), 5, "C");
        StaticCollider<SphereCollider>(new Vector3(0f, 0f, 5f), 0, "Far away");
        var results = new List<Collider>();
        Engine.Physics.Physics.OverlapSphere(new Vector3(0.3f, 0.3f, 0f), 0.5f, mask, results);
        // Both sides are sorted because an overlap promises no order here. Comparing whole lists
        // still catches a collider that is returned twice.
        Assert.Equal(expected.Order(), results.Select(c => c.Name).Order());
    }

    [Theory]
    [InlineData(1, 2, true, true)]
    [InlineData(1, 2, false, false)]
    [InlineData(3, 3, true, true)]
    public void The_layer_matrix_decides_whether_two_bodies_meet(int fallingLayer, int groundLayer, bool ignore, bool fallsThrough)
    {
        Engine.Physics.Physics.IgnoreLayerCollision(fallingLayer, groundLayer, ignore);
        // The layers are asked for in swapped order, which checks that the matrix is symmetric.
        Assert.Equal(ignore, Engine.Physics.Physics.GetIgnoreLayerCollision(groundLayer, fallingLayer));
        Ground(layer: groundLayer);
        var ball = Ball(new Vector3(0f, 1f, 0f), layer: fallingLayer);
        // Ten layers up, this ball forms a pair with the ground that was never set. It must land
        // even where the first ball falls through.
        var other = Ball(new Vector3(3f, 1f, 0f), layer: fallingLayer + 10);
        Step(60);
        Assert.Equal(fallsThrough, ball.Position.Y < -1f);
        Assert.True(other.Position.Y > 0.3f, "layers the matrix does not mention still collide");
    }

    [Fact]
    public void Ignoring_two_layers_ends_their_touching_contacts_with_exit_events()
    {
        Ground(layer: 1);
        var ball = Ball(new Vector3(0f, 0.6f, 0f), layer: 2);
        var exits = 0;
        // Called by its full name because this file does not import R3, so the extension method is
        // not in scope.
        R3.ObservableSubscribeExtensions.Subscribe(ball.GetScript<Collider>()!.CollisionExit, _ => exits++);
        Step(30);
        Assert.Equal(1, World.ContactPairCount);
        Engine.Physics.Physics.IgnoreLayerCollision(1, 2);
        // No step runs in between, so the exit must be told inside the IgnoreLayerCollision call
        // itself.
        Assert.Equal(1, exits);
        Step(30);
        Assert.True(ball.Position.Y < -0.5f);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Two vectors within the tolerance count as equal and must then share a hash code. Hashing
        /// the components would break that, so all vectors get the same one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
