using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Raylib_cs;
using Color = Engine.Core.Color;

namespace Engine.Physics;

/// <summary>Where the debug overlay looks from when the scene has no main camera.</summary>
public readonly record struct DebugCameraView(Vector3 Position, Vector3 Target, Vector3 Up, float FovYDegrees)
{
    public static readonly DebugCameraView Default = new(new Vector3(0f, 8f, 14f), Vector3.Zero, Vector3.UnitY, 60f);
}

/// <summary>
/// Wireframes of every collider (dynamic green, kinematic blue, static grey, triggers yellow,
/// sleeping bodies dim) and red marks at the contact points, drawn over the frame in the window
/// host. <see cref="ToggleKey"/> (F4; F3 is the render statistics) switches it. Without a window nothing is drawn, but
/// <see cref="Collect"/> still produces the segments (tools and tests read them).
/// </summary>
public sealed class PhysicsDebugDraw
{
    private readonly PhysicsWorld _world;
    /// <summary>
    /// Reused by each collection. Segments exposes this sink's own list, so the next Collect
    /// replaces what a reader holds; copy the entries to keep them.
    /// </summary>
    private readonly SegmentSink _sink = new();
    /// <summary>
    /// Gives steps of 360 / 16 = 22.5 degrees. A multiple of four puts circle points at each
    /// quarter turn, where the side lines of capsules and cylinders meet them.
    /// </summary>
    private const int CircleSegments = 16;

    internal PhysicsDebugDraw(PhysicsWorld world) => _world = world;

    /// <summary>
    /// Starts off and gates only Render; Collect works whatever its value.
    /// </summary>
    public bool Enabled { get; set; }

    public Key ToggleKey { get; set; } = Key.F4;

    /// <summary>
    /// Used when there is no main camera, and also when the main camera is not active and enabled.
    /// </summary>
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
            // The null body is the world's own anchor for joints without a connected body, not
            // something to draw.
            if (body == world.NullBody || body.Shapes.Count == 0) continue;
            var bodyRotation = body.Orientation.ToNumerics();
            var bodyPosition = body.Position.ToNumerics();
            for (var i = 0; i < body.Shapes.Count; i++)
            {
                var shape = body.Shapes[i];
                var trigger = shape is IColliderShape cs && cs.Collider.IsTrigger;
                _sink.Current = ColorOf(body, trigger);
                var rotation = bodyRotation;
                var position = bodyPosition;
                if (shape is TransformedShape offset)
                {
                    // The offset is in body space, so the body's rotation turns it before it is
                    // added. With the body turned 90 degrees about Y, an offset of (1, 0, 0) ends
                    // up at (0, 0, -1) from the body's position.
                    position += Vector3.Transform(offset.Translation.ToNumerics(), bodyRotation);
                    // The right-hand factor applies first: shape to body, then body to world.
                    rotation = bodyRotation * ToQuaternion(offset.Transformation);
                    shape = offset.OriginalShape;
                }

                DrawShape(shape, position, rotation);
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
                // Bit k tells whether slot k holds a contact in use: a mask of 5 draws slots 0 and
                // 2.
                if ((cd.UsageMask & (1u << k)) == 0) continue;
                var c = k switch { 0 => cd.Contact0, 1 => cd.Contact1, 2 => cd.Contact2, _ => cd.Contact3 };
                var p = (origin + c.RelativePosition1).ToNumerics();
                // A quarter unit to each side of the point gives a mark half a unit long.
                var n = c.Normal.ToNumerics() * 0.25f;
                _sink.Add(p - n, p + n);
            }
        }
    }

    // Simple wireframes (edges and three great circles) read better than the library's triangle meshes.
    private void DrawShape(RigidBodyShape shape, Vector3 p, Quaternion q)
    {
        Vector3 At(float x, float y, float z) => p + Vector3.Transform(new Vector3(x, y, z), q);
        switch (shape)
        {
            case BoxShape box:
                var h = box.Size.ToNumerics() / 2f;
                // Each pass adds one edge per axis, so four passes give the box's 12. Bits 0 and 1
                // of k pick the signs of the two fixed coordinates: k = 1 gives the Z edge at (+X,
                // -Y), the Y edge at (+X, -Z) and the X edge at (+Y, -Z).
                for (var k = 0; k < 4; k++)
                {
                    var sx = (k & 1) == 0 ? -h.X : h.X;
                    var sy = (k & 2) == 0 ? -h.Y : h.Y;
                    _sink.Add(At(sx, sy, -h.Z), At(sx, sy, h.Z));
                    var sz = (k & 2) == 0 ? -h.Z : h.Z;
                    _sink.Add(At(sx, -h.Y, sz), At(sx, h.Y, sz));
                    var ty = (k & 1) == 0 ? -h.Y : h.Y;
                    _sink.Add(At(-h.X, ty, sz), At(h.X, ty, sz));
                }

                break;
            case SphereShape sphere:
                Circles(p, q, sphere.Radius, 0f);
                break;
            case CapsuleShape capsule:
                var half = capsule.Length / 2f;
                var r = capsule.Radius;
                Circles(p, q, r, half);
                for (var k = 0; k < 4; k++)
                {
                    // Quarter turns: k = 1 is 90 degrees, a line at x = 0, z = r that joins the
                    // two caps.
                    var a = k * MathF.PI / 2f;
                    var (x, z) = (r * MathF.Cos(a), r * MathF.Sin(a));
                    _sink.Add(At(x, -half, z), At(x, half, z));
                }

                break;
            case CylinderShape cylinder:
                var halfHeight = cylinder.Height / 2f;
                var cr = cylinder.Radius;
                CircleAt(p, q, cr, -halfHeight);
                CircleAt(p, q, cr, halfHeight);
                for (var k = 0; k < 4; k++)
                {
                    var a = k * MathF.PI / 2f;
                    var (x, z) = (cr * MathF.Cos(a), cr * MathF.Sin(a));
                    _sink.Add(At(x, -halfHeight, z), At(x, halfHeight, z));
                }

                break;
            default:
                // Other shapes hand their own triangles to the sink, which keeps the edges.
                shape.DebugDraw(_sink);
                break;
        }
    }

    /// <summary>Three circles of radius <paramref name="r"/>; a capsule's are split at ±<paramref name="half"/> along local Y.</summary>
    private void Circles(Vector3 p, Quaternion q, float r, float half)
    {
        for (var k = 0; k < CircleSegments; k++)
        {
            var a0 = k * MathF.Tau / CircleSegments;
            var a1 = (k + 1) * MathF.Tau / CircleSegments;
            var (c0, s0, c1, s1) = (r * MathF.Cos(a0), r * MathF.Sin(a0), r * MathF.Cos(a1), r * MathF.Sin(a1));
            // Points on the upper half of the circle are lifted by half and the others lowered by
            // it, which stretches the circle into a capsule outline; a segment whose ends fall on
            // different sides bridges the straight part. For a sphere half is 0 and nothing moves.
            var o0 = s0 >= 0f ? half : -half;
            var o1 = s1 >= 0f ? half : -half;
            Add(p, q, new Vector3(c0, s0 + o0, 0f), new Vector3(c1, s1 + o1, 0f));
            Add(p, q, new Vector3(0f, s0 + o0, c0), new Vector3(0f, s1 + o1, c1));
            Add(p, q, new Vector3(c0, half, s0), new Vector3(c1, half, s1));
            // With half = 0 this ring would coincide with the one above, so spheres skip it.
            if (half > 0f) Add(p, q, new Vector3(c0, -half, s0), new Vector3(c1, -half, s1));
        }
    }

    /// <summary>One circle of radius <paramref name="r"/> across local Y at height <paramref name="y"/> (a cylinder's ends).</summary>
    private void CircleAt(Vector3 p, Quaternion q, float r, float y)
    {
        for (var k = 0; k < CircleSegments; k++)
        {
            var a0 = k * MathF.Tau / CircleSegments;
            var a1 = (k + 1) * MathF.Tau / CircleSegments;
            Add(p, q, new Vector3(r * MathF.Cos(a0), y, r * MathF.Sin(a0)), new Vector3(r * MathF.Cos(a1), y, r * MathF.Sin(a1)));
        }
    }

    private void Add(Vector3 p, Quaternion q, Vector3 a, Vector3 b) =>
        _sink.Add(p + Vector3.Transform(a, q), p + Vector3.Transform(b, q));

    private static Quaternion ToQuaternion(JMatrix m) => JQuaternion.CreateFromMatrix(m).ToNumerics();

    /// <summary>Every frame: the toggle key, read from the run's input if it has any.</summary>
    internal void Update(EngineRuntime runtime)
    {
        var input = runtime.TryGetService<InputSystem>();
        if (input != null && input.GetKeyDown(ToggleKey)) Enabled = !Enabled;
    }

    /// <remarks>
    /// Drawn with the main camera's own view and projection, so the lines sit exactly on the
    /// rendered scene, and without the depth test: raylib's 3D mode has other clip planes than
    /// the camera, so its depths do not compare with the scene's (every line failed the test and
    /// nothing showed), and a collider's lines lie on its mesh's faces, where a depth test would
    /// flicker. The overlay is an X-ray: colliders behind walls show too.
    /// </remarks>
    internal void Render(EngineRuntime runtime)
    {
        if (!runtime.HasGraphics || !Enabled) return;
        Collect();
        var main = Engine.Rendering.Camera.Main;
        if (main is { IsActiveAndEnabled: true })
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(Projection.ToRaylib(main.ProjectionMatrix));
            Rlgl.SetMatrixModelView(Projection.ToRaylib(main.ViewMatrix));
        }
        else
        {
            var cam = Camera;
            Raylib.BeginMode3D(new Camera3D(cam.Position, cam.Target, cam.Up, cam.FovYDegrees, CameraProjection.Perspective));
        }

        Rlgl.DisableDepthTest();
        foreach (var (a, b, color) in _sink.Segments)
        {
            var (r, g, bl, al) = color.ToBytes();
            Raylib.DrawLine3D(a, b, new Raylib_cs.Color(r, g, bl, al));
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        if (main is { IsActiveAndEnabled: true }) RenderPipeline.RestoreScreenSpace();
        else Raylib.EndMode3D();
    }

    private static Color ColorOf(Jitter2.Dynamics.RigidBody body, bool trigger)
    {
        // Static bodies keep full alpha even when inactive, so dimming marks only sleeping dynamic
        // and kinematic ones.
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

        /// <summary>
        /// The colour argument is ignored in favour of Current, so shapes drawn by the library
        /// follow the same colour scheme.
        /// </summary>
        public void DrawSegment(in JVector pA, in JVector pB, uint color) => Add(pA.ToNumerics(), pB.ToNumerics());

        /// <summary>
        /// Records the outline as three segments; an edge shared by two triangles is recorded
        /// twice.
        /// </summary>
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
