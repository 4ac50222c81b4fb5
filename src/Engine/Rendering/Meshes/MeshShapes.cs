using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Builds the primitive meshes. Front faces wind counter-clockwise seen from outside.</summary>
internal static class MeshShapes
{
    private static readonly Lock CacheLock = new();
    /// <summary>
    /// Indexed by the enum's numeric value, which works while PrimitiveShape runs from 0 without
    /// gaps.
    /// </summary>
    private static readonly Mesh?[] Cache = new Mesh?[Enum.GetValues<PrimitiveShape>().Length];

    public static Mesh Shared(PrimitiveShape shape)
    {
        // Held through the build as well as the lookup, so two threads asking at once get one
        // instance.
        lock (CacheLock)
        {
            // The ref makes the assignment below write into the array itself, not into a local
            // copy.
            ref var slot = ref Cache[(int)shape];
            if (slot != null) return slot;
            slot = shape switch
            {
                PrimitiveShape.Box => Box(Vector3.One),
                // Tessellation chosen for phone-sized objects: round at 1080 px, and light on vertex work.
                PrimitiveShape.Sphere => Sphere(0.5f, 12, 20),
                PrimitiveShape.Capsule => Capsule(0.5f, 2f, 6, 16),
                PrimitiveShape.Cylinder => Cylinder(0.5f, 2f, 20),
                PrimitiveShape.Cone => Cone(0.5f, 1f, 20),
                PrimitiveShape.Plane => Plane(Vector2.One, 1),
                _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, null),
            };
            // The name must be set before IsShared, because the Name setter throws on a shared
            // mesh.
            slot.Name = "Shared" + shape;
            slot.IsShared = true;
            return slot;
        }
    }

    public static Mesh Box(Vector3 size)
    {
        // Four vertices per face, 24 in all: corners are not shared between faces, so each face
        // keeps its own flat normal and full texture square.
        var b = new MeshBuilder(24, 36);
        var h = size * 0.5f;
        Face(b, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h);
        return b.Build("Box");
    }

    /// <summary>
    /// Requires u × v = n; otherwise the quad winds the wrong way and faces inwards. With half (1,
    /// 2, 3), n = +X, u = -Z and v = +Y, the first corner is (1, -2, 3).
    /// </summary>
    private static void Face(MeshBuilder b, Vector3 n, Vector3 u, Vector3 v, Vector3 half)
    {
        var c = n * half;
        var hu = u * half;
        var hv = v * half;
        var i = b.Vertex(c - hu - hv, n, new Vector2(0, 0));
        b.Vertex(c + hu - hv, n, new Vector2(1, 0));
        b.Vertex(c + hu + hv, n, new Vector2(1, 1));
        b.Vertex(c - hu + hv, n, new Vector2(0, 1));
        b.Quad(i, i + 1, i + 2, i + 3);
    }

    // Facets of the simpler copies: a circle of 8 or 10 sides strays from the true outline by 5 to 8 %
    // of its radius, under half a pixel where the low-detail copy is drawn.
    private const int LowRings = 5;
    private const int LowSlices = 10;
    private const int LowCapsuleRings = 3;
    private const int LowCapsuleSlices = 8;

    // The far copies, drawn where the round surface is under a few pixels across: six sides stray
    // by 13 % of the radius, under half a pixel there.
    private const int FarRings = 3;
    private const int FarSlices = 6;
    private const int FarCapsuleRings = 2;

    // The distant copies, under two pixels: four sides stray by 29 % of the radius, half a pixel
    // at most there. Caps are a single ring (a capsule's ends become low pyramids).
    private const int DistantRings = 2;
    private const int DistantSlices = 4;
    private const int DistantCapsuleRings = 1;

    public static Mesh Sphere(float radius, int rings, int slices)
    {
        var mesh = BuildSphere(radius, rings, slices);
        if (rings > LowRings || slices > LowSlices)
            WithCopies(mesh, radius, BuildSphere(radius, Math.Min(rings, LowRings), Math.Min(slices, LowSlices)), BuildSphere(radius, Math.Min(rings, FarRings), Math.Min(slices, FarSlices)),
                BuildSphere(radius, DistantRings, DistantSlices));
        return mesh;
    }

    public static Mesh Capsule(float radius, float height, int rings, int slices)
    {
        var mesh = BuildCapsule(radius, height, rings, slices);
        if (rings > LowCapsuleRings || slices > LowCapsuleSlices)
            WithCopies(mesh, radius, BuildCapsule(radius, height, Math.Min(rings, LowCapsuleRings), Math.Min(slices, LowCapsuleSlices)), BuildCapsule(radius, height, FarCapsuleRings, Math.Min(slices, FarSlices)),
                BuildCapsule(radius, height, DistantCapsuleRings, DistantSlices));
        return mesh;
    }

    public static Mesh Cylinder(float radius, float height, int slices)
    {
        var mesh = BuildCylinder(radius, height, slices);
        if (slices > LowSlices) WithCopies(mesh, radius, BuildCylinder(radius, height, LowSlices), BuildCylinder(radius, height, FarSlices), BuildCylinder(radius, height, DistantSlices));
        return mesh;
    }

    public static Mesh Cone(float radius, float height, int slices)
    {
        var mesh = BuildCone(radius, height, slices);
        if (slices > LowSlices) WithCopies(mesh, radius, BuildCone(radius, height, LowSlices), BuildCone(radius, height, FarSlices), BuildCone(radius, height, DistantSlices));
        return mesh;
    }

    /// <summary>
    /// Gives <paramref name="mesh"/> its low-detail copy, the copy its own far copy, and that its
    /// distant copy, each only when it has fewer triangles still (a coarse shape's copies may
    /// already be as coarse as it gets).
    /// </summary>
    private static void WithCopies(Mesh mesh, float radius, Mesh low, Mesh? far, Mesh? distant)
    {
        low.Name = mesh.Name + " (low detail)";
        mesh.LowDetail = low;
        mesh.RoundRadius = radius;
        if (far == null || far.TriangleCount >= low.TriangleCount) return;
        far.Name = mesh.Name + " (far detail)";
        low.LowDetail = far;
        low.RoundRadius = radius;
        if (distant == null || distant.TriangleCount >= far.TriangleCount) return;
        distant.Name = mesh.Name + " (distant detail)";
        far.LowDetail = distant;
        far.RoundRadius = radius;
    }

    private static Mesh BuildSphere(float radius, int rings, int slices)
    {
        rings = Math.Max(rings, 2);
        var profile = new List<ProfilePoint>(rings + 1);
        for (var i = 0; i <= rings; i++)
        {
            var phi = MathF.PI * i / rings - MathF.PI / 2f;
            var n = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            profile.Add(new ProfilePoint(n * radius, n, (float)i / rings));
        }

        var b = new MeshBuilder((rings + 1) * (slices + 1), rings * slices * 6);
        Revolve(b, profile, slices);
        return b.Build("Sphere");
    }

    /// <summary>A capsule along Y; <paramref name="height"/> includes both caps.</summary>
    private static Mesh BuildCapsule(float radius, float height, int rings, int slices)
    {
        rings = Math.Max(rings, 1);
        var half = MathF.Max(height * 0.5f - radius, 0f);
        var profile = new List<ProfilePoint>(2 * rings + 2);
        var total = 2f * half + MathF.PI * radius;
        for (var i = 0; i <= rings; i++)
        {
            var phi = MathF.PI / 2f * i / rings - MathF.PI / 2f;
            var n = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            var p = n * radius - new Vector2(0, half);
            profile.Add(new ProfilePoint(p, n, (p.Y + half + radius) / total));
        }

        for (var i = 0; i <= rings; i++)
        {
            var phi = MathF.PI / 2f * i / rings;
            var n = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            var p = n * radius + new Vector2(0, half);
            profile.Add(new ProfilePoint(p, n, (p.Y + half + radius) / total));
        }

        var b = new MeshBuilder(profile.Count * (slices + 1), (profile.Count - 1) * slices * 6);
        Revolve(b, profile, slices);
        return b.Build("Capsule");
    }

    private static Mesh BuildCylinder(float radius, float height, int slices)
    {
        var h = height * 0.5f;
        var b = new MeshBuilder(2 * (slices + 1) + 2 * (slices + 2), slices * 12);
        Revolve(b, [new(new(radius, -h), Vector2.UnitX, 0f), new(new(radius, h), Vector2.UnitX, 1f)], slices);
        Cap(b, radius, h, slices, up: true);
        Cap(b, radius, -h, slices, up: false);
        return b.Build("Cylinder");
    }

    /// <summary>A cone with its base at y = 0 and its tip at y = <paramref name="height"/>.</summary>
    private static Mesh BuildCone(float radius, float height, int slices)
    {
        var slant = Vector2.Normalize(new Vector2(height, radius));
        var b = new MeshBuilder(2 * (slices + 1) + slices + 2, slices * 9);
        Revolve(b, [new(new(radius, 0), slant, 0f), new(new(0, height), slant, 1f)], slices);
        Cap(b, radius, 0f, slices, up: false);
        return b.Build("Cone");
    }

    /// <summary>A plane in XZ facing +Y, centred on the origin.</summary>
    public static Mesh Plane(Vector2 size, int divisions)
    {
        divisions = Math.Max(divisions, 1);
        var n = divisions + 1;
        var b = new MeshBuilder(n * n, divisions * divisions * 6);
        for (var j = 0; j < n; j++)
            for (var i = 0; i < n; i++)
            {
                var u = (float)i / divisions;
                var v = (float)j / divisions;
                b.Vertex(new Vector3((u - 0.5f) * size.X, 0, (v - 0.5f) * size.Y), Vector3.UnitY, new Vector2(u, 1 - v));
            }

        for (var j = 0; j < divisions; j++)
            for (var i = 0; i < divisions; i++)
            {
                var a = j * n + i;
                // Rows advance along +Z and columns along +X, so this order faces +Y. One division
                // gives n = 2 and triangles (0, 2, 3) and (0, 3, 1).
                b.Triangle(a, a + n, a + n + 1);
                b.Triangle(a, a + n + 1, a + 1);
            }

        return b.Build("Plane");
    }

    /// <summary>
    /// Joins the parts; when any has a low-detail copy, the merged mesh gets one joined from the
    /// parts' copies (or the parts themselves), and that copy a far one and a distant one the same way.
    /// </summary>
    public static Mesh Merge(string name, ReadOnlySpan<(Mesh Mesh, Matrix4x4 Transform)> parts)
    {
        var mesh = MergeParts(name, parts, level: 0);
        var radius = 0f;
        var far = false;
        var distant = false;
        foreach (var (m, t) in parts)
        {
            if (m.LowDetail == null) continue;
            radius = MathF.Max(radius, m.RoundRadius * LargestScale(t));
            far |= m.LowDetail.LowDetail != null;
            distant |= m.LowDetail.LowDetail?.LowDetail != null;
        }

        if (radius > 0f)
            WithCopies(mesh, radius, MergeParts(name, parts, level: 1), far ? MergeParts(name, parts, level: 2) : null, distant ? MergeParts(name, parts, level: 3) : null);
        return mesh;
    }

    /// <summary>How much <paramref name="m"/> stretches a length at most (the longest of its axes).</summary>
    internal static float LargestScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13, m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23),
        m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33));

    /// <summary>A part's copy <paramref name="level"/> steps down its chain of simpler copies (as far as it goes).</summary>
    private static Mesh AtLevel(Mesh part, int level)
    {
        for (var i = 0; i < level && part.LowDetail != null; i++) part = part.LowDetail;
        return part;
    }

    private static Mesh MergeParts(string name, ReadOnlySpan<(Mesh Mesh, Matrix4x4 Transform)> parts, int level)
    {
        var vertices = 0;
        var indices = 0;
        foreach (var (part, _) in parts)
        {
            var m = AtLevel(part, level);
            vertices += m.VertexCount;
            indices += m.Indices.Length;
        }

        if (vertices > Mesh.MaxVertices)
            throw new ArgumentException($"Merged mesh '{name}' would have {vertices} vertices; at most {Mesh.MaxVertices} fit one mesh.");
        var b = new MeshBuilder(vertices, indices);
        foreach (var (part, t) in parts)
        {
            var m = AtLevel(part, level);
            var normalMatrix = Matrix4x4.Invert(t, out var inv) ? Matrix4x4.Transpose(inv) : t;
            var start = b.VertexCount;
            for (var i = 0; i < m.VertexCount; i++)
                b.Vertex(Vector3.Transform(m.Vertices[i], t), MathUtil.NormalizedOrZero(Vector3.TransformNormal(m.Normals[i], normalMatrix)), m.Uv[i]);
            var idx = m.Indices;
            for (var i = 0; i < idx.Length; i += 3) b.Triangle(start + idx[i], start + idx[i + 1], start + idx[i + 2]);
        }

        return b.Build(name);
    }

    /// <summary>
    /// Normal lies in the same radius-height plane as Position, so one sine and cosine turn both.
    /// </summary>
    private readonly record struct ProfilePoint(Vector2 Position, Vector2 Normal, float V);

    /// <summary>Sweeps a profile (x = radius, y = height, bottom to top) around the Y axis.</summary>
    private static void Revolve(MeshBuilder b, List<ProfilePoint> profile, int slices)
    {
        slices = Math.Max(slices, 3);
        var start = b.VertexCount;
        foreach (var p in profile)
            for (var j = 0; j <= slices; j++)
            {
                var t = (float)j / slices;
                var (s, c) = MathF.SinCos(t * MathF.Tau);
                b.Vertex(new Vector3(p.Position.X * s, p.Position.Y, p.Position.X * c), new Vector3(p.Normal.X * s, p.Normal.Y, p.Normal.X * c), new Vector2(t, p.V));
            }

        var row = slices + 1;
        for (var i = 0; i < profile.Count - 1; i++)
            for (var j = 0; j < slices; j++)
            {
                // Columns are slices + 1 apart per ring: with 20 slices, the second ring starts at
                // start + 21.
                var a = start + i * row + j;
                b.Quad(a, a + 1, a + row + 1, a + row);
            }
    }

    private static void Cap(MeshBuilder b, float radius, float y, int slices, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (var j = 0; j <= slices; j++)
        {
            var (s, c) = MathF.SinCos(MathF.Tau * j / slices);
            b.Vertex(new Vector3(radius * s, y, radius * c), n, new Vector2(0.5f + 0.5f * s, 0.5f + 0.5f * c));
        }

        for (var j = 0; j < slices; j++)
        {
            // Rim vertices run from +Z towards +X, counter-clockwise seen from above, so the
            // downward cap swaps the last two.
            if (up) b.Triangle(centre, centre + 1 + j, centre + 2 + j);
            else b.Triangle(centre, centre + 2 + j, centre + 1 + j);
        }
    }
}
