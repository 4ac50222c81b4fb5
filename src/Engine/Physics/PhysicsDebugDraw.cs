using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Raylib_cs;

namespace Engine;

/// <summary>Where the debug overlay looks from; the renderer sets it to the active camera each frame.</summary>
public readonly record struct DebugCameraView(Vector3 Position, Vector3 Target, Vector3 Up, float FovYDegrees)
{
    public static readonly DebugCameraView Default = new(new Vector3(0f, 8f, 14f), Vector3.Zero, Vector3.UnitY, 60f);
}

/// <summary>
/// Wireframes of every collider (dynamic green, kinematic blue, static grey, triggers yellow,
/// sleeping bodies dim) and red marks at the contact points, drawn over the frame in the window
/// host. <see cref="ToggleKey"/> (F3) switches it. Without a window nothing is drawn, but
/// <see cref="Collect"/> still produces the segments (tools and tests read them).
/// </summary>
public sealed class PhysicsDebugDraw
{
    private readonly PhysicsWorld _world;
    private readonly SegmentSink _sink = new();

    internal PhysicsDebugDraw(PhysicsWorld world) => _world = world;

    public bool Enabled { get; set; }

    public Key ToggleKey { get; set; } = Key.F3;

    public DebugCameraView Camera { get; set; } = DebugCameraView.Default;

    /// <summary>Segments of the last collection: start, end and an RGBA colour.</summary>
    public IReadOnlyList<(Vector3 A, Vector3 B, Color Color)> Segments => _sink.Segments;

    /// <summary>Rebuilds <see cref="Segments"/> from the world as it stands.</summary>
    public void Collect()
    {
        _sink.Segments.Clear();
        var world = _world.World;
        foreach (var body in world.RigidBodies)
        {
            if (body == world.NullBody || body.Shapes.Count == 0) continue;
            for (var i = 0; i < body.Shapes.Count; i++)
            {
                var trigger = body.Shapes[i] is IColliderShape cs && cs.Collider.IsTrigger;
                _sink.Current = ColorOf(body, trigger);
                body.Shapes[i].DebugDraw(_sink);
            }
        }

        var contacts = world.RawData.ActiveContacts;
        _sink.Current = new Color(1f, 0.15f, 0.1f, 1f);
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            var origin = cd.Body1.Data.Position;
            for (var k = 0; k < 4; k++)
            {
                if ((cd.UsageMask & (1u << k)) == 0) continue;
                var c = k switch { 0 => cd.Contact0, 1 => cd.Contact1, 2 => cd.Contact2, _ => cd.Contact3 };
                var p = (origin + c.RelativePosition1).ToNumerics();
                var n = c.Normal.ToNumerics() * 0.25f;
                _sink.Add(p - n, p + n);
            }
        }
    }

    internal void Render(EngineRuntime runtime)
    {
        if (!runtime.HasGraphics) return;
        if (Input.GetKeyDown(ToggleKey)) Enabled = !Enabled;
        if (!Enabled) return;
        Collect();
        var cam = Camera;
        Raylib.BeginMode3D(new Camera3D(cam.Position, cam.Target, cam.Up, cam.FovYDegrees, CameraProjection.Perspective));
        foreach (var (a, b, color) in _sink.Segments)
        {
            var (r, g, bl, al) = color.ToBytes();
            Raylib.DrawLine3D(a, b, new Raylib_cs.Color(r, g, bl, al));
        }

        Raylib.EndMode3D();
    }

    private static Color ColorOf(Jitter2.Dynamics.RigidBody body, bool trigger)
    {
        var alpha = body.IsActive || body.MotionType == MotionType.Static ? 1f : 0.45f;
        if (trigger) return new Color(1f, 0.85f, 0.1f, alpha);
        return body.MotionType switch
        {
            MotionType.Dynamic => new Color(0.2f, 0.9f, 0.3f, alpha),
            MotionType.Kinematic => new Color(0.3f, 0.5f, 1f, alpha),
            _ => new Color(0.6f, 0.6f, 0.6f, alpha),
        };
    }

    private sealed class SegmentSink : IDebugDrawer
    {
        public readonly List<(Vector3 A, Vector3 B, Color Color)> Segments = [];
        public Color Current;

        public void Add(Vector3 a, Vector3 b) => Segments.Add((a, b, Current));

        public void DrawSegment(in JVector pA, in JVector pB, uint color) => Add(pA.ToNumerics(), pB.ToNumerics());

        public void DrawTriangle(in JVector pA, in JVector pB, in JVector pC, uint color)
        {
            var a = pA.ToNumerics();
            var b = pB.ToNumerics();
            var c = pC.ToNumerics();
            Add(a, b);
            Add(b, c);
            Add(c, a);
        }
    }
}
