/*
 * Compares the cost of a wrapped physics engine with that of the library beneath it by running
 * equivalent scenes through both. Run first collects whole-run times, with TimeEngine and TimeRaw
 * each building a fresh world per call, then asks the two allocation methods for bytes per step.
 * The timing methods also leave their awake counts in static fields, which Run reads after the
 * rounds. BuildEngineScene and BuildRawWorld draw on the same constants, position helpers and
 * ReferenceRagdoll data, so a change to how one assembles the scene has to be mirrored in the
 * other or the ratio stops being a like-for-like figure.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Kestrow.Benchmarks;

/// <summary>
/// The same scene — 300 boxes and balls and ten ten-bone ragdolls dropped on a ground — stepped
/// through the engine's physics (scripts, transform sync, events) and through a bare Jitter2
/// world, both built from one description of the scene (<see cref="Scene"/>: shapes, masses,
/// friction, bounciness, drag), single-threaded and on Jitter2's worker threads. Prints the time
/// ratio of each, and the bytes allocated per settled step: on the stepping thread by the
/// engine's own code, and on every thread in the multithreaded case.
/// </summary>
public sealed class PhysicsSuite : IBenchmarkSuite
{
    private const int Loose = 300;
    private const int Ragdolls = 10;
    private const int Steps = 400;
    /// <summary>
    /// Seconds per step, used on both sides; 400 steps of 0.02 s simulate 8 seconds. The raw
    /// bodies' damping is derived from it too.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>The one description both worlds are built from.</summary>
    private static class Scene
    {
        public const float Friction = 0.6f;
        public const float Bounciness = 0f;
        public const float AngularDrag = 0.05f;
        public const float LooseMass = 2f;
        public const float BoxSize = 0.8f;
        /// <summary>
        /// Half of BoxSize, so a ball fills the same 0.8 extent as a box and the grid spacing in
        /// LoosePosition suits both.
        /// </summary>
        public const float BallRadius = 0.4f;
        public static readonly Vector3 GroundSize = new(200f, 1f, 200f);
        /// <summary>
        /// Half the ground's height of 1 below zero, which puts its top face at y = 0.
        /// </summary>
        public static readonly Vector3 GroundPosition = new(0f, -0.5f, 0f);

        public static bool IsBox(int i) => i % 2 == 0;
    }

    public string Name => "physics";

    public void Run(BenchReport report)
    {
        foreach (var threaded in new[] { false, true })
        {
            // Alternate the two so neither profits from a warmer machine.
            var engine = new List<double>();
            var raw = new List<double>();
            for (var round = 0; round < 9; round++)
            {
                engine.Add(TimeEngine(threaded));
                raw.Add(TimeRaw(threaded));
            }

            // Each entry is the time of a whole run, so the medians are divided by Steps for the
            // per-step figures. The ratio needs no division because both runs have the same number
            // of steps.
            var e = Median(engine);
            var r = Median(raw);
            var suffix = threaded ? ", multithreaded" : "";
            report.Add($"physics engine ms per step{suffix}", e / Steps, "ms");
            report.Add($"physics raw ms per step{suffix}", r / Steps, "ms");
            report.Add($"physics engine/raw ratio{suffix}", e / r, "");
            // Both scenes should settle alike; a large difference would make the ratio meaningless.
            report.Add($"physics bodies awake after the run, engine{suffix}", _engineAwake, "");
            report.Add($"physics bodies awake after the run, raw{suffix}", _rawAwake, "");
        }

        var (engineBytes, rawBytes) = AllocationPerSettledStep();
        report.Add("physics engine-owned bytes per step", engineBytes, "B");
        report.Add("physics Jitter2 bytes per step", rawBytes, "B");
        var (engineAll, rawAll) = AllThreadsAllocationPerSettledStep();
        report.Add("physics engine bytes per step, multithreaded, all threads", engineAll, "B");
        report.Add("physics raw bytes per step, multithreaded, all threads", rawAll, "B");
    }

    private static double Median(List<double> v)
    {
        // Sorts the caller's list in place and takes the middle element: index 4, the fifth
        // smallest, for nine rounds. An even count would give the upper of the two middle values,
        // and an empty list would throw.
        v.Sort();
        return v[v.Count / 2];
    }

    /// <summary>
    /// Overwritten by each timing call, so Run reports the count from the last of its nine rounds,
    /// not a median.
    /// </summary>
    private static int _engineAwake;
    private static int _rawAwake;

    private static double TimeEngine(bool multiThreaded)
    {
        // The scene and the world are reached through statics, not through this variable, so the
        // host has to be created first and stay open until the awake count has been read.
        using var host = new HeadlessHost(new EngineOptions { FixedDeltaTime = Dt, LogToConsole = false });
        BuildEngineScene();
        var world = Engine.Physics.Physics.World;
        world.MultiThreaded = multiThreaded;
        // The clock starts after the scene is built and stops before the bodies are counted, so
        // neither is part of the result.
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < Steps; i++) world.Simulate(Dt);
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        _engineAwake = world.Bodies.Count(b => !b.IsSleeping);
        return ms;
    }

    private static double TimeRaw(bool multiThreaded)
    {
        using var world = BuildRawWorld();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < Steps; i++) world.Step(Dt, multiThreaded);
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        _rawAwake = world.RigidBodies.ActiveCount;
        return ms;
    }

    /// <summary>Per step once settled: what the engine's own code allocates (Jitter2's part inside the step taken out), and what a bare world allocates.</summary>
    private static (double Engine, double Raw) AllocationPerSettledStep()
    {
        const int calls = 200;
        double engineBytes;
        using (var host = new HeadlessHost(new EngineOptions { FixedDeltaTime = Dt, LogToConsole = false }))
        {
            BuildEngineScene();
            var world = Engine.Physics.Physics.World;
            for (var i = 0; i < Steps; i++) world.Simulate(Dt);
            // Snapshot of the library's running total, taken after settling so that only the
            // measured steps enter the difference.
            var library = world.LibraryAllocatedBytes;
            // Warm-up stays at 0 because the steps have already run and the library's counter must
            // cover exactly these calls; extra steps would inflate the subtracted share. For
            // example, 120 B per call with the counter up by 20,000 B over 200 calls leaves 120 -
            // 100 = 20 B for the engine.
            var total = Measure.AllocatedBytesPerCall(() => world.Simulate(Dt), calls, warmup: 0);
            engineBytes = total - (world.LibraryAllocatedBytes - library) / (double)calls;
        }

        using var raw = BuildRawWorld();
        // Here the settling steps are passed as warm-up, since there is no second counter to keep
        // in line with the calls.
        var rawBytes = Measure.AllocatedBytesPerCall(() => raw.Step(Dt, false), calls, warmup: Steps);
        return (engineBytes, rawBytes);
    }

    /// <summary>Per settled multithreaded step, on every thread (the workers' share included).</summary>
    private static (double Engine, double Raw) AllThreadsAllocationPerSettledStep()
    {
        const int calls = 200;
        double engineBytes;
        using (var host = new HeadlessHost(new EngineOptions { FixedDeltaTime = Dt, LogToConsole = false }))
        {
            BuildEngineScene();
            var world = Engine.Physics.Physics.World;
            world.MultiThreaded = true;
            for (var i = 0; i < Steps; i++) world.Simulate(Dt);
            // Jitter2's allocations are not subtracted here, so this is the engine and library
            // together, unlike the single-threaded engine figure.
            engineBytes = AllThreadsBytesPerCall(() => world.Simulate(Dt), calls);
        }

        using var raw = BuildRawWorld();
        for (var i = 0; i < Steps; i++) raw.Step(Dt, true);
        return (engineBytes, AllThreadsBytesPerCall(() => raw.Step(Dt, true), calls));
    }

    private static double AllThreadsBytesPerCall(Action action, int calls)
    {
        // The counter is process-wide, which is what brings in the worker threads; whatever else
        // allocates meanwhile is counted as well. The precise reading is taken only before and
        // after the loop, so its cost does not fall between steps.
        var before = GC.GetTotalAllocatedBytes(precise: true);
        for (var i = 0; i < calls; i++) action();
        return (GC.GetTotalAllocatedBytes(precise: true) - before) / (double)calls;
    }

    /// <summary>
    /// Fills layers of 15 by 3, so i / 45 is the layer and the integer divisions matter. For i =
    /// 100 the column is 10, the layer 2 and the row 0, giving (3.9, 3.4, 4.7). The 300 bodies make
    /// six full layers and a seventh of 30.
    /// </summary>
    private static Vector3 LoosePosition(int i) => new((i % 15 - 7) * 1.3f, 1f + i / 45 * 1.2f, (i / 15 % 3 - 1) * 1.3f + 6f);

    /// <summary>
    /// Ten ragdolls stand 2 apart from x = -9 to 9, at z = -4, away from the loose bodies around z
    /// = 6.
    /// </summary>
    private static Vector3 RagdollFeet(int i) => new((i - 4.5f) * 2f, 0.3f, -4f);

    private static void BuildEngineScene()
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = Scene.GroundPosition;
        var groundBox = ground.AddScript<BoxCollider>();
        groundBox.Size = Scene.GroundSize;
        Material(groundBox);
        for (var i = 0; i < Loose; i++)
        {
            var o = new SceneObject("Loose");
            o.Transform.Position = LoosePosition(i);
            var rb = o.AddScript<Engine.Physics.RigidBody>();
            rb.Mass = Scene.LooseMass;
            rb.AngularDrag = Scene.AngularDrag;
            if (Scene.IsBox(i))
            {
                var box = o.AddScript<BoxCollider>();
                box.Size = new Vector3(Scene.BoxSize);
                Material(box);
            }
            else
            {
                var ball = o.AddScript<SphereCollider>();
                ball.Radius = Scene.BallRadius;
                Material(ball);
            }
        }

        for (var i = 0; i < Ragdolls; i++)
        {
            foreach (var bone in ReferenceRagdoll.Build(RagdollFeet(i)))
            {
                bone.AngularDrag = Scene.AngularDrag;
                // Each bone must carry a collider; without one, Material would fail on null.
                Material(bone.SceneObject.GetScript<Collider>()!);
            }
        }
    }

    private static void Material(Collider c)
    {
        c.Friction = Scene.Friction;
        c.Bounciness = Scene.Bounciness;
    }

    /// <summary>The same material on a bare body (the engine's bodies carry their colliders' values).</summary>
    private static void Material(JRigidBody b)
    {
        b.Friction = Scene.Friction;
        b.Restitution = Scene.Bounciness;
        // Turns a drag rate per second into the share of spin removed per step: 1 - exp(-0.05 ×
        // 0.02) is about 0.001. Linear damping is zero.
        b.Damping = (0f, 1f - MathF.Exp(-Scene.AngularDrag * Dt));
    }

    /// <summary>
    /// Identifies a bone for RagdollFilter; Bone and Parent are indices into
    /// ReferenceRagdoll.Bones, and a root has a negative Parent.
    /// </summary>
    private sealed record BoneTag(int Ragdoll, int Bone, int Parent);

    /// <summary>Ignores pairs of bones that share a joint, as the engine's joints do by default.</summary>
    private sealed class RagdollFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            if (a.RigidBody.Tag is not BoneTag ta || b.RigidBody.Tag is not BoneTag tb || ta.Ragdoll != tb.Ragdoll) return true;
            // True keeps the pair. Bone 3 with parent 2 against bone 2 of the same ragdoll gives
            // false, whichever comes first; a root's negative parent matches no index.
            return ta.Parent != tb.Bone && tb.Parent != ta.Bone;
        }
    }

    private static World BuildRawWorld()
    {
        // These solver settings are not part of Scene, and BuildEngineScene sets none of them, so
        // they have to be kept in step with the engine's by hand.
        var world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
            SubstepCount = 2,
            BroadPhaseFilter = new RagdollFilter(),
        };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(Scene.GroundSize.X, Scene.GroundSize.Y, Scene.GroundSize.Z));
        ground.Position = ToJ(Scene.GroundPosition);
        ground.MotionType = MotionType.Static;
        Material(ground);
        for (var i = 0; i < Loose; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(Scene.IsBox(i) ? new BoxShape(Scene.BoxSize) : new SphereShape(Scene.BallRadius), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(Scene.LooseMass);
            b.Position = ToJ(LoosePosition(i));
            Material(b);
        }

        var bones = ReferenceRagdoll.Bones;
        for (var r = 0; r < Ragdolls; r++)
        {
            var bodies = new JRigidBody[bones.Length];
            var positions = new Vector3[bones.Length];
            for (var i = 0; i < bones.Length; i++)
            {
                var bone = bones[i];
                // Local offsets are simply added up, as no bone starts rotated. A parent must come
                // before its children in the list, because its position and body are looked up
                // here and below.
                positions[i] = bone.Parent < 0 ? RagdollFeet(r) + bone.LocalPosition : positions[bone.Parent] + bone.LocalPosition;
                var b = world.CreateRigidBody();
                b.Tag = new BoneTag(r, i, bone.Parent);
                // The capsule takes the length of its straight part, so both end caps come off the
                // height: height 0.5 with radius 0.1 leaves 0.3.
                RigidBodyShape shape = bone.IsSphere
                    ? new SphereShape(bone.Radius)
                    : new CapsuleShape(bone.Radius, bone.Height - 2f * bone.Radius);
                // Jitter2's capsule lies along Y; a quarter turn about Z lays it along X, and one
                // about X lays it along Z.
                var rotation = bone.Direction switch
                {
                    CapsuleDirection.X => JMatrix.CreateRotationZ(MathF.PI / 2f),
                    CapsuleDirection.Z => JMatrix.CreateRotationX(MathF.PI / 2f),
                    _ => JMatrix.Identity,
                };
                b.AddShape(new TransformedShape(shape, ToJ(bone.Center), rotation), MassInertiaUpdateMode.Preserve);
                // Comes after AddShape, since the inertia is computed from the attached shapes for
                // the given mass.
                b.SetMassInertia(bone.Mass);
                b.Position = ToJ(positions[i]);
                Material(b);
                bodies[i] = b;
                if (bone.Parent < 0) continue;

                var parent = bodies[bone.Parent];
                var axis = ToJ(bone.TwistAxis);
                // The joint sits at the child's origin. Both bodies must already be in place,
                // because the constraints record their anchor and axes relative to the current
                // poses.
                world.CreateConstraint<BallSocket>(parent, b).Initialize(ToJ(positions[i]));
                world.CreateConstraint<TwistAngle>(parent, b).Initialize(axis, axis, AngularLimit.FromDegree(bone.LowTwist, bone.HighTwist));
                world.CreateConstraint<ConeLimit>(parent, b).Initialize(axis, AngularLimit.FromDegree(0f, bone.Swing));
            }
        }

        return world;
    }

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
}
