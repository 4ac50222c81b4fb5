/*
 * Checks the geometry of generated meshes: triangle winding, unit normals, bounds, merging and the
 * caching of shared primitives. Make turns a shape name into a mesh, so the theories can pass
 * plain strings. The winding test takes its names from Shapes, while the size test lists its own
 * with the corners it expects.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class MeshTests
{
    public static TheoryData<string> Shapes => new() { "box", "sphere", "capsule", "cylinder", "cone", "plane", "merged" };

    /// <summary>
    /// A name without its own case yields the merged mesh, so a new entry in Shapes needs an arm
    /// here or the wrong shape is tested. The merged mesh moves a box and scales and turns a
    /// sphere, which brings transformed normals into the checks.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => Mesh.Box(new Vector3(1, 2, 3)),
        "sphere" => Mesh.Sphere(0.7f),
        "capsule" => Mesh.Capsule(0.5f, 3f),
        "cylinder" => Mesh.Cylinder(0.5f, 2f),
        "cone" => Mesh.Cone(1f, 2f),
        "plane" => Mesh.Plane(new Vector2(4, 2), 3),
        _ => Mesh.Merge("merged", [(Mesh.Box(Vector3.One), Matrix4x4.CreateTranslation(5, 0, 0)), (Mesh.Sphere(1f), Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationY(1f))]),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_wind_counter_clockwise_seen_from_outside_and_normals_are_unit_length(string shape)
    {
        var m = Make(shape);
        var v = m.Vertices;
        var idx = m.Indices;
        Assert.True(m.TriangleCount > 0);
        for (var i = 0; i < idx.Length; i += 3)
        {
            var a = v[idx[i]];
            var b = v[idx[i + 1]];
            var c = v[idx[i + 2]];
            // With counter-clockwise corners this cross product points out of the surface. Its
            // length is twice the triangle's area, so a near-zero length means there is no
            // direction to test.
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) continue; // degenerate slivers at the poles
            // The summed corner normals give the outward direction. They need no normalising,
            // because only the sign of the dot product counts.
            var normal = m.Normals[idx[i]] + m.Normals[idx[i + 1]] + m.Normals[idx[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{shape}: triangle {i / 3} faces inwards");
        }

        foreach (var n in m.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    /// <summary>
    /// Minimum corner, then maximum corner. The cone runs from y = 0 to 2 while the others are
    /// centred on the origin. The capsule's height of 3 includes its round ends, so y stops at 1.5.
    /// </summary>
    [Theory]
    [InlineData("box", -0.5f, -1f, -1.5f, 0.5f, 1f, 1.5f)]
    [InlineData("sphere", -0.7f, -0.7f, -0.7f, 0.7f, 0.7f, 0.7f)]
    [InlineData("capsule", -0.5f, -1.5f, -0.5f, 0.5f, 1.5f, 0.5f)]
    [InlineData("cylinder", -0.5f, -1f, -0.5f, 0.5f, 1f, 0.5f)]
    [InlineData("cone", -1f, 0f, -1f, 1f, 2f, 1f)]
    [InlineData("plane", -2f, 0f, -1f, 2f, 0f, 1f)]
    public void Primitives_have_the_size_they_were_asked_for(string shape, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        var b = Make(shape).Bounds;
        Assert.True(Vector3.Distance(new Vector3(x0, y0, z0), b.Min) < 1e-3f, $"min {b.Min}");
        Assert.True(Vector3.Distance(new Vector3(x1, y1, z1), b.Max) < 1e-3f, $"max {b.Max}");
    }

    [Fact]
    public void Merging_places_each_part_by_its_matrix_and_shared_primitives_are_cached_and_read_only()
    {
        var box = Mesh.Box(Vector3.One);
        var merged = Mesh.Merge("two", [(box, Matrix4x4.Identity), (box, Matrix4x4.CreateTranslation(0, 3, 0))]);
        Assert.Equal(2 * box.VertexCount, merged.VertexCount);
        Assert.Equal(2 * box.TriangleCount, merged.TriangleCount);
        // The copy raised by 3 has its top at 3 + 0.5; the one left in place keeps the bottom at
        // -0.5.
        Assert.Equal(3.5f, merged.Bounds.Max.Y, 4);
        Assert.Equal(-0.5f, merged.Bounds.Min.Y, 4);

        Assert.Same(Mesh.Primitive(PrimitiveShape.Sphere), Mesh.Primitive(PrimitiveShape.Sphere));
        Assert.True(Mesh.Primitive(PrimitiveShape.Box).IsShared);
        // The cached mesh is the same object for each caller, so replacing its data would change
        // it for all of them.
        Assert.Throws<InvalidOperationException>(() => Mesh.Primitive(PrimitiveShape.Box).SetData([], [], [], []));
        var big = Mesh.Sphere(1f, 200, 200);
        // One sphere of this detail can be built; merging two of them is what must be refused.
        Assert.Throws<ArgumentException>(() => Mesh.Merge("too big", [(big, Matrix4x4.Identity), (big, Matrix4x4.Identity)]));
    }

    [Fact]
    public void World_bounds_follow_rotation_and_scale()
    {
        // The matrices apply from left to right. The quarter turn swaps the x and y extents of 2
        // and 1, then the move centres the box on x = 10, giving 9.5 to 10.5 in x and -1 to 1 in
        // y.
        var b = Mesh.Box(new Vector3(2, 1, 1)).Bounds.Transformed(Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0));
        Assert.True(Vector3.Distance(new Vector3(9.5f, -1f, -0.5f), b.Min) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(10.5f, 1f, 0.5f), b.Max) < 1e-4f);
    }
}
