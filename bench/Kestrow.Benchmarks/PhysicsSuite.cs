using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosting;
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
/// world built to match, in one run. Prints the time ratio and what the engine's own code
/// allocates per step once the scene has settled.
/// </summary>
public sealed class PhysicsSuite : IBenchmarkSuite
{
    private const int Loose = 300;
    private const int Ragdolls = 10;
    private const int Steps = 400;
    private const float Dt = 0.02f;

    public string Name => "physics";

    public void Run(BenchReport report)
    {
        // Alternate the two so neither profits from a warmer machine.
        var engine = new List<double>();
        var raw = new List<double>();
        for (var round = 0; round < 7; round++)
        {
            engine.Add(TimeEngine());
            raw.Add(TimeRaw());
        }

        var e = Median(engine);
        var r = Median(raw);
        report.Add("physics engine ms per step", e / Steps, "ms");
        report.Add("physics raw ms per step", r / Steps, "ms");
        report.Add("physics engine/raw ratio", e / r, "");
        // Both scenes should settle alike; a large difference would make the ratio meaningless.
        report.Add("physics bodies awake after the run, engine", _engineAwake, "");
        report.Add("physics bodies awake after the run, raw", _rawAwake, "");
        var threaded = new List<double>();
        for (var round = 0; round < 3; round++) threaded.Add(TimeEngine(multiThreaded: true));
        report.Add("physics engine ms per step, multithreaded", Median(threaded) / Steps, "ms");
        var (engineBytes, rawBytes) = AllocationPerSettledStep();
        report.Add("physics engine-owned bytes per step", engineBytes, "B");
        report.Add("physics Jitter2 bytes per step", rawBytes, "B");
    }

    private static double Median(List<double> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }

    private static int _engineAwake;
    private static int _rawAwake;

    private static double TimeEngine() => TimeEngine(multiThreaded: false);

    private static double TimeEngine(bool multiThreaded)
    {
        using var host = new HeadlessHost(new EngineOptions { FixedDeltaTime = Dt, LogToConsole = false });
        BuildEngineScene();
        var world = Engine.Physics.World;
        world.MultiThreaded = multiThreaded;
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < Steps; i++) world.Simulate(Dt);
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        _engineAwake = world.Bodies.Count(b => !b.IsSleeping);
        return ms;
    }

    private static double TimeRaw()
    {
        using var world = BuildRawWorld();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < Steps; i++) world.Step(Dt, false);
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
            var world = Engine.Physics.World;
            for (var i = 0; i < Steps; i++) world.Simulate(Dt);
            var library = world.LibraryAllocatedBytes;
            var total = Measure.AllocatedBytesPerCall(() => world.Simulate(Dt), calls, warmup: 0);
            engineBytes = total - (world.LibraryAllocatedBytes - library) / (double)calls;
        }

        using var raw = BuildRawWorld();
        var rawBytes = Measure.AllocatedBytesPerCall(() => raw.Step(Dt, false), calls, warmup: Steps);
        return (engineBytes, rawBytes);
    }

    private static Vector3 LoosePosition(int i) => new((i % 15 - 7) * 1.3f, 1f + i / 45 * 1.2f, (i / 15 % 3 - 1) * 1.3f + 6f);

    private static Vector3 RagdollFeet(int i) => new((i - 4.5f) * 2f, 0.3f, -4f);

    private static void BuildEngineScene()
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddScript<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        for (var i = 0; i < Loose; i++)
        {
            var o = new SceneObject("Loose");
            o.Transform.Position = LoosePosition(i);
            var rb = o.AddScript<Engine.RigidBody>();
            rb.Mass = 2f;
            if (i % 2 == 0) o.AddScript<BoxCollider>().Size = new Vector3(0.8f);
            else o.AddScript<SphereCollider>().Radius = 0.4f;
        }

        for (var i = 0; i < Ragdolls; i++) ReferenceRagdoll.Build(RagdollFeet(i));
    }

    private sealed record BoneTag(int Ragdoll, int Bone, int Parent);

    /// <summary>Ignores pairs of bones that share a joint, as the engine's joints do by default.</summary>
    private sealed class RagdollFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            if (a.RigidBody.Tag is not BoneTag ta || b.RigidBody.Tag is not BoneTag tb || ta.Ragdoll != tb.Ragdoll) return true;
            return ta.Parent != tb.Bone && tb.Parent != ta.Bone;
        }
    }

    private static World BuildRawWorld()
    {
        var world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
            SubstepCount = 2,
            BroadPhaseFilter = new RagdollFilter(),
        };
        var angularDamping = 1f - MathF.Exp(-0.05f * Dt);
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(200f, 1f, 200f));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;
        for (var i = 0; i < Loose; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(i % 2 == 0 ? new BoxShape(0.8f) : new SphereShape(0.4f), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(2f);
            b.Position = ToJ(LoosePosition(i));
            b.Damping = (0f, angularDamping);
        }

        var bones = ReferenceRagdoll.Bones;
        for (var r = 0; r < Ragdolls; r++)
        {
            var bodies = new JRigidBody[bones.Length];
            var positions = new Vector3[bones.Length];
            for (var i = 0; i < bones.Length; i++)
            {
                var bone = bones[i];
                positions[i] = bone.Parent < 0 ? RagdollFeet(r) + bone.LocalPosition : positions[bone.Parent] + bone.LocalPosition;
                var b = world.CreateRigidBody();
                b.Tag = new BoneTag(r, i, bone.Parent);
                RigidBodyShape shape = bone.IsSphere
                    ? new SphereShape(bone.Radius)
                    : new CapsuleShape(bone.Radius, bone.Height - 2f * bone.Radius);
                var rotation = bone.Direction switch
                {
                    CapsuleDirection.X => JMatrix.CreateRotationZ(MathF.PI / 2f),
                    CapsuleDirection.Z => JMatrix.CreateRotationX(MathF.PI / 2f),
                    _ => JMatrix.Identity,
                };
                b.AddShape(new TransformedShape(shape, ToJ(bone.Center), rotation), MassInertiaUpdateMode.Preserve);
                b.SetMassInertia(bone.Mass);
                b.Position = ToJ(positions[i]);
                b.Damping = (0f, angularDamping);
                bodies[i] = b;
                if (bone.Parent < 0) continue;

                var parent = bodies[bone.Parent];
                var axis = ToJ(bone.TwistAxis);
                world.CreateConstraint<BallSocket>(parent, b).Initialize(ToJ(positions[i]));
                world.CreateConstraint<TwistAngle>(parent, b).Initialize(axis, axis, AngularLimit.FromDegree(bone.LowTwist, bone.HighTwist));
                world.CreateConstraint<ConeLimit>(parent, b).Initialize(axis, AngularLimit.FromDegree(0f, bone.Swing));
            }
        }

        return world;
    }

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
}
