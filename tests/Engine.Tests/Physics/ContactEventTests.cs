/*
 * Checks which collision and trigger events colliders raise, in what order and with what contact
 * data, and that handlers may destroy or change objects while being told. A test builds a small
 * scene with the PhysicsFixture helpers, subscribes to the events, steps the world and then
 * compares what was heard with an exact list. Most of the tests use Record, which turns events
 * into text lines in the shared _log. Subscriptions have to be in place before the first Step,
 * since an enter is told once and would otherwise be missed.
 */
using System.Numerics;
using R3;

namespace Engine.Tests.Physics;

public sealed class ContactEventTests : PhysicsFixture
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the list starts empty and theory rows do
    /// not see one another's lines. Where two colliders are recorded, both write here, which is
    /// what lets a test check the order between the two sides.
    /// </summary>
    private readonly List<string> _log = [];

    /// <summary>
    /// The name given here marks the side that hears the event, and the name at the end of the line
    /// is the other side. "ground enter Ball" therefore means that the ground's collider was told
    /// about the ball.
    /// </summary>
    private void Record(Collider c, string name)
    {
        c.CollisionEnter.Subscribe(e => _log.Add($"{name} enter {e.Collider.Name}"));
        c.CollisionExit.Subscribe(e => _log.Add($"{name} exit {e.Collider.Name}"));
        c.TriggerEnter.Subscribe(o => _log.Add($"{name} trigger-enter {o.Name}"));
        c.TriggerExit.Subscribe(o => _log.Add($"{name} trigger-exit {o.Name}"));
    }

    public enum BodyKind
    {
        Static,
        Kinematic,
        Dynamic,
    }

    [Fact]
    public void The_physics_library_still_has_the_books_the_world_sizes_before_play()
    {
        // Sized through the library's own fields; renamed ones would leave them growing mid-fight.
        Assert.True(JitterBodyBooks.AllFound);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_collision_tells_its_own_contact_while_told_and_reused_ones_come_in_one_object(bool reuse)
    {
        Engine.Physics.Physics.ReuseCollisionCallbacks = reuse;
        var ground = Ground();
        // The balls land in different steps, which fixes the order of the events. First has its
        // lowest point 1 m above the ground and lands after about 0.45 s; Second has 3 m to fall
        // and needs about 0.78 s.
        Ball(new Vector3(-3f, 1.5f, 0f), name: "First");
        var second = Ball(new Vector3(3f, 3.5f, 0f), name: "Second");
        var told = new List<(Collision Object, string Other, float X, int Points)>();
        // The name, point and count are copied out inside the handler, because a reused object is
        // refilled by the next contact. The object itself is kept just to compare identities
        // afterwards.
        ground.CollisionEnter.Subscribe(c => told.Add((c, c.Collider.Name, c.ContactCount > 0 ? c.Contacts[0].Point.X : float.NaN, c.Contacts.Count)));

        Step(150);

        Assert.Equal(["First", "Second"], told.Select(t => t.Other));
        // What was read while told belongs to that contact, whether or not the object is reused.
        Assert.InRange(told[0].X, -3.2f, -2.8f);
        Assert.InRange(told[1].X, 2.8f, 3.2f);
        Assert.All(told, t => Assert.InRange(t.Points, 1, Collision.MaxContacts));
        Assert.Equal(reuse, ReferenceEquals(told[0].Object, told[1].Object));
        // Only the later object is read after the run. With reuse both entries are the same
        // object, which by now describes Second, so reading told[0].Object here would give the
        // wrong collider in that case.
        Assert.Same(second.GetScript<Collider>(), told[1].Object.Collider);
    }

    [Theory]
    [InlineData(BodyKind.Static)]
    [InlineData(BodyKind.Kinematic)]
    [InlineData(BodyKind.Dynamic)]
    public void A_dropped_ball_enters_once_with_its_impact_velocity_and_exits_once_when_lifted(BodyKind kind)
    {
        Collider ground;
        if (kind == BodyKind.Static)
        {
            ground = Ground();
        }
        else
        {
            // A slab that is itself a body: kinematic, or dynamic and heavy, resting on a floor below.
            var floor = Ground(-1f);
            floor.SceneObject.Name = "Floor";
            // The slab is 1 m thick and centred at -0.5, so its top lies at y = 0 just as with
            // Ground(), and its underside meets the floor's top at -1. The measurements below then
            // hold for all three kinds.
            var slab = Crate(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), mass: 1000f, name: "Ground");
            slab.IsKinematic = kind == BodyKind.Kinematic;
            ground = slab.GetScript<Collider>()!;
        }

        // The radius is 0.5, so the lowest point starts 5 m above the surface, which is the height
        // used for the expected speed.
        var ball = Ball(new Vector3(0f, 5.5f, 0f));
        var ballCollider = ball.GetScript<SphereCollider>()!;
        Record(ground, "ground");
        Record(ballCollider, "ball");
        Collision? seen = null;
        ballCollider.CollisionEnter.Subscribe(c => seen = c);

        // Falling 5 m under gravity: the impact speed is about sqrt(2 g h).
        Step(150);
        // In the dynamic case the slab also touches the floor it rests on and its collider logs
        // that. Those lines are not part of what is tested.
        _log.RemoveAll(l => l.Contains("Floor", StringComparison.Ordinal));
        Assert.Equal(["ground enter Ball", "ball enter Ground"], _log);
        Assert.NotNull(seen);
        var expected = MathF.Sqrt(2f * 9.81f * 5f);
        // The expected speed is sqrt(98.1), about 9.9 m/s, with 10 % allowed either way for the
        // step size. The sign is positive although the ball falls, so the value is the other
        // side's velocity relative to the ball.
        Assert.InRange(seen.RelativeVelocity.Y, expected * 0.9f, expected * 1.1f);
        Assert.Same(ground, seen.Collider);
        // For static ground both sides are null, so this also checks that no body is reported
        // there.
        Assert.Same(ground.AttachedRigidBody, seen.RigidBody);
        Assert.Equal("Ground", seen.SceneObject.Name);
        Assert.InRange(seen.ContactCount, 1, 4);
        var contact = seen.GetContact(0);
        Assert.InRange(contact.Point.Y, -0.2f, 0.2f);
        Assert.True(contact.Normal.Y > 0.9f, $"the ball's contact normal points up from the ground, got {contact.Normal}");

        _log.Clear();
        // The ball is put 2.5 m clear of the surface with its fall speed removed. Two steps are
        // 0.04 s, far too short to land again, so the log can hold nothing but the exits.
        ball.Position = new Vector3(0f, 3f, 0f);
        ball.Velocity = Vector3.Zero;
        Step(2);
        _log.RemoveAll(l => l.Contains("Floor", StringComparison.Ordinal));
        Assert.Equal(["ground exit Ball", "ball exit Ground"], _log);
    }

    [Theory]
    [InlineData(BodyKind.Dynamic)]
    [InlineData(BodyKind.Kinematic)]
    [InlineData(BodyKind.Static)]
    public void A_trigger_reports_one_enter_and_one_exit_whatever_moves_through_it(BodyKind side)
    {
        // The trigger is a kinematic zone in the static case (something must move), static otherwise.
        SphereCollider trigger;
        Collider other;
        Action move;
        switch (side)
        {
            case BodyKind.Dynamic:
                trigger = StaticCollider<SphereCollider>(new Vector3(0f, 3f, 0f), name: "Zone");
                var ball = Ball(new Vector3(0f, 6f, 0f), radius: 0.25f, name: "Mover");
                other = ball.GetScript<Collider>()!;
                // Gravity does the moving: in the 2 s of the loop the ball falls from y = 6
                // through the zone at y = 3 and far below it.
                move = () => { };
                break;
            case BodyKind.Kinematic:
                trigger = StaticCollider<SphereCollider>(new Vector3(0f, 3f, 0f), name: "Zone");
                var k = Ball(new Vector3(-4f, 3f, 0f), radius: 0.25f, name: "Mover");
                k.IsKinematic = true;
                other = k.GetScript<Collider>()!;
                // A hundred moves of 0.1 m carry the body from x = -4 to about x = 6, in on one
                // side of the zone at x = 0 and out on the other.
                move = () => k.Transform.Position += new Vector3(0.1f, 0f, 0f);
                break;
            default:
                var zone = Ball(new Vector3(-4f, 3f, 0f), name: "Zone");
                zone.IsKinematic = true;
                trigger = zone.GetScript<SphereCollider>()!;
                other = StaticCollider<BoxCollider>(new Vector3(0f, 3f, 0f), name: "Mover");
                move = () => zone.Transform.Position += new Vector3(0.1f, 0f, 0f);
                break;
        }

        // The flag is set before the first step, so the pair never meets as a solid contact.
        trigger.IsTrigger = true;
        Record(trigger, "zone");
        Record(other, "mover");
        for (var i = 0; i < 100; i++)
        {
            move();
            Step();
        }

        // Both sides hear the trigger events, although the mover itself is no trigger, and the
        // trigger's side is told first. The exact list also fails on a repeated enter while the
        // two overlap.
        Assert.Equal(["zone trigger-enter Mover", "mover trigger-enter Zone", "zone trigger-exit Mover", "mover trigger-exit Zone"], _log);
    }

    [Fact]
    public void A_body_resting_in_a_trigger_stays_inside_when_it_falls_asleep()
    {
        Ground();
        var zone = StaticCollider<BoxCollider>(new Vector3(0f, 0.5f, 0f), name: "Zone");
        zone.Size = new Vector3(4f, 1f, 4f);
        zone.IsTrigger = true;
        // The crate starts inside the zone, which reaches from y = 0 to y = 1, and settles with
        // its centre near 0.25, so it has no reason to leave.
        var crate = Crate(new Vector3(0f, 0.5f, 0f), Vector3.One * 0.5f);
        Record(zone, "zone");
        Step(400);
        // Without this check a crate that stayed awake would pass the next line and prove nothing
        // about sleep.
        Assert.True(crate.IsSleeping);
        Assert.Equal(["zone trigger-enter Crate"], _log);
    }

    [Fact]
    public void A_trigger_body_passes_through_solids()
    {
        Ground();
        var ball = Ball(new Vector3(0f, 2f, 0f));
        ball.GetScript<Collider>()!.IsTrigger = true;
        // One second of free fall is about 4.9 m, which takes the ball from y = 2 to nearly -3.
        Step(50);
        Assert.True(ball.Position.Y < -2f, $"a body made only of triggers falls through the ground, y = {ball.Position.Y}");
    }

    public enum HandlerAction
    {
        DestroyOwnObject,
        DestroyOtherObject,
        DisableCollider,
        MakeKinematic,
        ChangeLayer,
    }

    [Theory]
    [InlineData(HandlerAction.DestroyOwnObject)]
    [InlineData(HandlerAction.DestroyOtherObject)]
    [InlineData(HandlerAction.DisableCollider)]
    [InlineData(HandlerAction.MakeKinematic)]
    [InlineData(HandlerAction.ChangeLayer)]
    public void Changes_made_inside_a_collision_handler_apply_after_the_step_without_faults(HandlerAction action)
    {
        // This matters to the ChangeLayer case alone. Ball and ground both start on layer 0 and do
        // collide; once the handler moves the ball to layer 9 the pair is ignored.
        Engine.Physics.Physics.IgnoreLayerCollision(0, 9);
        var ground = Ground();
        var ball = Ball(new Vector3(0f, 1f, 0f));
        var ballCollider = ball.GetScript<Collider>()!;
        Record(ground, "ground");
        Record(ballCollider, "ball");
        ballCollider.CollisionEnter.Subscribe(_ =>
        {
            switch (action)
            {
                case HandlerAction.DestroyOwnObject: SceneObject.Destroy(ball.SceneObject); break;
                case HandlerAction.DestroyOtherObject: SceneObject.Destroy(ground.SceneObject); break;
                case HandlerAction.DisableCollider: ballCollider.Enabled = false; break;
                case HandlerAction.MakeKinematic: ball.IsKinematic = true; break;
                case HandlerAction.ChangeLayer: ball.SceneObject.Layer = 9; break;
            }
        });

        Step(60);
        AssertNoErrors();
        // A layer change leaves both colliders alive, so their contact ends with an exit on both
        // sides. A body made kinematic stays where it touches, so its contact goes on and no exit
        // follows.
        var expected = action switch
        {
            // The object that went away ends its contacts silently; the other side hears nothing more either.
            HandlerAction.DestroyOwnObject or HandlerAction.DestroyOtherObject or HandlerAction.DisableCollider =>
                new[] { "ground enter Ball", "ball enter Ground" },
            HandlerAction.MakeKinematic => ["ground enter Ball", "ball enter Ground"],
            _ => ["ground enter Ball", "ball enter Ground", "ground exit Ball", "ball exit Ground"],
        };
        Assert.Equal(expected, _log);
        switch (action)
        {
            case HandlerAction.DestroyOwnObject:
                // The ball was the only rigid body; the ground is a bare collider and is not
                // counted.
                Assert.Equal(0, World.BodyCount);
                break;
            case HandlerAction.DestroyOtherObject:
            case HandlerAction.DisableCollider:
            case HandlerAction.ChangeLayer:
                Assert.True(ball.Position.Y < -1f, $"nothing holds the ball up any more, y = {ball.Position.Y}");
                break;
            case HandlerAction.MakeKinematic:
                Assert.InRange(ball.Position.Y, 0.3f, 0.6f);
                Assert.Equal(Vector3.Zero, ball.Velocity);
                break;
        }
    }

    /// <summary>
    /// Adapts a delegate to the loop's handler interface and ignores which phase it is called for,
    /// so the phase is decided by the registration.
    /// </summary>
    private sealed class AfterStep(Action action) : IFramePhaseHandler
    {
        public void OnFramePhase(FramePhase phase) => action();
    }

    [Fact]
    public void An_object_destroyed_in_its_own_event_leaves_the_world_within_that_step()
    {
        Ground();
        var ball = Ball(new Vector3(0f, 1f, 0f));
        var fired = false;
        // -1 means not sampled yet, since a real count cannot be negative.
        var bodiesAfterThatStep = -1;
        ball.GetScript<Collider>()!.CollisionEnter.Subscribe(_ =>
        {
            fired = true;
            SceneObject.Destroy(ball.SceneObject);
        });
        Host.Runtime.Loop.Register(FramePhase.AfterPhysicsStep, new AfterStep(() =>
        {
            // This runs after each physics step, but keeps just the first count taken once the
            // event has fired. A body removed some steps later would leave a 1 here and fail the
            // test.
            if (fired && bodiesAfterThatStep < 0) bodiesAfterThatStep = World.BodyCount;
        }));

        Step(60);
        Assert.True(fired);
        Assert.Equal(0, bodiesAfterThatStep);
        Assert.Equal(0, World.ContactPairCount);
        AssertNoErrors();
    }
}
